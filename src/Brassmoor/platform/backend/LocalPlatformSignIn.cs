using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brassmoor.Platform.Backend;

/// <summary>
/// The desktop's stand-in for a phone's platform sign-in. The "platform account" is a local identity kept
/// in a private file of the data folder (an identifier and a secret, made on first use); the back-end
/// ties the identity to its secret the first time it sees it, and from then on hands out one-time server
/// auth codes for it only against that secret. A code is good for one login or link, for a few minutes.
/// </summary>
public sealed class LocalPlatformSignIn : IPlatformSignIn
{
    public const string IdentityFileName = "platform-account.json";

    readonly IBackendTransport m_transport;
    readonly MainThreadDispatcher m_dispatcher;
    readonly string m_identityFile;
    readonly object m_gate = new();
    PlatformSignInConfig? m_config;
    string m_currentCode = "";

    public LocalPlatformSignIn(IBackendTransport transport, MainThreadDispatcher dispatcher, string identityFile)
    {
        m_transport = transport;
        m_dispatcher = dispatcher;
        m_identityFile = identityFile;
    }

    /// <summary>Written by the service when activated with debug logging; the codes themselves never are.</summary>
    public GameLog? Log { get; set; }

    public void Activate(PlatformSignInConfig config) => m_config = config;

    public void AuthenticateLocalUser(Action<bool> onDone)
    {
        var config = m_config;
        _ = Task.Run(async () =>
        {
            bool ok;
            try
            {
                var identity = LoadOrCreateIdentity();
                if (config is { RequestServerAuthCode: true })
                {
                    string code = await FetchCode(identity).ConfigureAwait(false);
                    lock (m_gate) m_currentCode = code;
                    ok = code.Length > 0;
                }
                else ok = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                Debug($"Platform sign-in: the local account could not be read ({e.GetType().Name})");
                ok = false;
            }
            Debug(ok ? "Platform sign-in: local user authenticated" : "Platform sign-in: authentication failed");
            m_dispatcher.Post(() => onDone(ok));
        });
    }

    public string GetServerAuthCode()
    {
        lock (m_gate) return m_currentCode;
    }

    public void GetAnotherServerAuthCode(bool reauthenticate, Action<string> onCode) =>
        _ = Task.Run(async () =>
        {
            string code = "";
            try { code = await FetchCode(LoadOrCreateIdentity()).ConfigureAwait(false); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { }
            lock (m_gate) m_currentCode = code;
            m_dispatcher.Post(() => onCode(code));
        });

    async Task<string> FetchCode((string Id, string Secret) identity)
    {
        var body = JsonSerializer.SerializeToUtf8Bytes(new PlatformCodeRequest(identity.Id, identity.Secret), BackendJson.Wire.PlatformCodeRequest);
        try
        {
            var reply = await m_transport.SendAsync(BackendOps.IssuePlatformCode, null, body, CancellationToken.None).ConfigureAwait(false);
            if (!reply.IsSuccess) return "";
            return JsonSerializer.Deserialize(reply.Body, BackendJson.Wire.PlatformCodeReply)?.ServerAuthCode ?? "";
        }
        catch (BackendUnreachableException) { return ""; }
        catch (JsonException) { return ""; }
    }

    (string Id, string Secret) LoadOrCreateIdentity()
    {
        lock (m_gate)
        {
            if (File.Exists(m_identityFile))
            {
                var node = JsonNode.Parse(File.ReadAllText(m_identityFile)) as JsonObject;
                if (node?["id"]?.GetValue<string>() is { Length: > 0 } id && node["secret"]?.GetValue<string>() is { Length: > 0 } secret)
                    return (id, secret);
                throw new JsonException("the local platform account file is incomplete");
            }
            var made = ("desktop-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
                Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)));
            var text = new JsonObject { ["id"] = made.Item1, ["secret"] = made.Item2 }.ToJsonString();
            AtomicFile.WriteAllText(m_identityFile, text, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            return made;
        }
    }

    void Debug(string line)
    {
        if (m_config is { DebugLogging: true }) Log?.Info(line);
    }
}
