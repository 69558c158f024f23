namespace Brassmoor.Platform;

/// <summary>How the game activates the platform sign-in service.</summary>
/// <param name="RequestServerAuthCode">Ask for a one-time server auth code with every authentication.</param>
/// <param name="ForceRefresh">Force a new code even when one is still unused.</param>
/// <param name="Scopes">The account scopes asked for ("profile").</param>
/// <param name="DebugLogging">Write the service's own log lines to the developer log.</param>
public sealed record PlatformSignInConfig(bool RequestServerAuthCode, bool ForceRefresh, IReadOnlyList<string> Scopes, bool DebugLogging)
{
    /// <summary>The configuration the game activates with.</summary>
    public static PlatformSignInConfig Game { get; } = new(RequestServerAuthCode: true, ForceRefresh: false, Scopes: ["profile"], DebugLogging: true);
}
