using System.Data.Common;
using System.Threading.Channels;
using Brassmoor.Platform.Backend;

namespace Brassmoor.Backend;

/// <summary>
/// The storage logic shared by the SQL stores. Every write is a small function run by one writer thread:
/// it takes what is queued (up to the batch limit), runs the writes one after another in one transaction,
/// commits, and only then completes the writes' tasks. While one commit waits for the disk, the next writes
/// gather in the queue, so the number of commits grows far slower than the number of writes. A write that
/// fails is taken out of its batch and the rest committed without it (see <see cref="RunBatch"/>).
/// </summary>
public abstract class SqlBackendStore : IBackendStore
{
    public const int DefaultMaxBatch = 512;

    readonly Channel<WriteOp> m_queue = Channel.CreateUnbounded<WriteOp>(new UnboundedChannelOptions { SingleReader = true });
    readonly Thread m_writer;
    readonly int m_maxBatch;
    long m_writes, m_commits;
    int m_largestBatch, m_disposed;

    protected SqlBackendStore(int maxBatch)
    {
        m_maxBatch = Math.Max(1, maxBatch);
        m_writer = new Thread(WriterLoop) { IsBackground = true, Name = "backend-store-writer" };
    }

    public abstract string Description { get; }

    public StoreStats Stats => new(Interlocked.Read(ref m_writes), Interlocked.Read(ref m_commits), Volatile.Read(ref m_largestBatch));

    /// <summary>The table definitions; <c>{serial}</c> stands for the dialect's auto-numbered key column.</summary>
    protected const string Schema = """
        CREATE TABLE IF NOT EXISTS accounts (
            id TEXT PRIMARY KEY,
            created_at BIGINT NOT NULL,
            device_key TEXT UNIQUE,
            email TEXT,
            email_key TEXT UNIQUE,
            username TEXT,
            username_key TEXT UNIQUE,
            password_hash TEXT,
            platform_user_id TEXT UNIQUE,
            display_name TEXT,
            display_name_key TEXT UNIQUE);
        CREATE TABLE IF NOT EXISTS sessions (
            ticket_digest TEXT PRIMARY KEY,
            player_id TEXT NOT NULL,
            expires_at BIGINT NOT NULL);
        CREATE INDEX IF NOT EXISTS sessions_by_player ON sessions (player_id);
        CREATE TABLE IF NOT EXISTS player_data (
            player_id TEXT NOT NULL,
            data_key TEXT NOT NULL,
            value TEXT NOT NULL,
            updated_at BIGINT NOT NULL,
            readable INTEGER,
            PRIMARY KEY (player_id, data_key));
        CREATE TABLE IF NOT EXISTS player_stats (
            player_id TEXT NOT NULL,
            name TEXT NOT NULL,
            value INTEGER NOT NULL,
            updated_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, name));
        CREATE INDEX IF NOT EXISTS player_stats_by_rank ON player_stats (name, value DESC, player_id);
        CREATE TABLE IF NOT EXISTS platform_identities (
            platform_user_id TEXT PRIMARY KEY,
            secret_digest TEXT NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS platform_codes (
            code_digest TEXT PRIMARY KEY,
            platform_user_id TEXT NOT NULL,
            expires_at BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS recovery_codes (
            code_digest TEXT PRIMARY KEY,
            player_id TEXT NOT NULL,
            expires_at BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS recovery_tries (
            player_id TEXT PRIMARY KEY,
            failures INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS outbox (
            id {serial},
            created_at BIGINT NOT NULL,
            recipient TEXT NOT NULL,
            subject TEXT NOT NULL,
            body TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS device_tokens (
            token_digest TEXT PRIMARY KEY,
            player_id TEXT NOT NULL,
            ticket_digest TEXT,
            created_at BIGINT NOT NULL,
            expires_at BIGINT NOT NULL);
        CREATE INDEX IF NOT EXISTS device_tokens_by_player ON device_tokens (player_id);
        CREATE INDEX IF NOT EXISTS device_tokens_by_ticket ON device_tokens (ticket_digest);
        CREATE TABLE IF NOT EXISTS damaged_data (
            id {serial},
            player_id TEXT NOT NULL,
            data_key TEXT NOT NULL,
            value TEXT NOT NULL,
            moved_at BIGINT NOT NULL);
        CREATE INDEX IF NOT EXISTS damaged_data_by_player ON damaged_data (player_id);
        """;

    /// <summary>
    /// Blanks the recovery codes of mails kept before the outbox table stopped holding them; run at open, once the
    /// schema is in place. Mails already blanked are not read again.
    /// </summary>
    protected static void BlankKeptRecoveryCodes(DbConnection connection, DbTransaction? tx)
    {
        var rows = new List<(long Id, string Body)>();
        using (var select = connection.CreateCommand())
        {
            select.Transaction = tx;
            select.CommandText = $"SELECT id, body FROM outbox WHERE body LIKE '%recovery code is %' AND body NOT LIKE '%recovery code is {RecoveryMail.Withheld}%'";
            using var reader = select.ExecuteReader();
            while (reader.Read()) rows.Add((reader.GetInt64(0), reader.GetString(1)));
        }
        using var update = connection.CreateCommand();
        update.Transaction = tx;
        update.CommandText = "UPDATE outbox SET body = @b WHERE id = @id";
        foreach (var (id, body) in rows)
        {
            string blank = RecoveryMail.Blank(body);
            if (blank == body) continue;
            Bind(update, [("@b", blank), ("@id", id)]);
            update.ExecuteNonQuery();
        }
    }

