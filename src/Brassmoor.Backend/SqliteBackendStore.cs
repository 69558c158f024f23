using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Brassmoor.Backend;

/// <summary>
/// The embedded store: one SQLite file in write-ahead-log mode. The writer commits with synchronous=FULL,
/// so the log is on the disk before a write is answered; readers use their own pooled connections and see
/// every committed write. The file is made readable by its owner only.
/// </summary>
public sealed class SqliteBackendStore : SqlBackendStore
{
    readonly string m_connectionString;
    readonly long m_walSizeLimit;
    readonly CancellationTokenSource m_stopping = new();
    readonly System.Diagnostics.Stopwatch m_sinceWriterCheckpoint = System.Diagnostics.Stopwatch.StartNew();
    Thread? m_checkpointer;

    /// <summary>How often the writer finishes a checkpoint itself, so the log can start over.</summary>
    static readonly TimeSpan s_writerCheckpointEvery = TimeSpan.FromMilliseconds(200);

    SqliteBackendStore(string file, int maxBatch, long walSizeLimit) : base(maxBatch)
    {
        m_walSizeLimit = walSizeLimit;
        File = Path.GetFullPath(file);
        m_connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = File,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string File { get; }

    public override string Description => $"sqlite {File}";

    public const long DefaultWalSizeLimit = 64L * 1024 * 1024;

    /// <summary>Opens or makes the store; the log file is cut back to <paramref name="walSizeLimit"/> bytes each time it starts over.</summary>
    public static SqliteBackendStore Open(string file, int maxBatch = DefaultMaxBatch, long walSizeLimit = DefaultWalSizeLimit)
    {
        var store = new SqliteBackendStore(file, maxBatch, walSizeLimit);
        var folder = Path.GetDirectoryName(store.File);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        if (!System.IO.File.Exists(store.File) && !OperatingSystem.IsWindows())
        {
            // SQLite gives its -wal and -shm files the mode of the database file.
            using var _ = new FileStream(store.File, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
            });
        }
        using (var connection = new SqliteConnection(store.m_connectionString))
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode = WAL;");
            Execute(connection, "PRAGMA synchronous = FULL;");
            Execute(connection, Schema.Replace("{serial}", "INTEGER PRIMARY KEY AUTOINCREMENT", StringComparison.Ordinal));
            // A file made before group texts carried their readable flag: its rows get one as they are next written.
            using (var column = connection.CreateCommand())
            {
                column.CommandText = "SELECT COUNT(*) FROM pragma_table_info('player_data') WHERE name = 'readable'";
                if (Convert.ToInt64(column.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0)
                    Execute(connection, "ALTER TABLE player_data ADD COLUMN readable INTEGER;");
            }
            BlankKeptRecoveryCodes(connection, null);
        }
        store.StartWriter();
        store.m_checkpointer = new Thread(store.CheckpointLoop) { IsBackground = true, Name = "backend-store-checkpoint" };
        store.m_checkpointer.Start();
        return store;
    }

    protected override DbConnection OpenWriterConnection()
    {
        var connection = new SqliteConnection(m_connectionString);
        connection.Open();
        // No automatic checkpoint inside a commit: copying the log into the database and syncing it would hold
        // up the writes waiting on that commit. The checkpoint thread copies beside the writer (see CheckpointLoop).
        Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000; "
            + $"PRAGMA wal_autocheckpoint = 0; PRAGMA journal_size_limit = {m_walSizeLimit}; PRAGMA cache_size = -65536;");
        return connection;
    }

    /// <summary>
    /// A checkpoint running beside a busy writer never reaches the end of the log (the writer keeps adding to it),
    /// and a log that is never wholly copied can never start over: it would grow without end. So now and then the
    /// writer, between its transactions, finishes the checkpoint itself; most pages are copied already, so this is
    /// short, and the next transaction starts the log from the beginning.
    /// </summary>
    protected override void AfterBatch(DbConnection writer)
    {
        if (m_sinceWriterCheckpoint.Elapsed < s_writerCheckpointEvery) return;
        m_sinceWriterCheckpoint.Restart();
        try { Execute((SqliteConnection)writer, "PRAGMA wal_checkpoint(PASSIVE);"); }
        catch (SqliteException) { }
    }

    protected override bool StatementsAreAtomic => true;

    void CheckpointLoop()
    {
        using var connection = new SqliteConnection(m_connectionString);
        connection.Open();
        Execute(connection, "PRAGMA busy_timeout = 10000;");
        while (!m_stopping.Token.WaitHandle.WaitOne(TimeSpan.FromMilliseconds(50)))
        {
            try { Execute(connection, "PRAGMA wal_checkpoint(PASSIVE);"); }
            catch (SqliteException) { }
        }
        try { Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE);"); }
        catch (SqliteException) { }
    }

    protected override async ValueTask<DbConnection> OpenReadConnectionAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(m_connectionString);
        await connection.OpenAsync(cancel).ConfigureAwait(false);
        return connection;
    }

    protected override bool IsUniqueViolation(DbException e) =>
        e is SqliteException { SqliteErrorCode: 19, SqliteExtendedErrorCode: 2067 or 1555 };

    protected override ValueTask DisposeConnectionsAsync()
    {
        m_stopping.Cancel();
        m_checkpointer?.Join();
        using (var connection = new SqliteConnection(m_connectionString)) SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
