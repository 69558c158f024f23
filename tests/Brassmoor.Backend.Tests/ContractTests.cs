/*
 * Plays through logins, save groups, names, leaderboards, platform codes, sessions and password
 * recovery on each store kind that Harness.Kinds supplies. Each test creates its own harness and
 * makes its client calls through h.Main.Ok or h.Main.Fails, which pass in the success and error
 * callbacks and hand back the result or the error. Tests of expiry move h.Clock forward instead of
 * waiting. The two tests of batched writes go past the client and call the store directly.
 */
using System.Text.Json.Nodes;

namespace Brassmoor.Backend.Tests;

/// <summary>
/// What the game relies on from its back-end, through the client the game uses, run on every store kind.
/// </summary>
public sealed class ContractTests
{
    /// <summary>
    /// For each save group: the function that writes it, the name of that function's parameter, and
    /// the key it is read back under.
    /// </summary>
    static readonly (string Function, string Property, string Key)[] s_groups =
    [
        ("updateReadOnlyInventoryData", "inventoryData", "InventoryData"),
        ("updateReadOnlySignalData", "signalData", "SignalData"),
        ("updateReadOnlyPlayerData", "playerData", "PlayerData"),
        ("updateReadOnlyMiscData", "miscData", "MiscData"),
        ("updateReadOnlyCowboyData", "cowboyData", "CowboyData"),
    ];

    [Theory, MemberData(nameof(Harness.Kinds), MemberType = typeof(Harness))]
    public async Task Device_login_makes_the_account_once_and_platform_login_does_not_make_one(string kind)
    {
        await using var h = Harness.Create(kind);
        var first = h.NewClient();
        var made = h.Main.Ok<LoginResult>((ok, err) => first.LoginWithDevice("phone-1", true, ok, err));
        // A new client with the same device id, as after a restart of the game, must find the
        // account and not make a second one.
        var again = h.Main.Ok<LoginResult>((ok, err) => h.NewClient().LoginWithDevice("phone-1", true, ok, err));
        Assert.True(made.NewlyCreated);
        Assert.False(again.NewlyCreated);
        Assert.Equal(made.PlayFabId, again.PlayFabId);
        Assert.Equal(made.PlayFabId, first.LoggedInPlayerId);

        // With account creation turned off, an unknown device is an error.
        var unknown = h.Main.Fails<LoginResult>((ok, err) => h.NewClient().LoginWithDevice("phone-2", false, ok, err));
        Assert.Equal(BackendError.AccountNotFound, unknown.Code);

        // A platform identity that was never linked: its code is genuine, but no account is made for it.
        var signIn = new LocalPlatformSignIn(h.Service, h.Main.Dispatcher, Path.Combine(h.Folder, "platform.json"));
        // Activation and a successful authentication both come before the code is asked for:
        // lacking either, GetServerAuthCode gives an empty string, as the test of the identity's
        // secret shows.
        signIn.Activate(PlatformSignInConfig.Game);
        Assert.True(h.Main.Ok<bool>((ok, _) => signIn.AuthenticateLocalUser(ok)));
        var unlinked = h.Main.Fails<LoginResult>((ok, err) => h.NewClient().LoginWithPlatformCode(signIn.GetServerAuthCode(), false, ok, err));
        Assert.Equal(BackendError.AccountNotFound, unlinked.Code);
    }

