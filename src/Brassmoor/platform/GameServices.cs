namespace Brassmoor.Platform;

/// <summary>What the platform hands the game: the engine's services and the outside services.</summary>
public sealed class GameServices
{
    public required IInput Input { get; init; }
    public required IAudio Audio { get; init; }
    public required IPreferences Preferences { get; init; }
    public required ICredentialStore Credentials { get; init; }
    public required ISaveArchive SaveArchive { get; init; }
    public required IFontMetrics FontMetrics { get; init; }
    public required GameLog Log { get; init; }
    public DisplayInfo Display { get; init; } = new();

    /// <summary>The back-end client; made by the host once the game's dispatcher exists.</summary>
    public required Func<MainThreadDispatcher, IBackendClient> BackendFactory { get; init; }

    /// <summary>The platform's sign-in service for its player accounts; made once the back-end client exists.</summary>
    public Func<IBackendClient, MainThreadDispatcher, IPlatformSignIn> PlatformSignInFactory { get; init; } =
        (_, d) => new MemoryPlatformSignIn(d, "platform-account-of-this-machine");

    /// <summary>The device's unique identifier (made on first run and kept by the host).</summary>
    public string DeviceId { get; init; } = "headless-device";

    /// <summary>A phone signs in by itself; everywhere else the login window asks the player.</summary>
    public bool IsMobilePlatform { get; init; }

    /// <summary>The rewarded-video advert service, or null for the game's own sponsor card.</summary>
    public IAdvertService? Adverts { get; init; }

    /// <summary>Opens web addresses in the device's browser; without a browser (headless, tests) it keeps them.</summary>
    public IUrlOpener UrlOpener { get; init; } = new RecordingUrlOpener();

    /// <summary>Where the game's files live, or null for a run that keeps nothing.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The folder of the authored content.</summary>
    public string ContentFolder { get; init; } = "content";

    /// <summary>Tells whether a typed name holds a bad word; unless given, the word lists of the content folder, read when first asked for (no lists: every name passes).</summary>
    public IProfanityFilter ProfanityFilter { get => field ??= WordListProfanityFilter.FromContentFolder(ContentFolder, Log); init; }

    /// <summary>True for a run with no window.</summary>
    public bool Headless { get; init; }

    /// <summary>
    /// False for a run whose scene nobody looks at (the headless fight simulator): what is only seen,
    /// such as the bend of the cowboys' arms and legs, the idling of the town's and camp's display cowboys,
    /// and the screens' animation, hovering and layout, is then not worked out. The fight itself is the same.
    /// </summary>
    public bool ShowsScene { get; set; } = true;

    /// <summary>Headless services that keep everything in memory.</summary>
    public static GameServices InMemory(ScriptedInput? input = null, GameLog? log = null, string? contentFolder = null, IAudio? audio = null) => new()
    {
        Input = input ?? new ScriptedInput(),
        Audio = audio ?? new NullAudio(),
        Preferences = new MemoryPreferences(),
        Credentials = new MemoryCredentialStore(),
        SaveArchive = new MemorySaveArchive(),
        FontMetrics = new ApproxFontMetrics(),
        Log = log ?? new GameLog(),
        BackendFactory = d => new InMemoryBackend(d),
        ContentFolder = contentFolder ?? ContentLocator.Find(),
        Headless = true,
    };
}
