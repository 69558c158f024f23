/*
 * Tests the shipped weapons, hats and appearance lists against what the campaign relies on. The
 * tests share one loaded GameContent and only read it. Weapons are grouped by kind and then by
 * name into families, to check complete rarities, rising levels and the zones where they become
 * available. Hats are grouped by name and matched with the registry's hat references. The
 * appearance test checks list sizes and the female flag on bodies.
 */
using static Brassmoor.Content.Scriptable_Item;
using static Brassmoor.Content.Scriptable_Weapon;

namespace Brassmoor.Tests.Content;

/// <summary>What the campaign needs from the authored weapons and hats, beyond the files being well formed.</summary>
public class CommittedContentTests
{
    /// <summary>
    /// Loaded once for the class, so no test may alter it. If loading throws, the tests here fail
    /// together with a type initialisation error.
    /// </summary>
    static readonly GameContent s_content = ContentLoader.Load(ContentLocator.Find());
    static readonly RaritySetting[] s_allRarities = Enum.GetValues<RaritySetting>();

    /// <summary>
    /// AllWeapons is a member of the enum but no weapon's own kind, so it would show up as a kind
    /// with no families.
    /// </summary>
    static IEnumerable<WeaponTypeSetting> Kinds => Enum.GetValues<WeaponTypeSetting>().Where(t => t != WeaponTypeSetting.AllWeapons);

    [Fact]
    public void EveryKindHasTwoFullFamiliesAndLevelsRiseWithRarity()
    {
        foreach (var kind in Kinds)
        {
            var families = s_content.AllWeapons.Where(w => w.WeaponType == kind).GroupBy(w => w.Name).ToList();
            Assert.True(families.Count >= 2, $"{kind} has {families.Count} families");
            foreach (var family in families)
            {
                var byRarity = family.OrderBy(w => w.ItemRarity).ToList();
                // Comparing the whole sequence catches a missing rarity and a duplicate alike.
                Assert.Equal(s_allRarities, byRarity.Select(w => w.ItemRarity));
                var levels = byRarity.Select(w => w.CowboyLevelEquipRequirement).ToList();
                // Zip pairs each level with the next one, so levels 1, 3, 3 fail on the second
                // pair: equal neighbours are not allowed.
                Assert.True(levels.Zip(levels.Skip(1)).All(p => p.First < p.Second), $"{family.Key}: levels {string.Join(",", levels)}");
            }
        }
    }

    [Fact]
    public void KindsUnlockOverTheCampaignAndArriveWholeAtTheirZone()
    {
        // Min throws on an empty sequence, so a kind without weapons fails here.
        var firstZone = Kinds.ToDictionary(k => k, k => s_content.AllWeapons.Where(w => w.WeaponType == k).Min(w => w.ZoneRequirement));
        Assert.Equal(0, firstZone[WeaponTypeSetting.Revolver]);
        Assert.True(firstZone.Values.Distinct().Count() >= 6, "most kinds should open at zones of their own");
        // A kind may not open with a partial choice: if its first weapon needs zone 2, its Common,
        // Rare and Epic must each be available by zone 2 as well.
        foreach (var (kind, zone) in firstZone)
            foreach (var rarity in new[] { RaritySetting.Common, RaritySetting.Rare, RaritySetting.Epic })
                Assert.Contains(s_content.AllWeapons, w => w.WeaponType == kind && w.ItemRarity == rarity && w.ZoneRequirement <= zone);
    }

    [Fact]
    public void EveryRarityAFightHandsOutHasAWeaponInEveryZone()
    {
        var playerRarities = new[] { RaritySetting.Common, RaritySetting.Rare, RaritySetting.Epic };
        var banditRarities = new[] { RaritySetting.Common, RaritySetting.Rare, RaritySetting.Epic, RaritySetting.Legendary, RaritySetting.Mythical, RaritySetting.Ascended };
        // Requirements are lower limits, so a weapon that opens at zone 3 also counts for zones 4
        // to 20. The bandits' check looks one zone ahead: at zone 0 a weapon with an NPC
        // requirement of 1 is enough.
        for (int zone = 0; zone <= 20; zone++)
        {
            foreach (var r in playerRarities)
                Assert.Contains(s_content.AllWeapons, w => w.ItemRarity == r && w.ZoneRequirement <= zone);
            // Bandits carry melee only in a zone's fourth fight and dynamite only in its fifth, so the other kinds must cover every fight.
            foreach (var r in banditRarities)
                Assert.Contains(s_content.AllWeapons, w => w.ItemRarity == r && w.NPCZoneRequirement <= zone + 1
                    && w.WeaponType is not WeaponTypeSetting.Melee and not WeaponTypeSetting.Dynamite);
        }
    }

    [Fact]
    public void EachHatFamilySpansTheRarityScaleWithOneAbility()
    {
        var references = RegistryReference.All.Where(r => r.Kind == RegistryReference.KindSetting.Hat)
            .Select(r => (Scriptable_Hat)r.Get(s_content)!).ToList();
        // Distinct is applied to the hats but not to the references, so a family referenced twice
        // fails just as a family with no reference does.
        Assert.Equal(s_content.AllHats.Select(h => h.Name).Distinct().Order(), references.Select(h => h.Name).Order());
        Assert.Equal(8, references.Select(h => h.HatAbility).Distinct().Count());
        foreach (var family in s_content.AllHats.GroupBy(h => h.Name))
        {
            var byRarity = family.OrderBy(h => h.ItemRarity).ToList();
            Assert.Equal(s_allRarities, byRarity.Select(h => h.ItemRarity));
            Assert.Single(byRarity.Select(h => h.HatAbility).Distinct());
            // Damage reduction must rise at each rarity, while the ability's percentage may stay
            // level but not drop.
            Assert.True(byRarity.Zip(byRarity.Skip(1)).All(p => p.First.BaseDamageReduction < p.Second.BaseDamageReduction
                && p.First.AbilityPercentage <= p.Second.AbilityPercentage), family.Key);
        }
    }

    [Fact]
    public void TheAppearanceListsAreFull()
    {
        var looks = s_content.Appearance;
        Assert.All(new[] { looks.MaleBodies, looks.FemaleBodies, looks.SpyMaleBodies, looks.SpyFemaleBodies, looks.BaddieMaleBodyMeshes, looks.BaddieFemaleBodyMeshes },
            list => Assert.Equal(3, list.Count));
        Assert.All(looks.FemaleBodies.Concat(looks.SpyFemaleBodies).Concat(looks.BaddieFemaleBodyMeshes), b => Assert.True(b.IsFemale));
        Assert.NotNull(looks.ClothingMaterialCowboy);
        Assert.NotNull(looks.ClothingMaterialSpy);
        Assert.NotNull(looks.ClothingMaterialBandit);
        Assert.True(looks.Hairs.Count >= 6 && looks.SkinMaterials.Count >= 4 && looks.HorseSkins.Count >= 4);
    }
}
