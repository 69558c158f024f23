/*
 * Tests the gunsmith screen by playing clicks against a full game and then reading gold, held
 * items, worn gear and prompts. Most tests start with Gang, which seeds two cowboys, logs in, adds
 * gold and spare items and enters the screen. Picks then go through the inventory list, whose
 * tiles fill the two upgrade slots or the sell slot, and a button click commits the trade. The
 * game's screens are reached through static instances, so a game must exist before Smith or List
 * is used. The two price tests need no seeded gang.
 */
using Brassmoor.Tests.Gang;

namespace Brassmoor.Tests.Screens;

public class GunsmithTests
{
    /// <summary>
    /// Read afresh on each use, so it follows whichever instance the latest game has set up.
    /// </summary>
    static UI_Gunsmith Smith => UI_Gunsmith.Instance;
    static UI_Inventory List => UI_Inventory.Instance;

    const Scriptable_Item.RaritySetting Common = Scriptable_Item.RaritySetting.Common, Rare = Scriptable_Item.RaritySetting.Rare,
        Epic = Scriptable_Item.RaritySetting.Epic, Ascended = Scriptable_Item.RaritySetting.Ascended;

    /// <summary>
    /// The price is looked up by the rarity being made, not the one handed in, hence the call to
    /// Next. A rare pair costs 200 because 200 is the price of making an epic.
    /// </summary>
    [Theory]
    [InlineData(Common, 100)]
    [InlineData(Rare, 200)]
    [InlineData(Epic, 500)]
    [InlineData(Scriptable_Item.RaritySetting.EpicPlus, 1000)]
    [InlineData(Scriptable_Item.RaritySetting.MythicalPlus, 5000)]
    public void AnUpgradeCostsByTheRarityItMakes(Scriptable_Item.RaritySetting from, int gold) =>
        Assert.Equal(gold, UI_Gunsmith.UpgradePrice(Scriptable_Item.Next(from)));

    [Fact]
    public void SellPricesRiseAndUpgradingToSellNeverPays()
    {
        // Built before Smith is touched, though the variable itself is not used again.
        var g = new GangGame();
        var rarities = Enum.GetValues<Scriptable_Item.RaritySetting>();
        // The price table must hold one entry per rarity in enum order, so a new rarity without a
        // price fails here.
        Assert.Equal(rarities, Smith.RaritySellPrices.Select(p => p.Rarity));
        for (int i = 0; i + 1 < rarities.Length; i++)
        {
            int sell = Smith.GetRaritySellPrice(rarities[i]), next = Smith.GetRaritySellPrice(rarities[i + 1]);
            Assert.True(next > sell, $"{rarities[i + 1]} sells for no more than {rarities[i]}");
            // Selling the result may bring at most what the two copies would have sold for plus
            // the upgrade fee. For instance, at 30 per rare item and 200 for making an epic, an
            // epic may sell for at most 2 * 30 + 200 = 260.
            Assert.True(next <= 2 * sell + UI_Gunsmith.UpgradePrice(rarities[i + 1]), $"upgrading two {rarities[i]} to sell pays");
        }
        // A rarity missing from the table sells for 0 instead of throwing. This comes last because
        // it changes the list that the loop above reads.
        Smith.RaritySellPrices.RemoveAll(p => p.Rarity == Rare);
        Assert.Equal(0, Smith.GetRaritySellPrice(Rare));
    }

    /// <summary>
    /// Single throws unless exactly one content item has this name and rarity, so a renamed or
    /// doubled item fails at once.
    /// </summary>
    static Scriptable_Item Make(GangGame g, string name, Scriptable_Item.RaritySetting rarity) => g.Content.AllItems.Single(i => i.Name == name && i.ItemRarity == rarity);

