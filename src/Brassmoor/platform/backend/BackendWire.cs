using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Brassmoor.Platform.Backend;

// The messages between the game's back-end clients and the back-end service. Every request is one
// operation name, an optional session ticket and a JSON body; every answer is a status and a JSON body:
// the operation's reply on 200, an ErrorReply otherwise. Over HTTP an operation is POST /api/{operation}
// with the ticket in the X-Session-Ticket header; the embedded service takes the same three parts directly.

/// <summary>The operation names of the back-end.</summary>
public static class BackendOps
{
    public const string LoginWithDevice = "loginWithDevice";
    public const string LoginWithPlatformCode = "loginWithPlatformCode";
    public const string LoginWithEmail = "loginWithEmail";
    public const string LoginWithUsername = "loginWithUsername";
    public const string Register = "register";
    public const string LinkPlatformAccount = "linkPlatformAccount";
    public const string GetAccountInfo = "getAccountInfo";
    public const string GetAccountInfoByDisplayName = "getAccountInfoByDisplayName";
    public const string GetTime = "getTime";
    public const string GetUserReadOnlyData = "getUserReadOnlyData";
    public const string ExecuteFunction = "executeFunction";
    public const string UpdateDisplayName = "updateDisplayName";
    public const string GetLeaderboard = "getLeaderboard";
    public const string GetLeaderboardAroundPlayer = "getLeaderboardAroundPlayer";
    public const string SendAccountRecoveryEmail = "sendAccountRecoveryEmail";
    public const string ResetPassword = "resetPassword";

    /// <summary>A remembered login: the account's name and the device token a remembered login was given.</summary>
    public const string LoginWithDeviceToken = "loginWithDeviceToken";

    /// <summary>Forgets a device token (remember-me switched off on that machine).</summary>
    public const string RevokeDeviceToken = "revokeDeviceToken";

    /// <summary>The desktop's platform sign-in asks the back-end for a one-time server auth code.</summary>
    public const string IssuePlatformCode = "issuePlatformCode";

    public const string TicketHeader = "X-Session-Ticket";
    public const string RoutePrefix = "/api/";
}

/// <summary>Error codes the back-end answers with, beside the ones the game compares (<see cref="BackendError"/>).</summary>
public static class BackendCodes
{
    public const int InvalidRequest = 1000;
    public const int AccountNotFound = BackendError.AccountNotFound;
    public const int InvalidServerAuthCode = 1002;
    public const int EmailNotAvailable = 1006;
    public const int UsernameNotAvailable = 1009;
    public const int LinkedAccountAlreadyClaimed = BackendError.LinkedAccountAlreadyClaimed;
    public const int NameNotAvailable = BackendError.NameNotAvailable;
    public const int NotAuthenticated = 1074;
    public const int RequestTooLarge = BackendError.RequestTooLarge;
    public const int ServiceUnavailable = BackendError.ServiceUnavailable;
    public const int InvalidCredentials = 1142;

    /// <summary>Too many tries: the answer says after how many seconds to try again (status 429).</summary>
    public const int TooManyRequests = BackendError.TooManyRequests;

    /// <summary>A device token that is unknown, expired, revoked or not the named account's.</summary>
    public const int InvalidDeviceToken = 1143;
}

public sealed record DeviceLoginRequest(string TitleId, string DeviceId, bool CreateAccount);
public sealed record PlatformLoginRequest(string TitleId, string ServerAuthCode, bool CreateAccount);
// RememberDevice asks for a long-lived device token in the answer, for a later login without the password.
public sealed record EmailLoginRequest(string TitleId, string Email, string Password, bool RememberDevice = false);
public sealed record UsernameLoginRequest(string TitleId, string Username, string Password, bool RememberDevice = false);
/// <summary>Name is the user name or e-mail the token was issued for (an e-mail when it holds '@').</summary>
public sealed record DeviceTokenLoginRequest(string TitleId, string Name, string DeviceToken);
public sealed record RevokeDeviceTokenRequest(string DeviceToken);
public sealed record RegisterRequest(string TitleId, string Email, string Username, string Password);
public sealed record LinkPlatformRequest(string ServerAuthCode, bool ForceLink);
public sealed record EmptyRequest;
public sealed record DisplayNameRequest(string DisplayName);
public sealed record ReadOnlyDataRequest(string PlayerId);
public sealed record ExecuteFunctionRequest(string FunctionName, JsonObject? Parameters);
public sealed record LeaderboardRequest(string Statistic, int StartPosition, int MaxResults);
public sealed record LeaderboardAroundRequest(string Statistic, int MaxResults);
public sealed record RecoveryEmailRequest(string TitleId, string Email);
public sealed record ResetPasswordRequest(string Email, string RecoveryCode, string NewPassword);
public sealed record PlatformCodeRequest(string PlatformUserId, string PlatformSecret);

