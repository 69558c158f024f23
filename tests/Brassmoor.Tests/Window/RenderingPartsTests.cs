using Brassmoor.Desktop;

namespace Brassmoor.Tests.Window;

/// <summary>The parts of the drawing and sound layers that need no window.</summary>
public class RenderingPartsTests
{
    /// <summary>
    /// The allocator's settings that spare the drawing thread its page faults: a wrong library or entry
    /// name would quietly leave them unset, so on Linux (glibc here) they must be taken.
    /// </summary>
    [Fact]
    public void TheAllocatorKeepsFreedMemoryOnLinux()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(NativeHeap.KeepFreedMemory());
    }

    /// <summary>
    /// The ground is handed to the driver's threads through the flush pointer the graphics library exports:
    /// a library that stopped exporting it would quietly cost every frame that head start.
    /// </summary>
    [Fact]
    public void TheGraphicsLibraryTellsWhereTheDriversFlushIs()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(GraphicsQueue.Available);
    }

    public static TheoryData<string> Shapes => new() { "Box", "Cylinder", "Cone", "Sphere", "Capsule", "Plane", "StretchedCapsule", "Torso", "Limb", "Dome", "Bead" };

    static MeshData Mesh(string name) => name == "StretchedCapsule" ? ShapeMeshes.Capsule(6f) : ShapeMeshes.For(Enum.Parse<ShapeKind>(name));

    /// <summary>
    /// A triangle wound the wrong way is culled and leaves a hole; a normal that points inside lights the
    /// face from behind. Every face must be wound counter-clockwise seen from outside, with its normal outward.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void FacesAreWoundOutwardWithTheirFaceNormal(string shape)
    {
        var mesh = Mesh(shape);
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(mesh.Positions.Length, mesh.Normals.Length);
        for (int i = 0; i < mesh.Positions.Length; i += 3)
        {
            Vector3 a = mesh.Positions[i], b = mesh.Positions[i + 1], c = mesh.Positions[i + 2];
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var centre = (a + b + c) / 3;
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, mesh.Normals[i + k]) > 0.999f, $"{shape}: triangle {i / 3} carries a normal that is not its face's.");
            if (shape != "Plane")
                Assert.True(Vector3.Dot(face, centre) > 0, $"{shape}: triangle {i / 3} at {centre} faces inward.");
            else
                Assert.True(face.Y > 0.999f, "The plane must face up.");
        }
    }

    /// <summary>Shared corners must give back every triangle exactly, wound the same way, with fewer corners to shade.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void IndexedShapesKeepEveryTriangle(string shape)
    {
        var mesh = Mesh(shape);
        var (positions, indices) = ShapeMeshes.Indexed(mesh);
        Assert.Equal(mesh.Positions.Length, indices.Length);
        Assert.True(positions.Length < mesh.Positions.Length, $"{shape}: no corner is shared");
        for (int i = 0; i < indices.Length; i++)
            Assert.True(Vector3.Distance(mesh.Positions[i], positions[indices[i]]) < 1e-4f, $"{shape}: corner {i} moved");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesFillTheUnitBox(string shape)
    {
        var mesh = Mesh(shape);
        var min = mesh.Positions.Aggregate(Vector3.Min);
        var max = mesh.Positions.Aggregate(Vector3.Max);
        float height = shape == "Plane" ? 0 : 1;
        Assert.Equal(new Vector3(-0.5f, -height / 2, -0.5f), min, new Vector3Comparer(0.02f));
        Assert.Equal(new Vector3(0.5f, height / 2, 0.5f), max, new Vector3Comparer(0.02f));
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void StretchedCapsuleHasRoundCapsOnceStretched()
    {
        // Made for a shape six times taller than wide: the caps take 1/12 of the unit height each,
        // which is half the width once the shape is stretched.
        var mesh = ShapeMeshes.Capsule(6f);
        float straightFrom = mesh.Positions.Where(p => MathF.Abs(new Vector2(p.X, p.Z).Length() - 0.5f) < 1e-3f).Max(p => p.Y);
        Assert.Equal(0.5f - 0.5f / 6f, straightFrom, 3);
    }

    public static TheoryData<string, string[], string[]> Markup => new()
    {
        // A colour that runs across a line break carries on into the next line.
        { "Pay <color=#E0433A>forty gold</color> now", new[] { "Pay forty", "gold now" }, new[] { "Pay |forty:E0433A", "gold:E0433A| now" } },
        // Plain text stays in the label's colour.
        { "Ride out. Hire guns.", new[] { "Ride out.", "Hire guns." }, new[] { "Ride out.", "Hire guns." } },
        // Line breaks in the text, nested colours, and a colour with alpha.
        { "<color=#3FA34D>+5 <color=#C8453A80>-2</color></color>\nend", new[] { "+5 -2", "end" }, new[] { "+5 :3FA34D|-2:C8453A", "end" } },
        // Spaces kept inside a line, an empty line between paragraphs.
        { "a  b\n\nc", new[] { "a  b", "", "c" }, new[] { "a  b", "", "c" } },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void ColouredRunsFollowTheWrappedLines(string text, string[] lines, string[] expected)
    {
        Assert.Equal(RichText.Strip(text).Replace('\n', ' '), string.Join(' ', lines));
        var mapped = RichLines.Map(RichText.Parse(text), lines);
        var shown = mapped.Select(line => string.Join('|', line.Select(run => run.Color is { } c ? $"{run.Text}:{c.ToHexRgb()}" : run.Text))).ToArray();
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void LinesFromTheRealLayoutKeepEveryCharacterOnce()
    {
        var text = "Your gang has <color=#F0A030>3 Legendary</color> rifles and <color=#3FA34D>+12</color> aim, more than any other gang in the county.";
        var fitted = TextLayout.Fit(RichText.Strip(text), 22, 12, true, FontFace.Body, new RectF(0, 0, 180, 400), new ApproxFontMetrics());
        Assert.True(fitted.Lines.Count > 3);
        var mapped = RichLines.Map(RichText.Parse(text), fitted.Lines);
        Assert.Equal(fitted.Lines, mapped.Select(l => string.Concat(l.Select(r => r.Text))).ToArray());
        Assert.Contains(mapped.SelectMany(l => l), r => r.Text.Contains("Legendary") && r.Color == Rgba.Hex("#F0A030"));
    }

    [Fact]
    public void FrameRateReportCountsFramesAndTheSlowest()
    {
        var meter = new FrameRateMeter();
        foreach (var t in new[] { 1 / 60f, 1 / 60f, 1 / 20f, 1 / 60f }) meter.Add(t);
        Assert.Equal("fps: average 40.0, min 20.0 over 4 frames at 1280x720; frame time p50 16.67 ms, p99 50.00 ms, slowest 50.00 ms",
            meter.Report(1280, 720));
        meter.AddDrawCalls(40);
        meter.AddDrawCalls(60);
        Assert.EndsWith("; draw calls a frame: average 50.0, most 60", meter.Report(1280, 720));
        // The processor's time is shared over the frames added after its clock started: two here.
        meter.StartProcessorClock((TimeSpan.FromMilliseconds(1000), TimeSpan.FromMilliseconds(300)));
        meter.Add(1 / 60f);
        meter.Add(1 / 60f);
        meter.StopProcessorClock((TimeSpan.FromMilliseconds(1150), TimeSpan.FromMilliseconds(320)));
        Assert.EndsWith("; processor a frame: 75.0 ms on all threads, 10.0 ms on the drawing thread", meter.Report(1280, 720));
    }
}
