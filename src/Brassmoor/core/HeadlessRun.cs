namespace Brassmoor.Core;

/// <summary>Runs a game with no window: as fast as it can, at the fixed frame time.</summary>
public static class HeadlessRun
{
    /// <summary>
    /// Runs until the driver ends, the game quits, or <paramref name="quitAfter"/> game seconds have passed.
    /// Returns the process exit code.
    /// </summary>
    public static int Run(GameHost host, GameDriver? driver, float? quitAfter, TextWriter error)
    {
        var game = host.Game;
        while (true)
        {
            if (driver != null && !driver.Tick()) break;
            if (game.QuitRequested) break;
            if (quitAfter is { } limit && game.Clock.Time >= limit - 1e-6) break;
            host.Frame();
        }
        if (driver == null) return 0;
        foreach (var note in driver.Notes) error.WriteLine(note);
        if (!driver.Done)
        {
            error.WriteLine($"drive failed: the game stopped after {game.Clock.Time:0.#} s of game time before the script ended");
            return 1;
        }
        if (driver.Failure != null) error.WriteLine("drive failed: " + driver.Failure);
        return driver.ExitCode;
    }
}
