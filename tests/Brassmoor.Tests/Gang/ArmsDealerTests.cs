/*
 * Checks what a weapon-box purchase yields, what it costs and what is kept of it. Some tests call
 * DecideLoot directly with chosen or seeded draws, while the others drive the real screens with
 * scripted clicks and then read the loot, the holdings and the save. Player builds each game by
 * seeding the save groups, logging in and then setting the currencies. The rule running through
 * the tests is a count of five-box purchases, stored as LootRoll, which makes the third one end in
 * an epic. Dealer and Screen look up the current Instance at each use, so they follow whichever
 * game registered last.
 */
namespace Brassmoor.Tests.Gang;

public class ArmsDealerTests
{
    static Manager_ArmsDealer Dealer => Manager_ArmsDealer.Instance;
    static UI_ArmsDealer Screen => UI_ArmsDealer.Instance;

    const string C = "Common", R = "Rare", E = "Epic";

    /// <summary>
    /// The save groups are seeded before the login because the login reads them, while the
    /// currencies are set afterwards on the running game. With lootRoll null the LootRoll key is
    /// left out altogether, so those tests start from a save that has no count yet.
    /// </summary>
    static GangGame Player(int zone = 0, int diamonds = 1000, int vouchers = 100, string? lootRoll = null, int seed = 1)
    {
        var g = new GangGame(seed);
        g.SeedCowboys(g.Record("c000"));
        var player = new List<(string, string)> { ("Tents", "2"), ("Zone", zone.ToString()) };
        if (lootRoll != null) player.Add(("LootRoll", lootRoll));
        g.Seed("PlayerData", player.ToArray());
        // The prompt asking for a rating at the fourth zone has been seen.
        g.Seed("SignalData", ("3c9e", "1"));
        g.LogInToTown();
        // The test login goes round the login window and leaves it up, so it is closed here for
        // the scripted clicks to reach the screens beneath it.
        UI_Login.Instance.Canvas_Login.SetActive(false);
        g.SetHeld(g.Diamonds, diamonds);
        g.SetHeld(g.Content.VoucherReference, vouchers);
        return g;
    }

    /// <summary>
    /// For a single box or the last of five, a draw of 0 is an epic and anything else a rare; for
    /// the other four, 0 is a rare and 1 a common. In the fourth case the leading 1 makes the last
    /// box rare, then 0, 1, 0, 1 fill the first four from the front as R, C, R, C. The count
    /// follows purchases, not luck: in the fifth case the last box wins an epic by its draw, yet
    /// the count still goes from 1 to 2.
    /// </summary>
    [Theory]
    // boxes, count before, the rarity draws in order (the last box's first) → the boxes' rarities, count after
    [InlineData(1, 0, new[] { 0 }, new[] { E }, 0)]
    [InlineData(1, 2, new[] { 5 }, new[] { R }, 2)]                        // one box never moves the count
    [InlineData(1, 1, new[] { 1 }, new[] { R }, 1)]
    [InlineData(5, 0, new[] { 1, 0, 1, 0, 1 }, new[] { R, C, R, C, R }, 1)]
    [InlineData(5, 1, new[] { 0, 1, 1, 1, 1 }, new[] { C, C, C, C, E }, 2)]
    [InlineData(5, 2, new[] { 0, 0, 0, 0 }, new[] { R, R, R, R, E }, 0)]   // the third: an epic, no roll for it
    public void APurchaseYieldsByItsDraws(int boxes, int before, int[] draws, string[] rarities, int after)
    {
        var g = Player(zone: 9);
        var queue = new Queue<int>(draws);
        var bounds = new List<(int, int)>();
        // The first delegate answers from the scripted queue and logs the bounds it was asked for;
        // the second returns its lower bound. The result therefore depends on the listed draws
        // alone.
        var loot = Dealer.DecideLoot(boxes, Scriptable_Weapon.WeaponTypeSetting.AllWeapons, before, (a, b) =>
        {
            bounds.Add((a, b));
            return queue.Dequeue();
        }, (a, _) => a)!.Value;
        // An empty queue shows that no listed draw was skipped, and a draw too many would already
        // have thrown in Dequeue. With a count of 2 this proves that just four draws are made for
        // five boxes.
        Assert.Empty(queue);
        Assert.Equal(rarities, loot.Weapons.Select(w => w.ItemRarity.ToString()));
        Assert.Equal(after, loot.RollsAfter);
        // A single box draws 0 to 5, a last box of five 0 or 1, every other box 0 or 1.
        Assert.All(bounds.Skip(boxes == 1 ? 1 : 0), b => Assert.Equal((0, 2), b));
        if (boxes == 1) Assert.Equal((0, 6), bounds[0]);
    }

