/*
 * Checks the triggers of the game: when each kind fires, what the save brings back at the next
 * load, and which faults in the signals file are refused. A test gives a trigger Recorder
 * operations, adds it to a test game with Place, drives the game through states, fights or new
 * cowboys, and reads from the log what ran and in which order. A trigger placed after the login
 * needs SetupSignalSave called by hand, as the login that reads the save is already over.
 */
namespace Brassmoor.Tests.Progression;

public class SignalTests
{
    /// <summary>
    /// Recorders of one test share a log, so it shows the order of the operations as well as their
    /// number.
    /// </summary>
    sealed class Recorder(List<string> log, string name) : Operation
    {
        public override void DoOperation() => log.Add(name);
    }

    /// <summary>
    /// Runs a frame after adding, so that the trigger is part of the running game before the test
    /// goes on. It returns the trigger's own type, which lets callers read members such as
    /// CurrentAmount.
    /// </summary>
    static T Place<T>(TestGame t, T signal) where T : Signal
    {
        t.Game.Add(signal);
        t.Frame();
        return signal;
    }

    /// <summary>
    /// A null id leaves the trigger without an asset and so without a key to be saved under. Each
    /// call makes a new trigger with the same settings, which lets a test play a second run.
    /// </summary>
    static Signal_OnZone CampVisit(List<string> log, string? id) => new()
    {
        SignalAsset = id == null ? null : new Scriptable_Signal { ID = id },
        SignalOnGameStates = { GameState.Camp },
        OperationsOnSignalAndStartup = { new Recorder(log, "startup") },
        OperationsOnSignalOneShot = { new Recorder(log, "once") },
    };

    /// <summary>
    /// Announces the state and then runs the game for 0.2 seconds, so that triggers can answer
    /// before the log is read.
    /// </summary>
    static void Visit(TestGame t, GameState state)
    {
        Manager_GameEvents.Instance.GameStateEvents.NewGameState(state);
        t.RunFor(0.2f);
    }

    [Theory]
    [InlineData("ab12", "startup")]   // saved: at the next load only its start-up operations, and it never fires again
    [InlineData(null, "startup,once")] // unsaved: it fires afresh in the next run
    public void AFiredTriggerIsRestoredAtTheNextLoadAsItsSaveKeySays(string? id, string afterReload)
    {
        var log = new List<string>();
        var t = new TestGame();
        var signal = Place(t, CampVisit(log, id));
        t.LogInToTown();
        Visit(t, GameState.Camp);
        Assert.Equal("startup,once", string.Join(",", log));
        // An unsaved trigger has no key to look up, so both sides are null for it.
        Assert.Equal(id != null ? "1" : null, id == null ? null : t.Saving.SignalData.Get(id));

        // The next run reads the save: a new trigger of the same authoring.
        log.Clear();
        var again = Place(t, CampVisit(log, id));
        // This has to come before the visits: it finds the saved "1", marks the trigger as
        // complete and runs its start-up operations, so that the coming visit does not fire it.
        again.SetupSignalSave();
        // The game is still in Camp from the first run. Going through Town makes the next visit a
        // new arrival.
        Visit(t, GameState.Town);
        Visit(t, GameState.Camp);
        // The first trigger is still in the game and writes to the same log, so this also holds
        // that it does not fire a second time.
        Assert.Equal(afterReload, string.Join(",", log));
        Assert.Equal(id != null, again.SignalCompleteFromSave);
        Assert.True(signal.SignalComplete);
    }

    [Fact]
    public void NoTriggerFiresBeforeTheSavedGameIsRead()
    {
        var log = new List<string>();
        var t = new TestGame();
        var combo = Place(t, new Signal_SignalCombo { OperationsOnSignalOneShot = { new Recorder(log, "combo") } });
        var menu = Place(t, new Signal_FirstTimeGameState { GameStateSignal = GameState.MainMenu, OperationsOnSignalOneShot = { new Recorder(log, "menu") } });
        t.Frames(30);
        Assert.Empty(log); // in the main menu, not logged in: nothing known yet
        t.LogInToTown();
        t.Frames(2);
        // An empty combo fires on its first frame after the load; the menu is left behind by then.
        Assert.Equal(new[] { "combo" }, log);
        Assert.True(combo.SignalComplete);
        Assert.False(menu.SignalComplete);
    }

