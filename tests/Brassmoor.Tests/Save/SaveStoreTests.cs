/*
 * Drives the game's save groups through a simulated game and back-end: edits in memory, delayed
 * writes, the read at login, the salvage of damaged texts and the size limit. A test usually
 * builds its own TestGame, changes groups through t.Saving, advances game time, then checks what
 * t.Backend received, holds or stores. Writing waits about a second after a change, so tests that
 * count requests first run two seconds after the login to let the town's own changes go out. With
 * HoldAnswers on, a request stays in Held until Answer is called, which lets a test act while a
 * write is under way.
 */
using Brassmoor.Platform.Backend;
using System.Text.Json.Nodes;

namespace Brassmoor.Tests.Save;

public class SaveStoreTests
{
    // Every write goes out as one request carrying all the groups that are due.
    const string PlayerWrite = "updateReadOnlyData";

    /// <summary>
    /// Fills the entry list directly instead of through AddSaveData, so the group stays unflagged,
    /// no size limit applies and a repeated ID would be kept twice. Tests that need the flag set it
    /// themselves.
    /// </summary>
    static Manager_Saving.SaveSettings Group(params (string Id, string Value)[] entries)
    {
        var g = new Manager_Saving.SaveSettings();
        foreach (var (id, value) in entries) g.SaveContent.Add(new Manager_Saving.SaveProperties { ID = id, SaveValue = value });
        return g;
    }

    /// <summary>
    /// The list goes from Zone=1, Fight=2 to Zone=3, Fight=2: the third call overwrites the first
    /// entry where it stands. The comparison includes order, so an append, or a removal followed by
    /// an append, would fail it.
    /// </summary>
    [Fact]
    public void SettingAnExistingKeyReplacesItsValueInPlace()
    {
        var t = new TestGame();
        var player = t.Saving.PlayerData;
        t.Saving.AddSaveData("Zone", "1", player);
        t.Saving.AddSaveData("Fight", "2", player);
        t.Saving.AddSaveData("Zone", "3", player);
        Assert.Equal(new[] { ("Zone", "3"), ("Fight", "2") }, player.SaveContent.Select(p => (p.ID, p.SaveValue)));
        Assert.True(player.CatalogHaveUnsavedChanges);
    }

    /// <summary>
    /// A removal flags the group whether or not an entry matched. The test of a group that is
    /// already too large relies on this to make a group due without changing its content.
    /// </summary>
    [Fact]
    public void RemovingMarksTheGroupEvenWhenTheKeyIsMissing()
    {
        var t = new TestGame();
        var misc = t.Saving.MiscData;
        t.Saving.RemoveSaveData("Nothing", misc);
        Assert.True(misc.CatalogHaveUnsavedChanges);

        var cowboys = t.Saving.CowboyData;
        // Adding to the list directly leaves the flag alone, so it is the removal that has to set
        // it.
        cowboys.SaveContent.AddRange(Group(("Cowboy_0a1b", "{}"), ("Cowboy_ff00", "{}")).SaveContent);
        // Both IDs start with the prefix, yet one call takes out just the first match: Cowboy_0a1b
        // goes and Cowboy_ff00 stays.
        t.Saving.RemoveStartWithIDSaveData("Cowboy_", cowboys);
        Assert.Equal("Cowboy_ff00", Assert.Single(cowboys.SaveContent).ID);
        Assert.True(cowboys.CatalogHaveUnsavedChanges); // a removal alone must still be written
    }

    /// <summary>
    /// Each change restarts the countdown. The frames are counted from the second change, so at 60
    /// a second the write is due between frames 59 and 66; a countdown still running from the first
    /// change would send it near frame 30. Watching 120 frames also shows that no second write
    /// follows.
    /// </summary>
    [Fact]
    public void TwoChangesHalfASecondApartGiveOneWriteAboutASecondAfterTheSecond()
    {
        var t = new TestGame();
        t.LogInToTown();
        t.RunFor(2f);
        t.Backend.Received.Clear();

        t.Saving.AddSaveData("Zone", "1", t.Saving.PlayerData);
        t.RunFor(0.5f);
        t.Saving.AddSaveData("Zone", "2", t.Saving.PlayerData);
        var writes = t.WatchFunctions(120).Where(w => w.Function.StartsWith("update")).ToList();
        var write = Assert.Single(writes);
        Assert.Equal(PlayerWrite, write.Function);
        Assert.InRange(write.Frame / 60f, 0.98f, 1.1f);
        // The write has only just been sent when the watch sees it; these frames let it be stored
        // and answered, and the answer is what clears the flag.
        t.Frames(2);
        Assert.Contains("\"SaveValue\":\"2\"", t.Backend.StoredData(t.States.UserPlayfabID, "PlayerData"));
        Assert.False(t.Saving.PlayerData.CatalogHaveUnsavedChanges);
    }