/// <summary>
/// A login's answer. DeviceToken is set when the login asked to remember the device (a token login answers
/// with the same token). MaxGroupTextBytes is the largest save-group text the back-end stores.
/// </summary>
public sealed record LoginReply(string PlayerId, bool NewlyCreated, string SessionTicket, string? DeviceToken = null, int MaxGroupTextBytes = 0);
public sealed record AccountReply(string PlayerId, string DisplayName);
public sealed record TimeReply(DateTime Time);
public sealed record ReadOnlyDataReply(Dictionary<string, string> Data);
public sealed record DisplayNameReply(string DisplayName);
public sealed record LeaderboardRow(string PlayerId, string DisplayName, int StatValue, int Position);
public sealed record LeaderboardReply(List<LeaderboardRow> Entries);
public sealed record PlatformCodeReply(string ServerAuthCode);
public sealed record OkReply;
/// <summary>A refusal. RetryAfterSeconds is set on 429 (too many tries): whole seconds until a try may succeed.</summary>
public sealed record ErrorReply(int Code, string Message, int? RetryAfterSeconds = null);

/// <summary>One answer: the HTTP-style status and the JSON body.</summary>
public readonly record struct WireReply(int Status, byte[] Body)
{
    public bool IsSuccess => Status == 200;
}

[JsonSourceGenerationOptions(JsonSerializerDefaults.Web,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(DeviceLoginRequest))]
[JsonSerializable(typeof(PlatformLoginRequest))]
[JsonSerializable(typeof(EmailLoginRequest))]
[JsonSerializable(typeof(UsernameLoginRequest))]
[JsonSerializable(typeof(RegisterRequest))]
[JsonSerializable(typeof(LinkPlatformRequest))]
[JsonSerializable(typeof(EmptyRequest))]
[JsonSerializable(typeof(DisplayNameRequest))]
[JsonSerializable(typeof(ReadOnlyDataRequest))]
[JsonSerializable(typeof(ExecuteFunctionRequest))]
[JsonSerializable(typeof(LeaderboardRequest))]
[JsonSerializable(typeof(LeaderboardAroundRequest))]
[JsonSerializable(typeof(RecoveryEmailRequest))]
[JsonSerializable(typeof(ResetPasswordRequest))]
[JsonSerializable(typeof(PlatformCodeRequest))]
[JsonSerializable(typeof(DeviceTokenLoginRequest))]
[JsonSerializable(typeof(RevokeDeviceTokenRequest))]
[JsonSerializable(typeof(LoginReply))]
[JsonSerializable(typeof(AccountReply))]
[JsonSerializable(typeof(TimeReply))]
[JsonSerializable(typeof(ReadOnlyDataReply))]
[JsonSerializable(typeof(DisplayNameReply))]
[JsonSerializable(typeof(LeaderboardReply))]
[JsonSerializable(typeof(PlatformCodeReply))]
[JsonSerializable(typeof(OkReply))]
[JsonSerializable(typeof(ErrorReply))]
public sealed partial class BackendJson : JsonSerializerContext
{
    /// <summary>
    /// The context both sides use: the settings above, with an encoder that leaves quotes in the saved
    /// group texts as \" rather than \u0022 (these bodies are never put into HTML).
    /// </summary>
    public static BackendJson Wire { get; } = new(new JsonSerializerOptions(JsonSerializerDefaults.Web)
    {
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}
