using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Brassmoor.Backend;
using Brassmoor.Platform.Backend;

// Load test of the back-end server on loopback only, with its SQLite store or a PostgreSQL database.
//
//   dotnet run -c Release --project bench/Brassmoor.LoadTest -- [--players 300] [--seconds 8] [--group-bytes 2048] [--pace-ms 250]
//       [--store sqlite|postgres|postgres:CONNECTION] [--server-option NAME=VALUE]...
//
// --store postgres takes the connection from $BRASSMOOR_TEST_PG (what .ci/postgres.sh exports); each run gets a
// schema of its own, dropped afterwards. --server-option passes an option on to every server (e.g. pool-size=40).
//
// Three runs against fresh server processes on the same disk or database. Each simulated player holds one connection,
// logs in by device and writes its five save groups one after another on it, round after round:
//   one-per-commit   as fast as answers come, server committing every write alone (the baseline);
//   group-commit     as fast as answers come, server committing what arrives together;
//   paced            group commit, each player starting a round every --pace-ms (the game writes a
//                    player's groups at most once a second; 250 ms is four times that).
// Before the clock starts, every player writes his groups once (untimed). At the end of each run every player's
// groups are read back and compared with his last answered writes.

var options = Options.Parse(args);
if (options == null) return 2;
string serverDll = Path.Combine(AppContext.BaseDirectory, "Brassmoor.Server.dll");
string folder = Directory.CreateTempSubdirectory("brassmoor-load-").FullName;
Console.WriteLine($"Load test: {options.Players} players, {options.Seconds} s per run, groups of {options.GroupBytes} bytes, "
    + (options.Postgres == null ? $"SQLite in {folder}" : "PostgreSQL " + Describe(options.Postgres))
    + string.Concat(options.ServerOptions.Select(o => " " + o)));
try
{
    var baseline = await Run.Once(serverDll, folder, "one-per-commit", maxBatch: 1, options);
    var batched = await Run.Once(serverDll, folder, "group-commit", maxBatch: SqlBackendStore.DefaultMaxBatch, options);
    var paced = await Run.Once(serverDll, folder, "paced", maxBatch: SqlBackendStore.DefaultMaxBatch, options, pace: TimeSpan.FromMilliseconds(options.PaceMs));
    double ratio = batched.WritesPerSecond / Math.Max(1, baseline.WritesPerSecond);
    Console.WriteLine();
    Console.WriteLine($"durable writes/s: group commit {batched.WritesPerSecond:0} vs one per commit {baseline.WritesPerSecond:0} = {ratio:0.0}x (goal >= 4x)");
    Console.WriteLine($"p99 at {options.Players} connections: {batched.P99Ms:0.00} ms saturated, {paced.P99Ms:0.00} ms paced at one round per {options.PaceMs} ms (goal < 20 ms)");
    bool ok = baseline.Verified && batched.Verified && paced.Verified && ratio >= 4 && paced.P99Ms < 20;
    Console.WriteLine((ok ? "RESULT: goals met" : "RESULT: a goal was missed")
        + $" (latency judged on the paced run; saturated p99 {(batched.P99Ms < 20 ? "also under" : "over")} 20 ms)");
    return ok ? 0 : 1;
}
finally
{
    try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
}

static string Describe(string connection)
{
    var b = new Npgsql.NpgsqlConnectionStringBuilder(connection);
    return $"{b.Host}:{b.Port}/{b.Database}";
}

/// <summary>The harness's options; <see cref="Postgres"/> is the connection string when the runs use PostgreSQL.</summary>
sealed record Options(int Players, int Seconds, int GroupBytes, int PaceMs, string? Postgres, IReadOnlyList<string> ServerOptions)
{
    public static Options? Parse(string[] args)
    {
        var o = new Options(300, 8, 2048, 250, null, []);
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--store")
            {
                string store = args[i + 1];
                string? pg = store switch
                {
                    "sqlite" => null,
                    "postgres" => Environment.GetEnvironmentVariable("BRASSMOOR_TEST_PG") ?? "",
                    _ when store.StartsWith("postgres:", StringComparison.Ordinal) => store["postgres:".Length..],
                    _ => "",
                };
                if (pg == "" && store == "postgres")
                {
                    Console.Error.WriteLine("--store postgres takes its connection from BRASSMOOR_TEST_PG, which is not set: eval \"$(bash .ci/postgres.sh)\"");
                    return null;
                }
                if (pg == "") return Fail(args[i]);
                o = o with { Postgres = pg };
                continue;
            }
            if (args[i] == "--server-option")
            {
                int eq = args[i + 1].IndexOf('=');
                if (eq < 1) return Fail(args[i]);
                o = o with { ServerOptions = [.. o.ServerOptions, "--" + args[i + 1][..eq], args[i + 1][(eq + 1)..]] };
                continue;
            }
            if (!int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1) return Fail(args[i]);
            o = args[i] switch
            {
                "--players" => o with { Players = n },
                "--seconds" => o with { Seconds = Math.Min(n, 120) },
                "--group-bytes" => o with { GroupBytes = n },
                "--pace-ms" => o with { PaceMs = n },
                _ => null,
            };
            if (o == null) return Fail(args[i]);
        }
        if (args.Length % 2 != 0) return Fail(args[^1]);
        return o;
    }

    static Options? Fail(string flag)
    {
        Console.Error.WriteLine($"unknown or bad option {flag}; usage: Brassmoor.LoadTest [--players N] [--seconds N] [--group-bytes N] [--pace-ms N] "
            + "[--store sqlite|postgres|postgres:CONNECTION] [--server-option NAME=VALUE]...");
        return null;
    }
}

