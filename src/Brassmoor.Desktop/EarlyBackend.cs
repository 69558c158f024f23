using Brassmoor.Backend;

namespace Brassmoor.Desktop;

/// <summary>
/// The game's own back-end store, opened on another thread from the program's first moments: on a first
/// start it makes its tables and the rival gangs, which would otherwise hold up the first frame. The game
/// takes the store when it makes its back-end, waiting for it only if it is not ready yet.
/// </summary>
internal sealed class EarlyBackend : IDisposable
{
    readonly string m_dataDir;
    Task<SqliteBackendStore>? m_store;

    /// <param name="rivals">The rival gangs made from the content it is given.</param>
    public EarlyBackend(string dataDir, Func<Func<GameContent>, Func<IReadOnlyList<Brassmoor.Progression.RivalGangMaker.Rival>>> rivals)
    {
        m_dataDir = dataDir;
        // A first start makes rival gangs from the content: it is read beside the store's opening, in case.
        var content = Task.Run(() => ContentLoader.Load(ContentLocator.Find()));
        m_store = Task.Run(() => EmbeddedBackendClient.OpenStore(dataDir, rivals: rivals(() => content.GetAwaiter().GetResult())));
        // Read for nothing when the gangs are there already; its faults are the game's own to report.
        content.ContinueWith(t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
    }

    /// <summary>
    /// The store of this data folder, once: null for another folder or when already taken. A store that
    /// could not be opened throws here what opening it threw.
    /// </summary>
    public SqliteBackendStore? Take(string dataDir)
    {
        if (m_store is not { } store || dataDir != m_dataDir) return null;
        m_store = null;
        return store.GetAwaiter().GetResult();
    }

    /// <summary>A store never taken (the window did not open) is closed.</summary>
    public void Dispose()
    {
        if (m_store is not { } store) return;
        m_store = null;
        // A store that failed to open has nothing to close; its fault was for the game to report, had it been taken.
        try { store.Wait(); }
        catch (AggregateException) { return; }
        try { store.Result.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException) { }
    }
}
