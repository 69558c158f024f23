/*
 * Drives the confirmation box, the screen prompt and the sponsor card in a headless game. Each
 * test builds its own TestGame first, because the screens are then reached through their static
 * Instance properties. Prompts are raised through MiscEvents.ScreenPrompt or a button handler is
 * called directly, and the outcome is read from canvases, the log, counters or the back-end's
 * received requests. GiveFood, Adverts and CanAffordFoodWithDiamonds are delegates or services a
 * test replaces, so food, adverts and prices need no real game state behind them.
 */
namespace Brassmoor.Tests.Screens;

public class PromptTests
{
    static UI_ScreenPrompt.ScreenPromptInfoSetting Info(string description, string title = "Hold on") =>
        new("BadThumbnail", title, description, Palette.Common);

    [Fact]
    public void TheBackKeyAsksToQuitAndCancelDoesNothingElse()
    {
        var t = new TestGame();
        t.Frames(30);
        var box = UI_ConfirmationBox.Instance;
        t.Input.PressKey(Key.Escape);
        t.Frame();
        Assert.True(box.CanvasConfirmationBox.ActiveSelf);
        Assert.Equal("Quit game?", box.Text_Confirmation.Text);
        box.ButtonClick_Cancel();
        Assert.False(box.CanvasConfirmationBox.ActiveSelf);
        Assert.False(t.Game.QuitRequested);

        // The key has to open the box a second time after a cancel. QuitRequested was still false
        // just before, so only the confirm click can have set it.
        t.Input.PressKey(Key.Escape);
        t.Frame();
        box.ButtonConfirm.Click();
        Assert.True(t.Game.QuitRequested);
    }

    [Fact]
    public void AConfirmationRunsItsActionOnceAfterClosingAndANewOneReplacesIt()
    {
        var t = new TestGame();
        var box = UI_ConfirmationBox.Instance;
        var audio = (NullAudio)t.Services.Audio;
        var ran = new List<string>();
        box.CreateConfirmation(() => ran.Add("tent"), UI_ConfirmationBox.ConfirmStringType.Purchase);
        // Called while the first box is still open, so its action takes the place of "tent", which
        // never reaches the list. The text records the canvas state at the moment the action runs:
        // "shown False" means the box had already closed.
        box.CreateConfirmation(() => ran.Add($"retire, shown {box.CanvasConfirmationBox.ActiveSelf}"), UI_ConfirmationBox.ConfirmStringType.Retirement);
        Assert.Equal("Confirm retirement...", box.Text_Confirmation.Text);
        box.ButtonConfirm.Click();
        Assert.Equal(new[] { "retire, shown False" }, ran);
        Assert.Equal("cancel", audio.Played.Last());

        box.CreateConfirmation(s => ran.Add($"to {s}"), GameState.Camp, UI_ConfirmationBox.ConfirmStringType.QuitFight);
        Assert.Equal("Confirm quitting fight...", box.Text_Confirmation.Text);
        box.ButtonConfirm.Click();
        // The weapon-box confirmation has the opposite order: its action runs while the box is
        // still up, hence "shown True". It also ends on the "pay" sound, where the retirement
        // ended on "cancel".
        box.CreateWeaponBoxConfirmation(n => ran.Add($"boxes {n}, shown {box.CanvasConfirmationBox.ActiveSelf}"), 5);
        box.ButtonConfirm.Click();
        Assert.Equal(new[] { "retire, shown False", "to Camp", "boxes 5, shown True" }, ran);
        Assert.Equal("pay", audio.Played.Last());
    }

    /// <summary>
    /// Only the description differs between the cases, so the prompt must pick its window from the
    /// exact text. Changing a wording in the game without changing it here, curly quotes included,
    /// breaks the match.
    /// </summary>
    [Theory]
    [InlineData("Not enough food.", "Window_RestoreFood")]
    [InlineData("Not enough gold.", null)]
    [InlineData("Would you like to go to the saloon immediately?", "Window_GoToSaloon")]
    [InlineData("Would you like to rate the game? It would be much obliged!", "Window_RateGame")]
    [InlineData("Brassmoor game data already exists on your google account. To access that account - click “Use existing google account” instead. You can also choose to override your old account.", "Window_OverrideAccount")]
    public void KnownTextsBringTheirButtons(string description, string? window)
    {
        var t = new TestGame();
        var prompt = UI_ScreenPrompt.Instance;
        // A first prompt is left open on purpose: the second must overwrite its title and choose
        // windows afresh.
        t.Events.MiscEvents.ScreenPrompt(Info("first"));
        t.Events.MiscEvents.ScreenPrompt(Info(description, "Second"));
        Assert.Equal("Second", prompt.TextTitle.Text);
        var windows = new[] { prompt.Window_RestoreFood, prompt.Window_GoToSaloon, prompt.Window_OverrideAccount, prompt.Window_RateGame };
        // Each of the four windows is compared with the expected name. For "Not enough gold." the
        // name is null, which no window has, so all four must be hidden.
        Assert.Equal(windows.Select(w => w.Name == window), windows.Select(w => w.ActiveSelf));
        prompt.ButtonClick_ClosePrompt();
        Assert.False(prompt.CanvasScreenPrompt.ActiveSelf);
        Assert.All(windows, w => Assert.False(w.ActiveSelf));
    }

