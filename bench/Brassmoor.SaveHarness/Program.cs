using System.Diagnostics;
using System.Globalization;
using Brassmoor.Backend;
using Brassmoor.Content;
using Brassmoor.Platform;
using Brassmoor.Save;

// Kills and quits the real game around a hire, then reads what its embedded back-end kept.
//
//   dotnet run -c Release --project bench/Brassmoor.SaveHarness -- [--kills 40] [--quits 40] [--parallel 6]
//
// Every run is a fresh data folder and a new player who registers, walks into the saloon and hires the
// first cowboy his 100 gold pays for: the gold (InventoryData) and the cowboy (CowboyData) change in the
// same moment. The game runs headless at the real pace (--realtime), so its second of quiet before a
// write is a real second.
//   kill  the process is killed (SIGKILL) at a random moment from the confirming click to two seconds
//         after it (the hire's write goes out one second after it). Torn: the gold paid without the cowboy, or the cowboy without the gold.
//         A kill may lose the hire, but only whole.
//   quit  the game is ended normally right after the hire (0 to 0.4 s): by the script's quit step, by
//         SIGTERM, or (when xvfb-run is there) by quitting the window. Lost: the hire is not kept.
// The figures: torn (goal 0), lost after a normal quit (goal 0), and how the kills fell.

var options = Options.Parse(args);
if (options == null) return 2;
string dll = Path.Combine(AppContext.BaseDirectory, "Brassmoor.Desktop.dll");
string root = Directory.CreateTempSubdirectory("brassmoor-save-harness-").FullName;
string? xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);
Console.WriteLine($"Save harness: {options.Kills} kills, {options.Quits} normal quits, {options.Parallel} at a time, data in {root}");

var runs = new List<Run>();
var random = new Random(options.Seed);
for (int i = 0; i < options.Kills; i++) runs.Add(new Run(i, "kill", random.NextDouble() * 2.0));
string[] quitKinds = xvfb != null ? ["drive-quit", "sigterm", "window-quit"] : ["drive-quit", "sigterm"];
for (int i = 0; i < options.Quits; i++) runs.Add(new Run(options.Kills + i, quitKinds[i % quitKinds.Length], random.NextDouble() * 0.4));

try
{
    await Parallel.ForEachAsync(runs, new ParallelOptions { MaxDegreeOfParallelism = options.Parallel }, async (run, _) =>
    {
        await run.Play(dll, root, xvfb);
        Console.WriteLine(run.Line());
    });

    var kills = runs.Where(r => r.Kind == "kill").ToList();
    var quits = runs.Where(r => r.Kind != "kill").ToList();
    int torn = runs.Count(r => r.Outcome == Outcome.Torn);
    int broken = runs.Count(r => r.Outcome == Outcome.Broken);
    int lost = quits.Count(r => r.Outcome != Outcome.Kept);
    Console.WriteLine();
    Console.WriteLine($"kills: {kills.Count(r => r.Outcome == Outcome.Kept)} kept the hire, {kills.Count(r => r.Outcome == Outcome.Lost)} lost it whole, {kills.Count(r => r.Outcome == Outcome.Torn)} torn");
    foreach (var kind in quitKinds)
        Console.WriteLine($"{kind}: {quits.Count(r => r.Kind == kind && r.Outcome == Outcome.Kept)} of {quits.Count(r => r.Kind == kind)} kept the hire");
    Console.WriteLine($"torn {torn} (goal 0), lost after a normal quit {lost} (goal 0), runs that went wrong {broken}");
    bool ok = torn == 0 && lost == 0 && broken == 0;
    Console.WriteLine(ok ? "RESULT: goals met" : "RESULT: a goal was missed");
    return ok ? 0 : 1;
}
finally
{
    if (!options.Keep) try { Directory.Delete(root, recursive: true); } catch (IOException) { }
}

enum Outcome { Kept, Lost, Torn, Broken }

sealed class Run(int index, string kind, double delay)
{
    // Register, go to the saloon, hire; "say" lines tell the harness where the script is.
    const string Script = """
        wait-shown Canvas_PrivacyPolicy
        click ButtonAgree
        wait-shown Window_Login
        click TabRegister
        type Input_RegisterUsername wes
        type Input_RegisterEmail wes@brassmoor.test
        type Input_RegisterPassword sixguns
        click ButtonClick_Register
        wait-state Town
        wait 1.5
        click ButtonClick_Saloon
        wait-shown CanvasSaloon
        click ButtonHire
        say confirming
        click ButtonConfirm
        say hired
        """;

    public int Index => index;
    public string Kind => kind;
    public Outcome Outcome { get; private set; } = Outcome.Broken;
    string m_note = "";

    public async Task Play(string dll, string root, string? xvfb)
    {
        // Virtual displays started together can collide at start-up; a window run that never got going is tried once more.
        await PlayOnce(dll, root, xvfb, attempt: 0);
        if (Outcome == Outcome.Broken && kind == "window-quit" && m_note.StartsWith("the script never", StringComparison.Ordinal))
            await PlayOnce(dll, root, xvfb, attempt: 1);
    }

