namespace Brassmoor.Platform;

/// <summary>Protected storage for secrets (the remembered password), apart from the preferences.</summary>
public interface ICredentialStore
{
    string? Get(string name);
    void Set(string name, string secret);
    void Delete(string name);
}