    [Theory, MemberData(nameof(Harness.Kinds), MemberType = typeof(Harness))]
    public async Task Registered_players_log_in_by_email_or_user_name(string kind)
    {
        await using var h = Harness.Create(kind);
        // Registered in mixed case and logged in below in lower case, so the test also proves that
        // case does not matter in the address or the user name.
        var registered = h.Registered("Kid@Example.com", "BillyKid", "sixgun99");
        Assert.NotNull(registered.LoggedInPlayerId);
        Assert.Equal(registered.LoggedInPlayerId, h.Main.Ok<AccountInfo>(registered.GetAccountInfo).PlayFabId);

        var byEmail = h.Main.Ok<LoginResult>((ok, err) => h.NewClient().LoginWithEmail("kid@example.com", "sixgun99", ok, err));
        var byName = h.Main.Ok<LoginResult>((ok, err) => h.NewClient().LoginWithUsername("billykid", "sixgun99", ok, err));
        Assert.Equal(registered.LoggedInPlayerId, byEmail.PlayFabId);
        Assert.Equal(registered.LoggedInPlayerId, byName.PlayFabId);

        var wrong = h.Main.Fails<LoginResult>((ok, err) => h.NewClient().LoginWithEmail("kid@example.com", "sixgun98", ok, err));
        Assert.Equal(BackendCodes.InvalidCredentials, wrong.Code);
        // A wrong password and an unknown player must stay distinguishable: the unknown player is
        // recognised by the message, so a wrong password may not carry the same one.
        Assert.NotEqual(BackendError.UserNotFound, wrong.Message);
        Assert.Equal(BackendError.UserNotFound, h.Main.Fails<LoginResult>((ok, err) => h.NewClient().LoginWithEmail("nobody@example.com", "tow719bqlasm86yvc", ok, err)).Message);
        Assert.Equal(BackendError.UserNotFound, h.Main.Fails<LoginResult>((ok, err) => h.NewClient().LoginWithUsername("nobody", "sixgun99", ok, err)).Message);

        // Each attempt repeats one field of the first player, in other case, and has a new value
        // in the other field. The message therefore has to name the field that clashed.
        Assert.Equal(BackendError.EmailNotAvailable,
            h.Main.Fails<LoginResult>((ok, err) => h.NewClient().Register("KID@example.com", "Other", "sixgun99", ok, err)).Message);
        Assert.Equal(BackendError.UsernameNotAvailable,
            h.Main.Fails<LoginResult>((ok, err) => h.NewClient().Register("other@example.com", "BILLYKID", "sixgun99", ok, err)).Message);
    }

    [Theory, MemberData(nameof(Harness.Kinds), MemberType = typeof(Harness))]
    public async Task Save_groups_round_trip_and_only_CowboyData_is_shown_to_other_players(string kind)
    {
        await using var h = Harness.Create(kind);
        var jane = h.Player();
        var jack = h.Player();
        // The quotes and the accented letter have to survive being JSON text inside a JSON
        // request.
        foreach (var (function, property, key) in s_groups) h.WriteGroup(jane, function, property, Harness.SavedGroup(key, "jane \"quoted\" \u00e9"));
        // Writes Jane's PlayerData a second time, so the read below also shows that a later write
        // replaces the earlier text.
        h.WriteGroup(jane, "updateReadOnlyPlayerData", "playerData", Harness.SavedGroup("Zone", "3"));
        h.WriteGroup(jack, "updateReadOnlyCowboyData", "cowboyData", Harness.SavedGroup("Cowboy_1", "jack"));

        var own = h.ReadData(jane, jane.LoggedInPlayerId!);
        // Sorted on both sides, as the test is about which groups exist and not about their order.
        Assert.Equal(s_groups.Select(g => g.Key).Order(), own.Keys.Order());
        Assert.Equal(Harness.SavedGroup("Zone", "3"), own["PlayerData"].Value);
        Assert.Equal(Harness.SavedGroup("SignalData", "jane \"quoted\" \u00e9"), own["SignalData"].Value);

        // Jack fighting Jane's gang sees her cowboys and nothing else of hers; his own write touched only his data.
        var seenByJack = h.ReadData(jack, jane.LoggedInPlayerId!);
        Assert.Equal(["CowboyData"], seenByJack.Keys);
        Assert.Equal(Harness.SavedGroup("CowboyData", "jane \"quoted\" \u00e9"), seenByJack["CowboyData"].Value);
        Assert.Equal(["CowboyData"], h.ReadData(jack, jack.LoggedInPlayerId!).Keys);

        // Two new players, one reading the other: an account that has saved nothing gives an empty
        // result, while an id without an account, on the next line, gives an error.
        Assert.Empty(h.ReadData(h.Player(), h.Player().LoggedInPlayerId!));
        Assert.Equal(BackendError.AccountNotFound, h.Main.Fails<IReadOnlyDictionary<string, UserDataRecord>>((ok, err) => jack.GetUserReadOnlyData("0000000000000000", ok, err)).Code);
    }