    async Task PlayOnce(string dll, string root, string? xvfb, int attempt)
    {
        string folder = Path.Combine(root, $"run-{index:000}-{attempt}");
        Directory.CreateDirectory(folder);
        string data = Path.Combine(folder, "data");
        string script = Path.Combine(folder, "hire.drive");
        string tail = kind switch
        {
            "drive-quit" or "window-quit" => $"wait {delay.ToString("0.000", CultureInfo.InvariantCulture)}\nquit\n",
            _ => "wait 600\n",
        };
        await File.WriteAllTextAsync(script, Script + "\n" + tail);

        var info = kind == "window-quit"
            ? new ProcessStartInfo(xvfb!) { ArgumentList = { "-n", (300 + index * 7 + attempt * 3000).ToString(CultureInfo.InvariantCulture), "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll } }
            : new ProcessStartInfo("dotnet") { ArgumentList = { dll, "--headless", "--realtime" } };
        foreach (var a in new[] { "--verbose", "--seed", (index + 1).ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--drive", script })
            info.ArgumentList.Add(a);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        m_note = "";
        using var game = Process.Start(info)!;
        var errors = game.StandardError.ReadToEndAsync();
        var watch = Stopwatch.StartNew();
        string mark = kind == "kill" ? "drive: confirming" : "drive: hired";
        string? line;
        bool marked = false;
        while ((line = await game.StandardOutput.ReadLineAsync()) != null)
            if (line.Contains(mark)) { marked = true; break; }
        _ = game.StandardOutput.ReadToEndAsync();
        if (!marked)
        {
            await game.WaitForExitAsync();
            m_note = "the script never got to the hire: " + (await errors).Trim().Split('\n').LastOrDefault();
            return;
        }
        if (kind == "kill")
        {
            await Task.Delay(TimeSpan.FromSeconds(delay));
            game.Kill(entireProcessTree: true);
        }
        else if (kind == "sigterm")
        {
            await Task.Delay(TimeSpan.FromSeconds(delay));
            using var term = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)]);
            await term.WaitForExitAsync();
        }
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try { await game.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException) { game.Kill(entireProcessTree: true); m_note = "did not end within 30 s"; return; }
        string said = await errors;
        if (kind != "kill" && said.Contains("could not be saved")) m_note = said.Trim().Split('\n').First(l => l.Contains("could not be saved"));

        (bool paid, bool hired) = await Stored(data);
        Outcome = paid == hired ? (hired ? Outcome.Kept : Outcome.Lost) : Outcome.Torn;
        if (Outcome == Outcome.Torn) m_note += paid ? " paid without the cowboy" : " the cowboy without the gold";
    }

    /// <summary>What the back-end kept: whether the gold was paid and whether the cowboy is in the gang.</summary>
    static async Task<(bool Paid, bool Hired)> Stored(string data)
    {
        await using var store = SqliteBackendStore.Open(Path.Combine(data, EmbeddedBackendClient.DatabaseFileName));
        var account = await store.FindAccountAsync(AccountKey.Username, "wes") ?? throw new InvalidOperationException("no account");
        var groups = await store.ReadDataAsync(account.Id, null);
        Manager_Saving.TryParse(groups.GetValueOrDefault("InventoryData", "{}"), out var inventory);
        Manager_Saving.TryParse(groups.GetValueOrDefault("CowboyData", "{}"), out var cowboys);
        // A new player's 100 gold; the hire spends all of it.
        string gold = ContentLoader.Load(ContentLocator.Find()).GoldReference!.ID;
        bool hadGold = inventory.Get(gold) == "100";
        bool hired = cowboys.SaveContent.Any(e => e.ID.StartsWith("Cowboy_", StringComparison.Ordinal));
        return (!hadGold && groups.ContainsKey("InventoryData"), hired);
    }

    public string Line() => $"run {index,3} {kind,-11} at +{delay:0.00} s: {Outcome}{(m_note.Length > 0 ? " (" + m_note.Trim() + ")" : "")}";
}

sealed record Options(int Kills, int Quits, int Parallel, int Seed, bool Keep)
{
    public static Options? Parse(string[] args)
    {
        var o = new Options(40, 40, Math.Max(1, Environment.ProcessorCount / 2), 1225, false);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--keep") { o = o with { Keep = true }; continue; }
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return Fail(args[i]);
            o = args[i++] switch
            {
                "--kills" => o with { Kills = n },
                "--quits" => o with { Quits = n },
                "--parallel" => o with { Parallel = Math.Max(1, n) },
                "--seed" => o with { Seed = n },
                _ => null,
            };
            if (o == null) return Fail(args[i - 1]);
        }
        return o;
    }

    static Options? Fail(string flag)
    {
        Console.Error.WriteLine($"Brassmoor.SaveHarness: bad option '{flag}' (--kills N, --quits N, --parallel N, --seed N, --keep)");
        return null;
    }
}
