using System.Text.Json.Nodes;

namespace Brassmoor.Tests.Progression;

/// <summary>
/// A player made on a data folder's own back-end, as the story's script finds him: an account "teller"
/// (password "sixguns") with a gang name, at the campaign's ninth zone, a zone past where the story opens, with
/// five cowboys as the campaign leaves a gang there: level 17, trained alike, with common Peacemakers.
/// </summary>
public sealed class StoryPlayer
{
    public const string UserName = "teller";
    public const string Password = "sixguns";
    public const string Revolver = "1cc1";   // the common Peacemaker


    StoryPlayer(string dataDir, string playerId)
    {
        DataDir = dataDir;
        PlayerId = playerId;
    }

    public string DataDir { get; }
    public string PlayerId { get; }

    static AI_Character.CharacterInfoSetup Cowboy(string id, string name, string title) => new()
    {
        CharacterID = id,
        CharacterName = name,
        CharacterTitle = title,
        ID_EquippedWeapon = Revolver,
        CharacterLevel = 17,
        HealthLevel = 17,
        DamageLevel = 17,
        RangeLevel = 8,
        AimLevel = 8,
        ReloadTimeLevel = 8,
    };

    /// <summary>Registers the player on the folder's back-end and stores his saved game there, with <paramref name="chapter"/> chapters won.</summary>
    public static StoryPlayer Prepare(string dataDir, int chapter = 0)
    {
        using var account = PreparedAccount.Open(dataDir);
        var id = account.Register("teller@brassmoor.test", UserName, Password, "Dust Devils");
        var gang = new[] { Cowboy("7a01", "Jeb", "the Quick"), Cowboy("7a02", "Sam", "the Steady"), Cowboy("7a03", "Eli", "the Tall"), Cowboy("7a04", "Wes", "the Lucky"), Cowboy("7a05", "Abe", "the Calm") };
        var groups = new JsonObject
        {
            ["playerData"] = PreparedAccount.Group(("Zone", "8"), ("Tents", "5"), ("StoryChapter", chapter.ToString())),
            ["cowboyData"] = PreparedAccount.Cowboys(gang),
            // Long past the first days, the sheriff's welcome and the prompt asking for a rating at the fourth zone.
            ["signalData"] = PreparedAccount.PastTheStart(("e2c7", "1"), ("3c9e", "1")),
            ["inventoryData"] = PreparedAccount.Group(("50ff", "500"), ("a92f", "50"), ("6fe7", "10"), ("a28c", "20")),
        };
        account.Store(groups);
        return new StoryPlayer(dataDir, id);
    }

    /// <summary>The player's stored group, read back from the folder's back-end.</summary>
    public Manager_Saving.SaveSettings Stored(string group) => PreparedAccount.StoredGroup(DataDir, PlayerId, group);
}
