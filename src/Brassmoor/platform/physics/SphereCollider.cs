/*
 * Turns a local radius and the object's placement into the sphere form of a WorldShape.
 */
namespace Brassmoor.Platform;

/// <summary>A ball; its radius grows with the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    float m_radius = 0.5f;

    public float Radius
    {
        get => m_radius;
        // A negative radius becomes 0.
        set { m_radius = MathF.Max(0, value); MarkMoved(); }
    }

    public override ColliderShape Shape => ColliderShape.Sphere;

    private protected override void BuildShape(Vector3 center, Vector3 x, Vector3 y, Vector3 z, Vector3 scale, out WorldShape shape)
    {
        // Clearing first leaves HalfSegment at 0, so both segment ends fall on the centre.
        shape = default;
        shape.Kind = ColliderShape.Sphere;
        shape.Center = center;
        shape.AxisX = x;
        shape.AxisY = y;
        shape.AxisZ = z;
        // A radius of 0.5 under scale (1, 3, 2) gives 1.5.
        shape.Radius = m_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
    }
}