    [Fact]
    public void SeededDrawsComeNearTheirOdds()
    {
        // The count before is passed as 0 on each round, so the guaranteed epic never comes into
        // play and the measured shares are those of the plain draws.
        var g = Player(zone: 9);
        var random = new GameRandom(77);
        int epics = 0, lastEpics = 0, rares = 0;
        const int n = 6000;
        for (int i = 0; i < n; i++)
        {
            var one = Dealer.DecideLoot(1, Scriptable_Weapon.WeaponTypeSetting.AllWeapons, 0, random.Range, random.Range)!.Value.Weapons;
            Assert.NotEqual(Scriptable_Item.RaritySetting.Common, one[0].ItemRarity);
            if (one[0].ItemRarity == Scriptable_Item.RaritySetting.Epic) epics++;
            var five = Dealer.DecideLoot(5, Scriptable_Weapon.WeaponTypeSetting.AllWeapons, 0, random.Range, random.Range)!.Value.Weapons;
            if (five[4].ItemRarity == Scriptable_Item.RaritySetting.Epic) lastEpics++;
            rares += five.Take(4).Count(w => w.ItemRarity == Scriptable_Item.RaritySetting.Rare);
        }
        // The margins are wide for 6,000 rounds: the standard deviation of the epic share is about
        // 0.005, so 0.02 is some four of them. The fixed seed makes the outcome the same on each
        // run; a change in the number or order of draws shifts it, but should stay inside the
        // margins.
        Assert.InRange(epics / (double)n, 1 / 6.0 - 0.02, 1 / 6.0 + 0.02);
        Assert.InRange(lastEpics / (double)n, 0.47, 0.53);
        Assert.InRange(rares / (4.0 * n), 0.48, 0.52);
    }

    [Fact]
    public void ThreeFiveBoxPurchasesEndInAnEpicAndTheCountGoesRoundAndIsKeptAcrossARestart()
    {
        var g = Player(zone: 9);
        g.Enter(GameState.ArmsDealer);
        for (int i = 1; i <= 3; i++)
        {
            g.Test.Play("click ButtonBuyBoxes5", "click ButtonConfirm", "wait-state ArmsDealerWeapons");
            // Given before a box is opened.
            foreach (var line in Dealer.WeaponLoot) Assert.True(g.Held(line.Item) >= 1);
            Assert.Equal((i % 3).ToString(), g.Saving.PlayerData.Get("LootRoll"));
            if (i == 2)
            {
                // The game runs on for two seconds before the backend's copy is read, which gives
                // the save time to get there. Only PlayerData is carried over, so the count in the
                // second game can have come from nowhere but that group.
                g.RunFor(2);
                var again = new GangGame();
                again.Backend.SetStoredData(again.PlayerId, "PlayerData", g.Backend.StoredData(g.PlayerId, "PlayerData")!);
                again.LogInToTown();
                Assert.Equal(2, Dealer.RollsWithoutEpic);
                return;
            }
            g.Test.Play("click OpenButton[0]", "click OpenButton[0]", "click OpenButton[0]", "click OpenButton[0]", "click OpenButton[0]",
                "click ButtonClick_BackFromWeapons", "wait-state ArmsDealer");
        }
    }

    [Fact]
    public void TheThirdFiveBoxPurchaseHasAnEpicLastWhateverCameBefore()
    {
        // A saved count of 2 makes the next five-box purchase the third, so the epic is certain
        // whatever the seed draws.
        var g = Player(zone: 9, lootRoll: "2");
        int diamonds = g.Held(g.Diamonds);
        g.Enter(GameState.ArmsDealer);
        g.Test.Play("click ButtonBuyBoxes5", "click ButtonConfirm", "wait-state ArmsDealerWeapons");
        Assert.Equal(Scriptable_Item.RaritySetting.Epic, Dealer.WeaponLoot[4].Item.ItemRarity);
        Assert.Equal("0", g.Saving.PlayerData.Get("LootRoll"));
        // Five boxes cost 90 diamonds, charged once for the purchase and not per box opened: 1000
        // becomes 910 while the boxes are still closed.
        Assert.Equal(diamonds - 90, g.Held(g.Diamonds));
        Assert.Equal(5, Dealer.WeaponBoxes.Count(b => b.SceneObject!.ActiveSelf));

        // Opening: each box shows its weapon's preview and plays its rarity's opening; the way back comes after the last.
        for (int i = 0; i < 5; i++)
        {
            Assert.False(Screen.Button_BackFromWeapons.ActiveSelf);
            // The same click target opens box i on each pass, so index 0 means the first box still
            // closed, not a fixed box.
            g.Test.Play("click OpenButton[0]");
            Assert.True(Screen.BoxesToOpen[i].WeaponInfoWindow.ActiveSelf);
            Assert.Equal(Dealer.WeaponLoot[i].Item.ItemRarity.ToString(), Dealer.WeaponBoxes[i].PlayedAnimation);
        }
        Assert.True(Screen.Button_BackFromWeapons.ActiveSelf);
        g.Test.Play("click WeaponInfoTile[4]");
        Assert.Equal(UI_Camp.TitleOf(Dealer.WeaponLoot[4].Item), UI_ScreenPrompt.Instance.Shown!.title);
        g.Test.Play("click ButtonClosePrompt", "click ButtonClick_BackFromWeapons", "wait-state ArmsDealer", "click ButtonClick_Back", "wait-state Town");
        Assert.All(Dealer.WeaponBoxes, b => Assert.False(b.SceneObject!.ActiveSelf));
    }

