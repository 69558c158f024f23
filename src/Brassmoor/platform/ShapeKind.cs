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

    /// <summary>A body's trunk: a rounded block, broad at the shoulders, drawn in at the waist.</summary>
    Torso,

    /// <summary>An arm or a leg: a round bar tapering from its top to its foot, its ends bevelled.</summary>
    Limb,

    /// <summary>Half an egg standing on its flat base: hat crowns, caps of hair, a horse's rump.</summary>
    Dome,

    /// <summary>A small round piece of few faces (an eye, a nose, a thumb, a stud): a sphere's stand-in where it is too small for its facets to show.</summary>
    Bead,
}
