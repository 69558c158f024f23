namespace Brassmoor.Platform;

/// <summary>The low-poly primitives the world is built from (unit size, scaled by the object).</summary>
public enum ShapeKind
{
    None,
    Box,
    Cylinder,
    Cone,
    Sphere,
    Capsule,
    Plane,
}
