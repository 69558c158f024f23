/*
 * Immutable rectangle arithmetic, used among other things to clip and hit-test widgets.
 */
namespace Brassmoor.Platform;

/// <summary>A rectangle in canvas units, y downwards.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>
    /// The right and bottom edges are outside, so rectangles that share an edge do not both claim a
    /// point on it.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public bool ContainsRect(RectF r, float slack = 0.5f) =>
        r.X >= X - slack && r.Y >= Y - slack && r.Right <= Right + slack && r.Bottom <= Bottom + slack;

    public bool Overlaps(RectF r) => r.X < Right && r.Right > X && r.Y < Bottom && r.Bottom > Y;

    /// <summary>
    /// Width 10 with dx 8 gives width 0, while X still moves by 8.
    /// </summary>
    public RectF Inset(float dx, float dy) => new(X + dx, Y + dy, Math.Max(0, Width - 2 * dx), Math.Max(0, Height - 2 * dy));

    public RectF Intersect(RectF r)
    {
        float x = Math.Max(X, r.X), y = Math.Max(Y, r.Y);
        // Rectangles that do not meet give a zero width or height, and Contains then rejects every
        // point.
        return new RectF(x, y, Math.Max(0, Math.Min(Right, r.Right) - x), Math.Max(0, Math.Min(Bottom, r.Bottom) - y));
    }
}