    /// <summary>
    /// The change stays pending for three seconds in the menu. After the switch to town the write
    /// still takes about a full second, so time spent in the menu does not count towards the delay.
    /// </summary>
    [Fact]
    public void NothingIsWrittenInTheMainMenu()
    {
        var t = new TestGame();
        t.Frame();
        t.Saving.AddSaveData("Zone", "4", t.Saving.PlayerData);
        t.RunFor(3f);
        Assert.DoesNotContain(t.Backend.Received, r => r.StartsWith("update"));

        // The countdown only runs outside the main menu.
        t.States.SetGameState(GameState.Town);
        var writes = t.WatchFunctions(90).Where(w => w.Function.StartsWith("update")).ToList();
        var write = Assert.Single(writes);
        Assert.Equal(PlayerWrite, write.Function);
        Assert.InRange(write.Frame / 60f, 0.98f, 1.1f);
    }

    /// <summary>
    /// The exact text matters because the back-end stores and returns it as it is written here,
    /// with the unsaved flag as part of it.
    /// </summary>
    [Fact]
    public void TheWireFormIsCompactJsonWithBothFieldsInOrder()
    {
        var g = Group(("Zone", "3"));
        g.CatalogHaveUnsavedChanges = true;
        Assert.Equal("""{"SaveContent":[{"ID":"Zone","SaveValue":"3"}],"CatalogHaveUnsavedChanges":true}""", Manager_Saving.Serialize(g));

        // The first value is itself JSON, so its quotes and backslashes are escaped a second time
        // inside the group's text. Together with the markup characters and the non-ASCII letters
        // it shows that reading undoes the escaping exactly and keeps the entries in order.
        var tricky = Group(("Cowboy_0a1b", """{"Name":"Jed \"Two-Gun\" O'Hara","Note":"<b>&\n"}"""), ("Ünïcode", "wagon ☀"));
        Assert.True(Manager_Saving.TryParse(Manager_Saving.Serialize(tricky), out var back));
        Assert.Equal(tricky.SaveContent.Select(p => (p.ID, p.SaveValue)), back.SaveContent.Select(p => (p.ID, p.SaveValue)));
        Assert.False(back.CatalogHaveUnsavedChanges);
    }

    [Theory]
    [InlineData("""{"SaveContent":[{"ID":"Tents","SaveValue":"4"}]}""", 1, false)]
    [InlineData("""{"CatalogHaveUnsavedChanges":true}""", 0, true)]
    [InlineData("""{"SaveContent":[{"ID":"Tents","SaveValue":"4","Extra":1}],"Other":[1,2],"CatalogHaveUnsavedChanges":false}""", 1, false)]
    [InlineData("""{"SaveContent":[{"ID":"Tents"}]}""", 1, false)]
    [InlineData("{}", 0, false)]
    [InlineData("{\"SaveContent\":[{\"ID\":\"Tents\",\"SaveValue\":\"1\",\"Note\":\"\\uD800\"}]}", 1, false)]
    public void ReadingToleratesMissingAndUnknownFields(string text, int entries, bool flag)
    {
        Assert.True(Manager_Saving.TryParse(text, out var g));
        Assert.True(SaveGroupWire.IsReadableGroupText(text)); // the back-end agrees it can be read
        Assert.Equal(entries, g.SaveContent.Count);
        Assert.Equal(flag, g.CatalogHaveUnsavedChanges);
        if (entries > 0) Assert.Equal("Tents", g.SaveContent[0].ID);
    }

