namespace Brassmoor.Tests.Save;

/// <summary>A hire changes two groups (the gold and the gang): they are stored together, and a normal end stores them at once.</summary>
public class ExitSaveTests
{
    static readonly string[] s_hire =
    {
        "click ButtonClick_Saloon",
        "wait-shown CanvasSaloon",
        "click ButtonHire",
        "click ButtonConfirm",
        "expect-text Text_Hire Owned",
    };

    /// <summary>What the back-end holds of a hire: whether the gold was paid, whether the cowboy is in the gang.</summary>
    static (bool Paid, bool Hired) Stored(TestGame t, string id)
    {
        var gold = Manager_Persistance.Instance.GoldReference.ID;
        Manager_Saving.TryParse(t.Backend.StoredData(id, "InventoryData") ?? "{}", out var inventory);
        Manager_Saving.TryParse(t.Backend.StoredData(id, "CowboyData") ?? "{}", out var cowboys);
        bool paid = inventory.Get(gold) is not { } amount || amount != "100";
        return (paid, cowboys.SaveContent.Any(e => e.ID.StartsWith("Cowboy_", StringComparison.Ordinal)));
    }

    static (TestGame Game, string Id) InTownWithNothingPending()
    {
        var t = new TestGame();
        var id = t.LogInToTown();
        t.RunFor(2f);
        Assert.False(t.Saving.InventoryData.CatalogHaveUnsavedChanges || t.Saving.MiscData.CatalogHaveUnsavedChanges);
        Assert.Equal((false, false), Stored(t, id));
        return (t, id);
    }

    [Fact]
    public void AHireCutAtAnyFrameIsStoredWholeOrNotAtAll()
    {
        var seen = new HashSet<(bool, bool)>();
        foreach (int cut in new[] { 0, 1, 30, 59, 60, 61, 62, 65, 90 })
        {
            var (t, id) = InTownWithNothingPending();
            t.Play(s_hire);
            // The game is cut off here: no more frames, no closing write.
            t.Frames(cut);
            var stored = Stored(t, id);
            Assert.True(stored.Paid == stored.Hired, $"cut {cut} frames after the hire: paid {stored.Paid}, hired {stored.Hired}");
            seen.Add(stored);
        }
        // Both outcomes occur, so the cuts fell before and after the write.
        Assert.Contains((false, false), seen);
        Assert.Contains((true, true), seen);
    }

    [Fact]
    public void QuittingRightAfterAHireStoresItBeforeTheGameEnds()
    {
        var (t, id) = InTownWithNothingPending();
        t.Play(s_hire);
        t.Play("key Escape", "wait-shown ButtonConfirm", "click ButtonConfirm");
        Assert.True(t.Game.QuitRequested);
        Assert.Equal((false, false), Stored(t, id)); // the second of quiet has not passed

        Assert.Null(t.Host.SaveBeforeExit());
        Assert.Equal((true, true), Stored(t, id));
        Assert.False(t.Saving.CowboyData.CatalogHaveUnsavedChanges);
    }

    [Fact]
    public void AChangeMadeWhileTheGameClosesIsWrittenBeforeItEnds()
    {
        var (t, id) = InTownWithNothingPending();
        t.Saving.AddSaveData("Zone", "1", t.Saving.PlayerData);
        // Something the game does in its closing frames (a conversation resumed, a place's routine) changes
        // another group after the closing write went out.
        int frames = 0;
        var problem = t.Host.SaveBeforeExit(() =>
        {
            t.Frame();
            if (++frames == 1) t.Saving.AddSaveData("Misc_Late", "1", t.Saving.MiscData);
        });
        Assert.Null(problem);
        Assert.Contains("Misc_Late", t.Backend.StoredData(id, "MiscData"));
        Assert.False(t.Saving.MiscData.CatalogHaveUnsavedChanges);
    }

    [Theory]
    [InlineData("7", false)]
    [InlineData("8", true)]
    public void SettingAnEntryToTheValueItHoldsIsNoChange(string value, bool changed)
    {
        var (t, _) = InTownWithNothingPending();
        t.Saving.AddSaveData("Zone", "7", t.Saving.PlayerData);
        t.RunFor(1.5f);
        Assert.False(t.Saving.PlayerData.CatalogHaveUnsavedChanges);
        t.Saving.AddSaveData("Zone", value, t.Saving.PlayerData);
        Assert.Equal(changed, t.Saving.PlayerData.CatalogHaveUnsavedChanges);
    }

    [Fact]
    public void TheClosingWriteWaitsForAnAnswerInFlightThenSendsTheNewest()
    {
        var (t, id) = InTownWithNothingPending();
        t.Backend.HoldAnswers = true;
        t.Saving.AddSaveData("Zone", "1", t.Saving.PlayerData);
        t.RunFor(1.2f);
        var first = Assert.Single(t.Backend.Held);
        t.Saving.AddSaveData("Zone", "2", t.Saving.PlayerData);

        // The back-end answers the first write while the closing game waits, then lets the second through.
        int frames = 0;
        var problem = t.Host.SaveBeforeExit(() =>
        {
            t.Frame();
            if (++frames == 3) t.Backend.Answer(first);
            if (frames > 3) { t.Backend.HoldAnswers = false; foreach (var held in t.Backend.Held.ToList()) t.Backend.Answer(held); }
        });
        Assert.Null(problem);
        Assert.Contains("\"SaveValue\":\"2\"", t.Backend.StoredData(id, "PlayerData"));
        Assert.True(UI_Loading.Instance.Saving);
        Assert.Equal("Saving…", UI_Loading.Instance.TextLoading.Text);
    }

    [Fact]
    public void AClosingWriteThatFailsOrIsNotAnsweredSaysSo()
    {
        var (t, _) = InTownWithNothingPending();
        t.Saving.AddSaveData("Zone", "1", t.Saving.PlayerData);
        t.Backend.FailEverything = new BackendError(1123, "Service unavailable", "503");
        Assert.Equal("Service unavailable", t.Host.SaveBeforeExit());

        var (u, _) = InTownWithNothingPending();
        u.Saving.AddSaveData("Zone", "1", u.Saving.PlayerData);
        u.Backend.HoldAnswers = true;
        Assert.Equal("the back-end did not answer in time", u.Host.SaveBeforeExit(limit: TimeSpan.FromMilliseconds(200)));
    }

    [Fact]
    public void NothingIsWrittenAtTheEndOfAGameThatNeverLoggedIn()
    {
        var t = new TestGame();
        t.Frame();
        t.Saving.AddSaveData("Zone", "4", t.Saving.PlayerData);
        Assert.Null(t.Host.SaveBeforeExit());
        Assert.DoesNotContain(t.Backend.Received, r => r.StartsWith("update"));
    }
}
