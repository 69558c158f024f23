/*
 * Covers the PostgreSQL pool from its setting to its behaviour under load and refusal. The first
 * tests check how the size is parsed and which source wins; those marked PostgresFact open a real
 * store in a schema of their own and drop it afterwards. The refusal tests need no database:
 * RefusingPostgres stands in for the server when a store is opened, and RefusedStore fails the
 * calls of a service that is already running.
 */
using System.Reflection;
using System.Text.Json;
using Brassmoor.Server;
using Npgsql;

namespace Brassmoor.Backend.Tests;

/// <summary>The PostgreSQL pool: its size is a setting below the database's limit, and a refused connection says so.</summary>
public sealed class StorePoolTests
{
    /// <summary>
    /// A null size with a null error means the option was absent, which leaves the setting null for
    /// the store to settle. Two is the smallest size accepted: "2" passes and "1" is an error.
    /// </summary>
    public static TheoryData<string[], int?, string?> PoolOptions() => new()
    {
        // arguments, pool size, words of the error
        { [], null, null },
        { ["--pool-size", "40"], 40, null },
        { ["--pool-size=2"], 2, null },
        { ["--pool-size", "1"], null, "--pool-size needs a whole number from 2" },
        { ["--pool-size", "many"], null, "--pool-size needs a whole number from 2" },
        { ["--pool-size"], null, "--pool-size needs a value" },
    };

    [Theory, MemberData(nameof(PoolOptions))]
    public void The_pool_size_is_read_from_the_command_line(string[] args, int? size, string? error)
    {
        var settings = ServerSettings.Parse(["--db", "postgres:Host=db", .. args], out var message, out _);
        if (error == null) Assert.Equal(size, settings!.PoolSize);
        else
        {
            Assert.Null(settings);
            Assert.Contains(error, message);
        }
        Assert.Contains("--pool-size N", ServerSettings.Usage);
    }

    /// <summary>
    /// The last row holds both sources: 12 in the connection string and 40 given, and 40 wins. The
    /// two rows before it spell the same key differently and must both be understood.
    /// </summary>
    [Theory]
    [InlineData("Host=db", null, PostgresBackendStore.DefaultPoolSize)]
    [InlineData("Host=db;Maximum Pool Size=12", null, 12)]
    [InlineData("Host=db;MaxPoolSize=12", null, 12)]
    [InlineData("Host=db;Max Pool Size=12", 40, 40)]
    public void The_pool_size_given_wins_then_the_connection_strings_then_the_default(string connection, int? given, int size)
    {
        Assert.Equal(size, PostgresBackendStore.PoolSizeFor(connection, given));
        Assert.True(PostgresBackendStore.DefaultPoolSize < 97, "the default must leave room under a stock max_connections of 100 (3 kept for superusers)");
    }

    [PostgresFact]
    public async Task The_store_never_holds_more_connections_than_its_pool()
    {
        string schema = "t" + Guid.NewGuid().ToString("N");
        // The name tells this store's connections from others in pg_stat_activity. It is 17
        // characters long, well under the 63 bytes at which PostgreSQL cuts names, so comparing it
        // for equality works.
        string app = "pool-" + schema[..12];
        var connection = new NpgsqlConnectionStringBuilder(Harness.PostgresConnection(schema)) { ApplicationName = app }.ConnectionString;
        var store = PostgresBackendStore.Open(connection, poolSize: 4);
        // The watcher connects without that application name, so it does not count itself.
        await using var watcher = new NpgsqlConnection(Environment.GetEnvironmentVariable(Harness.PostgresVariable));
        await watcher.OpenAsync();
        try
        {
            Assert.Contains("up to 4 connections", store.Description);
            // Only the watching task writes this, and it is read after that task has been awaited,
            // so it needs no lock.
            int most = 0;
            using var done = new CancellationTokenSource();
            var watch = Task.Run(async () =>
            {
                // COUNT(*) comes back as a boxed long, so the loop unboxes it as long before
                // casting to int; a direct cast to int would throw.
                await using var count = new NpgsqlCommand("SELECT COUNT(*) FROM pg_stat_activity WHERE application_name = @a", watcher);
                count.Parameters.AddWithValue("a", app);
                while (!done.IsCancellationRequested) most = Math.Max(most, (int)(long)(await count.ExecuteScalarAsync())!);
            });
            // Two hundred requests at once, reads and writes, on a pool of four: they wait their turn, none fails.
            var work = Enumerable.Range(0, 100).SelectMany(i => new Task[]
            {
                store.WriteDataAsync($"P{i}", "MiscData", "{}", 1),
                store.ReadDataAsync($"P{i % 10}", null),
            }).ToList();
            await Task.WhenAll(work);
            done.Cancel();
            // The watcher's connection runs one command at a time, so the last count must finish
            // before the cleanup uses the same connection to drop the schema.
            await watch;
            // The lower bound shows that the watcher saw the store at all: a name that matched
            // nothing would leave 0 and prove nothing about the pool.
            Assert.InRange(most, 1, 4);
        }
        finally
        {
            await store.DisposeAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE", watcher);
            await drop.ExecuteNonQueryAsync();
        }
    }

