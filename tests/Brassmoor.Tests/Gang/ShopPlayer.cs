using System.Text.Json.Nodes;

namespace Brassmoor.Tests.Gang;

/// <summary>
/// A player made on a data folder's own back-end, as the shops' scripts find him: an account "trader"
/// (password "sixguns") with a gang name, one cowboy wearing a rare Peacemaker, another rare Peacemaker
/// spare, and gold, diamonds and vouchers to spend, at the campaign's fourth zone.
/// </summary>
public sealed class ShopPlayer
{
    public const string UserName = "trader";
    public const string Password = "sixguns";
    public const int Gold = 500, Diamonds = 400, Vouchers = 50;
    public const string Revolver = "925c";   // the rare Peacemaker


    ShopPlayer(string dataDir, string playerId)
    {
        DataDir = dataDir;
        PlayerId = playerId;
    }

    public string DataDir { get; }
    public string PlayerId { get; }

    /// <summary>Registers the player on the folder's back-end and stores his saved game there.</summary>
    public static ShopPlayer Prepare(string dataDir)
    {
        using var account = PreparedAccount.Open(dataDir);
        var id = account.Register("trader@brassmoor.test", UserName, Password, "Trail Dust");
        var cowboy = new AI_Character.CharacterInfoSetup
        {
            CharacterID = "7a01",
            CharacterName = "Jeb",
            CharacterTitle = "the Quick",
            ID_EquippedWeapon = Revolver,
            CharacterLevel = 12,
        };
        var groups = new JsonObject
        {
            ["playerData"] = PreparedAccount.Group(("Zone", "3"), ("Tents", "2")),
            ["cowboyData"] = PreparedAccount.Group(("Cowboy_" + cowboy.CharacterID, cowboy.ToJson())),
            // Past the first days, and the prompt asking for a rating at the fourth zone has been seen.
            ["signalData"] = PreparedAccount.PastTheStart(("3c9e", "1")),
            ["inventoryData"] = PreparedAccount.Group(("50ff", Gold.ToString()), ("a92f", Diamonds.ToString()), ("6fe7", Vouchers.ToString()), (Revolver, "1")),
        };
        account.Store(groups);
        return new ShopPlayer(dataDir, id);
    }

    /// <summary>The player's stored group, read back from the folder's back-end.</summary>
    public Manager_Saving.SaveSettings Stored(string group) => PreparedAccount.StoredGroup(DataDir, PlayerId, group);
}
