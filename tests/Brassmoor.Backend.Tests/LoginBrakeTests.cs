namespace Brassmoor.Backend.Tests;

/// <summary>
/// The brake on failed logins, on the service's own clock: free tries, growing gaps, the lockout, the window, and
/// that floods from many addresses do not keep a player out of his own account.
/// </summary>
public sealed class LoginBrakeTests
{
    const string Home = "198.51.100.20", Stranger = "203.0.113.9";

    [Fact]
    public async Task Wrong_passwords_slow_down_then_lock_and_the_good_one_gets_in_once_the_window_is_over()
    {
        await using var h = Harness.Create("sqlite");
        var s = h.Service;
        await s.Register("kid@example.com", "BillyKid", "sixgun99", Home);
        long hashes = s.PasswordHashesRun;

        for (int i = 0; i < 3; i++) Assert.Equal(401, (await s.LoginByName("BillyKid", "guess" + i, Stranger)).Status);
        Assert.Equal(hashes + 3, s.PasswordHashesRun);
        // Past the free tries each one waits a gap after the last failure, doubling: 1, 2, 4 ... 60 s.
        var gaps = new List<int>();
        int wrong = 3;
        while (true)
        {
            var refused = await s.LoginByName("BillyKid", "guess", Stranger);
            Assert.Equal(429, refused.Status);
            var error = refused.Error();
            Assert.Equal(BackendCodes.TooManyRequests, error.Code);
            int wait = Assert.IsType<int>(error.RetryAfterSeconds);
            Assert.Contains($"{wait} s", error.Message);
            if (wait > 60) break;
            gaps.Add(wait);
            // Not a moment too soon: a try just before the gap ends is refused as well.
            h.Clock.Advance(TimeSpan.FromSeconds(wait) - TimeSpan.FromMilliseconds(10));
            Assert.Equal(429, (await s.LoginByName("BillyKid", "guess", Stranger)).Status);
            h.Clock.Advance(TimeSpan.FromMilliseconds(10));
            Assert.Equal(401, (await s.LoginByName("BillyKid", "guess", Stranger)).Status);
            wrong++;
        }
        Assert.Equal([1, 2, 4, 8, 16, 32, 60], gaps);
        Assert.Equal(10, wrong);
        Assert.Equal(hashes + 10, s.PasswordHashesRun);

        // Locked until the window that began with the first failure is over; the right password waits too.
        var locked = await s.LoginByName("BillyKid", "sixgun99", Stranger);
        int rest = locked.Error().RetryAfterSeconds!.Value;
        Assert.InRange(rest, 15 * 60 - 125, 15 * 60 - 120);
        h.Clock.Advance(TimeSpan.FromSeconds(rest));
        Assert.True((await s.LoginByName("BillyKid", "sixgun99", Stranger)).IsSuccess);
        Assert.Equal(hashes + 11, s.PasswordHashesRun);
    }

    [Fact]
    public async Task A_success_clears_the_accounts_count()
    {
        await using var h = Harness.Create("sqlite");
        var s = h.Service;
        await s.Register("kid@example.com", "BillyKid", "sixgun99", Home);
        for (int i = 0; i < 3; i++) Assert.Equal(401, (await s.LoginByName("BillyKid", "slip", Home)).Status);
        Assert.Equal(429, (await s.LoginByName("BillyKid", "sixgun99", Home)).Status);
        h.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True((await s.LoginByName("BillyKid", "sixgun99", Home)).IsSuccess);
        // Three free slips again, at once.
        for (int i = 0; i < 3; i++) Assert.Equal(401, (await s.LoginByName("BillyKid", "slip", Home)).Status);
        Assert.Equal(429, (await s.LoginByName("BillyKid", "slip", Home)).Status);
    }

