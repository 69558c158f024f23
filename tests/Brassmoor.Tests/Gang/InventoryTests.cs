/*
 * Exercises the player's inventory: food that refills with server time, payments, the saved line
 * behind each item, the starting gift, worn items and upgrades. Most tests seed a saved game, log
 * in and then compare the amounts held with the text in Saving.InventoryData, because both have to
 * change together. The food tests also move the back-end's clock, which decides how much is filled
 * and up to what time. Prompts and sounds are observed through events and the silent audio's list
 * of what was played.
 */
namespace Brassmoor.Tests.Gang;

public class InventoryTests
{
    static readonly DateTime T0 = new(2026, 12, 20, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>A player who has had the starting gift, with a food line and a last fill as given, logged in at <paramref name="now"/>.</summary>
    static GangGame Player(int? food, DateTime? lastFill, DateTime now)
    {
        var g = new GangGame();
        // Recording the gift as given keeps its items out of the amounts. A null food or lastFill
        // leaves its group unseeded, which is how the new player's case is made.
        g.Seed("SignalData", (StartingGift.SignalID, "1"));
        if (food is int f) g.Seed("InventoryData", (g.Food.ID, f.ToString()), ("RefreshClicks", "3"));
        if (lastFill is DateTime t) g.Seed("MiscData", ("RefreshFood", TimeSettings.From(t).ToJson()));
        // The clock is set before the login, since the login's first server time already fills the
        // pot.
        g.Backend.Now = now;
        g.LogInToTown();
        return g;
    }

    [Theory]
    [InlineData(null, null, 1.0, 100, null)]   // a new player: a full pot at the first server time
    [InlineData(95, 0.0, 2.0, 100, null)]     // only up to 100
    [InlineData(40, 0.0, 2.9, 60, 2.0)]       // whole hours only; the 0.9 hour is kept for later
    [InlineData(150, 0.0, 5.0, 150, null)]    // a refill above 100 stays and stops the filling
    [InlineData(40, 0.0, 0.5, 40, 0.0)]       // within the first hour nothing changes
    public void FoodFillsByTheWholeHourUpToAHundred(int? food, double? filledAt, double nowAt, int expectedFood, double? expectedFilledTo)
    {
        var now = T0.AddHours(nowAt);
        var g = Player(food, filledAt is double a ? T0.AddHours(a) : null, now);
        Assert.Equal(expectedFood, g.Held(g.Food));
        // A null expectation means that the fill time moves to now, which happens whenever the pot
        // ends at 100 or more. Otherwise it moves by whole hours: 40 food and 2.9 hours give 2
        // times 10, so 60, filled to hour 2.
        var filledTo = expectedFilledTo is double e ? T0.AddHours(e) : now;
        Assert.Equal(filledTo, g.Inventory.LastFoodReplenishTime);
        // The saved time must match the one in memory, or the next login would fill the same hours
        // again or lose some.
        Assert.Equal(filledTo, TimeSettings.Read(g.Saving.MiscData.Get("RefreshFood"), DateTime.MinValue));
    }

    [Fact]
    public void FrequentTimeFetchesLoseNoFood()
    {
        var g = Player(40, T0, T0.AddMinutes(40));
        // Starting from 40 at minute 0, minute 70 pays one hour and moves the fill time to 60.
        // Minute 100 is only 40 minutes later and pays nothing, minute 130 pays the hour up to
        // 120, minute 175 is 55 minutes on, and minute 185 pays the hour up to 180. Moving the
        // fill time to each fetch instead would lose the remainders.
        foreach (var (minutes, food) in new[] { (70, 50), (100, 50), (130, 60), (175, 60), (185, 70) })
        {
            g.Backend.Now = T0.AddMinutes(minutes);
            g.Saving.GetNowTime();
            g.Test.Frames(3);
            Assert.Equal(food, g.Held(g.Food));
        }
    }

    [Fact]
    public void APriceThatIsNotHeldIsNotPaidAndChangesNothing()
    {
        var g = new GangGame();
        g.LogInToTown();
        var prompts = g.Prompts();
        g.SetHeld(g.Gold, 20);
        g.SetHeld(g.Diamonds, 3);
        int food = g.Held(g.Food);

        Assert.False(g.Inventory.TryPay(new InventorySettings(g.Gold, 30)));
        Assert.Equal(20, g.Held(g.Gold));
        Assert.Equal("20", g.Saving.InventoryData.Get(g.Gold.ID));
        Assert.Equal("denied", g.Audio.Played.Last());

        // A tent that cannot be paid for is not built; a refill that cannot be paid for gives no food.
        bool built = false;
        g.Events.CampEvents.OnNewTentIsPayedFor += () => built = true;
        g.Events.CampEvents.NewTentConfirmation();
        g.Events.MiscEvents.BuyFoodWithDiamonds();
        Assert.False(built);
        Assert.Equal(Manager_Camp.DefaultCampCapacity, g.Camp.CampCapacity);
        Assert.Equal(food, g.Held(g.Food));
        Assert.Equal(3, g.Held(g.Diamonds));
        // One prompt for each refusal, in order: the direct payment, the tent and the food refill.
        Assert.Equal(new[] { "Can't afford: Not enough gold.", "Can't afford: Not enough gold.", "Can't afford: Not enough diamonds." }, prompts);

        // Paid in full, the same purchases go through.
        g.SetHeld(g.Gold, 400);
        g.SetHeld(g.Diamonds, 10);
        g.Events.CampEvents.NewTentConfirmation();
        g.Events.MiscEvents.BuyFoodWithDiamonds();
        Assert.True(built);
        // The tent took all 400 gold, which is the price of the first tent beyond the default
        // capacity.
        Assert.Equal(0, g.Held(g.Gold));
        // Spending the last of an item removes its saved line, so the entry is missing and not
        // "0".
        Assert.Null(g.Saving.InventoryData.Get(g.Gold.ID));
        Assert.Equal(food + Manager_Inventory.FoodRestoredWithDiamonds, g.Held(g.Food));
    }

    /// <summary>
    /// Each currency is paired with the description shown when it runs short; the rating has none,
    /// so its text is empty.
    /// </summary>
    public static TheoryData<string, string> Currencies => new()
    {
        { "gold", "Not enough gold." },
        { "diamonds", "Not enough diamonds." },
        { "vouchers", "Not enough vouchers." },
        { "food", "Not enough food." },
        { "rating", "" },
    };

    [Theory]
    [MemberData(nameof(Currencies))]
    public void CantAffordNamesTheCurrencyInATransparentFrame(string currency, string message)
    {
        var g = new GangGame();
        var c = g.Content;
        var item = currency switch
        {
            "gold" => c.GoldReference, "diamonds" => c.DiamondReference, "vouchers" => c.VoucherReference,
            "food" => c.FoodReference, _ => c.PVPRatingReference,
        };
        UI_ScreenPrompt.ScreenPromptInfoSetting? shown = null;
        g.Events.MiscEvents.OnScreenPrompt += p => shown = p;
        // Nobody has logged in or been given items, so a price of one is already too much, while
        // the price of zero below can be met with nothing held.
        Assert.False(g.Inventory.CanAfford(new InventorySettings(item, 1)));
        Assert.Equal(new UI_ScreenPrompt.ScreenPromptInfoSetting("BadThumbnail", "Can't afford", message, Rgba.Clear), shown);
        Assert.True(g.Inventory.CanAfford(new InventorySettings(item, 0)));
    }

    [Fact]
    public void LinesAreSavedAsTheyChangeAndRestoredWithoutForeignEntries()
    {
        var g = new GangGame();
        var hat = g.Hat();
        g.Seed("SignalData", (StartingGift.SignalID, "1"));
        g.Seed("InventoryData", ("RefreshClicks", "2"), (hat.ID, "2"), ("beef", "9"), (g.Gold.ID, "75"));
        g.LogInToTown();
        // RefreshClicks and beef name no item and get no line. The others keep their saved order,
        // and food comes last because it was not saved: without a fill time the login gives a full
        // pot of 100.
        Assert.Equal(new[] { (hat.ID, 2), (g.Gold.ID, 75), (g.Food.ID, 100) }, g.Inventory.InventoryItems.Select(l => (l.Item.ID, l.Amount)));

        var weapon = g.Weapon();
        // Adding zero still creates a line and saves it as "0", unlike a line that is spent down
        // to nothing.
        g.Inventory.AddItem(weapon, 0);
        Assert.Equal("0", g.Saving.InventoryData.Get(weapon.ID));
        Assert.Equal(0, g.Held(weapon));
        // Asking for 5 when 2 are held empties the line and removes it; the amount does not go
        // below zero.
        g.Inventory.RemoveItemAmountFromInventory(hat, 5);
        Assert.Null(g.Saving.InventoryData.Get(hat.ID));
        Assert.DoesNotContain(g.Inventory.InventoryItems, l => l.Item == hat);
        Assert.Equal("2", g.Saving.InventoryData.Get("RefreshClicks"));
    }

    [Fact]
    public void ANewGangGetsTheStartingGiftOnceAndCanHireItsFirstCowboy()
    {
        var g = new GangGame();
        g.LogInToTown();
        Assert.Equal((100, 100, 15), (g.Held(g.Gold), g.Held(g.Food), g.Held(g.Diamonds)));
        Assert.Equal("1", g.Saving.SignalData.Get(StartingGift.SignalID));
        // The 100 gold of the gift is exactly the hire price for an empty camp, so changing either
        // one can leave a new player unable to hire.
        Assert.True(g.Inventory.CanAfford(g.Saloon.CowboyHirePrice()));

        // The next read of the saved game (another login) finds the gift recorded.
        g.RunFor(2f);
        // An amount unlike the gift's is set, so a second gift would show. The game then runs for
        // two seconds before the saved game is read again.
        g.SetHeld(g.Gold, 10);
        g.RunFor(2f);
        g.Events.GameStateEvents.LoginSuccess();
        g.RunFor(1f);
        Assert.Equal(10, g.Held(g.Gold));
    }

    [Fact]
    public void WornItemsAreListedPerCowboyWeaponFirst()
    {
        var g = new GangGame();
        var (weapon, hat) = (g.Weapon(1), g.Hat(2));
        g.SeedCowboys(g.Record("0a01", hat: hat), g.Record("0a02", weapon: weapon, hat: hat));
        g.LogInToTown();
        // The first cowboy has no weapon and gives one line. The second gives weapon, then hat,
        // and the hat worn by both is listed twice, not merged.
        Assert.Equal(new Scriptable_Item[] { hat, weapon, hat }, g.Inventory.EquippedInventoryItems().Select(l => l.Item));
    }

    [Fact]
    public void AnUpgradeTakesTwoOfTheItemOrNothingAtAll()
    {
        var g = new GangGame();
        g.LogInToTown();
        var weapon = g.Weapon();
        var upgraded = g.Content.GetUpgradedItem(weapon)!;
        g.Inventory.AddItem(weapon, 1);
        // The weapon is named twice, so two must be held. With one held the upgrade is refused
        // before anything is taken, leaving 1 and 0.
        Assert.False(g.Inventory.UpgradeItemInInventory(new[] { weapon, weapon }, upgraded));
        Assert.Equal((1, 0), (g.Held(weapon), g.Held(upgraded)));
        g.Inventory.AddItem(weapon, 1);
        Assert.True(g.Inventory.UpgradeItemInInventory(new[] { weapon, weapon }, upgraded));
        Assert.Equal((0, 1), (g.Held(weapon), g.Held(upgraded)));
    }
}