    [Theory]
    [InlineData("{\"SaveContent\":[{\"ID\":\"Zone\",")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"SaveContent\":\"oops\"}")]
    [InlineData("")]
    [InlineData("{\"SaveContent\":[{\"ID\":\"Zone\",\"SaveValue\":\"\\uDC00\"}]}")]
    public void TextsThatAreNotAGroupAreRefused(string text)
    {
        // Game and back-end have to judge a text alike. If only the game found it damaged, the
        // salvage would replace it without the back-end keeping a copy.
        Assert.False(Manager_Saving.TryParse(text, out _));
        Assert.False(SaveGroupWire.IsReadableGroupText(text)); // the back-end keeps such a text aside too
    }

    /// <summary>A manager of the hub that restores itself from the save groups.</summary>
    sealed class SaveReader(List<string> order) : GameBehaviour
    {
        /// <summary>
        /// Zone is looked up when the event is raised, not when Start subscribes, so the logged
        /// number proves that the groups were already filled by then.
        /// </summary>
        protected override void Start() =>
            Manager_Saving.Instance.OnFetchSaveDataComplete += () => order.Add($"restore zone {Manager_Saving.Instance.PlayerData.Get("Zone")}");
    }

    [Fact]
    public void LoginReadsTheGroupsThenRestoresThenFetchesTheTime()
    {
        var order = new List<string>();
        // Booting is put off so that the reader is part of the game before its start-up and has
        // subscribed before the login raises the event.
        var t = new TestGame(boot: false);
        t.Game.Add(new SaveReader(order));
        t.Host.BootDirect();
        t.Frame();
        var id = t.Backend.CreateAccountForTests("device-1");
        t.Backend.SetStoredData(id, "PlayerData", """{"SaveContent":[{"ID":"Zone","SaveValue":"2"}],"CatalogHaveUnsavedChanges":false}""");
        t.Backend.SetStoredData(id, "CowboyData", """{"SaveContent":[{"ID":"Cowboy_0a1b","SaveValue":"{}"}],"CatalogHaveUnsavedChanges":true}""");
        t.Backend.SetStoredData(id, "SignalData", """{"SaveContent":[{"ID":"5f1a","SaveValue":"1"},{"ID":"b41e","SaveValue":"1"}],"CatalogHaveUnsavedChanges":false}""");
        t.Backend.Now = new DateTime(2026, 12, 24, 23, 59, 0, DateTimeKind.Utc);
        t.Events.MiscEvents.OnTimeUpdateComplete += () => order.Add($"time {t.Saving.TimeNow:HH:mm}");
        // Both handlers are attached after the first frame, so the list holds no state change from
        // the start-up.
        t.Events.GameStateEvents.OnGameStateIsSet += () => order.Add($"state {t.States.CurrentGameState}");

        t.LogIn("device-1");
        Assert.True(t.Host.RunUntil(() => order.Any(o => o.StartsWith("time")), 2f));
        Assert.Equal(new[] { "restore zone 2", "state Town", "time 23:59" }, order);
        // Nothing was read into the inventory group (the first server time only fills the food pot).
        Assert.Equal(new[] { "a28c" }, t.Saving.InventoryData.SaveContent.Select(e => e.ID));
        Assert.Equal(0, UI_Loading.Instance.LoadCount);
        Assert.False(UI_Loading.Instance.CanvasLoad.ActiveSelf);

        // The cowboy group came back flagged, so it goes out with the first write.
        t.Backend.HoldAnswers = true;
        t.Saving.AddSaveData("Zone", "3", t.Saving.PlayerData);
        t.RunFor(1.5f);
        // Only one write request may be out, and it carries both groups. Each parameter is named
        // after its group with a small first letter, so CowboyData travels as cowboyData.
        var write = Assert.Single(t.Backend.Held, h => h.FunctionName == PlayerWrite);
        Assert.Contains("playerData", write.Parameters!.Select(p => p.Key));
        Assert.Contains("cowboyData", write.Parameters!.Select(p => p.Key));
    }

    /// <summary>
    /// No account exists for the ID "nobody", so the read that LoginSuccess starts fails. The wait
    /// is opened by hand as a login would open it, and a LoadCount of 0 shows that the failure path
    /// closes it too; otherwise the loading canvas would stay over the menu.
    /// </summary>
    [Fact]
    public void AFailedReadLeavesTheGameInTheMainMenuWithTheWaitClosed()
    {
        var t = new TestGame();
        t.Frame();
        t.Events.MiscEvents.GameLoadStart(); // the login's wait
        t.States.UserPlayfabID = "nobody";
        t.Events.GameStateEvents.LoginSuccess();
        t.Frames(3);
        Assert.Equal(GameState.MainMenu, t.States.CurrentGameState);
        Assert.Equal(0, UI_Loading.Instance.LoadCount);
        Assert.False(UI_Loading.Instance.CanvasLoad.ActiveSelf);
    }

    [Fact]
    public void ADamagedGroupIsSalvagedKeptOnBothSidesAndNotReplacedBeforeThePlayerHasReadAboutIt()
    {
        var t = new TestGame();
        t.Frame();
        var id = t.Backend.CreateAccountForTests("device-1");
        // The text breaks off inside the second entry's SaveValue. Cowboy_0a1b is whole and can be
        // recovered, Cowboy_beef cannot, hence the "1 entry recovered" in the message.
        const string damaged = "{\"SaveContent\":[{\"ID\":\"Cowboy_0a1b\",\"SaveValue\":\"{}\"},{\"ID\":\"Cowboy_beef\",\"SaveValue\":\"{\\\"Na";
        t.Backend.SetStoredData(id, "CowboyData", damaged);
        t.Backend.SetStoredData(id, "InventoryData", """{"SaveContent":[{"ID":"a28c","SaveValue":"5000"}],"CatalogHaveUnsavedChanges":false}""");
        t.Backend.SetStoredData(id, "SignalData", """{"SaveContent":[{"ID":"5f1a","SaveValue":"1"}],"CatalogHaveUnsavedChanges":false}""");

        t.LogInToTown("device-1");
        var archive = (MemorySaveArchive)t.Services.SaveArchive;
        // The game archives the damaged text unaltered, and the message names the place where it
        // was kept.
        Assert.Equal(("CowboyData", damaged), Assert.Single(archive.Kept));
        var shown = UI_ScreenPrompt.Instance.Shown;
        Assert.Equal("Save damaged", shown?.title);
        Assert.Contains("gang (CowboyData): 1 entry recovered", shown!.description);
        Assert.Contains("memory:CowboyData#1", shown.description);
        Assert.True(t.Saving.CowboyData.Damaged);
        Assert.Equal("Cowboy_0a1b", Assert.Single(t.Saving.CowboyData.SaveContent).ID);

        // The town's own changes (food, the saloon's offers) and the player's wait while the prompt is open.
        t.Saving.AddSaveData("Zone", "1", t.Saving.PlayerData);
        t.RunFor(5f);
        // Five seconds is well past the usual delay, and still no group goes out, not even the
        // undamaged player group: an open damage message holds back all writing.
        Assert.DoesNotContain(t.Backend.Received, r => r.StartsWith("update"));
        Assert.Equal(damaged, t.Backend.StoredData(id, "CowboyData"));

        // Another message takes its place; once that one is closed, the damage is told again.
        t.Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting("GoodThumbnail", "Howdy", "Food is back.", Palette.Common));
        // This closes the other message, which does not count as having read about the damage, so
        // writing stays blocked and the warning returns.
        t.Play("click ButtonClick_ClosePrompt");
        t.Frames(2);
        Assert.Equal("Save damaged", UI_ScreenPrompt.Instance.Shown?.title);
        Assert.Equal(damaged, t.Backend.StoredData(id, "CowboyData"));

        // Read and closed: the salvage and everything since go out together; the back-end keeps the damaged text aside.
        t.Play("click ButtonClick_ClosePrompt");
        t.RunFor(2f);
        Assert.Null(UI_ScreenPrompt.Instance.Shown);
        Assert.Contains("Cowboy_0a1b", t.Backend.StoredData(id, "CowboyData"));
        Assert.Contains("\"Zone\"", t.Backend.StoredData(id, "PlayerData"));
        Assert.Contains((id, "CowboyData", damaged), t.Backend.DamagedTexts);
        Assert.Contains("5000", t.Backend.StoredData(id, "InventoryData"));
        Assert.False(t.Saving.CowboyData.CatalogHaveUnsavedChanges);
    }

    /// <summary>
    /// Entries are taken in order until the text stops making sense, and nothing after that point
    /// is looked at: with a bad surrogate in B, the intact C is lost as well and only A=1 remains.
    /// The order of fields within an entry is free, and a value that is an object instead of a
    /// string is kept as its raw JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"SaveContent":[{"ID":"A","SaveValue":"1"},{"ID":"B","SaveValue":"2"}]""", "A=1 B=2")]
    [InlineData("""{"SaveContent":[{"ID":"A","SaveValue":"1"},{"ID":"B","Save""", "A=1")]
    [InlineData("""{"CatalogHaveUnsavedChanges":true,"SaveContent":[{"SaveValue":"{\"x\":1}","ID":"A"},{"ID":"B","SaveValue":{"raw":[1,2]}},7,""", "A={\"x\":1} B={\"raw\":[1,2]}")]
    [InlineData("""{"SaveContent":[{"ID":"A","SaveValue":"1"}] trailing""", "A=1")]
    [InlineData("""{"SaveContent":"oops"}""", "")]
    [InlineData("not json at all", "")]
    [InlineData("""{"SaveContent":[{"ID":"A","SaveValue":"1"},{"ID":"B","SaveValue":"\uD800"},{"ID":"C","SaveValue":"3"}]}""", "A=1")]
    [InlineData("", "")]
    public void ASalvageKeepsTheWholeEntriesBeforeTheDamage(string text, string expected)
    {
        var entries = SaveGroupSalvage.Entries(text).Select(e => $"{e.ID}={e.SaveValue}");
        Assert.Equal(expected, string.Join(" ", entries));
    }

    [Fact]
    public void OneWriteIsOutAtATimeAndTheNextCarriesTheNewestTexts()
    {
        var t = new TestGame();
        var id = t.LogInToTown();
        t.RunFor(2f);
        t.Backend.HoldAnswers = true;

        t.Saving.AddSaveData("Zone", "1", t.Saving.PlayerData);
        t.RunFor(1.2f);
        var first = Assert.Single(t.Backend.Held);

        t.Saving.AddSaveData("Zone", "2", t.Saving.PlayerData);
        t.Saving.AddSaveData("a1b2", "7", t.Saving.InventoryData);
        t.RunFor(1.5f);
        // The second change's delay has run out by now, but the request is held back until the
        // first is answered.
        Assert.Single(t.Backend.Held); // the newer texts wait for the answer to the older one

        t.Backend.Answer(first);
        t.Frames(2);
        // The first answer confirms Zone=1 only. Clearing the flag here would drop Zone=2 from the
        // next write, so a group changed since its text was taken stays flagged and goes out again
        // at once, without another second's wait.
        Assert.True(t.Saving.PlayerData.CatalogHaveUnsavedChanges); // the change after the text was taken is not saved yet
        var second = Assert.Single(t.Backend.Held);
        Assert.Contains("\"SaveValue\":\"2\"", second.Parameters!["playerData"]!.GetValue<string>());
        Assert.Contains("a1b2", second.Parameters!["inventoryData"]!.GetValue<string>());

        t.Backend.Answer(second);
        t.Frames(2);
        Assert.Contains("\"SaveValue\":\"2\"", t.Backend.StoredData(id, "PlayerData"));
        Assert.False(t.Saving.PlayerData.CatalogHaveUnsavedChanges);
        Assert.False(t.Saving.InventoryData.CatalogHaveUnsavedChanges);
        Assert.Empty(t.Backend.Held);
    }

    /// <summary>
    /// After the failure the inventory is still flagged, so it travels with the next write, which a
    /// change to a different group sets off. The event reports each attempt that carried the
    /// inventory: false, then true.
    /// </summary>
    [Fact]
    public void AFailedWriteKeepsTheFlagAndReportsTheInventoryOutcome()
    {
        var t = new TestGame();
        t.LogInToTown();
        t.RunFor(2f);
        var outcomes = new List<bool>();
        t.Events.GameStateEvents.OnInventoryUpdatedSuccessful += ok => outcomes.Add(ok);

        t.Backend.FailEverything = new BackendError(1123, "Service unavailable", "503");
        t.Saving.AddSaveData("a1b2", "10", t.Saving.InventoryData);
        t.RunFor(1.5f);
        Assert.True(t.Saving.InventoryData.CatalogHaveUnsavedChanges);

        t.Backend.FailEverything = null;
        t.Saving.AddSaveData("Zone", "1", t.Saving.PlayerData);
        t.RunFor(1.5f);
        Assert.False(t.Saving.InventoryData.CatalogHaveUnsavedChanges);
        Assert.Equal(new[] { false, true }, outcomes);
    }

    [Fact]
    public void AWriteSendsTheGroupTextAsAStringProperty()
    {
        var t = new TestGame();
        t.LogInToTown();
        t.RunFor(2f);
        t.Backend.HoldAnswers = true;
        t.Saving.AddSaveData("Tents", "4", t.Saving.PlayerData);
        t.RunFor(1.2f);
        var call = Assert.Single(t.Backend.Held);
        Assert.Equal(PlayerWrite, call.FunctionName);
        // The group is passed as JSON text inside a string, not as a nested object, on which
        // GetValue would throw. The flag reads true because the text is taken before the write is
        // confirmed, and the single parameter shows that groups without changes are left out.
        var text = call.Parameters!["playerData"]!.GetValue<string>();
        Assert.Equal("""{"SaveContent":[{"ID":"Tents","SaveValue":"4"}],"CatalogHaveUnsavedChanges":true}""", text);
        Assert.Single(call.Parameters);
    }
    /// <summary>
    /// TextBytes has to match the written text to the byte, since a low count would let a group
    /// grow past the limit. The cases cover what is easily miscounted: quotes and tabs that need
    /// escaping, characters of several bytes, the comma between entries, and the flag, where true
    /// is a byte shorter than false.
    /// </summary>
    [Theory]
    [InlineData("Zone", "3")]
    [InlineData("Cowboy_0a1b", "{\"CharacterName\":\"Jesús \\\"Doc\\\" Ñandú\",\"Line\":\"a\\nb\"}")]
    [InlineData("Tab\tKey", "☂ <b>&amp;</b> 🐎")]
    public void TheSizeOfAGroupIsCountedAsItsTextIsWritten(string id, string value)
    {
        var g = Group(("First", "1"), (id, value));
        g.CatalogHaveUnsavedChanges = true;
        Assert.Equal(System.Text.Encoding.UTF8.GetByteCount(Manager_Saving.Serialize(g)), Manager_Saving.TextBytes(g));
    }

    [Fact]
    public void AGroupIsNotGrownPastWhatTheBackEndStoresAndThePlayerIsTold()
    {
        var t = new TestGame();
        var id = t.LogInToTown();
        t.RunFor(2f);
        var prompts = new List<string>();
        t.Events.MiscEvents.OnScreenPrompt += p => prompts.Add(p.title);
        var misc = t.Saving.MiscData;
        // The entry Small=1 takes 30 bytes, or 31 with a comma, and fits into the 40 to spare; a
        // value of 100 characters does not, whether as a new entry or as a replacement.
        t.Backend.MaxGroupTextBytes = Manager_Saving.TextBytes(misc) + 40;

        Assert.True(t.Saving.AddSaveData("Small", "1", misc));
        var before = Manager_Saving.Serialize(misc);
        Assert.False(t.Saving.AddSaveData("Big", new string('x', 100), misc));
        Assert.False(t.Saving.AddSaveData("Small", new string('x', 100), misc));
        // A refused change returns false and leaves the entries and the flag as they were, with
        // one message for each refusal.
        Assert.Equal(before, Manager_Saving.Serialize(misc));
        Assert.Equal(new[] { "Save full", "Save full" }, prompts);
        Assert.True(t.Saving.AddSaveData("Small", "", misc)); // a change that shrinks it always fits

        t.RunFor(1.5f);
        var stored = t.Backend.StoredData(id, "MiscData")!;
        Assert.Contains("{\"ID\":\"Small\",\"SaveValue\":\"\"}", stored);
        Assert.DoesNotContain("xxx", stored);
    }

    [Fact]
    public void AGroupAlreadyTooLargeIsToldAndDoesNotHoldBackTheOthers()
    {
        var t = new TestGame();
        t.Frame();
        var id = t.Backend.CreateAccountForTests("device-1");
        var huge = new string('x', 2000);
        t.Backend.SetStoredData(id, "MiscData", "{\"SaveContent\":[{\"ID\":\"Old\",\"SaveValue\":\"" + huge + "\"}],\"CatalogHaveUnsavedChanges\":false}");
        t.Backend.MaxGroupTextBytes = 1500;
        var prompts = new List<string>();
        t.Events.MiscEvents.OnScreenPrompt += p => prompts.Add(p.title + ": " + p.description);
        t.LogInToTown("device-1");
        // Flags the oversized group without making it any smaller, so that it is due together with
        // the player group.
        t.Saving.RemoveSaveData("Nothing", t.Saving.MiscData);
        t.Saving.AddSaveData("Zone", "2", t.Saving.PlayerData);
        t.RunFor(3f);
        Assert.Contains("\"Zone\"", t.Backend.StoredData(id, "PlayerData"));
        // This refusal comes when the group is to be written, not when it is changed. The player
        // is told once, although the group stays flagged and the run goes on for three seconds.
        Assert.Single(prompts, p => p.StartsWith("Save refused: ") && p.Contains("town offers (MiscData)"));
        Assert.True(t.Saving.MiscData.CatalogHaveUnsavedChanges);
    }
}
