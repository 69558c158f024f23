namespace Brassmoor.Platform;

/// <summary>
/// A column of rows that scrolls under the wheel or a drag. Its children are its rows, stacked from the
/// top with <see cref="Spacing"/> between them; what falls outside is clipped by the drawing layer.
/// </summary>
public sealed class ScrollList : Widget
{
    public ScrollList(string name) : base(name) => BlocksPointer = true;

    public float Spacing { get; set; } = 8;
    public float Padding { get; set; } = 8;
    public float ScrollOffset { get; set; }

    public float ContentHeight { get; private set; }

    public float MaxScroll => Math.Max(0, ContentHeight - Rect.Height);

    public void ScrollBy(float amount) => ScrollOffset = Math.Clamp(ScrollOffset + amount, 0, MaxScroll);

    // Rows are placed one under another by the list's own layout at the end of the frame.
    internal override void LayOutShownChild(Widget child) { }

    internal override void Layout(RectF parent)
    {
        Rect = Resolve(parent);
        float y = Rect.Y + Padding - ScrollOffset;
        float height = Padding;
        foreach (var row in Children)
        {
            if (!row.ActiveSelf) continue;
            var rowRect = new RectF(Rect.X + Padding, y, Rect.Width - 2 * Padding, row.Size.Y);
            row.Layout(new RectF(rowRect.X, rowRect.Y, rowRect.Width, rowRect.Height));
            row.Rect = rowRect;
            foreach (var c in row.Children) c.Layout(rowRect);
            y += row.Size.Y + Spacing;
            height += row.Size.Y + Spacing;
        }
        ContentHeight = height - Spacing + Padding;
        ScrollOffset = Math.Clamp(ScrollOffset, 0, MaxScroll);
    }
}
