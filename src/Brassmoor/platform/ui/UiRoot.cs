namespace Brassmoor.Platform;

/// <summary>
/// Every screen's canvas, their layout, and the pointer and keyboard routed to them. The canvas is
/// 720 units high and as wide as the window's aspect, so the screens scale with the window.
/// </summary>
public sealed class UiRoot
{
    public const float CanvasHeight = 720f;
    const float AppearSeconds = 0.2f;

    readonly List<Canvas> m_canvases = new();
    readonly DisplayInfo m_display;
    Widget? m_pressed;
    Button? m_hovered;
    Vector2 m_laidOutSize = new(-1, -1);
    TextInput? m_focus;

    internal UiRoot(DisplayInfo display) => m_display = display;

    public IReadOnlyList<Canvas> Canvases => m_canvases;

    /// <summary>Canvas units per window pixel's inverse: window pixels = canvas units × Scale.</summary>
    public float Scale => m_display.Height <= 0 ? 1f : m_display.Height / CanvasHeight;

    public Vector2 CanvasSize => new(CanvasHeight * m_display.Aspect, CanvasHeight);

    public TextInput? Focus => m_focus;

    /// <summary>The widget the pointer went down on, while it is held.</summary>
    public Widget? PressedWidget => m_pressed;

    /// <summary>Raised when a button or toggle is pressed, with its click sound.</summary>
    public event Action<string>? Clicked;

    public Canvas AddCanvas(Canvas canvas)
    {
        int at = m_canvases.FindLastIndex(c => c.SortOrder <= canvas.SortOrder) + 1;
        m_canvases.Insert(at, canvas);
        canvas.Root = this;
        return canvas;
    }

    public void RemoveCanvas(Canvas canvas)
    {
        if (m_canvases.Remove(canvas) && canvas.Root == this) canvas.Root = null;
    }

    /// <summary>Lays out one canvas over the whole screen (one just shown).</summary>
    internal void LayOut(Canvas canvas) => canvas.Layout(ScreenArea);

    RectF ScreenArea => new(0, 0, CanvasSize.X, CanvasSize.Y);

    public void Layout()
    {
        m_laidOutSize = CanvasSize;
        var area = ScreenArea;
        // Hidden screens are laid out when they are shown.
        for (int i = 0; i < m_canvases.Count; i++)
            if (m_canvases[i].ActiveSelf) m_canvases[i].Layout(area);
    }

    public Vector2 ToCanvas(Vector2 windowPixels) => windowPixels / Scale;

    public Vector2 ToWindow(Vector2 canvasPoint) => canvasPoint * Scale;

    /// <summary>The topmost widget the pointer would land on at a canvas point, or null.</summary>
    public Widget? HitTest(Vector2 p)
    {
        for (int i = m_canvases.Count - 1; i >= 0; i--)
            if (m_canvases[i].ActiveSelf && HitTest(m_canvases[i], p, null) is { } hit) return hit;
        return null;
    }

    static Widget? HitTest(Widget w, Vector2 p, RectF? clip)
    {
        if (!w.ActiveSelf || w.EffectiveAlpha <= 0.01f) return null;
        if (w is ScrollList) clip = clip is { } c ? c.Intersect(w.Rect) : w.Rect;
        if (clip is { } cl && !cl.Contains(p)) return null;
        for (int i = w.Children.Count - 1; i >= 0; i--)
            if (HitTest(w.Children[i], p, clip) is { } hit) return hit;
        return w.HitTest(p) ? w : null;
    }

    /// <summary>Every widget called <paramref name="name"/> (or whose click method is), shown ones first.</summary>
    public List<Widget> FindAll(string name) =>
        m_canvases.SelectMany(c => c.Descendants().Prepend(c))
            .Where(w => w.Name == name || (w is Button b && b.ClickMethod == name))
            .OrderByDescending(w => w.ActiveInHierarchy)
            .ToList();

    public Widget? Find(string name) => FindAll(name).FirstOrDefault();

    internal void Update(IInput input, float deltaTime)
    {
        // The screens were laid out at the end of the last frame; only a resized window moves them since.
        if (CanvasSize != m_laidOutSize) Layout();
        Animate(deltaTime);
        var p = ToCanvas(input.PointerPosition);
        var hit = HitTest(p);
        if (m_hovered != hit)
        {
            if (m_hovered != null) m_hovered.Hovered = false;
            m_hovered = hit as Button;
        }
        if (m_hovered != null) m_hovered.Hovered = m_hovered.Interactable;

        if (input.PointerPressed)
        {
            m_pressed = hit;
            if (hit is Button pb && pb.Interactable) pb.Pressed = true;
            SetFocus(hit as TextInput);
            if (hit is Slider s && s.Interactable) Drag(s, p);
        }
        else if (input.PointerDown && m_pressed is Slider drag && drag.Interactable)
            Drag(drag, p);

        if (input.PointerReleased)
        {
            var pressed = m_pressed;
            m_pressed = null;
            if (pressed is Button pb) pb.Pressed = false;
            if (pressed != null && pressed == hit && pressed.ActiveInHierarchy) Activate(pressed);
        }

        if (input.Wheel != 0)
            for (var w = hit; w != null; w = w.Parent)
                if (w is ScrollList list) { list.ScrollBy(-input.Wheel * 40f); break; }

        if (m_focus != null) Type(m_focus, input);
    }

    void Activate(Widget w)
    {
        switch (w)
        {
            case Button b when b.Interactable:
                Clicked?.Invoke(b.ClickSound);
                b.Click();
                break;
            case Toggle t when t.Interactable:
                Clicked?.Invoke("click");
                t.IsOn = !t.IsOn;
                break;
        }
    }

    static void Drag(Slider s, Vector2 p) =>
        s.Value = s.Rect.Width <= 0 ? 0 : (p.X - s.Rect.X) / s.Rect.Width;

    public void SetFocus(TextInput? input)
    {
        if (m_focus != null) m_focus.Focused = false;
        m_focus = input is { Interactable: true } ? input : null;
        if (m_focus != null) m_focus.Focused = true;
    }

    void Type(TextInput field, IInput input)
    {
        if (!field.ActiveInHierarchy) { SetFocus(null); return; }
        if (input.TypedText.Length > 0)
            field.Text += new string(input.TypedText.Where(c => !char.IsControl(c)).ToArray());
        if (input.KeyPressed(Key.Backspace) && field.Text.Length > 0)
            field.Text = field.Text[..^1];
        if (input.KeyPressed(Key.Enter)) field.Submit();
        if (input.KeyPressed(Key.Tab)) FocusNext(field);
    }

    void FocusNext(TextInput field)
    {
        var fields = m_canvases.SelectMany(c => c.Descendants()).OfType<TextInput>()
            .Where(f => f.ActiveInHierarchy && f.Interactable).ToList();
        if (fields.Count == 0) return;
        int at = fields.IndexOf(field);
        SetFocus(fields[(at + 1) % fields.Count]);
    }

    void Animate(float deltaTime)
    {
        for (int i = 0; i < m_canvases.Count; i++)
            Animate(m_canvases[i], deltaTime);
    }

    static void Animate(Widget w, float deltaTime)
    {
        if (!w.ActiveSelf) return;
        if (w.AppearProgress < 1f) w.AppearProgress = Math.Min(1f, w.AppearProgress + deltaTime / AppearSeconds);
        if (w is Label { Flash: > 0 } label) label.Flash = Math.Max(0, label.Flash - deltaTime);
        var children = w.ChildList;
        for (int i = 0; i < children.Count; i++) Animate(children[i], deltaTime);
    }
}