    [PostgresFact]
    public async Task A_pool_larger_than_the_database_allows_is_warned_of_at_start()
    {
        foreach (var (size, warned) in new[] { (4, false), (5000, true) })
        {
            string schema = "t" + Guid.NewGuid().ToString("N");
            var store = PostgresBackendStore.Open(Harness.PostgresConnection(schema), poolSize: size);
            try
            {
                // An unknown limit counts as 0 and fails. The range makes both sizes mean what the
                // test needs: 4 is within the limit and 5000 over it.
                Assert.InRange(store.ConnectionLimit ?? 0, 4, 4999);
                if (warned) Assert.StartsWith($"--pool-size 5000 is over the {store.ConnectionLimit} connections PostgreSQL allows", store.PoolWarning);
                else Assert.Null(store.PoolWarning);
            }
            finally
            {
                await store.DisposeAsync();
                await using var c = new NpgsqlConnection(Environment.GetEnvironmentVariable(Harness.PostgresVariable));
                await c.OpenAsync();
                await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE", c);
                await drop.ExecuteNonQueryAsync();
            }
        }
    }

    [Fact]
    public void A_database_with_no_connection_left_is_told_on_one_line_with_what_to_change()
    {
        using var database = new RefusingPostgres();
        // Opening the store must itself fail, and with the store's own exception. PostgreSQL's
        // error stays inside it, where its code is checked below.
        var e = Assert.Throws<StoreRefusedException>(() => PostgresBackendStore.Open(database.ConnectionString, poolSize: 24));
        Assert.StartsWith("PostgreSQL refused a connection: it has as many clients as its max_connections allows (sorry, too many clients already)", e.Message);
        Assert.Contains("this server holds up to 24 (--pool-size)", e.Message);
        // The message ends up as one line of output, so a line break in the database's text must
        // not get through.
        Assert.DoesNotContain('\n', e.Message);
        Assert.Equal("53300", Assert.IsType<PostgresException>(e.InnerException).SqlState);
    }

    [Fact]
    public async Task While_the_database_refuses_connections_requests_are_answered_busy_and_the_refusal_is_logged_once()
    {
        var lines = new List<string>();
        var store = RefusedStore.Create();
        // The service may log from another thread than the test's, so adding to the list is
        // locked.
        await using var service = new BackendService(store, new BackendServiceOptions { Log = line => { lock (lines) lines.Add(line); } });
        for (int i = 0; i < 3; i++)
        {
            var reply = await service.SendAsync(BackendOps.LoginWithDevice, null, """{"titleId":"B7A55","deviceId":"busy-phone","createAccount":true}"""u8.ToArray(), default);
            Assert.Equal(503, reply.Status);
            var error = JsonSerializer.Deserialize(reply.Body, BackendJson.Wire.ErrorReply)!;
            // The wait appears twice in the reply, in the text for people and as a number for the
            // client, and both must say 1 second.
            Assert.Equal((BackendCodes.ServiceUnavailable, "The back-end is busy: try again in 1 s", (int?)1), (error.Code, error.Message, error.RetryAfterSeconds));
        }
        // Three refusals in a row leave one line, which is the exception's message unchanged, and
        // nothing else is logged.
        Assert.Equal([RefusedStore.Line], lines);
    }

    /// <summary>A store whose every call fails as one does while the database turns connections away.</summary>
    public class RefusedStore : DispatchProxy
    {
        public const string Line = "PostgreSQL refused a connection: it has as many clients as its max_connections allows";

        /// <summary>
        /// DispatchProxy builds a class at run time that derives from RefusedStore and implements
        /// the interface. That is why RefusedStore must not be sealed and needs a parameterless
        /// constructor.
        /// </summary>
        public static IBackendStore Create() => DispatchProxy.Create<IBackendStore, RefusedStore>();

        /// <summary>
        /// Calls to the interface's members arrive here, and the return type decides how the
        /// refusal is delivered. Methods returning a Task get a failed task, so the error appears
        /// when it is awaited, as from a real asynchronous store; other types make the call itself
        /// throw.
        /// </summary>
        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            var refused = new StoreRefusedException(Line, new InvalidOperationException("53300"));
            var type = method!.ReturnType;
            // DisposeAsync returns a plain ValueTask, so this type completes normally; otherwise
            // disposing the store would fail as well.
            if (type == typeof(ValueTask)) return ValueTask.CompletedTask;
            if (type == typeof(Task)) return Task.FromException(refused);
            // The result type is known only at run time, so the generic FromException is found by
            // reflection; the 1 asks for the overload with one type parameter. A method returning
            // Task<int> gets what Task.FromException<int>(refused) would give.
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Task<>))
                return typeof(Task).GetMethod(nameof(Task.FromException), 1, [typeof(Exception)])!.MakeGenericMethod(type.GetGenericArguments()[0]).Invoke(null, [refused]);
            throw refused;
        }
    }
}
