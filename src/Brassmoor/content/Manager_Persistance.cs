/*
 * Turns loaded game content into a fixed registry that the rest of the game asks for assets,
 * either by ID or through a named property. The constructor does the work once: it copies the
 * asset lists into arrays, takes over the colours and appearance lists, and passes each
 * singled-out asset through Required, so a finished registry has no gap among them. After that the
 * lookups scan those arrays through the shared helper First, and GetUpgradedItem makes its own
 * search by name and rarity. The content must therefore be completely filled before the registry
 * is built. ItemColors.Current reads its colours from the current instance.
 */
namespace Brassmoor.Content;

/// <summary>
/// The one place that knows every content asset: the complete lists and the assets the rules single out
/// by name. Saved data holds only IDs, which every manager turns back into assets here. Read-only for the
/// whole run; built from content the loader has already read and checked.
/// </summary>
public sealed class Manager_Persistance : Singleton<Manager_Persistance>
{
    /// <summary>
    /// Throws ContentException at the first singled-out asset that is null, so several missing
    /// assets are reported one run at a time, in the order of the lines below.
    /// </summary>
    public Manager_Persistance(GameContent content)
    {
        // Kept by reference, not copied. The quest lists, story chapters, signals, bounty prices
        // and dialogue database have no property of their own here and are reached through it.
        Content = content;
        // ToArray takes a snapshot: an asset added to the content's list later is not found by the
        // lookups here, although it shows up through Content. The asset objects themselves are
        // shared by both, and their order is kept, which matters because the lookups return the
        // first match.
        AllItems = content.AllItems.ToArray();
        AllWeapons = content.AllWeapons.ToArray();
        AllHats = content.AllHats.ToArray();
        AllDialogues = content.AllDialogues.ToArray();
        AllCosmetics = content.AllCosmetics.ToArray();
        AllTraits = content.AllTraits.ToArray();
        AllAbilities = content.AllAbilities.ToArray();
        Colors = content.Colors;
        // The first read of content.Appearance sorts the cosmetics and caches the result, so
        // AllCosmetics has to be complete by now. A later RefreshAppearance makes the content
        // build a new catalogue, while this registry keeps the one it took here.
        Appearance = content.Appearance;
        // From here on each nullable property of the content becomes a non-null one. The nameof
        // text is what the exception names as the asset, so it must match the property being
        // checked. Singling out another asset takes three steps: a nullable property in
        // GameContent, a non-null one here, and a Required line in this constructor.
        GoldReference = Required(content.GoldReference, nameof(GoldReference));
        DiamondReference = Required(content.DiamondReference, nameof(DiamondReference));
        VoucherReference = Required(content.VoucherReference, nameof(VoucherReference));
        FoodReference = Required(content.FoodReference, nameof(FoodReference));
        PVPRatingReference = Required(content.PVPRatingReference, nameof(PVPRatingReference));
        Item_RandomCommonWeaponReference = Required(content.Item_RandomCommonWeaponReference, nameof(Item_RandomCommonWeaponReference));
        Item_RandomRareWeaponReference = Required(content.Item_RandomRareWeaponReference, nameof(Item_RandomRareWeaponReference));
        Item_RandomEpicWeaponReference = Required(content.Item_RandomEpicWeaponReference, nameof(Item_RandomEpicWeaponReference));
        Item_RandomCommonHatReference = Required(content.Item_RandomCommonHatReference, nameof(Item_RandomCommonHatReference));
        Item_RandomRareHatReference = Required(content.Item_RandomRareHatReference, nameof(Item_RandomRareHatReference));
        Item_RandomEpicHatReference = Required(content.Item_RandomEpicHatReference, nameof(Item_RandomEpicHatReference));
        Trait_Bad_MoreDamageFromRevolvers = Required(content.Trait_Bad_MoreDamageFromRevolvers, nameof(Trait_Bad_MoreDamageFromRevolvers));
        Trait_Bad_MoreDamageFromRifles = Required(content.Trait_Bad_MoreDamageFromRifles, nameof(Trait_Bad_MoreDamageFromRifles));
        Trait_Bad_MoreDamageFromMelee = Required(content.Trait_Bad_MoreDamageFromMelee, nameof(Trait_Bad_MoreDamageFromMelee));
        Trait_Bad_MoreDamageFromDynamite = Required(content.Trait_Bad_MoreDamageFromDynamite, nameof(Trait_Bad_MoreDamageFromDynamite));
        Trait_Bad_MoreDamageFromShotguns = Required(content.Trait_Bad_MoreDamageFromShotguns, nameof(Trait_Bad_MoreDamageFromShotguns));
        Trait_Bad_MoreReloadTime = Required(content.Trait_Bad_MoreReloadTime, nameof(Trait_Bad_MoreReloadTime));
        Trait_Bad_MoreAimSpread = Required(content.Trait_Bad_MoreAimSpread, nameof(Trait_Bad_MoreAimSpread));
        Trait_Good_MoreDamageWithRevolvers = Required(content.Trait_Good_MoreDamageWithRevolvers, nameof(Trait_Good_MoreDamageWithRevolvers));
        Trait_Good_MoreDamageWithRifles = Required(content.Trait_Good_MoreDamageWithRifles, nameof(Trait_Good_MoreDamageWithRifles));
        Trait_Good_MoreDamageWithMelee = Required(content.Trait_Good_MoreDamageWithMelee, nameof(Trait_Good_MoreDamageWithMelee));
        Trait_Good_MoreDamageWithDynamite = Required(content.Trait_Good_MoreDamageWithDynamite, nameof(Trait_Good_MoreDamageWithDynamite));
        Trait_Good_MoreDamageWithShotguns = Required(content.Trait_Good_MoreDamageWithShotguns, nameof(Trait_Good_MoreDamageWithShotguns));
        Trait_Good_MoreHealth = Required(content.Trait_Good_MoreHealth, nameof(Trait_Good_MoreHealth));
        Trait_Good_MoreRange = Required(content.Trait_Good_MoreRange, nameof(Trait_Good_MoreRange));
        Ability_Aggressive_DoubleDamage = Required(content.Ability_Aggressive_DoubleDamage, nameof(Ability_Aggressive_DoubleDamage));
        Ability_Aggressive_DoubleSpeed = Required(content.Ability_Aggressive_DoubleSpeed, nameof(Ability_Aggressive_DoubleSpeed));
        Ability_Aggressive_Stun = Required(content.Ability_Aggressive_Stun, nameof(Ability_Aggressive_Stun));
        Ability_Aggressive_DoubleHit = Required(content.Ability_Aggressive_DoubleHit, nameof(Ability_Aggressive_DoubleHit));
        Ability_Defensive_ZeroDamage = Required(content.Ability_Defensive_ZeroDamage, nameof(Ability_Defensive_ZeroDamage));
        Ability_Defensive_Ricochet = Required(content.Ability_Defensive_Ricochet, nameof(Ability_Defensive_Ricochet));
        Ability_Defensive_RunSpeed = Required(content.Ability_Defensive_RunSpeed, nameof(Ability_Defensive_RunSpeed));
        Ability_Defensive_RestoreHealth = Required(content.Ability_Defensive_RestoreHealth, nameof(Ability_Defensive_RestoreHealth));
        Hat_Boaster = Required(content.Hat_Boaster, nameof(Hat_Boaster));
        Hat_Buster = Required(content.Hat_Buster, nameof(Hat_Buster));
        Hat_Crooky = Required(content.Hat_Crooky, nameof(Hat_Crooky));
        Hat_Lass = Required(content.Hat_Lass, nameof(Hat_Lass));
        Hat_Meanie = Required(content.Hat_Meanie, nameof(Hat_Meanie));
        Hat_Sunny = Required(content.Hat_Sunny, nameof(Hat_Sunny));
        Hat_Topper = Required(content.Hat_Topper, nameof(Hat_Topper));
        Hat_Villain = Required(content.Hat_Villain, nameof(Hat_Villain));
        // The ending "Setup" of these four names matters: Required uses it to choose which content
        // file the error blames.
        SheriffSetup = Required(content.SheriffSetup, nameof(SheriffSetup));
        JohnsonSetup = Required(content.JohnsonSetup, nameof(JohnsonSetup));
        BelleSetup = Required(content.BelleSetup, nameof(BelleSetup));
        CleytonSetup = Required(content.CleytonSetup, nameof(CleytonSetup));
    }