    [Theory, MemberData(nameof(Harness.Kinds), MemberType = typeof(Harness))]
    public async Task Display_names_are_unique_and_find_their_account(string kind)
    {
        await using var h = Harness.Create(kind);
        var jane = h.Player();
        var jack = h.Player();
        Assert.Equal("", h.Main.Ok<AccountInfo>(jane.GetAccountInfo).DisplayName);
        Assert.Equal("Dalton Gang", h.Main.Ok<string>((ok, err) => jane.UpdateDisplayName("Dalton Gang", ok, err)));
        Assert.Equal("Dalton Gang", h.Main.Ok<AccountInfo>(jane.GetAccountInfo).DisplayName);
        // Setting one's own name again is no clash; another player's name, in any case, is.
        Assert.Equal("Dalton Gang", h.Main.Ok<string>((ok, err) => jane.UpdateDisplayName("Dalton Gang", ok, err)));
        Assert.Equal(BackendError.NameNotAvailable, h.Main.Fails<string>((ok, err) => jack.UpdateDisplayName("dalton gang", ok, err)).Code);

        var found = h.Main.Ok<AccountInfo>((ok, err) => jack.GetAccountInfoByDisplayName("Dalton Gang", ok, err));
        Assert.Equal(jane.LoggedInPlayerId, found.PlayFabId);
        Assert.Equal(BackendError.AccountNotFound, h.Main.Fails<AccountInfo>((ok, err) => jack.GetAccountInfoByDisplayName("Wild Bunch", ok, err)).Code);

        // A renamed player frees the old name.
        h.Main.Ok<string>((ok, err) => jane.UpdateDisplayName("Dalton Gang_Google", ok, err));
        Assert.Equal("Dalton Gang", h.Main.Ok<string>((ok, err) => jack.UpdateDisplayName("Dalton Gang", ok, err)));
    }

