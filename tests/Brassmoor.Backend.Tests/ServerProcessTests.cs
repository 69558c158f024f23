/*
 * Runs the server through dotnet as a separate process, so that its exit code, its error output
 * and a sudden kill can be tested. The command-line test only waits for the process to give up.
 * The kill test waits for the health endpoint, logs in twenty clients, sends a hundred writes and
 * kills the server after the last answer. It then opens the SQLite file in the test's own process
 * to see what was kept.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;

namespace Brassmoor.Backend.Tests;

/// <summary>The server as its own process: its command line, and what survives a SIGKILL.</summary>
public sealed class ServerProcessTests
{
    /// <summary>
    /// The server's assembly is expected in the test's own output folder.
    /// </summary>
    static readonly string s_serverDll = Path.Combine(AppContext.BaseDirectory, "Brassmoor.Server.dll");

    /// <summary>
    /// ArgumentList passes each argument whole, so a path with spaces needs no quoting.
    /// </summary>
    static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(s_serverDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    [Theory]
    [InlineData("--db", "sqlite:x.db", "--port", "80")]
    [InlineData("--urls", "http://127.0.0.1:5080")]
    [InlineData("--db", "mysql:x")]
    [InlineData("--db", "sqlite:x.db", "--max-batch", "0")]
    [InlineData("--db", "sqlite:x.db", "--max-group-bytes", "10")]
    [InlineData("--db", "sqlite:x.db", "--login-rate", "fast")]
    public void A_wrong_command_line_prints_usage_and_exits_2(params string[] args)
    {
        using var server = Start(args);
        // Reading comes before waiting: a process blocked on a full error pipe would never exit.
        string errors = server.StandardError.ReadToEnd();
        Assert.True(server.WaitForExit(30_000));
        Assert.Equal(2, server.ExitCode);
        Assert.Contains("usage: Brassmoor.Server", errors);
    }

    [Fact]
    public async Task Answered_writes_survive_a_SIGKILL_of_the_server()
    {
        string folder = Directory.CreateTempSubdirectory("brassmoor-kill-").FullName;
        string db = Path.Combine(folder, "backend.db");
        int port;
        // Port 0 gets a free port from the system, and the probe is closed at once so that the
        // server can bind it.
        using (var probe = new TcpListener(IPAddress.Loopback, 0)) { probe.Start(); port = ((IPEndPoint)probe.LocalEndpoint).Port; }
        var url = new Uri($"http://127.0.0.1:{port}");
        // Twenty players make their accounts from this one address within a second: more than a real address may.
        using var server = Start("--urls", url.ToString(), "--db", "sqlite:" + db, "--accounts-per-hour", "100");
        var main = new MainThread();
        var clients = new List<HttpBackendClient>();
        try
        {
            WaitForHealth(url, server);
            // The two arrays go together by index: functions[g] is sent the property
            // properties[g], so they must keep the same order.
            string[] functions = ["updateReadOnlyInventoryData", "updateReadOnlySignalData", "updateReadOnlyPlayerData", "updateReadOnlyMiscData", "updateReadOnlyCowboyData"];
            string[] properties = ["inventoryData", "signalData", "playerData", "miscData", "cowboyData"];
            var ids = new List<string>();
            for (int p = 0; p < 20; p++)
            {
                var client = new HttpBackendClient(url, main.Dispatcher) { TitleId = "B7A55" };
                clients.Add(client);
                // Added in step with clients, so ids[p] is the player behind clients[p] when the
                // store is read.
                ids.Add(main.Ok<LoginResult>((ok, err) => client.LoginWithDevice($"phone-{p}", true, ok, err)).PlayFabId);
            }

            // All players send all five groups at once, as the game does; the kill follows the last answer.
            int answered = 0, failed = 0;
            // Twenty players times five groups make the hundred calls awaited below; each text
            // names its player and group, so a mixed-up write would show.
            for (int p = 0; p < clients.Count; p++)
                for (int g = 0; g < 5; g++)
                    clients[p].ExecuteFunction(functions[g], new JsonObject { [properties[g]] = $"{{\"player\":{p},\"group\":{g},\"round\":2}}" },
                        () => answered++, _ => failed++);
            // Failures count towards the hundred as well, so a refused write ends the wait and is
            // reported by the assertion below.
            main.PumpUntil(() => answered + failed == 100);
            // No shutdown code runs in a killed process, so whatever was answered must already be
            // in the database files.
            server.Kill();
            Assert.Equal(0, failed);
            Assert.True(server.WaitForExit(10_000));

            var store = SqliteBackendStore.Open(db);
            try
            {
                for (int p = 0; p < ids.Count; p++)
                {
                    var data = await store.ReadDataAsync(ids[p], null);
                    Assert.Equal(5, data.Count);
                    // The stored key is the property's name with its first letter in upper case:
                    // inventoryData is read back as InventoryData.
                    for (int g = 0; g < 5; g++)
                        Assert.Equal($"{{\"player\":{p},\"group\":{g},\"round\":2}}", data[char.ToUpperInvariant(properties[g][0]) + properties[g][1..]]);
                }
            }
            finally { await store.DisposeAsync(); }
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
            // The server is still running here only if something failed earlier; it is stopped
            // before its folder is deleted.
            if (!server.HasExited) server.Kill();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Polls about every 100 ms for up to 30 seconds, and gives up early with the server's error
    /// output if the process has exited.
    /// </summary>
    static void WaitForHealth(Uri url, Process server)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            if (server.HasExited) throw new InvalidOperationException("the server stopped: " + server.StandardError.ReadToEnd());
            // A refused connection, or no answer within the client's two seconds, only means not
            // yet; HttpClient reports its timeout as TaskCanceledException.
            try
            {
                if (http.GetAsync(new Uri(url, "/health")).GetAwaiter().GetResult().IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            Thread.Sleep(100);
        }
        throw new TimeoutException("the server did not come up");
    }
}