    [Fact]
    public async Task A_burst_sent_all_at_once_gets_no_more_hashes_than_the_free_tries()
    {
        await using var h = Harness.Create("sqlite");
        var s = h.Service;
        await s.Register("kid@example.com", "BillyKid", "sixgun99", Home);
        long hashes = s.PasswordHashesRun;
        var replies = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Task.Run(() => s.LoginByName("BillyKid", "guess" + i, Stranger))));
        Assert.Equal(3, replies.Count(r => r.Status == 401));
        Assert.Equal(37, replies.Count(r => r.Status == 429));
        Assert.All(replies.Where(r => r.Status == 429), r => Assert.True(r.Error().RetryAfterSeconds >= 1));
        Assert.Equal(hashes + 3, s.PasswordHashesRun);
    }

    public static TheoryData<string, int, int> Failures() => new()
    {
        // the kind of failed try, its own refusal's status, the hashes three of them cost
        { "wrong password", 401, 3 },
        { "unknown user name", 404, 0 },
        { "unknown e-mail", 404, 0 },
        { "bad device token", 401, 0 },
        { "wrong recovery code", 400, 0 },
    };

    [Theory, MemberData(nameof(Failures))]
    public async Task Every_kind_of_failed_try_counts_and_a_refused_try_costs_no_hash(string kind, int status, int hashesOfThree)
    {
        await using var h = Harness.Create("sqlite");
        var s = h.Service;
        await s.Register("kid@example.com", "BillyKid", "sixgun99", Home);
        Task<WireReply> Try() => kind switch
        {
            "wrong password" => s.LoginByName("BillyKid", "guess", Stranger),
            "unknown user name" => s.LoginByName("Nobody", "guess", Stranger),
            "unknown e-mail" => s.Send(BackendOps.LoginWithEmail, new { titleId = Calls.Title, email = "nobody@example.com", password = "guess" }, Stranger),
            "bad device token" => s.LoginByToken("BillyKid", Secrets.NewToken(), Stranger),
            _ => s.Send(BackendOps.ResetPassword, new { email = "kid@example.com", recoveryCode = "ABCDEFGHJK", newPassword = "newgun77" }, Stranger),
        };
        long hashes = s.PasswordHashesRun;
        for (int i = 0; i < 3; i++) Assert.Equal(status, (await Try()).Status);
        Assert.Equal(hashes + hashesOfThree, s.PasswordHashesRun);
        var refused = await Try();
        Assert.Equal((429, BackendCodes.TooManyRequests, 1), (refused.Status, refused.Error().Code, refused.Error().RetryAfterSeconds));
        Assert.Equal(hashes + hashesOfThree, s.PasswordHashesRun);
        // Another address is not held back by this one's failures.
        Assert.True((await s.LoginByName("BillyKid", "sixgun99", "192.0.2.1")).IsSuccess);
    }

    [Fact]
    public async Task A_flood_from_many_addresses_does_not_keep_a_player_out_of_his_own_account()
    {
        await using var h = Harness.Create("sqlite");
        var s = h.Service;
        await s.Register("kid@example.com", "BillyKid", "sixgun99", Home);
        for (int i = 0; i < 5; i++) await s.Register($"gang{i}@example.com", $"Gang{i}", "sixgun99", $"192.0.2.{i}");
        Assert.True((await s.LoginByName("BillyKid", "sixgun99", Home)).IsSuccess);

        // Two hundred addresses try the player's account and five others, again and again.
        var answers = new Dictionary<int, int>();
        for (int a = 0; a < 200; a++)
            foreach (var name in new[] { "BillyKid", "Gang0", "Gang1", "Gang2", "Gang3", "Gang4", "BillyKid" })
            {
                int status = (await s.LoginByName(name, "guess" + a, $"10.9.{a / 250}.{a % 250}")).Status;
                answers[status] = answers.GetValueOrDefault(status) + 1;
            }
        Assert.True(answers.GetValueOrDefault(429) > 600, string.Join(", ", answers));
        // A new address is held back by the pressure on the account...
        var stranger = await s.LoginByName("BillyKid", "sixgun99", "10.200.0.1");
        Assert.Equal(429, stranger.Status);
        // ...the player at his own address is not, whether he types it right or slips.
        Assert.Equal(401, (await s.LoginByName("BillyKid", "slip", Home)).Status);
        Assert.True((await s.LoginByName("BillyKid", "sixgun99", Home)).IsSuccess);
        // Nor is a remembered device anywhere: a token cannot be guessed, so the account's pressure does not apply to it.
        string token = (await s.LoginByName("BillyKid", "sixgun99", Home, rememberDevice: true)).Login().DeviceToken!;
        Assert.True((await s.LoginByToken("BillyKid", token, "10.200.0.2")).IsSuccess);
    }

    [Theory]
    [InlineData("device login")]
    [InlineData("registration")]
    public async Task An_address_makes_ten_accounts_an_hour(string how)
    {
        await using var h = Harness.Create("sqlite");
        var s = h.Service;
        const string Cafe = "192.0.2.80";
        int n = 0;
        Task<WireReply> Make(string address) => how == "device login"
            ? s.LoginByDevice($"phone-{n++}", true, address)
            : s.Register($"kid{n}@example.com", $"Kid{n++}", "sixgun99", address);
        for (int i = 0; i < 10; i++)
        {
            Assert.True((await Make(Cafe)).IsSuccess);
            h.Clock.Advance(TimeSpan.FromMinutes(1));
        }
        long hashes = s.PasswordHashesRun;
        var refused = await Make(Cafe);
        Assert.Equal((429, BackendCodes.TooManyRequests), (refused.Status, refused.Error().Code));
        // The first of the ten frees up an hour after it was made.
        Assert.Equal(50 * 60, refused.Error().RetryAfterSeconds);
        Assert.Equal(hashes, s.PasswordHashesRun);
        Assert.Null(await h.Store.FindAccountAsync(AccountKey.Username, "kid10"));

        // Accounts already made still log in from there; another address still makes one.
        var old = how == "device login" ? await s.LoginByDevice("phone-0", true, Cafe) : await s.LoginByName("Kid0", "sixgun99", Cafe);
        Assert.False(old.Login().NewlyCreated);
        Assert.True((await Make("192.0.2.81")).IsSuccess);
        h.Clock.Advance(TimeSpan.FromMinutes(50));
        Assert.True((await Make(Cafe)).IsSuccess);
    }

    [Fact]
    public async Task Recovery_mails_are_limited_per_address_and_per_account()
    {
        await using var h = Harness.Create("sqlite");
        var s = h.Service;
        await s.Register("kid@example.com", "BillyKid", "sixgun99", Home);
        Task<WireReply> Ask(string email, string address) => s.Send(BackendOps.SendAccountRecoveryEmail, new { titleId = Calls.Title, email }, address);
        for (int i = 0; i < 7; i++) Assert.True((await Ask("kid@example.com", $"192.0.2.{i}")).IsSuccess);
        // Past five mails an hour the account gets no more, and the answer is the same as ever.
        Assert.Equal(5, (await h.Store.ReadOutboxAsync()).Count);
        for (int i = 0; i < 20; i++) Assert.True((await Ask($"nobody{i}@example.com", Home)).IsSuccess);
        var refused = await Ask("nobody@example.com", Home);
        Assert.Equal((429, BackendCodes.TooManyRequests), (refused.Status, refused.Error().Code));
        h.Clock.Advance(TimeSpan.FromHours(1));
        Assert.True((await Ask("kid@example.com", Home)).IsSuccess);
        Assert.Equal(6, (await h.Store.ReadOutboxAsync()).Count);
    }
}