    /// <summary>A gang of two: the first wears a rare revolver and a rare hat, the second an epic rifle; gold and the spare items given.</summary>
    static GangGame Gang(int gold, params (string Name, Scriptable_Item.RaritySetting Rarity, int Amount)[] spare)
    {
        var g = new GangGame();
        var first = g.Record("c000", weapon: (Scriptable_Weapon)Make(g, "Peacemaker", Rare), hat: (Scriptable_Hat)Make(g, "Topper", Rare));
        first.CharacterLevel = 99;
        var second = g.Record("c001", "the 1", weapon: (Scriptable_Weapon)Make(g, "Prairie Repeater", Epic));
        // Cowboys and player data are seeded before the login; gold and spare items go straight
        // into the running game after it.
        g.SeedCowboys(first, second);
        g.Seed("PlayerData", ("Zone", "2"), ("Tents", "2"));
        g.LogInToTown();
        UI_Login.Instance.Canvas_Login.SetActive(false);
        g.SetHeld(g.Gold, gold);
        foreach (var (name, rarity, amount) in spare) g.Inventory.AddItem(Make(g, name, rarity), amount);
        // Entered last, so the list opens on the finished inventory.
        g.Enter(GameState.Gunsmith);
        return g;
    }

    /// <summary>The first tile of the item (worn or spare) that can be picked now.</summary>
    static int TileOf(string name, bool worn) => List.ShownTiles.ToList().FindIndex(t => t.AssignedItem!.Name == name && t.EquippedShown == worn && t.Pressable);

    /// <summary>
    /// Looks the index up at each call, because a pick changes which tiles are pressable.
    /// </summary>
    static void Pick(GangGame g, string name, bool worn = false) => g.Test.Play($"click InventoryButtons[{TileOf(name, worn)}]");

    [Fact]
    public void ASpareAndAWornRevolverMakeTheEpicOneAndTheWearerGoesWithout()
    {
        var g = Gang(1000, ("Peacemaker", Rare, 1));
        // Starts collecting before any click, so that Last below is the newest prompt.
        var prompts = g.Prompts();
        Assert.True(List.IsShown);
        Assert.Equal(UI_Inventory.ListMode.GunsmithUpgrade, List.Mode);
        // Upgradeable first: the two revolver copies (worn one marked) before the lone epic rifle.
        Assert.Equal(new[] { ("Peacemaker", false), ("Peacemaker", true) }, List.ShownTiles.Take(2).Select(t => (t.AssignedItem!.Name, t.EquippedShown)));
        Assert.All(List.ShownTiles.Take(2), t => Assert.True(t.ExclamationShown && t.Pressable));
        // Only one epic rifle exists in this gang, the worn one, so it has no partner to be
        // upgraded with.
        Assert.False(List.ShownTiles.Single(t => t.AssignedItem!.Name == "Prairie Repeater").Pressable);

        g.Test.Play($"click InventoryButtons[{TileOf("Peacemaker", true)}]");
        // One pick is enough to preview the result, but the button stays off until both slots are
        // filled.
        Assert.Equal(Make(g, "Peacemaker", Epic), Smith.UpgradeSlot.SlotItem);
        Assert.False(Smith.Button_Upgrade.Interactable);
        g.Test.Play($"click InventoryButtons[{TileOf("Peacemaker", false)}]");
        Assert.True(Smith.Button_Upgrade.Interactable);
        Assert.Equal("-200", Smith.Text_UpgradePrice.Text);

        g.Test.Play("click Button_Upgrade");
        Assert.Equal(800, g.Held(g.Gold));
        // The worn copy was used up, so its wearer's weapon slot is emptied; no other revolver is
        // put on in its place.
        Assert.Null(g.OwnedCowboy("c000").CachedEquippedWeapon);
        Assert.Equal(0, g.Held(Make(g, "Peacemaker", Rare)));
        Assert.Equal(1, g.Held(Make(g, "Peacemaker", Epic)));
        Assert.True(Smith.UpgradeAnimationObject.IsShown);
        g.Test.Play("click ButtonContinue");
        Assert.False(Smith.UpgradeAnimationObject.IsShown);
        // The tip arrives once the animation has been continued, and its save key is then set to
        // 1.
        Assert.Equal(Manager_ActivityTracker.UpgradeTipTitle + ": " + Manager_ActivityTracker.UpgradeTipText, prompts.Last());
        Assert.Equal("1", g.Saving.SignalData.Get(Manager_ActivityTracker.UpgradeTipSaveKey));
    }

