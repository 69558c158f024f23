using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Brassmoor.Platform.Backend;

// Flood test of the back-end server's brakes, on loopback only (Linux: all of 127.0.0.0/8 is loopback, so each
// client binds its own 127.x.y.z and the server sees as many addresses).
//
//   dotnet run -c Release --project bench/Brassmoor.FloodTest -- [--clients 700] [--seconds 60] [--mode both|flood|one-account]
//                                                             [--server-dll PATH] [--refusal-delay-ms N]
//
// flood        a fresh server process (its SQLite store, the real 600,000-round password hashes, its default
//              brakes); --clients guessers, each from an address of its own, send wrong passwords without pause
//              (a third at the real player's account, the rest at twenty others), while the real player logs in
//              with his right password from his usual address, a quarter second after each answer. Prints his login latency
//              (p50/p99/max) and the flood's answer mix. Goal: p99 under 0.5 s.
// one-account  a fresh server; 300 wrong passwords for one account from one address, all sent at once. Prints
//              how long until every one was answered, the answer mix and the hashes it cost.
// --server-dll runs against another build of the server (an older one, to compare).
// --refusal-delay-ms is passed to the server (how long it holds a "too many tries" or "busy" answer).

var options = Options.Parse(args);
if (options == null) return 2;
string folder = Directory.CreateTempSubdirectory("brassmoor-flood-").FullName;
Console.WriteLine($"Flood test: server {options.ServerDll}, data in {folder}, {Environment.ProcessorCount} cores");
bool ok = true;
try
{
    if (options.Mode is "both" or "one-account") await Flood.OneAccount(options, folder);
    if (options.Mode is "both" or "flood") ok = await Flood.Many(options, folder);
}
finally
{
    try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
}
return ok ? 0 : 1;

sealed record Options(int Clients, int Seconds, string Mode, string ServerDll, int? RefusalDelayMs = null)
{
    public static Options? Parse(string[] args)
    {
        var o = new Options(700, 60, "both", Path.Combine(AppContext.BaseDirectory, "Brassmoor.Server.dll"));
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            int n = 0;
            bool whole = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out n);
            bool number = whole && n > 0;
            o = args[i] switch
            {
                "--clients" when number => o with { Clients = Math.Min(n, 60_000) },
                "--seconds" when number => o with { Seconds = Math.Min(n, 600) },
                "--mode" when value is "both" or "flood" or "one-account" => o with { Mode = value },
                "--server-dll" when File.Exists(value) => o with { ServerDll = Path.GetFullPath(value) },
                "--refusal-delay-ms" when whole => o with { RefusalDelayMs = n },
                _ => null,
            };
            if (o == null) return Fail(args[i]);
        }
        if (args.Length % 2 != 0) return Fail(args[^1]);
        return o;
    }

    static Options? Fail(string flag)
    {
        Console.Error.WriteLine($"unknown or bad option {flag}; usage: Brassmoor.FloodTest [--clients N] [--seconds N] [--mode both|flood|one-account] [--server-dll PATH] [--refusal-delay-ms N]");
        return null;
    }
}

static class Flood
{
    const string Title = "B7A55";
    const string PlayerName = "Marshal", PlayerPassword = "tin-star-1878";

    /// <summary>300 wrong passwords for one account from one address, all at once.</summary>
    public static async Task OneAccount(Options options, string folder)
    {
        await using var server = await ServerProcess.Start(options, Path.Combine(folder, "one.db"));
        using var setup = Client(IPAddress.Parse("127.0.3.1"), server.Url, connections: 1);
        Expect(200, await Post(setup, BackendOps.Register, Register("victim")));
        using var guesser = Client(IPAddress.Parse("127.0.3.2"), server.Url, connections: 300);
        double cpuBefore = server.CpuSeconds;
        var clock = Stopwatch.StartNew();
        var answers = await Task.WhenAll(Enumerable.Range(0, 300).Select(i => Post(guesser, BackendOps.LoginWithUsername, Login("victim", "guess" + i))));
        double seconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine();
        Console.WriteLine($"one account, one address: 300 wrong passwords sent at once, all answered in {seconds:0.00} s; "
            + $"answers {Mix(answers.Select(a => a.Status))}; server cpu {server.CpuSeconds - cpuBefore:0.0} s");
    }

