using System.Data.Common;
using Npgsql;

namespace Brassmoor.Backend;

/// <summary>
/// The shared store: a PostgreSQL database that several servers may use at once. Commits are ordinary
/// durable commits; uniqueness (device, e-mail, user name, display name, platform identity) is held by the
/// database's unique indexes, so two servers cannot hand out the same one. The store holds at most
/// <see cref="PoolSize"/> connections (the writer's among them), so a few servers stay within the database's limit.
/// </summary>
public sealed class PostgresBackendStore : SqlBackendStore
{
    /// <summary>
    /// The connections one server holds unless told otherwise: well below PostgreSQL's usual limit of 100 (97 for
    /// ordinary roles), so two or three servers can share a database; past a few times the database's cores more
    /// connections only queue inside it.
    /// </summary>
    public const int DefaultPoolSize = 32;

    readonly NpgsqlDataSource m_source;
    readonly string m_description;

    PostgresBackendStore(string connectionString, int maxBatch, int? poolSize) : base(maxBatch)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // The same few statements run all day: let the driver keep them prepared unless told otherwise.
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 32;
        // Nothing the store does leaves state on a session (no SET, no temporary tables, locks only for a
        // transaction), so a connection going back to the pool needs no reset statements before its next use.
        if (!Names(connectionString, "noresetonclose")) builder.NoResetOnClose = true;
        builder.MaxPoolSize = PoolSizeFor(connectionString, poolSize);
        builder.MinPoolSize = Math.Min(builder.MinPoolSize, builder.MaxPoolSize);
        PoolSize = builder.MaxPoolSize;
        m_description = $"postgres {builder.Host}:{builder.Port}/{builder.Database} as {builder.Username}"
            + (string.IsNullOrEmpty(builder.SearchPath) ? "" : $" (schema {builder.SearchPath})") + $", up to {PoolSize} connections";
        SearchPath = builder.SearchPath;
        m_source = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    /// <summary>The schema the tables live in, when the connection names one.</summary>
    public string? SearchPath { get; }

    /// <summary>The most connections the store opens to the database, the writer's included.</summary>
    public int PoolSize { get; }

    public override string Description => m_description;

    /// <summary>
    /// The most connections the database lets this role open, read at start-up: max_connections less those kept for
    /// superusers, or the role's or the database's own limit when lower; null when it could not be read.
    /// </summary>
    public int? ConnectionLimit { get; private set; }

    /// <summary>A line for the operator when the pool may open more connections than the database allows, else null.</summary>
    public string? PoolWarning => ConnectionLimit is { } limit && PoolSize > limit
        ? $"--pool-size {PoolSize} is over the {limit} connections PostgreSQL allows this server's role; under load it will refuse some (lower --pool-size)"
        : null;

    static int? ReadConnectionLimit(NpgsqlConnection connection)
    {
        try
        {
            using var command = new NpgsqlCommand("""
                SELECT current_setting('max_connections')::int - current_setting('superuser_reserved_connections')::int
                       - COALESCE(NULLIF(current_setting('reserved_connections', true), '')::int, 0),
                       (SELECT rolconnlimit FROM pg_roles WHERE rolname = current_user),
                       (SELECT datconnlimit FROM pg_database WHERE datname = current_database())
                """, connection);
            using var reader = command.ExecuteReader();
            if (!reader.Read()) return null;
            int limit = reader.GetInt32(0);
            for (int i = 1; i <= 2; i++)
                if (!reader.IsDBNull(i) && reader.GetInt32(i) >= 0) limit = Math.Min(limit, reader.GetInt32(i));
            return limit;
        }
        catch (PostgresException) { return null; }
    }

