/*
 * Keeps secrets by name in a dictionary that lasts as long as the object; an unknown name reads as
 * null.
 */
namespace Brassmoor.Platform;

public sealed class MemoryCredentialStore : ICredentialStore
{
    readonly Dictionary<string, string> m_secrets = new();

    public string? Get(string name) => m_secrets.TryGetValue(name, out var s) ? s : null;
    public void Set(string name, string secret) => m_secrets[name] = secret;
    public void Delete(string name) => m_secrets.Remove(name);
}
