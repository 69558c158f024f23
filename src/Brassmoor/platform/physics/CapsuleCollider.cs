namespace Brassmoor.Platform;

/// <summary>
/// A rod with rounded ends standing along the object's own Y axis (a cowboy's body). <see cref="Height"/>
/// is the whole length, ends included; a height below twice the radius gives a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float m_radius = 0.5f;
    float m_height = 2f;

    public float Radius
    {
        get => m_radius;
        set { m_radius = MathF.Max(0, value); MarkMoved(); }
    }

    public float Height
    {
        get => m_height;
        set { m_height = MathF.Max(0, value); MarkMoved(); }
    }

    public override ColliderShape Shape => ColliderShape.Capsule;

    private protected override void BuildShape(Vector3 center, Vector3 x, Vector3 y, Vector3 z, Vector3 scale, out WorldShape shape)
    {
        shape = default;
        shape.Kind = ColliderShape.Capsule;
        shape.Center = center;
        shape.AxisX = x;
        shape.AxisY = y;
        shape.AxisZ = z;
        shape.Radius = m_radius * MathF.Max(scale.X, scale.Z);
        shape.HalfSegment = MathF.Max(0, m_height * 0.5f * scale.Y - shape.Radius);
    }
}
