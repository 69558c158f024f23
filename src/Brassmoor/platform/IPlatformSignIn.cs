namespace Brassmoor.Platform;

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