    /// <summary>Starts the writer; called once the schema is in place.</summary>
    protected void StartWriter() => m_writer.Start();

    /// <summary>A connection for the writer, set up for durable commits.</summary>
    protected abstract DbConnection OpenWriterConnection();

    protected abstract ValueTask<DbConnection> OpenReadConnectionAsync(CancellationToken cancel);

    protected abstract bool IsUniqueViolation(DbException e);

    /// <summary>
    /// Whether a failed statement undoes only itself and leaves the transaction usable (SQLite), so a failed write
    /// of one statement leaves its batch's transaction fit to commit. PostgreSQL aborts the whole transaction instead.
    /// </summary>
    protected abstract bool StatementsAreAtomic { get; }

    // ---- reads ----

    public Task<AccountRow?> FindAccountAsync(AccountKey key, string value, CancellationToken cancel = default)
    {
        string column = key switch
        {
            AccountKey.Id => "id",
            AccountKey.Email => "email_key",
            AccountKey.Username => "username_key",
            AccountKey.DisplayName => "display_name_key",
            _ => throw new ArgumentOutOfRangeException(nameof(key)),
        };
        return Read(async c =>
        {
            await using var reader = await Query(c, null,
                $"SELECT id, email, username, password_hash, display_name, platform_user_id FROM accounts WHERE {column} = @v",
                cancel, ("@v", value));
            if (!await reader.ReadAsync(cancel)) return null;
            return new AccountRow(reader.GetString(0), reader.Text(1), reader.Text(2), reader.Text(3), reader.Text(4), reader.Text(5));
        }, cancel);
    }

    public Task<SessionRow?> FindSessionAsync(string ticketDigest, CancellationToken cancel = default) =>
        Read(async c =>
        {
            await using var reader = await Query(c, null, "SELECT player_id, expires_at FROM sessions WHERE ticket_digest = @t", cancel, ("@t", ticketDigest));
            return await reader.ReadAsync(cancel) ? new SessionRow(reader.GetString(0), reader.GetInt64(1)) : null;
        }, cancel);

    public Task<Dictionary<string, string>> ReadDataAsync(string playerId, string? onlyKey, CancellationToken cancel = default) =>
        Read(async c =>
        {
            await using var reader = onlyKey == null
                ? await Query(c, null, "SELECT data_key, value FROM player_data WHERE player_id = @p", cancel, ("@p", playerId))
                : await Query(c, null, "SELECT data_key, value FROM player_data WHERE player_id = @p AND data_key = @k", cancel, ("@p", playerId), ("@k", onlyKey));
            var data = new Dictionary<string, string>(StringComparer.Ordinal);
            while (await reader.ReadAsync(cancel)) data[reader.GetString(0)] = reader.GetString(1);
            return data;
        }, cancel);

    public Task<List<LeaderboardRow>> ReadLeaderboardAsync(string statistic, int start, int max, CancellationToken cancel = default) =>
        Read(c => Board(c, null, statistic, start, max, cancel), cancel);

