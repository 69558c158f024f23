/*
 * Covers the activity tracker's counters and one-time tips, from the calls that raise them to the
 * saved values they are read back from. Counters grow in memory during a fight, reach the signal
 * data on a player win, and are read again by SetupSave, which the tests call to stand for the
 * next login. Tests that save first log a player in.
 */
namespace Brassmoor.Tests.Progression;

public class ActivityTrackerTests
{
    /// <summary>
    /// Looked up at each use, so it follows whichever game was made current last.
    /// </summary>
    static Manager_ActivityTracker Tracker => Manager_ActivityTracker.Instance;

    [Fact]
    public void DefeatsAreWrittenOnlyWhenThePlayerWinsAndComeBackAtTheNextLoad()
    {
        var t = new TestGame();
        t.LogInToTown();
        Tracker.AddBanditDefeat();
        Tracker.AddBanditDefeat();
        Tracker.BountiesCompleted++;
        Assert.Null(t.Saving.SignalData.Get(Manager_ActivityTracker.BanditsSaveKey)); // a lost fight writes nothing
        t.Events.FightEvents.PlayerWin();
        Assert.Equal("2", t.Saving.SignalData.Get(Manager_ActivityTracker.BanditsSaveKey));
        Assert.Equal("1", t.Saving.SignalData.Get(Manager_ActivityTracker.BountiesSaveKey));
        // Reading back replaces the counters instead of adding to them: 2 and 1 stay 2 and 1, not
        // 4 and 2.
        Tracker.SetupSave();
        Assert.Equal((2, 1), (Tracker.BanditsDefeated, Tracker.BountiesCompleted));
    }

    [Fact]
    public void EveryBanditThatFallsInAFightIsCounted()
    {
        var outcome = FightSimulator.Simulate(FightSimulator.KindSetting.Campaign, 2, 1, 11, null, out var host);
        // The simulated fight ran in the host's own game, which must be current before its tracker
        // is read.
        host.Game.MakeCurrent();
        int fallen = outcome.ComputerCowboys - outcome.Survivors.Count(s => s.Side == "computer");
        // Without a fallen bandit the next check could pass as 0 equal to 0.
        Assert.True(fallen > 0);
        Assert.Equal(fallen, Tracker.BanditsDefeated);
    }

    [Theory]
    [InlineData("-5", 0)]
    [InlineData("12", 12)]
    [InlineData("lots", 0)]
    public void ASavedCounterIsReadWithinItsRange(string saved, int read)
    {
        var t = new TestGame();
        t.LogInToTown();
        t.Saving.AddSaveData(Manager_ActivityTracker.BanditsSaveKey, saved, t.Saving.SignalData);
        Tracker.SetupSave();
        Assert.Equal(read, Tracker.BanditsDefeated);
    }

    [Fact]
    public void EachTipIsShownOncePerPlayerEver()
    {
        var t = new TestGame();
        t.LogInToTown();
        var prompts = new List<string>();
        t.Events.MiscEvents.OnScreenPrompt += p => prompts.Add(p.title);
        Tracker.UpgradeEquippedItem();
        Tracker.UpgradeEquippedItem();
        Tracker.EquipAlreadyEquippedItem();
        Tracker.SetupSave(); // as after the next login
        Tracker.EquipAlreadyEquippedItem();
        Tracker.UpgradeEquippedItem();
        // Five calls give two prompts, in the order first asked for; the reload between them must
        // not bring either tip back.
        Assert.Equal(new[] { Manager_ActivityTracker.UpgradeTipTitle, Manager_ActivityTracker.EquipTipTitle }, prompts);
    }
}
