using Brassmoor.Desktop;

namespace Brassmoor.Tests.Window;

/// <summary>The window's quality levels: changed while the game runs, and what the highest one draws differently.</summary>
public class QualityWindowTests
{
    /// <summary>
    /// The quality script changes the level three times in one run. After each change the town must still be
    /// drawn the right way up, and only the highest level's edges are smoothed: blended edge pixels give its
    /// picture of the same view far more colours than Medium's, which has the same shadows.
    /// </summary>
    [WindowFact]
    public void QualityChangesWhileTheGameRunsAndOnlyTheHighestSmoothsEdges()
    {
        using var dir = DesktopProgram.NewFolder();
        var lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "drive", "quality.drive"));
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("request-state", StringComparison.Ordinal));
        var script = dir["quality.drive"];
        File.WriteAllLines(script, lines.Select(l => l.Replace("screenshot shots/", "screenshot " + dir.Path + "/", StringComparison.Ordinal)));
        var run = DesktopProgram.RunWindowed("--data-dir", dir["data"], "--seed", "5", "--drive", script);
        Assert.True(run.ExitCode == 0, run.ToString());

        var colours = new Dictionary<string, int>();
        foreach (var level in new[] { "low", "medium", "high" })
        {
            var picture = Picture.Load(dir[$"quality-{level}.png"]);
            Assert.Equal((1280, 720), (picture.Width, picture.Height));
            // Between the banner and the tabs: sky along the top, sand low down.
            int Row(int y, Func<int, bool> test) => picture.Pixels.Skip(y * picture.Width).Take(picture.Width).Count(test);
            static bool Sky(int p) => (p & 0xFF) > 150 && (p & 0xFF) > (p >> 16 & 0xFF) + 25;
            static bool Sand(int p) => (p >> 16 & 0xFF) > 150 && (p >> 16 & 0xFF) > (p & 0xFF) + 30;
            Assert.True(Row(100, Sky) > 300, $"{level}: no sky along the top.\n{run}");
            Assert.True(Row(540, Sand) > 100, $"{level}: no sand low down.\n{run}");
            colours[level] = picture.Pixels.Skip(90 * picture.Width).Take(470 * picture.Width).Distinct().Count();
        }
        Assert.True(colours["high"] > 2 * colours["medium"], $"High shows {colours["high"]} colours, Medium {colours["medium"]}: the edges are not smoothed.");
    }

    /// <summary>A far stand-in must take the place of its shape exactly (nothing grows or shrinks as it changes), be cheaper, and face outward.</summary>
    [Theory]
    [InlineData("Sphere", 1f)]
    [InlineData("Cylinder", 1f)]
    [InlineData("Capsule", 1f)]
    [InlineData("Capsule", 6f)]
    [InlineData("Torso", 1f)]
    [InlineData("Limb", 1f)]
    [InlineData("Dome", 1f)]
    [InlineData("Bead", 1f)]
    public void FarStandInsFillTheirShapesBoxWithFewerOutwardFaces(string kind, float stretch)
    {
        var shape = Enum.Parse<ShapeKind>(kind);
        var near = shape == ShapeKind.Capsule ? ShapeMeshes.Capsule(stretch) : ShapeMeshes.For(shape);
        // A bead is as cheap as a far shape already; every other round shape has a far stand-in.
        var far = FarShapes.For(shape, stretch);
        if (far != null) AssertStandsIn(kind + " far", near, far);
        else Assert.Equal(ShapeKind.Bead, shape);
        // Limbs, rods and beads seen smaller still take a speck, cheaper again.
        if (ShapeMeshes.Speck(shape) is { } speck) AssertStandsIn(kind + " speck", far ?? near, speck);
        else Assert.DoesNotContain(shape, new[] { ShapeKind.Limb, ShapeKind.Cylinder, ShapeKind.Capsule, ShapeKind.Bead });
    }

    static void AssertStandsIn(string what, MeshData shape, MeshData standIn)
    {
        Assert.True(standIn.TriangleCount < shape.TriangleCount, $"{what}: {standIn.TriangleCount} triangles, {shape.TriangleCount} in what it stands in for");
        foreach (var corner in new Func<Vector3, Vector3, Vector3>[] { Vector3.Min, Vector3.Max })
        {
            Vector3 shapeCorner = shape.Positions.Aggregate(corner), standInCorner = standIn.Positions.Aggregate(corner);
            Assert.True(Vector3.Distance(shapeCorner, standInCorner) < 0.01f, $"{what}: the stand-in reaches {standInCorner}, the shape {shapeCorner}");
        }
        for (int i = 0; i < standIn.Positions.Length; i += 3)
        {
            Vector3 a = standIn.Positions[i], b = standIn.Positions[i + 1], c = standIn.Positions[i + 2];
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.True(Vector3.Dot(face, (a + b + c) / 3) > 0, $"{what}: triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(face, standIn.Normals[i]) > 0.999f, $"{what}: triangle {i / 3} carries another normal");
        }
        // Indexed as the renderer uploads it, with shared corners.
        Assert.True(ShapeMeshes.Indexed(standIn).Positions.Length < standIn.Positions.Length);
    }

    [Theory]
    // A head-sized ball (0.3 across) under a 45° view in a 720-pixel picture: about 13 pixels across at 10 units.
    [InlineData(0.3f, 10f, false)]
    [InlineData(0.3f, 40f, true)]
    // A mesa's block stays whole far away.
    [InlineData(12f, 150f, false)]
    public void OnlyShapesSeenSmallTakeTheirStandIn(float size, float distance, bool small)
    {
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0, 0, -distance);
        Assert.Equal(small, FarShapes.SeenSmall(world, Vector3.Zero, FarShapes.FocalPixels(45f, 720)));
    }

    /// <summary>The ground disc's triangles must cover the whole disc once: a wrong index leaves a hole or a doubled, darker wedge.</summary>
    [Fact]
    public void TheGroundDiscCoversItsCircleOnceFromADarkCoreToAClearRim()
    {
        var (corners, triangles) = ShadowDiscs.Shape();
        float area = 0;
        for (int i = 0; i < triangles.Length; i += 3)
        {
            Vector3 a = corners[triangles[i]], b = corners[triangles[i + 1]], c = corners[triangles[i + 2]];
            area += MathF.Abs((b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z)) / 2;
        }
        float polygon = ShadowDiscs.Segments * MathF.Sin(MathF.Tau / ShadowDiscs.Segments) / 2;
        Assert.Equal(polygon, area, 3);
        Assert.Equal(ShadowDiscs.CentreDarkness, corners[0].Y);
        Assert.All(corners.Where(c => new Vector2(c.X, c.Z).Length() > 0.99f), c => Assert.Equal(0f, c.Y));
    }
}
