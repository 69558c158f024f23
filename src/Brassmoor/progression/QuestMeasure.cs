namespace Brassmoor.Progression;

/// <summary>
/// What a quest's progress is, from what the gang stands at: the zone reached, the tracker's counters, the
/// cowboys owned and what they wear. Yes-or-no measures are 1 or 0. Rarities and weapon types count only
/// when they are exactly the one named: an Epic+ hat is no Epic one, a Sharps rifle no Rifle.
/// </summary>
public static class QuestMeasure
{
    /// <summary>One owned cowboy as the measures see it.</summary>
    public readonly record struct Cowboy(int Level, Scriptable_Weapon? Weapon, Scriptable_Hat? Hat);

    /// <summary>Everything the measures read.</summary>
    public sealed record Snapshot(int Zone, int BanditsDefeated, int BountiesCompleted, IReadOnlyList<Cowboy> Cowboys,
        IReadOnlyDictionary<QuestCategorySetting, string> NamedHats);

    public static int Progress(QuestCategorySetting category, Snapshot s) => category switch
    {
        QuestCategorySetting.ZoneCompletion => s.Zone,
        QuestCategorySetting.BanditsDefeated => s.BanditsDefeated,
        QuestCategorySetting.BountyCompletion => s.BountiesCompleted,
        QuestCategorySetting.CowboysHiredAmount => s.Cowboys.Count,
        QuestCategorySetting.RareItemEquipped => Any(s, c => Is(c, Scriptable_Item.RaritySetting.Rare)),
        QuestCategorySetting.EpicItemEquipped => Any(s, c => Is(c, Scriptable_Item.RaritySetting.Epic)),
        QuestCategorySetting.LegendaryItemEquipped => Any(s, c => Is(c, Scriptable_Item.RaritySetting.Legendary)),
        QuestCategorySetting.MythicalItemEquipped => Any(s, c => Is(c, Scriptable_Item.RaritySetting.Mythical)),
        QuestCategorySetting.AscendedItemEquipped => Any(s, c => Is(c, Scriptable_Item.RaritySetting.Ascended)),
        QuestCategorySetting.MeleeEquipped => Any(s, c => c.Weapon?.WeaponType == Scriptable_Weapon.WeaponTypeSetting.Melee),
        QuestCategorySetting.RevolverEquipped => Any(s, c => c.Weapon?.WeaponType == Scriptable_Weapon.WeaponTypeSetting.Revolver),
        QuestCategorySetting.RifleEquipped => Any(s, c => c.Weapon?.WeaponType == Scriptable_Weapon.WeaponTypeSetting.Rifle),
        QuestCategorySetting.DynamiteEquipped => Any(s, c => c.Weapon?.WeaponType == Scriptable_Weapon.WeaponTypeSetting.Dynamite),
        QuestCategorySetting.ShotgunEquipped => Any(s, c => c.Weapon?.WeaponType == Scriptable_Weapon.WeaponTypeSetting.Shotgun),
        >= QuestCategorySetting.BoasterEquipped and <= QuestCategorySetting.VillainEquipped =>
            s.NamedHats.TryGetValue(category, out var name) ? Any(s, c => c.Hat?.Name == name) : 0,
        QuestCategorySetting.CowboyLevelReached => s.Cowboys.Count == 0 ? 0 : s.Cowboys.Max(c => c.Level),
        _ => 0,
    };

    static bool Is(Cowboy c, Scriptable_Item.RaritySetting rarity) => c.Weapon?.ItemRarity == rarity || c.Hat?.ItemRarity == rarity;

    static int Any(Snapshot s, Func<Cowboy, bool> test) => s.Cowboys.Any(test) ? 1 : 0;

    /// <summary>The hat each hat quest names, from the registry.</summary>
    public static Dictionary<QuestCategorySetting, string> HatNames(Manager_Persistance registry) => new()
    {
        [QuestCategorySetting.BoasterEquipped] = registry.Hat_Boaster.Name,
        [QuestCategorySetting.BusterEquipped] = registry.Hat_Buster.Name,
        [QuestCategorySetting.CrookyEquipped] = registry.Hat_Crooky.Name,
        [QuestCategorySetting.LassEquipped] = registry.Hat_Lass.Name,
        [QuestCategorySetting.MeanieEquipped] = registry.Hat_Meanie.Name,
        [QuestCategorySetting.SunnyEquipped] = registry.Hat_Sunny.Name,
        [QuestCategorySetting.TopperEquipped] = registry.Hat_Topper.Name,
        [QuestCategorySetting.VillainEquipped] = registry.Hat_Villain.Name,
    };
}
