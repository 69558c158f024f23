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

/// <summary>
/// The platform's sign-in service for its player accounts. It authenticates the local user and hands out
/// one-time server auth codes that only the back-end can verify, for the platform-account login and link.
/// Callbacks arrive on the game's main thread.
/// </summary>
public interface IPlatformSignIn
{
    /// <summary>Makes the service ready for the next authentication.</summary>
    void Activate(PlatformSignInConfig config);

    /// <summary>Authenticates the platform's local user; when activated to ask for codes, also fetches one.</summary>
    void AuthenticateLocalUser(Action<bool> onDone);

    /// <summary>The one-time code of the last authentication, or empty when there is none.</summary>
    string GetServerAuthCode();

    /// <summary>Fetches a fresh one-time code; the callback gets it, or empty text on failure.</summary>
    void GetAnotherServerAuthCode(bool reauthenticate, Action<string> onCode);
}

/// <summary>
/// A sign-in that lives in memory, for tests: it always authenticates and its code is the platform account
/// name itself (the way <see cref="InMemoryBackend"/> matches platform accounts).
/// </summary>
public sealed class MemoryPlatformSignIn(MainThreadDispatcher dispatcher, string platformAccount) : IPlatformSignIn
{
    public bool Activated { get; private set; }
    public bool AuthenticationSucceeds { get; set; } = true;
    public int CodesHandedOut { get; private set; }

    public void Activate(PlatformSignInConfig config) => Activated = true;

    public void AuthenticateLocalUser(Action<bool> onDone)
    {
        bool ok = AuthenticationSucceeds;
        dispatcher.Post(() => onDone(ok));
    }

    public string GetServerAuthCode()
    {
        if (!Activated || !AuthenticationSucceeds) return "";
        CodesHandedOut++;
        return platformAccount;
    }

    public void GetAnotherServerAuthCode(bool reauthenticate, Action<string> onCode)
    {
        string code = GetServerAuthCode();
        dispatcher.Post(() => onCode(code));
    }
}