    [Fact]
    public void TwoEpicsMakeTheNextRarityForFiveHundred()
    {
        // With the one worn by the second cowboy there are three epic rifles. Only the two spare
        // ones are picked, and 600 - 500 leaves 100 gold.
        var g = Gang(600, ("Prairie Repeater", Epic, 2));
        // The upgraded item is the content's own object, not a copy, hence Same rather than Equal.
        Assert.Same(Make(g, "Prairie Repeater", Scriptable_Item.RaritySetting.EpicPlus), UI_Gunsmith.NewUpgradedItem(Make(g, "Prairie Repeater", Epic), Scriptable_Item.RaritySetting.EpicPlus));
        Pick(g, "Prairie Repeater");
        Pick(g, "Prairie Repeater");
        g.Test.Play("click Button_Upgrade");
        Assert.Equal(100, g.Held(g.Gold));
        Assert.Equal(1, g.Held(Make(g, "Prairie Repeater", Scriptable_Item.RaritySetting.EpicPlus)));
        Assert.Equal(0, g.Held(Make(g, "Prairie Repeater", Epic)));
        Assert.Equal("Prairie Repeater", g.OwnedCowboy("c001").CachedEquippedWeapon?.Name);   // the spare ones were used
    }

    [Fact]
    public void ThePickRulesLetOnlyTheOtherCopiesOfThePickedItemFollowAndNoCopyTwice()
    {
        // Gives three rare revolvers (two spare, one worn), two common hats, and single copies of
        // the rare hat, the epic rifle and the ascended hat.
        var g = Gang(0, ("Peacemaker", Rare, 2), ("Topper", Common, 2), ("Topper", Ascended, 1));
        // None picked: every item with two copies or more, marked; the top rarity is not listed.
        Assert.DoesNotContain(List.Listed, c => c.Item.ItemRarity == Ascended);
        Assert.All(List.Listed, c => Assert.Equal(c.Upgradeable, c.Pressable));
        // Comparing with a one-element array also proves that the rifle is listed exactly once.
        Assert.Equal(new[] { false }, List.Listed.Where(c => c.Item.Name == "Prairie Repeater").Select(c => c.Pressable));

        g.Test.Play($"click InventoryButtons[{TileOf("Peacemaker", false)}]");
        var pressable = List.Listed.Where(c => c.Pressable).ToList();
        Assert.Equal(2, pressable.Count);   // the other spare copy and the worn one
        Assert.All(pressable, c => Assert.Equal("Peacemaker", c.Item.Name));
        Assert.Single(List.Listed, c => c.IsChecked);

        // Any change of the inventory builds the list again: the picked copy stays checked.
        g.Inventory.AddItem(g.Gold, 5);
        Assert.Single(List.Listed, c => c.IsChecked && c.Item.Name == "Peacemaker");
        Assert.Equal(2, List.Listed.Count(c => c.Pressable));

        g.Test.Play($"click InventoryButtons[{TileOf("Peacemaker", true)}]");
        // Both slots are full, so even the third revolver cannot be picked.
        Assert.DoesNotContain(List.Listed, c => c.Pressable);

        // Slot 1 held the spare copy, picked first. The worn one stays in slot 2, so it is the
        // only one checked and both spares can be picked again.
        g.Test.Play("click ButtonRemoveSlot1");
        g.Test.Frame();
        Assert.False(g.Test.Game.Ui.Find("ButtonRemoveSlot1")!.ActiveSelf, "an empty slot shows no X");
        Assert.True(g.Test.Game.Ui.Find("ButtonRemoveSlot2")!.ActiveSelf);
        // With one pick there is no price yet, and no coin standing alone where it will be.
        Assert.Equal("", UI_Gunsmith.Instance.Text_UpgradePrice.Text);
        Assert.False(g.Test.Game.Ui.Find("ImageUpgradeGold")!.ActiveSelf);
        Assert.Equal(2, List.Listed.Count(c => c.Pressable));
        Assert.Single(List.Listed, c => c.IsChecked && c.Equipped);

        // Not enough gold: nothing changes.
        Pick(g, "Peacemaker");
        Assert.True(g.Test.Game.Ui.Find("ImageUpgradeGold")!.ActiveSelf);
        g.Test.Play("click Button_Upgrade");
        // The 5 gold were added above to force a rebuild of the list; they fall short of the 200
        // this upgrade costs.
        Assert.Equal(5, g.Held(g.Gold));
        // Held counts spare copies only: the worn third revolver is not in this 2.
        Assert.Equal(2, g.Held(Make(g, "Peacemaker", Rare)));
        Assert.Equal("Peacemaker", g.OwnedCowboy("c000").CachedEquippedWeapon?.Name);
    }