    /// <summary>The content the registry was built from.</summary>
    public GameContent Content { get; }

    /// <summary>
    /// Callers receive the array itself, not a copy, so replacing or reordering its elements would
    /// change the lookups for everyone. Treat these arrays as read-only.
    /// </summary>
    public Scriptable_Item[] AllItems { get; }
    public Scriptable_Weapon[] AllWeapons { get; }
    public Scriptable_Hat[] AllHats { get; }
    public Scriptable_Dialogue[] AllDialogues { get; }
    public Scriptable_Cosmetic[] AllCosmetics { get; }
    public Scriptable_Trait[] AllTraits { get; }
    public Scriptable_Ability[] AllAbilities { get; }

    /// <summary>The rarity colours and the good and bad colours of compared statistics.</summary>
    public ItemColors Colors { get; }

    /// <summary>The cosmetics sorted into the saloon's, the stable's and the cowboy model's lists.</summary>
    public AppearanceCatalogue Appearance { get; }

    /// <summary>
    /// The singled-out assets below are never null once the constructor has returned, so callers
    /// need no null check, unlike with the lookups by ID.
    /// </summary>
    public Scriptable_Item GoldReference { get; }
    public Scriptable_Item DiamondReference { get; }
    public Scriptable_Item VoucherReference { get; }
    public Scriptable_Item FoodReference { get; }
    public Scriptable_Item PVPRatingReference { get; }
    public Scriptable_Item Item_RandomCommonWeaponReference { get; }
    public Scriptable_Item Item_RandomRareWeaponReference { get; }
    public Scriptable_Item Item_RandomEpicWeaponReference { get; }
    public Scriptable_Item Item_RandomCommonHatReference { get; }
    public Scriptable_Item Item_RandomRareHatReference { get; }
    public Scriptable_Item Item_RandomEpicHatReference { get; }