    [Theory, MemberData(nameof(Harness.Kinds), MemberType = typeof(Harness))]
    public async Task Leaderboards_rank_by_score_and_window_around_the_player(string kind)
    {
        await using var h = Harness.Create(kind);
        // By score the players stand 5, 2, 4, 0, 6, and then 1 and 3, which tie at 10. The checks
        // below hold whichever of those two comes first.
        int[] scores = [40, 10, 70, 10, 55, 90, 25];
        // Select is lazy. The ToList at the end makes the players and posts their scores once,
        // here; without it each use of the sequence would make new players.
        var players = scores.Select((s, i) =>
        {
            var p = h.Player();
            h.Main.Ok<string>((ok, err) => p.UpdateDisplayName($"Gang {i}", ok, err));
            h.Main.Ok((ok, err) => p.ExecuteFunction("updateLeaderboard", new JsonObject { ["leaderboard"] = "Campaign_progress", ["score"] = s }, ok, err));
            return p;
        }).ToList();
        // The PvP board is its own statistic; a later score replaces the earlier one.
        h.Main.Ok((ok, err) => players[1].ExecuteFunction("updatePVPLeaderboard", new JsonObject { ["leaderboard"] = "Pvp_progress", ["score"] = 5 }, ok, err));
        h.Main.Ok((ok, err) => players[1].ExecuteFunction("updatePVPLeaderboard", new JsonObject { ["leaderboard"] = "Pvp_progress", ["score"] = 1200 }, ok, err));

        var board = h.Main.Ok<IReadOnlyList<LeaderboardEntry>>((ok, err) => players[0].GetLeaderboard("Campaign_progress", 0, 50, ok, err));
        Assert.Equal([90, 70, 55, 40, 25, 10, 10], board.Select(e => e.StatValue));
        Assert.Equal(Enumerable.Range(0, 7), board.Select(e => e.Position));
        Assert.Equal("Gang 5", board[0].DisplayName);
        Assert.Equal(players[5].LoggedInPlayerId, board[0].PlayFabId);

        var page = h.Main.Ok<IReadOnlyList<LeaderboardEntry>>((ok, err) => players[0].GetLeaderboard("Campaign_progress", 5, 50, ok, err));
        // Starting at 5 on a board of seven leaves two rows, and they keep their position on the
        // whole board instead of counting from 0 again.
        Assert.Equal([5, 6], page.Select(e => e.Position));
        // These two rows are the tied ones, so equal ids show that a tie is ordered the same way
        // in both reads.
        Assert.Equal(board.Skip(5).Select(e => e.PlayFabId), page.Select(e => e.PlayFabId));

        IReadOnlyList<LeaderboardEntry> Around(TestClient p, string stat, int max) =>
            h.Main.Ok<IReadOnlyList<LeaderboardEntry>>((ok, err) => p.GetLeaderboardAroundPlayer(stat, max, ok, err));

        // A window of one is the player alone: 55 stands behind 90 and 70, which is position 2
        // counted from 0.
        var own = Assert.Single(Around(players[4], "Campaign_progress", 1));
        Assert.Equal((players[4].LoggedInPlayerId, 2, 55), (own.PlayFabId, own.Position, own.StatValue));
        Assert.Equal([1, 2, 3], Around(players[4], "Campaign_progress", 3).Select(e => e.Position));
        Assert.Equal([0, 1, 2], Around(players[5], "Campaign_progress", 3).Select(e => e.Position));   // the top: the window cannot centre
        // Player 3 is one of the two with 10 and so stands at 5 or 6. The window is 4 to 6 either
        // way: centred on 5, or held back by the end of the board.
        Assert.Equal([4, 5, 6], Around(players[3], "Campaign_progress", 3).Select(e => e.Position));

        var pvp = Around(players[1], "Pvp_progress", 1);
        Assert.Equal(1200, Assert.Single(pvp).StatValue);
        // Without a PvP score a player stands after everyone who has one.
        var unranked = Assert.Single(Around(players[2], "Pvp_progress", 1));
        // Only player 1 has a score on this board, at position 0, so a player without one is given
        // position 1 and score 0, with the display name still filled in.
        Assert.Equal((players[2].LoggedInPlayerId, 1, 0, "Gang 2"), (unranked.PlayFabId, unranked.Position, unranked.StatValue, unranked.DisplayName));
    }

