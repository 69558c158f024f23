/*
 * Runs one theory over six login operations and checks that the reply to each carries the
 * configured group text limit. The set-up is the same in all cases: a registration, a login that
 * asks for a device token, and a platform code. The switch then sends the one operation under
 * test, or takes the registration's reply from the set-up.
 */
namespace Brassmoor.Backend.Tests;

/// <summary>Every kind of login tells the client the largest group text the back-end stores.</summary>
public sealed class LoginReplyTests
{
    [Theory]
    [InlineData(BackendOps.Register)]
    [InlineData(BackendOps.LoginWithEmail)]
    [InlineData(BackendOps.LoginWithUsername)]
    [InlineData(BackendOps.LoginWithDevice)]
    [InlineData(BackendOps.LoginWithPlatformCode)]
    [InlineData(BackendOps.LoginWithDeviceToken)]
    public async Task Every_login_answer_carries_the_group_limit(string operation)
    {
        // The limit is a value of the test's own, so a match at the end shows that the reply
        // follows the options.
        await using var h = Harness.Create("sqlite", new BackendServiceOptions { PasswordIterations = 1_000, MaxGroupTextBytes = 5_000 });
        var s = h.Service;
        var registered = (await s.Register("kid@example.com", "BillyKid", "sixgun99")).Login();
        string token = (await s.LoginByName("BillyKid", "sixgun99", rememberDevice: true)).Login().DeviceToken!;
        var code = await s.Send(BackendOps.IssuePlatformCode, new { platformUserId = "desktop-1", platformSecret = new string('s', 32) });
        string serverAuthCode = System.Text.Json.JsonSerializer.Deserialize(code.Body, BackendJson.Wire.PlatformCodeReply)!.ServerAuthCode;

        // The discard arm serves LoginWithDeviceToken, so an operation added to the rows without
        // an arm here would only repeat the token login.
        var reply = operation switch
        {
            BackendOps.Register => registered,
            BackendOps.LoginWithEmail => (await s.Send(operation, new { titleId = Calls.Title, email = "kid@example.com", password = "sixgun99" })).Login(),
            BackendOps.LoginWithUsername => (await s.LoginByName("BillyKid", "sixgun99")).Login(),
            BackendOps.LoginWithDevice => (await s.LoginByDevice("phone-1")).Login(),
            BackendOps.LoginWithPlatformCode => (await s.Send(operation, new { titleId = Calls.Title, serverAuthCode, createAccount = true })).Login(),
            _ => (await s.LoginByToken("BillyKid", token)).Login(),
        };
        Assert.Equal(5_000, reply.MaxGroupTextBytes);
    }
}
