/*
 * Turns the command-line words into one checked options object and works out the folder for the
 * player's data. Parse starts from a fresh object with its defaults, walks the words once from
 * left to right, and returns null with a message at the first mistake. Checks that involve two
 * options wait until the walk is done, so the order in which options are typed does not matter to
 * them. The properties have private setters, so callers get an object they can read but not
 * change. ResolveDataDir is called on that object and looks at the environment only when no folder
 * was given.
 */
using System.Globalization;

namespace Brassmoor.Platform;

/// <summary>The program's command line.</summary>
public sealed class GameOptions
{
    /// <summary>
    /// A plain constant without interpolation, so the limits and defaults written in it (1024x576,
    /// 1280x720, 1 to 20, 1 to 40) are separate copies of the numbers in the code. Change both
    /// together.
    /// </summary>
    public const string Usage =
        """
        Usage: Brassmoor.Desktop [options]
          --data-dir DIR          where preferences, credentials and the local back-end live
                                  (default $XDG_DATA_HOME/brassmoor, else ~/.local/share/brassmoor)
          --headless              run without a window or sound
          --realtime              with --headless: frames at the real pace (60 a second), not as fast as it can
          --seed N                the game's random seed (default: from the clock)
          --start-state STATE     developer start in STATE (no main menu, no saving)
          --drive FILE            play a script of player actions, one a line, then exit
          --screenshot FILE       save the window as a PNG (with --quit-after)
          --quit-after SECONDS    quit after SECONDS of game time
          --size WxH              window size in pixels (default 1280x720, at least 1024x576)
          --backend URL           join a shared back-end server instead of the local one
          --verbose               print the developer log
          --fps                   print the frame rate when the game ends
          --startup-times         print how long after launch the first frame, the main menu and the town came
          --simulate-fight KIND ZONE FIGHT
                                  play one fight headless (KIND: campaign, story, wilderness, pvp)
                                  and print its result as one line of JSON; in the window, watch it
          --gang FILE             the player's gang for --simulate-fight: a saved CowboyData group
          --gang-size N           the size of the default gang for --simulate-fight (1 to 20, default 5)
          --bandits N             the number of computer cowboys for --simulate-fight (1 to 40):
                                  the bandits of a wilderness fight, the rival gang of a pvp fight
          --make-icon DIR         developer tool: render a dressed cowboy into a transparent 512x512
                                  T_picture_XXXX.png in DIR (needs a display), then exit
          --export-sounds DIR     write every sound of the game into DIR as WAV files, then exit
          --appearance-gallery FILE
                                  draw every body, eye set, hair, hat, weapon and horse coat into
                                  one PNG (needs a display), then exit
          --help                  show this text
        """;

    /// <summary>The smallest window the screens are laid out for; the window does not shrink below it.</summary>
    public const int MinWidth = 1024, MinHeight = 576;

    /// <summary>
    /// For the nullable properties here, null means the option was not given. The checks at the end
    /// of Parse rely on that to tell an absent option from one with a value.
    /// </summary>
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    public bool Realtime { get; private set; }
    public int? Seed { get; private set; }
    public GameState? StartState { get; private set; }
    public string? DriveFile { get; private set; }
    public string? ScreenshotFile { get; private set; }
    /// <summary>
    /// When set, a finite number of seconds, zero included; Parse turns away the rest.
    /// </summary>
    public float? QuitAfter { get; private set; }
    /// <summary>
    /// Width and Height change only together, after both halves of --size pass their checks.
    /// </summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    /// <summary>The size came from --size: the window keeps it instead of the one kept from the last run.</summary>
    public bool SizeGiven { get; private set; }
    public string? BackendUrl { get; private set; }
    public bool Verbose { get; private set; }
    public bool ReportFps { get; private set; }

    /// <summary>--startup-times: the window prints when its first frame, the end of the splash, the main menu and the town came.</summary>
    public bool ReportStartupTimes { get; private set; }
    public bool Help { get; private set; }

    /// <summary>The folder the icon creator writes a picture into (then the program ends).</summary>
    public string? MakeIconDir { get; private set; }

    /// <summary>The picture to draw every look of the content into (then the program ends).</summary>
    public string? AppearanceGalleryFile { get; private set; }

    /// <summary>The folder to write every sound into, as WAV files (then the program ends).</summary>
    public string? ExportSoundsDir { get; private set; }

