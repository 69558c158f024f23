/*
 * Turns named asset slots of a GameContent into data, so that code can walk a table and read or
 * fill each slot without naming its property. The four factories wrap a typed getter and setter
 * into one untyped entry, and the two public tables are built from such delegates when the class
 * is initialised. An entry holds no asset itself: the caller passes the content to Get or Set, so
 * the same table serves any number of contents. Story loadouts sit in a separate table of tuples
 * whose setters are already typed, and so need no cast.
 */
namespace Brassmoor.Content;

/// <summary>
/// One asset that the game's rules single out by name (gold, the placeholders, the named traits,
/// abilities and reference hats). The table <see cref="All"/> lists them in the registry's order; the
/// loader fills them from registry.json and the content check insists on every one.
/// </summary>
public sealed class RegistryReference
{
    /// <summary>
    /// The kind sorts entries for callers; nothing in this class branches on it. Traits, abilities
    /// and hats get theirs from their factory, while currencies and placeholders share one asset
    /// type, so the table has to state which of the two an entry is.
    /// </summary>
    public enum KindSetting
    {
        Currency,
        /// <summary>
        /// The six entries of this kind are exactly the names that the Placeholder property
        /// recognises. The two are matched by hand: a new placeholder row without its own arm there
        /// would report null.
        /// </summary>
        Placeholder,
        Trait,
        Ability,
        /// <summary>
        /// Covers only the named hats, whose assets must be Scriptable_Hat. The random hat
        /// placeholders are plain items and belong to the kind Placeholder.
        /// </summary>
        Hat,
    }

    /// <summary>
    /// Private, so that entries come only from this class, where the factories pair each untyped
    /// setter with the cast that guards its property.
    /// </summary>
    RegistryReference(string name, KindSetting kind, Func<GameContent, object?> get, Action<GameContent, object?> set)
    {
        Name = name;
        Kind = kind;
        m_get = get;
        m_set = set;
    }

    /// <summary>
    /// Func is covariant in its result, so a getter returning a trait or a hat is stored here as it
    /// is, without a wrapper.
    /// </summary>
    readonly Func<GameContent, object?> m_get;
    /// <summary>
    /// Action works the other way round: a setter that takes only a hat cannot stand for one that
    /// takes any object. That is why each factory wraps its setter in a lambda that casts first.
    /// </summary>
    readonly Action<GameContent, object?> m_set;

    /// <summary>
    /// Taken from nameof in the table, so it equals the GameContent property's name and follows a
    /// rename. The Placeholder property switches on this text.
    /// </summary>
    public string Name { get; }
    public KindSetting Kind { get; }

    /// <summary>
    /// Reads the property anew on each call and gives null while the slot is empty. The result is
    /// untyped, so a caller that needs the concrete asset has to cast it.
    /// </summary>
    public object? Get(GameContent content) => m_get(content);
    /// <summary>
    /// The asset must fit the slot's type. A wrong one throws InvalidCastException before the
    /// property is touched, so the old value stays; null passes the cast and empties the slot.
    /// </summary>
    public void Set(GameContent content, object? asset) => m_set(content, asset);

    /// <summary>The rarity a random-loot placeholder stands for, and whether it stands for a weapon.</summary>
    public (Scriptable_Item.RaritySetting Rarity, bool Weapon)? Placeholder => Name switch
    {
        nameof(GameContent.Item_RandomCommonWeaponReference) => (Scriptable_Item.RaritySetting.Common, true),
        nameof(GameContent.Item_RandomRareWeaponReference) => (Scriptable_Item.RaritySetting.Rare, true),
        nameof(GameContent.Item_RandomEpicWeaponReference) => (Scriptable_Item.RaritySetting.Epic, true),
        nameof(GameContent.Item_RandomCommonHatReference) => (Scriptable_Item.RaritySetting.Common, false),
        nameof(GameContent.Item_RandomRareHatReference) => (Scriptable_Item.RaritySetting.Rare, false),
        nameof(GameContent.Item_RandomEpicHatReference) => (Scriptable_Item.RaritySetting.Epic, false),
        _ => null,
    };

    public override string ToString() => Name;

    /// <summary>
    /// The only factory that takes a kind, as it serves both currencies and placeholders. Its cast
    /// also lets subclasses through: a Scriptable_Hat given to the GoldReference entry would be
    /// stored, while a Scriptable_Trait would throw.
    /// </summary>
    static RegistryReference Item(string name, KindSetting kind, Func<GameContent, Scriptable_Item?> get, Action<GameContent, Scriptable_Item?> set) =>
        new(name, kind, get, (c, a) => set(c, (Scriptable_Item?)a));

    static RegistryReference Trait(string name, Func<GameContent, Scriptable_Trait?> get, Action<GameContent, Scriptable_Trait?> set) =>
        new(name, KindSetting.Trait, get, (c, a) => set(c, (Scriptable_Trait?)a));