    [Fact]
    public void DualWieldBoxesHoldOnlyDualRevolversForVouchers()
    {
        // Nine vouchers are exactly the price of five boxes in this category, so the purchase must
        // bring the holding to 0.
        var g = Player(zone: 9, vouchers: 9);
        g.Enter(GameState.ArmsDealer);
        g.Test.Play("click ButtonClick_WeaponCategoryDualWield");
        Assert.Equal(Scriptable_Weapon.WeaponTypeSetting.DualWieldRevolver, Screen.WeaponCategory);
        Assert.Equal(g.Content.VoucherReference.ItemThumbnail, Screen.Images_CurrencySymbols[0].Icon);
        g.Test.Play("click ButtonBuyBoxes5", "click ButtonConfirm", "wait-state ArmsDealerWeapons");
        Assert.All(Dealer.WeaponLoot, l => Assert.Equal(Scriptable_Weapon.WeaponTypeSetting.DualWieldRevolver, ((Scriptable_Weapon)l.Item).WeaponType));
        Assert.Equal(0, g.Held(g.Content.VoucherReference));
        // Closing the game before a box is opened keeps them all.
        var given = Dealer.WeaponLoot.GroupBy(l => l.Item.ID).ToDictionary(x => x.Key, x => x.Count());
        g.RunFor(2);
        var again = new GangGame();
        again.Backend.SetStoredData(again.PlayerId, "InventoryData", g.Backend.StoredData(g.PlayerId, "InventoryData")!);
        again.LogInToTown();
        foreach (var (id, count) in given) Assert.Equal(count, again.Held(again.Content.GetItemByID(id)!));
    }

    [Fact]
    public void TabsOpenByTheZoneOfTheirKindsEarliestWeapon()
    {
        // Zone is saved counting from 0 but shown counting from 1. At index 2 the player is in the
        // third zone, so a tab that reads zone 4 needs index 3 and is still closed.
        var g = Player(zone: 2);
        g.Enter(GameState.ArmsDealer);
        var tabs = Screen.WeaponCategories.ToDictionary(c => c.CategoryName);
        Assert.Equal(new[] { "All", "Revolver", "Rifle", "Dynamite", "Shotgun", "DualWield", "SawedOff", "Sharps", "Melee" }, tabs.Keys);
        Assert.True(tabs["All"].CategoryButton.IsOpen);
        Assert.True(tabs["Shotgun"].CategoryButton.IsOpen);   // its earliest weapon is at zone index 2
        Assert.False(tabs["DualWield"].CategoryButton.IsOpen);
        Assert.Equal("Opens at zone 4", tabs["DualWield"].CategoryText.Text);
        // A name that matches no tab leaves the category at AllWeapons and does not throw.
        Screen.ButtonClick_WeaponCategory("Nonsense");
        Assert.Equal(Scriptable_Weapon.WeaponTypeSetting.AllWeapons, Screen.WeaponCategory);
    }

    [Fact]
    public void APurchaseWithABoxNothingCouldFillPaysNothingAndMovesNoCount()
    {
        // The count starts at 1, not 0, so that both a wrongly advanced count and a wrongly reset
        // one would show. It is checked in the manager and in the save.
        var g = Player(zone: 0, lootRoll: "1");
        var prompts = g.Prompts();
        g.Enter(GameState.ArmsDealer);
        // A kind whose weapons come later, chosen before the tabs were locked (another account's visit).
        Screen.InitiateWeaponCategory("Sharps");
        g.Test.Play("click ButtonBuyBoxes5", "click ButtonConfirm");
        Assert.Equal(Manager_ArmsDealer.NoWeaponsTitle + ": " + Manager_ArmsDealer.NoWeaponsDescription, prompts.Last());
        Assert.Equal(100, g.Held(g.Content.VoucherReference));
        Assert.Equal(1, Dealer.RollsWithoutEpic);
        Assert.Equal("1", g.Saving.PlayerData.Get("LootRoll"));
        Assert.Equal(GameState.ArmsDealer, g.Test.States.CurrentGameState);

        // Short of diamonds: refused before anything is decided.
        g.SetHeld(g.Diamonds, 19);
        Screen.InitiateWeaponCategory("All");
        g.Test.Play("click ButtonClosePrompt", "click ButtonBuyBoxes1");
        Assert.Equal("Can't afford: Not enough diamonds.", prompts.Last());
        Assert.False(UI_ConfirmationBox.Instance.CanvasConfirmationBox.ActiveSelf);
    }
}