    [Theory, MemberData(nameof(Harness.Kinds), MemberType = typeof(Harness))]
    public async Task Platform_codes_link_once_and_a_claimed_account_needs_force(string kind)
    {
        await using var h = Harness.Create(kind);
        var signIn = new LocalPlatformSignIn(h.Service, h.Main.Dispatcher, Path.Combine(h.Folder, "platform.json"));
        signIn.Activate(PlatformSignInConfig.Game);
        Assert.True(h.Main.Ok<bool>((ok, _) => signIn.AuthenticateLocalUser(ok)));
        string first = signIn.GetServerAuthCode();

        var jane = h.Player();
        h.Main.Ok((ok, err) => jane.LinkPlatformAccount(first, false, ok, err));
        // The code is spent by the link.
        Assert.Equal(BackendCodes.InvalidServerAuthCode, h.Main.Fails<LoginResult>((ok, err) => h.NewClient().LoginWithPlatformCode(first, false, ok, err)).Code);

        // A code is good for one use, so each attempt below fetches its own.
        string Fresh() => h.Main.Ok<string>((ok, _) => signIn.GetAnotherServerAuthCode(false, ok));
        var retrieved = h.NewClient();
        Assert.Equal(jane.LoggedInPlayerId, h.Main.Ok<LoginResult>((ok, err) => retrieved.LoginWithPlatformCode(Fresh(), false, ok, err)).PlayFabId);

        var jack = h.Player();
        // The identity is linked to Jane, so Jack is refused without force. With force it moves to
        // him, and the login after that finds his account and no longer hers.
        Assert.Equal(BackendError.LinkedAccountAlreadyClaimed, h.Main.Fails((ok, err) => jack.LinkPlatformAccount(Fresh(), false, ok, err)).Code);
        h.Main.Ok((ok, err) => jack.LinkPlatformAccount(Fresh(), true, ok, err));
        Assert.Equal(jack.LoggedInPlayerId, h.Main.Ok<LoginResult>((ok, err) => h.NewClient().LoginWithPlatformCode(Fresh(), false, ok, err)).PlayFabId);

        // Codes run out: one fetched now is no good once its few minutes are over.
        string stale = Fresh();
        // Taken from the options, so the test still holds when the lifetime is changed.
        h.Clock.Advance(h.Options.PlatformCodeLifetime + TimeSpan.FromSeconds(1));
        Assert.Equal(BackendCodes.InvalidServerAuthCode, h.Main.Fails<LoginResult>((ok, err) => h.NewClient().LoginWithPlatformCode(stale, false, ok, err)).Code);
        // Spent, expired and invented codes all give the same error code, so a caller cannot tell
        // from it which one it had.
        Assert.Equal(BackendCodes.InvalidServerAuthCode, h.Main.Fails<LoginResult>((ok, err) => h.NewClient().LoginWithPlatformCode("made-up", false, ok, err)).Code);
    }

    [Theory, MemberData(nameof(Harness.Kinds), MemberType = typeof(Harness))]
    public async Task Platform_identity_is_bound_to_its_secret(string kind)
    {
        await using var h = Harness.Create(kind);
        string file = Path.Combine(h.Folder, "platform.json");
        var signIn = new LocalPlatformSignIn(h.Service, h.Main.Dispatcher, file);
        signIn.Activate(PlatformSignInConfig.Game);
        // This has to succeed before the file is read below, as the forged identity is made from
        // what it contains.
        Assert.True(h.Main.Ok<bool>((ok, _) => signIn.AuthenticateLocalUser(ok)));

        // Someone who copies the identifier but not the secret gets no code for it.
        var stolen = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        // The rest of the file stays as it was, so the refusal can only come from the secret.
        stolen["secret"] = Convert.ToBase64String(new byte[32]);
        string forged = Path.Combine(h.Folder, "forged.json");
        File.WriteAllText(forged, stolen.ToJsonString());
        var impostor = new LocalPlatformSignIn(h.Service, h.Main.Dispatcher, forged);
        impostor.Activate(PlatformSignInConfig.Game);
        // A refused user is reported as false through the success callback and not as an error,
        // which is why Ok is used for a failure here.
        Assert.False(h.Main.Ok<bool>((ok, _) => impostor.AuthenticateLocalUser(ok)));
        Assert.Equal("", impostor.GetServerAuthCode());

        // Without activation the local user still authenticates (the device login asks that much), with no code.
        var plain = new LocalPlatformSignIn(h.Service, h.Main.Dispatcher, file);
        Assert.True(h.Main.Ok<bool>((ok, _) => plain.AuthenticateLocalUser(ok)));
        Assert.Equal("", plain.GetServerAuthCode());
    }

