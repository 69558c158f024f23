/*
 * Checks the content registry: lookups by id, its named assets, the upgrade of an item by one
 * rarity, and the cowboy level it supplies to weapon texts. Each test puts a Manager_Persistance
 * around loaded content in a small in-memory game. One loaded content object serves several tests,
 * so they must only read it; the test that adds weapons loads content of its own.
 */
using static Brassmoor.Content.Scriptable_Item;

namespace Brassmoor.Tests.Content;

public class RegistryTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, and the static field keeps the
    /// content from being loaded again each time.
    /// </summary>
    static readonly GameContent s_content = ContentLoader.Load(ContentLocator.Find());

    static Manager_Persistance Registry(GameContent content)
    {
        // A bare game: the hub would bring its own registry of the shipped content.
        var game = new Game(GameServices.InMemory(), seed: 1);
        return game.Add(new Manager_Persistance(content));
    }

    [Fact]
    public void LookupsFindExactIdsInTheirOwnList()
    {
        var registry = Registry(s_content);
        // The id needs a letter for the upper-case check below: on digits alone ToUpperInvariant
        // changes nothing, and the lookup would rightly succeed.
        var weapon = registry.AllWeapons.First(w => w.ID.Any(char.IsLetter));
        var hat = registry.AllHats[0];
        Assert.Same(weapon, registry.GetWeaponByID(weapon.ID));
        Assert.Same(hat, registry.GetHatByID(hat.ID));
        Assert.Same(weapon, registry.GetItemByID(weapon.ID));
        Assert.Null(registry.GetWeaponByID(hat.ID));
        Assert.Null(registry.GetHatByID(weapon.ID));
        Assert.Null(registry.GetWeaponByID(""));
        Assert.Null(registry.GetWeaponByID(null));
        Assert.Null(registry.GetWeaponByID(weapon.ID.ToUpperInvariant()));
        Assert.Same(registry.Trait_Good_MoreRange, registry.GetTraitByID(registry.Trait_Good_MoreRange.ID));
        Assert.Same(registry.AllCosmetics[5], registry.GetCosmeticByID(registry.AllCosmetics[5].ID));
    }

    [Fact]
    public void TheFirstOfTwoAssetsSharingAnIdWins()
    {
        var content = ContentLoader.Load(ContentLocator.Find());
        var first = new Scriptable_Weapon { ID = "beef", Name = "First" };
        // This one goes to the front and its rival to the end. A lookup in which later entries
        // replaced earlier ones would return Second.
        content.AllWeapons.Insert(0, first);
        content.AllWeapons.Add(new Scriptable_Weapon { ID = "beef", Name = "Second" });
        Assert.Same(first, Registry(content).GetWeaponByID("beef"));
    }

    [Fact]
    public void TheRegistryHoldsEveryNamedAssetInItsList()
    {
        var registry = Registry(s_content);
        Assert.Contains(registry.GoldReference, registry.AllItems);
        Assert.Contains(registry.Item_RandomEpicHatReference, registry.AllItems);
        Assert.Contains(registry.Ability_Defensive_Ricochet, registry.AllAbilities);
        Assert.Contains(registry.Hat_Villain, registry.AllHats);
        Assert.All(registry.AllWeapons, w => Assert.Contains(w, registry.AllItems));
        Assert.NotNull(registry.CleytonSetup.Weapon);
        // The colours are also reachable statically, so markup can be built without a reference to
        // the registry.
        Assert.Same(registry.Colors, ItemColors.Current);
    }

    [Fact]
    public void UpgradeFindsTheFamilyMemberOneRarityUp()
    {
        var registry = Registry(s_content);
        var common = registry.Hat_Sunny;
        var rare = registry.GetUpgradedItem(common)!;
        // The family shares a name: the upgrade of a Common hat has the same name and is Rare.
        Assert.Equal((common.Name, RaritySetting.Rare), (rare.Name, rare.ItemRarity));
        // NextRarity wraps from Ascended to Common, but an upgrade must not: at the top the answer
        // is null, not the family's lowest member.
        var top = registry.AllWeapons.First(w => w.ItemRarity == RaritySetting.Ascended);
        Assert.Null(registry.GetUpgradedItem(top));
        Assert.Null(registry.GetUpgradedItem(registry.GoldReference));
    }

    [Fact]
    public void ComparedTextsAskTheCampForItsDisplayedCowboy()
    {
        var registry = Registry(s_content);
        var weapon = registry.AllWeapons.First(w => w.CowboyLevelEquipRequirement == 5);
        // The level is asked for through this delegate when the text is built, so replacing it
        // changes the next text. Level 4 misses the requirement of 5 and gives the bad colour;
        // level 5 just meets it.
        registry.DisplayedCowboyLevel = () => 4;
        Assert.EndsWith("<color=#C8453A>Require cowboy level: 5</color>", weapon.ComparedWeaponStatsString(null));
        registry.DisplayedCowboyLevel = () => 5;
        Assert.EndsWith("<color=#3FA34D>Require cowboy level: 5</color>", weapon.ComparedWeaponStatsString(null));
    }
}
