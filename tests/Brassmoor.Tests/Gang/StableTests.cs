/*
 * Checks the stable from its price formula to its offers, purchases, browsing and renewals, with a
 * game running against a back-end whose clock the tests set. Except for the price table and the
 * saved-offer test, a test starts with Player, which seeds the back-end, logs in and sets the
 * diamonds. It then plays clicks or raises stable events directly, and reads the outcome from the
 * held diamonds, the camp, the saved groups and the screen's texts. Stable and Screen go through
 * static instances, so they belong to the game made last.
 */
namespace Brassmoor.Tests.Gang;

public class StableTests
{
    static readonly DateTime Day1 = new(2026, 12, 20, 15, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Looked up afresh at each use: once a test makes a second game, these give that game's stable
    /// and screen, not the first one's.
    /// </summary>
    static Manager_Stable Stable => Manager_Stable.Instance;
    static UI_Stable Screen => UI_Stable.Instance;

    /// <summary>
    /// The cost is 10 plus a third of the five percentages' sum, rounded to the nearest whole
    /// number: 3, 4, 5, 6 and 7 add up to 25, a third is 8.33, and the cost is 18. The first two
    /// rows are the ends of the 1 to 9 range. A whole sum divided by three never ends in a half, so
    /// there is no tie to settle.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1, 1, 12)]
    [InlineData(9, 9, 9, 9, 9, 25)]
    [InlineData(3, 4, 5, 6, 7, 18)]
    [InlineData(1, 1, 1, 1, 2, 12)]   // 6 / 3 = 2
    [InlineData(1, 1, 1, 2, 2, 12)]   // 7 / 3 rounds down
    [InlineData(1, 1, 2, 2, 2, 13)]   // 8 / 3 rounds up
    public void AHorseCostsTenAndAThirdOfItsPercentages(int h, int d, int r, int a, int t, int cost) =>
        Assert.Equal(cost, Manager_Stable.DiamondCostOf(h, d, r, a, t));

    /// <summary>
    /// Logs a player in to town with the given diamonds and horses. Stored groups and the clock
    /// must be set before the login, which reads them; the diamonds are set after it, on the
    /// running game. Horses get the IDs 0000, 0001 and so on, and misc, when given, is a whole
    /// MiscData group as another game stored it.
    /// </summary>
    static GangGame Player(int diamonds = 100, int horses = 0, string? misc = null, DateTime? now = null)
    {
        var g = new GangGame();
        g.SeedCowboys(g.Record("c000"));
        g.Seed("PlayerData", Enumerable.Range(0, horses).Select(i => ("Horse_" + i.ToString("x4"), g.HorseRecord(i.ToString("x4")).ToJson()))
            .Append(("Tents", "2")).Append(("Zone", "1")).ToArray());
        if (misc != null) g.Backend.SetStoredData(g.PlayerId, "MiscData", misc);
        g.Backend.Now = now ?? Day1;
        g.LogInToTown();
        UI_Login.Instance.Canvas_Login.SetActive(false);
        g.SetHeld(g.Diamonds, diamonds);
        return g;
    }

    [Fact]
    public void SeededDrawsReachOneAndNineButNeverPastThem()
    {
        var g = Player();
        // Gathers the values seen over 400 horses of five percentages, 2000 draws in all. The
        // range check in the loop shows none goes past 1 or 9; the set shows that both ends, and
        // all between, do come up.
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            var horse = Stable.GetRandomHorseSetup();
            int[] values = { horse.HealthIncrease, horse.DamageIncrease, horse.RangeIncrease, horse.AimSpreadDecrease, horse.ReloadTimeDecrease };
            Assert.All(values, v => Assert.InRange(v, 1, 9));
            seen.UnionWith(values);
            Assert.Equal(Manager_Stable.DiamondCostOf(values[0], values[1], values[2], values[3], values[4]), horse.DiamondCost);
            Assert.Contains(horse.HorseName, Stable.m_horseNames);
            Assert.Contains(Stable.SkinMaterials, s => s.ID == horse.ID_SkinMaterial);
        }
        Assert.Equal(Enumerable.Range(1, 9), seen.Order());
        Assert.Equal(g.Content.Appearance.HorseSkins.Count, Stable.SkinMaterials.Count);
    }