    public Scriptable_Trait Trait_Bad_MoreDamageFromRevolvers { get; }
    public Scriptable_Trait Trait_Bad_MoreDamageFromRifles { get; }
    public Scriptable_Trait Trait_Bad_MoreDamageFromMelee { get; }
    public Scriptable_Trait Trait_Bad_MoreDamageFromDynamite { get; }
    public Scriptable_Trait Trait_Bad_MoreDamageFromShotguns { get; }
    public Scriptable_Trait Trait_Bad_MoreReloadTime { get; }
    public Scriptable_Trait Trait_Bad_MoreAimSpread { get; }
    public Scriptable_Trait Trait_Good_MoreDamageWithRevolvers { get; }
    public Scriptable_Trait Trait_Good_MoreDamageWithRifles { get; }
    public Scriptable_Trait Trait_Good_MoreDamageWithMelee { get; }
    public Scriptable_Trait Trait_Good_MoreDamageWithDynamite { get; }
    public Scriptable_Trait Trait_Good_MoreDamageWithShotguns { get; }
    public Scriptable_Trait Trait_Good_MoreHealth { get; }
    public Scriptable_Trait Trait_Good_MoreRange { get; }

    public Scriptable_Ability Ability_Aggressive_DoubleDamage { get; }
    public Scriptable_Ability Ability_Aggressive_DoubleSpeed { get; }
    public Scriptable_Ability Ability_Aggressive_Stun { get; }
    public Scriptable_Ability Ability_Aggressive_DoubleHit { get; }
    public Scriptable_Ability Ability_Defensive_ZeroDamage { get; }
    public Scriptable_Ability Ability_Defensive_Ricochet { get; }
    public Scriptable_Ability Ability_Defensive_RunSpeed { get; }
    public Scriptable_Ability Ability_Defensive_RestoreHealth { get; }

    public Scriptable_Hat Hat_Boaster { get; }
    public Scriptable_Hat Hat_Buster { get; }
    public Scriptable_Hat Hat_Crooky { get; }
    public Scriptable_Hat Hat_Lass { get; }
    public Scriptable_Hat Hat_Meanie { get; }
    public Scriptable_Hat Hat_Sunny { get; }
    public Scriptable_Hat Hat_Topper { get; }
    public Scriptable_Hat Hat_Villain { get; }

    public Scriptable_CharacterCombatSetup SheriffSetup { get; }
    public Scriptable_CharacterCombatSetup JohnsonSetup { get; }
    public Scriptable_CharacterCombatSetup BelleSetup { get; }
    public Scriptable_CharacterCombatSetup CleytonSetup { get; }

