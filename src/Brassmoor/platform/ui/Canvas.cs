namespace Brassmoor.Platform;

/// <summary>The root of one screen's widgets. Canvases with a higher sort order are drawn over lower ones.</summary>
public sealed class Canvas : Widget
{
    public Canvas(string name, int sortOrder = 0) : base(name)
    {
        SortOrder = sortOrder;
        Anchor = Anchor.Stretch;
    }

    public int SortOrder { get; set; }

    /// <summary>The screens' root this canvas was added to, if any.</summary>
    internal UiRoot? Root { get; set; }

    private protected override void LayOutShown() => Root?.LayOut(this);
}
