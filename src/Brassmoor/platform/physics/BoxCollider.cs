namespace Brassmoor.Platform;

/// <summary>A box turned with its object (a cover, a wall, a crate); <see cref="Size"/> is its full size in the object's own space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 m_size = Vector3.One;

    public Vector3 Size
    {
        get => m_size;
        set { m_size = Vector3.Max(Vector3.Zero, value); MarkMoved(); }
    }

    public override ColliderShape Shape => ColliderShape.Box;

    private protected override void BuildShape(Vector3 center, Vector3 x, Vector3 y, Vector3 z, Vector3 scale, out WorldShape shape)
    {
        shape = default;
        shape.Kind = ColliderShape.Box;
        shape.Center = center;
        shape.AxisX = x;
        shape.AxisY = y;
        shape.AxisZ = z;
        shape.HalfExtents = m_size * 0.5f * scale;
    }
}
