namespace Brassmoor.Core;

/// <summary>Runs a game with no window: as fast as it can, at the fixed frame time.</summary>
public static class HeadlessRun
{
    /// <summary>
    /// Runs until the driver ends, the game quits, <paramref name="quitAfter"/> game seconds have passed or
    /// <paramref name="stopRequested"/> says so (a signal); then writes what is due before it returns the
    /// process exit code.
    /// </summary>
    /// <param name="realtime">Frames at the real pace, one each 1/60 s, for a run that other programs watch.</param>
    public static int Run(GameHost host, GameDriver? driver, float? quitAfter, TextWriter error, Func<bool>? stopRequested = null, bool realtime = false)
    {
        var game = host.Game;
        var pace = realtime ? System.Diagnostics.Stopwatch.StartNew() : null;
        long frames = 0;
        while (true)
        {
            if (stopRequested?.Invoke() == true) break;
            if (driver != null && !driver.Tick()) break;
            if (game.QuitRequested) break;
            if (quitAfter is { } limit && game.Clock.Time >= limit - 1e-6) break;
            host.Frame();
            if (pace != null)
            {
                var due = TimeSpan.FromSeconds(++frames * (double)GameHost.FixedFrameTime);
                if (due > pace.Elapsed) Thread.Sleep(due - pace.Elapsed);
            }
        }
        if (host.SaveBeforeExit() is { } problem) error.WriteLine("Brassmoor: your last changes could not be saved: " + problem + ".");
        if (driver == null) return 0;
        foreach (var note in driver.Notes) error.WriteLine(note);
        if (!driver.Done)
        {
            if (stopRequested?.Invoke() == true) error.WriteLine($"drive stopped by a signal after {game.Clock.Time:0.#} s of game time");
            else error.WriteLine($"drive failed: the game stopped after {game.Clock.Time:0.#} s of game time before the script ended");
            return 1;
        }
        if (driver.Failure != null) error.WriteLine("drive failed: " + driver.Failure);
        return driver.ExitCode;
    }
}
