using Brassmoor.Desktop;

namespace Brassmoor.Tests.Window;

/// <summary>
/// Where the highest quality smooths the world's edges: only the tiles its shapes' outlines may touch, so a
/// wrongly left-out tile would leave stair steps and a wrongly marked one costs the filter's time.
/// </summary>
public class EdgeTilesTests
{
    const int Width = 1280, Height = 720;

    /// <summary>A camera 20 units up and 30 back, looking at the origin, as a fight's camera looks down on its ground.</summary>
    static EdgeTiles Begin()
    {
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 20, 30), Vector3.Zero, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 4, (float)Width / Height, 0.2f, 600f);
        // The tiles take the clip's x, y, z and w from the rows; System.Numerics multiplies a row vector, so turn it.
        var tiles = new EdgeTiles();
        tiles.Begin(Width, Height, Matrix4x4.Transpose(view * projection));
        return tiles;
    }

    static int Marked(EdgeTiles tiles) =>
        Enumerable.Range(0, tiles.Rows).Sum(r => Enumerable.Range(0, tiles.Columns).Count(c => tiles.IsMarked(c, r)));

    [Fact]
    public void ASmallShapeMarksTheTilesRoundItAndNothingBehindTheEyeMarksAnything()
    {
        var tiles = Begin();
        // A cowboy-sized box at the middle of the view.
        tiles.MarkShape(ShapeKind.Capsule, Matrix4x4.CreateScale(0.6f, 1.8f, 0.6f) * Matrix4x4.CreateTranslation(0, 0.9f, 0));
        int marked = Marked(tiles);
        Assert.InRange(marked, 4, 40);
        Assert.True(tiles.IsMarked(tiles.Columns / 2, tiles.Rows / 2 - 1) || tiles.IsMarked(tiles.Columns / 2, tiles.Rows / 2));
        Assert.False(tiles.IsMarked(0, 0));
        Assert.False(tiles.IsMarked(tiles.Columns - 1, tiles.Rows - 1));

        // Behind the camera: nothing more.
        tiles.MarkShape(ShapeKind.Sphere, Matrix4x4.CreateTranslation(0, 20, 60));
        Assert.Equal(marked, Marked(tiles));
        Assert.False(tiles.Everything);
    }

    [Theory]
    [InlineData("Plane", 80f, 1f)]
    [InlineData("Box", 60f, 4f)]
    public void ALargeFlatShapeMarksOnlyAlongItsSides(string kind, float size, float height)
    {
        var tiles = Begin();
        // The ground (or a low wide block) fills the lower view and runs off behind the camera.
        tiles.MarkShape(Enum.Parse<ShapeKind>(kind), Matrix4x4.CreateScale(size, height, size));
        Assert.False(tiles.Everything);
        int marked = Marked(tiles);
        Assert.True(marked > 0, "its far side is in view");
        Assert.True(marked < tiles.Columns * tiles.Rows / 3, $"{marked} of {tiles.Columns * tiles.Rows} tiles marked");
        // Its middle, seen at the centre of the picture, is flat.
        Assert.False(tiles.IsMarked(tiles.Columns / 2, tiles.Rows * 3 / 4));
    }

    [Fact]
    public void TheRunsCoverThePictureExactlyOnce()
    {
        var tiles = new EdgeTiles();
        // A size that is no whole number of tiles.
        tiles.Begin(1000, 333, Matrix4x4.Identity);
        tiles.MarkRect(100, 50, 180, 60);
        tiles.MarkLine(new Vector2(-500, 300), new Vector2(2000, 10));
        var runs = new List<(int X, int Y, int Width, int Height, bool Marked)>();
        tiles.Runs(runs);
        var covered = new int[1000 * 333];
        foreach (var (x, y, w, h, marked) in runs)
        {
            Assert.True(w > 0 && h > 0);
            for (int py = y; py < y + h; py++)
                for (int px = x; px < x + w; px++)
                {
                    covered[py * 1000 + px]++;
                    Assert.Equal(tiles.IsMarked(px / EdgeTiles.Size, py / EdgeTiles.Size), marked);
                }
        }
        Assert.All(covered, n => Assert.Equal(1, n));
        Assert.Contains(runs, r => r.Marked);
    }

    /// <summary>
    /// The world drawn straight onto the window (as Medium and Low draw it, and as the highest level now draws it
    /// before smoothing) must size its far shapes by the window, not by whatever picture was drawn last: sized
    /// by a small icon's picture, the far bandits lost their bodies and only their health bars were left.
    /// </summary>
    [WindowFact]
    public void FarCowboysKeepTheirBodiesWhenTheWorldIsDrawnStraightOntoTheWindow()
    {
        using var dir = DesktopProgram.NewFolder();
        string[] Fight(string shot) => ["--simulate-fight", "wilderness", "1", "0", "--gang-size", "10", "--bandits", "30", "--seed", "5",
            "--size", "1280x720", "--quit-after", "8", "--screenshot", shot];
        var smoothed = DesktopProgram.RunWindowed(Fight(dir["smoothed.png"]));
        Assert.True(smoothed.ExitCode == 0, smoothed.ToString());
        var straight = DesktopProgram.RunWindowedWith(new Dictionary<string, string> { [LeftOut.Variable] = "edges" }, Fight(dir["straight.png"]));
        Assert.True(straight.ExitCode == 0, straight.ToString());

        // The farthest bandits stand in a row in the upper right: their dark clothes, not counting the red health bars.
        // Whole, they cover about 300 such pixels there; sized by the wrong picture, about 60.
        static int Dark(Picture p)
        {
            int n = 0;
            for (int y = 80; y < 125; y++)
                for (int x = 950; x < 1050; x++)
                {
                    int c = p.Pixels[y * p.Width + x];
                    if (Math.Max(c >> 16 & 0xFF, Math.Max(c >> 8 & 0xFF, c & 0xFF)) < 100) n++;
                }
            return n;
        }
        foreach (var shot in new[] { "smoothed.png", "straight.png" })
        {
            int dark = Dark(Picture.Load(dir[shot]));
            Assert.True(dark > 180, $"{shot}: only {dark} dark pixels where the farthest bandits stand");
        }
    }
}
