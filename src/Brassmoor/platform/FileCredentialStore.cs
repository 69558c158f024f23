using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brassmoor.Platform;

/// <summary>
/// Secrets in a file of their own that only its owner may read or write (mode 0600), never in the
/// preferences. Its mode is set again on every write, so a loosened file is tightened.
/// </summary>
public sealed partial class FileCredentialStore : ICredentialStore
{
    // The file's form is read and written by code made when the game is built, not found by reflection as it runs.
    [JsonSerializable(typeof(Dictionary<string, string>))]
    sealed partial class CredentialsJson : JsonSerializerContext { }

    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    readonly string m_path;
    readonly Dictionary<string, string> m_secrets = new();

    public FileCredentialStore(string path, GameLog? log = null)
    {
        m_path = path;
        if (!File.Exists(path)) return;
        try
        {
            foreach (var (k, v) in JsonSerializer.Deserialize(File.ReadAllText(path), CredentialsJson.Default.DictionaryStringString) ?? new())
                m_secrets[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Never echo the file: it holds secrets.
            log?.Error($"The credential store {path} could not be read; remembered logins are forgotten.");
            m_secrets.Clear();
        }
    }

    public string? Get(string name) => m_secrets.TryGetValue(name, out var s) ? s : null;

    public void Set(string name, string secret)
    {
        m_secrets[name] = secret;
        Write();
    }

    public void Delete(string name)
    {
        if (m_secrets.Remove(name)) Write();
    }

    void Write()
    {
        AtomicFile.WriteAllText(m_path, JsonSerializer.Serialize(m_secrets, CredentialsJson.Default.DictionaryStringString), OwnerOnly);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(m_path, OwnerOnly);
    }
}
