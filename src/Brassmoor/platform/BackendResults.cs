namespace Brassmoor.Platform;

/// <summary>
/// A successful login or registration: the player's back-end identifier, and the device token when the
/// login asked to remember this machine.
/// </summary>
public sealed record LoginResult(string PlayFabId, bool NewlyCreated, string? DeviceToken = null);

/// <summary>An account's identifier and its display name within the game (empty when it has none).</summary>
public sealed record AccountInfo(string PlayFabId, string DisplayName);

/// <summary>The back-end's current date and time, in UTC.</summary>
public sealed record ServerTimeResult(DateTime Time);

/// <summary>One entry of a player's read-only data.</summary>
public sealed record UserDataRecord(string Value);

/// <summary>One row of a leaderboard.</summary>
public sealed record LeaderboardEntry(string PlayFabId, string DisplayName, int StatValue, int Position);
