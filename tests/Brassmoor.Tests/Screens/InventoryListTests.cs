/*
 * Tests the inventory list in its camp and gunsmith forms, from the sort rules up to the tiles on
 * screen. The comparers are called directly with bare weapons that carry little more than a name
 * and rarity. The other tests start from Riflemen, a logged-in game with three rare rifles, one of
 * them worn, and one common weapon, and add or remove copies to reach the case they need. They
 * then open a screen and read the listed entries and shown tiles, ask the town notices, or build a
 * single tile by hand.
 */
using Brassmoor.Tests.Gang;

namespace Brassmoor.Tests.Screens;

public class InventoryListTests
{
    static UI_Inventory List => UI_Inventory.Instance;

    /// <summary>
    /// Sets only what the comparers are tested on; these weapons never enter a game's content or
    /// inventory.
    /// </summary>
    static Scriptable_Weapon W(string name, Scriptable_Item.RaritySetting rarity) => new() { ID = name, Name = name, ItemRarity = rarity };

    const Scriptable_Item.RaritySetting C = Scriptable_Item.RaritySetting.Common, R = Scriptable_Item.RaritySetting.Rare,
        E = Scriptable_Item.RaritySetting.Epic, A = Scriptable_Item.RaritySetting.Ascended;

    [Theory]
    // first, first upgradeable, second, second upgradeable → which comes first (-1: the first, 1: the second)
    [InlineData("a", C, false, "b", E, false, 1)]     // neither upgradeable: higher rarity first
    [InlineData("a", C, true, "b", A, false, -1)]     // upgradeable before not, whatever the rarity
    [InlineData("a", E, true, "b", R, true, -1)]      // two upgradeable: higher rarity first
    [InlineData("b", R, true, "a", R, true, 1)]       // then by name
    [InlineData("B", R, true, "a", R, true, -1)]      // by ordinal text order: capitals first
    [InlineData(null, C, true, "a", C, false, 1)]     // an empty tile last
    public void TheUpgradeListOrdersUpgradeableFirstThenRarityThenName(string? first, Scriptable_Item.RaritySetting r1, bool up1,
        string? second, Scriptable_Item.RaritySetting r2, bool up2, int expected)
    {
        // A null name stands for an empty tile, and the rarity given with it is then ignored.
        var a = first == null ? null : W(first, r1);
        var b = second == null ? null : W(second, r2);
        // Only the sign counts, since a comparer may return any positive or negative number.
        Assert.Equal(expected, Math.Sign(UI_Inventory.CompareRarityAndUpgradeable(a, up1, b, up2)));
        // Swapping the arguments must flip the sign; a sort needs that to give a steady order.
        Assert.Equal(-expected, Math.Sign(UI_Inventory.CompareRarityAndUpgradeable(b, up2, a, up1)));
    }

    [Theory]
    [InlineData(C, E, 1, -1)]
    [InlineData(E, C, -1, 1)]
    [InlineData(R, R, 0, 0)]
    public void TheCampListPutsHighRarityFirstAndTheSellListLowFirst(Scriptable_Item.RaritySetting r1, Scriptable_Item.RaritySetting r2, int high, int low)
    {
        Assert.Equal(high, Math.Sign(UI_Inventory.CompareRarityHighFirst(W("a", r1), W("b", r2))));
        Assert.Equal(low, Math.Sign(UI_Inventory.CompareRarityLowFirst(W("a", r1), W("b", r2))));
        // An empty tile goes last in both orders, so the low-first order is not simply the
        // high-first one reversed.
        Assert.Equal(1, UI_Inventory.CompareRarityHighFirst(null, W("a", r1)));
        Assert.Equal(1, UI_Inventory.CompareRarityLowFirst(null, W("a", r1)));
    }

    static Scriptable_Weapon Rare(GangGame g, string name = "Prairie Repeater") =>
        g.Content.AllWeapons.Single(w => w.Name == name && w.ItemRarity == R);

    /// <summary>A cowboy wearing a rare rifle, two more spare, and a common revolver spare.</summary>
    static GangGame Riflemen()
    {
        var g = new GangGame();
        var rifle = g.Content.AllWeapons.Single(w => w.Name == "Prairie Repeater" && w.ItemRarity == R);
        var record = g.Record("c000", weapon: rifle);
        record.CharacterLevel = 99;
        g.SeedCowboys(record);
        g.LogInToTown();
        g.Inventory.AddItem(g.Content.AllWeapons.First(w => w.ItemRarity == C), 1);
        // Added after the login as spares, while the worn rifle came in with the seeded cowboy.
        g.Inventory.AddItem(rifle, 2);
        return g;
    }

