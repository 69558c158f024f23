/*
 * Checks the prompts, gifts and marks that a young gang meets, by raising game events or playing
 * clicks and listening to what the game announces. A test collects screen prompts from before the
 * login, so its list holds the full sequence and can prove that nothing came twice. What has
 * already been given is kept in SignalData as an id with the value 1; Settled seeds such marks to
 * silence everything but the hints under test. Waits matter throughout, since hints come some time
 * after the event that causes them.
 */
using Brassmoor.Tests.Gang;

namespace Brassmoor.Tests.Progression;

/// <summary>The authored triggers of a new gang's first days: the starting gift, the first hire, the first-visit hints and their reward.</summary>
public class TutorialSignalTests
{
    /// <summary>
    /// Ids of building hints as SignalData keeps them. The entry 39f6 belongs to the Hall of Fame:
    /// the reward test leaves it unseeded and then meets that hint.
    /// </summary>
    static readonly string[] Hints = { "82c9", "b791", "0ed9", "ee66", "7f83", "1a8c", "504e", "39f6" };
    /// <summary>
    /// Marked once the reward for seeing the buildings has been given.
    /// </summary>
    const string HintsSeen = "be5b";

    /// <summary>A gang at the fifth zone with a cowboy, past its welcome and the rating prompt, with the tutorial's triggers on.</summary>
    static (GangGame Game, List<string> Prompts) Settled(params string[] seen)
    {
        var g = new GangGame(options: new HubOptions());
        g.SeedCowboys(g.Record("c001"));
        g.Seed("PlayerData", ("Zone", "5"), ("Tents", "5"));
        // Each id stored as 1 counts as already given, so these signals add no prompts to the
        // list; a test passes further ids in seen to mark hints as well.
        g.Seed("SignalData", new[] { StartingGift.SignalID, UI_Town.FirstHireSignalID, "e2c7", "3c9e" }.Concat(seen).Select(id => (id, "1")).ToArray());
        var prompts = new List<string>();
        // Subscribed before the login, so a prompt raised while logging in is also caught.
        g.Events.MiscEvents.OnScreenPrompt += p => prompts.Add(p.title);
        g.LogInToTown();
        g.RunFor(1f);
        return (g, prompts);
    }

    static bool PromptShown => UI_ScreenPrompt.Instance.CanvasScreenPrompt.ActiveSelf;

    [Fact]
    public void ANewGangHasItsGiftBeforeTheWelcomeAndTheWelcomeEndsInTheOnlySaloonPrompt()
    {
        var g = new GangGame(options: new HubOptions());
        var prompts = new List<string>();
        g.Events.MiscEvents.OnScreenPrompt += p => prompts.Add(p.description);
        (int, int, int)? heldAtWelcome = null;
        // The amounts are read inside the event, at the moment the conversation starts. Read after
        // the wait, they would also match a gift that came just behind the welcome.
        g.Events.DialogueEvents.OnDialogueStart += () => heldAtWelcome = (g.Held(g.Gold), g.Held(g.Food), g.Held(g.Diamonds));
        g.LogInToTown();
        Assert.True(g.Test.Host.RunUntil(() => heldAtWelcome != null, 3f));
        Assert.Equal((StartingGift.GiftGold, StartingGift.GiftFood, StartingGift.GiftDiamonds), heldAtWelcome);
        g.Test.Play("click ButtonSkipDialogue", "wait-shown Window_GoToSaloon", "click ButtonClosePrompt");
        // Leaves time for an unwanted second prompt; the comparison below is with the whole list,
        // so one more would fail it.
        g.RunFor(2f);
        Assert.Equal(new[] { UI_ScreenPrompt.SaloonDescriptionString() }, prompts);
        Assert.False(PromptShown);
        // The food pot was full with the gift: the first server time added nothing on top.
        Assert.Equal(StartingGift.GiftFood, g.Held(g.Food));

        // The saloon's hint greets the first visit, and the gift paid for a first hire there.
        g.Test.Play("click ButtonClick_Saloon", "wait-shown CanvasSaloon", "wait-shown WindowPrompt", "expect-text TextTitle The Saloon",
            "click ButtonClosePrompt", "click ButtonHire", "click ButtonConfirm", "expect-text Text_Hire Owned");
        Assert.True(UI_Town.Instance.FirstCowboyHired());
        Assert.Equal("1", g.Saving.SignalData.Get(UI_Town.FirstHireSignalID));
    }

    [Fact]
    public void AGangSavedBeforeTheGiftWasATriggerIsNotGivenItAgainAndItsTownStaysOpen()
    {
        // Saved by an earlier game: the gift recorded under its key, a hired cowboy but no first-hire mark.
        var g = new GangGame(options: new HubOptions());
        g.SeedCowboys(g.Record("c001"));
        g.Seed("SignalData", (StartingGift.SignalID, "1"), ("e2c7", "1"));
        g.Seed("InventoryData", (g.Gold.ID, "40"), (g.Diamonds.ID, "3"));
        g.LogInToTown();
        g.RunFor(1f);
        // The amounts stay at the seeded 40 and 3 because the gift's id is already marked.
        Assert.Equal((40, 3), (g.Held(g.Gold), g.Held(g.Diamonds)));
        Assert.True(UI_Town.Instance.Tab_Camp.IsOpen);
        // The seed holds no first-hire mark, so the login has added it for a gang that already has
        // a cowboy.
        Assert.Equal("1", g.Saving.SignalData.Get(UI_Town.FirstHireSignalID));
    }