    [Fact]
    public void ABoughtHorseIsPaidOnceAndStandsAtTheCampsRail()
    {
        var g = Player(diamonds: 40);
        g.Enter(GameState.Stable);
        // Kept from before the purchase, so that the price paid, the horse in camp and the saved
        // record can all be compared with what was on offer.
        var offer = Stable.CurrentDisplayedHorse!;
        int cost = offer.CurrentSetup.DiamondCost;
        Assert.Equal("Buy", Screen.Text_Hire.Text);
        Assert.Equal("-" + cost, Screen.HorsePriceText.Text);
        // The clock starts at 15:00 and offers change at midnight, nine hours on. A little time
        // has run since, hence 08:59; the seconds are left open because they depend on the frames
        // played.
        Assert.StartsWith("New horses in: 08:59:", Screen.Text_RefreshTime.Text);

        g.Test.Play("click ButtonBuy", "click ButtonConfirm");
        Assert.Equal(40 - cost, g.Held(g.Diamonds));
        Assert.Equal("Owned", Screen.Text_Hire.Text);
        Assert.False(Screen.ButtonBuy.Interactable);
        Assert.False(Screen.HirePriceObjects.ActiveSelf);
        var owned = Assert.Single(g.Camp.OwnedHorses);
        Assert.Equal(offer.CurrentSetup.HorseID, owned.Horse.CurrentSetup.HorseID);
        Assert.Equal(offer.CurrentSetup.ToJson(), g.Saving.PlayerData.Get("Horse_" + offer.CurrentSetup.HorseID));

        // Buy again: the owned horse cannot be bought twice.
        g.Events.StableEvents.BuyHorseClick();
        Assert.False(UI_ConfirmationBox.Instance.CanvasConfirmationBox.ActiveSelf);
        Assert.Single(g.Camp.OwnedHorses);
    }

    [Fact]
    public void APurchaseThatCannotBePaidWholeOrHasNoRoomPaysNothingAndAddsNothing()
    {
        // One diamond short of the cheapest possible horse: five ones cost 12, so whatever is
        // drawn cannot be paid.
        var g = Player(diamonds: 11);
        var prompts = g.Prompts();
        g.Enter(GameState.Stable);
        g.Events.StableEvents.BuyHorseClick();
        Assert.Equal("Can't afford: Not enough diamonds.", prompts.Last());
        // Even raised without the screen's check, the camp takes nothing it cannot pay for whole.
        g.Events.StableEvents.HorseBuy();
        Assert.Equal(11, g.Held(g.Diamonds));
        Assert.Empty(g.Camp.OwnedHorses);

        // Enough diamonds for the dearest horse, which costs 25, so only the ten horses filling
        // the camp can stop this purchase.
        var full = Player(diamonds: 100, horses: 10);
        prompts = full.Prompts();
        full.Enter(GameState.Stable);
        Assert.Equal("Camp full", Screen.Text_Hire.Text);
        // The button stays live in a full camp, because the click is what brings up the prompt
        // with the reason.
        Assert.True(Screen.ButtonBuy.Interactable);
        full.Test.Play("click ButtonBuy");
        Assert.Equal("No room: " + full.Camp.NoHorseCapacityDescription, prompts.Last());
        full.Events.StableEvents.HorseBuy();
        Assert.Equal(100, full.Held(full.Diamonds));
        Assert.Equal(10, full.Camp.OwnedHorses.Count);
    }

    [Fact]
    public void NewHorsesUnderAnOpenConfirmationAreNotBoughtUnseen()
    {
        var g = Player(diamonds: 100);
        var prompts = g.Prompts();
        g.Enter(GameState.Stable);
        // Waits until the confirmation is really open, so that the refresh below changes the
        // offers between the question and the answer. The confirm must then be refused, since the
        // player agreed to a horse no longer there.
        g.Test.Play("click ButtonBuy", "wait-shown ButtonConfirm");
        Stable.RefreshHorses();
        g.Test.Play("click ButtonConfirm");
        Assert.Equal(Manager_Stable.OffersChangedTitle + ": " + Manager_Stable.OffersChangedDescription, prompts.Last());
        Assert.Equal(100, g.Held(g.Diamonds));
        Assert.Empty(g.Camp.OwnedHorses);
    }

    [Fact]
    public void BrowsingWrapsRoundTheStallsAndLightsTheOneOnDisplay()
    {
        var g = Player();
        g.Enter(GameState.Stable);
        int n = Stable.HorsesForSale.Count;
        Assert.InRange(n, 3, 5);
        // From the first stall, index 0, one step back must land on the last: with four horses,
        // index 3. The step forward then wraps to 0 again.
        g.Test.Play("click ButtonPreviousHorse");
        Assert.Equal(n - 1, Stable.CurrentDisplayedHorseIndex);
        Assert.Equal(Stable.CurrentDisplayedHorse!.CurrentSetup.HorseName, Screen.Text_HorseName.Text);
        g.Test.Play("click ButtonNextHorse");
        Assert.Equal(0, Stable.CurrentDisplayedHorseIndex);
        // Each stall's marker hangs beside the horse, under the same parent. Comparing the whole
        // list of lit ones also catches a marker left on from the stall browsed before.
        var lit = Stable.HorsesForSale.Where(h => h.SceneObject!.Parent!.FindChild("Marker")!.ActiveSelf).ToList();
        Assert.Equal(new[] { Stable.CurrentDisplayedHorse }, lit);
        Assert.Same(Stable.CurrentDisplayedHorse, UI_HorseInfo.Instance is { } ? g.Camp.StableDisplayedHorse!() : null);
    }

