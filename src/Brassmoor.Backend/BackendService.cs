using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Brassmoor.Platform;
using Brassmoor.Platform.Backend;

namespace Brassmoor.Backend;

/// <summary>
/// The game's back-end: it takes one operation (name, session ticket, JSON body) and answers with a
/// status and a JSON body. The HTTP server and the embedded client both hand their requests here, so both
/// behave the same. A refused request changes nothing.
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

    public const string CampaignStatistic = "Campaign_progress";
    public const string PvpStatistic = "Pvp_progress";
    public const string EndSessionFunction = "removeSessionTicket";

    /// <summary>The one group another player may read: the gang a player-versus-player fight is fought against.</summary>
    public const string SharedGroupKey = "CowboyData";

    public const int MaxLeaderboardRows = 100;

    readonly IBackendStore m_store;
    readonly BackendServiceOptions m_options;
    readonly TimeProvider m_clock;
    readonly SemaphoreSlim m_hashing = new(Math.Max(1, Environment.ProcessorCount / 2));
    readonly object m_outboxFileGate = new();
    readonly bool m_ownsStore;

    public BackendService(IBackendStore store, BackendServiceOptions? options = null, TimeProvider? clock = null, bool ownsStore = true)
    {
        m_store = store;
        m_options = options ?? new BackendServiceOptions();
        m_clock = clock ?? TimeProvider.System;
        m_ownsStore = ownsStore;
    }

    public IBackendStore Store => m_store;

    public BackendServiceOptions Options => m_options;

    public async Task<WireReply> SendAsync(string operation, string? sessionTicket, ReadOnlyMemory<byte> body, CancellationToken cancel)
    {
        try
        {
            if (body.Length > m_options.MaxRequestBytes)
                throw new Refusal(413, BackendCodes.RequestTooLarge, $"Request too large (limit {m_options.MaxRequestBytes} bytes)");
            return operation switch
            {
                BackendOps.LoginWithDevice => Ok(await LoginWithDevice(Parse(body, BackendJson.Wire.DeviceLoginRequest)), BackendJson.Wire.LoginReply),
                BackendOps.LoginWithPlatformCode => Ok(await LoginWithPlatformCode(Parse(body, BackendJson.Wire.PlatformLoginRequest)), BackendJson.Wire.LoginReply),
                BackendOps.LoginWithEmail => Ok(await LoginWithEmail(Parse(body, BackendJson.Wire.EmailLoginRequest)), BackendJson.Wire.LoginReply),
                BackendOps.LoginWithUsername => Ok(await LoginWithUsername(Parse(body, BackendJson.Wire.UsernameLoginRequest)), BackendJson.Wire.LoginReply),
                BackendOps.Register => Ok(await Register(Parse(body, BackendJson.Wire.RegisterRequest)), BackendJson.Wire.LoginReply),
                BackendOps.LinkPlatformAccount => Ok(await LinkPlatformAccount(sessionTicket, Parse(body, BackendJson.Wire.LinkPlatformRequest)), BackendJson.Wire.OkReply),
                BackendOps.GetAccountInfo => Ok(await GetAccountInfo(sessionTicket, Parse(body, BackendJson.Wire.EmptyRequest)), BackendJson.Wire.AccountReply),
                BackendOps.GetAccountInfoByDisplayName => Ok(await GetAccountInfoByDisplayName(sessionTicket, Parse(body, BackendJson.Wire.DisplayNameRequest)), BackendJson.Wire.AccountReply),
                BackendOps.GetTime => Ok(GetTime(Parse(body, BackendJson.Wire.EmptyRequest)), BackendJson.Wire.TimeReply),
                BackendOps.GetUserReadOnlyData => Ok(await GetUserReadOnlyData(sessionTicket, Parse(body, BackendJson.Wire.ReadOnlyDataRequest)), BackendJson.Wire.ReadOnlyDataReply),
                BackendOps.ExecuteFunction => Ok(await ExecuteFunction(sessionTicket, Parse(body, BackendJson.Wire.ExecuteFunctionRequest)), BackendJson.Wire.OkReply),
                BackendOps.UpdateDisplayName => Ok(await UpdateDisplayName(sessionTicket, Parse(body, BackendJson.Wire.DisplayNameRequest)), BackendJson.Wire.DisplayNameReply),
                BackendOps.GetLeaderboard => Ok(await GetLeaderboard(sessionTicket, Parse(body, BackendJson.Wire.LeaderboardRequest)), BackendJson.Wire.LeaderboardReply),
                BackendOps.GetLeaderboardAroundPlayer => Ok(await GetLeaderboardAroundPlayer(sessionTicket, Parse(body, BackendJson.Wire.LeaderboardAroundRequest)), BackendJson.Wire.LeaderboardReply),
                BackendOps.SendAccountRecoveryEmail => Ok(await SendAccountRecoveryEmail(Parse(body, BackendJson.Wire.RecoveryEmailRequest)), BackendJson.Wire.OkReply),
                BackendOps.ResetPassword => Ok(await ResetPassword(Parse(body, BackendJson.Wire.ResetPasswordRequest)), BackendJson.Wire.OkReply),
                BackendOps.IssuePlatformCode => Ok(await IssuePlatformCode(Parse(body, BackendJson.Wire.PlatformCodeRequest)), BackendJson.Wire.PlatformCodeReply),
                _ => throw new Refusal(404, BackendCodes.InvalidRequest, $"Unknown operation '{Printable(operation)}'"),
            };
        }
        catch (Refusal r)
        {
            return Error(r.Status, r.Code, r.Message);
        }
        catch (JsonException e)
        {
            return Error(400, BackendCodes.InvalidRequest, "Malformed request: " + Shorten(e.Message, 200));
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e)
        {
            m_options.Log?.Invoke($"{Printable(operation)} failed: {e.GetType().Name}: {e.Message}");
            return Error(503, BackendCodes.ServiceUnavailable, "Service unavailable");
        }
    }

    // ---- logins ----

    async Task<LoginReply> LoginWithDevice(DeviceLoginRequest r)
    {
        CheckTitle(r.TitleId);
        Require(r.DeviceId.Length is > 0 and <= 200, "Invalid device identifier");
        var (ticket, grant) = NewSession();
        var outcome = await m_store.LoginDeviceAsync(Secrets.Digest("device", r.DeviceId), r.CreateAccount, Secrets.NewPlayerId(), NowMs, grant);
        if (outcome.Failure == LoginFailure.AccountNotFound) throw AccountNotFound();
        return new LoginReply(outcome.PlayerId!, outcome.NewlyCreated, ticket);
    }

    async Task<LoginReply> LoginWithPlatformCode(PlatformLoginRequest r)
    {
        CheckTitle(r.TitleId);
        Require(r.ServerAuthCode.Length is > 0 and <= 200, "Invalid server auth code");
        var (ticket, grant) = NewSession();
        var outcome = await m_store.LoginPlatformAsync(Secrets.Digest("platform-code", r.ServerAuthCode), r.CreateAccount, Secrets.NewPlayerId(), NowMs, grant);
        return outcome.Failure switch
        {
            LoginFailure.InvalidCode => throw InvalidServerAuthCode(),
            LoginFailure.AccountNotFound => throw AccountNotFound(),
            _ => new LoginReply(outcome.PlayerId!, outcome.NewlyCreated, ticket),
        };
    }

    async Task<LoginReply> LoginWithEmail(EmailLoginRequest r)
    {
        CheckTitle(r.TitleId);
        Require(r.Email.Length <= 254 && r.Password.Length <= 200, "Invalid e-mail or password");
        return await PasswordLogin(await m_store.FindAccountAsync(AccountKey.Email, Key(r.Email)), r.Password);
    }

    async Task<LoginReply> LoginWithUsername(UsernameLoginRequest r)
    {
        CheckTitle(r.TitleId);
        Require(r.Username.Length <= 100 && r.Password.Length <= 200, "Invalid user name or password");
        return await PasswordLogin(await m_store.FindAccountAsync(AccountKey.Username, Key(r.Username)), r.Password);
    }

    async Task<LoginReply> PasswordLogin(AccountRow? account, string password)
    {
        if (account == null) throw AccountNotFound();
        if (account.PasswordHash is not { } hash || !await Hashing(() => Secrets.VerifyPassword(password, hash)))
            throw new Refusal(401, BackendCodes.InvalidCredentials, "Invalid username or password");
        var (ticket, grant) = NewSession();
        await m_store.OpenSessionAsync(account.Id, grant);
        return new LoginReply(account.Id, false, ticket);
    }

    async Task<LoginReply> Register(RegisterRequest r)
    {
        CheckTitle(r.TitleId);
        Require(IsEmail(r.Email), "Invalid email address");
        Require(r.Username.Length is >= 3 and <= 20 && r.Username.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'),
            "Invalid username: 3 to 20 letters, digits, '_', '-' or '.'");
        Require(r.Password.Length is >= 6 and <= 100, "Invalid password: 6 to 100 characters");
        // Cheap checks first, so a taken name costs no password hash; the store checks again as it writes.
        if (await m_store.FindAccountAsync(AccountKey.Email, Key(r.Email)) != null) throw EmailTaken();
        if (await m_store.FindAccountAsync(AccountKey.Username, Key(r.Username)) != null) throw UsernameTaken();
        string hash = await Hashing(() => Secrets.HashPassword(r.Password, m_options.PasswordIterations));
        var (ticket, grant) = NewSession();
        var account = new NewAccount(Secrets.NewPlayerId(), r.Email, Key(r.Email), r.Username, Key(r.Username), hash, NowMs);
        return await m_store.RegisterAsync(account, grant) switch
        {
            RegisterOutcome.EmailTaken => throw EmailTaken(),
            RegisterOutcome.UsernameTaken => throw UsernameTaken(),
            _ => new LoginReply(account.Id, true, ticket),
        };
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
        return new AccountReply(account.Id, account.DisplayName ?? "");
    }

    async Task<AccountReply> GetAccountInfoByDisplayName(string? ticket, DisplayNameRequest r)
    {
        await Authenticate(ticket);
        Require(r.DisplayName.Length <= 100, "Invalid display name");
        var account = await m_store.FindAccountAsync(AccountKey.DisplayName, Key(r.DisplayName)) ?? throw AccountNotFound();
        return new AccountReply(account.Id, account.DisplayName ?? "");
    }

    async Task<DisplayNameReply> UpdateDisplayName(string? ticket, DisplayNameRequest r)
    {
        var player = await Authenticate(ticket);
        string name = r.DisplayName;
        Require(name.Length is >= 3 and <= 40 && name.Trim().Length == name.Length && !name.Any(char.IsControl),
            "Invalid display name: 3 to 40 characters, no spaces at the ends");
        if (!await m_store.SetDisplayNameAsync(player, name, Key(name)))
            throw new Refusal(409, BackendCodes.NameNotAvailable, "Name not available");
        return new DisplayNameReply(name);
    }

    TimeReply GetTime(EmptyRequest _) => new(m_clock.GetUtcNow().UtcDateTime);

    async Task<OkReply> SendAccountRecoveryEmail(RecoveryEmailRequest r)
    {
        CheckTitle(r.TitleId);
        Require(r.Email.Length <= 254, "Invalid email address");
        // The answer is the same whether or not the address has an account.
        var account = await m_store.FindAccountAsync(AccountKey.Email, Key(r.Email));
        if (account?.Email is not { } address) return new OkReply();
        string code = Secrets.NewTypedCode();
        long now = NowMs;
        var mail = new OutboxMail(now, address, "Brassmoor password recovery",
            $"Howdy {account.Username},\n\n"
            + "Somebody asked to reset the password of your Brassmoor account.\n"
            + $"Your recovery code is {code}; it is good for {m_options.RecoveryCodeLifetime.TotalMinutes:0} minutes and for one use.\n"
            + "If it wasn't you, pay this mail no mind: your password stays as it is.\n");
        await m_store.QueueRecoveryMailAsync(account.Id, mail, Secrets.Digest("recovery", code), now + (long)m_options.RecoveryCodeLifetime.TotalMilliseconds);
        AppendOutboxFile(mail);
        return new OkReply();
    }

    async Task<OkReply> ResetPassword(ResetPasswordRequest r)
    {
        Require(r.NewPassword.Length is >= 6 and <= 100, "Invalid password: 6 to 100 characters");
        Require(r.Email.Length <= 254 && r.RecoveryCode.Length <= 100, "Invalid recovery request");
        var account = await m_store.FindAccountAsync(AccountKey.Email, Key(r.Email));
        var refused = new Refusal(400, BackendCodes.InvalidServerAuthCode, "Invalid or expired recovery code");
        if (account == null) throw refused;
        string hash = await Hashing(() => Secrets.HashPassword(r.NewPassword, m_options.PasswordIterations));
        string code = r.RecoveryCode.Trim().ToUpperInvariant();
        if (!await m_store.ResetPasswordAsync(account.Id, Secrets.Digest("recovery", code), hash, NowMs)) throw refused;
        return new OkReply();
    }

    // ---- data, functions, leaderboards ----

    async Task<ReadOnlyDataReply> GetUserReadOnlyData(string? ticket, ReadOnlyDataRequest r)
    {
        var player = await Authenticate(ticket);
        if (r.PlayerId == player) return new ReadOnlyDataReply(await m_store.ReadDataAsync(player, null));
        Require(r.PlayerId.Length <= 64, "Invalid player identifier");
        if (await m_store.FindAccountAsync(AccountKey.Id, r.PlayerId) == null) throw AccountNotFound();
        return new ReadOnlyDataReply(await m_store.ReadDataAsync(r.PlayerId, SharedGroupKey));
    }

    async Task<OkReply> ExecuteFunction(string? ticket, ExecuteFunctionRequest r)
    {
        var player = await Authenticate(ticket);
        string name = r.FunctionName;
        var p = r.Parameters;
        if (s_groupFunctions.TryGetValue(name, out var group))
        {
            if (p is not { Count: 1 } || !p.TryGetPropertyValue(group.Property, out var node)
                || node is not JsonValue value || value.GetValueKind() != JsonValueKind.String)
                throw BadParameters(name, $"one text property '{group.Property}'");
            string text = value.GetValue<string>();
            int bytes = Encoding.UTF8.GetByteCount(text);
            if (bytes > m_options.MaxGroupTextBytes)
                throw new Refusal(413, BackendCodes.RequestTooLarge, $"The {group.Key} text is {bytes} bytes, over the limit of {m_options.MaxGroupTextBytes}");
            if (!IsJson(text)) throw new Refusal(400, BackendCodes.InvalidRequest, $"The {group.Key} text is not JSON");
            await m_store.WriteDataAsync(player, group.Key, text, NowMs);
            return new OkReply();
        }
        if (s_statisticFunctions.TryGetValue(name, out var statistic))
        {
            if (p is not { Count: 2 }
                || p["leaderboard"] is not JsonValue board || board.GetValueKind() != JsonValueKind.String || board.GetValue<string>() != statistic
                || p["score"] is not JsonValue scoreNode || scoreNode.GetValueKind() != JsonValueKind.Number || !scoreNode.TryGetValue(out int score))
                throw BadParameters(name, $"'leaderboard': \"{statistic}\" and an integer 'score'");
            await m_store.SetStatisticAsync(player, statistic, score, NowMs);
            return new OkReply();
        }
        if (name == EndSessionFunction)
        {
            if (p is { Count: > 0 }) throw BadParameters(name, "no parameters");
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
        var player = await Authenticate(ticket);
        CheckBoard(r.Statistic, r.MaxResults);
        return new LeaderboardReply(await m_store.ReadLeaderboardAroundAsync(r.Statistic, player, r.MaxResults));
    }

    static void CheckBoard(string statistic, int max)
    {
        Require(statistic is CampaignStatistic or PvpStatistic, $"Unknown statistic '{Printable(statistic)}'");
        Require(max is >= 1 and <= MaxLeaderboardRows, $"Leaderboards give 1 to {MaxLeaderboardRows} rows");
    }

    // ---- helpers ----

    long NowMs => m_clock.GetUtcNow().ToUnixTimeMilliseconds();

    (string Ticket, SessionGrant Grant) NewSession()
    {
        string ticket = Secrets.NewToken();
        long now = NowMs;
        return (ticket, new SessionGrant(Secrets.Digest("ticket", ticket), now, now + (long)m_options.SessionLifetime.TotalMilliseconds));
    }

    /// <summary>The player whose session the ticket opens.</summary>
    async Task<string> Authenticate(string? ticket)
    {
        if (string.IsNullOrEmpty(ticket) || ticket.Length > 200) throw NotLoggedIn();
        var session = await m_store.FindSessionAsync(Secrets.Digest("ticket", ticket));
        if (session == null || session.ExpiresAtMs <= NowMs) throw NotLoggedIn();
        return session.PlayerId;
    }

    void CheckTitle(string titleId)
    {
        if (m_options.TitleId != null && titleId != m_options.TitleId)
            throw new Refusal(400, BackendCodes.InvalidRequest, "Unknown title");
    }

    /// <summary>Password hashing is slow on purpose; only a few run at once, so a burst of logins cannot starve the rest.</summary>
    async Task<T> Hashing<T>(Func<T> work)
    {
        await m_hashing.WaitAsync();
        try { return await Task.Run(work); }
        finally { m_hashing.Release(); }
    }

    void AppendOutboxFile(OutboxMail mail)
    {
        if (m_options.OutboxFile is not { } file) return;
        var at = DateTimeOffset.FromUnixTimeMilliseconds(mail.CreatedAtMs).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", System.Globalization.CultureInfo.InvariantCulture);
        string text = $"----- {at}\nTo: {mail.Recipient}\nSubject: {mail.Subject}\n\n{mail.Body}\n";
        try
        {
            lock (m_outboxFileGate)
            {
                var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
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

    static T Parse<T>(ReadOnlyMemory<byte> body, JsonTypeInfo<T> info) =>
        JsonSerializer.Deserialize(body.Span, info) ?? throw new JsonException("The request body is empty");

    static WireReply Ok<T>(T reply, JsonTypeInfo<T> info) => new(200, JsonSerializer.SerializeToUtf8Bytes(reply, info));

    static WireReply Error(int status, int code, string message) =>
        new(status, JsonSerializer.SerializeToUtf8Bytes(new ErrorReply(code, message), BackendJson.Wire.ErrorReply));

    static string Key(string text) => text.ToLowerInvariant();

    static bool IsEmail(string text) =>
        text.Length is >= 3 and <= 254 && text.IndexOf('@') is > 0 and var at && at < text.Length - 1
        && !text.Any(c => char.IsWhiteSpace(c) || char.IsControl(c));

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

    static string Printable(string text)
    {
        var clean = new string(text.Where(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.').Take(64).ToArray());
        return clean.Length == text.Length ? clean : clean + "…";
    }

    static string Shorten(string text, int max) => text.Length <= max ? text : text[..max] + "…";

    static Refusal AccountNotFound() => new(404, BackendCodes.AccountNotFound, BackendError.UserNotFound);
    static Refusal NotLoggedIn() => new(401, BackendCodes.NotAuthenticated, "Not logged in");
    static Refusal InvalidServerAuthCode() => new(400, BackendCodes.InvalidServerAuthCode, "Invalid or expired server auth code");
    static Refusal EmailTaken() => new(409, BackendCodes.EmailNotAvailable, BackendError.EmailNotAvailable);
    static Refusal UsernameTaken() => new(409, BackendCodes.UsernameNotAvailable, BackendError.UsernameNotAvailable);
    static Refusal BadParameters(string function, string expected) =>
        new(400, BackendCodes.InvalidRequest, $"{function} takes {expected}");

    public async ValueTask DisposeAsync()
    {
        if (m_ownsStore) await m_store.DisposeAsync();
        m_hashing.Dispose();
    }

    sealed class Refusal(int status, int code, string message) : Exception(message)
    {
        public int Status { get; } = status;
        public int Code { get; } = code;
    }
}
