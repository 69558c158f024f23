namespace Brassmoor.Content;

/// <summary>
/// Every content asset of the game, as read from the content folder: the complete lists, the assets the
/// rules single out by name, the rarity colours, the story characters' loadouts and the appearance lists.
/// <see cref="Manager_Persistance"/> is built from it.
/// </summary>
public sealed class GameContent
{
    /// <summary>Every item: currencies and placeholders first, then every weapon, then every hat.</summary>
    public List<Scriptable_Item> AllItems { get; } = new();
    public List<Scriptable_Weapon> AllWeapons { get; } = new();
    public List<Scriptable_Hat> AllHats { get; } = new();
    public List<Scriptable_Dialogue> AllDialogues { get; } = new();

    /// <summary>The conversations' lines and speakers, and what their script texts do.</summary>
    public DialogueDatabase DialogueDataBase { get; set; } = DialogueDatabase.Empty;
    public List<DialogueScriptMessageSetting> DialogueScriptMessages { get; } = new();
    public List<Scriptable_Dialogue> TownFightDialogues { get; } = new();

    /// <summary>The story's chapters, in the order they are played.</summary>
    public List<FightPickContext.StoryChapterSetting> StoryChapters { get; } = new();

    /// <summary>The sheriff's three prices of an early renewal of the bounties, rising.</summary>
    public List<InventorySettings> BountyRefreshPrices { get; } = new();

    /// <summary>The sheriff's seven quest lists, in their order.</summary>
    public List<List<Scriptable_Quest>> QuestLists { get; } = new();

    /// <summary>The authored one-time triggers.</summary>
    public List<SignalDefinition> Signals { get; } = new();
    public List<Scriptable_Cosmetic> AllCosmetics { get; } = new();
    public List<Scriptable_Trait> AllTraits { get; } = new();
    public List<Scriptable_Ability> AllAbilities { get; } = new();

    public ItemColors Colors { get; set; } = ItemColors.Default;

    // Currencies.
    public Scriptable_Item? GoldReference { get; set; }
    public Scriptable_Item? DiamondReference { get; set; }
    public Scriptable_Item? VoucherReference { get; set; }
    public Scriptable_Item? FoodReference { get; set; }
    public Scriptable_Item? PVPRatingReference { get; set; }

    // Random-loot placeholders.
    public Scriptable_Item? Item_RandomCommonWeaponReference { get; set; }
    public Scriptable_Item? Item_RandomRareWeaponReference { get; set; }
    public Scriptable_Item? Item_RandomEpicWeaponReference { get; set; }
    public Scriptable_Item? Item_RandomCommonHatReference { get; set; }
    public Scriptable_Item? Item_RandomRareHatReference { get; set; }
    public Scriptable_Item? Item_RandomEpicHatReference { get; set; }

    // Traits.
    public Scriptable_Trait? Trait_Bad_MoreDamageFromRevolvers { get; set; }
    public Scriptable_Trait? Trait_Bad_MoreDamageFromRifles { get; set; }
    public Scriptable_Trait? Trait_Bad_MoreDamageFromMelee { get; set; }
    public Scriptable_Trait? Trait_Bad_MoreDamageFromDynamite { get; set; }
    public Scriptable_Trait? Trait_Bad_MoreDamageFromShotguns { get; set; }
    public Scriptable_Trait? Trait_Bad_MoreReloadTime { get; set; }
    public Scriptable_Trait? Trait_Bad_MoreAimSpread { get; set; }
    public Scriptable_Trait? Trait_Good_MoreDamageWithRevolvers { get; set; }
    public Scriptable_Trait? Trait_Good_MoreDamageWithRifles { get; set; }
    public Scriptable_Trait? Trait_Good_MoreDamageWithMelee { get; set; }
    public Scriptable_Trait? Trait_Good_MoreDamageWithDynamite { get; set; }
    public Scriptable_Trait? Trait_Good_MoreDamageWithShotguns { get; set; }
    public Scriptable_Trait? Trait_Good_MoreHealth { get; set; }
    public Scriptable_Trait? Trait_Good_MoreRange { get; set; }

    // Abilities.
    public Scriptable_Ability? Ability_Aggressive_DoubleDamage { get; set; }
    public Scriptable_Ability? Ability_Aggressive_DoubleSpeed { get; set; }
    public Scriptable_Ability? Ability_Aggressive_Stun { get; set; }
    public Scriptable_Ability? Ability_Aggressive_DoubleHit { get; set; }
    public Scriptable_Ability? Ability_Defensive_ZeroDamage { get; set; }
    public Scriptable_Ability? Ability_Defensive_Ricochet { get; set; }
    public Scriptable_Ability? Ability_Defensive_RunSpeed { get; set; }
    public Scriptable_Ability? Ability_Defensive_RestoreHealth { get; set; }

    // One reference hat per hat family.
    public Scriptable_Hat? Hat_Boaster { get; set; }
    public Scriptable_Hat? Hat_Buster { get; set; }
    public Scriptable_Hat? Hat_Crooky { get; set; }
    public Scriptable_Hat? Hat_Lass { get; set; }
    public Scriptable_Hat? Hat_Meanie { get; set; }
    public Scriptable_Hat? Hat_Sunny { get; set; }
    public Scriptable_Hat? Hat_Topper { get; set; }
    public Scriptable_Hat? Hat_Villain { get; set; }

    // The story characters' fixed loadouts.
    public Scriptable_CharacterCombatSetup? SheriffSetup { get; set; }
    public Scriptable_CharacterCombatSetup? JohnsonSetup { get; set; }
    public Scriptable_CharacterCombatSetup? BelleSetup { get; set; }
    public Scriptable_CharacterCombatSetup? CleytonSetup { get; set; }

    /// <summary>The cosmetics sorted into the lists the saloon, the stable and the cowboy model use.</summary>
    public AppearanceCatalogue Appearance => m_appearance ??= new AppearanceCatalogue(AllCosmetics);
    AppearanceCatalogue? m_appearance;

    /// <summary>Forgets the sorted appearance lists after the cosmetics changed.</summary>
    public void RefreshAppearance() => m_appearance = null;
}
