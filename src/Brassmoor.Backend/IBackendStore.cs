using Brassmoor.Platform.Backend;

namespace Brassmoor.Backend;

/// <summary>An account as stored. Secrets appear only as digests and password hashes.</summary>
public sealed record AccountRow(string Id, string? Email, string? Username, string? PasswordHash, string? DisplayName, string? PlatformUserId);

public sealed record SessionRow(string PlayerId, long ExpiresAtMs);

/// <summary>A session to open: the digest of its ticket, when it is opened and when it ends.</summary>
public sealed record SessionGrant(string TicketDigest, long IssuedAtMs, long ExpiresAtMs);

public sealed record NewAccount(string Id, string Email, string EmailKey, string Username, string UsernameKey, string PasswordHash, long CreatedAtMs);

/// <summary>A mail as the outbox table keeps it. A recovery mail's code is blanked out here (see <see cref="RecoveryMail"/>).</summary>
public sealed record OutboxMail(long CreatedAtMs, string Recipient, string Subject, string Body);

/// <summary>A remembered device to add with a session: the digest of its token, and when the token stops working.</summary>
public sealed record DeviceTokenGrant(string TokenDigest, long ExpiresAtMs);

/// <summary>A stored group text the game could not read, kept when a write replaced it.</summary>
public sealed record DamagedText(long Id, string PlayerId, string Key, string Value, long MovedAtMs);

public enum AccountKey { Id, Email, Username, DisplayName }

public enum RegisterOutcome { Created, EmailTaken, UsernameTaken }

public enum LinkOutcome { Linked, InvalidCode, ClaimedElsewhere }

public enum PlatformCodeOutcome { Issued, WrongSecret }

/// <summary>A login's outcome: the player it opened a session for, or why none was opened.</summary>
public sealed record LoginOutcome(string? PlayerId, bool NewlyCreated, LoginFailure Failure = LoginFailure.None);

public enum LoginFailure { None, AccountNotFound, InvalidCode }

/// <summary>How the store has been committing: how many writes, in how many transactions.</summary>
public sealed record StoreStats(long Writes, long Commits, int LargestBatch);

/// <summary>
/// The back-end's storage. Reads go straight to the database. Writes are queued to one writer, which
/// commits the writes that arrive together in one transaction; each write's task completes only once that
/// transaction is durable, so an answered write survives a crash of the process. Every write below is
/// atomic on its own: it happens whole or not at all, whatever else shares its transaction.
/// </summary>
public interface IBackendStore : IAsyncDisposable
{
    /// <summary>What the store is, for a log line; never a password.</summary>
    string Description { get; }

    StoreStats Stats { get; }

    Task<AccountRow?> FindAccountAsync(AccountKey key, string value, CancellationToken cancel = default);

    Task<SessionRow?> FindSessionAsync(string ticketDigest, CancellationToken cancel = default);

    /// <summary>A player's read-only data by key; with <paramref name="onlyKey"/>, that key alone.</summary>
    Task<Dictionary<string, string>> ReadDataAsync(string playerId, string? onlyKey, CancellationToken cancel = default);

    /// <summary>The statistic's board from <paramref name="start"/> (0 = best), at most <paramref name="max"/> rows.</summary>
    Task<List<LeaderboardRow>> ReadLeaderboardAsync(string statistic, int start, int max, CancellationToken cancel = default);

    /// <summary>
    /// At most <paramref name="max"/> rows around the player's own place, the player as near the middle as the
    /// board allows. A player without the statistic stands after everyone who has it, with 0.
    /// </summary>
    Task<List<LeaderboardRow>> ReadLeaderboardAroundAsync(string statistic, string playerId, int max, CancellationToken cancel = default);

    Task<List<OutboxMail>> ReadOutboxAsync(CancellationToken cancel = default);

    /// <summary>The damaged texts writes have set aside, oldest first: the player's, or everyone's when null.</summary>
    Task<List<DamagedText>> ReadDamagedDataAsync(string? playerId, CancellationToken cancel = default);

    /// <summary>Whether the player holds this recovery code and it has not run out (a read: nothing is used up).</summary>
    Task<bool> IsRecoveryCodeLiveAsync(string playerId, string codeDigest, long nowMs, CancellationToken cancel = default);

    /// <summary>Finds the device's account (making it when asked) and opens a session for it.</summary>
    Task<LoginOutcome> LoginDeviceAsync(string deviceDigest, bool create, string newPlayerId, long nowMs, SessionGrant session);

    /// <summary>Opens a session for a player already found (a password login), remembering the device when a token is given.</summary>
    Task OpenSessionAsync(string playerId, SessionGrant session, DeviceTokenGrant? deviceToken = null);

    /// <summary>
    /// Opens a session with a remembered device's token: false, opening nothing, unless the token is the player's
    /// and live. The token is then tied to the new session (an expired one is forgotten).
    /// </summary>
    Task<bool> LoginDeviceTokenAsync(string tokenDigest, string playerId, SessionGrant session);

    /// <summary>Forgets a device token; nothing happens when there is none.</summary>
    Task RevokeDeviceTokenAsync(string tokenDigest);

    Task<RegisterOutcome> RegisterAsync(NewAccount account, SessionGrant session);

    /// <summary>Uses up a one-time platform code and opens a session for the account linked to its identity.</summary>
    Task<LoginOutcome> LoginPlatformAsync(string codeDigest, bool create, string newPlayerId, long nowMs, SessionGrant session);

    /// <summary>Uses up a one-time platform code and links its identity to the player.</summary>
    Task<LinkOutcome> LinkPlatformAsync(string playerId, string codeDigest, bool force, long nowMs);

    /// <summary>Ties the identity to its secret on first sight; issues a one-time code when the secret matches.</summary>
    Task<PlatformCodeOutcome> IssuePlatformCodeAsync(string platformUserId, string secretDigest, string codeDigest, long nowMs, long expiresAtMs);

    /// <summary>False when another account holds the name (compared by <paramref name="nameKey"/>).</summary>
    Task<bool> SetDisplayNameAsync(string playerId, string displayName, string nameKey);

    /// <summary>Stores one group text; a damaged text it replaces is first copied to the damaged texts.</summary>
    Task WriteDataAsync(string playerId, string key, string value, long nowMs);

    /// <summary>Stores several group texts (key, text) as one write: all of them, or none whatever else shares the transaction.</summary>
    Task WriteDataGroupsAsync(string playerId, IReadOnlyList<KeyValuePair<string, string>> groups, long nowMs);

    Task SetStatisticAsync(string playerId, string statistic, int value, long nowMs);

    /// <summary>Ends a session and forgets the device tokens last used with it.</summary>
    Task EndSessionAsync(string ticketDigest);

    /// <summary>Queues a mail and remembers its one-time recovery code for the player.</summary>
    Task QueueRecoveryMailAsync(string playerId, OutboxMail mail, string codeDigest, long expiresAtMs);

    /// <summary>
    /// Uses up a recovery code of the player; sets the new password, ends all his sessions and forgets all his
    /// device tokens. False when the code is no good.
    /// </summary>
    Task<bool> ResetPasswordAsync(string playerId, string codeDigest, string newPasswordHash, long nowMs);

    /// <summary>
    /// Counts a wrong recovery code against a player who holds a live one. At <paramref name="allowed"/> wrong codes
    /// all his codes are revoked (true), and a new mail must be asked for.
    /// </summary>
    Task<bool> CountRecoveryFailureAsync(string playerId, int allowed, long nowMs);
}
