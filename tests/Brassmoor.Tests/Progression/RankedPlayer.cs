using System.Text.Json.Nodes;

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


    RankedPlayer(string dataDir, string playerId)
    {
        DataDir = dataDir;
        PlayerId = playerId;
    }

    public string DataDir { get; }
    public string PlayerId { get; }

    public static RankedPlayer Prepare(string dataDir)
    {
        using var account = PreparedAccount.Open(dataDir);
        var id = account.Register("ranker@brassmoor.test", UserName, Password, "Trail Dust");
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
            ["playerData"] = PreparedAccount.Group(("Zone", "3"), ("Tents", "5")),
            ["cowboyData"] = PreparedAccount.Cowboys(cowboys),
            ["signalData"] = PreparedAccount.PastTheStart(("3c9e", "1")),
            ["inventoryData"] = PreparedAccount.Group(("50ff", "100"), ("a28c", "100"), (RatingItem, Rating.ToString()), (Revolver, "5")),
        };
        account.Store(groups);
        foreach (var (function, board, score) in new[] { ("updatePVPLeaderboard", UI_HallOfFame.PvpBoard, Rating), ("updateLeaderboard", UI_HallOfFame.CampaignBoard, 15) })
            account.Call(function, new JsonObject { ["leaderboard"] = board, ["score"] = score });
        return new RankedPlayer(dataDir, id);
    }

    /// <summary>
    /// A second player on the same back-end, for a server shared by two people: "rosa", named
    /// <paramref name="gangName"/>, with two green cowboys and the rating <paramref name="rating"/>.
    /// </summary>
    public static string AddSecondPlayer(string dataDir, string gangName, int rating)
    {
        using var account = PreparedAccount.Open(dataDir);
        var id = account.Register("rosa@brassmoor.test", "rosa", Password, gangName);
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
            ["playerData"] = PreparedAccount.Group(("Zone", "1"), ("Tents", "2")),
            ["cowboyData"] = PreparedAccount.Cowboys(cowboys),
            ["inventoryData"] = PreparedAccount.Group((RatingItem, rating.ToString())),
        };
        account.Store(groups);
        foreach (var (function, board, score) in new[] { ("updatePVPLeaderboard", UI_HallOfFame.PvpBoard, rating), ("updateLeaderboard", UI_HallOfFame.CampaignBoard, 5) })
            account.Call(function, new JsonObject { ["leaderboard"] = board, ["score"] = score });
        return id;
    }

    /// <summary>The player's stored group and statistic, read back from the folder's back-end.</summary>
    public (Manager_Saving.SaveSettings Group, int Rating) Stored(string group)
    {
        var rows = PreparedAccount.Read(DataDir, store => store.ReadLeaderboardAroundAsync(UI_HallOfFame.PvpBoard, PlayerId, 1));
        return (PreparedAccount.StoredGroup(DataDir, PlayerId, group), rows.FirstOrDefault(r => r.PlayerId == PlayerId)?.StatValue ?? -1);
    }
}
