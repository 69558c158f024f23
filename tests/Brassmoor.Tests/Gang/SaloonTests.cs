/*
 * Covers the saloon: its hire price and countdown text, the daily renewal of offers at server
 * midnight, hiring, paid refreshes and the drawing of new recruits. Tests set the back-end's
 * clock, enter the saloon and compare the offered IDs before and after, both in the manager and in
 * the saved MiscData. Hiring and refreshing take two steps, a button that opens the confirmation
 * box and the click that confirms it. Several tests change gold, diamonds or offers between the
 * two, because the conditions must still hold at the second.
 */
namespace Brassmoor.Tests.Gang;

public class SaloonTests
{
    static readonly DateTime Day1 = new(2026, 12, 20, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The price is 100 times 2.25 to the power of the gang's size, with the fraction dropped once
    /// at the end. For three cowboys that is 1139.06, so 1139; dropping it at each step would give
    /// 506 times 2.25 and end at 1138.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 225)]
    [InlineData(2, 506)]
    [InlineData(3, 1139)]
    [InlineData(4, 2562)]
    [InlineData(5, 5766)]
    [InlineData(6, 12974)]
    public void TheHirePriceGrowsByAHundredAndTwentyFivePercentPerCowboy(int gang, int gold) =>
        Assert.Equal(gold, Manager_Saloon.HirePriceAmount(gang));

    /// <summary>
    /// Fractions of a second are cut off, not rounded, and the hours wrap at a day: 90000 seconds
    /// are 25 hours and show as 01:00:00.
    /// </summary>
    [Theory]
    [InlineData(3661f, "New cowboys in: 01:01:01")]
    [InlineData(59.2f, "New cowboys in: 00:00:59")]
    [InlineData(3725.4f, "New cowboys in: 01:02:05")]
    [InlineData(90000f, "New cowboys in: 01:00:00")]   // whole days are not shown
    [InlineData(0f, "New cowboys in: 00:00:00")]
    public void TheCountdownShowsHoursMinutesAndSeconds(float seconds, string text) =>
        Assert.Equal(text, UI_Saloon.RefreshTimeText(seconds));

    static string[] OfferIds(GangGame g) => g.Saloon.CurrentRefreshedCowboys.Select(c => c.CurrentSetup.CharacterID).ToArray();

    /// <summary>
    /// Reads the IDs from the keys of the saved entries, cutting off the prefix, so they can be
    /// compared in order with the offers in memory.
    /// </summary>
    static string[] SavedOfferIds(GangGame g) => g.Saving.MiscData.SaveContent
        .Where(e => e.ID.StartsWith("RefreshedCowboy_", StringComparison.Ordinal)).Select(e => e.ID["RefreshedCowboy_".Length..]).ToArray();

    /// <summary>
    /// The gang's IDs are b000, b001 and so on. SignalData is not seeded, so the player also
    /// receives the starting gift, on whose 100 gold some tests rely. Give at least as many tents
    /// as cowboys, and more if the test hires.
    /// </summary>
    static GangGame Player(DateTime now, int cowboys = 0, int tents = 2)
    {
        var g = new GangGame();
        g.SeedCowboys(Enumerable.Range(0, cowboys).Select(i => g.Record($"b{i:x3}", "the " + i)).ToArray());
        g.Seed("PlayerData", ("Tents", tents.ToString()));
        g.Backend.Now = now;
        g.LogInToTown();
        UI_Login.Instance.Canvas_Login.SetActive(false);
        return g;
    }

    [Fact]
    public void TheOffersAreRenewedOnceAtServerMidnight()
    {
        var g = Player(Day1.AddHours(23));
        // A new player's first offers are made before the first server time, so the first visit renews them.
        var first = OfferIds(g);
        Assert.Equal(3, first.Length);
        g.Enter(GameState.Saloon);
        var today = OfferIds(g);
        Assert.Empty(today.Intersect(first));
        Assert.Equal(Day1.AddDays(1), g.Saloon.NextRefreshTime);

        g.Enter(GameState.Town);
        g.Backend.Now = Day1.AddHours(23.9);
        g.Enter(GameState.Saloon);
        // At 23:54 the same day is still running, so a second visit keeps the offers.
        Assert.Equal(today, OfferIds(g));

        g.Enter(GameState.Town);
        // Five minutes past midnight the stored refresh time has passed, so this visit renews the
        // offers and moves the time on to the next midnight.
        g.Backend.Now = Day1.AddDays(1).AddMinutes(5);
        g.Enter(GameState.Saloon);
        var tomorrow = OfferIds(g);
        Assert.Empty(tomorrow.Intersect(today));
        Assert.Equal(tomorrow, SavedOfferIds(g));
        Assert.Equal(Day1.AddDays(2), TimeSettings.Read(g.Saving.MiscData.Get("RefreshTimeCowboys"), DateTime.MinValue));

        g.Enter(GameState.Town);
        g.Enter(GameState.Saloon);
        Assert.Equal(tomorrow, OfferIds(g));
    }

    [Fact]
    public void TheCountdownRunningOutRenewsTheOffersOnceNotAgainAndAgain()
    {
        // 23.99 hours leaves 0.01 hour, or 36 seconds, until midnight, which is the upper end of
        // the range checked below.
        var g = Player(Day1.AddHours(23.99));
        g.Enter(GameState.Saloon);
        int renewals = 0;
        // Subscribed after entering, so the renewal made by the first visit is not counted.
        g.Events.SaloonEvents.OnSaloonCowboysRefreshComplete += () => renewals++;
        Assert.InRange(UI_Saloon.Instance.RefreshTimerSeconds, 1f, 36f);
        // The server's day turns while the player watches the countdown.
        g.Backend.Now = Day1.AddDays(1).AddSeconds(20);
        // Forty seconds outlast the 36 on the countdown. The server then says 20 seconds past
        // midnight, which leaves 23:59:40, and the few seconds still run keep the text within
        // 23:59.
        g.RunFor(40f);
        Assert.Equal(1, renewals);
        Assert.Equal(Day1.AddDays(2), g.Saloon.NextRefreshTime);
        Assert.StartsWith("New cowboys in: 23:59", UI_Saloon.Instance.Text_RefreshTime.Text);
    }

    [Fact]
    public void AHireIsPaidShownAsOwnedAndRefusedWhenTheCampIsFull()
    {
        // Three cowboys make the price 1139, and four tents leave room for exactly one hire. That
        // hire fills the camp for the second half of the test.
        var g = Player(Day1.AddHours(12), cowboys: 3, tents: 4);
        g.SetHeld(g.Gold, 1139);
        g.Enter(GameState.Saloon);
        var screen = UI_Saloon.Instance;
        Assert.Equal(("Hire", "-1139", true), (screen.Text_Hire.Text, screen.CowboyPriceText.Text, screen.HirePriceObjects.ActiveSelf));

        var offer = g.Saloon.CurrentDisplayedCowboy!;
        screen.ButtonClick_Hire();
        UI_ConfirmationBox.Instance.ButtonConfirm.Click();
        Assert.Equal(0, g.Held(g.Gold));
        // The hired cowboy carries the offer's own setup object, not a copy, and the saved record
        // is written from the same data.
        Assert.Same(offer.CurrentSetup, g.OwnedCowboy(offer.CurrentSetup.CharacterID).CurrentSetup);
        Assert.Equal(offer.CurrentSetup.ToJson(), g.Saving.CowboyData.Get("Cowboy_" + offer.CurrentSetup.CharacterID));
        Assert.Equal(("Owned", false, false), (screen.Text_Hire.Text, screen.ButtonHire.Interactable, screen.HirePriceObjects.ActiveSelf));

        var prompts = g.Prompts();
        screen.ButtonClick_NextCowboy();
        // The button stays clickable when the camp is full, so that a click can explain why. For
        // an owned cowboy it is disabled.
        Assert.Equal(("Camp full", true, false), (screen.Text_Hire.Text, screen.ButtonHire.Interactable, screen.HirePriceObjects.ActiveSelf));
        screen.ButtonClick_Hire();
        Assert.Equal(new[] { "Camp full: Every tent has a cowboy in it. Put up a new tent at the camp before you hire another." }, prompts);
        Assert.False(UI_ConfirmationBox.Instance.CanvasConfirmationBox.ActiveSelf);
    }

    [Fact]
    public void AHireConfirmedAfterTheOffersChangedHiresNobody()
    {
        // With nobody hired the price is 100, just what the gift gives, so gold is not the reason
        // for the refusal below.
        var g = Player(Day1.AddHours(12));
        g.Enter(GameState.Saloon);
        var prompts = g.Prompts();
        g.Saloon.HireCowboy();
        g.Saloon.RefreshCowboys(); // the offers are renewed under the open confirmation
        UI_ConfirmationBox.Instance.ButtonConfirm.Click();
        Assert.Empty(g.Camp.OwnedCharacters);
        Assert.Equal(100, g.Held(g.Gold));
        Assert.Equal(new[] { "Too late: " + Manager_Saloon.OffersChangedDescription }, prompts);
    }

    [Fact]
    public void ARetiredCowboysOfferIsGoneAndItsItemsComeBackOnlyOnce()
    {
        var g = Player(Day1.AddHours(12), cowboys: 1, tents: 3);
        g.Enter(GameState.Saloon);
        var offer = g.Saloon.CurrentDisplayedCowboy!;
        var id = offer.CurrentSetup.CharacterID;
        // The weapon is noted before the hire, because after retirement it should be found in the
        // inventory.
        var weapon = offer.CachedEquippedWeapon!;
        g.SetHeld(g.Gold, 225);
        g.Saloon.HireCowboy();
        UI_ConfirmationBox.Instance.ButtonConfirm.Click();

        g.Enter(GameState.Camp);
        g.Display(id);
        g.Events.CampEvents.RetireCowboy();
        Assert.Equal(1, g.Held(weapon));
        Assert.DoesNotContain(id, OfferIds(g));
        Assert.DoesNotContain(id, SavedOfferIds(g));

        // Nor does it come back with the saved game.
        g.RunFor(2f);
        g.Events.GameStateEvents.LoginSuccess();
        g.RunFor(1f);
        // The retired cowboy's place is not filled by the reload: two of the three offers remain.
        Assert.Equal(2, OfferIds(g).Length);
        Assert.DoesNotContain(id, OfferIds(g));
        g.Enter(GameState.Saloon);
        Assert.NotEqual(id, g.Saloon.CurrentDisplayedCowboy!.CurrentSetup.CharacterID);
    }

    [Fact]
    public void ARefreshNowIsPaidFirstAndNothingChangesWhenItCannotBe()
    {
        var g = Player(Day1.AddHours(12));
        g.Enter(GameState.Saloon);
        var screen = UI_Saloon.Instance;
        var before = OfferIds(g);
        g.SetHeld(g.Diamonds, 10);
        // Ten diamonds are enough when the box opens, but payment is taken at the confirmation,
        // where only four are left.
        screen.ButtonClick_RefreshCowboysNow();
        // The diamonds go elsewhere while the confirmation is open: the refresh is not paid and does not happen.
        g.SetHeld(g.Diamonds, 4);
        UI_ConfirmationBox.Instance.ButtonConfirm.Click();
        Assert.Equal(before, OfferIds(g));
        Assert.Equal(4, g.Held(g.Diamonds));

        g.SetHeld(g.Diamonds, 10);
        screen.ButtonClick_RefreshCowboysNow();
        UI_ConfirmationBox.Instance.ButtonConfirm.Click();
        Assert.Empty(OfferIds(g).Intersect(before));
        Assert.Equal(0, g.Held(g.Diamonds));
        // A paid refresh changes the offers but not the clock: the free renewal still comes at the
        // next midnight.
        Assert.Equal(Day1.AddDays(1), g.Saloon.NextRefreshTime);
    }

    [Fact]
    public void ANewCowboysIDIsDrawnAgainUntilNoCowboyHasIt()
    {
        // Repeats the draws NewCharacterID makes from the same seed: a number from 0 to 65535
        // written as four hex digits. The test depends on this matching call for call, so a change
        // in how IDs are drawn must be made here too.
        var draws = new GameRandom(42);
        var ids = Enumerable.Range(0, 3).Select(_ => draws.Range(0, 0x10000).ToString("x4")).ToArray();

        var g = new GangGame();
        g.SeedCowboys(g.Record(ids[0]));
        g.LogInToTown();
        Assert.Equal(ids[1], g.Saloon.NewCharacterID(random: new GameRandom(42)));

        // Nor may it be one on offer, or one of the batch being made.
        g.Saloon.CurrentRefreshedCowboys[0].SetupCharacter(g.Record(ids[1]));
        // The same seed starts the sequence again. The first ID is owned and the second is now on
        // offer, so the third is the first one free.
        Assert.Equal(ids[2], g.Saloon.NewCharacterID(random: new GameRandom(42)));
        // The list passed in stands for IDs already given within the same batch, which neither the
        // camp nor the offers know yet.
        Assert.NotEqual(ids[2], g.Saloon.NewCharacterID(new[] { ids[2] }, new GameRandom(42)));
    }

    [Fact]
    public void NoOfferCarriesATitleOfTheGang()
    {
        var g = new GangGame();
        var titles = g.Saloon.m_cowboyTitles.Take(10).ToArray();
        g.SeedCowboys(titles.Select((t, i) => g.Record($"d{i:x3}", t)).ToArray());
        g.Seed("PlayerData", ("Tents", "10"));
        g.LogInToTown();
        // Two hundred draws make it very likely that recruits both with and without a hat turn up;
        // with a handful the two checks below could fail by chance.
        var drawn = Enumerable.Range(0, 200).Select(_ => g.Saloon.GetRandomCowboySetup()).ToList();
        Assert.DoesNotContain(drawn, r => titles.Contains(r.CharacterTitle));
        Assert.All(drawn, r => Assert.Equal(1, r.CharacterLevel));
        Assert.Contains(drawn, r => r.ID_EquippedHat == "");
        Assert.Contains(drawn, r => r.ID_EquippedHat != "");
        // Names follow the body: a female body gets a name from the women's list.
        var female = g.Content.Appearance.FemaleBodies.Select(b => b.ID).ToHashSet();
        Assert.All(drawn.Where(r => female.Contains(r.ID_BodyMesh)), r => Assert.Contains(r.CharacterName, g.Saloon.m_femaleNames));
    }
}