    /// <summary>The flood from many addresses and the real player beside it.</summary>
    public static async Task<bool> Many(Options options, string folder)
    {
        await using var server = await ServerProcess.Start(options, Path.Combine(folder, "flood.db"));
        var home = IPAddress.Parse("127.0.1.2");
        using var player = Client(home, server.Url, connections: 1);
        // Accounts are made from addresses of their own (an address makes only a few an hour).
        Expect(200, await Post(Client(IPAddress.Parse("127.0.1.1"), server.Url, 1), BackendOps.Register, Register(PlayerName, PlayerPassword)));
        string[] others = Enumerable.Range(0, 20).Select(i => $"Gang{i}").ToArray();
        for (int i = 0; i < others.Length; i++)
            Expect(200, await Post(Client(IPAddress.Parse($"127.0.2.{i + 1}"), server.Url, 1), BackendOps.Register, Register(others[i])));
        // The player has logged in from home before: his usual address.
        Expect(200, await Post(player, BackendOps.LoginWithUsername, Login(PlayerName, PlayerPassword)));

        using var stop = new CancellationTokenSource();
        var statuses = new ConcurrentDictionary<int, long>();
        long errors = 0;
        var guessers = Enumerable.Range(0, options.Clients).Select(i => Task.Run(async () =>
        {
            using var http = Client(IPAddress.Parse($"127.10.{i / 250}.{i % 250 + 1}"), server.Url, connections: 1);
            var random = new Random(i);
            while (!stop.IsCancellationRequested)
            {
                string target = random.Next(3) == 0 ? PlayerName : others[random.Next(others.Length)];
                try
                {
                    var answer = await Post(http, BackendOps.LoginWithUsername, Login(target, $"guess-{random.Next()}"), stop.Token);
                    statuses.AddOrUpdate(answer.Status, 1, (_, n) => n + 1);
                }
                catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // Refused connections and answers that never came (the client's timeout).
                    Interlocked.Increment(ref errors);
                    await Task.Delay(100);
                }
            }
        })).ToArray();