    [Fact]
    public void TheStableAndTheSaloonKeepTheirOwnRefreshTimesAcrossARestart()
    {
        var g = Player(diamonds: 100);
        g.Enter(GameState.Stable);
        var saloonTime = g.Saving.MiscData.Get(Manager_Saloon.m_refreshTimeSaveKey());
        var firstHorses = Stable.CurrentRefreshedHorses.Select(h => h.CurrentSetup.HorseID).ToArray();
        // Moves a day on, so the time the paid refresh stores differs from the saloon's. Were the
        // two to share a save key, the saloon's time would change too.
        g.Backend.Now = Day1.AddDays(1).AddHours(2);
        g.Test.Play("click RefreshNowButton", "click ButtonConfirm");
        Assert.Equal(100 - Manager_Stable.RefreshPriceDiamonds, g.Held(g.Diamonds));
        Assert.NotEqual(firstHorses, Stable.CurrentRefreshedHorses.Select(h => h.CurrentSetup.HorseID).ToArray());
        Assert.Equal(saloonTime, g.Saving.MiscData.Get(Manager_Saloon.m_refreshTimeSaveKey()));
        var stableTime = g.Saving.MiscData.Get(Manager_Stable.m_refreshTimeSaveKey());
        Assert.NotEqual(saloonTime, stableTime);
        var horses = Stable.CurrentRefreshedHorses.Select(h => h.CurrentSetup.ToJson()).ToArray();
        // Runs on before the stored group is read, so that the save has time to reach the
        // back-end.
        g.RunFor(2);

        // The restart is a new game given only the first one's MiscData, an hour later on the same
        // day. No midnight lies between, so the stable must show the same horses in the same order
        // rather than draw new ones.
        var again = Player(diamonds: 100, misc: g.Backend.StoredData(g.PlayerId, "MiscData"), now: Day1.AddDays(1).AddHours(3));
        Assert.Equal(stableTime, again.Saving.MiscData.Get(Manager_Stable.m_refreshTimeSaveKey()));
        Assert.Equal(saloonTime, again.Saving.MiscData.Get(Manager_Saloon.m_refreshTimeSaveKey()));
        Assert.Equal(horses, Stable.CurrentRefreshedHorses.Select(h => h.CurrentSetup.ToJson()).ToArray());
    }

    [Fact]
    public void OneMidnightRenewsTheOffersOnceAndDatesTheNextFromTheFreshTime()
    {
        // Two seconds before midnight, so the renewal falls due within the short run below.
        var g = Player(now: new DateTime(2026, 12, 20, 23, 59, 58, DateTimeKind.Utc));
        g.Enter(GameState.Stable);
        var before = Stable.CurrentRefreshedHorses.Select(h => h.CurrentSetup.HorseID).ToArray();
        Assert.Equal(new DateTime(2026, 12, 21, 0, 0, 0, DateTimeKind.Utc), Stable.NextRefreshTime);
        int refreshes = 0;
        // Subscribed after the first offers are drawn, so only renewals from here on are counted.
        g.Events.StableEvents.OnStableHorsesRefreshComplete += () => refreshes++;
        // The back-end is now three seconds into the new day. Six seconds of play leave room for a
        // second renewal, which would show if the next one were still dated from the old time.
        g.Backend.Now = new DateTime(2026, 12, 21, 0, 0, 3, DateTimeKind.Utc);
        g.RunFor(6);
        Assert.Equal(1, refreshes);
        Assert.Equal(new DateTime(2026, 12, 22, 0, 0, 0, DateTimeKind.Utc), Stable.NextRefreshTime);
        Assert.NotEqual(before, Stable.CurrentRefreshedHorses.Select(h => h.CurrentSetup.HorseID).ToArray());
        Assert.StartsWith("New horses in: 23:59:", Screen.Text_RefreshTime.Text);
    }

    [Fact]
    public void ASavedOfferIsReadAsTheStableMakesThem()
    {
        var g = new GangGame();
        // Health 0 lies below the range and damage 50 above it, and the price of 1 fits neither.
        // Reading must bring them to 1 and 9 and work the price out again: 1, 9, 3, 2 and 1 add up
        // to 16, a third rounds to 5, and the cost is 15.
        var tampered = g.HorseRecord("0abc", health: 0);
        tampered.DamageIncrease = 50;
        tampered.DiamondCost = 1;
        g.Seed("MiscData", ("RefreshedHorse_0abc", tampered.ToJson()));
        g.Backend.Now = Day1;
        g.Test.LogIn(GangGame.Device);
        g.RunFor(1);
        var offer = Assert.Single(Stable.CurrentRefreshedHorses).CurrentSetup;
        Assert.Equal((1, 9), (offer.HealthIncrease, offer.DamageIncrease));
        Assert.Equal(Manager_Stable.DiamondCostOf(1, 9, 3, 2, 1), offer.DiamondCost);
    }
}