    static RegistryReference Ability(string name, Func<GameContent, Scriptable_Ability?> get, Action<GameContent, Scriptable_Ability?> set) =>
        new(name, KindSetting.Ability, get, (c, a) => set(c, (Scriptable_Ability?)a));

    /// <summary>
    /// Stricter than Item: a plain Scriptable_Item fails this cast even if its ItemType says Hat,
    /// because the object's class decides and not that property.
    /// </summary>
    static RegistryReference Hat(string name, Func<GameContent, Scriptable_Hat?> get, Action<GameContent, Scriptable_Hat?> set) =>
        new(name, KindSetting.Hat, get, (c, a) => set(c, (Scriptable_Hat?)a));

    /// <summary>
    /// Each row names its property three times: for the name, the getter and the setter. The
    /// compiler catches a mix-up only between different asset types; a Hat_Buster row that set
    /// Hat_Boaster would build and fill the wrong slot. Keep the three alike when copying a row,
    /// and keep the order, which callers see when they enumerate: currencies, placeholders, traits
    /// (bad before good), abilities, hats.
    /// </summary>
    public static readonly IReadOnlyList<RegistryReference> All = new[]
    {
        Item(nameof(GameContent.GoldReference), KindSetting.Currency, c => c.GoldReference, (c, a) => c.GoldReference = a),
        Item(nameof(GameContent.DiamondReference), KindSetting.Currency, c => c.DiamondReference, (c, a) => c.DiamondReference = a),
        Item(nameof(GameContent.VoucherReference), KindSetting.Currency, c => c.VoucherReference, (c, a) => c.VoucherReference = a),
        Item(nameof(GameContent.FoodReference), KindSetting.Currency, c => c.FoodReference, (c, a) => c.FoodReference = a),
        Item(nameof(GameContent.PVPRatingReference), KindSetting.Currency, c => c.PVPRatingReference, (c, a) => c.PVPRatingReference = a),

        Item(nameof(GameContent.Item_RandomCommonWeaponReference), KindSetting.Placeholder, c => c.Item_RandomCommonWeaponReference, (c, a) => c.Item_RandomCommonWeaponReference = a),
        Item(nameof(GameContent.Item_RandomRareWeaponReference), KindSetting.Placeholder, c => c.Item_RandomRareWeaponReference, (c, a) => c.Item_RandomRareWeaponReference = a),
        Item(nameof(GameContent.Item_RandomEpicWeaponReference), KindSetting.Placeholder, c => c.Item_RandomEpicWeaponReference, (c, a) => c.Item_RandomEpicWeaponReference = a),
        Item(nameof(GameContent.Item_RandomCommonHatReference), KindSetting.Placeholder, c => c.Item_RandomCommonHatReference, (c, a) => c.Item_RandomCommonHatReference = a),
        Item(nameof(GameContent.Item_RandomRareHatReference), KindSetting.Placeholder, c => c.Item_RandomRareHatReference, (c, a) => c.Item_RandomRareHatReference = a),
        Item(nameof(GameContent.Item_RandomEpicHatReference), KindSetting.Placeholder, c => c.Item_RandomEpicHatReference, (c, a) => c.Item_RandomEpicHatReference = a),

        Trait(nameof(GameContent.Trait_Bad_MoreDamageFromRevolvers), c => c.Trait_Bad_MoreDamageFromRevolvers, (c, a) => c.Trait_Bad_MoreDamageFromRevolvers = a),
        Trait(nameof(GameContent.Trait_Bad_MoreDamageFromRifles), c => c.Trait_Bad_MoreDamageFromRifles, (c, a) => c.Trait_Bad_MoreDamageFromRifles = a),
        Trait(nameof(GameContent.Trait_Bad_MoreDamageFromMelee), c => c.Trait_Bad_MoreDamageFromMelee, (c, a) => c.Trait_Bad_MoreDamageFromMelee = a),
        Trait(nameof(GameContent.Trait_Bad_MoreDamageFromDynamite), c => c.Trait_Bad_MoreDamageFromDynamite, (c, a) => c.Trait_Bad_MoreDamageFromDynamite = a),
        Trait(nameof(GameContent.Trait_Bad_MoreDamageFromShotguns), c => c.Trait_Bad_MoreDamageFromShotguns, (c, a) => c.Trait_Bad_MoreDamageFromShotguns = a),
        Trait(nameof(GameContent.Trait_Bad_MoreReloadTime), c => c.Trait_Bad_MoreReloadTime, (c, a) => c.Trait_Bad_MoreReloadTime = a),
        Trait(nameof(GameContent.Trait_Bad_MoreAimSpread), c => c.Trait_Bad_MoreAimSpread, (c, a) => c.Trait_Bad_MoreAimSpread = a),
        Trait(nameof(GameContent.Trait_Good_MoreDamageWithRevolvers), c => c.Trait_Good_MoreDamageWithRevolvers, (c, a) => c.Trait_Good_MoreDamageWithRevolvers = a),
        Trait(nameof(GameContent.Trait_Good_MoreDamageWithRifles), c => c.Trait_Good_MoreDamageWithRifles, (c, a) => c.Trait_Good_MoreDamageWithRifles = a),
        Trait(nameof(GameContent.Trait_Good_MoreDamageWithMelee), c => c.Trait_Good_MoreDamageWithMelee, (c, a) => c.Trait_Good_MoreDamageWithMelee = a),
        Trait(nameof(GameContent.Trait_Good_MoreDamageWithDynamite), c => c.Trait_Good_MoreDamageWithDynamite, (c, a) => c.Trait_Good_MoreDamageWithDynamite = a),
        Trait(nameof(GameContent.Trait_Good_MoreDamageWithShotguns), c => c.Trait_Good_MoreDamageWithShotguns, (c, a) => c.Trait_Good_MoreDamageWithShotguns = a),
        Trait(nameof(GameContent.Trait_Good_MoreHealth), c => c.Trait_Good_MoreHealth, (c, a) => c.Trait_Good_MoreHealth = a),
        Trait(nameof(GameContent.Trait_Good_MoreRange), c => c.Trait_Good_MoreRange, (c, a) => c.Trait_Good_MoreRange = a),

        Ability(nameof(GameContent.Ability_Aggressive_DoubleDamage), c => c.Ability_Aggressive_DoubleDamage, (c, a) => c.Ability_Aggressive_DoubleDamage = a),
        Ability(nameof(GameContent.Ability_Aggressive_DoubleSpeed), c => c.Ability_Aggressive_DoubleSpeed, (c, a) => c.Ability_Aggressive_DoubleSpeed = a),
        Ability(nameof(GameContent.Ability_Aggressive_Stun), c => c.Ability_Aggressive_Stun, (c, a) => c.Ability_Aggressive_Stun = a),
        Ability(nameof(GameContent.Ability_Aggressive_DoubleHit), c => c.Ability_Aggressive_DoubleHit, (c, a) => c.Ability_Aggressive_DoubleHit = a),
        Ability(nameof(GameContent.Ability_Defensive_ZeroDamage), c => c.Ability_Defensive_ZeroDamage, (c, a) => c.Ability_Defensive_ZeroDamage = a),
        Ability(nameof(GameContent.Ability_Defensive_Ricochet), c => c.Ability_Defensive_Ricochet, (c, a) => c.Ability_Defensive_Ricochet = a),
        Ability(nameof(GameContent.Ability_Defensive_RunSpeed), c => c.Ability_Defensive_RunSpeed, (c, a) => c.Ability_Defensive_RunSpeed = a),
        Ability(nameof(GameContent.Ability_Defensive_RestoreHealth), c => c.Ability_Defensive_RestoreHealth, (c, a) => c.Ability_Defensive_RestoreHealth = a),

        Hat(nameof(GameContent.Hat_Boaster), c => c.Hat_Boaster, (c, a) => c.Hat_Boaster = a),
        Hat(nameof(GameContent.Hat_Buster), c => c.Hat_Buster, (c, a) => c.Hat_Buster = a),
        Hat(nameof(GameContent.Hat_Crooky), c => c.Hat_Crooky, (c, a) => c.Hat_Crooky = a),
        Hat(nameof(GameContent.Hat_Lass), c => c.Hat_Lass, (c, a) => c.Hat_Lass = a),
        Hat(nameof(GameContent.Hat_Meanie), c => c.Hat_Meanie, (c, a) => c.Hat_Meanie = a),
        Hat(nameof(GameContent.Hat_Sunny), c => c.Hat_Sunny, (c, a) => c.Hat_Sunny = a),
        Hat(nameof(GameContent.Hat_Topper), c => c.Hat_Topper, (c, a) => c.Hat_Topper = a),
        Hat(nameof(GameContent.Hat_Villain), c => c.Hat_Villain, (c, a) => c.Hat_Villain = a),
    };

    /// <summary>The story characters' loadouts, which live in their own file.</summary>
    public static readonly IReadOnlyList<(string Name, Func<GameContent, Scriptable_CharacterCombatSetup?> Get, Action<GameContent, Scriptable_CharacterCombatSetup> Set)> CombatSetups =
        new (string, Func<GameContent, Scriptable_CharacterCombatSetup?>, Action<GameContent, Scriptable_CharacterCombatSetup>)[]
        {
            (nameof(GameContent.SheriffSetup), c => c.SheriffSetup, (c, s) => c.SheriffSetup = s),
            (nameof(GameContent.JohnsonSetup), c => c.JohnsonSetup, (c, s) => c.JohnsonSetup = s),
            (nameof(GameContent.BelleSetup), c => c.BelleSetup, (c, s) => c.BelleSetup = s),
            (nameof(GameContent.CleytonSetup), c => c.CleytonSetup, (c, s) => c.CleytonSetup = s),
        };
}
