namespace Brassmoor.Platform;

/// <summary>The root of one screen's widgets. Canvases with a higher sort order are drawn over lower ones.</summary>
public sealed class Canvas : Widget
{
    public Canvas(string name, int sortOrder = 0) : base(name)
    {
        SortOrder = sortOrder;
        Anchor = Anchor.Stretch;
    }

    /// <summary>The canvas units a whole screen is laid out for.</summary>
    public static readonly Vector2 DesignSize = new(DisplayInfo.DesignWidth, DisplayInfo.DesignHeight);

    public int SortOrder { get; set; }

    /// <summary>
    /// The room (canvas units) the screen's content needs to show whole. A whole screen needs the design size;
    /// a window alone over the screens asks for less and so may grow with the UI scale where that still fits.
    /// </summary>
    public Vector2 MinSize { get; set; } = DesignSize;

    /// <summary>Window pixels per canvas unit at the last layout.</summary>
    public float LaidOutScale { get; internal set; }

    /// <summary>The screens' root this canvas was added to, if any.</summary>
    internal UiRoot? Root { get; set; }

    private protected override void LayOutShown() => Root?.LayOut(this);
}
