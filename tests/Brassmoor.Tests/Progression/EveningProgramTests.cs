using Brassmoor.Tests.Window;

namespace Brassmoor.Tests.Progression;

/// <summary>
/// A new player's first two evenings in the real program, headless, by clicks alone, on one fresh data folder:
/// registered and remembered, the welcome's way to the saloon, two hires, a gang name refused and one cut to
/// the field, the first zone to its boss; then back again with everything kept, a bounty at the sheriff's,
/// smaller screens, and the options' quit; then a third start that finds the screens and the bounty kept.
/// </summary>
public sealed class EveningProgramTests
{
    static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "drive", "evening", name);

    [Fact]
    public void ANewPlayersFirstEveningsArePlayedThroughAndKeptAcrossRestarts()
    {
        using var dir = DesktopProgram.NewFolder();
        var data = dir["data"];
        foreach (var (script, seed) in new[] { ("1-first-evening.drive", "9"), ("2-back-again.drive", "10"), ("3-kept.drive", "11") })
        {
            var run = DesktopProgram.RunWithoutDisplay(["--headless", "--verbose", "--seed", seed, "--data-dir", data, "--drive", Script(script)]);
            Assert.True(run.ExitCode == 0, script + ": " + run);
            // Nothing a player does on the way is worth a warning in the log.
            var told = (run.Stdout + run.Stderr).Split('\n').Where(l => l.StartsWith("Warning:", StringComparison.Ordinal) || l.StartsWith("Error:", StringComparison.Ordinal)).ToList();
            Assert.True(told.Count == 0, script + ": " + string.Join("\n", told));
        }
    }
}
