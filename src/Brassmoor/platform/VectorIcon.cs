namespace Brassmoor.Platform;

/// <summary>
/// A picture made of flat shapes in a 100 × 100 box (origin top-left), drawn by the drawing layer into a
/// texture once. Item thumbnails and the screens' small pictures are made this way, in code.
/// </summary>
public sealed class VectorIcon
{
    public enum PrimitiveKind
    {
        /// <summary>A rectangle: X, Y, Width, Height; Rotation in degrees about its centre.</summary>
        Rect,
        /// <summary>A circle: X, Y centre and Width as radius.</summary>
        Circle,
        /// <summary>A ring: X, Y centre, Width outer radius, Height thickness.</summary>
        Ring,
        /// <summary>A line from (X, Y) to (Width, Height) with Thickness.</summary>
        Line,
        /// <summary>A filled triangle through Points (three points).</summary>
        Triangle,
    }

    public sealed record Primitive(PrimitiveKind Kind, Rgba Color, float X, float Y, float Width, float Height,
        float Rotation = 0, float Thickness = 2, Vector2[]? Points = null);

    public VectorIcon(string name) => Name = name;

    public string Name { get; }

    public List<Primitive> Primitives { get; } = new();

    public VectorIcon Rect(Rgba c, float x, float y, float w, float h, float rotation = 0)
    { Primitives.Add(new(PrimitiveKind.Rect, c, x, y, w, h, rotation)); return this; }

    public VectorIcon Circle(Rgba c, float x, float y, float radius)
    { Primitives.Add(new(PrimitiveKind.Circle, c, x, y, radius, 0)); return this; }

    public VectorIcon Ring(Rgba c, float x, float y, float radius, float thickness)
    { Primitives.Add(new(PrimitiveKind.Ring, c, x, y, radius, thickness)); return this; }

    public VectorIcon Line(Rgba c, float x1, float y1, float x2, float y2, float thickness)
    { Primitives.Add(new(PrimitiveKind.Line, c, x1, y1, x2, y2, 0, thickness)); return this; }

    public VectorIcon Triangle(Rgba c, Vector2 a, Vector2 b, Vector2 d)
    { Primitives.Add(new(PrimitiveKind.Triangle, c, 0, 0, 0, 0, Points: new[] { a, b, d })); return this; }
}
