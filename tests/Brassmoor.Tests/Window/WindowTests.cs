/*
 * Starts the program as a separate run with real arguments and judges it by its exit code, its
 * printed output and the screenshots it saves. The picture tests share AssertDrawn, which rejects
 * a blank window before a test looks for the colours of its own scene. Tests marked WindowFact are
 * skipped where no display can be had, while the one about a missing display runs everywhere. Most
 * assertions carry the run's text, so a failure shows what the program said.
 */
namespace Brassmoor.Tests.Window;

/// <summary>
/// The program in its window, seen from outside: it is started as a player would start it and its
/// screenshot is read back. Each launch costs seconds, so there are few of these.
/// </summary>
public class WindowTests
{
    static void AssertDrawn(Picture shot, DesktopProgram.Result run)
    {
        Assert.True(shot.Width == 1280 && shot.Height == 720, $"The screenshot is {shot.Width}x{shot.Height}.\n{run}");
        // Two guards against a blank window: a flat fill has very few colours, and a mostly empty
        // one lets a single colour cover half the picture or more.
        Assert.True(shot.DistinctColours > 500, $"Only {shot.DistinctColours} colours: the window looks blank.\n{run}");
        Assert.True(shot.CommonestShare < 0.5, $"One colour covers {shot.CommonestShare:P0} of the window.\n{run}");
    }

    [WindowFact]
    public void FirstStartShowsTheTitleUnderThePrivacyPanel()
    {
        using var dir = DesktopProgram.NewFolder();
        var shot = dir["shot.png"];
        var run = DesktopProgram.RunWindowed("--data-dir", dir["data"], "--seed", "5", "--screenshot", shot, "--quit-after", "4");

        Assert.True(run.ExitCode == 0, run.ToString());
        var picture = Picture.Load(shot);
        AssertDrawn(picture, run);
        // The privacy panel's page is parchment: a fresh data folder has not agreed yet.
        Assert.True(picture.ShareNear(Palette.Parchment, 8) > 0.04, $"Hardly any parchment ({picture.ShareNear(Palette.Parchment, 8):P1}).\n{run}");
    }

    [WindowFact]
    public void DriveScriptTakesAScreenshotOfTheTown()
    {
        using var dir = DesktopProgram.NewFolder();
        // The test does not create these nested folders, so loading the picture also proves that
        // the screenshot command makes them.
        var shot = Path.Combine(dir.Path, "pictures", "of", "town.png");
        var script = dir["town.txt"];
        File.WriteAllLines(script, new[]
        {
            "click ButtonAgree",
            "wait-state Town",
            "wait 2",
            "screenshot " + shot,
            "quit",
        });
        var run = DesktopProgram.RunWindowed("--data-dir", dir["data"], "--seed", "5", "--start-state", "Town", "--drive", script);

        Assert.True(run.ExitCode == 0, run.ToString());
        var picture = Picture.Load(shot);
        AssertDrawn(picture, run);
        // Sky above, sand below: the world is drawn through the town's camera.
        double sky = picture.Share((r, g, b) => b > 150 && b > r + 25);
        // Red must be bright and clearly above blue: (200, 170, 120) counts as sand since 200 >
        // 150 on both tests, while an even grey of 200 fails here and as sky.
        double sand = picture.Share((r, g, b) => r > 150 && r > b + 30);
        Assert.True(sky > 0.08 && sand > 0.15, $"Sky {sky:P0}, sand {sand:P0}: the town is not in view.\n{run}");
    }

    [Fact]
    public void WithoutADisplayTheProgramSaysWhatToDoAndExits()
    {
        using var dir = DesktopProgram.NewFolder();
        var run = DesktopProgram.RunWithoutDisplay("--data-dir", dir["data"], "--quit-after", "1");

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("xvfb-run", run.Stderr);
        Assert.Contains("--headless", run.Stderr);
        Assert.DoesNotContain("   at ", run.Stderr + run.Stdout);
    }

    [WindowFact]
    public void AFightInTheWindowEndsAsTheSameFightHeadless()
    {
        // The same zone, fight and seed go to both runs, so a difference in the result can come
        // only from running with a window.
        var args = new[] { "--simulate-fight", "campaign", "0", "1", "--seed", "3" };
        var headless = DesktopProgram.RunWithoutDisplay([.. args, "--headless"]);
        var windowed = DesktopProgram.RunWindowed(args);
        Assert.True(headless.ExitCode == 0, headless.ToString());
        Assert.True(windowed.ExitCode == 0, windowed.ToString());
        var line = headless.Stdout.Trim();
        // Checked before the comparison, since two empty outputs would also be equal.
        Assert.StartsWith("{\"kind\":\"campaign\"", line);
        Assert.Equal(line, windowed.Stdout.Trim());
    }
}
