using System.Globalization;
using System.Text.RegularExpressions;
using Brassmoor.Backend;
using Brassmoor.Desktop;
using Brassmoor.Progression;

namespace Brassmoor.Tests.Window;

/// <summary>The window's start-up: its timed moments, and the game's own back-end opened beside the window.</summary>
public class StartupTimesTests
{
    static string RepositoryFile(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brassmoor.sln"))) return Path.Combine([dir.FullName, .. parts]);
        throw new FileNotFoundException("The repository's root (Brassmoor.sln) is not above the tests.");
    }

    /// <summary>
    /// The start-up harness's first start, by clicks from a fresh data folder: every moment is printed once,
    /// in the order a player meets them, and the game ends in town with a player made on the early-opened store.
    /// </summary>
    [WindowFact]
    public void AFirstStartPrintsItsMomentsInOrderAndReachesTheTown()
    {
        using var dir = DesktopProgram.NewFolder();
        var script = RepositoryFile("bench", "startup", "register.drive");
        Assert.DoesNotContain(File.ReadAllLines(script), l => l.TrimStart().StartsWith("request-state", StringComparison.Ordinal));
        var run = DesktopProgram.RunWindowed("--data-dir", dir["data"], "--seed", "5", "--drive", script, "--startup-times");
        Assert.True(run.ExitCode == 0, run.ToString());

        string[] moments = ["first frame drawn", "splash waits and fade ended", "main menu takes clicks", "login asked", "in town"];
        var times = moments.Select(m =>
        {
            var found = Regex.Matches(run.Stdout, $@"^startup: {m} at ([0-9.]+) s", RegexOptions.Multiline);
            Assert.True(found.Count == 1, $"'{m}' is printed {found.Count} times.\n{run}");
            return double.Parse(found[0].Groups[1].Value, CultureInfo.InvariantCulture);
        }).ToList();
        for (int i = 1; i < times.Count; i++)
            Assert.True(times[i] >= times[i - 1], $"'{moments[i]}' came before '{moments[i - 1]}'.\n{run}");
        // The splash's own waits and fade alone take 2.3 s.
        Assert.True(times[1] - times[0] > 2.2, run.ToString());
        Assert.Contains("s after the login was asked)", run.Stdout);
        Assert.True(File.Exists(Path.Combine(dir["data"], EmbeddedBackendClient.DatabaseFileName)));
    }

    static Func<Func<GameContent>, Func<IReadOnlyList<RivalGangMaker.Rival>>> Rivals(Action? made = null) =>
        content => () => { made?.Invoke(); return RivalGangMaker.Make(content(), RivalGangMaker.DefaultSeed); };

    [Fact]
    public async Task TheEarlyStoreIsTakenOnceForItsOwnFolderWithItsRivalGangs()
    {
        using var dir = DesktopProgram.NewFolder();
        int made = 0;
        using var early = new EarlyBackend(dir.Path, Rivals(() => made++));
        Assert.Null(early.Take(dir["elsewhere"]));
        var store = early.Take(dir.Path);
        Assert.NotNull(store);
        Assert.Null(early.Take(dir.Path));
        await using (store)
            Assert.True(await RivalGangs.ArePresentAsync(store!));
        Assert.Equal(1, made);

        // The next start finds them there and makes none.
        using var again = new EarlyBackend(dir.Path, Rivals(() => made++));
        await using (again.Take(dir.Path)) { }
        Assert.Equal(1, made);
    }

    /// <summary>
    /// A first start whose rival gangs cannot be made (broken content) fails with that fault where the game
    /// takes the store; never taken (the window did not open), it is put away quietly, without hiding the
    /// program's own message behind another.
    /// </summary>
    [Fact]
    public void AFailedEarlyStoreThrowsItsOwnFaultWhenTakenAndNothingWhenLeft()
    {
        using var dir = DesktopProgram.NewFolder();
        Func<Func<GameContent>, Func<IReadOnlyList<RivalGangMaker.Rival>>> broken = _ => () => throw new ContentException("rivals.json", "the gangs", "broken");
        var taken = new EarlyBackend(dir["taken"], broken);
        Assert.Throws<ContentException>(() => taken.Take(dir["taken"]));
        taken.Dispose();
        var left = new EarlyBackend(dir["left"], broken);
        left.Dispose();
    }

    /// <summary>A store that cannot be opened fails where the game makes its back-end, with the message it always gave.</summary>
    [WindowFact]
    public void AStoreThatCannotBeOpenedSaysSoAndTheProgramEnds()
    {
        using var dir = DesktopProgram.NewFolder();
        // A folder where the database file should be.
        Directory.CreateDirectory(Path.Combine(dir["data"], EmbeddedBackendClient.DatabaseFileName));
        var run = DesktopProgram.RunWindowed("--data-dir", dir["data"], "--quit-after", "5");
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("Brassmoor cannot start: the saved games in", run.Stderr);
        Assert.Contains("cannot be opened", run.Stderr);
    }
}
