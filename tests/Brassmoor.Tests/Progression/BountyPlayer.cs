using System.Text.Json.Nodes;

namespace Brassmoor.Tests.Progression;

/// <summary>
/// A player made on a data folder's own back-end for the bounty scripts: an account "marshal" (password
/// "sixguns") named "Iron Hands", at the campaign's second zone, where the sheriff's office opens, with two
/// armed cowboys and the first days behind him, all but the sheriff's.
/// </summary>
public sealed class BountyPlayer
{
    public const string UserName = "marshal";
    public const string Password = "sixguns";
    public const string Revolver = "925c";   // the rare Peacemaker

    BountyPlayer(string dataDir, string playerId)
    {
        DataDir = dataDir;
        PlayerId = playerId;
    }

    public string DataDir { get; }
    public string PlayerId { get; }

    public static BountyPlayer Prepare(string dataDir)
    {
        using var account = PreparedAccount.Open(dataDir);
        var id = account.Register("marshal@brassmoor.test", UserName, Password, "Iron Hands");
        var cowboys = Enumerable.Range(0, 2).Select(i => new AI_Character.CharacterInfoSetup
        {
            CharacterID = "7b0" + i,
            CharacterName = "Deputy " + (i + 1),
            CharacterTitle = "the Patient",
            ID_EquippedWeapon = Revolver,
            CharacterLevel = 8,
            HealthLevel = 6,
            DamageLevel = 6,
            RangeLevel = 3,
            AimLevel = 3,
            ReloadTimeLevel = 3,
        }).ToList();
        var groups = new JsonObject
        {
            ["playerData"] = PreparedAccount.Group(("Zone", "1"), ("Fight", "2"), ("Tents", "3")),
            ["cowboyData"] = PreparedAccount.Cowboys(cowboys),
            // His first visit to the sheriff is still to come, with its hint.
            ["signalData"] = PreparedAccount.PastTheStartBut("ee66", ("e2c7", "1")),
            ["inventoryData"] = PreparedAccount.Group(("50ff", "300"), ("a28c", "100"), (Revolver, "2")),
        };
        account.Store(groups);
        return new BountyPlayer(dataDir, id);
    }

    /// <summary>The player's stored group, read back from the folder's back-end.</summary>
    public Manager_Saving.SaveSettings Stored(string group) => PreparedAccount.StoredGroup(DataDir, PlayerId, group);
}
