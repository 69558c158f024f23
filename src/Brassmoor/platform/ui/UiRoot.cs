namespace Brassmoor.Platform;

/// <summary>
/// Every screen's canvas, their layout, and the pointer and keyboard routed to them. The canvas is the
/// window in canvas units (see <see cref="DisplayInfo.CanvasScale"/>): 1280×720 in a window of that shape at
/// the UI scale of 100 %, wider or taller in others, so the screens scale with the window.
/// </summary>
public sealed class UiRoot
{
    public const float CanvasHeight = 720f;
    const float AppearSeconds = 0.2f;

    readonly List<Canvas> m_canvases = new();
    readonly DisplayInfo m_display;
    Widget? m_pressed;
    Button? m_hovered;
    (int Width, int Height, float UiScale) m_laidOutFor = (-1, -1, 0f);
    TextInput? m_focus;

    internal UiRoot(DisplayInfo display) => m_display = display;

    public IReadOnlyList<Canvas> Canvases => m_canvases;

    /// <summary>Window pixels per canvas unit of a screen that needs the whole design size: window pixels = canvas units × Scale.</summary>
    public float Scale => ScaleFor(Canvas.DesignSize);

    /// <summary>The window in the canvas units of such a screen.</summary>
    public Vector2 CanvasSize => m_display.Width <= 0 || m_display.Height <= 0
        ? new(CanvasHeight * 16f / 9f, CanvasHeight)
        : new(m_display.Width / Scale, m_display.Height / Scale);

    /// <summary>
    /// Window pixels per canvas unit of <paramref name="canvas"/>: the window's fit times the UI scale, as far as
    /// the room the canvas asks for (<see cref="Canvas.MinSize"/>) still fits the window. A whole screen asks for the
    /// design size and so never grows past the fit; a window standing alone over the screens grows further.
    /// </summary>
    public float ScaleOf(Canvas canvas) => ScaleFor(canvas.MinSize);

    float ScaleFor(Vector2 room)
    {
        var d = m_display;
        if (d.Width <= 0 || d.Height <= 0) return 1f;
        float wanted = d.CanvasScale;
        float fits = Math.Min(d.Width / Math.Max(1f, room.X), d.Height / Math.Max(1f, room.Y));
        return Math.Min(wanted, fits);
    }

    public TextInput? Focus => m_focus;

    /// <summary>How long the pointer rests on a widget before its tooltip shows.</summary>
    public const float TooltipDelaySeconds = 0.5f;

    Widget? m_tooltipWidget;
    float m_restedSeconds;
    Vector2 m_restPointer;

    /// <summary>The tooltip showing now, the widget it belongs to and the window point it stands by; null for none.</summary>
    public (string Text, Widget Owner, Vector2 Pointer)? ShownTooltip { get; private set; }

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
    internal void LayOut(Canvas canvas)
    {
        float scale = ScaleOf(canvas);
        canvas.LaidOutScale = scale;
        var d = m_display;
        var area = d.Width <= 0 || d.Height <= 0
            ? new RectF(0, 0, CanvasSize.X, CanvasSize.Y)
            : new RectF(0, 0, d.Width / scale, d.Height / scale);
        canvas.Layout(area);
    }

    (int, int, float) LayoutKey => (m_display.Width, m_display.Height, m_display.UiScale);

    public void Layout()
    {
        m_laidOutFor = LayoutKey;
        // Hidden screens are laid out when they are shown.
        for (int i = 0; i < m_canvases.Count; i++)
            if (m_canvases[i].ActiveSelf) LayOut(m_canvases[i]);
    }

    /// <summary>A window point in the canvas units of a whole screen.</summary>
    public Vector2 ToCanvas(Vector2 windowPixels) => windowPixels / Scale;

    /// <summary>A point in the canvas units of a whole screen, in window pixels.</summary>
    public Vector2 ToWindow(Vector2 canvasPoint) => canvasPoint * Scale;

    /// <summary>A point in the units of <paramref name="widget"/>'s canvas, in window pixels.</summary>
    public Vector2 ToWindow(Widget widget, Vector2 point) => point * ScaleOfWidget(widget);

    float ScaleOfWidget(Widget widget) => widget.Canvas is { LaidOutScale: > 0 } c ? c.LaidOutScale : Scale;

    /// <summary>The topmost widget the pointer would land on at a point in a whole screen's canvas units, or null.</summary>
    public Widget? HitTest(Vector2 p) => HitTestPixels(ToWindow(p));

    /// <summary>The topmost widget the pointer would land on at a window point, or null.</summary>
    public Widget? HitTestPixels(Vector2 windowPixels)
    {
        for (int i = m_canvases.Count - 1; i >= 0; i--)
        {
            var canvas = m_canvases[i];
            if (!canvas.ActiveSelf) continue;
            float scale = canvas.LaidOutScale > 0 ? canvas.LaidOutScale : Scale;
            if (HitTest(canvas, windowPixels / scale, null) is { } hit) return hit;
        }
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
        if (LayoutKey != m_laidOutFor) Layout();
        Animate(deltaTime);
        var pointer = input.PointerPosition;
        var hit = HitTestPixels(pointer);
        if (m_hovered != hit)
        {
            if (m_hovered != null) m_hovered.Hovered = false;
            m_hovered = hit as Button;
        }
        if (m_hovered != null) m_hovered.Hovered = m_hovered.Interactable;
        UpdateTooltip(hit, pointer, input.PointerDown, deltaTime);

        if (input.PointerPressed)
        {
            m_pressed = hit;
            if (hit is Button pb && pb.Interactable) pb.Pressed = true;
            SetFocus(hit as TextInput);
            if (hit is Slider s && s.Interactable) Drag(s, pointer / ScaleOfWidget(s));
        }
        else if (input.PointerDown && m_pressed is Slider drag && drag.Interactable)
            Drag(drag, pointer / ScaleOfWidget(drag));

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

    void UpdateTooltip(Widget? hit, Vector2 pointer, bool pointerDown, float deltaTime)
    {
        Widget? owner = null;
        for (var w = hit; w != null; w = w.Parent)
            if (w.Tooltip != null) { owner = w; break; }
        // Another widget, or a press, starts over: the tooltip waits for the pointer to rest again.
        if (owner != m_tooltipWidget || pointerDown || owner == null)
        {
            m_tooltipWidget = owner;
            m_restedSeconds = 0;
            m_restPointer = pointer;
            ShownTooltip = null;
            return;
        }
        if (ShownTooltip == null && Vector2.Distance(pointer, m_restPointer) > 6f)
        {
            m_restedSeconds = 0;
            m_restPointer = pointer;
            return;
        }
        m_restedSeconds += deltaTime;
        ShownTooltip = m_restedSeconds >= TooltipDelaySeconds && owner.Tooltip is { Length: > 0 } text && owner.ActiveInHierarchy
            ? (text, owner, m_restPointer) : null;
    }

    void Activate(Widget w)
    {
        switch (w)
        {
            case Button b when b.Interactable:
                // A button given no click sound (one that plays its own) asks for none, rather than for a
                // sound of no name, which the log would report as missing on every run.
                if (b.ClickSound.Length > 0) Clicked?.Invoke(b.ClickSound);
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
