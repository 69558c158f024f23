namespace Brassmoor.Platform;

/// <summary>
/// A collider's form placed in the world: a sphere or capsule is a segment with a radius (a sphere's
/// segment has no length), a box a centre, three unit axes and half extents.
/// </summary>
internal struct WorldShape
{
    public ColliderShape Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 HalfExtents;
    public float Radius;
    public float HalfSegment;

    public readonly Vector3 SegmentA => Center - AxisY * HalfSegment;
    public readonly Vector3 SegmentB => Center + AxisY * HalfSegment;

    public readonly void GetBounds(out Vector3 min, out Vector3 max)
    {
        if (Kind == ColliderShape.Box)
        {
            var e = Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;
            min = Center - e;
            max = Center + e;
            return;
        }
        var half = Vector3.Abs(AxisY) * HalfSegment + new Vector3(Radius);
        min = Center - half;
        max = Center + half;
    }

    public static Vector3 AnyPerpendicular(Vector3 v)
    {
        var other = MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(other, v));
    }
}
