/*
 * Answers every back-end operation along one path: SendAsync turns the client's address into a
 * counting key, checks the body size, parses the JSON, runs the operation's handler and serialises
 * its reply. Handlers refuse by throwing the private Refusal, which SendAsync turns into a status,
 * a code and a message. Accounts, sessions, save groups and statistics live behind IBackendStore,
 * while the instance itself holds the login brake, the hash queue and the hourly counts. Password
 * paths keep one order: look the account up, ask the brake, run the hash, then tell the attempt
 * how it went. Handlers that act for a player take his identity from Authenticate, not from the
 * request body.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Brassmoor.Platform;
using Brassmoor.Platform.Backend;

namespace Brassmoor.Backend;

/// <summary>
/// The game's back-end: it takes one operation (name, session ticket, JSON body, the client's address) and
/// answers with a status and a JSON body. The HTTP server and the embedded client both hand their requests
/// here, so both behave the same, brakes included (the embedded client's address is this machine). A refused
/// request changes nothing, apart from what the brakes count.
/// </summary>
public sealed class BackendService : IBackendTransport, IAsyncDisposable
{
    /// <summary>The server functions that store a save group: the parameter property and the data key.</summary>
    static readonly Dictionary<string, (string Property, string Key)> s_groupFunctions = new(StringComparer.Ordinal)
    {
        ["updateReadOnlyInventoryData"] = ("inventoryData", "InventoryData"),
        ["updateReadOnlySignalData"] = ("signalData", "SignalData"),
        ["updateReadOnlyPlayerData"] = ("playerData", "PlayerData"),
        ["updateReadOnlyMiscData"] = ("miscData", "MiscData"),
        ["updateReadOnlyCowboyData"] = ("cowboyData", "CowboyData"),
    };

    /// <summary>The server functions that set a statistic, and the statistic each sets.</summary>
    static readonly Dictionary<string, string> s_statisticFunctions = new(StringComparer.Ordinal)
    {
        ["updateLeaderboard"] = CampaignStatistic,
        ["updatePVPLeaderboard"] = PvpStatistic,
    };

    /// <summary>
    /// The two statistic names are at once the key in the store, the value the matching function
    /// expects in its 'leaderboard' parameter and the names CheckBoard accepts. Changing one would
    /// cut the scores already stored under it off from their board.
    /// </summary>
    public const string CampaignStatistic = "Campaign_progress";
    public const string PvpStatistic = "Pvp_progress";
    /// <summary>
    /// Handled by its own branch at the end of ExecuteFunction; it ends the session of the ticket
    /// that made the call.
    /// </summary>
    public const string EndSessionFunction = "removeSessionTicket";

    /// <summary>The one group another player may read: the gang a player-versus-player fight is fought against.</summary>
    public const string SharedGroupKey = "CowboyData";

    /// <summary>
    /// The limit is inclusive: CheckBoard lets 1 and 100 rows through and refuses 0 and 101.
    /// </summary>
    public const int MaxLeaderboardRows = 100;

    readonly IBackendStore m_store;
    readonly BackendServiceOptions m_options;
    readonly BrakeOptions m_brakes;
    readonly TimeProvider m_clock;
    readonly LoginBrake m_brake;
    /// <summary>
    /// Password hashing goes through this bounded queue. When it takes no more work it throws
    /// HashQueueFullException, which SendAsync answers with 503 and the seconds to wait.
    /// </summary>
    readonly HashQueue m_hashes;
    /// <summary>
    /// Counts over a sliding hour: the first two are keyed by the client's address key, the third
    /// by account id. A place in m_creations is given back when no account came of it; mail places
    /// are kept even when no mail goes out.
    /// </summary>
    readonly SlidingCount m_creations, m_mailsByAddress, m_mailsByAccount;
    /// <summary>
    /// Lets one append run at a time within this instance. The outbox file is opened with
    /// FileShare.Read, so two overlapping writers could make the second fail with an IOException.
    /// </summary>
    readonly object m_outboxFileGate = new();
    readonly bool m_ownsStore;
    /// <summary>
    /// Environment.TickCount64 at the last logged refusal, 0 until the first. Requests run side by
    /// side, so it is touched through Interlocked alone.
    /// </summary>
    long m_lastRefusalLogged;

    /// <summary>How often the database's refusal of connections is logged while it lasts.</summary>
    const long RefusalLogEveryMs = 10_000;

    /// <summary>
    /// With ownsStore left at true, disposing the service also disposes the store; a caller that
    /// shares the store has to pass false. The clock given here drives session expiry, the brake
    /// and the hourly counts together, so a test can move them all at once.
    /// </summary>
    public BackendService(IBackendStore store, BackendServiceOptions? options = null, TimeProvider? clock = null, bool ownsStore = true)
    {
        m_store = store;
        m_options = options ?? new BackendServiceOptions();
        m_brakes = m_options.Brakes;
        m_clock = clock ?? TimeProvider.System;
        m_ownsStore = ownsStore;
        m_brake = new LoginBrake(m_brakes, m_clock);
        m_hashes = new HashQueue(m_brakes.HashWorkers, m_brakes.HashWaitingKnown, m_brakes.HashWaitingClean, m_brakes.HashWaitingSuspect, m_brakes.HashMaxWait);
        m_creations = new SlidingCount(m_clock, TimeSpan.FromHours(1));
        m_mailsByAddress = new SlidingCount(m_clock, TimeSpan.FromHours(1));
        m_mailsByAccount = new SlidingCount(m_clock, TimeSpan.FromHours(1));
    }

    public IBackendStore Store => m_store;

    public BackendServiceOptions Options => m_options;

    /// <summary>The failed-try counts, for tests and operators.</summary>
    public LoginBrake LoginBrake => m_brake;

    /// <summary>How many password hashes (made or checked) have run: a try the brakes refuse leaves it as it was.</summary>
    public long PasswordHashesRun => m_hashes.HashesRun;

    /// <summary>A request from this machine (the embedded client's).</summary>
    public Task<WireReply> SendAsync(string operation, string? sessionTicket, ReadOnlyMemory<byte> body, CancellationToken cancel) =>
        SendAsync(operation, sessionTicket, body, null, cancel);

    /// <summary>A request from <paramref name="clientAddress"/> (an IP address as text; null is this machine), which the brakes count by.</summary>
    public async Task<WireReply> SendAsync(string operation, string? sessionTicket, ReadOnlyMemory<byte> body, string? clientAddress, CancellationToken cancel)
    {
        // This key, not the raw address text, is what the brake, the account count and the mail
        // count go by.
        string address = ClientAddress.KeyOf(clientAddress);
        try
        {
            // Checked before any parsing, so an oversized body costs no JSON work. A body of
            // exactly the limit passes.
            if (body.Length > m_options.MaxRequestBytes)
                throw new Refusal(413, BackendCodes.RequestTooLarge, $"Request too large (limit {m_options.MaxRequestBytes} bytes)");
            // The arguments are evaluated first, so a malformed body is refused with 400 before
            // the ticket is looked at or a brake counts anything. The handlers that take the
            // cancel token are those that may wait for a password hash; the store calls do not
            // receive it.
            return operation switch
            {
                BackendOps.LoginWithDevice => Ok(await LoginWithDevice(Parse(body, BackendJson.Wire.DeviceLoginRequest), address), BackendJson.Wire.LoginReply),
                BackendOps.LoginWithPlatformCode => Ok(await LoginWithPlatformCode(Parse(body, BackendJson.Wire.PlatformLoginRequest), address), BackendJson.Wire.LoginReply),
                BackendOps.LoginWithEmail => Ok(await LoginWithEmail(Parse(body, BackendJson.Wire.EmailLoginRequest), address, cancel), BackendJson.Wire.LoginReply),
                BackendOps.LoginWithUsername => Ok(await LoginWithUsername(Parse(body, BackendJson.Wire.UsernameLoginRequest), address, cancel), BackendJson.Wire.LoginReply),
                BackendOps.LoginWithDeviceToken => Ok(await LoginWithDeviceToken(Parse(body, BackendJson.Wire.DeviceTokenLoginRequest), address), BackendJson.Wire.LoginReply),
                BackendOps.RevokeDeviceToken => Ok(await RevokeDeviceToken(Parse(body, BackendJson.Wire.RevokeDeviceTokenRequest)), BackendJson.Wire.OkReply),
                BackendOps.Register => Ok(await Register(Parse(body, BackendJson.Wire.RegisterRequest), address, cancel), BackendJson.Wire.LoginReply),
                BackendOps.LinkPlatformAccount => Ok(await LinkPlatformAccount(sessionTicket, Parse(body, BackendJson.Wire.LinkPlatformRequest)), BackendJson.Wire.OkReply),
                BackendOps.GetAccountInfo => Ok(await GetAccountInfo(sessionTicket, Parse(body, BackendJson.Wire.EmptyRequest)), BackendJson.Wire.AccountReply),
                BackendOps.GetAccountInfoByDisplayName => Ok(await GetAccountInfoByDisplayName(sessionTicket, Parse(body, BackendJson.Wire.DisplayNameRequest)), BackendJson.Wire.AccountReply),
                BackendOps.GetTime => Ok(GetTime(Parse(body, BackendJson.Wire.EmptyRequest)), BackendJson.Wire.TimeReply),
                BackendOps.GetUserReadOnlyData => Ok(await GetUserReadOnlyData(sessionTicket, Parse(body, BackendJson.Wire.ReadOnlyDataRequest)), BackendJson.Wire.ReadOnlyDataReply),
                BackendOps.ExecuteFunction => Ok(await ExecuteFunction(sessionTicket, Parse(body, BackendJson.Wire.ExecuteFunctionRequest)), BackendJson.Wire.OkReply),
                BackendOps.UpdateDisplayName => Ok(await UpdateDisplayName(sessionTicket, Parse(body, BackendJson.Wire.DisplayNameRequest)), BackendJson.Wire.DisplayNameReply),
                BackendOps.GetLeaderboard => Ok(await GetLeaderboard(sessionTicket, Parse(body, BackendJson.Wire.LeaderboardRequest)), BackendJson.Wire.LeaderboardReply),
                BackendOps.GetLeaderboardAroundPlayer => Ok(await GetLeaderboardAroundPlayer(sessionTicket, Parse(body, BackendJson.Wire.LeaderboardAroundRequest)), BackendJson.Wire.LeaderboardReply),
                BackendOps.SendAccountRecoveryEmail => Ok(await SendAccountRecoveryEmail(Parse(body, BackendJson.Wire.RecoveryEmailRequest), address), BackendJson.Wire.OkReply),
                BackendOps.ResetPassword => Ok(await ResetPassword(Parse(body, BackendJson.Wire.ResetPasswordRequest), address, cancel), BackendJson.Wire.OkReply),
                BackendOps.IssuePlatformCode => Ok(await IssuePlatformCode(Parse(body, BackendJson.Wire.PlatformCodeRequest)), BackendJson.Wire.PlatformCodeReply),
                _ => throw new Refusal(404, BackendCodes.InvalidRequest, $"Unknown operation '{Printable(operation)}'"),
            };
        }
        catch (Refusal r)
        {
            // The refusal's message reaches the client word for word, so a handler must not put
            // internal details in it.
            return Error(r.Status, r.Code, r.Message, r.RetryAfterSeconds);
        }
        catch (HashQueueFullException e)
        {
            // A full hash queue gives 503, while a caller who has used up his own count gets 429
            // by way of Refusal. The login attempt involved has then been disposed with neither
            // Failed nor Succeeded called.
            return Error(503, BackendCodes.ServiceUnavailable, $"The back-end is busy: try again in {e.RetryAfterSeconds} s", e.RetryAfterSeconds);
        }
        catch (StoreRefusedException e)
        {
            // Every request fails alike while the database turns connections away: the line is told once a while.
            long now = Environment.TickCount64, last = Interlocked.Read(ref m_lastRefusalLogged);
            // Several threads may read the same old value, but CompareExchange lets just one of
            // them replace it, and that one logs. With the last line at 50,000 ms, a refusal at
            // 59,999 stays silent and one at 60,000 is logged.
            if ((last == 0 || now - last >= RefusalLogEveryMs) && Interlocked.CompareExchange(ref m_lastRefusalLogged, now, last) == last)
                m_options.Log?.Invoke(e.Message);
            return Error(503, BackendCodes.ServiceUnavailable, $"The back-end is busy: try again in {StoreRefusedException.RetryAfterSeconds} s", StoreRefusedException.RetryAfterSeconds);
        }
        catch (JsonException e)
        {
            // Covers bodies that do not parse and bodies that are JSON null, for which Parse
            // throws the same exception type.
            return Error(400, BackendCodes.InvalidRequest, "Malformed request: " + Shorten(e.Message, 200));
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            // Only the caller's own cancellation leaves as an exception. An
            // OperationCanceledException raised while his token is not cancelled fails the filter
            // and ends in the general 503 below.
            throw;
        }
        catch (Exception e)
        {
            // The exception's type and text go to the log alone; the client sees a fixed sentence.
            // The operation name comes from the client, so Printable strips line breaks and other
            // odd characters from it first.
            m_options.Log?.Invoke($"{Printable(operation)} failed: {e.GetType().Name}: {e.Message}");
            return Error(503, BackendCodes.ServiceUnavailable, "Service unavailable");
        }
    }

    // ---- logins ----

    async Task<LoginReply> LoginWithDevice(DeviceLoginRequest r, string address)
    {
        CheckTitle(r.TitleId);
        Require(r.DeviceId.Length is > 0 and <= 200, "Invalid device identifier");
        var (ticket, grant) = NewSession();
        // The lambda's create is what Creating granted, not what the request asked for. It is
        // false once the address has no account left this hour, and the store then only looks for
        // an existing one.
        var outcome = await Creating(address, r.CreateAccount,
            create => m_store.LoginDeviceAsync(Secrets.Digest("device", r.DeviceId), create, Secrets.NewPlayerId(), NowMs, grant));
        return Reply(outcome.PlayerId!, outcome.NewlyCreated, ticket);
    }

    /// <summary>
    /// The code is looked up by its digest under the label "platform-code". IssuePlatformCode and
    /// LinkPlatformAccount use the same label, and the three must agree or an issued code would not
    /// be found.
    /// </summary>
    async Task<LoginReply> LoginWithPlatformCode(PlatformLoginRequest r, string address)
    {
        CheckTitle(r.TitleId);
        Require(r.ServerAuthCode.Length is > 0 and <= 200, "Invalid server auth code");
        var (ticket, grant) = NewSession();
        var outcome = await Creating(address, r.CreateAccount,
            create => m_store.LoginPlatformAsync(Secrets.Digest("platform-code", r.ServerAuthCode), create, Secrets.NewPlayerId(), NowMs, grant));
        return Reply(outcome.PlayerId!, outcome.NewlyCreated, ticket);
    }

    /// <summary>
    /// A login that may make its account: the making is one of the address's accounts an hour. With none left, the
    /// login still finds an account that exists; only a new one is refused (429).
    /// </summary>
    async Task<LoginOutcome> Creating(string address, bool create, Func<bool, Task<LoginOutcome>> login)
    {
        // Needs a value of its own because TryTake is skipped when create is false. It is read
        // only in the 429 case below, which requires create.
        int retry = 0;
        // The place is taken before the store is called, so logins running side by side cannot all
        // slip under the limit. With a limit of 5 and 4 used, one of two simultaneous logins gets
        // the place and the other goes on with create false.
        bool reserved = create && m_creations.TryTake(address, m_brakes.AccountsPerAddressPerHour, out retry);
        LoginOutcome outcome;
        try { outcome = await login(reserved); }
        catch
        {
            // A failed store call must not use up the address's allowance.
            if (reserved) m_creations.GiveBack(address);
            throw;
        }
        // The login found an existing account, so nothing was made and the place goes back.
        if (reserved && !outcome.NewlyCreated) m_creations.GiveBack(address);
        // The order of the arms matters. AccountNotFound with create asked for means that no place
        // was left, hence 429; the plain arm after it is for a client that did not ask for an
        // account, hence 404.
        return outcome.Failure switch
        {
            LoginFailure.InvalidCode => throw InvalidServerAuthCode(),
            LoginFailure.AccountNotFound when create => throw TooManyAccounts(retry),
            LoginFailure.AccountNotFound => throw AccountNotFound(),
            _ => outcome,
        };
    }

    /// <summary>
    /// Only the lengths are checked, not the form of the address: a text that is no address simply
    /// finds no account. Refusals here come before the brake and are not counted by it.
    /// </summary>
    async Task<LoginReply> LoginWithEmail(EmailLoginRequest r, string address, CancellationToken cancel)
    {
        CheckTitle(r.TitleId);
        Require(r.Email.Length <= 254 && r.Password.Length <= 200, "Invalid e-mail or password");
        return await PasswordLogin(AccountKey.Email, Key(r.Email), r.Password, r.RememberDevice, address, cancel);
    }

    async Task<LoginReply> LoginWithUsername(UsernameLoginRequest r, string address, CancellationToken cancel)
    {
        CheckTitle(r.TitleId);
        Require(r.Username.Length <= 100 && r.Password.Length <= 200, "Invalid user name or password");
        return await PasswordLogin(AccountKey.Username, Key(r.Username), r.Password, r.RememberDevice, address, cancel);
    }

    /// <summary>
    /// The brake is asked after the account is looked up (a read) and before the password hash runs, so a refused
    /// try costs no hash; the hash waits in the lane the brake gives it.
    /// </summary>
    async Task<LoginReply> PasswordLogin(AccountKey kind, string nameKey, string password, bool rememberDevice, string address, CancellationToken cancel)
    {
        // The lookup comes first because the brake counts by account id. Tries by e-mail and tries
        // by user name against one account therefore add up under the same key.
        var account = await m_store.FindAccountAsync(kind, nameKey);
        // The using disposes the attempt on every way out, including a full hash queue or a
        // cancellation, where its result is never reported.
        using var attempt = Brake(account?.Id ?? Unnamed(kind, nameKey), address, accountWide: true);
        if (account == null)
        {
            // A name without an account counts as a failed try too, under the key from Unnamed.
            attempt.Failed();
            throw AccountNotFound();
        }
        // An account with no password hash yields false without running one, and is answered like
        // a wrong password.
        bool right = account.PasswordHash is { } hash && await m_hashes.RunAsync(attempt.Lane, () => Secrets.VerifyPassword(password, hash), cancel);
        if (!right)
        {
            attempt.Failed();
            throw new Refusal(401, BackendCodes.InvalidCredentials, "Invalid username or password");
        }
        // Reported before the session is stored, so a store failure after this point does not turn
        // a right password into a failed try.
        attempt.Succeeded();
        var (ticket, grant) = NewSession();
        // The clear token goes into the reply alone; the store receives its digest. Its lifetime
        // is counted from the moment the session was issued.
        string? token = rememberDevice ? Secrets.NewToken() : null;
        var remembered = token == null ? null
            : new DeviceTokenGrant(DeviceTokenDigest(token), grant.IssuedAtMs + (long)m_options.DeviceTokenLifetime.TotalMilliseconds);
        // Session and remembered token go to the store in a single call; remembered is null when
        // the player did not ask to be remembered.
        await m_store.OpenSessionAsync(account.Id, grant, remembered);
        return Reply(account.Id, false, ticket, token);
    }

    /// <summary>A remembered login: the name's account and a live token of his. No password hash runs.</summary>
    async Task<LoginReply> LoginWithDeviceToken(DeviceTokenLoginRequest r, string address)
    {
        CheckTitle(r.TitleId);
        Require(r.Name.Length <= 254 && r.DeviceToken.Length <= 200, "Invalid name or device token");
        // The '@' decides without doubt: Register demands one in an e-mail address and does not
        // allow it in a user name.
        var kind = r.Name.Contains('@') ? AccountKey.Email : AccountKey.Username;
        var account = await m_store.FindAccountAsync(kind, Key(r.Name));
        using var attempt = Brake(account?.Id ?? Unnamed(kind, Key(r.Name)), address, accountWide: false);
        // The grant is made before the token is known to be good, because the store checks the
        // token and opens the session in the same call. A grant that is not used is simply
        // dropped.
        var (ticket, grant) = NewSession();
        // An unknown name or an empty token stops here without asking the store for a login. These
        // cases and a token that is not live get the same reply, so it does not tell whether the
        // name exists.
        if (account == null || r.DeviceToken.Length == 0
            || !await m_store.LoginDeviceTokenAsync(DeviceTokenDigest(r.DeviceToken), account.Id, grant))
        {
            attempt.Failed();
            throw new Refusal(401, BackendCodes.InvalidDeviceToken, "Invalid device token");
        }
        attempt.Succeeded();
        // The token that came in is sent back unchanged; a remembered login issues no new one.
        return Reply(account.Id, false, ticket, r.DeviceToken);
    }

    /// <summary>
    /// No session is needed, as holding the token is enough to revoke it. An empty token does
    /// nothing, and the answer is the same whether or not the store knew the token.
    /// </summary>
    async Task<OkReply> RevokeDeviceToken(RevokeDeviceTokenRequest r)
    {
        Require(r.DeviceToken.Length <= 200, "Invalid device token");
        if (r.DeviceToken.Length > 0) await m_store.RevokeDeviceTokenAsync(DeviceTokenDigest(r.DeviceToken));
        return new OkReply();
    }

    async Task<LoginReply> Register(RegisterRequest r, string address, CancellationToken cancel)
    {
        CheckTitle(r.TitleId);
        Require(IsEmail(r.Email), "Invalid email address");
        // Leaving '@' out of the allowed characters is what lets LoginWithDeviceToken tell a user
        // name from an e-mail address.
        Require(r.Username.Length is >= 3 and <= 20 && r.Username.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'),
            "Invalid username: 3 to 20 letters, digits, '_', '-' or '.'");
        Require(r.Password.Length is >= 6 and <= 100, "Invalid password: 6 to 100 characters");
        // Cheap checks first, so a taken name costs no password hash; the store checks again as it writes.
        if (await m_store.FindAccountAsync(AccountKey.Email, Key(r.Email)) != null) throw EmailTaken();
        if (await m_store.FindAccountAsync(AccountKey.Username, Key(r.Username)) != null) throw UsernameTaken();
        // Taken before the hash, so an address with no accounts left costs no hashing. From here
        // on the finally below has to settle the place.
        if (!m_creations.TryTake(address, m_brakes.AccountsPerAddressPerHour, out int retry)) throw TooManyAccounts(retry);
        bool created = false;
        try
        {
            // There is no account yet to judge by, so the brake picks the lane from the address
            // alone.
            string hash = await m_hashes.RunAsync(m_brake.LaneOf(address), () => Secrets.HashPassword(r.Password, m_options.PasswordIterations), cancel);
            var (ticket, grant) = NewSession();
            var account = new NewAccount(Secrets.NewPlayerId(), r.Email, Key(r.Email), r.Username, Key(r.Username), hash, NowMs);
            var outcome = await m_store.RegisterAsync(account, grant);
            created = outcome == RegisterOutcome.Created;
            // Two registrations of one name can both pass the lookups above; the store's answer
            // decides between them. The later one has then spent a hash, but gets its place back.
            return outcome switch
            {
                RegisterOutcome.EmailTaken => throw EmailTaken(),
                RegisterOutcome.UsernameTaken => throw UsernameTaken(),
                _ => Reply(account.Id, true, ticket),
            };
        }
        finally
        {
            // created is still false after a taken name, a full hash queue, a cancellation or a
            // store failure, so each of these returns the place.
            if (!created) m_creations.GiveBack(address);
        }
    }

    async Task<OkReply> LinkPlatformAccount(string? ticket, LinkPlatformRequest r)
    {
        var player = await Authenticate(ticket);
        Require(r.ServerAuthCode.Length is > 0 and <= 200, "Invalid server auth code");
        return await m_store.LinkPlatformAsync(player, Secrets.Digest("platform-code", r.ServerAuthCode), r.ForceLink, NowMs) switch
        {
            LinkOutcome.InvalidCode => throw InvalidServerAuthCode(),
            LinkOutcome.ClaimedElsewhere => throw new Refusal(409, BackendCodes.LinkedAccountAlreadyClaimed, "Linked account already claimed"),
            _ => new OkReply(),
        };
    }

    /// <summary>
    /// Takes neither a ticket nor a title. The clear code exists only in the reply, and the store
    /// keeps its digest with the time it runs out.
    /// </summary>
    async Task<PlatformCodeReply> IssuePlatformCode(PlatformCodeRequest r)
    {
        Require(r.PlatformUserId.Length is > 0 and <= 100 && r.PlatformSecret.Length is >= 16 and <= 200, "Invalid platform account");
        string code = Secrets.NewToken();
        long now = NowMs;
        var outcome = await m_store.IssuePlatformCodeAsync(r.PlatformUserId, Secrets.Digest("platform-secret", r.PlatformSecret),
            Secrets.Digest("platform-code", code), now, now + (long)m_options.PlatformCodeLifetime.TotalMilliseconds);
        if (outcome == PlatformCodeOutcome.WrongSecret) throw new Refusal(403, BackendCodes.InvalidServerAuthCode, "Platform account rejected");
        return new PlatformCodeReply(code);
    }

    // ---- account ----

    async Task<AccountReply> GetAccountInfo(string? ticket, EmptyRequest _)
    {
        var player = await Authenticate(ticket);
        var account = await m_store.FindAccountAsync(AccountKey.Id, player) ?? throw AccountNotFound();
        // An account without a display name is sent as empty text, so the client does not meet a
        // null.
        return new AccountReply(account.Id, account.DisplayName ?? "");
    }

    async Task<AccountReply> GetAccountInfoByDisplayName(string? ticket, DisplayNameRequest r)
    {
        // The player is not needed, but the call is: it throws when the ticket opens no live
        // session.
        await Authenticate(ticket);
        Require(r.DisplayName.Length <= 100, "Invalid display name");
        var account = await m_store.FindAccountAsync(AccountKey.DisplayName, Key(r.DisplayName)) ?? throw AccountNotFound();
        return new AccountReply(account.Id, account.DisplayName ?? "");
    }

    async Task<DisplayNameReply> UpdateDisplayName(string? ticket, DisplayNameRequest r)
    {
        var player = await Authenticate(ticket);
        string name = r.DisplayName;
        // Comparing the trimmed length finds white space at either end while leaving inner spaces
        // alone: "Red River" passes, " Red" is refused.
        Require(name.Length is >= 3 and <= 40 && name.Trim().Length == name.Length && !name.Any(char.IsControl),
            "Invalid display name: 3 to 40 characters, no spaces at the ends");
        // The store gets the name as typed along with its lower-case key. The key is also what
        // lookups by display name use, so the two must be made the same way.
        if (!await m_store.SetDisplayNameAsync(player, name, Key(name)))
            throw new Refusal(409, BackendCodes.NameNotAvailable, "Name not available");
        return new DisplayNameReply(name);
    }

    TimeReply GetTime(EmptyRequest _) => new(m_clock.GetUtcNow().UtcDateTime);

    async Task<OkReply> SendAccountRecoveryEmail(RecoveryEmailRequest r, string address)
    {
        CheckTitle(r.TitleId);
        Require(r.Email.Length <= 254, "Invalid email address");
        // Taken before the lookup and not given back, so the 429 comes at the same count for known
        // and unknown addresses.
        if (!m_mailsByAddress.TryTake(address, m_brakes.RecoveryMailsPerAddressPerHour, out int retry)) throw TooManyTries(retry);
        // The answer is the same whether or not the address has an account, and whether or not a mail goes.
        var account = await m_store.FindAccountAsync(AccountKey.Email, Key(r.Email));
        // Leaves both when there is no account and when the account has no e-mail address.
        if (account?.Email is not { } recipient) return new OkReply();
        // A used-up account count gets the ordinary answer, since a 429 here would show that the
        // account exists.
        if (!m_mailsByAccount.TryTake(account.Id, m_brakes.RecoveryMailsPerAccountPerHour, out _)) return new OkReply();
        string code = Secrets.NewTypedCode();
        long now = NowMs;
        // The copy for the store carries RecoveryMail.Withheld where the code would stand; the
        // store gets the code itself only as a digest.
        var kept = new OutboxMail(now, recipient, RecoveryMail.Subject, RecoveryMail.Body(account.Username ?? "", RecoveryMail.Withheld, m_options.RecoveryCodeLifetime));
        await m_store.QueueRecoveryMailAsync(account.Id, kept, Secrets.Digest("recovery", code), now + (long)m_options.RecoveryCodeLifetime.TotalMilliseconds);
        // Written after the store has accepted the code. If queueing throws, the file does not
        // receive a code the store never heard of.
        AppendOutboxFile(kept with { Body = RecoveryMail.Body(account.Username ?? "", code, m_options.RecoveryCodeLifetime) });
        return new OkReply();
    }

    /// <summary>
    /// The code is checked first, by a read, so only a live code gets its new password hashed. A wrong code counts
    /// with the brakes like a wrong password, and against the account's codes: after a few all of them are revoked.
    /// </summary>
    async Task<OkReply> ResetPassword(ResetPasswordRequest r, string address, CancellationToken cancel)
    {
        Require(r.NewPassword.Length is >= 6 and <= 100, "Invalid password: 6 to 100 characters");
        Require(r.Email.Length <= 254 && r.RecoveryCode.Length <= 100, "Invalid recovery request");
        var account = await m_store.FindAccountAsync(AccountKey.Email, Key(r.Email));
        // One refusal serves an unknown address, a wrong or expired code and a code just used, so
        // the reply does not tell them apart.
        var refused = new Refusal(400, BackendCodes.InvalidServerAuthCode, "Invalid or expired recovery code");
        using var attempt = Brake(account?.Id ?? Unnamed(AccountKey.Email, Key(r.Email)), address, accountWide: true);
        if (account == null)
        {
            attempt.Failed();
            throw refused;
        }
        // Digests match only on identical text, so the typed code is brought to one form first: "
        // ab12 " and "AB12" give the same digest. Codes from NewTypedCode must therefore hold no
        // lower-case letters.
        string digest = Secrets.Digest("recovery", r.RecoveryCode.Trim().ToUpperInvariant());
        long now = NowMs;
        if (!await m_store.IsRecoveryCodeLiveAsync(account.Id, digest, now))
        {
            attempt.Failed();
            // Apart from the brake, the store counts the failure against this account, with the
            // number of tries allowed passed along.
            await m_store.CountRecoveryFailureAsync(account.Id, m_brakes.RecoveryCodeTries, now);
            throw refused;
        }
        // Hashing may wait in the queue for a while, which is why the store is asked about the
        // code again afterwards, with a fresh time.
        string hash = await m_hashes.RunAsync(attempt.Lane, () => Secrets.HashPassword(r.NewPassword, m_options.PasswordIterations), cancel);
        if (!await m_store.ResetPasswordAsync(account.Id, digest, hash, NowMs))
        {
            // Used by a reset that came just before this one.
            attempt.Failed();
            throw refused;
        }
        attempt.Succeeded();
        return new OkReply();
    }

    // ---- data, functions, leaderboards ----

    async Task<ReadOnlyDataReply> GetUserReadOnlyData(string? ticket, ReadOnlyDataRequest r)
    {
        var player = await Authenticate(ticket);
        // For the caller's own data the key is null, which asks for the groups without picking
        // one. Somebody else's id goes on to the checks below and gets only SharedGroupKey.
        if (r.PlayerId == player) return new ReadOnlyDataReply(await m_store.ReadDataAsync(player, null));
        Require(r.PlayerId.Length <= 64, "Invalid player identifier");
        if (await m_store.FindAccountAsync(AccountKey.Id, r.PlayerId) == null) throw AccountNotFound();
        return new ReadOnlyDataReply(await m_store.ReadDataAsync(r.PlayerId, SharedGroupKey));
    }

    async Task<OkReply> ExecuteFunction(string? ticket, ExecuteFunctionRequest r)
    {
        // Comes before the function name is examined, so a caller without a session gets 401 even
        // for a name that does not exist.
        var player = await Authenticate(ticket);
        string name = r.FunctionName;
        var p = r.Parameters;
        // The parameter object is read on first use, so a property named twice shows only here.
        try { _ = p?.Count; }
        catch (ArgumentException) { throw BadParameters(name, "each parameter once"); }
        if (s_groupFunctions.TryGetValue(name, out var group))
        {
            // The group travels as JSON inside a string, as in {"inventoryData":"{}"}. A nested
            // object, a null, a second property or missing parameters are all refused.
            if (p is not { Count: 1 } || !p.TryGetPropertyValue(group.Property, out var node)
                || node is not JsonValue value || value.GetValueKind() != JsonValueKind.String)
                throw BadParameters(name, $"one text property '{group.Property}'");
            string text = value.GetValue<string>();
            CheckGroupText(group.Key, text);
            await m_store.WriteDataAsync(player, group.Key, text, NowMs);
            return new OkReply();
        }
        if (name == SaveGroupWire.UpdateAllFunction)
        {
            // One action of the player, one write: every text is checked before any is stored, and all are stored together.
            if (p is not { Count: >= 1 }) throw BadParameters(name, "one to five save-group text properties");
            var groups = new List<KeyValuePair<string, string>>(p.Count);
            foreach (var (property, node) in p)
            {
                // One unknown property refuses the whole call, since nothing has been written yet.
                if (SaveGroupWire.ByProperty(property) is not { } known)
                    throw BadParameters(name, $"only save-group text properties ({string.Join(", ", SaveGroupWire.Groups.Select(g => g.Property))}), not '{Printable(property)}'");
                if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.String)
                    throw BadParameters(name, $"'{property}' as text");
                groups.Add(new(known.Key, value.GetValue<string>()));
            }
            // Runs through every group before the write, so an oversized last text keeps the first
            // ones from being stored as well.
            foreach (var (key, text) in groups) CheckGroupText(key, text);
            await m_store.WriteDataGroupsAsync(player, groups, NowMs);
            return new OkReply();
        }
        if (s_statisticFunctions.TryGetValue(name, out var statistic))
        {
            // Exactly two properties, for example "leaderboard" as "Campaign_progress" and "score"
            // as 12. A score of 12.5 or 3000000000 fails TryGetValue, because it does not fit an
            // int.
            if (p is not { Count: 2 }
                || p["leaderboard"] is not JsonValue board || board.GetValueKind() != JsonValueKind.String || board.GetValue<string>() != statistic
                || p["score"] is not JsonValue scoreNode || scoreNode.GetValueKind() != JsonValueKind.Number || !scoreNode.TryGetValue(out int score))
                throw BadParameters(name, $"'leaderboard': \"{statistic}\" and an integer 'score'");
            await m_store.SetStatisticAsync(player, statistic, score, NowMs);
            return new OkReply();
        }
        if (name == EndSessionFunction)
        {
            // Missing parameters and an empty object are both accepted.
            if (p is { Count: > 0 }) throw BadParameters(name, "no parameters");
            // Authenticate has already refused a null ticket. The digest label must be the one
            // NewSession used, or the session would not be found.
            await m_store.EndSessionAsync(Secrets.Digest("ticket", ticket!));
            return new OkReply();
        }
        throw new Refusal(400, BackendCodes.InvalidRequest, $"Unknown function '{Printable(name)}'");
    }

    async Task<LeaderboardReply> GetLeaderboard(string? ticket, LeaderboardRequest r)
    {
        await Authenticate(ticket);
        CheckBoard(r.Statistic, r.MaxResults);
        Require(r.StartPosition >= 0, "The start position cannot be negative");
        return new LeaderboardReply(await m_store.ReadLeaderboardAsync(r.Statistic, r.StartPosition, r.MaxResults));
    }

    async Task<LeaderboardReply> GetLeaderboardAroundPlayer(string? ticket, LeaderboardAroundRequest r)
    {
        // The board is read around the ticket's owner; the request has no say in whose place is
        // the centre.
        var player = await Authenticate(ticket);
        CheckBoard(r.Statistic, r.MaxResults);
        return new LeaderboardReply(await m_store.ReadLeaderboardAroundAsync(r.Statistic, player, r.MaxResults));
    }

    /// <summary>A group text must fit the limit and be JSON; the refusal names the group.</summary>
    void CheckGroupText(string key, string text)
    {
        // The limit is in UTF-8 bytes, not characters: "é" counts as 2. It is the same figure
        // Reply sends to the client at login.
        int bytes = Encoding.UTF8.GetByteCount(text);
        if (bytes > m_options.MaxGroupTextBytes)
            throw new Refusal(413, BackendCodes.RequestTooLarge, $"The {key} text is {bytes} bytes, over the limit of {m_options.MaxGroupTextBytes}");
        if (!IsJson(text)) throw new Refusal(400, BackendCodes.InvalidRequest, $"The {key} text is not JSON");
    }

    static void CheckBoard(string statistic, int max)
    {
        // An exact, case-sensitive match. A new statistic has to be added here as well as to
        // s_statisticFunctions, or its board could be written but not read.
        Require(statistic is CampaignStatistic or PvpStatistic, $"Unknown statistic '{Printable(statistic)}'");
        Require(max is >= 1 and <= MaxLeaderboardRows, $"Leaderboards give 1 to {MaxLeaderboardRows} rows");
    }

    // ---- helpers ----

    long NowMs => m_clock.GetUtcNow().ToUnixTimeMilliseconds();

    (string Ticket, SessionGrant Grant) NewSession()
    {
        // Nothing is stored here: the grant, which holds only the ticket's digest, takes effect
        // when a store call accepts it. The clear ticket leaves in the reply alone.
        string ticket = Secrets.NewToken();
        long now = NowMs;
        return (ticket, new SessionGrant(Secrets.Digest("ticket", ticket), now, now + (long)m_options.SessionLifetime.TotalMilliseconds));
    }

    /// <summary>The player whose session the ticket opens.</summary>
    async Task<string> Authenticate(string? ticket)
    {
        // The length cap keeps a huge ticket from being hashed and looked up.
        if (string.IsNullOrEmpty(ticket) || ticket.Length > 200) throw NotLoggedIn();
        var session = await m_store.FindSessionAsync(Secrets.Digest("ticket", ticket));
        // A session ends at its expiry time, not after it: issued at 1,000 ms with a lifetime of
        // 5,000, it works at 5,999 and is refused at 6,000.
        if (session == null || session.ExpiresAtMs <= NowMs) throw NotLoggedIn();
        return session.PlayerId;
    }

    void CheckTitle(string titleId)
    {
        // With no title configured, any title is accepted.
        if (m_options.TitleId != null && titleId != m_options.TitleId)
            throw new Refusal(400, BackendCodes.InvalidRequest, "Unknown title");
    }

    LoginReply Reply(string playerId, bool created, string ticket, string? deviceToken = null) =>
        new(playerId, created, ticket, deviceToken, m_options.MaxGroupTextBytes);

    /// <summary>A try at an account, let through by the brake, or a 429 with the seconds to wait.</summary>
    LoginAttempt Brake(string account, string address, bool accountWide) =>
        m_brake.TryBegin(account, address, accountWide, out int retry) ?? throw TooManyTries(retry);

    /// <summary>What the brake counts a name by when no account has it.</summary>
    static string Unnamed(AccountKey kind, string nameKey) => (kind == AccountKey.Email ? "?e:" : "?u:") + nameKey;

    /// <summary>
    /// Issuing, logging in with and revoking a device token all come through here, which keeps
    /// their digests alike.
    /// </summary>
    static string DeviceTokenDigest(string token) => Secrets.Digest("device-token", token);

    void AppendOutboxFile(OutboxMail mail)
    {
        // Without a configured file, the mail is found in the store's outbox only, with its code
        // withheld.
        if (m_options.OutboxFile is not { } file) return;
        var at = DateTimeOffset.FromUnixTimeMilliseconds(mail.CreatedAtMs).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", System.Globalization.CultureInfo.InvariantCulture);
        string text = $"----- {at}\nTo: {mail.Recipient}\nSubject: {mail.Subject}\n\n{mail.Body}\n";
        try
        {
            lock (m_outboxFileGate)
            {
                var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
                // The text holds a live recovery code, so a newly created file is readable by its
                // owner only; a file that already exists keeps its mode. The property must not be
                // set on Windows, where it throws.
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                using var stream = new FileStream(file, options);
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        catch (IOException e)
        {
            // The mail is in the outbox table all the same.
            m_options.Log?.Invoke($"The outbox file could not be written: {e.Message}");
        }
    }

    /// <summary>
    /// Deserialize returns null for a body that is the JSON literal null; throwing JsonException
    /// turns that into the same 400 as a body that does not parse.
    /// </summary>
    static T Parse<T>(ReadOnlyMemory<byte> body, JsonTypeInfo<T> info) =>
        JsonSerializer.Deserialize(body.Span, info) ?? throw new JsonException("The request body is empty");

    static WireReply Ok<T>(T reply, JsonTypeInfo<T> info) => new(200, JsonSerializer.SerializeToUtf8Bytes(reply, info));

    static WireReply Error(int status, int code, string message, int? retryAfterSeconds = null) =>
        new(status, JsonSerializer.SerializeToUtf8Bytes(new ErrorReply(code, message, retryAfterSeconds), BackendJson.Wire.ErrorReply));

    /// <summary>
    /// Names, addresses and display names are stored and looked up in this form, so "Wes" and "WES"
    /// are one account. A change here would leave accounts already stored under the old keys
    /// unreachable.
    /// </summary>
    static string Key(string text) => text.ToLowerInvariant();

    static bool IsEmail(string text) =>
        text.Length is >= 3 and <= 254 && text.IndexOf('@') is > 0 and var at && at < text.Length - 1
        && !text.Any(c => char.IsWhiteSpace(c) || char.IsControl(c));

    /// <summary>
    /// Any JSON value will do, not just an object, so "12" passes. Nesting deeper than 64 levels
    /// counts as not being JSON.
    /// </summary>
    static bool IsJson(string text)
    {
        try
        {
            using var _ = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
            return true;
        }
        catch (JsonException) { return false; }
    }

    static void Require(bool condition, string message)
    {
        if (!condition) throw new Refusal(400, BackendCodes.InvalidRequest, message);
    }

    /// <summary>
    /// Keeps client text fit for one log line or message. The ellipsis shows that something was
    /// dropped or cut: "get time" becomes "gettime…".
    /// </summary>
    static string Printable(string text)
    {
        var clean = new string(text.Where(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.').Take(64).ToArray());
        return clean.Length == text.Length ? clean : clean + "…";
    }

    /// <summary>
    /// The ellipsis comes on top of max, so a shortened text is one character longer than max.
    /// </summary>
    static string Shorten(string text, int max) => text.Length <= max ? text : text[..max] + "…";

    static Refusal AccountNotFound() => new(404, BackendCodes.AccountNotFound, BackendError.UserNotFound);
    static Refusal NotLoggedIn() => new(401, BackendCodes.NotAuthenticated, "Not logged in");
    static Refusal InvalidServerAuthCode() => new(400, BackendCodes.InvalidServerAuthCode, "Invalid or expired server auth code");
    static Refusal EmailTaken() => new(409, BackendCodes.EmailNotAvailable, BackendError.EmailNotAvailable);
    static Refusal UsernameTaken() => new(409, BackendCodes.UsernameNotAvailable, BackendError.UsernameNotAvailable);
    static Refusal BadParameters(string function, string expected) =>
        new(400, BackendCodes.InvalidRequest, $"{Printable(function)} takes {expected}");
    static Refusal TooManyTries(int seconds) =>
        new(429, BackendCodes.TooManyRequests, $"Too many tries: try again in {seconds} s", seconds);
    static Refusal TooManyAccounts(int seconds) =>
        new(429, BackendCodes.TooManyRequests, $"Too many new accounts from this address: try again in {seconds} s", seconds);

    /// <summary>
    /// The hash queue goes first and the store last, the latter only when this service owns it.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        m_hashes.Dispose();
        if (m_ownsStore) await m_store.DisposeAsync();
    }

    /// <summary>
    /// The way a handler ends a request early; SendAsync is the one place that catches it.
    /// RetryAfterSeconds stays null unless waiting would help, as with the 429 refusals.
    /// </summary>
    sealed class Refusal(int status, int code, string message, int? retryAfterSeconds = null) : Exception(message)
    {
        public int Status { get; } = status;
        public int Code { get; } = code;
        public int? RetryAfterSeconds { get; } = retryAfterSeconds;
    }
}
