using System.Text.Json.Nodes;
using Brassmoor.Tests.Window;

namespace Brassmoor.Tests.Progression;

/// <summary>
/// The wilderness's first visit in the real program, headless, by clicks alone: its hint, the first hunt's
/// brief, a tap on the ground that leads the gang to a chest, and the hunt left with the chest kept found.
/// </summary>
public sealed class WildernessProgramTests
{
    const string Revolver = "925c";   // the rare Peacemaker

    [Fact]
    public void TheFirstVisitTellsHowAHuntIsPlayedAndATapLeadsTheGangToAChest()
    {
        using var dir = DesktopProgram.NewFolder();
        var data = dir["data"];
        string id;
        using (var account = PreparedAccount.Open(data))
        {
            id = account.Register("hunter@brassmoor.test", "hunter", "sixguns", "Far Riders");
            var gang = Enumerable.Range(0, 5).Select(i => new AI_Character.CharacterInfoSetup
            {
                CharacterID = "7b0" + i, CharacterName = "Rider " + (i + 1), CharacterTitle = "the Patient", ID_EquippedWeapon = Revolver,
                CharacterLevel = 45, HealthLevel = 45, DamageLevel = 45, RangeLevel = 20, AimLevel = 20, ReloadTimeLevel = 20,
            });
            account.Store(new JsonObject
            {
                // The wilderness opens at the seventeenth zone.
                ["playerData"] = PreparedAccount.Group(("Zone", "16"), ("Tents", "5"), ("StoryChapter", "2")),
                ["cowboyData"] = PreparedAccount.Cowboys(gang),
                ["signalData"] = PreparedAccount.PastTheStartBut(WildernessHint, ("e2c7", "1"), ("3c9e", "1")),
                ["inventoryData"] = PreparedAccount.Group(("a28c", "100")),
            });
        }
        var script = Path.Combine(AppContext.BaseDirectory, "drive", "wilderness", "first-hunt.drive");
        var run = DesktopProgram.RunWithoutDisplay(["--headless", "--seed", "81", "--data-dir", data, "--drive", script]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(PreparedAccount.StoredGroup(data, id, "SignalData").SaveContent, e => e.ID == WildernessHint && e.SaveValue == "1");
    }

    const string WildernessHint = "c4a7";
}
