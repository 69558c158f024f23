namespace Brassmoor.Desktop;

/// <summary>
/// Cheaper stand-ins for the round shapes when they are seen small: a far cowboy's head, arms and legs
/// are a few pixels across, where a dozen sides cannot be told from eight. Each stand-in fills the same
/// unit box as the shape it replaces, so nothing grows or shrinks as it changes.
/// </summary>
internal static class FarShapes
{
    /// <summary>A shape whose half-size on screen is under this many pixels is drawn with its stand-in.</summary>
    public const float PixelRadius = 6f;

    /// <summary>A limb or rod whose half-size on screen is under this many pixels is drawn as a speck (<see cref="ShapeMeshes.Speck"/>).</summary>
    public const float SpeckPixelRadius = 4f;

    /// <summary>
    /// A shape whose half-size on screen is under this many pixels is left out: a far cowboy's freckles, brows
    /// and buttons cover less than a pixel, where they only cost the rasteriser its time.
    /// </summary>
    public const float VanishingPixelRadius = 0.5f;

    /// <summary>Sides round a far capsule's or cylinder's axis: eight keep the unit box's width on both axes.</summary>
    public const int Sides = 8;

    /// <summary>The stand-in for a shape, or null when the shape is as cheap already (a box, a plane, a cone, a bead).</summary>
    public static MeshData? For(ShapeKind kind, float capsuleStretch) => kind switch
    {
        ShapeKind.Sphere => Icosahedron(),
        ShapeKind.Cylinder => ShapeMeshes.Cylinder(Sides),
        ShapeKind.Capsule => Capsule(capsuleStretch),
        ShapeKind.Torso or ShapeKind.Limb or ShapeKind.Dome => ShapeMeshes.Coarse(kind),
        _ => null,
    };

    /// <summary>
    /// Whether a shape is small on screen: its largest half-side over its distance, in pixels at this
    /// focal length (pixels a unit covers one unit away).
    /// </summary>
    public static bool SeenSmall(in Matrix4x4 world, Vector3 eye, float focalPixels) => SeenUnder(PixelRadius, world, eye, focalPixels);

    /// <summary>Whether a shape's largest half-side on screen is under <paramref name="pixels"/> at this focal length.</summary>
    public static bool SeenUnder(float pixels, in Matrix4x4 world, Vector3 eye, float focalPixels) =>
        new SizeOnScreen(world, eye, focalPixels).Under(pixels);

    /// <summary>The pixels one unit covers one unit in front of a camera with this vertical view, in a picture this tall.</summary>
    public static float FocalPixels(float fieldOfViewDegrees, int pictureHeight) =>
        pictureHeight * 0.5f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);

    /// <summary>Twenty faces, its corners as far out on each axis as the unit box reaches: the bead's mesh.</summary>
    public static MeshData Icosahedron() => ShapeMeshes.Bead();

    /// <summary>A capsule as <see cref="ShapeMeshes.Capsule"/> makes it, with eight sides and two rings to a cap.</summary>
    public static MeshData Capsule(float stretch)
    {
        stretch = Math.Max(1f, stretch);
        float capHeight = 0.5f / stretch;
        float halfBody = 0.5f - capHeight;
        const int rings = 2;
        Vector3 At(int ring, int i)
        {
            float phi = ring * MathF.PI / 2 / rings;
            float a = i * MathF.Tau / Sides;
            float r = 0.5f * MathF.Sin(phi);
            return new Vector3(MathF.Cos(a) * r, halfBody + capHeight * MathF.Cos(phi), MathF.Sin(a) * r);
        }
        static Vector3 Flip(Vector3 p) => new(p.X, -p.Y, p.Z);
        var faces = new ShapeMeshes.Builder();
        for (int i = 0; i < Sides; i++)
        {
            for (int ring = 0; ring < rings; ring++)
            {
                Vector3 a = At(ring, i), c = At(ring, i + 1), d = At(ring + 1, i + 1), e = At(ring + 1, i);
                var centre = (a + c + d + e) / 4f;
                var up = new Vector3(centre.X, (centre.Y - halfBody) * stretch, centre.Z);
                var down = new Vector3(up.X, -up.Y, up.Z);
                if (ring == 0)
                {
                    faces.Triangle(a, d, e, up);
                    faces.Triangle(Flip(a), Flip(d), Flip(e), down);
                }
                else
                {
                    faces.Quad(a, c, d, e, up);
                    faces.Quad(Flip(a), Flip(c), Flip(d), Flip(e), down);
                }
            }
            if (halfBody > 1e-4f)
            {
                var t0 = At(rings, i);
                var t1 = At(rings, i + 1);
                var mid = (t0 + t1) * 0.5f;
                faces.Quad(Flip(t0), Flip(t1), t1, t0, new Vector3(mid.X, 0, mid.Z));
            }
        }
        return faces.Build();
    }
}