    /// <summary>
    /// Opens the store. <paramref name="poolSize"/>, when given, is the most connections it holds; without it, the
    /// connection string's "Maximum Pool Size" holds, or <see cref="DefaultPoolSize"/>.
    /// </summary>
    public static PostgresBackendStore Open(string connectionString, int maxBatch = DefaultMaxBatch, int? poolSize = null)
    {
        if (poolSize is < 2) throw new ArgumentOutOfRangeException(nameof(poolSize), "A pool needs room for the writer and a reader: 2 or more");
        var store = new PostgresBackendStore(connectionString, maxBatch, poolSize);
        try
        {
            using var connection = store.Refusing(() => store.m_source.OpenConnection());
            using var tx = connection.BeginTransaction();
            // Servers starting together make the tables one at a time.
            Execute(connection, tx, "SELECT pg_advisory_xact_lock(7261432)");
            if (!string.IsNullOrEmpty(store.SearchPath))
                Execute(connection, tx, $"CREATE SCHEMA IF NOT EXISTS \"{store.SearchPath.Replace("\"", "\"\"", StringComparison.Ordinal)}\"");
            Execute(connection, tx, Schema.Replace("{serial}", "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY", StringComparison.Ordinal));
            // A database made before group texts carried their readable flag: its rows get one as they are next written.
            Execute(connection, tx, "ALTER TABLE player_data ADD COLUMN IF NOT EXISTS readable INTEGER");
            BlankKeptRecoveryCodes(connection, tx);
            tx.Commit();
            store.ConnectionLimit = ReadConnectionLimit(connection);
        }
        catch
        {
            store.m_source.Dispose();
            throw;
        }
        store.StartWriter();
        return store;
    }

    /// <summary>
    /// The pool's size: one given here wins; else one the connection string names; else the default (the driver's
    /// own default of 100 would take every connection a stock PostgreSQL allows).
    /// </summary>
    internal static int PoolSizeFor(string connectionString, int? poolSize) =>
        poolSize ?? (Names(connectionString, "maxpoolsize", "maximumpoolsize")
            ? new NpgsqlConnectionStringBuilder(connectionString).MaxPoolSize : DefaultPoolSize);

    /// <summary>Whether the connection string sets one of these keywords (compared without spaces or case).</summary>
    static bool Names(string connectionString, params string[] keywords)
    {
        var plain = new DbConnectionStringBuilder { ConnectionString = connectionString };
        foreach (string key in plain.Keys)
            if (keywords.Contains(key.Replace(" ", "", StringComparison.Ordinal).ToLowerInvariant())) return true;
        return false;
    }

    protected override DbConnection OpenWriterConnection() => Refusing(() => m_source.OpenConnection());

    protected override bool StatementsAreAtomic => false;

    protected override bool SendsStatementsTogether => true;

    /// <summary>
    /// Group writes following one another go as one statement of many rows; the others in one round trip between
    /// them. A statement of many rows may not change one row twice, so a group named again starts the next one.
    /// </summary>
    protected override int[] ExecTogether(WriteContext context, List<Statement> statements)
    {
        var rows = new int[statements.Count];
        var seen = new HashSet<(object?, object?)>();
        for (int i = 0; i < statements.Count;)
        {
            int j = i;
            if (statements[i].Sql == GroupSql)
            {
                seen.Clear();
                while (j < statements.Count && statements[j].Sql == GroupSql && seen.Add((statements[j].Args[0].Value, statements[j].Args[1].Value))) j++;
                if (j - i > 1) WriteGroups(context, statements, i, j, rows);
                else rows[i] = context.ExecTogether(statements, i, j)[0];
            }
            else
            {
                while (j < statements.Count && statements[j].Sql != GroupSql) j++;
                context.ExecTogether(statements, i, j).CopyTo(rows, i);
            }
            i = j;
        }
        return rows;
    }

    const string GroupsSql = """
        INSERT INTO player_data (player_id, data_key, value, updated_at, readable)
        SELECT * FROM unnest(@p::text[], @k::text[], @v::text[], @now::bigint[], @r::integer[])
        ON CONFLICT (player_id, data_key) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at, readable = excluded.readable
        WHERE player_data.readable = 1
        RETURNING player_id, data_key
        """;

    /// <summary>Group writes [from, to), no two of one group, as one statement; a row it changed counts 1.</summary>
    static void WriteGroups(WriteContext context, List<Statement> statements, int from, int to, int[] rows)
    {
        int n = to - from;
        var players = new string[n]; var keys = new string[n]; var values = new string?[n]; var times = new long[n]; var flags = new long[n];
        for (int i = 0; i < n; i++)
        {
            var args = statements[from + i].Args;
            players[i] = (string)args[0].Value!;
            keys[i] = (string)args[1].Value!;
            values[i] = (string?)args[2].Value;
            times[i] = (long)args[3].Value!;
            flags[i] = (long)args[4].Value!;
        }
        using var command = new NpgsqlCommand(GroupsSql, (NpgsqlConnection)context.Connection, (NpgsqlTransaction?)context.Transaction);
        command.Parameters.Add(new NpgsqlParameter("p", players));
        command.Parameters.Add(new NpgsqlParameter("k", keys));
        command.Parameters.Add(new NpgsqlParameter("v", values));
        command.Parameters.Add(new NpgsqlParameter("now", times));
        command.Parameters.Add(new NpgsqlParameter("r", flags));
        var changed = new HashSet<(string, string)>();
        using (var reader = command.ExecuteReader())
            while (reader.Read()) changed.Add((reader.GetString(0), reader.GetString(1)));
        for (int i = 0; i < n; i++) rows[from + i] = changed.Contains((players[i], keys[i])) ? 1 : 0;
    }

    protected override async ValueTask<DbConnection> OpenReadConnectionAsync(CancellationToken cancel)
    {
        try { return await m_source.OpenConnectionAsync(cancel).ConfigureAwait(false); }
        catch (PostgresException e) when (Refusal(e) is { } line) { throw new StoreRefusedException(line, e); }
    }

    T Refusing<T>(Func<T> open)
    {
        try { return open(); }
        catch (PostgresException e) when (Refusal(e) is { } line) { throw new StoreRefusedException(line, e); }
    }

    /// <summary>The line for a database that turned a connection away, or null for any other error.</summary>
    string? Refusal(PostgresException e) => e.SqlState switch
    {
        PostgresErrorCodes.TooManyConnections =>
            $"PostgreSQL refused a connection: it has as many clients as its max_connections allows ({e.MessageText}); "
            + $"this server holds up to {PoolSize} (--pool-size): lower it, or raise max_connections",
        PostgresErrorCodes.ConfigurationLimitExceeded =>
            $"PostgreSQL refused a connection: the role's or the database's connection limit is reached ({e.MessageText}); "
            + $"this server holds up to {PoolSize} (--pool-size): lower it, or raise the limit",
        PostgresErrorCodes.CannotConnectNow => $"PostgreSQL refused a connection: it is starting up or shutting down ({e.MessageText})",
        _ => null,
    };

    protected override bool IsUniqueViolation(DbException e) => e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    protected override ValueTask DisposeConnectionsAsync() => m_source.DisposeAsync();

    static void Execute(NpgsqlConnection connection, NpgsqlTransaction tx, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection, tx);
        command.ExecuteNonQuery();
    }
}