    [Theory]
    [InlineData(false, 15)]
    [InlineData(true, 0)]
    public void AnAdvertWatchedToTheEndGivesFifteenFoodAndASkippedOneNothing(bool skip, int food)
    {
        var t = new TestGame();
        var prompt = UI_ScreenPrompt.Instance;
        int given = 0;
        prompt.GiveFood = n => given += n;
        t.Events.MiscEvents.ScreenPrompt(Info("Not enough food."));
        prompt.ButtonClick_WatchAd();
        Assert.False(prompt.CanvasScreenPrompt.ActiveSelf);
        t.Frames(3);
        var card = UI_SponsorCard.Instance;
        Assert.True(card.CanvasSponsorCard.ActiveSelf);
        // The loading screen's counter has to be back at zero by the time the card is up, or the
        // loading screen would stay over the game after the advert.
        Assert.Equal(0, UI_Loading.Instance.LoadCount);
        // A skip comes one second in; otherwise the clock runs a tenth of a second past the full
        // showing time, so the card ends by itself.
        if (skip) { t.RunFor(1f); card.ButtonClick_Skip(); }
        else t.RunFor(UI_SponsorCard.ShowSeconds + 0.1f);
        // One more second lets the card close and any reward arrive before the food is counted.
        // This matters for the skipped case, where late food would otherwise be missed.
        t.RunFor(1f);
        Assert.False(card.CanvasSponsorCard.ActiveSelf);
        Assert.Equal(food, given);
    }

    /// <summary>
    /// Starts up successfully but answers each load with a failure, straight from inside the Load
    /// call. Show throws, so a prompt that went on to show an advert after the failed load would
    /// not pass unnoticed.
    /// </summary>
    sealed class FailingAdverts : IAdvertService
    {
        public void Initialize(string gameId, bool testMode, Action<bool, string> onInitialized) => onInitialized(true, "");
        public void Load(string placement, IAdvertListener listener) => listener.OnAdvertFailedToLoad(placement, "NO_FILL", "nothing to show");
        public void Show(string placement, IAdvertListener listener) => throw new InvalidOperationException("never shown");
    }

    [Fact]
    public void AnAdvertThatFailsToLoadLeavesTheLoadingScreenDownAndGivesNothing()
    {
        var t = new TestGame();
        var prompt = UI_ScreenPrompt.Instance;
        prompt.Adverts = new FailingAdverts();
        int given = 0;
        prompt.GiveFood = n => given += n;
        prompt.ButtonClick_WatchAd();
        t.Frames(3);
        Assert.Equal(0, UI_Loading.Instance.LoadCount);
        Assert.False(UI_Loading.Instance.CanvasLoad.ActiveSelf);
        Assert.Equal(0, given);
        // The line is put together from the placement name and the two texts the listener was
        // given, "NO_FILL" and "nothing to show".
        Assert.True(t.Game.Log.Contains("Error loading Ad Unit Rewarded_Android: NO_FILL - nothing to show"));
    }

    [Fact]
    public void FoodForDiamondsAsksOnlyWhenAffordable()
    {
        var t = new TestGame();
        var prompt = UI_ScreenPrompt.Instance;
        var box = UI_ConfirmationBox.Instance;
        int bought = 0;
        t.Events.MiscEvents.OnBuyFoodWithDiamonds += () => bought++;

        prompt.CanAffordFoodWithDiamonds = () => false;
        prompt.ButtonClick_BuyFoodWithDiamonds();
        Assert.False(box.CanvasConfirmationBox.ActiveSelf);

        // The refused attempt raised no box, so the count of one at the end comes from this second
        // attempt and its confirm click.
        prompt.CanAffordFoodWithDiamonds = () => true;
        prompt.ButtonClick_BuyFoodWithDiamonds();
        Assert.Equal("Confirm purchase...", box.Text_Confirmation.Text);
        box.ButtonConfirm.Click();
        Assert.Equal(1, bought);
    }

    [Fact]
    public void OverridingTheAccountStartsAForcedLink()
    {
        var t = new TestGame();
        t.LogInToTown();
        // Takes the text from the game itself, so the prompt recognises it and brings up the
        // override window that must be hidden again at the end.
        t.Events.MiscEvents.ScreenPrompt(Info(Manager_GameState.AccountAlreadyExistString()));
        UI_ScreenPrompt.Instance.ButtonClick_OverrideAccount();
        t.Frames(5);
        Assert.Contains("LinkPlatformAccount", t.Backend.Received);
        Assert.False(UI_ScreenPrompt.Instance.Window_OverrideAccount.ActiveSelf);
    }

    [Fact]
    public void TheSaloonButtonRequestsTheSaloon()
    {
        var t = new TestGame();
        t.LogInToTown();
        t.Events.MiscEvents.ScreenPrompt(Info(UI_ScreenPrompt.SaloonDescriptionString()));
        UI_ScreenPrompt.Instance.ButtonClick_GoToSaloon();
        // No frame runs between the button and this check: the state must change within the call.
        Assert.Equal(GameState.Saloon, t.States.CurrentGameState);
    }
}