    [Theory]
    [InlineData(GameState.Saloon, "The Saloon")]
    [InlineData(GameState.Camp, "Your camp")]
    [InlineData(GameState.Campaign, "The map")]
    [InlineData(GameState.Sheriff, "The Sheriff's office")]
    [InlineData(GameState.Stable, "The Stable")]
    [InlineData(GameState.ArmsDealer, "The Arms Dealer")]
    [InlineData(GameState.Gunsmith, "The Gunsmith")]
    [InlineData(GameState.HallOfFame, "The Hall of Fame")]
    [InlineData(GameState.Wilderness, "The wilderness")]
    public void EachBuildingHintsOnceAtTheFirstVisitAndIsKeptAsGiven(GameState place, string title)
    {
        var (g, prompts) = Settled();
        g.Enter(place);
        Assert.True(g.Test.Host.RunUntil(() => PromptShown, 3f));
        Assert.Equal(new[] { title }, prompts);
        Assert.Equal(Manager_Inventory.HintThumbnail, UI_ScreenPrompt.Instance.ImageThumbnail.Icon);
        g.Test.Play("click ButtonClosePrompt");
        // Going back to town first makes the next entry a second visit and not a continued stay.
        g.Enter(GameState.Town);
        g.Enter(place);
        g.RunFor(1f);
        Assert.Single(prompts);

        // The next login knows it was given.
        g.RunFor(2f);
        // Raising the event again runs a new login in the same game; the two seconds before it
        // give the mark time to be stored.
        g.Events.GameStateEvents.LoginSuccess();
        g.RunFor(1f);
        g.Enter(place);
        g.RunFor(1f);
        Assert.Single(prompts);
    }

    [Theory]
    [InlineData("prompt")]
    [InlineData("conversation")]
    [InlineData("fight")]
    public void AHintWaitsForWhatIsUnderWayAndThenShows(string underWay)
    {
        var (g, prompts) = Settled();
        var dialogue = Manager_Dialogue.Instance;
        switch (underWay)
        {
            case "prompt":
                g.Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting("BadThumbnail", "Not now", "Another message.", Rgba.White));
                break;
            case "conversation":
                dialogue.StartDialogue(dialogue.GetDialogueFromID("b3d2")!);
                break;
        }
        g.Events.GameStateEvents.NewGameState(GameState.Saloon);
        if (underWay == "fight")
        {
            // One frame passes in the saloon before the fight begins, so the visit has happened
            // and its hint is owed.
            g.Test.Frame();
            g.Events.GameStateEvents.NewGameState(GameState.Fight);
        }
        // The other tests allow a hint up to three seconds to show, so its absence over that span
        // means it is held back and not merely slow.
        g.RunFor(3f);
        Assert.DoesNotContain("The Saloon", prompts);

        // Ends whatever was under way. The fight row goes to the town and not back to the saloon,
        // yet still expects the saloon's hint: once owed, it does not need the player to be there.
        switch (underWay)
        {
            case "prompt": g.Test.Play("click ButtonClosePrompt"); break;
            case "conversation": g.Test.Play("click ButtonSkipDialogue"); break;
            case "fight": g.Events.GameStateEvents.NewGameState(GameState.Town); break;
        }
        Assert.True(g.Test.Host.RunUntil(() => prompts.Contains("The Saloon"), 5f));
        Assert.True(PromptShown);
        // The list only proves that the prompt was announced; this checks that it is the one on
        // display.
        Assert.Equal("The Saloon", UI_ScreenPrompt.Instance.TextTitle.Text);
    }

    [Fact]
    public void TheLastBuildingSeenRewardsTheGangOnceAfterItsOwnHint()
    {
        // All the listed hints but the Hall of Fame's are marked, so this one visit completes the
        // set.
        var (g, prompts) = Settled(Hints.Where(h => h != "39f6").ToArray());
        // Taken before the visit, so the reward is measured as a difference of exactly ten,
        // whatever the gang held.
        int diamonds = g.Held(g.Diamonds);
        g.Enter(GameState.HallOfFame);
        Assert.True(g.Test.Host.RunUntil(() => PromptShown, 3f));
        Assert.Equal("The Hall of Fame", UI_ScreenPrompt.Instance.TextTitle.Text);
        g.RunFor(1f);
        Assert.Equal("The Hall of Fame", UI_ScreenPrompt.Instance.TextTitle.Text); // the reward's prompt waits its turn
        g.Test.Play("click ButtonClosePrompt", "wait-shown WindowPrompt", "expect-text TextTitle Old hand", "click ButtonClosePrompt");
        Assert.Equal(diamonds + 10, g.Held(g.Diamonds));
        Assert.Equal("1", g.Saving.SignalData.Get(HintsSeen));

        // A further login must bring neither prompt nor diamonds again, now that the reward is
        // marked.
        g.RunFor(2f);
        g.Events.GameStateEvents.LoginSuccess();
        g.RunFor(2f);
        Assert.Equal(new[] { "The Hall of Fame", "Old hand" }, prompts);
        Assert.Equal(diamonds + 10, g.Held(g.Diamonds));
    }
}