    [Fact]
    public void TheCampListShowsATilePerCopyWornOnesMarkedAndFramesOnlyTheChosenTile()
    {
        var g = Riflemen();
        var rifle = Rare(g);
        g.Enter(GameState.CampCowboys);
        g.Test.Play("click ButtonClick_ChangeWeapon", "wait-shown PanelInventory");

        var tiles = List.ShownTiles.ToList();
        // One tile per copy: two spare rifles, the worn rifle and the common weapon.
        Assert.Equal(4, tiles.Count);
        Assert.All(tiles.Take(3), t => Assert.Same(rifle, t.AssignedItem));
        // Among equal items, the worn copy comes after the spare ones.
        Assert.Equal(new[] { false, false, true }, tiles.Take(3).Select(t => t.EquippedShown));
        // One distinct colour means that being worn does not alter a tile's outer frame.
        Assert.Single(tiles.Take(3).Select(t => t.OuterFrame.Color).Distinct());
        Assert.Equal(C, tiles[3].AssignedItem!.ItemRarity);   // rarity high first

        g.Test.Play("click InventoryButtons[1]");
        // Three tiles hold the same rifle but only the tapped one is selected, so the choice is
        // kept by tile and not by item.
        Assert.Equal(new[] { false, true, false, false }, List.ShownTiles.Select(t => t.Selected));
        Assert.Same(rifle, UI_Camp.Instance.SelectedItem);
        g.Test.Play("click InventoryButtons[3]");
        Assert.Equal(new[] { false, false, false, true }, List.ShownTiles.Select(t => t.Selected));
        // A second tap on the chosen tile reads its card.
        Assert.Null(UI_ScreenPrompt.Instance.Shown);
        g.Test.Play("click InventoryButtons[3]");
        Assert.Equal(UI_Camp.TitleOf(tiles[3].AssignedItem!), UI_ScreenPrompt.Instance.Shown!.title);
        g.Test.Play("click ButtonClosePrompt");

        g.Test.Play("click ButtonClick_BackFromItemChange");
        Assert.False(List.IsShown);
    }

    [Fact]
    public void CopiesBeyondAPageAreReachedOnTheNextPages()
    {
        var g = Riflemen();
        g.Inventory.AddItem(Rare(g), 30);
        g.Enter(GameState.CampCowboys);
        g.Test.Play("click ButtonClick_ChangeWeapon", "wait-shown PanelInventory");

        // One worn rifle, 2 + 30 spare ones and the common weapon make 34.
        int total = 1 + 32 + 1;
        Assert.Equal(total, List.Listed.Count);
        int seen = 0;
        for (int page = 0; page < List.PageCount; page++)
        {
            seen += List.ShownTiles.Count();
            // No click after the last page, so the loop ends there and the checks below read page
            // 4.
            if (page < List.PageCount - 1) g.Test.Play("click ButtonNextPage");
        }
        Assert.Equal(total, seen);
        Assert.Equal("4/4", List.Text_InventoryPage.Text);
        // High rarity comes first, so the common weapon is the 34th and last entry. Three pages of
        // 10 come before it, which puts it at index 3 on page four.
        g.Test.Play("click InventoryButtons[3]");
        Assert.Equal(C, UI_Camp.Instance.SelectedItem!.ItemRarity);
    }