        await Task.Delay(TimeSpan.FromSeconds(2));
        double cpuBefore = server.CpuSeconds;
        long floodBefore = statuses.Values.Sum();
        var latencies = new List<double>();
        var refused = new List<int>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(options.Seconds))
        {
            long started = Stopwatch.GetTimestamp();
            var answer = await Post(player, BackendOps.LoginWithUsername, Login(PlayerName, PlayerPassword));
            latencies.Add(Stopwatch.GetElapsedTime(started).TotalSeconds);
            if (answer.Status != 200) refused.Add(answer.Status);
            await Task.Delay(250);
        }
        double seconds = clock.Elapsed.TotalSeconds;
        long floodDuring = statuses.Values.Sum() - floodBefore;
        double cpu = server.CpuSeconds - cpuBefore;
        stop.Cancel();
        await Task.WhenAll(guessers);

        var sorted = latencies.Order().ToArray();
        double p50 = Percentile(sorted, 0.50), p90 = Percentile(sorted, 0.90), p99 = Percentile(sorted, 0.99), max = sorted[^1];
        Console.WriteLine();
        Console.WriteLine($"flood: {options.Clients} guessers from {options.Clients} addresses, {floodDuring / seconds:0} answers/s while measured; "
            + $"answers {Mix(statuses)}; connection errors and timeouts {errors}");
        Console.WriteLine($"real player: {latencies.Count} logins in {seconds:0} s, p50 {p50 * 1000:0} ms, p90 {p90 * 1000:0} ms, p99 {p99 * 1000:0} ms, max {max * 1000:0} ms, "
            + $"refused {refused.Count}{(refused.Count > 0 ? " (" + string.Join(", ", refused.Distinct()) + ")" : "")}; server cpu {cpu / seconds:0.0} cores");
        bool met = p99 < 0.5 && refused.Count == 0;
        Console.WriteLine(met ? "RESULT: goal met (p99 under 0.5 s, no login refused)" : "RESULT: goal missed");
        return met;
    }

    static string Mix(IEnumerable<int> statuses) => Mix(statuses.GroupBy(s => s).ToDictionary(g => g.Key, g => (long)g.Count()));

    static string Mix(IReadOnlyDictionary<int, long> counts)
    {
        long total = counts.Values.Sum();
        return string.Join(", ", counts.OrderBy(kv => kv.Key).Select(kv => $"{kv.Key} {Name(kv.Key)} {kv.Value} ({100.0 * kv.Value / Math.Max(1, total):0.0}%)"));
    }

    static string Name(int status) => status switch
    {
        200 => "ok",
        401 => "wrong password",
        404 => "no account",
        429 => "too many tries",
        503 => "busy",
        _ => "other",
    };

    static object Register(string name, string password = "sixgun-99") => new { titleId = Title, email = name.ToLowerInvariant() + "@example.com", username = name, password };

    static object Login(string name, string password) => new { titleId = Title, username = name, password };

    static void Expect(int status, (int Status, string Body) answer)
    {
        if (answer.Status != status) throw new InvalidOperationException($"expected {status}, got {answer.Status}: {answer.Body}");
    }

    static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    /// <summary>An HTTP client whose connections leave from <paramref name="source"/>.</summary>
    static HttpClient Client(IPAddress source, Uri server, int connections)
    {
        var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = connections,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new IPEndPoint(source, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancel);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(60) };
    }

    static async Task<(int Status, string Body)> Post(HttpClient http, string operation, object body, CancellationToken cancel = default)
    {
        using var content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(body));
        content.Headers.ContentType = new("application/json");
        using var response = await http.PostAsync("api/" + operation, content, cancel);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync(cancel));
    }
}

/// <summary>The server as a child process on a free loopback port, stopped when disposed.</summary>
sealed class ServerProcess : IAsyncDisposable
{
    readonly Process m_process;

    ServerProcess(Process process, Uri url)
    {
        m_process = process;
        Url = url;
    }

    public Uri Url { get; }

    public double CpuSeconds
    {
        get
        {
            m_process.Refresh();
            return m_process.TotalProcessorTime.TotalSeconds;
        }
    }

    public static async Task<ServerProcess> Start(Options options, string db)
    {
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0)) { probe.Start(); port = ((IPEndPoint)probe.LocalEndpoint).Port; }
        var url = new Uri($"http://127.0.0.1:{port}/");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { options.ServerDll, "--urls", url.ToString(), "--db", "sqlite:" + db }) start.ArgumentList.Add(a);
        if (options.RefusalDelayMs is { } delay)
        {
            start.ArgumentList.Add("--refusal-delay-ms");
            start.ArgumentList.Add(delay.ToString(CultureInfo.InvariantCulture));
        }
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrEmpty(e.Data)) Console.Error.WriteLine("server: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var http = new HttpClient { BaseAddress = url, Timeout = TimeSpan.FromSeconds(2) };
        for (int i = 0; i < 300; i++)
        {
            if (process.HasExited) throw new InvalidOperationException("the server stopped at start-up");
            try { if ((await http.GetAsync("health")).IsSuccessStatusCode) return new ServerProcess(process, url); }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(100);
        }
        process.Kill();
        throw new TimeoutException("the server did not come up");
    }

    public async ValueTask DisposeAsync()
    {
        if (!m_process.HasExited) m_process.Kill();
        await m_process.WaitForExitAsync();
        m_process.Dispose();
    }
}
