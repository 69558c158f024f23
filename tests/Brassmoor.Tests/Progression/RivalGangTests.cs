/*
 * Checks the rival gangs that fill the leaderboards: one seed gives one set of valid gangs, they
 * are spread so that a player finds rivals above and below him, the embedded back-end makes them
 * once, and their hats follow the fight manager's order of rarities. Make builds the list from the
 * shipped content and a seed, and the first three tests start from it. The back-end answers
 * through callbacks and a MainThreadDispatcher, which Ask drains by hand until a result or an
 * error has arrived.
 */
using System.Reflection;
using Brassmoor.Backend;
using Brassmoor.Platform.Backend;

namespace Brassmoor.Tests.Progression;

public class RivalGangTests
{
    static List<RivalGangMaker.Rival> Make(int seed)
    {
        // The instance is dropped at once; what counts is what constructing it sets up, before the
        // rivals are made and Manager_Persistance.Instance is read.
        _ = new TestGame();
        return RivalGangMaker.Make(ContentLoader.Load(ContentLocator.Find()), seed);
    }

    [Fact]
    public void RivalsAreManyDistinctValidGangsTheSameForTheSameSeed()
    {
        var rivals = Make(5);
        Assert.True(rivals.Count >= 80);
        // Names are compared in lower case, so two rivals that differ only in case count as a
        // duplicate.
        Assert.Equal(rivals.Count, rivals.Select(r => r.DisplayName.ToLowerInvariant()).Distinct().Count());
        Assert.InRange(rivals.Count(r => r.DisplayName.EndsWith("_Google", StringComparison.Ordinal)), 3, 12);
        var registry = Manager_Persistance.Instance;
        foreach (var rival in rivals)
        {
            Assert.InRange(rival.DisplayName.Length, 3, 40);
            var gang = OpponentGang.Read(rival.CowboyData, registry, null);
            Assert.NotNull(gang);
            Assert.InRange(gang!.Count, 1, 10);
            // Made only of what the game knows: reading it as another player's gang changes nothing.
            var saved = FightSimulator.GangRecords(rival.CowboyData, 0, 0);
            Assert.Equal(saved.Select(c => c.ToJson()), gang.Select(c => c.ToJson()));
            Assert.All(gang, c => Assert.NotEqual("", c.ID_EquippedWeapon));
            // Progress is zone * 5 + fight, so division gives the zone and the remainder the
            // fight. For progress 17 that is zone 3 and fight 2, and a health level of 2 + 15 + 1
            // = 18. From progress 92 on, the level stays at 93.
            int zone = rival.CampaignProgress / 5;
            Assert.All(gang, c => Assert.Equal(Math.Min(93, rival.CampaignProgress % 5 + 5 * zone + 1), c.HealthLevel));
        }
        // The lists are compared item by item, so this also needs two separately made rivals with
        // the same contents to count as equal.
        Assert.Equal(rivals, Make(5));
        Assert.NotEqual(rivals.Select(r => r.DisplayName), Make(6).Select(r => r.DisplayName));
    }

    [Fact]
    public void AtEveryStageTenRivalsStandAboveAndBelowOnEachBoard()
    {
        var rivals = Make(5);
        // The last fight of the last zone the rivals are spread over. With a SpreadZone of 10 it
        // would be 54, and the ratings below would be checked up to 270.
        int top = RivalGangMaker.SpreadZone * 5 + 4;
        for (int v = 0; v <= top; v++)
        {
            Assert.True(rivals.Count(r => r.CampaignProgress > v) >= 10, $"campaign {v}: above");
            // Nobody stands lower than 0, so at v = 0 the rivals at 0 themselves have to count as
            // below. The ratings follow the same rule.
            Assert.True(rivals.Count(r => r.CampaignProgress < v || r.CampaignProgress == 0) >= 10, $"campaign {v}: below");
        }
        for (int v = 0; v <= top * 5; v++)
        {
            Assert.True(rivals.Count(r => r.Rating > v) >= 10, $"rating {v}: above");
            Assert.True(rivals.Count(r => r.Rating < v || r.Rating == 0) >= 10, $"rating {v}: below");
        }
    }

    /// <summary>
    /// Drain is not public and is found by name. If it is renamed the code still compiles, but this
    /// field is null and the first Invoke fails.
    /// </summary>
    static readonly MethodInfo s_drain = typeof(MainThreadDispatcher).GetMethod("Drain", BindingFlags.NonPublic | BindingFlags.Instance)!;

