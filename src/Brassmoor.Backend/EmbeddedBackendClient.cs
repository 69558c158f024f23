using Brassmoor.Platform;
using Brassmoor.Platform.Backend;

namespace Brassmoor.Backend;

/// <summary>
/// The back-end run inside the game: the full service on a SQLite file of the data folder, with the
/// same answers a server would give. Requests run on worker threads; their callbacks go through the game's
/// dispatcher like any back-end's.
/// </summary>
public sealed class EmbeddedBackendClient : WireBackendClient
{
    public const string DatabaseFileName = "backend.db";
    public const string OutboxFileName = "outbox.txt";

    EmbeddedBackendClient(BackendService service, MainThreadDispatcher dispatcher) : base(service, dispatcher) => Service = service;

    public BackendService Service { get; }

    /// <summary>Opens (or makes) the back-end of <paramref name="dataFolder"/>: backend.db, with mails in outbox.txt.</summary>
    /// <remarks>
    /// With <paramref name="rivals"/>, a back-end that has no rival gangs yet is given them (see
    /// <see cref="RivalGangs"/>) before the game's first request.
    /// </remarks>
    public static EmbeddedBackendClient Open(string dataFolder, MainThreadDispatcher dispatcher, TimeProvider? clock = null, BackendServiceOptions? options = null,
        Func<IReadOnlyList<Brassmoor.Progression.RivalGangMaker.Rival>>? rivals = null) =>
        Open(OpenStore(dataFolder, clock, rivals), dataFolder, dispatcher, clock, options);

    /// <summary>
    /// The first half of <see cref="Open(string, MainThreadDispatcher, TimeProvider?, BackendServiceOptions?, Func{IReadOnlyList{Brassmoor.Progression.RivalGangMaker.Rival}}?)"/>:
    /// opens (or makes) the data folder's store, with its rival gangs. It needs no game, so it can run on
    /// another thread while the game starts; the store is then given to the other half.
    /// </summary>
    public static SqliteBackendStore OpenStore(string dataFolder, TimeProvider? clock = null,
        Func<IReadOnlyList<Brassmoor.Progression.RivalGangMaker.Rival>>? rivals = null)
    {
        Directory.CreateDirectory(dataFolder);
        var store = SqliteBackendStore.Open(Path.Combine(dataFolder, DatabaseFileName));
        try
        {
            if (rivals != null)
                RivalGangs.EnsureAsync(store, rivals, (clock ?? TimeProvider.System).GetUtcNow().ToUnixTimeMilliseconds()).GetAwaiter().GetResult();
            return store;
        }
        catch
        {
            store.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }
    }

    /// <summary>The back-end on a store <see cref="OpenStore"/> opened for this data folder; it owns the store from then on.</summary>
    public static EmbeddedBackendClient Open(SqliteBackendStore store, string dataFolder, MainThreadDispatcher dispatcher, TimeProvider? clock = null, BackendServiceOptions? options = null)
    {
        options ??= new BackendServiceOptions();
        options = options with { OutboxFile = options.OutboxFile ?? Path.Combine(dataFolder, OutboxFileName) };
        return new EmbeddedBackendClient(new BackendService(store, options, clock), dispatcher);
    }

    protected override void DisposeTransport() => Service.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
