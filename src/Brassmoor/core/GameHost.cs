using System.Diagnostics;

namespace Brassmoor.Core;

/// <summary>
/// Starts a game on given services and runs its frames. The window and the headless run both use it;
/// headless, frames run as fast as they can at a fixed frame time.
/// </summary>
public sealed class GameHost
{
    public const float FixedFrameTime = 1f / 60f;

    public GameHost(GameServices services, int seed, HubOptions? options = null)
    {
        Game = new Game(services, seed);
        Hub = new HubScene(Game, options ?? new HubOptions());
    }

    public Game Game { get; }
    public HubScene Hub { get; }

    /// <summary>The splash screen, while the game boots through it.</summary>
    public Global_SplashScreen? Splash { get; private set; }

    /// <summary>Boots as a player sees it: the splash screen loads the hub.</summary>
    public void BootWithSplash()
    {
        Game.MakeCurrent();
        Splash = Game.Add(new Global_SplashScreen(Hub));
        Game.RunStartPass();
    }

    /// <summary>Builds the hub at once, without the splash screen.</summary>
    public void BootDirect()
    {
        Game.MakeCurrent();
        Hub.Build();
    }

    public void Frame(float deltaTime = FixedFrameTime) => Game.Frame(deltaTime);

    public void Frames(int count, float deltaTime = FixedFrameTime)
    {
        for (int i = 0; i < count; i++) Game.Frame(deltaTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(float seconds, float deltaTime = FixedFrameTime)
    {
        int frames = (int)MathF.Ceiling(seconds / deltaTime - 1e-4f);
        Frames(frames, deltaTime);
    }

    /// <summary>How long a closing game waits for its last write at most.</summary>
    public static readonly TimeSpan ExitSaveLimit = TimeSpan.FromSeconds(5);

    /// <summary>
    /// The game is closing normally (window closed, quit confirmed, a signal, the end of a run): what is due
    /// is written at once, and <paramref name="frame"/> runs (a window also draws "Saving…") until the
    /// back-end has answered or <paramref name="limit"/> of real time has passed. Returns what could not be
    /// saved, or null when everything is.
    /// </summary>
    public string? SaveBeforeExit(Action? frame = null, TimeSpan? limit = null)
    {
        Game.MakeCurrent();
        // Closed during the splash screen: the hub, and with it the save store, is not there yet.
        if (Manager_Saving.InstanceOrNull is not { } saving) return null;
        saving.BeginExitSave();
        if (!saving.ExitSaveFinished)
        {
            Game.Log.Info("Closing: writing what is due");
            UI_Loading.Instance.ShowSaving();
            frame ??= () => { Frame(); Thread.Sleep(1); };
            var waited = Stopwatch.StartNew();
            while (!saving.ExitSaveFinished && waited.Elapsed < (limit ?? ExitSaveLimit)) frame();
        }
        return saving.ExitSaveProblem();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f, float deltaTime = FixedFrameTime)
    {
        for (float t = 0; t <= maxSeconds; t += deltaTime)
        {
            if (condition()) return true;
            Game.Frame(deltaTime);
        }
        return condition();
    }
}