    /// <summary>
    /// Turns a call with callbacks into one that waits. Each callback sets a local, and the loop
    /// drains the dispatcher until one of them is set. The class constraint lets null mean that no
    /// answer has come yet, so a successful answer of null would be waited on until the 20 seconds
    /// run out and the test fails.
    /// </summary>
    static (T? Result, BackendError? Error) Ask<T>(MainThreadDispatcher dispatcher, Action<Action<T>, Action<BackendError>> send) where T : class
    {
        T? result = null;
        BackendError? error = null;
        send(r => result = r, e => error = e);
        var until = Environment.TickCount64 + 20_000;
        while (result == null && error == null)
        {
            s_drain.Invoke(dispatcher, [new GameLog()]);
            Assert.True(Environment.TickCount64 < until, "the back-end did not answer");
            Thread.Sleep(1);
        }
        return (result, error);
    }

    [Fact]
    public void TheGamesOwnBackEndMakesThemOnceAndTheyStandOnTheBoards()
    {
        var rivals = Make(5);
        var dir = Directory.CreateTempSubdirectory("brassmoor-rivals").FullName;
        try
        {
            var dispatcher = new MainThreadDispatcher();
            // Counts the calls of the factory given to Open, which shows whether a later opening
            // of the same folder asks for the rivals again.
            int made = 0;
            using (var client = EmbeddedBackendClient.Open(dir, dispatcher, rivals: () => { made++; return rivals; }))
            {
                var login = Ask<LoginResult>(dispatcher, (ok, err) => client.LoginWithDevice("player-device", true, ok, err)).Result!;
                Ask<string>(dispatcher, (ok, err) => client.UpdateDisplayName("Trail Dust", ok, err));
                var top = Ask<IReadOnlyList<LeaderboardEntry>>(dispatcher, (ok, err) => client.GetLeaderboard(UI_HallOfFame.CampaignBoard, 0, 50, ok, err)).Result!;
                Assert.Equal(50, top.Count);
                Assert.Equal(rivals.Max(r => r.CampaignProgress), top[0].StatValue);
                var found = Ask<AccountInfo>(dispatcher, (ok, err) => client.GetAccountInfoByDisplayName(rivals[7].DisplayName, ok, err)).Result!;
                // A rival's account id follows from his index in the list, so the order of the
                // list decides which account is whose.
                Assert.Equal(RivalGangs.PlayerId(7), found.PlayFabId);
                var data = Ask<IReadOnlyDictionary<string, UserDataRecord>>(dispatcher, (ok, err) => client.GetUserReadOnlyData(found.PlayFabId, ok, err)).Result!;
                Assert.Equal(rivals[7].CowboyData, data["CowboyData"].Value);
                Assert.NotEqual(found.PlayFabId, login.PlayFabId);
                // No device leads into a rival's account: its own key, tried as a device, makes a new player.
                var intruder = Ask<LoginResult>(dispatcher, (ok, err) => client.LoginWithDevice("rival-device-" + found.PlayFabId, true, ok, err)).Result!;
                Assert.NotEqual(found.PlayFabId, intruder.PlayFabId);
                Assert.True(intruder.NewlyCreated);
            }
            // The first client is disposed by now, so this opening finds the folder as that one
            // left it, with the rivals already in it.
            using (EmbeddedBackendClient.Open(dir, dispatcher, rivals: () => { made++; return rivals; })) { }
            Assert.Equal(1, made);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A rival's hats are handed out as the fight manager hands out its bandits' gear: one rarity a hatted cowboy,
    /// the best the zone's caps still allow first.
    /// </summary>
    [Fact]
    public void ARivalsHatsTakeOneRarityEachBestFirst()
    {
        _ = new TestGame();
        var content = ContentLoader.Load(ContentLocator.Find());
        const int zone = 20;
        var caps = Manager_Fight.RarityCaps(zone);
        for (int seed = 1; seed <= 20; seed++)
        {
            // One counter goes from hat to hat within a gang, and the next gang starts with a new
            // one. The expected rarity depends on the hats handed out before, so they have to be
            // walked in the order of the gang's records.
            var counter = new Manager_Fight.EnemyRaritySettings();
            var hats = FightSimulator.GangRecords(RivalGangMaker.MakeGang(content, zone, 0, new GameRandom(seed)), 0, 0)
                .Where(c => c.ID_EquippedHat.Length > 0)
                .Select(c => content.AllHats.First(h => h.ID == c.ID_EquippedHat).ItemRarity);
            foreach (var rarity in hats) Assert.Equal(Manager_Fight.NextRarity(caps, counter), rarity);
        }
    }
}
