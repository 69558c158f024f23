namespace Brassmoor.Desktop;

/// <summary>Triangles of one low-poly shape: three positions a triangle, each with its face's normal.</summary>
internal sealed record MeshData(Vector3[] Positions, Vector3[] Normals)
{
    public int TriangleCount => Positions.Length / 3;
}

/// <summary>
/// The unit primitives the world is built from, faceted for flat shading: every triangle has its own
/// three corners carrying the face normal, wound counter-clockwise seen from outside. Every shape fits
/// the unit box centred on the origin; the plane lies at y = 0 facing up.
/// </summary>
internal static class ShapeMeshes
{
    public const int RoundSides = 12;

    public static MeshData For(ShapeKind kind) => kind switch
    {
        ShapeKind.Box => Box(),
        ShapeKind.Cylinder => Cylinder(RoundSides),
        ShapeKind.Cone => Cone(RoundSides),
        ShapeKind.Sphere => Sphere(),
        ShapeKind.Capsule => Capsule(1f),
        ShapeKind.Plane => Plane(),
        ShapeKind.Torso => Torso(),
        ShapeKind.Limb => Limb(),
        ShapeKind.Dome => Dome(),
        ShapeKind.Bead => Bead(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "nothing to draw"),
    };

    /// <summary>Triangles turned to face outward, each with its face's normal.</summary>
    internal sealed class Builder
    {
        readonly List<Vector3> m_positions = new();
        readonly List<Vector3> m_normals = new();