    /// <summary>The fight to simulate: its kind (campaign, story, wilderness, pvp), zone and fight.</summary>
    public (string Kind, int Zone, int Fight)? SimulateFight { get; private set; }

    /// <summary>The saved gang a simulated fight is fought with.</summary>
    public string? GangFile { get; private set; }

    /// <summary>How many cowboys the default gang of a simulated fight has (null: the usual five).</summary>
    public int? GangSize { get; private set; }

    /// <summary>How many computer cowboys a simulated fight has (null: as the fight has them).</summary>
    public int? Bandits { get; private set; }

    /// <summary>
    /// These two limits feed both the range tests in Parse and the error messages, so those two
    /// stay in step.
    /// </summary>
    public const int MaxGangSize = 20;
    public const int MaxBandits = 40;

    /// <summary>
    /// Kept in lower case because Parse lowers the typed kind before looking it up here. The same
    /// list is joined into the error message.
    /// </summary>
    static readonly string[] s_fightKinds = { "campaign", "story", "wilderness", "pvp" };

    /// <summary>Reads the arguments; on a mistake returns null and says what was wrong.</summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new GameOptions();
        // Callers can rely on the pair: a returned object comes with a null error, and a null
        // result comes with a message.
        error = null;
        // The index also moves inside Value, which steps over the words an option takes. A
        // repeated option simply overwrites the earlier one: "--seed 1 --seed 2" leaves 2.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the next word as the current option's value and moves the shared index onto
            // it, so each call consumes one more word. Returns null, consuming nothing, when the
            // words have run out or the next one starts with "--".
            string? Value()
            {
                // Only a double dash marks an option, so negative numbers get through: "--seed -5"
                // gives -5. With "--drive --fps" the result is null and the missing file is
                // reported, instead of "--fps" being taken as its name.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            // Names match exactly, case included. All the sections share one scope, so a variable
            // declared in one case needs a name no other case uses.
            switch (arg)
            {
                case "--headless": o.Headless = true; break;
                case "--realtime": o.Realtime = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--fps": o.ReportFps = true; break;
                case "--startup-times": o.ReportStartupTimes = true; break;
                // Reading goes on after this, so a later mistake still makes Parse return null.
                case "--help" or "-h": o.Help = true; break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--seed":
                    // A missing value arrives as null, which TryParse refuses like any other
                    // non-number, so one test covers both. The invariant culture keeps the reading
                    // the same on every machine.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) { error = "--seed needs a whole number"; return null; }
                    o.Seed = seed;
                    break;
                case "--start-state":
                    var s = Value();
                    // Enum.TryParse also accepts numbers, so the last test refuses digits such as
                    // "2" even where they match a defined state. Only names pass, in any letter
                    // case.
                    if (s == null || !Enum.TryParse<GameState>(s, ignoreCase: true, out var state) || !Enum.IsDefined(state) || int.TryParse(s, out _))
                    {
                        error = $"--start-state needs one of: {string.Join(", ", Enum.GetNames<GameState>())}";
                        return null;
                    }
                    o.StartState = state;
                    break;
                case "--drive":
                    o.DriveFile = Value();
                    if (o.DriveFile == null) { error = "--drive needs a script file"; return null; }
                    break;
                case "--screenshot":
                    o.ScreenshotFile = Value();
                    if (o.ScreenshotFile == null) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--quit-after":
                    // NaN needs its own test because "NaN < 0" is false. The invariant culture
                    // makes the point the decimal sign, so "1.5" is one and a half seconds
                    // everywhere.
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds < 0 || float.IsNaN(seconds) || float.IsInfinity(seconds))
                    { error = "--quit-after needs a number of seconds"; return null; }
                    o.QuitAfter = seconds;
                    break;
                case "--size":
                    // "1600x900" splits into "1600" and "900". A missing value stays null through
                    // the "?." and then fails the length-2 pattern below, as does "1600" alone.
                    var size = Value()?.Split('x', 'X');
                    if (size is not { Length: 2 } || !int.TryParse(size[0], out var w) || !int.TryParse(size[1], out var h)
                        || w < MinWidth || h < MinHeight || w > 7680 || h > 4320)
                    { error = $"--size needs WIDTHxHEIGHT, at least {MinWidth}x{MinHeight}"; return null; }
                    (o.Width, o.Height) = (w, h);
                    o.SizeGiven = true;
                    break;
                case "--backend":
                    o.BackendUrl = Value();
                    if (o.BackendUrl == null || !Uri.TryCreate(o.BackendUrl, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
                    { error = "--backend needs an http:// or https:// address"; return null; }
                    break;
                case "--simulate-fight":
                    var kind = Value();
                    if (kind == null || !s_fightKinds.Contains(kind.ToLowerInvariant()))
                    { error = $"--simulate-fight needs a kind ({string.Join(", ", s_fightKinds)}), a zone and a fight"; return null; }
                    // The two Value calls run left to right, so the first word after the kind is
                    // the zone and the second the fight. The zone has no upper limit here.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var zone) || zone < 0
                        || !int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var fight) || fight < 0 || fight > 4)
                    { error = "--simulate-fight needs a zone (0 or more) and a fight (0 to 4) after the kind"; return null; }
                    // Stored in lower case, which the --bandits check after the loop depends on:
                    // "PvP 2 3" becomes ("pvp", 2, 3).
                    o.SimulateFight = (kind.ToLowerInvariant(), zone, fight);
                    break;
                case "--gang":
                    o.GangFile = Value();
                    if (o.GangFile == null) { error = "--gang needs a saved gang file"; return null; }
                    break;
                case "--gang-size":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var gangSize) || gangSize < 1 || gangSize > MaxGangSize)
                    { error = $"--gang-size needs a whole number from 1 to {MaxGangSize}"; return null; }
                    o.GangSize = gangSize;
                    break;
                case "--bandits":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var bandits) || bandits < 1 || bandits > MaxBandits)
                    { error = $"--bandits needs a whole number from 1 to {MaxBandits}"; return null; }
                    o.Bandits = bandits;
                    break;
                case "--make-icon":
                    o.MakeIconDir = Value();
                    if (string.IsNullOrEmpty(o.MakeIconDir)) { error = "--make-icon needs a folder"; return null; }
                    break;
                case "--appearance-gallery":
                    o.AppearanceGalleryFile = Value();
                    if (string.IsNullOrEmpty(o.AppearanceGalleryFile)) { error = "--appearance-gallery needs a file name"; return null; }
                    break;
                case "--export-sounds":
                    o.ExportSoundsDir = Value();
                    if (string.IsNullOrEmpty(o.ExportSoundsDir)) { error = "--export-sounds needs a folder"; return null; }
                    break;
                // Stray words land here as well, and so does "--seed=5", since a value has to be a
                // separate word.
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }
        // A drive script is accepted in place of --quit-after, as it also brings the run to an
        // end.
        if (o.ScreenshotFile != null && o.QuitAfter == null && o.DriveFile == null) { error = "--screenshot goes with --quit-after"; return null; }
        if (o.Realtime && !o.Headless) { error = "--realtime goes with --headless (the window always runs at the real pace)"; return null; }
        if (o.ScreenshotFile != null && o.Headless) { error = "--screenshot needs the window (drop --headless)"; return null; }
        if (o.SimulateFight != null && o.DriveFile != null) { error = "--simulate-fight and --drive do not go together"; return null; }
        if (o.GangFile != null && o.SimulateFight == null) { error = "--gang goes with --simulate-fight"; return null; }
        if (o.GangSize != null && o.SimulateFight == null) { error = "--gang-size goes with --simulate-fight"; return null; }
        if (o.Bandits != null && o.SimulateFight == null) { error = "--bandits goes with --simulate-fight"; return null; }
        if (o.GangSize != null && o.GangFile != null) { error = "--gang-size and --gang do not go together (the file sets the gang)"; return null; }
        // A null SimulateFight would not match this pattern; the earlier --bandits check has
        // already caught that case. "--simulate-fight story 0 1 --bandits 3" is refused here,
        // while the same with "pvp" passes.
        if (o.Bandits != null && o.SimulateFight is { Kind: not ("wilderness" or "pvp") })
        { error = "--bandits goes with a wilderness or pvp fight (a campaign or story fight sets its own bandits)"; return null; }
        return o;
    }

    /// <summary>The data folder: the option, else $XDG_DATA_HOME/brassmoor, else ~/.local/share/brassmoor.</summary>
    public string ResolveDataDir()
    {
        // A relative folder is resolved against the current directory at the time of the call. The
        // path is only worked out here; no folder is created.
        if (!string.IsNullOrEmpty(DataDir)) return Path.GetFullPath(DataDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An empty variable counts as unset and falls through to the home folder.
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "brassmoor");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "brassmoor");
    }
}
