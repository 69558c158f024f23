namespace Brassmoor.Platform;

/// <summary>
/// A screen element. Widgets form trees under a <see cref="Canvas"/>; each is known by its name
/// (the field name its screen gives it) so that the driver and tests can reach it as a player would.
/// Sizes and offsets are canvas units: the canvas is 720 units high and as wide as the window's aspect.
/// </summary>
public abstract class Widget
{
    readonly List<Widget> m_children = new();
    bool m_active = true;

    protected Widget(string name) => Name = name;

    public string Name { get; set; }
    public Widget? Parent { get; private set; }
    public IReadOnlyList<Widget> Children => m_children;
    internal List<Widget> ChildList => m_children;

    public Anchor Anchor { get; set; } = Anchor.Center;
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = new(100, 40);

    /// <summary>Multiplies the alpha of this widget and its children.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Whether the pointer stops at this widget (panels and controls) or passes through (texts).</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>
    /// A short text shown beside the pointer once it has rested on the widget (or anything on it) for a
    /// moment; null for none. A widget with one takes the pointer, so the rest is noticed.
    /// </summary>
    public string? Tooltip
    {
        get => m_tooltip;
        set
        {
            m_tooltip = value;
            if (value != null) BlocksPointer = true;
        }
    }

    string? m_tooltip;

    /// <summary>The resolved rectangle, set by the layout each frame while the widget is shown.</summary>
    public RectF Rect { get; internal set; }

    /// <summary>0 when just shown, 1 once its ease-in has finished.</summary>
    public float AppearProgress { get; internal set; } = 1f;

    public bool ActiveSelf => m_active;

    public bool ActiveInHierarchy => m_active && (Parent?.ActiveInHierarchy ?? true);

    public void SetActive(bool active)
    {
        bool shown = active && !m_active;
        if (shown) AppearProgress = 0f;
        m_active = active;
        // Hidden widgets are not laid out; one shown now takes its place at once, so that what reads
        // its rectangle before the frame's layout finds it where it will be drawn.
        if (shown) LayOutShown();
    }

    private protected virtual void LayOutShown()
    {
        if (Parent is { } parent && parent.ActiveInHierarchy) parent.LayOutShownChild(this);
    }

    /// <summary>Lays out a child that has just been shown, within this widget's present rectangle.</summary>
    internal virtual void LayOutShownChild(Widget child) => child.Layout(ChildArea());

    public T Add<T>(T child) where T : Widget
    {
        child.Parent?.m_children.Remove(child);
        child.Parent = this;
        m_children.Add(child);
        return child;
    }

    public void Remove(Widget child)
    {
        if (m_children.Remove(child)) child.Parent = null;
    }

    public void ClearChildren()
    {
        foreach (var c in m_children) c.Parent = null;
        m_children.Clear();
    }

    /// <summary>Alpha after the parents' alphas and the ease-in.</summary>
    public float EffectiveAlpha => Alpha * Math.Min(1f, AppearProgress * 2f) * (Parent?.EffectiveAlpha ?? 1f);

    /// <summary>Scale of the ease-in (0.92 up to 1), applied around the widget's centre by the drawing layer.</summary>
    public float AppearScale => 0.92f + 0.08f * EaseOut(AppearProgress);

    static float EaseOut(float t) => 1f - (1f - t) * (1f - t);

    public IEnumerable<Widget> Descendants()
    {
        foreach (var c in m_children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    public Canvas? Canvas => this as Canvas ?? Parent?.Canvas;

    /// <summary>Fluent placement helper.</summary>
    public T Place<T>(Anchor anchor, float x, float y, float width, float height) where T : Widget
    {
        Anchor = anchor;
        Offset = new Vector2(x, y);
        Size = new Vector2(width, height);
        return (T)this;
    }

    internal virtual void Layout(RectF parent)
    {
        Rect = Resolve(parent);
        var inner = ChildArea();
        var children = m_children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].m_active) children[i].Layout(inner);
    }

    /// <summary>The area children are laid out in (the widget's own rectangle unless it scrolls).</summary>
    protected virtual RectF ChildArea() => Rect;

    protected RectF Resolve(RectF p)
    {
        if (Anchor == Anchor.Stretch) return p.Inset(Offset.X, Offset.Y);
        float w = Size.X, h = Size.Y;
        float x = Anchor switch
        {
            Anchor.TopLeft or Anchor.Left or Anchor.BottomLeft => p.X + Offset.X,
            Anchor.TopRight or Anchor.Right or Anchor.BottomRight => p.Right - w - Offset.X,
            _ => p.X + (p.Width - w) / 2 + Offset.X,
        };
        float y = Anchor switch
        {
            Anchor.TopLeft or Anchor.Top or Anchor.TopRight => p.Y + Offset.Y,
            Anchor.BottomLeft or Anchor.Bottom or Anchor.BottomRight => p.Bottom - h - Offset.Y,
            _ => p.Y + (p.Height - h) / 2 + Offset.Y,
        };
        return new RectF(x, y, w, h);
    }

    /// <summary>Whether a pointer at <paramref name="p"/> would land on this widget itself (not a child).</summary>
    internal virtual bool HitTest(Vector2 p) => BlocksPointer && Rect.Contains(p);

    public override string ToString() => $"{GetType().Name} {Name}";
}
