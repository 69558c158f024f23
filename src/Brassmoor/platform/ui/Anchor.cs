namespace Brassmoor.Platform;

/// <summary>
/// Where a widget sits in its parent. The widget's own matching corner (or edge middle) is placed at that
/// point of the parent, then moved by its offset. <see cref="Stretch"/> fills the parent, inset by the offset.
/// </summary>
public enum Anchor
{
    Center,
    TopLeft,
    Top,
    TopRight,
    Left,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
    Stretch,
}