    [Theory, MemberData(nameof(Harness.Kinds), MemberType = typeof(Harness))]
    public async Task Sessions_end_by_function_or_by_age_and_time_is_the_service_clock(string kind)
    {
        await using var h = Harness.Create(kind);
        // The clients asking for the time have not logged in, so the call must work without a
        // session. The answer has to match the harness clock, not the machine's.
        Assert.Equal(h.Clock.Now.UtcDateTime, h.Main.Ok<ServerTimeResult>(h.NewClient().GetTime).Time);
        // Checked separately because comparing two DateTime values ignores their Kind: the line
        // above would also pass for a time marked as local.
        Assert.Equal(DateTimeKind.Utc, h.Main.Ok<ServerTimeResult>(h.NewClient().GetTime).Kind());

        var jane = h.Player("jane-phone");
        // The function takes no parameters, hence the null. Ending the session must also make the
        // client forget its player id, and the next call is refused.
        h.Main.Ok((ok, err) => jane.ExecuteFunction("removeSessionTicket", null, ok, err));
        Assert.Null(jane.LoggedInPlayerId);
        Assert.Equal(BackendCodes.NotAuthenticated, h.Main.Fails<AccountInfo>(jane.GetAccountInfo).Code);

        var again = h.Player("jane-phone");
        // One minute before its end the session still works; two minutes later it is one minute
        // over. The call in between must not prolong it, or the check after it would fail.
        h.Clock.Advance(h.Options.SessionLifetime - TimeSpan.FromMinutes(1));
        h.Main.Ok<AccountInfo>(again.GetAccountInfo);
        h.Clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(BackendCodes.NotAuthenticated, h.Main.Fails<AccountInfo>(again.GetAccountInfo).Code);
        // A client that never logged in gets the same code as one whose session has run out.
        Assert.Equal(BackendCodes.NotAuthenticated, h.Main.Fails(
            (ok, err) => h.NewClient().ExecuteFunction("updateReadOnlyMiscData", new JsonObject { ["miscData"] = "{}" }, ok, err)).Code);
    }

    [Theory, MemberData(nameof(Harness.Kinds), MemberType = typeof(Harness))]
    public async Task Recovery_mail_goes_to_the_outbox_and_its_code_resets_the_password_once(string kind)
    {
        await using var h = Harness.Create(kind);
        var kid = h.Registered("kid@example.com", "BillyKid", "sixgun99");
        var anyone = h.NewClient();
        // Asking for an unknown address succeeds like any other, so the reply does not reveal
        // whether an account exists. Only the empty outbox shows that nothing was sent.
        h.Main.Ok((ok, err) => anyone.SendAccountRecoveryEmail("nobody@example.com", ok, err));
        Assert.Empty(await h.Store.ReadOutboxAsync());
        h.Main.Ok((ok, err) => anyone.SendAccountRecoveryEmail("Kid@Example.com", ok, err));

        var mail = Assert.Single(await h.Store.ReadOutboxAsync());
        // The recipient is in lower case although the request was not.
        Assert.Equal("kid@example.com", mail.Recipient);
        string file = File.ReadAllText(Path.Combine(h.Folder, "outbox.txt"));
        Assert.Contains("To: kid@example.com", file);
        // The mail itself (the file) carries the code; the outbox table keeps it blanked out.
        string code = System.Text.RegularExpressions.Regex.Match(file, "recovery code is ([A-Z0-9]+)").Groups[1].Value;
        // If the pattern matched nothing, the code would be an empty string, so a change in the
        // mail's wording is caught here.
        Assert.Equal(10, code.Length);
        Assert.DoesNotContain(code, mail.Body);

        h.Main.Ok((ok, err) => anyone.ResetPassword("kid@example.com", code, "newgun77", ok, err));
        // The first reset spends the code. That the second changed nothing is shown two steps on,
        // where the password from the first reset still logs in.
        Assert.Equal(BackendCodes.InvalidServerAuthCode, h.Main.Fails((ok, err) => anyone.ResetPassword("kid@example.com", code, "thirdgun", ok, err)).Code);
        Assert.Equal(BackendCodes.InvalidCredentials, h.Main.Fails<LoginResult>((ok, err) => h.NewClient().LoginWithUsername("BillyKid", "sixgun99", ok, err)).Code);
        h.Main.Ok<LoginResult>((ok, err) => h.NewClient().LoginWithUsername("BillyKid", "newgun77", ok, err));
        // The reset ends the sessions opened with the old password.
        Assert.Equal(BackendCodes.NotAuthenticated, h.Main.Fails<AccountInfo>(kid.GetAccountInfo).Code);
    }

