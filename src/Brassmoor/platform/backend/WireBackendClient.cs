/*
 * Turns back-end calls into JSON requests over a transport and turns the answers into typed
 * results or errors. The operation methods build a request record and hand it to Send, logins and
 * registration by way of Login, which also keeps the session state. Work is split in two stages: a
 * reply is parsed and converted on a worker, and that stage returns an Action that the dispatcher
 * runs later. The ticket, player id and size limit are shared between these stages, so where each
 * is written matters. A login must have succeeded before a request carries a ticket, and Dispose
 * ends the client for good.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace Brassmoor.Platform.Backend;

/// <summary>
/// The game's back-end client over a transport. Each request is sent at once on a worker and returns
/// immediately; its one callback, result or error, is posted to the game's dispatcher and so runs on the
/// main thread in a later frame. The session ticket of the last login rides along with every request.
/// </summary>
public abstract class WireBackendClient : IBackendClient, IDisposable
{
    readonly IBackendTransport m_transport;
    readonly MainThreadDispatcher m_dispatcher;
    /// <summary>
    /// Its token goes into every transport call, so cancelling it in Dispose ends the requests
    /// still under way.
    /// </summary>
    readonly CancellationTokenSource m_closing = new();
    /// <summary>
    /// Written on a worker when a login reply arrives and read on whatever thread starts the next
    /// request, hence volatile. Null means no session.
    /// </summary>
    volatile string? m_ticket;
    /// <summary>
    /// Set and cleared only inside delivered callbacks, unlike the ticket, which a login sets
    /// earlier on the worker.
    /// </summary>
    string? m_playerId;
    volatile int m_maxGroupTextBytes;
    /// <summary>
    /// 0 while open, 1 once disposed; an int because Interlocked.Exchange swaps it.
    /// </summary>
    int m_disposed;

    protected WireBackendClient(IBackendTransport transport, MainThreadDispatcher dispatcher)
    {
        m_transport = transport;
        m_dispatcher = dispatcher;
    }

    /// <summary>
    /// Read when a request is built, so it has to be set before the first login; a later change
    /// affects only later requests.
    /// </summary>
    public string TitleId { get; set; } = "";

    /// <summary>
    /// Null until a login's callback is delivered, and null again after the session is ended
    /// through ExecuteFunction.
    /// </summary>
    public string? LoggedInPlayerId => m_playerId;

    /// <summary>
    /// 0 until a login reply has stated a positive limit, so callers must read 0 as unknown and not
    /// as "nothing fits".
    /// </summary>
    public int MaxGroupTextBytes => m_maxGroupTextBytes;

    /// <summary>The transport, for the platform sign-in stand-in that talks to the same service.</summary>
    public IBackendTransport Transport => m_transport;

    public MainThreadDispatcher Dispatcher => m_dispatcher;

    /// <summary>The desktop's platform sign-in, keeping its local identity in <paramref name="dataFolder"/>.</summary>
    public IPlatformSignIn CreatePlatformSignIn(string dataFolder) =>
        new LocalPlatformSignIn(m_transport, m_dispatcher, Path.Combine(dataFolder, LocalPlatformSignIn.IdentityFileName));

    public void LoginWithDevice(string deviceId, bool createAccount, Action<LoginResult> onResult, Action<BackendError> onError) =>
        Login(BackendOps.LoginWithDevice, new DeviceLoginRequest(TitleId, deviceId, createAccount), BackendJson.Wire.DeviceLoginRequest, onResult, onError);

    public void LoginWithPlatformCode(string serverAuthCode, bool createAccount, Action<LoginResult> onResult, Action<BackendError> onError) =>
        Login(BackendOps.LoginWithPlatformCode, new PlatformLoginRequest(TitleId, serverAuthCode, createAccount), BackendJson.Wire.PlatformLoginRequest, onResult, onError);

    /// <summary>
    /// With rememberDevice set, the device token comes back in the LoginResult and can be given to
    /// LoginWithDeviceToken later in place of the password.
    /// </summary>
    public void LoginWithEmail(string email, string password, Action<LoginResult> onResult, Action<BackendError> onError, bool rememberDevice = false) =>
        Login(BackendOps.LoginWithEmail, new EmailLoginRequest(TitleId, email, password, rememberDevice), BackendJson.Wire.EmailLoginRequest, onResult, onError);

    public void LoginWithUsername(string username, string password, Action<LoginResult> onResult, Action<BackendError> onError, bool rememberDevice = false) =>
        Login(BackendOps.LoginWithUsername, new UsernameLoginRequest(TitleId, username, password, rememberDevice), BackendJson.Wire.UsernameLoginRequest, onResult, onError);

    public void LoginWithDeviceToken(string name, string deviceToken, Action<LoginResult> onResult, Action<BackendError> onError) =>
        Login(BackendOps.LoginWithDeviceToken, new DeviceTokenLoginRequest(TitleId, name, deviceToken), BackendJson.Wire.DeviceTokenLoginRequest, onResult, onError);

    /// <summary>
    /// Only the token is given up: the current session ticket and player id stay as they are.
    /// </summary>
    public void RevokeDeviceToken(string deviceToken, Action onResult, Action<BackendError> onError) =>
        Send(BackendOps.RevokeDeviceToken, new RevokeDeviceTokenRequest(deviceToken), BackendJson.Wire.RevokeDeviceTokenRequest, BackendJson.Wire.OkReply,
            _ => onResult, onError);

    /// <summary>
    /// Goes through Login, so a successful registration also starts a session, with no separate
    /// login needed.
    /// </summary>
    public void Register(string email, string username, string password, Action<LoginResult> onResult, Action<BackendError> onError) =>
        Login(BackendOps.Register, new RegisterRequest(TitleId, email, username, password), BackendJson.Wire.RegisterRequest, onResult, onError);

    public void LinkPlatformAccount(string serverAuthCode, bool forceLink, Action onResult, Action<BackendError> onError) =>
        Send(BackendOps.LinkPlatformAccount, new LinkPlatformRequest(serverAuthCode, forceLink), BackendJson.Wire.LinkPlatformRequest,
            BackendJson.Wire.OkReply, _ => onResult, onError);

    public void GetAccountInfo(Action<AccountInfo> onResult, Action<BackendError> onError) =>
        Send(BackendOps.GetAccountInfo, new EmptyRequest(), BackendJson.Wire.EmptyRequest, BackendJson.Wire.AccountReply,
            r => () => onResult(new AccountInfo(r.PlayerId, r.DisplayName)), onError);

    public void GetAccountInfoByDisplayName(string displayName, Action<AccountInfo> onResult, Action<BackendError> onError) =>
        Send(BackendOps.GetAccountInfoByDisplayName, new DisplayNameRequest(displayName), BackendJson.Wire.DisplayNameRequest, BackendJson.Wire.AccountReply,
            r => () => onResult(new AccountInfo(r.PlayerId, r.DisplayName)), onError);

    /// <summary>
    /// The result is always marked UTC. A time with an offset parses as Local and is converted:
    /// 12:00+02:00 becomes 10:00 UTC. A time without one is Unspecified and keeps its digits: 12:00
    /// stays 12:00 and is only labelled UTC.
    /// </summary>
    public void GetTime(Action<ServerTimeResult> onResult, Action<BackendError> onError) =>
        Send(BackendOps.GetTime, new EmptyRequest(), BackendJson.Wire.EmptyRequest, BackendJson.Wire.TimeReply,
            r => () => onResult(new ServerTimeResult(DateTime.SpecifyKind(r.Time.Kind == DateTimeKind.Local ? r.Time.ToUniversalTime() : r.Time, DateTimeKind.Utc))), onError);

    public void GetUserReadOnlyData(string playerId, Action<IReadOnlyDictionary<string, UserDataRecord>> onResult, Action<BackendError> onError) =>
        Send(BackendOps.GetUserReadOnlyData, new ReadOnlyDataRequest(playerId), BackendJson.Wire.ReadOnlyDataRequest, BackendJson.Wire.ReadOnlyDataReply,
            r =>
            {
                // Built here on the worker, so the main thread only receives the finished
                // dictionary.
                IReadOnlyDictionary<string, UserDataRecord> data = r.Data.ToDictionary(kv => kv.Key, kv => new UserDataRecord(kv.Value));
                return () => onResult(data);
            }, onError);

    public void ExecuteFunction(string functionName, JsonObject? parameters, Action onResult, Action<BackendError> onError)
    {
        // The parameters are copied now: the caller may change its object after the call returns.
        var request = new ExecuteFunctionRequest(functionName, parameters?.DeepClone().AsObject());
        // This one server function ends the session, so the client must forget its own copy too.
        // The name is compared exactly, case included.
        bool endsSession = functionName == "removeSessionTicket";
        Send(BackendOps.ExecuteFunction, request, BackendJson.Wire.ExecuteFunctionRequest, BackendJson.Wire.OkReply,
            _ => () =>
            {
                // Runs only on success, so a refused or failed call leaves the session in place.
                // Cleared before onResult, so the callback already sees the player as logged out.
                if (endsSession) { m_ticket = null; m_playerId = null; }
                onResult();
            }, onError);
    }

    public void UpdateDisplayName(string displayName, Action<string> onResult, Action<BackendError> onError) =>
        Send(BackendOps.UpdateDisplayName, new DisplayNameRequest(displayName), BackendJson.Wire.DisplayNameRequest, BackendJson.Wire.DisplayNameReply,
            r => () => onResult(r.DisplayName), onError);

    public void GetLeaderboard(string statistic, int startPosition, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> onResult, Action<BackendError> onError) =>
        Send(BackendOps.GetLeaderboard, new LeaderboardRequest(statistic, startPosition, maxResults), BackendJson.Wire.LeaderboardRequest, BackendJson.Wire.LeaderboardReply,
            r => Rows(r, onResult), onError);

    public void GetLeaderboardAroundPlayer(string statistic, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> onResult, Action<BackendError> onError) =>
        Send(BackendOps.GetLeaderboardAroundPlayer, new LeaderboardAroundRequest(statistic, maxResults), BackendJson.Wire.LeaderboardAroundRequest, BackendJson.Wire.LeaderboardReply,
            r => Rows(r, onResult), onError);

    public void SendAccountRecoveryEmail(string email, Action onResult, Action<BackendError> onError) =>
        Send(BackendOps.SendAccountRecoveryEmail, new RecoveryEmailRequest(TitleId, email), BackendJson.Wire.RecoveryEmailRequest, BackendJson.Wire.OkReply,
            _ => onResult, onError);

    /// <summary>Sets a new password with the code of a recovery mail. Not part of the game's own requests.</summary>
    public void ResetPassword(string email, string recoveryCode, string newPassword, Action onResult, Action<BackendError> onError) =>
        Send(BackendOps.ResetPassword, new ResetPasswordRequest(email, recoveryCode, newPassword), BackendJson.Wire.ResetPasswordRequest, BackendJson.Wire.OkReply,
            _ => onResult, onError);

    static Action Rows(LeaderboardReply reply, Action<IReadOnlyList<LeaderboardEntry>> onResult)
    {
        // ToList makes the conversion happen now on the worker; a lazy query would run on the main
        // thread when first read.
        IReadOnlyList<LeaderboardEntry> rows = reply.Entries.Select(e => new LeaderboardEntry(e.PlayerId, e.DisplayName, e.StatValue, e.Position)).ToList();
        return () => onResult(rows);
    }

    void Login<TRequest>(string operation, TRequest request, JsonTypeInfo<TRequest> requestInfo, Action<LoginResult> onResult, Action<BackendError> onError) =>
        Send(operation, request, requestInfo, BackendJson.Wire.LoginReply, r =>
        {
            // The ticket is taken at once, so a request sent right after the answer arrives already carries it.
            m_ticket = r.SessionTicket;
            // A reply without the limit carries 0, which must not wipe out a limit learned from an
            // earlier login.
            if (r.MaxGroupTextBytes > 0) m_maxGroupTextBytes = r.MaxGroupTextBytes;
            return () =>
            {
                // Set before onResult, so the callback can already read LoggedInPlayerId.
                m_playerId = r.PlayerId;
                onResult(new LoginResult(r.PlayerId, r.NewlyCreated, r.DeviceToken));
            };
        }, onError);

    /// <summary>
    /// Sends one operation. <paramref name="onReply"/> runs on the worker with the parsed reply and returns
    /// what the main thread runs; every path ends in exactly one post to the dispatcher.
    /// </summary>
    void Send<TRequest, TReply>(string operation, TRequest request, JsonTypeInfo<TRequest> requestInfo, JsonTypeInfo<TReply> replyInfo,
        Func<TReply, Action> onReply, Action<BackendError> onError)
    {
        // Body and ticket are fixed on the calling thread before the worker starts, so a login or
        // logout that finishes meanwhile does not alter this request.
        byte[] body = JsonSerializer.SerializeToUtf8Bytes(request, requestInfo);
        string? ticket = m_ticket;
        _ = Task.Run(async () =>
        {
            Action deliver;
            try
            {
                // A request made after Dispose takes the same route as an unreachable service: the
                // caller gets its onError callback, not an exception.
                if (m_disposed != 0) throw new BackendUnreachableException(BackendError.CannotConnect);
                var reply = await m_transport.SendAsync(operation, ticket, body, m_closing.Token).ConfigureAwait(false);
                // onReply runs inside the try, so a reply that fails to parse or convert becomes
                // an error callback through the last catch.
                deliver = reply.IsSuccess ? onReply(Parse(reply.Body, replyInfo)) : Fail(onError, ParseError(operation, reply));
            }
            catch (BackendUnreachableException e)
            {
                deliver = Fail(onError, new BackendError(BackendCodes.ServiceUnavailable, e.Message, $"{operation}: {e.Message}"));
            }
            catch (OperationCanceledException)
            {
                // Reached when Dispose cancels a request under way; its caller is still answered.
                deliver = Fail(onError, new BackendError(BackendCodes.ServiceUnavailable, BackendError.CannotConnect, $"{operation}: the client was closed"));
            }
            catch (Exception e)
            {
                deliver = Fail(onError, new BackendError(BackendCodes.ServiceUnavailable, "Unreadable answer from the back-end", $"{operation}: {e.GetType().Name}: {e.Message}"));
            }
            // Outside the try, and the callback itself runs later from the dispatcher, so an
            // exception thrown by game code cannot trigger a second, error callback.
            m_dispatcher.Post(deliver);
        });
    }

    static Action Fail(Action<BackendError> onError, BackendError error) => () => onError(error);

    /// <summary>
    /// The JSON literal null deserializes to null without an exception; throwing here keeps onReply
    /// from ever receiving a null reply.
    /// </summary>
    static T Parse<T>(byte[] body, JsonTypeInfo<T> info) =>
        JsonSerializer.Deserialize(body, info) ?? throw new JsonException("empty answer");

    static BackendError ParseError(string operation, WireReply reply)
    {
        // Stays null when the body is not a valid error report, such as an HTML page from a proxy;
        // the status is then the only detail left to give.
        ErrorReply? error = null;
        try { error = JsonSerializer.Deserialize(reply.Body, BackendJson.Wire.ErrorReply); }
        catch (JsonException) { }
        // A wait is passed on only when positive: 30 stays 30, while 0, a negative number or none
        // becomes null.
        return error == null
            ? new BackendError(BackendCodes.ServiceUnavailable, "Service unavailable", $"{operation}: status {reply.Status} without an error report")
            : new BackendError(error.Code, error.Message, $"{operation}: {error.Code} {error.Message} (status {reply.Status})",
                error.RetryAfterSeconds is > 0 ? error.RetryAfterSeconds : null);
    }

    public void Dispose()
    {
        // Only the first call goes on. The flag is set before the cancel, so a worker starting now
        // stops at its own check, and the transport is released last, after cancellation has been
        // signalled.
        if (Interlocked.Exchange(ref m_disposed, 1) != 0) return;
        m_closing.Cancel();
        DisposeTransport();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Does nothing here, as the transport was handed in from outside; a subclass that owns its
    /// transport overrides this, and Dispose calls it once at most.
    /// </summary>
    protected virtual void DisposeTransport() { }
}
