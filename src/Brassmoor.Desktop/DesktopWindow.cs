using Brassmoor.Fight;
using Brassmoor.Screens;
using Raylib_cs;

namespace Brassmoor.Desktop;

/// <summary>
/// The game in a window: each frame reads the mouse and keyboard (or the drive script's), runs the game,
/// then draws the world and the screens over it.
/// </summary>
internal sealed class DesktopWindow : IDisposable
{
    readonly GameOptions m_options;
    readonly DisplayInfo m_display;
    readonly RaylibFontMetrics m_fonts;
    readonly RaylibAudio m_audio;
    readonly RaylibInput m_input = new();
    WorldRenderer? m_world;
    UiRenderer? m_ui;
    FloatingTextRenderer? m_floatingTexts;
    GameHost? m_host;
    readonly WorldTarget m_worldTarget = new();
    EdgeSmoothing? m_edges;
    readonly EdgeTiles m_edgeTiles = new();
    int m_appliedFrameRate = 60;
    bool m_appliedVerticalSync;
    bool m_appliedFullscreen;
    IPreferences? m_preferences;

    DesktopWindow(GameOptions options, GameLog log)
    {
        m_options = options;
        m_display = new DisplayInfo { Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight() };
        m_fonts = new RaylibFontMetrics(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), m_display);
        m_audio = new RaylibAudio(log, Brassmoor.Presentation.SoundBank.Find);
    }

    public static int Run(GameOptions options, string dataDir, GameLog log, int seed, HubOptions hubOptions, TextWriter stdout, TextWriter stderr, StopSignals signals)
    {
        if (!OpenWindow(options, stderr)) return 1;
        using var window = new DesktopWindow(options, log);
        return window.Play(dataDir, log, seed, hubOptions, stdout, stderr, signals);
    }

    static bool OpenWindow(GameOptions options, TextWriter stderr)
    {
        const string advice = "Run it on a desktop, under a virtual display (xvfb-run -a dotnet Brassmoor.Desktop.dll ...), or without a window (--headless).";
        if (!DisplayProbe.CanOpenWindow(out var reason))
        {
            stderr.WriteLine($"Brassmoor: could not open a window: {reason}.");
            stderr.WriteLine(advice);
            return false;
        }
        NativeHeap.KeepFreedMemory();
        try
        {
            Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Error);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(options.Width, options.Height, "Brassmoor");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            stderr.WriteLine($"Brassmoor: the graphics library could not be loaded ({e.Message}).");
            stderr.WriteLine(advice);
            return false;
        }
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine("Brassmoor: could not open a window: there is no display to show it on.");
            stderr.WriteLine(advice);
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        Raylib.SetWindowMinSize(GameOptions.MinWidth, GameOptions.MinHeight);
        return true;
    }

    int Play(string dataDir, GameLog log, int seed, HubOptions hubOptions, TextWriter stdout, TextWriter stderr, StopSignals signals)
    {
        m_world = new WorldRenderer(m_fonts);
        m_floatingTexts = new FloatingTextRenderer(m_fonts);
        m_ui = new UiRenderer(m_fonts);
        m_edges = new EdgeSmoothing();
        if (LeftOut.Unknown.Length > 0)
            stderr.WriteLine($"Brassmoor: {LeftOut.Variable} does not know {string.Join(", ", LeftOut.Unknown)}; it knows {string.Join(", ", LeftOut.Names)}.");

        if (m_options.SimulateFight is { } simulate) return WatchFight(simulate, log, stdout, stderr);

        // A drive script plays the game through its own pointer; the real mouse is left out.
        var scripted = m_options.DriveFile != null ? new ScriptedInput() : null;
        var services = Program.Services(m_options, dataDir, log, (IInput?)scripted ?? m_input, m_audio, m_fonts, m_display, headless: false);
        m_preferences = services.Preferences;
        RestoreWindowPlace(services.Preferences);
        var host = m_host = new GameHost(services, seed, hubOptions);
        var game = host.Game;
        var driver = scripted != null ? GameDriver.FromFile(game, scripted, m_options.DriveFile!, Screenshot) : null;
        host.BootWithSplash();

        var meter = new FrameRateMeter();
        var startup = m_options.ReportStartupTimes ? new StartupTimes(stdout) : null;
        bool first = true;
        while (!Raylib.WindowShouldClose() && !signals.StopRequested)
        {
            if (driver != null && !driver.Tick()) break;
            if (game.QuitRequested) break;
            if (m_options.QuitAfter is { } limit && game.Clock.Time >= limit - 1e-6) break;

            m_input.BeginFrame();
            m_display.Width = Raylib.GetScreenWidth();
            m_display.Height = Raylib.GetScreenHeight();
            float frameTime = Raylib.GetFrameTime();
            if (!first) meter.Add(frameTime);
            host.Frame(first ? GameHost.FixedFrameTime : Math.Min(frameTime, 0.1f));
            first = false;
            m_audio.Update();
            DrawFrame(capture: null);
            meter.AddDrawCalls(m_world.DrawCalls);
            startup?.FrameDrawn(host);
        }

        int code = 0;
        if (m_options.ScreenshotFile is { } shot && Screenshot(shot) is { } shotError)
        {
            stderr.WriteLine("Brassmoor: " + shotError);
            code = 1;
        }
        KeepWindowPlace();
        SaveBeforeExit(host, stderr);
        if (driver != null)
        {
            foreach (var note in driver.Notes) stderr.WriteLine(note);
            if (driver.Failure != null) stderr.WriteLine("drive failed: " + driver.Failure);
            if (driver.ExitCode != 0) code = driver.ExitCode;
        }
        if (m_options.ReportFps) stdout.WriteLine(meter.Report(m_display.Width, m_display.Height));
        return code;
    }

    /// <summary>
    /// The window is closing: the game writes what is due while "Saving…" shows, the window kept alive (a
    /// closing window may be asked to close again meanwhile). A failure stays on screen for a moment.
    /// </summary>
    void SaveBeforeExit(GameHost host, TextWriter stderr)
    {
        void Frame()
        {
            m_input.BeginFrame();
            host.Frame(Math.Min(Raylib.GetFrameTime(), 0.1f));
            m_audio.Update();
            DrawFrame(capture: null);
        }
        if (host.SaveBeforeExit(Frame) is not { } problem) return;
        stderr.WriteLine("Brassmoor: your last changes could not be saved: " + problem + ".");
        UI_Loading.InstanceOrNull?.ShowSaveFailed(problem);
        var shown = System.Diagnostics.Stopwatch.StartNew();
        while (shown.Elapsed < TimeSpan.FromSeconds(2.5)) DrawFrame(capture: null);
    }

    /// <summary>
    /// Shows a simulated fight in the window: the same fight as headless, one fixed frame time per drawn
    /// frame, on a game that keeps nothing. Prints the same result line when it ends.
    /// </summary>
    int WatchFight((string Kind, int Zone, int Fight) simulate, GameLog log, TextWriter stdout, TextWriter stderr)
    {
        if (!Program.ReadGang(m_options, stderr, out var gang)) return 2;
        FightSimulator.TryParseKind(simulate.Kind, out var kind);
        int seed = m_options.Seed ?? 1;
        var services = new GameServices
        {
            Input = m_input, Audio = m_audio, FontMetrics = m_fonts, Display = m_display, Log = log,
            Preferences = new MemoryPreferences(), Credentials = new MemoryCredentialStore(), SaveArchive = new MemorySaveArchive(),
            BackendFactory = d => new InMemoryBackend(d), ContentFolder = ContentLocator.Find(),
        };
        var host = m_host = FightSimulator.NewHost(seed, services);
        var run = FightSimulation.Begin(host, kind, simulate.Zone, simulate.Fight, gang, m_options.GangSize, m_options.Bandits);
        var meter = new FrameRateMeter();
        // Measured, the fight draws as fast as it can: each frame's time is what it costs, not the cap's wait.
        if (m_options.ReportFps) Raylib.SetTargetFPS(0);
        bool first = true;
        float after = 0;
        while (!Raylib.WindowShouldClose() && !host.Game.QuitRequested)
        {
            if (m_options.QuitAfter is { } limit && host.Game.Clock.Time >= limit - 1e-6) break;
            m_input.BeginFrame();
            m_display.Width = Raylib.GetScreenWidth();
            m_display.Height = Raylib.GetScreenHeight();
            if (!first)
            {
                // The first frame pays the driver's first-time costs; the processor's time is counted from the second.
                if (meter.Frames == 0 && m_options.ReportFps) meter.StartProcessorClock(ProcessorClock.Now());
                meter.Add(Raylib.GetFrameTime());
            }
            first = false;
            if (run.Running) run.Step(GameHost.FixedFrameTime);
            else
            {
                // The result stands on screen for a moment: the winners cheer.
                host.Frame(GameHost.FixedFrameTime);
                if ((after += GameHost.FixedFrameTime) > 3f && m_options.QuitAfter == null) break;
            }
            m_audio.Update();
            DrawFrame(capture: null);
            meter.AddDrawCalls(m_world!.DrawCalls);
        }
        if (m_options.ReportFps) meter.StopProcessorClock(ProcessorClock.Now());
        int code = 0;
        if (m_options.ScreenshotFile is { } shot && Screenshot(shot) is { } shotError)
        {
            stderr.WriteLine("Brassmoor: " + shotError);
            code = 1;
        }
        // Closed or timed out in the middle of the fight, it has no winner.
        var outcome = run.Interrupt();
        stdout.WriteLine(FightSimulator.ToJson(outcome, kind, simulate.Zone, simulate.Fight, seed));
        if (m_options.ReportFps) stdout.WriteLine(meter.Report(m_display.Width, m_display.Height));
        return code;
    }

    /// <summary>Draws the current state of the game; with <paramref name="capture"/>, also saves it as a PNG there.</summary>
    string? DrawFrame(string? capture)
    {
        var game = m_host!.Game;
        var (quality, scale) = ApplyOptions();
        m_ui!.Prepare(game);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(WorldRenderer.SkyColour);
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        m_world!.Shadows = quality.Shadows;
        m_world.SmallDetailDistance = quality.SmallDetailDistance;
        bool smooth = quality.AntiAliasing && !LeftOut.Edges;
        if (HiddenBySplash() || LeftOut.Everything)
        {
            // Nothing of the world shows through the splash.
        }
        else if (scale >= 1f)
        {
            if (!LeftOut.Sky) WorldRenderer.DrawSky(width, height);
            m_world.Edges = smooth ? m_edgeTiles : null;
            m_world.Draw(game);
            m_world.Edges = null;
            // At the highest quality the world's edges are smoothed where it has any, on the window itself.
            if (smooth) m_worldTarget.SmoothOnWindow(width, height, m_edges!, m_edgeTiles);
        }
        else
        {
            // Off the window: smaller at a render scale below 1, and at the highest quality laid on with its edges smoothed.
            var (worldWidth, worldHeight) = WorldTarget.SizeFor(width, height, scale);
            m_worldTarget.Begin(worldWidth, worldHeight);
            Raylib.ClearBackground(WorldRenderer.SkyColour);
            if (!LeftOut.Sky) WorldRenderer.DrawSky(worldWidth, worldHeight);
            m_world.Edges = smooth ? m_edgeTiles : null;
            m_world.Draw(game);
            m_world.Edges = null;
            m_worldTarget.EndOnto(width, height, smooth ? m_edges : null, smooth ? m_edgeTiles : null);
        }
        if (!LeftOut.Screens && !LeftOut.Everything)
        {
            m_floatingTexts?.Draw(game);
            m_ui.Draw(game, Raylib.GetTime());
        }
        string? error = null;
        if (capture != null) error = SaveScreen(capture);
        Raylib.EndDrawing();
        return error;
    }

    /// <summary>
    /// Whether the splash screen covers the whole window, so that the world need not be drawn. The world is
    /// drawn behind it once while it fades (the town is built by then), so that the first-time costs of
    /// drawing it (the graphics driver readying its shaders, the world's meshes) are paid where nothing moves.
    /// </summary>
    bool HiddenBySplash()
    {
        if (m_host!.Splash is not { Finished: false } splash) return false;
        if (m_worldReadied || splash.FadeImage.Color.A == 0) return true;
        m_worldReadied = true;
        return false;
    }

    bool m_worldReadied;

    /// <summary>
    /// The options' frame rate and vertical sync, set on the window when they change, and their quality level
    /// and render scale for this frame. Before the hub is built (the splash screen) and in a watched fight
    /// there are no options: the window draws at its best and full size.
    /// </summary>
    (QualityLevel Quality, float Scale) ApplyOptions()
    {
        if (Manager_Options.InstanceOrNull is not { } options) return (QualityLevel.High, 1f);
        if (options.TargetFrameRate != m_appliedFrameRate)
        {
            m_appliedFrameRate = options.TargetFrameRate;
            Raylib.SetTargetFPS(m_appliedFrameRate);
        }
        if (options.VerticalSync != m_appliedVerticalSync)
        {
            m_appliedVerticalSync = options.VerticalSync;
            if (m_appliedVerticalSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (options.Fullscreen != m_appliedFullscreen)
        {
            // The windowed size and place are kept first, to come back to.
            if (!m_appliedFullscreen) KeepWindowPlace();
            m_appliedFullscreen = options.Fullscreen;
            Raylib.ToggleBorderlessWindowed();
        }
        return (QualityLevel.Of(options.GraphicQuality), options.RenderScale);
    }

    /// <summary>The window's size and place as the last run left them, unless --size asks for another; within the monitor.</summary>
    void RestoreWindowPlace(IPreferences prefs)
    {
        if (m_options.SizeGiven || !prefs.HasKey(Manager_Options.m_windowWidthSaveString())) return;
        int monitor = Raylib.GetCurrentMonitor();
        int maxWidth = Math.Max(GameOptions.MinWidth, Raylib.GetMonitorWidth(monitor));
        int maxHeight = Math.Max(GameOptions.MinHeight, Raylib.GetMonitorHeight(monitor));
        int width = Math.Clamp(prefs.GetInt(Manager_Options.m_windowWidthSaveString()), GameOptions.MinWidth, maxWidth);
        int height = Math.Clamp(prefs.GetInt(Manager_Options.m_windowHeightSaveString()), GameOptions.MinHeight, maxHeight);
        Raylib.SetWindowSize(width, height);
        if (!prefs.HasKey(Manager_Options.m_windowXSaveString())) return;
        int x = Math.Clamp(prefs.GetInt(Manager_Options.m_windowXSaveString()), 0, Math.Max(0, maxWidth - width));
        int y = Math.Clamp(prefs.GetInt(Manager_Options.m_windowYSaveString()), 0, Math.Max(0, maxHeight - height));
        Raylib.SetWindowPosition(x, y);
    }

    /// <summary>Keeps the windowed size and place for the next run (a full-screen window keeps the ones from before).</summary>
    void KeepWindowPlace()
    {
        if (m_preferences is not { } prefs || m_appliedFullscreen || m_options.SizeGiven) return;
        var at = Raylib.GetWindowPosition();
        prefs.SetInt(Manager_Options.m_windowWidthSaveString(), Raylib.GetScreenWidth());
        prefs.SetInt(Manager_Options.m_windowHeightSaveString(), Raylib.GetScreenHeight());
        prefs.SetInt(Manager_Options.m_windowXSaveString(), (int)at.X);
        prefs.SetInt(Manager_Options.m_windowYSaveString(), (int)at.Y);
    }

    /// <summary>Saves the game as it stands now (drawn afresh, so the picture is exactly this frame).</summary>
    string? Screenshot(string path) => DrawFrame(capture: path);

    static string? SaveScreen(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot save the screenshot {path}: {e.Message}";
        }
        // Everything drawn so far must reach the screen before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // The picture is written beside its place under a .png name (the format follows the name),
        // then moved onto the exact path asked for.
        var temp = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Environment.ProcessId}.png");
        try
        {
            if (!Raylib.ExportImage(image, temp)) return $"cannot save the screenshot {path}";
            File.Move(temp, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot save the screenshot {path}: {e.Message}";
        }
        finally
        {
            Raylib.UnloadImage(image);
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    public void Dispose()
    {
        m_ui?.Dispose();
        m_worldTarget.Dispose();
        m_edges?.Dispose();
        m_world?.Dispose();
        m_fonts.Dispose();
        m_audio.Dispose();
        Raylib.CloseWindow();
    }
}
