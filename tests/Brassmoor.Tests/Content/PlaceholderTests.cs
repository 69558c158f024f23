/*
 * Tests the descriptions of the "random item" placeholders, which are built from the content
 * instead of being authored. Content makes a small registry with the placeholders and a fixed set
 * of hats, and W makes the weapons a test needs. The tests then compare the exact text for a zone,
 * covering filters, order and duplicates. The last test boots a whole game to show that
 * DescriptionString takes the zone from the fight manager.
 */
using static Brassmoor.Content.Scriptable_Item;
using static Brassmoor.Content.Scriptable_Weapon;

namespace Brassmoor.Tests.Content;

public class PlaceholderTests
{
    /// <summary>A small content with the common and rare weapon placeholders, the common hat placeholder and gold.</summary>
    static GameContent Content(params Scriptable_Weapon[] weapons)
    {
        var content = new GameContent
        {
            GoldReference = new Scriptable_Item { ID = "0001", Name = "Gold", itemDescription = "Good hard coin." },
            Item_RandomCommonWeaponReference = new Scriptable_Item { ID = "0002", Name = "Random Common Weapon", ItemRarity = RaritySetting.Common },
            Item_RandomRareWeaponReference = new Scriptable_Item { ID = "0003", Name = "Random Rare Weapon", ItemRarity = RaritySetting.Rare },
            Item_RandomCommonHatReference = new Scriptable_Item { ID = "0004", Name = "Random Common Hat", ItemRarity = RaritySetting.Common },
        };
        content.AllWeapons.AddRange(weapons);
        // Topper appears twice with different rarities and Sunny is Epic, so the hat test can tell
        // listing by name from filtering by rarity.
        foreach (var (name, rarity) in new[] { ("Topper", RaritySetting.Common), ("Sunny", RaritySetting.Epic), ("Topper", RaritySetting.Rare) })
            content.AllHats.Add(new Scriptable_Hat { Name = name, ItemRarity = rarity });
        return content;
    }

    static Scriptable_Weapon W(WeaponTypeSetting type, RaritySetting rarity = RaritySetting.Common, int zone = 0) =>
        new() { Name = type + " " + rarity, WeaponType = type, ItemRarity = rarity, ZoneRequirement = zone };

    [Fact]
    public void WithNothingAvailableOnlyTheHeadingRemains()
    {
        // Each weapon fails one condition: the rifle needs zone 1 while the zone is 0, and the
        // revolver is Rare while the placeholder is Common.
        var content = Content(W(WeaponTypeSetting.Rifle, zone: 1), W(WeaponTypeSetting.Revolver, RaritySetting.Rare));
        Assert.Equal("Available weapons:\n\n", content.Item_RandomCommonWeaponReference!.BaseDescriptionString(content, zoneIndex: 0));
    }

    [Fact]
    public void ListsEachKindOnceAtThePlaceholdersRarityAndZone()
    {
        // At zone 2 the second revolver is a repeat, the melee weapon and the rifle have other
        // rarities, and the dynamite needs zone 3. That leaves Revolver and Shotgun, in list
        // order; zone 3 adds Dynamite.
        var content = Content(
            W(WeaponTypeSetting.Revolver), W(WeaponTypeSetting.Shotgun, zone: 2), W(WeaponTypeSetting.Revolver),
            W(WeaponTypeSetting.Melee, RaritySetting.Rare), W(WeaponTypeSetting.Dynamite, zone: 3), W(WeaponTypeSetting.Rifle, RaritySetting.EpicPlus));
        var placeholder = content.Item_RandomCommonWeaponReference!;
        Assert.Equal("Available weapons:\n\nRevolver - Shotgun - ", placeholder.BaseDescriptionString(content, zoneIndex: 2));
        Assert.Equal("Available weapons:\n\nRevolver - Shotgun - Dynamite - ", placeholder.BaseDescriptionString(content, zoneIndex: 3));
        Assert.Equal("Available weapons:\n\nMelee - ", content.Item_RandomRareWeaponReference!.BaseDescriptionString(content, 0));
    }

    /// <summary>
    /// The repeat check looks for the kind's name anywhere in the text so far. "DualWieldRevolver -
    /// " already contains "Revolver", so a revolver that comes second is left out. In the last row
    /// the shorter name comes first and both are listed.
    /// </summary>
    [Theory]
    [InlineData(WeaponTypeSetting.DualWieldRevolver, WeaponTypeSetting.Revolver, "DualWieldRevolver - ")]
    [InlineData(WeaponTypeSetting.SharpsRifle, WeaponTypeSetting.Rifle, "SharpsRifle - ")]
    [InlineData(WeaponTypeSetting.SawedOffShotgun, WeaponTypeSetting.Shotgun, "SawedOffShotgun - ")]
    [InlineData(WeaponTypeSetting.Revolver, WeaponTypeSetting.DualWieldRevolver, "Revolver - DualWieldRevolver - ")]
    public void AKindWhoseNameIsAlreadyInTheTextIsSkipped(WeaponTypeSetting first, WeaponTypeSetting second, string listed)
    {
        // The order of the arguments is what is under test, because weapons are read in the order
        // they were added.
        var content = Content(W(first), W(second));
        Assert.Equal("Available weapons:\n\n" + listed, content.Item_RandomCommonWeaponReference!.BaseDescriptionString(content, 0));
    }

    [Fact]
    public void HatPlaceholderListsEveryFamilyOnceWhateverItsRarity()
    {
        var content = Content();
        var placeholder = content.Item_RandomCommonHatReference!;
        Assert.Equal("Available hats:\n\nTopper - Sunny - ", placeholder.BaseDescriptionString(content, 0));
        // Building the text also stores it in itemDescription, so this check relies on the call
        // above.
        Assert.Equal("Available hats:\n\nTopper - Sunny - ", placeholder.itemDescription);
    }

    [Fact]
    public void OtherItemsKeepTheirAuthoredDescription()
    {
        var content = Content(W(WeaponTypeSetting.Revolver));
        Assert.Equal("Good hard coin.", content.GoldReference!.BaseDescriptionString(content, 5));
        // Sharing a placeholder's name is not enough: this item is not the one the registry refers
        // to, so its own text stays.
        var stranger = new Scriptable_Item { Name = "Random Common Weapon", itemDescription = "Not the registry's." };
        Assert.Equal("Not the registry's.", stranger.BaseDescriptionString(content, 5));
    }

    [Fact]
    public void InAGameThePlaceholderFollowsTheCampaignZone()
    {
        var host = new GameHost(GameServices.InMemory(), seed: 1);
        // Booting sets up the manager instances used below, so it must come before they are read.
        host.BootDirect();
        var registry = Manager_Persistance.Instance;
        var placeholder = registry.Item_RandomCommonWeaponReference;

        // The zone is set before each read because the text is built at the time of the call. Each
        // result is kept in a variable, as the next call replaces the stored description.
        Manager_Fight.Instance.ZoneIndex = 0;
        var early = placeholder.DescriptionString();
        Manager_Fight.Instance.ZoneIndex = 8;
        var late = placeholder.DescriptionString();
        Assert.StartsWith("Available weapons:\n\nRevolver - ", early);
        Assert.NotEqual(early, late);
        // Passing zone 8 directly must give the same text, which ties the parameterless version to
        // the manager's ZoneIndex.
        Assert.Equal(placeholder.BaseDescriptionString(registry.Content, 8), late);
        Assert.Equal(late, placeholder.itemDescription);
    }
}
