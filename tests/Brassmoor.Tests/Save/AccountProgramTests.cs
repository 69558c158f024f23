/*
 * Runs the whole game as child processes to check that accounts survive from one launch to the
 * next. PlayAll plays the scripts in path order on one data folder and gathers the player ids they
 * print; the tests run it on the embedded back-end, on a server with SQLite and on one with
 * PostgreSQL. Wherever the account lives, two ids must come back and be equal. Server starts the
 * shared back-end, waits until it answers and kills it on disposal.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Brassmoor.Tests.Window;
using Npgsql;
using Xunit.Abstractions;

namespace Brassmoor.Tests.Save;

/// <summary>
/// The account scripts played by the real program, headless, one run after another on one data folder:
/// on its own embedded back-end, and on the shared server over loopback (SQLite, and PostgreSQL where
/// BRASSMOOR_TEST_PG names one).
/// </summary>
public sealed class AccountProgramTests(ITestOutputHelper output)
{
    /// <summary>
    /// Sorted because the order matters: each script runs on the accounts and settings that the
    /// ones before it left in the folder.
    /// </summary>
    static readonly string[] s_scripts = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "drive", "account"), "*.drive").Order().ToArray();

    /// <summary>
    /// Each script gets a process of its own, so only the data folder and the back-end carry
    /// anything over. The extra arguments go last and choose the back-end.
    /// </summary>
    static List<string> PlayAll(string dataDir, params string[] extra)
    {
        var ids = new List<string>();
        foreach (var script in s_scripts)
        {
            var run = DesktopProgram.RunWithoutDisplay(["--headless", "--verbose", "--seed", "3", "--data-dir", dataDir, "--drive", script, .. extra]);
            Assert.True(run.ExitCode == 0, $"{Path.GetFileName(script)}: {run}");
            // The ids keep the order of the scripts. Trim also removes the carriage return that
            // splitting on a line feed leaves on Windows.
            ids.AddRange(run.Stdout.Split('\n').Where(l => l.StartsWith("Player ID: ")).Select(l => l.Trim()));
        }
        return ids;
    }

    [Fact]
    public void TheScriptsPlayOnTheEmbeddedBackEndAndKeepNoSecretInTheClear()
    {
        using var dir = DesktopProgram.NewFolder();
        var ids = PlayAll(dir["data"]);
        Assert.Equal(2, ids.Count);
        Assert.Equal(ids[0], ids[1]);

        // The raw bytes are searched, so the password would be found in whatever table or column
        // it stood as UTF-8 text.
        var db = File.ReadAllBytes(Path.Combine(dir["data"], "backend.db"));
        Assert.False(Contains(db, "tumbleweed"), "the password is in the database in the clear");
        Assert.DoesNotContain("tumbleweed", File.ReadAllText(Path.Combine(dir["data"], "preferences.json")));
        // Unix file modes are not supported on Windows; elsewhere the owner alone may read and
        // write the file.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir["data"], "credentials.json")));
    }

    [Fact]
    public void TheScriptsPlayAgainstTheSharedServerWithSqlite()
    {
        using var dir = DesktopProgram.NewFolder();
        // Declared after the folder and so disposed before it: the server has stopped using its
        // database file by the time the folder goes.
        using var server = Server.Start($"sqlite:{dir["shared.db"]}", output);
        var ids = PlayAll(dir["data"], "--backend", server.Url);
        Assert.Equal(2, ids.Count);
        Assert.Equal(ids[0], ids[1]);
    }

    [Fact]
    public void TheScriptsPlayAgainstTheSharedServerWithPostgres()
    {
        var connection = Environment.GetEnvironmentVariable("BRASSMOOR_TEST_PG");
        // Without a database to use, the test returns early and counts as passed; the line written
        // is the only sign of it.
        if (string.IsNullOrEmpty(connection))
        {
            output.WriteLine("PostgreSQL login scripts SKIPPED (BRASSMOOR_TEST_PG not set)");
            return;
        }
        // A new schema per run keeps runs on one database apart. The N format gives hex digits
        // without hyphens, and the search path sends unqualified table names to this schema.
        var schema = "accounts_" + Guid.NewGuid().ToString("N");
        var withSchema = new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema }.ConnectionString;
        try
        {
            using var dir = DesktopProgram.NewFolder();
            using var server = Server.Start("postgres:" + withSchema, output);
            var ids = PlayAll(dir["data"], "--backend", server.Url);
            Assert.Equal(2, ids.Count);
            Assert.Equal(ids[0], ids[1]);
        }
        finally
        {
            // Runs after the inner block has stopped the server, and also when an assertion
            // failed. IF EXISTS covers a server that never got as far as creating the schema.
            using var db = new NpgsqlConnection(connection);
            db.Open();
            using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE", db);
            drop.ExecuteNonQuery();
        }
    }

    static bool Contains(byte[] haystack, string needle) =>
        haystack.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(needle)) >= 0;

    /// <summary>The back-end server as a child process on a free loopback port.</summary>
    internal sealed class Server : IDisposable
    {
        readonly Process m_process;

        Server(Process process, string url)
        {
            m_process = process;
            Url = url;
        }

        public string Url { get; }

        public static Server Start(string db, ITestOutputHelper output)
        {
            // Port 0 lets the system choose a free port. The listener is stopped once the number
            // is known, so that the server can bind it.
            var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            int port = ((IPEndPoint)listener.LocalEndpoint).Port;
            listener.Stop();
            var url = $"http://127.0.0.1:{port}";
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // ArgumentList passes each value as one argument, so a path with spaces needs no
            // quoting.
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Brassmoor.Server.dll"), "--urls", url, "--db", db }) info.ArgumentList.Add(a);
            var process = Process.Start(info)!;
            process.OutputDataReceived += (_, e) => { if (e.Data != null) output.WriteLine("server: " + e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) output.WriteLine("server: " + e.Data); };
            // Both redirected streams are read all the time; a full pipe would block the server.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                // A server that has already exited will not answer, so the test fails at once and
                // does not use up the thirty seconds.
                Assert.False(process.HasExited, "the server stopped at start-up");
                try
                {
                    // Result wraps a refused connection or a timeout in an AggregateException,
                    // which is caught below and means trying again after a short pause.
                    if (http.GetStringAsync(url + "/health").Result.Trim() == "ok") return new Server(process, url);
                }
                catch (AggregateException) { }
                Thread.Sleep(100);
            }
            // No Server object exists yet for a caller to dispose, so the process must be ended
            // here.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the server did not answer on " + url);
        }

        public void Dispose()
        {
            if (!m_process.HasExited) m_process.Kill(entireProcessTree: true);
            // Kill only requests the end; waiting makes sure the process is gone before the caller
            // moves on.
            m_process.WaitForExit();
            m_process.Dispose();
        }
    }
}