        /// <summary>Adds a triangle, turned so that it faces along <paramref name="outward"/>.</summary>
        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f) return;
            if (Vector3.Dot(n, outward) < 0) { (b, c) = (c, b); n = -n; }
            n = Vector3.Normalize(n);
            m_positions.Add(a); m_positions.Add(b); m_positions.Add(c);
            m_normals.Add(n); m_normals.Add(n); m_normals.Add(n);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        public MeshData Build() => new(m_positions.ToArray(), m_normals.ToArray());
    }

    static Vector3 Centroid(Vector3 a, Vector3 b, Vector3 c) => (a + b + c) / 3f;

    public static MeshData Box()
    {
        var b = new Builder();
        const float h = 0.5f;
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            // Two axes across the face.
            var u = axis == Vector3.UnitY ? Vector3.UnitZ : Vector3.UnitY;
            var v = Vector3.Cross(axis, u);
            foreach (var sign in new[] { 1f, -1f })
            {
                var c = axis * h * sign;
                b.Quad(c - u * h - v * h, c + u * h - v * h, c + u * h + v * h, c - u * h + v * h, axis * sign);
            }
        }
        return b.Build();
    }

    static Vector3 Ring(int i, int sides, float radius, float y)
    {
        float a = i * MathF.Tau / sides;
        return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
    }

    public static MeshData Cylinder(int sides)
    {
        var b = new Builder();
        for (int i = 0; i < sides; i++)
        {
            var b0 = Ring(i, sides, 0.5f, -0.5f);
            var b1 = Ring(i + 1, sides, 0.5f, -0.5f);
            var t0 = Ring(i, sides, 0.5f, 0.5f);
            var t1 = Ring(i + 1, sides, 0.5f, 0.5f);
            var mid = (b0 + b1) * 0.5f;
            b.Quad(b0, b1, t1, t0, new Vector3(mid.X, 0, mid.Z));
            b.Triangle(new Vector3(0, 0.5f, 0), t0, t1, Vector3.UnitY);
            b.Triangle(new Vector3(0, -0.5f, 0), b0, b1, -Vector3.UnitY);
        }
        return b.Build();
    }

    public static MeshData Cone(int sides)
    {
        var b = new Builder();
        var apex = new Vector3(0, 0.5f, 0);
        for (int i = 0; i < sides; i++)
        {
            var b0 = Ring(i, sides, 0.5f, -0.5f);
            var b1 = Ring(i + 1, sides, 0.5f, -0.5f);
            var mid = (b0 + b1) * 0.5f;
            b.Triangle(b0, b1, apex, new Vector3(mid.X, 0.5f, mid.Z));
            b.Triangle(new Vector3(0, -0.5f, 0), b0, b1, -Vector3.UnitY);
        }
        return b.Build();
    }

    /// <summary>An icosahedron split once: 80 faces, radius 0.5.</summary>
    public static MeshData Sphere()
    {
        var b = new Builder();
        foreach (var (p, q, r) in Icosphere())
            b.Triangle(p * 0.5f, q * 0.5f, r * 0.5f, Centroid(p, q, r));
        return b.Build();
    }

    /// <summary>An icosahedron, 20 faces, stretched to touch the unit box's faces.</summary>
    public static MeshData Bead()
    {
        var b = new Builder();
        float reach = Icosahedron().v.Max(p => p.X);
        foreach (var (p, q, r) in Icosahedron().Faces())
            b.Triangle(p * 0.5f / reach, q * 0.5f / reach, r * 0.5f / reach, Centroid(p, q, r));
        return b.Build();
    }

    static (Vector3[] v, int[] f) Icosahedron()
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new[]
        {
            new Vector3(-1, t, 0), new Vector3(1, t, 0), new Vector3(-1, -t, 0), new Vector3(1, -t, 0),
            new Vector3(0, -1, t), new Vector3(0, 1, t), new Vector3(0, -1, -t), new Vector3(0, 1, -t),
            new Vector3(t, 0, -1), new Vector3(t, 0, 1), new Vector3(-t, 0, -1), new Vector3(-t, 0, 1),
        }.Select(Vector3.Normalize).ToArray();
        int[] f =
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        return (v, f);
    }

    static IEnumerable<(Vector3, Vector3, Vector3)> Faces(this (Vector3[] v, int[] f) ico)
    {
        for (int i = 0; i < ico.f.Length; i += 3) yield return (ico.v[ico.f[i]], ico.v[ico.f[i + 1]], ico.v[ico.f[i + 2]]);
    }

    static IEnumerable<(Vector3, Vector3, Vector3)> Icosphere()
    {
        // Each face of the icosahedron split in four, the new corners pushed out onto the sphere.
        var (v, f) = Icosahedron();
        for (int i = 0; i < f.Length; i += 3)
        {
            Vector3 a = v[f[i]], c = v[f[i + 1]], d = v[f[i + 2]];
            var ab = Vector3.Normalize(a + c);
            var bc = Vector3.Normalize(c + d);
            var ca = Vector3.Normalize(d + a);
            yield return (a, ab, ca);
            yield return (c, bc, ab);
            yield return (d, ca, bc);
            yield return (ab, bc, ca);
        }
    }

    /// <summary>
    /// A capsule one unit tall and one wide, made for a shape stretched <paramref name="stretch"/> times taller
    /// than it is wide: its end caps are squashed by that much, so once stretched they come out round.
    /// </summary>
    public static MeshData Capsule(float stretch)
    {
        stretch = Math.Max(1f, stretch);
        float capHeight = 0.5f / stretch;          // in unit space; 0.5 × width once stretched
        float halfBody = 0.5f - capHeight;
        const int rings = 3;
        var b = new Builder();
        Vector3 At(int ring, int i)
        {
            // ring 0 is the top pole, ring `rings` the equator of the top cap.
            float phi = ring * MathF.PI / 2 / rings;
            float r = 0.5f * MathF.Sin(phi);
            return Ring(i, RoundSides, r, halfBody + capHeight * MathF.Cos(phi));
        }
        static Vector3 Flip(Vector3 p) => new(p.X, -p.Y, p.Z);
        for (int i = 0; i < RoundSides; i++)
        {
            for (int ring = 0; ring < rings; ring++)
            {
                Vector3 a = At(ring, i), c = At(ring, i + 1), d = At(ring + 1, i + 1), e = At(ring + 1, i);
                var centre = (a + c + d + e) / 4f;
                var outward = new Vector3(centre.X, (centre.Y - halfBody) * stretch, centre.Z);
                if (ring == 0) b.Triangle(a, d, e, outward); else b.Quad(a, c, d, e, outward);
                var down = new Vector3(outward.X, -outward.Y, outward.Z);
                if (ring == 0) b.Triangle(Flip(a), Flip(d), Flip(e), down); else b.Quad(Flip(a), Flip(c), Flip(d), Flip(e), down);
            }
            if (halfBody > 1e-4f)
            {
                var t0 = At(rings, i); var t1 = At(rings, i + 1);
                var mid = (t0 + t1) * 0.5f;
                b.Quad(Flip(t0), Flip(t1), t1, t0, new Vector3(mid.X, 0, mid.Z));
            }
        }
        return b.Build();
    }

    /// <summary>
    /// The same triangles with each corner stored once and the triangles as indices into them: a face's
    /// light comes from its own plane when drawn, so corners can be shared and far fewer are shaded.
    /// </summary>
    public static (Vector3[] Positions, ushort[] Indices) Indexed(MeshData data)
    {
        var positions = new List<Vector3>();
        var seen = new Dictionary<(int, int, int), ushort>();
        var indices = new ushort[data.Positions.Length];
        for (int i = 0; i < data.Positions.Length; i++)
        {
            var p = data.Positions[i];
            // Corners a rounding apart are one corner.
            var key = ((int)MathF.Round(p.X * 1e5f), (int)MathF.Round(p.Y * 1e5f), (int)MathF.Round(p.Z * 1e5f));
            if (!seen.TryGetValue(key, out var index))
            {
                index = checked((ushort)positions.Count);
                seen[key] = index;
                positions.Add(p);
            }
            indices[i] = index;
        }
        return (positions.ToArray(), indices);
    }

    /// <summary>Closed rings stacked bottom to top (each ring's corners in turn), capped at both ends.</summary>
    static MeshData Loft(IReadOnlyList<Vector3[]> rings)
    {
        var b = new Builder();
        for (int r = 0; r + 1 < rings.Count; r++)
        {
            var lo = rings[r];
            var hi = rings[r + 1];
            for (int i = 0; i < lo.Length; i++)
            {
                int j = (i + 1) % lo.Length;
                var centre = (lo[i] + lo[j] + hi[i] + hi[j]) / 4f;
                b.Quad(lo[i], lo[j], hi[j], hi[i], centre);
            }
        }
        var bottom = rings[0];
        var top = rings[^1];
        var bottomCentre = bottom.Aggregate(Vector3.Zero, (a, p) => a + p) / bottom.Length;
        var topCentre = top.Aggregate(Vector3.Zero, (a, p) => a + p) / top.Length;
        for (int i = 0; i < bottom.Length; i++)
        {
            int j = (i + 1) % bottom.Length;
            b.Triangle(bottomCentre, bottom[i], bottom[j], -Vector3.UnitY);
            b.Triangle(topCentre, top[i], top[j], Vector3.UnitY);
        }
        return b.Build();
    }

    /// <summary>A ring of a rounded rectangle, <paramref name="width"/> across and <paramref name="depth"/> deep: a superellipse, squarer as <paramref name="square"/> grows.</summary>
    static Vector3[] RoundedRing(float y, float width, float depth, float square, int corners = 12)
    {
        var ring = new Vector3[corners];
        float e = 2f / square;
        for (int i = 0; i < corners; i++)
        {
            float a = i * MathF.Tau / corners;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            float x = MathF.Sign(c) * MathF.Pow(MathF.Abs(c), e);
            float z = MathF.Sign(s) * MathF.Pow(MathF.Abs(s), e);
            ring[i] = new Vector3(x * width / 2, y, z * depth / 2);
        }
        return ring;
    }

    /// <summary>The trunk: hips a little narrower than the chest, the waist drawn in, the shoulders sloping to the neck.</summary>
    public static MeshData Torso() => Loft(new[]
    {
        RoundedRing(-0.5f, 0.86f, 0.86f, 3f),
        RoundedRing(-0.3f, 0.9f, 0.92f, 3f),
        RoundedRing(-0.05f, 0.84f, 0.9f, 3f),
        RoundedRing(0.28f, 1f, 1f, 3f),
        RoundedRing(0.42f, 0.96f, 0.9f, 3f),
        RoundedRing(0.5f, 0.7f, 0.64f, 2.6f),
    });

    /// <summary>A limb, full width at the top and two thirds of it at the foot, with small bevels at both ends.</summary>
    public static MeshData Limb() => Loft(new[]
    {
        RoundedRing(-0.5f, 0.46f, 0.46f, 2f, 8),
        RoundedRing(-0.44f, 0.66f, 0.66f, 2f, 8),
        RoundedRing(0f, 0.86f, 0.86f, 2f, 8),
        RoundedRing(0.42f, 1f, 1f, 2f, 8),
        RoundedRing(0.5f, 0.72f, 0.72f, 2f, 8),
    });

    /// <summary>
    /// The trunk, limb and half egg as a far figure needs them: their widest and end rings only, with eight
    /// corners (a multiple of four, so each still reaches the unit box's faces).
    /// </summary>
    public static MeshData? Coarse(ShapeKind kind) => kind switch
    {
        ShapeKind.Torso => Loft(new[]
        {
            RoundedRing(-0.5f, 0.86f, 0.86f, 3f, 8),
            RoundedRing(0.28f, 1f, 1f, 3f, 8),
            RoundedRing(0.5f, 0.7f, 0.64f, 2.6f, 8),
        }),
        ShapeKind.Limb => Loft(new[]
        {
            RoundedRing(-0.5f, 0.6f, 0.6f, 2f, 8),
            RoundedRing(0.42f, 1f, 1f, 2f, 8),
            RoundedRing(0.5f, 0.72f, 0.72f, 2f, 8),
        }),
        ShapeKind.Dome => Loft(new[]
        {
            RoundedRing(-0.5f, 1f, 1f, 2f, 8),
            RoundedRing(0f, 0.87f, 0.87f, 2f, 8),
            RoundedRing(0.5f, 0.001f, 0.001f, 2f, 8),
        }),
        _ => null,
    };

    /// <summary>
    /// The limbs and the round rods (barrels, brims, capsules) as a speck of a figure needs them, a few pixels
    /// across: four corners a ring, on the unit box's axes so each still reaches its faces, and the ends of the
    /// profile only; the beads (eyes, buttons) an eight-faced diamond. A thin diamond's outline is about as
    /// wide on average as the round one's. Heads, trunks and hats keep their far shape: as diamonds they
    /// looked thinner.
    /// </summary>
    public static MeshData? Speck(ShapeKind kind) => kind switch
    {
        ShapeKind.Cylinder or ShapeKind.Capsule => Cylinder(4),
        ShapeKind.Bead => Octahedron(),
        ShapeKind.Limb => Loft(new[] { RoundedRing(-0.5f, 0.6f, 0.6f, 2f, 4), RoundedRing(0.5f, 1f, 1f, 2f, 4) }),
        _ => null,
    };

    /// <summary>Eight faces between the six points where the unit box's axes meet its faces.</summary>
    static MeshData Octahedron()
    {
        var b = new Builder();
        foreach (float x in new[] { -0.5f, 0.5f })
            foreach (float y in new[] { -0.5f, 0.5f })
                foreach (float z in new[] { -0.5f, 0.5f })
                {
                    Vector3 p = new(x, 0, 0), q = new(0, y, 0), r = new(0, 0, z);
                    b.Triangle(p, q, r, p + q + r);
                }
        return b.Build();
    }

    /// <summary>A half egg: its base a disc one unit wide at the bottom, its top one unit above.</summary>
    public static MeshData Dome()
    {
        const int steps = 4;
        var rings = new List<Vector3[]>();
        for (int k = 0; k < steps; k++)
        {
            float phi = k * (MathF.PI / 2) / steps;
            rings.Add(RoundedRing(-0.5f + MathF.Sin(phi), MathF.Cos(phi), MathF.Cos(phi), 2f, RoundSides));
        }
        rings.Add(RoundedRing(0.5f, 0.001f, 0.001f, 2f, RoundSides));
        return Loft(rings);
    }

    public static MeshData Plane()
    {
        var b = new Builder();
        b.Quad(new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), Vector3.UnitY);
        return b.Build();
    }
}
