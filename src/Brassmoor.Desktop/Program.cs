using Brassmoor.Backend;
using Brassmoor.Fight;

namespace Brassmoor.Desktop;

/// <summary>The program: reads the command line, sets up the data folder and runs the game in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Writes every clip of the game as a WAV file, to listen to.</summary>
    static int ExportSounds(string folder, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            int written = Brassmoor.Presentation.SoundBank.ExportAll(folder);
            stdout.WriteLine($"Wrote {written} sounds into {Path.GetFullPath(folder)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"Brassmoor: cannot write the sounds into '{folder}': {e.Message}");
            return 1;
        }
    }

    /// <summary>Runs the program with the given output streams; returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var options = GameOptions.Parse(args, out var error);
        if (options == null)
        {
            stderr.WriteLine("Brassmoor: " + error);
            stderr.WriteLine(GameOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            stdout.WriteLine(GameOptions.Usage);
            return 0;
        }
        if (options.DriveFile != null && !File.Exists(options.DriveFile))
        {
            stderr.WriteLine($"Brassmoor: the drive script '{options.DriveFile}' does not exist.");
            return 2;
        }

        if (options.ExportSoundsDir != null) return ExportSounds(options.ExportSoundsDir, stdout, stderr);
        if (options.MakeIconDir != null)
            return IconPicture.Run(options.MakeIconDir, new GameLog(new LogOutput(stdout, options.Verbose)), stdout, stderr);
        if (options.AppearanceGalleryFile != null)
            return GalleryPicture.Run(options.AppearanceGalleryFile, new GameLog(new LogOutput(stdout, options.Verbose)), stdout, stderr);

        if (options.SimulateFight is { } simulate && options.Headless) return SimulateFight(options, simulate, stdout, stderr);

        var dataDir = options.ResolveDataDir();
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"Brassmoor: cannot use the data folder '{dataDir}': {e.Message}");
            return 1;
        }

        // The window's game will want its own back-end: its store starts opening now, beside the window.
        if (!options.Headless && options.BackendUrl == null && options.SimulateFight == null) s_early = new EarlyBackend(dataDir, content => Rivals(options, content));

        var log = new GameLog(new LogOutput(stdout, options.Verbose)) { ForceOutput = options.Verbose };
        // The program may read the clock; the game itself only ever sees its seed.
        int seed = options.Seed ?? (int)(DateTime.UtcNow.Ticks & 0x7FFFFFFF);
        log.Info($"Brassmoor: seed {seed}, data in {dataDir}");

        using var signals = StopSignals.Listen();
        var hubOptions = new HubOptions
        {
            OverrideGameState = options.StartState != null,
            OverrideState = options.StartState ?? GameState.Town,
            // A developer start goes straight to its place: no welcome stands in the way.
            Triggers = options.StartState == null,
        };

        try
        {
            return options.Headless
                ? RunHeadless(options, dataDir, log, seed, hubOptions, stderr, signals)
                : DesktopWindow.Run(options, dataDir, log, seed, hubOptions, stdout, stderr, signals);
        }
        catch (ContentException e)
        {
            stderr.WriteLine("Brassmoor cannot start: its content is broken.");
            stderr.WriteLine(e.Message);
            return 1;
        }
        catch (BackendUnavailableException e)
        {
            stderr.WriteLine("Brassmoor cannot start: " + e.Message);
            return 1;
        }
        catch (Exception e)
        {
            return ReportCrash(e, dataDir, log, stderr);
        }
        finally
        {
            foreach (var opened in s_opened) opened.Dispose();
            s_opened.Clear();
            s_early?.Dispose();
            s_early = null;
        }
    }

    static readonly List<IDisposable> s_opened = new();
    static EarlyBackend? s_early;

    /// <summary>The rival gangs a new back-end is given (made only when it has none yet), from the game's content.</summary>
    internal static Func<IReadOnlyList<Brassmoor.Progression.RivalGangMaker.Rival>> Rivals(GameOptions options, Func<GameContent>? content = null) =>
        () => Brassmoor.Progression.RivalGangMaker.Make((content ?? (() => ContentLoader.Load(ContentLocator.Find())))(), options.Seed ?? Brassmoor.Progression.RivalGangMaker.DefaultSeed);

    /// <summary>The --gang file's text (null without one); false, with a message said, when it cannot be read.</summary>
    internal static bool ReadGang(GameOptions options, TextWriter stderr, out string? gang)
    {
        gang = null;
        if (options.GangFile == null) return true;
        try { gang = File.ReadAllText(options.GangFile); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"Brassmoor: the gang file '{options.GangFile}' cannot be read: {e.Message}");
            return false;
        }
    }

    /// <summary>Plays one fight headless on an in-memory game and prints its result line.</summary>
    static int SimulateFight(GameOptions options, (string Kind, int Zone, int Fight) simulate, TextWriter stdout, TextWriter stderr)
    {
        if (!ReadGang(options, stderr, out var gang)) return 2;
        FightSimulator.TryParseKind(simulate.Kind, out var kind);
        try
        {
            stdout.WriteLine(FightSimulator.Run(kind, simulate.Zone, simulate.Fight, options.Seed ?? 1, gang, options.GangSize, options.Bandits));
            return 0;
        }
        catch (FormatException e)
        {
            stderr.WriteLine($"Brassmoor: the gang file '{options.GangFile}' is not usable: {e.Message}");
            return 2;
        }
        catch (ContentException e)
        {
            stderr.WriteLine("Brassmoor cannot start: its content is broken.");
            stderr.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>
    /// The back-end the game talks to: a shared server when --backend names one, otherwise the game's own,
    /// running in this process on a SQLite file in the data folder.
    /// </summary>
    internal static IBackendClient CreateBackend(GameOptions options, string dataDir, MainThreadDispatcher dispatcher)
    {
        if (options.BackendUrl != null)
        {
            var remote = new HttpBackendClient(new Uri(options.BackendUrl), dispatcher);
            s_opened.Add(remote);
            return remote;
        }
        try
        {
            // The store opened early for this folder, when there is one (see EarlyBackend).
            var early = s_early;
            s_early = null;
            SqliteBackendStore? store;
            try { store = early?.Take(dataDir); }
            finally { early?.Dispose(); }
            var local = store != null
                ? EmbeddedBackendClient.Open(store, dataDir, dispatcher)
                : EmbeddedBackendClient.Open(dataDir, dispatcher, rivals: Rivals(options));
            s_opened.Add(local);
            return local;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new BackendUnavailableException(
                $"the saved games in {Path.Combine(dataDir, "backend.db")} cannot be opened ({e.Message}). " +
                "Is another Brassmoor running on this data folder?", e);
        }
    }

    /// <summary>The sign-in of this machine's platform account, kept in the data folder.</summary>
    internal static IPlatformSignIn CreatePlatformSignIn(IBackendClient backend, MainThreadDispatcher dispatcher, string dataDir) =>
        backend is Brassmoor.Platform.Backend.WireBackendClient wire
            ? wire.CreatePlatformSignIn(dataDir)
            : new MemoryPlatformSignIn(dispatcher, "platform-account-of-this-machine");

    /// <summary>This machine's device identifier: made at random on the first run and kept in the data folder.</summary>
    internal static string DeviceId(string dataDir)
    {
        var path = Path.Combine(dataDir, "device-id");
        try
        {
            if (File.Exists(path))
            {
                var kept = File.ReadAllText(path).Trim();
                if (Guid.TryParse(kept, out _)) return kept;
            }
            var made = Guid.NewGuid().ToString("D");
            AtomicFile.WriteAllText(path, made, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BackendUnavailableException($"the device identifier in {path} cannot be read or written ({e.Message}).", e);
        }
    }

    /// <summary>Everything the game needs from the machine, apart from the window's own parts.</summary>
    internal static GameServices Services(GameOptions options, string dataDir, GameLog log, IInput input, IAudio audio,
        IFontMetrics fonts, DisplayInfo display, bool headless) => new()
    {
        Input = input,
        Audio = audio,
        FontMetrics = fonts,
        Display = display,
        Preferences = new FilePreferences(Path.Combine(dataDir, "preferences.json"), log),
        Credentials = new FileCredentialStore(Path.Combine(dataDir, "credentials.json"), log),
        SaveArchive = new FolderSaveArchive(Path.Combine(dataDir, "damaged-saves")),
        Log = log,
        BackendFactory = dispatcher => CreateBackend(options, dataDir, dispatcher),
        PlatformSignInFactory = (backend, dispatcher) => CreatePlatformSignIn(backend, dispatcher, dataDir),
        DeviceId = DeviceId(dataDir),
        DataFolder = dataDir,
        ContentFolder = ContentLocator.Find(),
        Headless = headless,
        UrlOpener = headless ? new RecordingUrlOpener() : new DesktopUrlOpener(log),
    };

    static int RunHeadless(GameOptions options, string dataDir, GameLog log, int seed, HubOptions hubOptions, TextWriter stderr, StopSignals signals)
    {
        var input = new ScriptedInput();
        var services = Services(options, dataDir, log, input, new NullAudio(), new ApproxFontMetrics(), new DisplayInfo(), headless: true);
        var host = new GameHost(services, seed, hubOptions);
        var driver = options.DriveFile != null ? GameDriver.FromFile(host.Game, input, options.DriveFile) : null;
        host.BootWithSplash();
        return HeadlessRun.Run(host, driver, options.QuitAfter, stderr, () => signals.StopRequested, options.Realtime);
    }

    /// <summary>A short word on the terminal, the whole story in the data folder.</summary>
    internal static int ReportCrash(Exception e, string dataDir, GameLog log, TextWriter stderr)
    {
        var path = Path.Combine(dataDir, "last-crash.txt");
        var report = new System.Text.StringBuilder()
            .AppendLine($"Brassmoor stopped on an unexpected error at {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC.")
            .AppendLine()
            .AppendLine(e.ToString())
            .AppendLine()
            .AppendLine("The game's log up to then:");
        foreach (var line in log.Lines.ToArray()) report.AppendLine($"{line.Level}: {line.Text}");
        string where;
        try
        {
            AtomicFile.WriteAllText(path, report.ToString());
            where = $"The details and the game's log are in {path}";
        }
        catch (Exception writeError) when (writeError is IOException or UnauthorizedAccessException)
        {
            where = $"The details could not be written to {path} ({writeError.Message}).";
        }
        stderr.WriteLine($"Brassmoor stopped on an unexpected error: {e.GetType().Name}: {e.Message}");
        stderr.WriteLine(where);
        return 1;
    }
}