    public Task<List<LeaderboardRow>> ReadLeaderboardAroundAsync(string statistic, string playerId, int max, CancellationToken cancel = default) =>
        Read(async c =>
        {
            // One read transaction, so the rank and the rows come from the same moment of the board.
            await using var tx = await c.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead, cancel);
            long? own = await ScalarLong(c, tx, "SELECT value FROM player_stats WHERE name = @n AND player_id = @p", cancel, ("@n", statistic), ("@p", playerId));
            int total = (int)(await ScalarLong(c, tx, "SELECT COUNT(*) FROM player_stats WHERE name = @n", cancel, ("@n", statistic)) ?? 0);
            int rank, size;
            if (own is { } v)
            {
                rank = (int)(await ScalarLong(c, tx,
                    "SELECT COUNT(*) FROM player_stats WHERE name = @n AND (value > @v OR (value = @v AND player_id < @p))",
                    cancel, ("@n", statistic), ("@v", v), ("@p", playerId)) ?? 0);
                size = total;
            }
            else
            {
                rank = total;
                size = total + 1;
            }
            int start = Math.Clamp(rank - max / 2, 0, Math.Max(0, size - max));
            var rows = await Board(c, tx, statistic, start, max, cancel);
            if (own == null && rank < start + max)
            {
                await using var reader = await Query(c, tx, "SELECT display_name FROM accounts WHERE id = @p", cancel, ("@p", playerId));
                string name = await reader.ReadAsync(cancel) ? reader.Text(0) ?? "" : "";
                rows.Add(new LeaderboardRow(playerId, name, 0, rank));
            }
            await tx.CommitAsync(cancel);
            return rows;
        }, cancel);

    public Task<List<OutboxMail>> ReadOutboxAsync(CancellationToken cancel = default) =>
        Read(async c =>
        {
            await using var reader = await Query(c, null, "SELECT created_at, recipient, subject, body FROM outbox ORDER BY id", cancel);
            var mails = new List<OutboxMail>();
            while (await reader.ReadAsync(cancel)) mails.Add(new OutboxMail(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3)));
            return mails;
        }, cancel);

    public Task<List<DamagedText>> ReadDamagedDataAsync(string? playerId, CancellationToken cancel = default) =>
        Read(async c =>
        {
            await using var reader = playerId == null
                ? await Query(c, null, "SELECT id, player_id, data_key, value, moved_at FROM damaged_data ORDER BY id", cancel)
                : await Query(c, null, "SELECT id, player_id, data_key, value, moved_at FROM damaged_data WHERE player_id = @p ORDER BY id", cancel, ("@p", playerId));
            var rows = new List<DamagedText>();
            while (await reader.ReadAsync(cancel))
                rows.Add(new DamagedText(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt64(4)));
            return rows;
        }, cancel);

    public Task<bool> IsRecoveryCodeLiveAsync(string playerId, string codeDigest, long nowMs, CancellationToken cancel = default) =>
        Read(async c => await ScalarLong(c, null, "SELECT expires_at FROM recovery_codes WHERE code_digest = @c AND player_id = @p", cancel,
            ("@c", codeDigest), ("@p", playerId)) is { } expires && expires > nowMs, cancel);

    static async Task<List<LeaderboardRow>> Board(DbConnection c, DbTransaction? tx, string statistic, int start, int max, CancellationToken cancel)
    {
        await using var reader = await Query(c, tx, """
            SELECT s.player_id, a.display_name, s.value FROM player_stats s JOIN accounts a ON a.id = s.player_id
            WHERE s.name = @n ORDER BY s.value DESC, s.player_id LIMIT @max OFFSET @start
            """, cancel, ("@n", statistic), ("@max", (long)max), ("@start", (long)start));
        var rows = new List<LeaderboardRow>();
        while (await reader.ReadAsync(cancel))
            rows.Add(new LeaderboardRow(reader.GetString(0), reader.Text(1) ?? "", (int)reader.GetInt64(2), start + rows.Count));
        return rows;
    }

    // ---- writes ----

    public Task<LoginOutcome> LoginDeviceAsync(string deviceDigest, bool create, string newPlayerId, long nowMs, SessionGrant session) =>
        Write(w =>
        {
            string? id = w.ScalarText("SELECT id FROM accounts WHERE device_key = @d", ("@d", deviceDigest));
            bool created = false;
            if (id == null)
            {
                if (!create) return new LoginOutcome(null, false, LoginFailure.AccountNotFound);
                w.Exec("INSERT INTO accounts (id, created_at, device_key) VALUES (@id, @now, @d) ON CONFLICT (device_key) DO NOTHING",
                    ("@id", newPlayerId), ("@now", nowMs), ("@d", deviceDigest));
                id = w.ScalarText("SELECT id FROM accounts WHERE device_key = @d", ("@d", deviceDigest))!;
                created = id == newPlayerId;
            }
            Session(w, id, session);
            return new LoginOutcome(id, created);
        });

    public Task OpenSessionAsync(string playerId, SessionGrant session, DeviceTokenGrant? deviceToken = null) =>
        Write(w =>
        {
            Session(w, playerId, session);
            if (deviceToken != null)
            {
                w.Exec("DELETE FROM device_tokens WHERE player_id = @p AND expires_at <= @now", ("@p", playerId), ("@now", session.IssuedAtMs));
                w.Exec("INSERT INTO device_tokens (token_digest, player_id, ticket_digest, created_at, expires_at) VALUES (@d, @p, @t, @now, @exp)",
                    ("@d", deviceToken.TokenDigest), ("@p", playerId), ("@t", session.TicketDigest), ("@now", session.IssuedAtMs), ("@exp", deviceToken.ExpiresAtMs));
            }
            return true;
        });

    public Task<bool> LoginDeviceTokenAsync(string tokenDigest, string playerId, SessionGrant session) =>
        Write(w =>
        {
            string? owner = null;
            long expires = 0;
            w.Rows("SELECT player_id, expires_at FROM device_tokens WHERE token_digest = @d", r =>
            {
                owner = r.GetString(0);
                expires = r.GetInt64(1);
            }, ("@d", tokenDigest));
            if (owner == null || owner != playerId) return false;
            if (expires <= session.IssuedAtMs)
            {
                w.Exec("DELETE FROM device_tokens WHERE token_digest = @d", ("@d", tokenDigest));
                return false;
            }
            Session(w, playerId, session);
            w.Exec("UPDATE device_tokens SET ticket_digest = @t WHERE token_digest = @d", ("@t", session.TicketDigest), ("@d", tokenDigest));
            return true;
        });

    public Task RevokeDeviceTokenAsync(string tokenDigest) =>
        WriteStatements([new("DELETE FROM device_tokens WHERE token_digest = @d", [("@d", tokenDigest)])], (_, rows) => rows[0], singleStatement: true);

    public Task<RegisterOutcome> RegisterAsync(NewAccount account, SessionGrant session) =>
        WriteRetryingConflict(w =>
        {
            if (w.ScalarText("SELECT id FROM accounts WHERE email_key = @e", ("@e", account.EmailKey)) != null) return RegisterOutcome.EmailTaken;
            if (w.ScalarText("SELECT id FROM accounts WHERE username_key = @u", ("@u", account.UsernameKey)) != null) return RegisterOutcome.UsernameTaken;
            w.Exec("""
                INSERT INTO accounts (id, created_at, email, email_key, username, username_key, password_hash)
                VALUES (@id, @now, @e, @ek, @u, @uk, @h)
                """, ("@id", account.Id), ("@now", account.CreatedAtMs), ("@e", account.Email), ("@ek", account.EmailKey),
                ("@u", account.Username), ("@uk", account.UsernameKey), ("@h", account.PasswordHash));
            Session(w, account.Id, session);
            return RegisterOutcome.Created;
        });

    public Task<LoginOutcome> LoginPlatformAsync(string codeDigest, bool create, string newPlayerId, long nowMs, SessionGrant session) =>
        Write(w =>
        {
            // The code is used up whatever follows: an unknown account does not give it back.
            string? platformUser = ConsumePlatformCode(w, codeDigest, nowMs);
            if (platformUser == null) return new LoginOutcome(null, false, LoginFailure.InvalidCode);
            string? id = w.ScalarText("SELECT id FROM accounts WHERE platform_user_id = @u", ("@u", platformUser));
            bool created = false;
            if (id == null)
            {
                if (!create) return new LoginOutcome(null, false, LoginFailure.AccountNotFound);
                w.Exec("INSERT INTO accounts (id, created_at, platform_user_id) VALUES (@id, @now, @u) ON CONFLICT (platform_user_id) DO NOTHING",
                    ("@id", newPlayerId), ("@now", nowMs), ("@u", platformUser));
                id = w.ScalarText("SELECT id FROM accounts WHERE platform_user_id = @u", ("@u", platformUser))!;
                created = id == newPlayerId;
            }
            Session(w, id, session);
            return new LoginOutcome(id, created);
        });

    public Task<LinkOutcome> LinkPlatformAsync(string playerId, string codeDigest, bool force, long nowMs) =>
        WriteRetryingConflict(w =>
        {
            string? platformUser = ConsumePlatformCode(w, codeDigest, nowMs);
            if (platformUser == null) return LinkOutcome.InvalidCode;
            string? holder = w.ScalarText("SELECT id FROM accounts WHERE platform_user_id = @u", ("@u", platformUser));
            if (holder == playerId) return LinkOutcome.Linked;
            if (holder != null)
            {
                if (!force) return LinkOutcome.ClaimedElsewhere;
                w.Exec("UPDATE accounts SET platform_user_id = NULL WHERE id = @id", ("@id", holder));
            }
            w.Exec("UPDATE accounts SET platform_user_id = @u WHERE id = @id", ("@u", platformUser), ("@id", playerId));
            return LinkOutcome.Linked;
        });

    public Task<PlatformCodeOutcome> IssuePlatformCodeAsync(string platformUserId, string secretDigest, string codeDigest, long nowMs, long expiresAtMs) =>
        Write(w =>
        {
            w.Exec("INSERT INTO platform_identities (platform_user_id, secret_digest, created_at) VALUES (@u, @s, @now) ON CONFLICT (platform_user_id) DO NOTHING",
                ("@u", platformUserId), ("@s", secretDigest), ("@now", nowMs));
            string stored = w.ScalarText("SELECT secret_digest FROM platform_identities WHERE platform_user_id = @u", ("@u", platformUserId))!;
            if (!Secrets.SameDigest(stored, secretDigest)) return PlatformCodeOutcome.WrongSecret;
            w.Exec("DELETE FROM platform_codes WHERE expires_at <= @now", ("@now", nowMs));
            w.Exec("INSERT INTO platform_codes (code_digest, platform_user_id, expires_at) VALUES (@c, @u, @exp)",
                ("@c", codeDigest), ("@u", platformUserId), ("@exp", expiresAtMs));
            return PlatformCodeOutcome.Issued;
        });

    public Task<bool> SetDisplayNameAsync(string playerId, string displayName, string nameKey) =>
        WriteRetryingConflict(w =>
        {
            if (w.ScalarText("SELECT id FROM accounts WHERE display_name_key = @k AND id <> @id", ("@k", nameKey), ("@id", playerId)) != null) return false;
            w.Exec("UPDATE accounts SET display_name = @n, display_name_key = @k WHERE id = @id", ("@n", displayName), ("@k", nameKey), ("@id", playerId));
            return true;
        });

    /// <summary>
    /// One group. Whether the new text is readable is worked out here, on the caller's thread, so the writer only
    /// compares a stored flag; see <see cref="StoreGroup"/>.
    /// </summary>
    public Task WriteDataAsync(string playerId, string key, string value, long nowMs)
    {
        bool readable = value != null && SaveGroupWire.IsReadableGroupText(value);
        return WriteStatements([GroupStatement(playerId, key, value!, readable, nowMs)], (w, rows) =>
        {
            if (rows[0] == 0) ReplaceLookedAt(w, playerId, key, value!, readable, nowMs);
            return true;
        }, singleStatement: true);
    }

    public Task WriteDataGroupsAsync(string playerId, IReadOnlyList<KeyValuePair<string, string>> groups, long nowMs)
    {
        if (groups.Count == 0) throw new ArgumentException("No group to store", nameof(groups));
        // Copied now: the writer runs later, and the caller's list is the caller's.
        var copy = groups.Select(g => (g.Key, g.Value, Readable: g.Value != null && SaveGroupWire.IsReadableGroupText(g.Value))).ToArray();
        return WriteStatements(copy.Select(g => GroupStatement(playerId, g.Key, g.Value, g.Readable, nowMs)).ToArray(), (w, rows) =>
        {
            for (int i = 0; i < copy.Length; i++)
                if (rows[i] == 0) ReplaceLookedAt(w, playerId, copy[i].Key, copy[i].Value, copy[i].Readable, nowMs);
            return true;
        }, singleStatement: false);
    }

    /// <summary>
    /// Replaces a group's text. A stored text the game could not read whole is first copied to damaged_data, so a
    /// player's broken save can still be looked at and mended after the game has written over it. Each row keeps
    /// whether its text is readable: the usual write is this one statement, which replaces only a text known to be
    /// readable; when it changes nothing, the stored text is damaged or from before the flag, and
    /// <see cref="ReplaceLookedAt"/> looks at it.
    /// </summary>
    static Statement GroupStatement(string playerId, string key, string value, bool readable, long nowMs) =>
        new(GroupSql, [("@p", playerId), ("@k", key), ("@v", value), ("@now", nowMs), ("@r", readable ? 1L : 0L)]);

    /// <summary>The usual group write; its parameters are @p, @k, @v, @now and @r, in that order.</summary>
    protected const string GroupSql = """
        INSERT INTO player_data (player_id, data_key, value, updated_at, readable) VALUES (@p, @k, @v, @now, @r)
        ON CONFLICT (player_id, data_key) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at, readable = excluded.readable
        WHERE player_data.readable = 1
        """;

    /// <summary>
    /// A group's text replaced after a look at the stored one. A write that copies a text aside does both under a
    /// savepoint of its own, so it happens whole or not at all even where a failed statement leaves the rest of the
    /// transaction standing.
    /// </summary>
    static void ReplaceLookedAt(WriteContext w, string playerId, string key, string value, bool readable, long nowMs)
    {
        var args = new (string, object?)[] { ("@p", playerId), ("@k", key), ("@v", value), ("@now", nowMs), ("@r", readable ? 1L : 0L) };
        const string replace = "UPDATE player_data SET value = @v, updated_at = @now, readable = @r WHERE player_id = @p AND data_key = @k";
        string old = w.ScalarText("SELECT value FROM player_data WHERE player_id = @p AND data_key = @k", ("@p", playerId), ("@k", key))!;
        if (SaveGroupWire.IsReadableGroupText(old))
        {
            w.Exec(replace, args);
            return;
        }
        w.Atomically(() =>
        {
            w.Exec("INSERT INTO damaged_data (player_id, data_key, value, moved_at) VALUES (@p, @k, @v, @now)",
                ("@p", playerId), ("@k", key), ("@v", old), ("@now", nowMs));
            w.Exec(replace, args);
        });
    }

    public Task SetStatisticAsync(string playerId, string statistic, int value, long nowMs) =>
        WriteStatements([new("""
            INSERT INTO player_stats (player_id, name, value, updated_at) VALUES (@p, @n, @v, @now)
            ON CONFLICT (player_id, name) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at
            """, [("@p", playerId), ("@n", statistic), ("@v", value), ("@now", nowMs)])], (_, rows) => rows[0], singleStatement: true);

    public Task EndSessionAsync(string ticketDigest) =>
        Write(w =>
        {
            w.Exec("DELETE FROM sessions WHERE ticket_digest = @t", ("@t", ticketDigest));
            // A remembered login ends with the session it was last used for: logging out forgets the machine.
            return w.Exec("DELETE FROM device_tokens WHERE ticket_digest = @t", ("@t", ticketDigest));
        });

    public Task QueueRecoveryMailAsync(string playerId, OutboxMail mail, string codeDigest, long expiresAtMs) =>
        Write(w =>
        {
            w.Exec("DELETE FROM recovery_codes WHERE expires_at <= @now", ("@now", mail.CreatedAtMs));
            w.Exec("INSERT INTO recovery_codes (code_digest, player_id, expires_at) VALUES (@c, @p, @exp)",
                ("@c", codeDigest), ("@p", playerId), ("@exp", expiresAtMs));
            return w.Exec("INSERT INTO outbox (created_at, recipient, subject, body) VALUES (@at, @to, @s, @b)",
                ("@at", mail.CreatedAtMs), ("@to", mail.Recipient), ("@s", mail.Subject), ("@b", mail.Body));
        });

    public Task<bool> ResetPasswordAsync(string playerId, string codeDigest, string newPasswordHash, long nowMs) =>
        Write(w =>
        {
            long? expires = w.ScalarLong("DELETE FROM recovery_codes WHERE code_digest = @c AND player_id = @p RETURNING expires_at",
                ("@c", codeDigest), ("@p", playerId));
            if (expires is not { } e || e <= nowMs) return false;
            w.Exec("UPDATE accounts SET password_hash = @h WHERE id = @p", ("@h", newPasswordHash), ("@p", playerId));
            w.Exec("DELETE FROM sessions WHERE player_id = @p", ("@p", playerId));
            w.Exec("DELETE FROM device_tokens WHERE player_id = @p", ("@p", playerId));
            w.Exec("DELETE FROM recovery_codes WHERE player_id = @p", ("@p", playerId));
            w.Exec("DELETE FROM recovery_tries WHERE player_id = @p", ("@p", playerId));
            return true;
        });

    public Task<bool> CountRecoveryFailureAsync(string playerId, int allowed, long nowMs) =>
        Write(w =>
        {
            // Only a player with a code to guess has tries to count.
            if (w.ScalarLong("SELECT COUNT(*) FROM recovery_codes WHERE player_id = @p AND expires_at > @now", ("@p", playerId), ("@now", nowMs)) is not > 0)
                return false;
            long failures = w.ScalarLong("""
                INSERT INTO recovery_tries (player_id, failures) VALUES (@p, 1)
                ON CONFLICT (player_id) DO UPDATE SET failures = recovery_tries.failures + 1
                RETURNING failures
                """, ("@p", playerId)) ?? 1;
            if (failures < allowed) return false;
            w.Exec("DELETE FROM recovery_codes WHERE player_id = @p", ("@p", playerId));
            w.Exec("DELETE FROM recovery_tries WHERE player_id = @p", ("@p", playerId));
            return true;
        });

    static void Session(WriteContext w, string playerId, SessionGrant session)
    {
        w.Exec("DELETE FROM sessions WHERE player_id = @p AND expires_at <= @now", ("@p", playerId), ("@now", session.IssuedAtMs));
        w.Exec("INSERT INTO sessions (ticket_digest, player_id, expires_at) VALUES (@t, @p, @exp)",
            ("@t", session.TicketDigest), ("@p", playerId), ("@exp", session.ExpiresAtMs));
    }

    static string? ConsumePlatformCode(WriteContext w, string codeDigest, long nowMs)
    {
        string? platformUser = null;
        long expires = 0;
        w.Rows("DELETE FROM platform_codes WHERE code_digest = @c RETURNING platform_user_id, expires_at", r =>
        {
            platformUser = r.GetString(0);
            expires = r.GetInt64(1);
        }, ("@c", codeDigest));
        return platformUser != null && expires > nowMs ? platformUser : null;
    }

    // ---- the writer ----

    /// <summary>Runs a write in the next batch; completes once its transaction is committed.</summary>
    protected Task<T> Write<T>(Func<WriteContext, T> body) => Enqueue(new WriteOp<T>(body, singleStatement: false));

    /// <summary>
    /// A write that starts with fixed statements and ends with <paramref name="finish"/>, given the rows each statement
    /// changed. Where the database takes several statements at once (PostgreSQL), the statements of such writes
    /// following one another in a batch go in one round trip. <paramref name="singleStatement"/>: the write fails
    /// only by a statement that undoes itself (so, where the database does that, its failure leaves the
    /// transaction standing).
    /// </summary>
    protected Task<T> WriteStatements<T>(Statement[] statements, Func<WriteContext, int[], T> finish, bool singleStatement) =>
        Enqueue(new WriteOp<T>(statements, finish, singleStatement));

    /// <summary>A statement and its parameters.</summary>
    protected sealed record Statement(string Sql, (string Name, object? Value)[] Args);

    /// <summary>Whether the writer's connection runs several statements in one round trip (see <see cref="ExecTogether"/>).</summary>
    protected virtual bool SendsStatementsTogether => false;

    /// <summary>Runs the statements in order, in as few round trips as the database allows; the rows each changed.</summary>
    protected virtual int[] ExecTogether(WriteContext context, List<Statement> statements) => context.ExecTogether(statements, 0, statements.Count);

    Task<T> Enqueue<T>(WriteOp<T> op)
    {
        if (Volatile.Read(ref m_disposed) != 0 || !m_queue.Writer.TryWrite(op))
            return Task.FromException<T>(new ObjectDisposedException(GetType().Name));
        return op.Task;
    }

    /// <summary>
    /// A write guarded by a uniqueness check of its own: when another server commits the same key between the
    /// check and the insert, the insert fails; run again, the check sees the other row.
    /// </summary>
    async Task<T> WriteRetryingConflict<T>(Func<WriteContext, T> body)
    {
        try { return await Write(body).ConfigureAwait(false); }
        catch (DbException e) when (IsUniqueViolation(e)) { return await Write(body).ConfigureAwait(false); }
    }

    void WriterLoop()
    {
        var reader = m_queue.Reader;
        var batch = new List<WriteOp>(m_maxBatch);
        DbConnection? connection = null;
        WriteContext? context = null;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (batch.Count < m_maxBatch && reader.TryRead(out var op)) batch.Add(op);
            if (batch.Count == 0) continue;
            try
            {
                if (connection == null)
                {
                    connection = OpenWriterConnection();
                    context = new WriteContext(connection);
                }
                RunBatch(context!, batch);
                AfterBatch(context!.Connection);
            }
            catch (Exception e)
            {
                // The transaction as a whole failed (commit, or the connection): nothing of it happened.
                foreach (var op in batch) op.Fail(e);
                context?.Dispose();
                connection?.Dispose();
                connection = null;
                context = null;
            }
            batch.Clear();
        }
        context?.Dispose();
        connection?.Dispose();
    }

    /// <summary>
    /// Writes the batch in as few transactions as it allows. The writes run one after another in one transaction
    /// with no savepoint between them; when one fails, the transaction is rolled back (nothing of it happened), the
    /// writes before the failed one are run again and committed by themselves, and the failed write then leads the
    /// rest. Leading, it runs on committed state with nothing before it in its transaction: when it fails there it
    /// fails alone, and what follows goes on in the next transaction. So a refused write costs its batch one rolled
    /// back attempt, and still fails only itself. When statements sent together fail, which of them failed is not
    /// looked for there: the same writes run again one by one, and that attempt finds it.
    /// </summary>
    void RunBatch(WriteContext context, List<WriteOp> batch)
    {
        int start = 0;
        int end = batch.Count;
        bool together = SendsStatementsTogether;
        while (start < batch.Count)
        {
            int failedAt = RunAttempt(context, batch, start, end, together);
            together = SendsStatementsTogether;
            if (failedAt == Committed)
            {
                start = end;
                end = batch.Count;
            }
            else if (failedAt == SentTogetherFailed) together = false;
            else if (failedAt == start)
            {
                // Nothing ran before it in its transaction: the write fails in its own right.
                batch[start].Complete();
                start++;
                end = batch.Count;
            }
            else end = failedAt;
        }
    }

    const int Committed = -1, SentTogetherFailed = -2;

    /// <summary>
    /// Runs writes [start, end) in one transaction. Committed whole: their tasks complete and <see cref="Committed"/>
    /// comes back. A write that failed and left the transaction unfit to commit: rolled back, nothing completed, and
    /// its index comes back; <see cref="SentTogetherFailed"/> when statements sent together failed.
    /// </summary>
    int RunAttempt(WriteContext context, List<WriteOp> batch, int start, int end, bool together)
    {
        using var tx = context.Connection.BeginTransaction();
        context.Transaction = tx;
        try
        {
            int failed = 0;
            var statements = together ? new List<Statement>() : null;
            for (int i = start; i < end;)
            {
                // A run of writes that start with fixed statements: their statements in one round trip, then each
                // write's end, in order.
                int runEnd = i;
                while (together && runEnd < end && batch[runEnd].Statements != null) runEnd++;
                if (runEnd - i > 1)
                {
                    statements!.Clear();
                    for (int k = i; k < runEnd; k++) statements.AddRange(batch[k].Statements!);
                    int[] rows;
                    try { rows = ExecTogether(context, statements); }
                    catch (Exception)
                    {
                        tx.Rollback();
                        return SentTogetherFailed;
                    }
                    int at = 0;
                    for (int k = i; k < runEnd; k++)
                    {
                        int count = batch[k].Statements!.Length;
                        if (!batch[k].Finish(context, rows.AsSpan(at, count)))
                        {
                            tx.Rollback();
                            return k;
                        }
                        at += count;
                    }
                    i = runEnd;
                    continue;
                }
                var op = batch[i];
                if (!op.Run(context))
                {
                    // A failed statement that undid itself leaves the transaction as it was before the write.
                    if (op.SingleStatement && StatementsAreAtomic) failed++;
                    else
                    {
                        tx.Rollback();
                        return i;
                    }
                }
                i++;
            }
            if (failed == end - start) tx.Rollback();
            else
            {
                tx.Commit();
                Interlocked.Increment(ref m_commits);
                Interlocked.Add(ref m_writes, end - start - failed);
                if (end - start > m_largestBatch) Volatile.Write(ref m_largestBatch, end - start);
            }
        }
        finally { context.Transaction = null; }
        for (int i = start; i < end; i++) batch[i].Complete();
        return Committed;
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref m_disposed, 1) != 0) return;
        m_queue.Writer.TryComplete();
        if (m_writer.IsAlive) await Task.Run(m_writer.Join).ConfigureAwait(false);
        await DisposeConnectionsAsync().ConfigureAwait(false);
        GC.SuppressFinalize(this);
    }

    protected virtual ValueTask DisposeConnectionsAsync() => ValueTask.CompletedTask;

    /// <summary>Runs on the writer between transactions, when no write is open.</summary>
    protected virtual void AfterBatch(DbConnection writer) { }

    // ---- helpers ----

    async Task<T> Read<T>(Func<DbConnection, Task<T>> body, CancellationToken cancel)
    {
        await using var connection = await OpenReadConnectionAsync(cancel).ConfigureAwait(false);
        return await body(connection).ConfigureAwait(false);
    }

    static async Task<ResultRows> Query(DbConnection c, DbTransaction? tx, string sql, CancellationToken cancel, params (string Name, object? Value)[] args)
    {
        var command = c.CreateCommand();
        try
        {
            command.CommandText = sql;
            command.Transaction = tx;
            Bind(command, args);
            return new ResultRows(command, await command.ExecuteReaderAsync(cancel).ConfigureAwait(false));
        }
        catch
        {
            await command.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>The rows of a query, with the command that made them; disposing it disposes both.</summary>
    sealed class ResultRows(DbCommand command, DbDataReader reader) : IAsyncDisposable
    {
        public Task<bool> ReadAsync(CancellationToken cancel) => reader.ReadAsync(cancel);
        public string GetString(int i) => reader.GetString(i);
        public long GetInt64(int i) => reader.GetInt64(i);
        public string? Text(int i) => reader.IsDBNull(i) ? null : reader.GetString(i);

        public async ValueTask DisposeAsync()
        {
            await reader.DisposeAsync().ConfigureAwait(false);
            await command.DisposeAsync().ConfigureAwait(false);
        }
    }

    static async Task<long?> ScalarLong(DbConnection c, DbTransaction? tx, string sql, CancellationToken cancel, params (string Name, object? Value)[] args)
    {
        await using var command = c.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        Bind(command, args);
        var value = await command.ExecuteScalarAsync(cancel).ConfigureAwait(false);
        return value is null or DBNull ? null : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    static void Bind(DbCommand command, ReadOnlySpan<(string Name, object? Value)> args)
    {
        command.Parameters.Clear();
        foreach (var (name, value) in args)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
    }

    /// <summary>The writer's connection and open transaction, with its commands kept prepared by text.</summary>
    protected sealed class WriteContext(DbConnection connection) : IDisposable
    {
        readonly Dictionary<string, DbCommand> m_commands = new(StringComparer.Ordinal);

        public DbConnection Connection { get; } = connection;
        public DbTransaction? Transaction { get; set; }

        DbCommand Command(string sql, ReadOnlySpan<(string Name, object? Value)> args)
        {
            if (!m_commands.TryGetValue(sql, out var command))
            {
                command = Connection.CreateCommand();
                command.CommandText = sql;
                m_commands[sql] = command;
            }
            command.Transaction = Transaction;
            // A kept command keeps its parameter objects and only takes new values: a prepared statement
            // must not have its parameters swapped under it.
            if (command.Parameters.Count == args.Length)
            {
                for (int i = 0; i < args.Length; i++) command.Parameters[i].Value = args[i].Value ?? DBNull.Value;
            }
            else Bind(command, args);
            return command;
        }

        public int Exec(string sql, params ReadOnlySpan<(string Name, object? Value)> args) => Command(sql, args).ExecuteNonQuery();

        public string? ScalarText(string sql, params ReadOnlySpan<(string Name, object? Value)> args) =>
            Command(sql, args).ExecuteScalar() is string s ? s : null;

        public long? ScalarLong(string sql, params ReadOnlySpan<(string Name, object? Value)> args) =>
            Command(sql, args).ExecuteScalar() is { } v and not DBNull ? Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) : null;

        /// <summary>Runs <paramref name="body"/> under a savepoint of its own: all its statements happen, or none.</summary>
        public void Atomically(Action body)
        {
            var tx = Transaction ?? throw new InvalidOperationException("No open transaction");
            tx.Save("a");
            try
            {
                body();
                tx.Release("a");
            }
            catch
            {
                tx.Rollback("a");
                tx.Release("a");
                throw;
            }
        }

        /// <summary>Runs statements [from, to) in one round trip, in order; the rows each changed.</summary>
        public int[] ExecTogether(List<Statement> statements, int from, int to)
        {
            using var batch = Connection.CreateBatch();
            batch.Transaction = Transaction;
            for (int s = from; s < to; s++)
            {
                var statement = statements[s];
                var command = batch.CreateBatchCommand();
                command.CommandText = statement.Sql;
                foreach (var (name, value) in statement.Args)
                {
                    var p = command.CreateParameter();
                    p.ParameterName = name;
                    p.Value = value ?? DBNull.Value;
                    command.Parameters.Add(p);
                }
                batch.BatchCommands.Add(command);
            }
            batch.ExecuteNonQuery();
            var rows = new int[to - from];
            for (int i = 0; i < rows.Length; i++) rows[i] = batch.BatchCommands[i].RecordsAffected;
            return rows;
        }

        public void Rows(string sql, Action<DbDataReader> row, params ReadOnlySpan<(string Name, object? Value)> args)
        {
            using var reader = Command(sql, args).ExecuteReader();
            while (reader.Read()) row(reader);
        }

        public void Dispose()
        {
            foreach (var command in m_commands.Values) command.Dispose();
            m_commands.Clear();
        }
    }

    abstract class WriteOp
    {
        public bool SingleStatement { get; init; }

        /// <summary>The statements a write of fixed statements starts with, or null.</summary>
        public Statement[]? Statements { get; init; }

        /// <summary>Ends a write of fixed statements whose statements ran together, given the rows each changed.</summary>
        public abstract bool Finish(WriteContext context, ReadOnlySpan<int> rows);

        /// <summary>Runs the write in the open transaction; false when it threw. It may run again, in a later transaction, when another write of its batch failed.</summary>
        public abstract bool Run(WriteContext context);
        /// <summary>After the commit: hands the outcome to the waiting request.</summary>
        public abstract void Complete();
        public abstract void Fail(Exception e);
    }

    sealed class WriteOp<T> : WriteOp
    {
        readonly Func<WriteContext, T>? m_body;
        readonly Func<WriteContext, int[], T>? m_finish;

        public WriteOp(Func<WriteContext, T> body, bool singleStatement)
        {
            m_body = body;
            SingleStatement = singleStatement;
        }

        public WriteOp(Statement[] statements, Func<WriteContext, int[], T> finish, bool singleStatement)
        {
            Statements = statements;
            m_finish = finish;
            SingleStatement = singleStatement;
        }

        readonly TaskCompletionSource<T> m_done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        T? m_result;
        Exception? m_error;

        public Task<T> Task => m_done.Task;

        public override bool Run(WriteContext context)
        {
            try
            {
                if (m_body != null) m_result = m_body(context);
                else
                {
                    var rows = new int[Statements!.Length];
                    for (int i = 0; i < rows.Length; i++) rows[i] = context.Exec(Statements[i].Sql, Statements[i].Args);
                    m_result = m_finish!(context, rows);
                }
                m_error = null;
                return true;
            }
            catch (Exception e)
            {
                m_error = e;
                return false;
            }
        }

        public override bool Finish(WriteContext context, ReadOnlySpan<int> rows)
        {
            try
            {
                m_result = m_finish!(context, rows.ToArray());
                m_error = null;
                return true;
            }
            catch (Exception e)
            {
                m_error = e;
                return false;
            }
        }

        public override void Complete()
        {
            if (m_error != null) m_done.TrySetException(m_error);
            else m_done.TrySetResult(m_result!);
        }

        public override void Fail(Exception e) => m_done.TrySetException(e);
    }
}
