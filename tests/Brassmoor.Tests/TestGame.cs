namespace Brassmoor.Tests;

/// <summary>
/// A headless game for a test: in-memory services, the hub built at once, the privacy policy agreed, and
/// (unless the options given say otherwise) no authored triggers, so the sheriff's welcome does not stand over
/// the town a test works in. Tests of the whole first visit pass <c>new HubOptions()</c>.
/// </summary>
public sealed class TestGame
{
    public TestGame(bool agreed = true, HubOptions? options = null, int seed = 1, bool boot = true)
    {
        Input = new ScriptedInput();
        Services = GameServices.InMemory(Input);
        if (agreed) Services.Preferences.SetInt("AgreementSaved", 1);
        Host = new GameHost(Services, seed, options ?? new HubOptions { Triggers = false });
        if (boot) Host.BootDirect();
    }

    public GameHost Host { get; }
    public GameServices Services { get; }
    public ScriptedInput Input { get; }
    public Game Game => Host.Game;
    public InMemoryBackend Backend => (InMemoryBackend)Game.Backend;
    public Manager_GameState States => Manager_GameState.Instance;
    public Manager_Saving Saving => Manager_Saving.Instance;
    public Manager_GameEvents Events => Manager_GameEvents.Instance;

    public void Frame() => Host.Frame();
    public void Frames(int n) => Host.Frames(n);
    public void RunFor(float seconds) => Host.RunFor(seconds);

    /// <summary>Logs a device account in on the back-end and announces the login, as the login chain does.</summary>
    public string LogIn(string deviceId = "device-1")
    {
        string? id = null;
        Events.MiscEvents.GameLoadStart(); // the login's wait, closed once the save data is read
        Backend.LoginWithDevice(deviceId, true, r => id = r.PlayFabId, e => throw new InvalidOperationException(e.Message));
        Frame();
        States.UserPlayfabID = id!;
        Events.GameStateEvents.LoginSuccess();
        return id!;
    }

    /// <summary>Logs in and runs until the town is reached (save data read, server time fetched).</summary>
    public string LogInToTown(string deviceId = "device-1")
    {
        var id = LogIn(deviceId);
        Assert.True(Host.RunUntil(() => States.CurrentGameState == GameState.Town && !Player_Camera.Instance.CameraMoving, 10f));
        return id;
    }

    /// <summary>
    /// Plays script lines as a player would (clicks land on the widgets), frame by frame; the game goes on after.
    /// A step waits as long as the driver's own default: a step that runs a whole fight may take seconds of a
    /// loaded machine's real time.
    /// </summary>
    public void Play(params string[] lines)
    {
        var driver = new GameDriver(Game, Input, lines);
        while (driver.Tick()) Frame();
        Assert.True(driver.Failure == null, driver.Failure);
    }

    /// <summary>The names of the server functions called in each frame of <paramref name="frames"/>, with their frame.</summary>
    public List<(int Frame, string Function)> WatchFunctions(int frames)
    {
        var seen = new List<(int, string)>();
        int before = Backend.Received.Count;
        for (int f = 1; f <= frames; f++)
        {
            Frame();
            for (; before < Backend.Received.Count; before++) seen.Add((f, Backend.Received[before]));
        }
        return seen;
    }
}
