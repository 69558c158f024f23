/*
 * Checks a horse record's JSON form and how the camp's horses react to events. The record test
 * works on text alone, while the other seeds two horses, logs in and puts one of them on display
 * before raising the event.
 */
namespace Brassmoor.Tests.Gang;

public class HorseTests
{
    [Fact]
    public void TheRecordsJsonKeepsItsKeysInOrderAndReadsMissingKeysAsZero()
    {
        var horse = new Global_Horse.HorseInfoSetup { HorseID = "4e45", HorseName = "Dusty", ID_SkinMaterial = "x", HealthIncrease = 5, DiamondCost = 30 };
        // The whole text is compared, so a renamed, reordered or omitted key fails, even one whose
        // value is zero.
        Assert.Equal("""{"HorseID":"4e45","HorseName":"Dusty","ID_SkinMaterial":"x","HealthIncrease":5,"DamageIncrease":0,"RangeIncrease":0,"AimSpreadDecrease":0,"ReloadTimeDecrease":0,"DiamondCost":30}""",
            horse.ToJson());
        // The unknown key Saddle is ignored, and the missing name reads as an empty string instead
        // of null.
        var back = Global_Horse.HorseInfoSetup.FromJson("""{"HorseID":"4e45","HealthIncrease":7,"Saddle":"red"}""")!;
        Assert.Equal(("4e45", "", 7, 0), (back.HorseID, back.HorseName, back.HealthIncrease, back.DiamondCost));
        Assert.True(back.IsHorse);
        Assert.False(new Global_Horse.HorseInfoSetup().IsHorse);
    }

    [Fact]
    public void OnlyTheHorseOnDisplayCelebrates()
    {
        var g = new GangGame();
        g.Seed("PlayerData", ("Horse_0001", g.HorseRecord("0001").ToJson()), ("Horse_0002", g.HorseRecord("0002").ToJson()));
        g.LogInToTown();
        // Index 1 is the second horse, hence the expected trigger counts of 0 and 1. The sound is
        // counted too, since a celebration by both horses would play it twice.
        g.Camp.SpecificHorse(1);
        g.Test.Frame();
        g.Events.CampEvents.RiderAssigned();
        var horses = g.Camp.OwnedHorses.Select(s => s.Horse).ToList();
        Assert.Equal(new[] { 0, 1 }, horses.Select(h => h.Animator_Horse!.Triggers.Count));
        Assert.Single(g.Audio.Played, Global_Horse.Sound_Celebrate);

        // A coat ID that names nothing shows the plain coat, not the coat shown before.
        horses[1].SetupHorse(new Global_Horse.HorseInfoSetup { HorseID = "0002", ID_SkinMaterial = "gone", HealthIncrease = 1 });
        Assert.Null(horses[1].CachedSkinMaterial);
    }
}
