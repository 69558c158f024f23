/*
 * A widget whose style sets its look and, at construction, whether it blocks the pointer.
 */
namespace Brassmoor.Platform;

public sealed class Panel : Widget
{
    public Panel(string name, PanelStyle style = PanelStyle.Wood) : base(name)
    {
        Style = style;
        // Decided once here: changing Style later leaves BlocksPointer as it was.
        BlocksPointer = style != PanelStyle.None;
    }

    public PanelStyle Style { get; set; }

    /// <summary>The fill of a <see cref="PanelStyle.Flat"/> panel.</summary>
    public Rgba Color { get; set; } = new(0, 0, 0, 160);
}