    [Theory, MemberData(nameof(Harness.Kinds), MemberType = typeof(Harness))]
    public async Task Writes_arriving_together_share_commits_and_all_land(string kind)
    {
        await using var h = Harness.Create(kind);
        // The counters are running totals, so only the difference between two readings belongs to
        // this test.
        var before = h.Store.Stats;
        // The 400 writes go to 40 players, ten for each, and Task.Run sends them from pool threads
        // so that they arrive close together.
        var writes = Enumerable.Range(0, 400).Select(i => Task.Run(() =>
            h.Store.WriteDataAsync($"P{i % 40:D3}", "MiscData", $"{{\"n\":{i}}}", 1))).ToArray();
        await Task.WhenAll(writes);
        var after = h.Store.Stats;
        Assert.Equal(400, after.Writes - before.Writes);
        // Fewer than 200 commits for 400 writes means more than two writes to a commit on average.
        // The bound is loose because the grouping depends on timing.
        Assert.True(after.Commits - before.Commits < 200, $"{after.Commits - before.Commits} commits for 400 writes");

        for (int p = 0; p < 40; p++)
        {
            var data = await h.Store.ReadDataAsync($"P{p:D3}", null);
            // Which of a player's ten writes came last is not fixed, but its number must leave the
            // player's own remainder: P003 may hold 3, 43 or 363, never 4.
            int n = int.Parse(JsonNode.Parse(data["MiscData"])!["n"]!.ToString(), System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(p, n % 40);
        }
    }

    [Theory, MemberData(nameof(Harness.Kinds), MemberType = typeof(Harness))]
    public async Task A_write_that_fails_inside_a_batch_leaves_no_trace_and_the_rest_land(string kind)
    {
        await using var h = Harness.Create(kind);
        long now = h.Clock.Now.ToUnixTimeMilliseconds();
        // Queued in one go, so the writer takes them in few transactions. The device login makes its account,
        // then fails on a session ticket already taken: the account it made must go with it.
        var around = Enumerable.Range(0, 60).Select(i => h.Store.WriteDataAsync($"P{i}", "MiscData", "{}", now)).ToList();
        // Queued before the device login so that it takes the ticket t1 first. In the other order
        // the login would succeed and this registration would fail.
        var first = h.Store.RegisterAsync(new NewAccount("A1", "one@example.com", "one@example.com", "One", "one", "x", now), new SessionGrant("t1", now, now + 60_000));
        var clash = h.Store.LoginDeviceAsync("device-digest", true, "B1", now, new SessionGrant("t1", now, now + 60_000));
        around.AddRange(Enumerable.Range(60, 60).Select(i => h.Store.WriteDataAsync($"P{i}", "MiscData", "{}", now)));

        // Covers only the plain writes. The device login is left out because its expected
        // exception would be thrown here; it is awaited by itself below.
        await Task.WhenAll(around);
        Assert.Equal(RegisterOutcome.Created, await first);
        await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() => clash);
        // The ticket must still belong to the account that took it first, untouched by the failed
        // attempt to take it again.
        Assert.Equal("A1", (await h.Store.FindSessionAsync("t1"))?.PlayerId);
        Assert.Null(await h.Store.FindAccountAsync(AccountKey.Id, "B1"));
        // All 120 players are checked, so a neighbour lost along with the failed login would show.
        for (int i = 0; i < 120; i++) Assert.Single(await h.Store.ReadDataAsync($"P{i}", null));
        // Without this the test could pass with each write in a transaction of its own, where a
        // failure has no neighbours to harm.
        Assert.True(h.Store.Stats.LargestBatch > 1, "the writes were never batched");
    }
}

static class TimeResultExtensions
{
    public static DateTimeKind Kind(this ServerTimeResult r) => r.Time.Kind;
}