sealed record Result(double WritesPerSecond, double P50Ms, double P99Ms, bool Verified);

static class Run
{
    static readonly (string Function, string Property, string Key)[] s_groups =
    [
        ("updateReadOnlyInventoryData", "inventoryData", "InventoryData"),
        ("updateReadOnlySignalData", "signalData", "SignalData"),
        ("updateReadOnlyPlayerData", "playerData", "PlayerData"),
        ("updateReadOnlyMiscData", "miscData", "MiscData"),
        ("updateReadOnlyCowboyData", "cowboyData", "CowboyData"),
    ];

    public static async Task<Result> Once(string serverDll, string folder, string name, int maxBatch, Options options, TimeSpan? pace = null)
    {
        string? schema = options.Postgres == null ? null : $"load_{name.Replace('-', '_')}_{Guid.NewGuid():N}"[..40];
        string db = schema == null ? "sqlite:" + Path.Combine(folder, name + ".db")
            : "postgres:" + new Npgsql.NpgsqlConnectionStringBuilder(options.Postgres) { SearchPath = schema }.ConnectionString;
        int port = FreePort();
        var url = new Uri($"http://127.0.0.1:{port}/");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // All the simulated players come from this one address: the limits on account making and logins per
        // address, meant for the open internet, are lifted for them.
        foreach (var a in new[] { serverDll, "--urls", url.ToString(), "--db", db, "--max-batch", maxBatch.ToString(CultureInfo.InvariantCulture),
                     "--accounts-per-hour", "1000000", "--login-rate", "0" }.Concat(options.ServerOptions))
            start.ArgumentList.Add(a);
        // The server's output is read as it comes (a pipe nobody reads would stop the server once full); its log
        // lines are shown after the run.
        var log = new List<string>();
        using var server = new Process { StartInfo = start };
        server.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.Add(e.Data); };
        server.OutputDataReceived += (_, e) => { if (e.Data != null && !e.Data.Contains("listening on", StringComparison.Ordinal)) lock (log) log.Add(e.Data); };
        server.Start();
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        try
        {
            var handler = new SocketsHttpHandler { MaxConnectionsPerServer = options.Players, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
            using var http = new HttpClient(handler) { BaseAddress = url, Timeout = TimeSpan.FromSeconds(30) };
            await WaitForHealth(http, server, log);

            var players = new Player[options.Players];
            await Parallel.ForEachAsync(Enumerable.Range(0, options.Players), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, _) =>
            {
                var reply = await Post(http, BackendOps.LoginWithDevice, null,
                    JsonSerializer.SerializeToUtf8Bytes(new DeviceLoginRequest("B7A55", $"load-{name}-{i}", true), BackendJson.Wire.DeviceLoginRequest));
                var login = JsonSerializer.Deserialize(reply, BackendJson.Wire.LoginReply)!;
                players[i] = new Player(login.PlayerId, login.SessionTicket);
            });

            string filler = new string('x', Math.Max(0, options.GroupBytes - 80));
            string Text(int round) =>
                $"{{\"SaveContent\":[{{\"ID\":\"Round\",\"SaveValue\":\"{round}\"}},{{\"ID\":\"Fill\",\"SaveValue\":\"{filler}\"}}],\"CatalogHaveUnsavedChanges\":true}}";

            // One untimed round first, all players at once: the figures are of a server that has run a while, not
            // of its first requests on code not yet compiled and statements not yet prepared.
            long errors = 0;
            string? firstError = null;
            await Task.WhenAll(players.Select(player => Task.Run(async () =>
            {
                try
                {
                    foreach (var (function, property, _) in s_groups) await TimedWrite(http, player, function, property, Text(0));
                }
                catch (HttpRequestException e)
                {
                    Interlocked.Increment(ref errors);
                    Interlocked.CompareExchange(ref firstError, e.Message, null);
                    player.LastRound = -1;
                }
            })));

            var deadline = Stopwatch.StartNew();
            var runFor = TimeSpan.FromSeconds(options.Seconds);
            var tasks = players.Select((player, index) => Task.Run(async () =>
            {
                var latencies = new List<double>(4096);
                int round = 0;
                // Paced players start spread over one period, as real players would.
                var next = pace is { } p0 ? TimeSpan.FromTicks(p0.Ticks * index / players.Length) : TimeSpan.Zero;
                while (deadline.Elapsed < runFor)
                {
                    if (pace is { } p)
                    {
                        var wait = next - deadline.Elapsed;
                        if (wait > TimeSpan.Zero) await Task.Delay(wait);
                        next += p;
                        if (deadline.Elapsed >= runFor) break;
                    }
                    round++;
                    // One connection per player: the five groups go one after another on it.
                    try
                    {
                        for (int g = 0; g < s_groups.Length; g++)
                        {
                            latencies.Add(await TimedWrite(http, player, s_groups[g].Function, s_groups[g].Property, Text(round)));
                        }
                        player.LastRound = round;
                    }
                    catch (HttpRequestException e)
                    {
                        Interlocked.Increment(ref errors);
                        Interlocked.CompareExchange(ref firstError, e.Message, null);
                        break;
                    }
                }
                player.Latencies = latencies;
            })).ToArray();
            await Task.WhenAll(tasks);
            double seconds = deadline.Elapsed.TotalSeconds;

            var all = players.SelectMany(p => p.Latencies).ToArray();
            Array.Sort(all);
            double writesPerSecond = all.Length / seconds;
            double p50 = Percentile(all, 0.50), p99 = Percentile(all, 0.99);

            // Every player's stored groups must be his last answered round.
            int wrong = 0;
            await Parallel.ForEachAsync(players, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (player, _) =>
            {
                var reply = await Post(http, BackendOps.GetUserReadOnlyData, player.Ticket,
                    JsonSerializer.SerializeToUtf8Bytes(new ReadOnlyDataRequest(player.Id), BackendJson.Wire.ReadOnlyDataRequest));
                var data = JsonSerializer.Deserialize(reply, BackendJson.Wire.ReadOnlyDataReply)!.Data;
                foreach (var (_, _, key) in s_groups)
                    if (!data.TryGetValue(key, out var text) || !text.Contains($"\"SaveValue\":\"{player.LastRound}\"", StringComparison.Ordinal))
                        Interlocked.Increment(ref wrong);
            });
            bool verified = wrong == 0 && errors == 0;
            server.Refresh();
            double serverCpu = server.TotalProcessorTime.TotalSeconds;
            Console.WriteLine($"{name,-15} {all.Length,8} writes in {seconds:0.0} s = {writesPerSecond,8:0} req/s   p50 {p50,6:0.00} ms   p99 {p99,6:0.00} ms   "
                + $"errors {errors}   last writes checked: {(verified ? "all stored" : $"{wrong} wrong")}   server cpu {serverCpu:0.0} s");
            if (firstError != null) Console.WriteLine($"{"",-15} first error: {firstError}");
            lock (log)
                foreach (var line in log.Distinct().Take(4)) Console.WriteLine($"{"",-15} server: {line}");
            return new Result(writesPerSecond, p50, p99, verified);
        }
        finally
        {
            if (!server.HasExited) server.Kill();
            await server.WaitForExitAsync();
            if (schema != null) await DropSchema(options.Postgres!, schema);
        }
    }

    static async Task DropSchema(string connection, string schema)
    {
        await using var c = new Npgsql.NpgsqlConnection(connection);
        await c.OpenAsync();
        await using var drop = new Npgsql.NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE", c);
        await drop.ExecuteNonQueryAsync();
    }

    static async Task<double> TimedWrite(HttpClient http, Player player, string function, string property, string text)
    {
        var body = new ExecuteFunctionRequest(function, new System.Text.Json.Nodes.JsonObject { [property] = text });
        long started = Stopwatch.GetTimestamp();
        await Post(http, BackendOps.ExecuteFunction, player.Ticket, JsonSerializer.SerializeToUtf8Bytes(body, BackendJson.Wire.ExecuteFunctionRequest));
        return Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    static async Task<byte[]> Post(HttpClient http, string op, string? ticket, byte[] body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/" + op) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new("application/json");
        if (ticket != null) request.Headers.TryAddWithoutValidation(BackendOps.TicketHeader, ticket);
        using var response = await http.SendAsync(request);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        if (!response.IsSuccessStatusCode) throw new HttpRequestException($"{op}: {(int)response.StatusCode} {Encoding.UTF8.GetString(bytes)}");
        return bytes;
    }

    static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    static async Task WaitForHealth(HttpClient http, Process server, List<string> log)
    {
        for (int i = 0; i < 300; i++)
        {
            if (server.HasExited)
            {
                await server.WaitForExitAsync();
                throw new InvalidOperationException("the server stopped: " + string.Join(" ", log));
            }
            try { if ((await http.GetAsync("health")).IsSuccessStatusCode) return; }
            catch (HttpRequestException) { }
            await Task.Delay(100);
        }
        throw new TimeoutException("the server did not come up");
    }

    sealed class Player(string id, string ticket)
    {
        public string Id { get; } = id;
        public string Ticket { get; } = ticket;
        public int LastRound { get; set; }
        public List<double> Latencies { get; set; } = new();
    }
}
