using System.Reflection;
using Npgsql;

namespace Brassmoor.Backend.Tests;

/// <summary>A clock the tests move by hand.</summary>
public sealed class TestClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => Now;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>A back-end client over any transport, for tests that hand it a service directly.</summary>
public sealed class TestClient(IBackendTransport transport, MainThreadDispatcher dispatcher) : WireBackendClient(transport, dispatcher);

/// <summary>An answer the test expected to be a result but was an error.</summary>
public sealed class BackendFailure(BackendError error) : Exception(error.Report)
{
    public BackendError Error { get; } = error;
}

/// <summary>
/// Plays the game's main thread: sends a request, then drains the dispatcher frame by frame until the
/// request's one callback has run.
/// </summary>
public sealed class MainThread
{
    static readonly MethodInfo s_drain = typeof(MainThreadDispatcher).GetMethod("Drain", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new InvalidOperationException("MainThreadDispatcher.Drain is gone");

    readonly GameLog m_log = new();

    public MainThreadDispatcher Dispatcher { get; } = new();

    public void Frame() => s_drain.Invoke(Dispatcher, [m_log]);

    /// <summary>Drains frames until <paramref name="done"/> holds (20 s at most).</summary>
    public void PumpUntil(Func<bool> done, int timeoutMs = 20_000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (true)
        {
            Frame();
            if (done()) return;
            if (Environment.TickCount64 > until) throw new TimeoutException("no answer from the back-end");
            Thread.Sleep(1);
        }
    }

    public T Ok<T>(Action<Action<T>, Action<BackendError>> send)
    {
        var (result, error) = Run(send);
        if (error != null) throw new BackendFailure(error);
        return result!;
    }

    public void Ok(Action<Action, Action<BackendError>> send) => Ok<bool>((ok, err) => send(() => ok(true), err));

    public BackendError Fails<T>(Action<Action<T>, Action<BackendError>> send)
    {
        var (result, error) = Run(send);
        return error ?? throw new Xunit.Sdk.XunitException($"expected an error, got {result}");
    }

    public BackendError Fails(Action<Action, Action<BackendError>> send) => Fails<bool>((ok, err) => send(() => ok(true), err));

    (T? Result, BackendError? Error) Run<T>(Action<Action<T>, Action<BackendError>> send)
    {
        int calls = 0;
        T? result = default;
        BackendError? error = null;
        send(r => { calls++; result = r; }, e => { calls++; error = e; });
        PumpUntil(() => calls > 0);
        Frame();
        Assert.Equal(1, calls);
        return (result, error);
    }
}

/// <summary>
/// One back-end for one test: a service over a fresh store (a SQLite file in a temporary folder, or a
/// PostgreSQL schema of its own), a hand-moved clock, and players, each a client with his own session.
/// </summary>
public sealed class Harness : IAsyncDisposable
{
    public const string PostgresVariable = "BRASSMOOR_TEST_PG";

    readonly List<TestClient> m_clients = new();
    readonly string? m_pgSchema;

    Harness(string kind, BackendServiceOptions? options)
    {
        Kind = kind;
        Folder = Directory.CreateTempSubdirectory("brassmoor-backend-").FullName;
        IBackendStore store;
        if (kind == "sqlite") store = SqliteBackendStore.Open(Path.Combine(Folder, "backend.db"));
        else
        {
            m_pgSchema = "t" + Guid.NewGuid().ToString("N");
            store = PostgresBackendStore.Open(PostgresConnection(m_pgSchema));
        }
        Options = options ?? new BackendServiceOptions { PasswordIterations = 1_000, OutboxFile = Path.Combine(Folder, "outbox.txt"), Log = line => Console.Error.WriteLine("backend: " + line) };
        Service = new BackendService(store, Options, Clock);
    }

    public string Kind { get; }
    public string Folder { get; }
    public TestClock Clock { get; } = new();
    public BackendServiceOptions Options { get; }
    public BackendService Service { get; }
    public IBackendStore Store => Service.Store;
    public MainThread Main { get; } = new();

    /// <summary>The store kinds every contract test runs on: SQLite always, PostgreSQL when configured.</summary>
    public static IEnumerable<object[]> Kinds()
    {
        yield return ["sqlite"];
        if (PostgresConfigured) yield return ["postgres"];
    }

    public static bool PostgresConfigured => !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(PostgresVariable));

    public static string PostgresConnection(string schema) =>
        new NpgsqlConnectionStringBuilder(Environment.GetEnvironmentVariable(PostgresVariable)) { SearchPath = schema }.ConnectionString;

    public static Harness Create(string kind, BackendServiceOptions? options = null) => new(kind, options);

    /// <summary>A new player: a client of his own on the shared main thread.</summary>
    public TestClient NewClient()
    {
        var client = new TestClient(Service, Main.Dispatcher) { TitleId = "B7A55" };
        m_clients.Add(client);
        return client;
    }

    /// <summary>A new player logged in by a device of his own.</summary>
    public TestClient Player(string? device = null)
    {
        var client = NewClient();
        Main.Ok<LoginResult>((ok, err) => client.LoginWithDevice(device ?? Guid.NewGuid().ToString(), true, ok, err));
        return client;
    }

    public TestClient Registered(string email, string username, string password)
    {
        var client = NewClient();
        Main.Ok<LoginResult>((ok, err) => client.Register(email, username, password, ok, err));
        return client;
    }

    /// <summary>A save group's text as the game writes it, holding one entry.</summary>
    public static string SavedGroup(string id, string value) =>
        $$"""{"SaveContent":[{"ID":{{System.Text.Json.JsonSerializer.Serialize(id)}},"SaveValue":{{System.Text.Json.JsonSerializer.Serialize(value)}}}],"CatalogHaveUnsavedChanges":true}""";

    public void WriteGroup(TestClient client, string function, string property, string text) =>
        Main.Ok((ok, err) => client.ExecuteFunction(function, new System.Text.Json.Nodes.JsonObject { [property] = text }, ok, err));

    public IReadOnlyDictionary<string, UserDataRecord> ReadData(TestClient reader, string playerId) =>
        Main.Ok<IReadOnlyDictionary<string, UserDataRecord>>((ok, err) => reader.GetUserReadOnlyData(playerId, ok, err));

    public async ValueTask DisposeAsync()
    {
        foreach (var client in m_clients) client.Dispose();
        await Service.DisposeAsync();
        if (m_pgSchema != null)
        {
            await using var connection = new NpgsqlConnection(Environment.GetEnvironmentVariable(PostgresVariable));
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{m_pgSchema}\" CASCADE", connection);
            await command.ExecuteNonQueryAsync();
        }
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A test that needs the PostgreSQL server of <see cref="Harness.PostgresVariable"/>; skipped, and says so, without it.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (!Harness.PostgresConfigured)
        {
            Skip = $"{Harness.PostgresVariable} holds no connection string; eval \"$(bash .ci/postgres.sh)\" sets one";
            // The display name is what a plain test run prints for a skipped test, so it says it all.
            DisplayName = $"PostgreSQL store tests SKIPPED ({Harness.PostgresVariable} not set): the contract tests ran on SQLite only";
        }
    }
}
