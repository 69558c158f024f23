namespace Brassmoor.Content;

/// <summary>
/// Everything the player can own and count: currencies, weapons and hats. Read-only content.
/// Items that share a <see cref="Name"/> form a family, one asset per rarity; the gunsmith upgrades
/// an item to the family member one rarity higher.
/// </summary>
public class Scriptable_Item
{
    /// <summary>What kind of item this is (stored as its number).</summary>
    public enum ItemTypeSetting
    {
        Currency = 0,
        Weapon = 1,
        Hat = 2,
    }

    /// <summary>The rarity steps, in upgrade order.</summary>
    public enum RaritySetting
    {
        Common,
        Rare,
        Epic,
        EpicPlus,
        Legendary,
        LegendaryPlus,
        Mythical,
        MythicalPlus,
        Ascended,
    }

    /// <summary>Prefix of the icon-book names of item pictures.</summary>
    public const string ThumbnailPrefix = "item:";

    /// <summary>Four lower-case hexadecimal digits; the item's key in saves and lookups.</summary>
    public string ID { get; set; } = "";

    /// <summary>Display name, and the key of the item's family.</summary>
    public string Name { get; set; } = "";

    /// <summary>Free description; a random-loot placeholder rebuilds it on every description request.</summary>
    public string itemDescription { get; set; } = "";

    /// <summary>Lowest cowboy level that may equip the item.</summary>
    public int CowboyLevelEquipRequirement { get; set; }

    public ItemTypeSetting ItemType { get; set; }
    public RaritySetting ItemRarity { get; set; }

    /// <summary>The name of the item's picture in the game's icon book.</summary>
    public string ItemThumbnail => ThumbnailPrefix + ID;

    /// <summary>True for the in-between steps that share their base rarity's colour and carry a plus badge.</summary>
    public bool IsPlusRarity() => IsPlus(ItemRarity);

    public static bool IsPlus(RaritySetting rarity) =>
        rarity is RaritySetting.EpicPlus or RaritySetting.LegendaryPlus or RaritySetting.MythicalPlus;

    /// <summary>The next step of the rarity scale; the top wraps round to <see cref="RaritySetting.Common"/>.</summary>
    public RaritySetting NextRarity() => Next(ItemRarity);

    public static RaritySetting Next(RaritySetting rarity) => rarity switch
    {
        RaritySetting.Common => RaritySetting.Rare,
        RaritySetting.Rare => RaritySetting.Epic,
        RaritySetting.Epic => RaritySetting.EpicPlus,
        RaritySetting.EpicPlus => RaritySetting.Legendary,
        RaritySetting.Legendary => RaritySetting.LegendaryPlus,
        RaritySetting.LegendaryPlus => RaritySetting.Mythical,
        RaritySetting.Mythical => RaritySetting.MythicalPlus,
        RaritySetting.MythicalPlus => RaritySetting.Ascended,
        _ => RaritySetting.Common,
    };

    /// <summary>The colour of the item's rarity.</summary>
    public Rgba GetRarityColor() => ItemColors.Current.ForRarity(ItemRarity);

    /// <summary>The text shown in item prompts and previews.</summary>
    public virtual string DescriptionString()
    {
        // Content is read outside any game too (the content checks), and in games holding only the registry.
        var registry = Manager_Persistance.InstanceOrNull;
        if (registry == null) return itemDescription;
        return BaseDescriptionString(registry.Content, Manager_Fight.InstanceOrNull?.ZoneIndex ?? 0);
    }

    /// <summary>
    /// The description of a currency or placeholder against the given content and campaign zone. A
    /// random-loot placeholder lists what it may turn into (the weapon kinds available at its rarity in
    /// that zone, or every hat family) and keeps that text as its description; anything else keeps its own.
    /// </summary>
    public string BaseDescriptionString(GameContent content, int zoneIndex)
    {
        if (ReferenceEquals(this, content.Item_RandomCommonWeaponReference)
            || ReferenceEquals(this, content.Item_RandomRareWeaponReference)
            || ReferenceEquals(this, content.Item_RandomEpicWeaponReference))
        {
            var text = "Available weapons:\n\n";
            foreach (var weapon in content.AllWeapons)
            {
                if (weapon.ItemRarity != ItemRarity || weapon.ZoneRequirement > zoneIndex) continue;
                // A plain substring test: once "SharpsRifle" is written, "Rifle" counts as listed.
                var typeName = weapon.WeaponType.ToString();
                if (text.Contains(typeName, StringComparison.Ordinal)) continue;
                text += typeName + " - ";
            }
            itemDescription = text;
            return text;
        }

        if (ReferenceEquals(this, content.Item_RandomCommonHatReference)
            || ReferenceEquals(this, content.Item_RandomRareHatReference)
            || ReferenceEquals(this, content.Item_RandomEpicHatReference))
        {
            var text = "Available hats:\n\n";
            foreach (var hat in content.AllHats)
            {
                if (text.Contains(hat.Name, StringComparison.Ordinal)) continue;
                text += hat.Name + " - ";
            }
            itemDescription = text;
            return text;
        }

        return itemDescription;
    }

    /// <summary>The statistics text coloured against another weapon; empty for anything but a weapon.</summary>
    public virtual string ComparedWeaponStatsString(Scriptable_Weapon? comparingWeapon) => "";

    /// <summary>The same, with the level line judged against a cowboy of the given level (none: always met).</summary>
    public virtual string ComparedWeaponStatsString(Scriptable_Weapon? comparingWeapon, int? cowboyLevel) => "";

    /// <summary>The statistics text coloured against another hat; empty for anything but a hat.</summary>
    public virtual string ComparedHatStatsString(Scriptable_Hat? comparingHat) => "";

    /// <summary>The same, with the level line judged against a cowboy of the given level (none: always met).</summary>
    public virtual string ComparedHatStatsString(Scriptable_Hat? comparingHat, int? cowboyLevel) => "";

    /// <summary>The level of the cowboy the camp shows, when there is one.</summary>
    // Outside a game there is no camp, and so no displayed cowboy.
    protected static int? DisplayedCowboyLevel() => Manager_Persistance.InstanceOrNull?.DisplayedCowboyLevel?.Invoke();

    /// <summary>The markup start of the level line: bad when the cowboy is below the requirement.</summary>
    protected string LevelColorStart(int? cowboyLevel, ItemColors colors) =>
        cowboyLevel is { } level && level < CowboyLevelEquipRequirement ? colors.BadColorStart() : colors.GoodColorStart();

    public override string ToString() => $"{Name} ({ID})";
}
