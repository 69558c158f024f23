/*
 * Runs the built server as a child process with an address or a database it cannot use, then
 * checks its exit code and output. Failures pairs the name of each case with words the error line
 * must hold, and the test switches on that name to build the arguments. The listeners, the text
 * file and the fake PostgreSQL are set up for every case, though a case uses only what its
 * arguments point to.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Brassmoor.Backend.Tests;

/// <summary>A server that cannot start says why on one line of stderr, never a password, and exits with 1.</summary>
public sealed class ServerStartupTests
{
    const string Password = "Pr1vate-Rancher-Pw";

    /// <summary>
    /// The first string must match the test's switch exactly. A name without an arm there gets a
    /// usable SQLite path, which "port taken" relies on; any other such name would give the server
    /// nothing to fail on.
    /// </summary>
    public static TheoryData<string, string> Failures() => new()
    {
        // what is wrong, words of the line
        { "port taken", "the port is already in use" },
        { "database unreachable", "PostgreSQL store could not be opened" },
        { "database full", "PostgreSQL refused a connection: it has as many clients as its max_connections allows" },
        { "SQLite path is a folder", "SQLite store" },
        { "SQLite file under a file", "SQLite store" },
        { "SQLite file not a database", "SQLite store" },
    };

    [Theory, MemberData(nameof(Failures))]
    public async Task A_start_that_fails_prints_one_clear_line_and_exits_1(string wrong, string words)
    {
        string folder = Directory.CreateTempSubdirectory("brassmoor-start-").FullName;
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        // Keeps listening until the test ends, so the port is in use when the child tries to bind
        // it.
        taken.Start();
        int port = ((IPEndPoint)taken.LocalEndpoint).Port;
        int closed;
        // Port 0 lets the system choose a free port; once the probe is disposed nothing listens on
        // that number, so connecting to it is refused.
        using (var probe = new TcpListener(IPAddress.Loopback, 0)) { probe.Start(); closed = ((IPEndPoint)probe.LocalEndpoint).Port; }
        string file = Path.Combine(folder, "plain.txt");
        File.WriteAllText(file, "not a database, not at all, but long enough to have a header of sorts\n");
        using var full = new RefusingPostgres();
        string db = wrong switch
        {
            "database unreachable" => $"postgres:Host=127.0.0.1;Port={closed};Database=brassmoor;Username=game;Password={Password}",
            "database full" => $"postgres:Host=127.0.0.1;Port={full.Port};Database=brassmoor;Username=game;Password={Password}",
            "SQLite path is a folder" => "sqlite:" + folder,
            "SQLite file under a file" => "sqlite:" + Path.Combine(file, "backend.db"),
            "SQLite file not a database" => "sqlite:" + file,
            _ => "sqlite:" + Path.Combine(folder, "backend.db"),
        };
        // Outside the port case the system picks a free port, so only the database can stop the
        // start.
        string urls = wrong == "port taken" ? $"http://127.0.0.1:{port}" : "http://127.0.0.1:0";
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Brassmoor.Server.dll"), "--urls", urls, "--db", db }) start.ArgumentList.Add(a);
            using var server = Process.Start(start)!;
            // Reading of stdout begins before stderr is awaited: a child that fills a pipe nobody
            // reads would block, and stderr would then not reach its end.
            var stdout = server.StandardOutput.ReadToEndAsync();
            string stderr = await server.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await server.WaitForExitAsync(timeout.Token);
            Assert.Equal(1, server.ExitCode);
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Brassmoor.Server: ", line);
            Assert.Contains(words, line);
            string all = stderr + await stdout;
            Assert.DoesNotContain(Password, all);
            // A .NET stack trace starts each frame with these characters, so finding them means a
            // trace was printed.
            Assert.DoesNotContain("   at ", all);
            Assert.DoesNotContain("Exception", all);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
