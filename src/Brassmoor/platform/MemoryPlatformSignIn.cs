namespace Brassmoor.Platform;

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