    /// <summary>
    /// At the gunsmith's the list stands over the workshop by itself: a wood frame holds its title, every
    /// shown tile and the page buttons, as tall as the rows in use.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(40, UI_Inventory.GunsmithRows)]
    public void TheGunsmithsListStandsInAFrameAroundItsRows(int more, int rows)
    {
        // With nothing added, the 4 copies fit in one row. With 40 more there are 44, and the rows
        // stop at GunsmithRows while the rest go to further pages.
        var g = Riflemen();
        if (more > 0) g.Inventory.AddItem(Rare(g), more);
        g.Enter(GameState.Gunsmith);
        g.Test.Play("wait-shown PanelInventory");
        // Positions are worked out here, before the rectangles below are read.
        g.Test.Game.Ui.Layout();

        var frame = List.PanelInventory;
        Assert.Equal(PanelStyle.Wood, frame.Style);
        var held = List.ShownTiles.Select(t => t.ItemButton).Cast<Widget>().Append(List.Text_InventoryTitle);
        // The page controls must be inside the frame only when there is more than one page.
        if (List.PageCount > 1) held = held.Append(List.ButtonNextPage).Append(List.ButtonPreviousPage).Append(List.Text_InventoryPage);
        Assert.All(held, w => Assert.True(frame.Rect.ContainsRect(w.Rect, 0.5f), w.Name + " leaves the frame"));
        float lowest = List.ShownTiles.Max(t => t.ItemButton.Rect.Bottom);
        // A gap of 1 to half a tile under the lowest row shows that the frame shrinks and grows
        // with the rows.
        Assert.InRange(frame.Rect.Bottom - lowest, 1f, UI_Inventory.TileSize / 2);
        // Tiles in one row share the same Y, so counting distinct values counts the rows.
        Assert.Equal(rows, List.ShownTiles.Select(t => t.ItemButton.Rect.Y).Distinct().Count());
    }

    [Fact]
    public void TheGunsmithsTownMarkCountsSpareCopiesBelowTheTopRarity()
    {
        var g = Riflemen();
        // Two spare rifles are enough for the mark; the single common weapon adds nothing.
        Assert.True(UI_Town.Instance.Notices.ItemsCanBeUpgraded());
        g.Inventory.RemoveItemAmountFromInventory(Rare(g), 1);
        Assert.False(UI_Town.Instance.Notices.ItemsCanBeUpgraded()); // one spare and one worn: the mark counts spare ones only
        var top = g.Content.AllHats.First(h => h.ItemRarity == A);
        g.Inventory.AddItem(top, 2);
        // Two spare copies of the top rarity do not count, as nothing better can be made from
        // them. The epic pair added next brings the mark back.
        Assert.False(UI_Town.Instance.Notices.ItemsCanBeUpgraded());
        g.Inventory.AddItem(g.Content.AllHats.First(h => h.ItemRarity == E), 2);
        Assert.True(UI_Town.Instance.Notices.ItemsCanBeUpgraded());
    }

    [Fact]
    public void ATilesPlusAndAmountStandOnPlatesNotOnThePicture()
    {
        var g = Riflemen();
        var plus = g.Content.AllWeapons.First(w => w.IsPlusRarity());
        var canvas = UI_Inventory.Instance.CanvasInventory;
        // ActiveInHierarchy also depends on the parents, so the canvas must be on for the checks
        // below to be true.
        canvas.SetActive(true);
        var tile = new UI_ItemButton(canvas, "PlateTile", 100, 100, 72);
        tile.AssignItem(plus, 3);
        Assert.True(tile.WindowRarityPlus.ActiveInHierarchy);
        Assert.Equal("3", tile.AmountText.Text);
        // Looks only at this tile's own faults, so trouble elsewhere on the screen does not fail
        // the test.
        Assert.DoesNotContain(LayoutCheck.Faults(g.Test.Game.Ui), f => f.Contains("PlateTile") && f.Contains("over the picture"));

        // The same tile is used again without an amount: assigning must clear the plus and the 3
        // left by the item before.
        tile.AssignItem(Rare(g));
        Assert.False(tile.WindowRarityPlus.ActiveInHierarchy);
        Assert.False(tile.AmountText.ActiveInHierarchy);
    }

    [Fact]
    public void ATilesCardShowsTheItemPromptWithItsKindAndDescription()
    {
        var g = Riflemen();
        var rifle = Rare(g);
        // With this flag set, a click on the tile opens the item's card by itself, with no list or
        // camp screen handling it.
        var tile = new UI_ItemButton(UI_Inventory.Instance.CanvasInventory, "CardTile", 0, 0, 72) { DisplayInfoPromptOnClick = true };
        tile.AssignItem(rifle, 2);
        Assert.Equal("2", tile.AmountText.Text);
        Assert.True(tile.ShineShown);
        tile.ItemButton.Click();
        var shown = UI_ScreenPrompt.Instance.Shown!;
        Assert.Equal("Prairie Repeater - Rifle", shown.title);
        Assert.Equal(rifle.DescriptionString(), shown.description);
        // The prompt's frame takes the item's rarity colour, so the card matches the rarity of the
        // item tapped.
        Assert.Equal(rifle.GetRarityColor(), shown.frameColor);
    }
}
