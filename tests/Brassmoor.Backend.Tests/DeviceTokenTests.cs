/*
 * Logins that ask to be remembered return a device token, which these tests then present in place
 * of the password. They check that the token works with either name form and is stored only as a
 * digest, that the various bad tokens get one identical refusal, and that logging out or resetting
 * the password ends it. A token is tied to the session it last opened, so the order of logins and
 * logouts decides which logout forgets it.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Brassmoor.Backend.Tests;

/// <summary>Remembered devices: a token from a password login that logs in later without the password.</summary>
public sealed class DeviceTokenTests
{
    [Theory, MemberData(nameof(Harness.Kinds), MemberType = typeof(Harness))]
    public async Task A_remembered_login_gives_a_token_that_logs_in_by_user_name_or_email_without_the_password(string kind)
    {
        await using var h = Harness.Create(kind);
        var kid = h.Registered("Kid@Example.com", "BillyKid", "sixgun99");
        // A login that does not ask to be remembered gets no token.
        var plain = h.Main.Ok<LoginResult>((ok, err) => h.NewClient().LoginWithUsername("BillyKid", "sixgun99", ok, err));
        Assert.Null(plain.DeviceToken);
        var remembered = h.Main.Ok<LoginResult>((ok, err) => h.NewClient().LoginWithEmail("kid@example.com", "sixgun99", ok, err, rememberDevice: true));
        string token = Assert.IsType<string>(remembered.DeviceToken);
        Assert.True(token.Length >= 40);
        // Read after the password logins, so that the equal count after the loop proves the token
        // logins ran no password hash.
        long hashes = h.Service.PasswordHashesRun;

        // Both names differ in letter case from the registered ones, so the lookup must ignore
        // case.
        foreach (var name in new[] { "billykid", "KID@example.com" })
        {
            var machine = h.NewClient();
            var again = h.Main.Ok<LoginResult>((ok, err) => machine.LoginWithDeviceToken(name, token, ok, err));
            // The same token comes back instead of a new one, so a device can keep what it stored.
            Assert.Equal((kid.LoggedInPlayerId, token, false), (again.PlayFabId, again.DeviceToken, again.NewlyCreated));
            Assert.Equal(kid.LoggedInPlayerId, h.Main.Ok<AccountInfo>(machine.GetAccountInfo).PlayFabId);
            Assert.Equal(h.Options.MaxGroupTextBytes, machine.MaxGroupTextBytes);
        }
        Assert.Equal(hashes, h.Service.PasswordHashesRun);

        if (kind == "sqlite")
        {
            // The service is shut down before its files are read raw; the pattern also takes in
            // side files next to the database, where SQLite may hold recent writes.
            await h.Service.DisposeAsync();
            // Latin-1 turns each byte into one character, so plain text can be searched for inside
            // binary pages.
            var text = Encoding.Latin1.GetString(Directory.GetFiles(h.Folder, "backend.db*").SelectMany(File.ReadAllBytes).ToArray());
            // Finding the digest shows that the search does see stored values, which gives the
            // absence of the token itself its weight.
            Assert.Contains(Secrets.Digest("device-token", token), text);
            Assert.DoesNotContain(token, text);
        }
    }

    public static TheoryData<string> BadTokens() => new() { "wrong token", "another player's token", "expired", "unknown name", "empty token", "revoked" };

    [Theory, MemberData(nameof(BadTokens))]
    public async Task A_bad_token_is_refused_alike_and_counts_as_a_failed_login(string bad)
    {
        await using var h = Harness.Create("sqlite");
        await h.Service.Register("kid@example.com", "BillyKid", "sixgun99");
        await h.Service.Register("jane@example.com", "Jane", "derringer");
        string kidToken = (await h.Service.LoginByName("BillyKid", "sixgun99", rememberDevice: true)).Login().DeviceToken!;
        string janeToken = (await h.Service.LoginByName("Jane", "derringer", rememberDevice: true)).Login().DeviceToken!;
        // "expired" and "revoked" fall to the default: they start with the right name and token,
        // which are spoiled below by the clock or by revocation.
        var (name, token) = bad switch
        {
            "wrong token" => ("BillyKid", Secrets.NewToken()),
            "another player's token" => ("BillyKid", janeToken),
            "unknown name" => ("Nobody", kidToken),
            "empty token" => ("BillyKid", ""),
            _ => ("BillyKid", kidToken),
        };
        if (bad == "expired") h.Clock.Advance(h.Options.DeviceTokenLifetime + TimeSpan.FromMinutes(1));
        if (bad == "revoked")
            for (int i = 0; i < 2; i++)   // a second revocation of the same token is no error either
                Assert.True((await h.Service.Send(BackendOps.RevokeDeviceToken, new { deviceToken = kidToken })).IsSuccess);

        var reply = await h.Service.LoginByToken(name, token, "198.51.100.7");
        // Status, code and message are the same for all six cases, so the reply does not reveal
        // whether the name, the token or its age was wrong.
        Assert.Equal(401, reply.Status);
        Assert.Equal((BackendCodes.InvalidDeviceToken, "Invalid device token"), (reply.Error().Code, reply.Error().Message));
        // Only the count for the address is read here, and one refused token must have raised it
        // to exactly one.
        Assert.Equal(1, h.Service.LoginBrake.Failures("?", "198.51.100.7").Address);
        // Jane's token is hers still.
        Assert.True((await h.Service.LoginByToken("jane@example.com", janeToken)).IsSuccess == (bad != "expired"));
    }

    [Theory, MemberData(nameof(Harness.Kinds), MemberType = typeof(Harness))]
    public async Task Logging_out_forgets_that_sessions_token_and_a_new_password_forgets_them_all(string kind)
    {
        await using var h = Harness.Create(kind);
        await h.Service.Register("kid@example.com", "BillyKid", "sixgun99");
        // Each call opens a new session with its own token, so the pairs can be ended
        // independently.
        async Task<(string Ticket, string Token)> Remember()
        {
            var login = (await h.Service.LoginByName("BillyKid", "sixgun99", rememberDevice: true)).Login();
            return (login.SessionTicket, login.DeviceToken!);
        }
        // Checking is itself a login and would tie a live token to yet another session; hence it
        // is used only where the token is expected to be dead.
        async Task<bool> Works(string token) => (await h.Service.LoginByToken("BillyKid", token)).IsSuccess;
        Task<WireReply> Logout(string ticket) => h.Service.Send(BackendOps.ExecuteFunction, new { functionName = BackendService.EndSessionFunction, parameters = (object?)null }, ticket: ticket);

        var saloon = await Remember();
        var ranch = await Remember();
        Assert.True((await Logout(saloon.Ticket)).IsSuccess);
        Assert.False(await Works(saloon.Token));

        // Each use ties the token to the session it opens: logging out of the session it was given with no
        // longer forgets it, logging out of the one it last opened does.
        var reopened = (await h.Service.LoginByToken("BillyKid", ranch.Token)).Login();
        Assert.Equal(ranch.Token, reopened.DeviceToken);
        Assert.True((await Logout(ranch.Ticket)).IsSuccess);
        // The token outlived the logout of its first session because the login before had moved it
        // to another; this login moves it once more, so only ending this newest session forgets
        // it.
        var latest = (await h.Service.LoginByToken("BillyKid", ranch.Token)).Login();
        Assert.True((await Logout(latest.SessionTicket)).IsSuccess);
        Assert.False(await Works(ranch.Token));

        // Two live tokens from separate sessions, so that the reset has to forget more than one.
        var camp = await Remember();
        var other = await Remember();
        h.Main.Ok((ok, err) => h.NewClient().SendAccountRecoveryEmail("kid@example.com", ok, err));
        // The code is read from the outbox file the mail was written to; Match takes the first
        // one, so an earlier recovery mail in that file would be picked instead.
        string code = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(h.Options.OutboxFile!), "recovery code is ([A-Z0-9]+)").Groups[1].Value;
        Assert.True((await h.Service.Send(BackendOps.ResetPassword, new { email = "kid@example.com", recoveryCode = code, newPassword = "newgun77" })).IsSuccess);
        Assert.False(await Works(camp.Token));
        Assert.False(await Works(other.Token));
    }
}