    [Fact]
    public void CopiesGoneBeforeTheUpgradeArePaidForByNobody()
    {
        var g = Gang(1000, ("Topper", Common, 2));
        var prompts = g.Prompts();
        Pick(g, "Topper");
        Pick(g, "Topper");
        Assert.True(Smith.Button_Upgrade.Interactable);
        // One of the two picked copies goes while they sit in the slots.
        g.Inventory.RemoveItemAmountFromInventory(Make(g, "Topper", Common), 1);
        g.Test.Play("click Button_Upgrade");
        // The copies are counted again at the click, not just when picked. The refusal shows this
        // prompt, takes no gold, leaves the remaining hat and empties the slots.
        Assert.Equal(UI_Gunsmith.ItemsChangedTitle + ": " + UI_Gunsmith.ItemsChangedDescription, prompts.Last());
        Assert.Equal(1000, g.Held(g.Gold));
        Assert.Equal(1, g.Held(Make(g, "Topper", Common)));
        // The first cowboy's rare hat is worn, so it does not count here; a 1 would mean the
        // upgrade had gone through.
        Assert.Equal(0, g.Held(Make(g, "Topper", Rare)));
        Assert.Equal("Topper", g.OwnedCowboy("c000").CachedEquippedHat?.Name);
        Assert.Null(Smith.Slots[0].SlotItem);
    }

    [Fact]
    public void AnItemWithNoBetterMakeCannotBeUpgraded()
    {
        var g = Gang(5000);
        // Made by hand and absent from the content, so no item of the next rarity shares its name.
        // Two copies still make it pickable.
        var orphan = new Scriptable_Weapon { ID = "ffee", Name = "Lone Derringer", ItemType = Scriptable_Item.ItemTypeSetting.Weapon, ItemRarity = Rare };
        g.Inventory.AddItem(orphan, 2);
        Pick(g, "Lone Derringer");
        Pick(g, "Lone Derringer");
        Assert.Null(Smith.UpgradeSlot.SlotItem);
        Assert.Equal(UI_Gunsmith.NoUpgradeText, Smith.UpgradeSlot.Slot.Title.Text);
        Assert.False(Smith.Button_Upgrade.Interactable);
        // Calls the handler directly, past the disabled button, to show that the handler refuses
        // by itself.
        Smith.ButtonClick_Upgrade();
        Assert.Equal(5000, g.Held(g.Gold));
        Assert.Equal(2, g.Held(orphan));
    }

    [Fact]
    public void AWornHatSoldLeavesItsCowboyBareheadedAndTheTopRarityIsSold()
    {
        var g = Gang(0, ("Topper", Ascended, 1));
        g.Test.Play("click ButtonCategorySell");
        Assert.Equal(UI_Inventory.ListMode.GunsmithSell, List.Mode);
        Assert.Equal(Rare, List.Listed.First().Item.ItemRarity);
        Assert.Equal(Ascended, List.Listed.Last().Item.ItemRarity);   // rarity low first
        // Selling needs no second copy, so single and worn items can be picked as well.
        Assert.All(List.Listed, c => Assert.True(c.Pressable));

        g.Test.Play($"click InventoryButtons[{TileOf("Topper", true)}]");
        Assert.Equal("+30", Smith.Text_SellPrice.Text);
        g.Test.Play("click Button_Sell");
        Assert.Null(g.OwnedCowboy("c000").CachedEquippedHat);
        Assert.Equal(30, g.Held(g.Gold));
        // The sold hat does not fall back into the inventory as a spare when it leaves the
        // cowboy's head.
        Assert.Equal(0, g.Held(Make(g, "Topper", Rare)));
        Assert.Equal("30", Smith.Text_GoldOwned.Text);

        g.Test.Play("click ButtonClosePrompt");   // the hint, once
        // With the rare hat sold, the ascended one is the only hat left under this name. The
        // upgrade list leaves this rarity out, but here it sells for 6000.
        Assert.Equal(Ascended, List.ShownTiles.ElementAt(TileOf("Topper", false)).AssignedItem!.ItemRarity);
        Pick(g, "Topper");
        g.Test.Play("click Button_Sell");
        Assert.Equal(30 + 6000, g.Held(g.Gold));
    }
}
