using System.Text.Json.Nodes;
using Brassmoor.Tests.Window;

namespace Brassmoor.Tests.FightFlow;

/// <summary>A lost campaign fight and its second try, played by the real program, headless, by clicks alone.</summary>
public sealed class LostFightProgramTests
{
    const string Food = "a28c";

    /// <summary>A lone, untrained cowboy with a common revolver at the fourth zone: too weak for any of its fights.</summary>
    static string Prepare(string dataDir)
    {
        using var account = PreparedAccount.Open(dataDir);
        var id = account.Register("greenhorn@brassmoor.test", "greenhorn", "sixguns", "Greenhorns");
        var cowboy = new AI_Character.CharacterInfoSetup
        {
            CharacterID = "7b01",
            CharacterName = "Abe",
            CharacterTitle = "the Green",
            ID_EquippedWeapon = "1cc1",   // the common Peacemaker
            CharacterLevel = 1,
        };
        account.Store(new JsonObject
        {
            ["playerData"] = PreparedAccount.Group(("Zone", "3"), ("Fight", "0")),
            ["cowboyData"] = PreparedAccount.Cowboys([cowboy]),
            // Long past the sheriff's welcome, the first hire and the buildings' first-visit hints.
            ["signalData"] = PreparedAccount.PastTheStart(("e2c7", "1"), ("3c9e", "1")),
            ["inventoryData"] = PreparedAccount.Group(("50ff", "100"), (Food, "100")),
        });
        return id;
    }

    [Fact]
    public void ALostFightIsTriedAgainForTheSameFoodAndLeavesTheMapWhereItWas()
    {
        using var dir = DesktopProgram.NewFolder();
        var data = dir["data"];
        var playerId = Prepare(data);
        var script = Path.Combine(AppContext.BaseDirectory, "drive", "campaign", "lost-fight.drive");
        var run = DesktopProgram.RunWithoutDisplay(["--headless", "--seed", "5", "--data-dir", data, "--drive", script]);
        Assert.True(run.ExitCode == 0, run.ToString());

        // Two fights of 5 food each from a full larder (it fills no further); no win, so no progress.
        var inventory = PreparedAccount.StoredGroup(data, playerId, "InventoryData");
        Assert.Equal("90", inventory.Get(Food));
        var progress = PreparedAccount.StoredGroup(data, playerId, "PlayerData");
        Assert.Equal("3", progress.Get("Zone"));
        Assert.Equal("0", progress.Get("Fight") ?? "0");
    }
}