    [Fact]
    public void CowboysOwnedCountsTheCowboysAddedSinceTheStartAndFiresOnTheExactAmountOnly()
    {
        var log = new List<string>();
        var g = new Gang.GangGame();
        g.SeedCowboys(g.Record("c0"));
        g.Seed("PlayerData", ("Tents", "5"));
        g.LogInToTown();
        var signal = Place(g.Test, new Signal_CowboysOwned { SignalOnAmount = 2, OperationsOnSignalOneShot = { new Recorder(log, "two") } });
        signal.SetupSignalSave();
        // The one already in the gang does not count: only those added since the start.
        for (int i = 1; i <= 3; i++)
        {
            g.Camp.AddCowboyWithOperation(new[] { g.Record("c" + i) });
            // The first addition makes a gang of two but an amount of 1, and nothing fires. The
            // second reaches 2 and fires. The third goes past the mark, and the log stays at one
            // entry.
            Assert.Equal(i >= 2 ? 1 : 0, log.Count);
        }
        Assert.Equal(3, signal.CurrentAmount);
    }

    /// <summary>
    /// The mark is zone 2, fight 3, and the zone is compared first: zone 4 with fight 0 is past it
    /// although 0 is less than 3, while zone 2 with fight 2 falls short.
    /// </summary>
    [Theory]
    [InlineData(2, 2, GameState.Town, false)] // short of the mark
    [InlineData(2, 3, GameState.Town, true)]  // the mark itself
    [InlineData(4, 0, GameState.Town, true)]  // a later zone
    [InlineData(2, 3, GameState.Saloon, false)] // the mark, but not a listed place: it waits
    public void AProgressMarkFiresInAListedPlace(int zone, int fight, GameState place, bool fires)
    {
        var log = new List<string>();
        var t = new TestGame();
        t.LogInToTown();
        var signal = Place(t, new Signal_LevelWonAndGameState
        {
            SignalOnGameStates = { GameState.Town, GameState.Camp }, SignalOnZone = 2, SignalOnFight = 3,
            OperationsOnSignalOneShot = { new Recorder(log, "mark") },
        });
        signal.SetupSignalSave();
        Manager_Fight.Instance.SetZoneIndex(zone, false);
        Manager_Fight.Instance.SetFightIndex(fight, false);
        if (place != GameState.Town) Visit(t, place);
        // Zone and fight are set before the win is announced, since the win is what makes the
        // trigger compare them with its mark.
        Manager_GameEvents.Instance.FightEvents.PlayerWin();
        Assert.Equal(fires, log.Count == 1);
        if (place == GameState.Town || !signal.FightFinished) return;
        // Reached in another place, the mark fires on the first visit to a listed one.
        Visit(t, GameState.Camp);
        Assert.Single(log);
    }

    /// <summary>
    /// In the row with "AB12" the combo's 'ab12' no longer names a trigger either, yet the form of
    /// the id has to be reported. The row with Tutorial set to false gives the first trigger no
    /// such field, so a trigger without it counts as the tutorial's.
    /// </summary>
    [Theory]
    [InlineData("\"Kind\": \"OnZone\"", "\"Kind\": \"OnZones\"", "unknown kind 'OnZones'")]
    [InlineData("[\"Camp\"]", "[\"Kamp\"]", "'Kamp' is not a game state")]
    [InlineData("\"ID\": \"ab12\"", "\"ID\": \"AB12\"", "four lower-case hexadecimal digits")]
    [InlineData("\"Signals\": [\"ab12\"]", "\"Signals\": [\"ffff\"]", "unknown trigger 'ffff'")]
    [InlineData("\"Kind\": \"SignalCombo\",", "\"Kind\": \"SignalCombo\", \"Tutorial\": false,", "waits for the tutorial's 'ab12'")]
    [InlineData("{ \"AudioEffect\": \"coins\" }", "{ \"AudioEffect\": \"coins\", \"InstantFade\": true }", "exactly one of")]
    [InlineData("{ \"AudioEffect\": \"coins\" }", "{ \"AudioEfect\": \"coins\" }", "unknown field 'AudioEfect'")]
    public void ABrokenSignalsFileIsRefusedNamingItsFault(string find, string replace, string fault)
    {
        const string good = """
        { "Signals": [
          { "Kind": "OnZone", "ID": "ab12", "SignalOnGameStates": ["Camp"], "OperationsOnSignalOneShot": [ { "AudioEffect": "coins" } ] },
          { "Kind": "SignalCombo", "Signals": ["ab12"] }
        ] }
        """;
        // Replace leaves the text as it was when nothing matches, and the test would then fail
        // further down for want of an exception, with no hint of the cause.
        Assert.Contains(find, good);
        var folder = Directory.CreateTempSubdirectory("signals").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, SignalContent.File), good);
            // The sound file is read first, so a refusal afterwards can only come from the
            // replaced passage.
            Assert.Equal(2, SignalContent.Read(folder, [], []).Count);
            File.WriteAllText(Path.Combine(folder, SignalContent.File), good.Replace(find, replace));
            var e = Assert.Throws<ContentException>(() => SignalContent.Read(folder, [], []));
            Assert.Contains(fault, e.Message);
        }
        finally { Directory.Delete(folder, true); }
    }
}
