/*
 * The first test takes the service through registration, password and device logins and platform
 * codes, gathers each secret on the way, then closes the service and searches the raw database
 * files for them. The second calls the password hashing directly, with no service or store.
 */
using System.Text;
using System.Text.Json;

namespace Brassmoor.Backend.Tests;

/// <summary>What a copy of the database file gives away: no password, ticket, code or device identifier.</summary>
public sealed class SecurityTests
{
    [Fact]
    public async Task The_database_file_holds_no_secret_in_the_clear()
    {
        // The real password hash settings: this also proves a production-strength KDF round trip.
        await using var h = Harness.Create("sqlite", new BackendServiceOptions());
        const string password = "Tumbleweed-Secret-42";
        const string device = "device-3f2a9c1e77b0";
        var secrets = new List<string> { password, device };

        // Fails with the reply's body as the message if the call is refused, so the later steps
        // can rely on a real ticket or code.
        async Task<T> Call<T>(string op, string? ticket, object body, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info)
        {
            var reply = await h.Service.SendAsync(op, ticket, JsonSerializer.SerializeToUtf8Bytes(body), default);
            Assert.True(reply.IsSuccess, Encoding.UTF8.GetString(reply.Body));
            return JsonSerializer.Deserialize(reply.Body, info)!;
        }

        var registered = await Call(BackendOps.Register, null, new { titleId = "B7A55", email = "kid@example.com", username = "BillyKid", password }, BackendJson.Wire.LoginReply);
        var login = await Call(BackendOps.LoginWithUsername, null, new { titleId = "B7A55", username = "BillyKid", password }, BackendJson.Wire.LoginReply);
        var byDevice = await Call(BackendOps.LoginWithDevice, null, new { titleId = "B7A55", deviceId = device, createAccount = true }, BackendJson.Wire.LoginReply);
        string platformSecret = Convert.ToBase64String(Encoding.UTF8.GetBytes("a platform secret of some length"));
        var code = await Call(BackendOps.IssuePlatformCode, null, new { platformUserId = "desktop-1", platformSecret }, BackendJson.Wire.PlatformCodeReply);
        // One code is spent by the link below and this one stays unspent, so codes in both states
        // are searched for.
        var unused = await Call(BackendOps.IssuePlatformCode, null, new { platformUserId = "desktop-1", platformSecret }, BackendJson.Wire.PlatformCodeReply);
        await Call(BackendOps.LinkPlatformAccount, login.SessionTicket, new { serverAuthCode = code.ServerAuthCode, forceLink = false }, BackendJson.Wire.OkReply);
        secrets.AddRange([registered.SessionTicket, login.SessionTicket, byDevice.SessionTicket, platformSecret, code.ServerAuthCode, unused.ServerAuthCode]);

        // The account registered as BillyKid is found under the lower-case form of its name.
        var account = await h.Store.FindAccountAsync(AccountKey.Username, "billykid");
        // The stored hash names its scheme and iteration count, which shows that the default
        // strength was really used.
        Assert.StartsWith($"pbkdf2-sha256${Secrets.DefaultPasswordIterations}$", account!.PasswordHash);
        Assert.True(Secrets.DefaultPasswordIterations >= 600_000);

        // The service is closed first, so that the files are read when it is no longer writing to
        // them.
        await h.Service.DisposeAsync();
        var bytes = Directory.GetFiles(h.Folder, "backend.db*").SelectMany(File.ReadAllBytes).ToArray();
        Assert.True(bytes.Length > 0);
        // Latin-1 turns each byte into one character, so ASCII secrets can be found among binary
        // data without decoding errors.
        var text = Encoding.Latin1.GetString(bytes);
        Assert.Contains("BillyKid", text);   // the scan does see what is stored
        foreach (var secret in secrets) Assert.DoesNotContain(secret, text);

        // The mode must be exactly read and write for the owner, nothing for group or others;
        // Windows has no such modes to read.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(h.Folder, "backend.db")));
    }

    [Fact]
    public void Password_hashes_are_salted_and_verify_only_the_password()
    {
        // Password and iteration count are the same, so only the salt can make the two hashes
        // differ.
        string a = Secrets.HashPassword("sixgun99", 1_000), b = Secrets.HashPassword("sixgun99", 1_000);
        Assert.NotEqual(a, b);
        Assert.True(Secrets.VerifyPassword("sixgun99", a));
        Assert.False(Secrets.VerifyPassword("sixgun98", a));
        // A stored value that is not in the hash format gives false rather than an exception or a
        // plain-text comparison.
        Assert.False(Secrets.VerifyPassword("sixgun99", "plain:sixgun99"));
    }
}
