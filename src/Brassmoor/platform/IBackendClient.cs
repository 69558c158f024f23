using System.Text.Json.Nodes;

namespace Brassmoor.Platform;

/// <summary>
/// The game's back-end: accounts, the player's read-only data, server functions, leaderboards and the
/// server clock. Every request ends in exactly one callback, result or error, delivered on the game's
/// main thread inside its frame loop; nothing blocks, and answers may come in any order.
/// </summary>
public interface IBackendClient
{
    /// <summary>Identifies the game on the back-end; empty until set.</summary>
    string TitleId { get; set; }

    /// <summary>The logged-in player's identifier, or null before a login.</summary>
    string? LoggedInPlayerId { get; }

    void LoginWithDevice(string deviceId, bool createAccount, Action<LoginResult> onResult, Action<BackendError> onError);

    void LoginWithPlatformCode(string serverAuthCode, bool createAccount, Action<LoginResult> onResult, Action<BackendError> onError);

    /// <summary>
    /// The largest save-group text the back-end stores, in UTF-8 bytes, as its last login answer said; 0 when
    /// not known (no login yet, or a back-end that sets no limit).
    /// </summary>
    int MaxGroupTextBytes { get; }

    /// <summary>With <paramref name="rememberDevice"/>, the result carries a device token for <see cref="LoginWithDeviceToken"/>.</summary>
    void LoginWithEmail(string email, string password, Action<LoginResult> onResult, Action<BackendError> onError, bool rememberDevice = false);

    void LoginWithUsername(string username, string password, Action<LoginResult> onResult, Action<BackendError> onError, bool rememberDevice = false);

    /// <summary>A remembered login: the user name or e-mail and the device token an earlier login was given.</summary>
    void LoginWithDeviceToken(string name, string deviceToken, Action<LoginResult> onResult, Action<BackendError> onError);

    /// <summary>Tells the back-end to forget a device token; it answers the same whether or not it knew it.</summary>
    void RevokeDeviceToken(string deviceToken, Action onResult, Action<BackendError> onError);

    void Register(string email, string username, string password, Action<LoginResult> onResult, Action<BackendError> onError);

    void LinkPlatformAccount(string serverAuthCode, bool forceLink, Action onResult, Action<BackendError> onError);

    void GetAccountInfo(Action<AccountInfo> onResult, Action<BackendError> onError);

    void GetAccountInfoByDisplayName(string displayName, Action<AccountInfo> onResult, Action<BackendError> onError);

    void GetTime(Action<ServerTimeResult> onResult, Action<BackendError> onError);

    /// <summary>All read-only data of a player (the player himself, or another player's "CowboyData").</summary>
    void GetUserReadOnlyData(string playerId, Action<IReadOnlyDictionary<string, UserDataRecord>> onResult, Action<BackendError> onError);

    void ExecuteFunction(string functionName, JsonObject? parameters, Action onResult, Action<BackendError> onError);

    void UpdateDisplayName(string displayName, Action<string> onResult, Action<BackendError> onError);

    void GetLeaderboard(string statistic, int startPosition, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> onResult, Action<BackendError> onError);

    void GetLeaderboardAroundPlayer(string statistic, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> onResult, Action<BackendError> onError);

    void SendAccountRecoveryEmail(string email, Action onResult, Action<BackendError> onError);
}