    /// <summary>
    /// The level of the cowboy the camp screen shows, or null when it shows none. Compared statistics
    /// colour their level line with it; the camp points it at its displayed cowboy.
    /// </summary>
    public Func<int?>? DisplayedCowboyLevel { get; set; }

    /// <summary>The first weapon with this ID, or null.</summary>
    public Scriptable_Weapon? GetWeaponByID(string? id) => First(AllWeapons, id, w => w.ID);

    /// <summary>The first hat with this ID, or null.</summary>
    public Scriptable_Hat? GetHatByID(string? id) => First(AllHats, id, h => h.ID);

    /// <summary>The first item (currency, placeholder, weapon or hat) with this ID, or null.</summary>
    public Scriptable_Item? GetItemByID(string? id) => First(AllItems, id, i => i.ID);

    /// <summary>
    /// The first trait with this ID, or null when the ID is null or unknown.
    /// </summary>
    public Scriptable_Trait? GetTraitByID(string? id) => First(AllTraits, id, t => t.ID);

    /// <summary>
    /// The first ability with this ID, or null when the ID is null or unknown.
    /// </summary>
    public Scriptable_Ability? GetAbilityByID(string? id) => First(AllAbilities, id, a => a.ID);

    /// <summary>
    /// The first cosmetic with this ID, or null. It searches the registry's own array, not the
    /// sorted lists in Appearance.
    /// </summary>
    public Scriptable_Cosmetic? GetCosmeticByID(string? id) => First(AllCosmetics, id, c => c.ID);

    /// <summary>
    /// The first dialogue asset with this ID, or null. The lines and speakers are not looked up
    /// here; they are in Content.DialogueDataBase.
    /// </summary>
    public Scriptable_Dialogue? GetDialogueByID(string? id) => First(AllDialogues, id, d => d.ID);

    /// <summary>The family member of an item one rarity higher, or null (the gunsmith's upgrade).</summary>
    public Scriptable_Item? GetUpgradedItem(Scriptable_Item item)
    {
        // Ascended is the top of the scale, so the method answers before asking NextRarity for a
        // step that does not exist.
        if (item.ItemRarity == Scriptable_Item.RaritySetting.Ascended) return null;
        var next = item.NextRarity();
        // Family members are tied together by an identical Name, compared with case, and differ in
        // ItemRarity. Whether the candidate is a weapon or a hat is not compared, so a name must
        // belong to one family only; if two items fit, the earlier one in AllItems wins.
        foreach (var candidate in AllItems)
            if (candidate.ItemRarity == next && string.Equals(candidate.Name, item.Name, StringComparison.Ordinal)) return candidate;
        // Reached when the family has no member at the next rarity. No higher rarity is tried, so
        // a gap in a family ends its upgrades there.
        return null;
    }

    /// <summary>
    /// Shared search behind the lookups by ID; idOf tells it how to read the ID of each asset type.
    /// It walks the array from the start, so the cost grows with the list, and with duplicate IDs
    /// the earliest asset hides the others.
    /// </summary>
    static T? First<T>(T[] assets, string? id, Func<T, string> idOf) where T : class
    {
        // A null ID means "nothing chosen" and gives null without a search. An empty text gets no
        // such treatment and is compared like any other ID.
        if (id == null) return null;
        // The comparison is ordinal, so case and spaces count: "hat_01" does not find "Hat_01".
        foreach (var asset in assets)
            if (string.Equals(idOf(asset), id, StringComparison.Ordinal)) return asset;
        // An unknown ID is not an error here; callers have to handle the null, for example when
        // saved data names an asset the content does not hold.
        return null;
    }

    /// <summary>
    /// Returns the asset unchanged or throws a ContentException naming the file to look in. Names
    /// ending in "Setup" point to the combat setups file and the rest to the registry file: a
    /// missing SheriffSetup blames ContentFiles.CombatSetups, a missing GoldReference blames
    /// ContentFiles.Registry. A new property whose name ends in "Setup" but is authored elsewhere
    /// would need its own case.
    /// </summary>
    static T Required<T>(T? asset, string name) where T : class =>
        asset ?? throw new ContentException(name.EndsWith("Setup", StringComparison.Ordinal) ? ContentFiles.CombatSetups : ContentFiles.Registry,
            name, "is not set");
}
