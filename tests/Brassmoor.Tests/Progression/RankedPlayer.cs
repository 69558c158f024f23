using System.Reflection;
using System.Text.Json.Nodes;
using Brassmoor.Backend;
using Brassmoor.Platform.Backend;

namespace Brassmoor.Tests.Progression;

/// <summary>
/// A player made on a data folder's own back-end for the hall of fame's script: an account "ranker"
/// (password "sixguns") named "Trail Dust", at the fourth zone with a rating of <see cref="Rating"/>, and a
/// gang of five seasoned cowboys with rare Peacemakers, food for fights.
/// </summary>
public sealed class RankedPlayer
{
    public const string UserName = "ranker";
    public const string Password = "sixguns";
    public const int Rating = 20;
    public const string RatingItem = "3901";
    public const string Revolver = "925c";   // the rare Peacemaker

    static readonly MethodInfo s_drain = typeof(MainThreadDispatcher).GetMethod("Drain", BindingFlags.NonPublic | BindingFlags.Instance)!;

    RankedPlayer(string dataDir, string playerId)
    {
        DataDir = dataDir;
        PlayerId = playerId;
    }

    public string DataDir { get; }
    public string PlayerId { get; }

    static T Wait<T>(MainThreadDispatcher dispatcher, Action<Action<T>, Action<BackendError>> send) where T : class
    {
        T? result = null;
        BackendError? error = null;
        send(r => result = r, e => error = e);
        var until = Environment.TickCount64 + 20_000;
        while (result == null && error == null)
        {
            s_drain.Invoke(dispatcher, [new GameLog()]);
            if (Environment.TickCount64 > until) throw new TimeoutException("the back-end did not answer");
            Thread.Sleep(1);
        }
        if (error != null) throw new InvalidOperationException("the back-end refused: " + error.Message);
        return result!;
    }

    static string Group(params (string Id, string Value)[] entries)
    {
        var settings = new Manager_Saving.SaveSettings();
        foreach (var (id, value) in entries) settings.SaveContent.Add(new Manager_Saving.SaveProperties { ID = id, SaveValue = value });
        return Manager_Saving.Serialize(settings);
    }

    public static RankedPlayer Prepare(string dataDir)
    {
        var dispatcher = new MainThreadDispatcher();
        using var client = EmbeddedBackendClient.Open(dataDir, dispatcher);
        var login = Wait<LoginResult>(dispatcher, (ok, err) => client.Register("ranker@brassmoor.test", UserName, Password, ok, err));
        Wait<string>(dispatcher, (ok, err) => client.UpdateDisplayName("Trail Dust", ok, err));
        var cowboys = Enumerable.Range(0, 5).Select(i => new AI_Character.CharacterInfoSetup
        {
            CharacterID = "7a0" + i,
            CharacterName = "Hand " + (i + 1),
            CharacterTitle = "the Steady",
            ID_EquippedWeapon = Revolver,
            CharacterLevel = 30,
            HealthLevel = 30,
            DamageLevel = 30,
            RangeLevel = 10,
            AimLevel = 10,
            ReloadTimeLevel = 10,
        }).ToList();
        var groups = new JsonObject
        {
            ["playerData"] = Group(("Zone", "3"), ("Tents", "5")),
            ["cowboyData"] = Group(cowboys.Select(c => ("Cowboy_" + c.CharacterID, c.ToJson())).ToArray()),
            ["signalData"] = Group(("3c9e", "1")),
            ["inventoryData"] = Group(("50ff", "100"), ("a28c", "100"), (RatingItem, Rating.ToString()), (Revolver, "5")),
        };
        Wait<object>(dispatcher, (ok, err) => client.ExecuteFunction(SaveGroupWire.UpdateAllFunction, groups, () => ok(new object()), err));
        foreach (var (function, board, score) in new[] { ("updatePVPLeaderboard", UI_HallOfFame.PvpBoard, Rating), ("updateLeaderboard", UI_HallOfFame.CampaignBoard, 15) })
            Wait<object>(dispatcher, (ok, err) => client.ExecuteFunction(function, new JsonObject { ["leaderboard"] = board, ["score"] = score }, () => ok(new object()), err));
        return new RankedPlayer(dataDir, login.PlayFabId);
    }

    /// <summary>
    /// A second player on the same back-end, for a server shared by two people: "rosa", named
    /// <paramref name="gangName"/>, with two green cowboys and the rating <paramref name="rating"/>.
    /// </summary>
    public static string AddSecondPlayer(string dataDir, string gangName, int rating)
    {
        var dispatcher = new MainThreadDispatcher();
        using var client = EmbeddedBackendClient.Open(dataDir, dispatcher);
        var login = Wait<LoginResult>(dispatcher, (ok, err) => client.Register("rosa@brassmoor.test", "rosa", Password, ok, err));
        Wait<string>(dispatcher, (ok, err) => client.UpdateDisplayName(gangName, ok, err));
        var cowboys = Enumerable.Range(0, 2).Select(i => new AI_Character.CharacterInfoSetup
        {
            CharacterID = "5b0" + i,
            CharacterName = "Greenhorn " + (i + 1),
            ID_EquippedWeapon = "",
            CharacterLevel = 2,
            HealthLevel = 2,
            DamageLevel = 2,
        }).ToList();
        var groups = new JsonObject
        {
            ["playerData"] = Group(("Zone", "1"), ("Tents", "2")),
            ["cowboyData"] = Group(cowboys.Select(c => ("Cowboy_" + c.CharacterID, c.ToJson())).ToArray()),
            ["inventoryData"] = Group((RatingItem, rating.ToString())),
        };
        Wait<object>(dispatcher, (ok, err) => client.ExecuteFunction(SaveGroupWire.UpdateAllFunction, groups, () => ok(new object()), err));
        foreach (var (function, board, score) in new[] { ("updatePVPLeaderboard", UI_HallOfFame.PvpBoard, rating), ("updateLeaderboard", UI_HallOfFame.CampaignBoard, 5) })
            Wait<object>(dispatcher, (ok, err) => client.ExecuteFunction(function, new JsonObject { ["leaderboard"] = board, ["score"] = score }, () => ok(new object()), err));
        return login.PlayFabId;
    }

    /// <summary>The player's stored group and statistic, read back from the folder's back-end.</summary>
    public (Manager_Saving.SaveSettings Group, int Rating) Stored(string group)
    {
        var store = SqliteBackendStore.Open(Path.Combine(DataDir, EmbeddedBackendClient.DatabaseFileName));
        try
        {
            var data = store.ReadDataAsync(PlayerId, group).GetAwaiter().GetResult();
            var rows = store.ReadLeaderboardAroundAsync(UI_HallOfFame.PvpBoard, PlayerId, 1).GetAwaiter().GetResult();
            var read = data.TryGetValue(group, out var text) && Manager_Saving.TryParse(text, out var parsed) ? parsed : new Manager_Saving.SaveSettings();
            return (read, rows.FirstOrDefault(r => r.PlayerId == PlayerId)?.StatValue ?? -1);
        }
        finally
        {
            store.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
