namespace Brassmoor.Fight;

/// <summary>
/// The authored tables of the fight ladders: how many bandits each fight has and how many of them wear
/// hats, what each fight of a zone pays, when the town is attacked, and the horse every mounted bandit rides.
/// </summary>
public static class FightLadderContent
{
    /// <summary>Bandits per fight, in ascending order (the last entry that applies wins).</summary>
    public static List<Manager_Fight.EnemyAmountSettings> ZoneEnemyAmount() => new()
    {
        new(0, 0, 2), new(0, 2, 3),
        new(1, 0, 3), new(1, 4, 4),
        new(2, 0, 4), new(2, 4, 5),
        new(3, 0, 5), new(3, 4, 6),
        new(4, 0, 5), new(4, 4, 6),
        new(5, 0, 5), new(5, 3, 6),
        new(6, 0, 6), new(6, 3, 7),
        new(7, 0, 6), new(7, 3, 7),
        new(8, 0, 6), new(8, 2, 7),
        new(9, 0, 7), new(9, 3, 8),
        new(10, 0, 7), new(10, 3, 8),
        new(12, 0, 8), new(16, 0, 10),
    };

    /// <summary>How many bandits of a fight wear a hat, by zone pick.</summary>
    public static List<Manager_Fight.EnemyAmountSettings> ZoneHatAmount() => new()
    {
        new(1, 0, 1), new(3, 0, 2), new(5, 0, 3), new(8, 0, 5), new(12, 0, 8),
    };

    /// <summary>The items of each fight of a zone (gold comes on top); zones past the last slot start the cycle again.</summary>
    public static List<Manager_Fight.ZoneRewardSettings> ZonesRewardCycle(Manager_Persistance registry)
    {
        InventorySettings E(Scriptable_Item item, int amount) => new(item, amount);
        var voucher = registry.VoucherReference;
        var food = registry.FoodReference;
        var diamond = registry.DiamondReference;
        Manager_Fight.ZoneRewardSettings Zone(params List<InventorySettings>[] fights) =>
            new() { FightIndexRewards = fights.Select(f => new Manager_Fight.FightRewardSettings { FightReward = f }).ToList() };
        return new()
        {
            Zone(
                new() { E(voucher, 1) },
                new() { E(registry.Item_RandomCommonHatReference, 1) },
                new() { E(food, 5) },
                new() { E(registry.Item_RandomCommonWeaponReference, 1) },
                new() { E(registry.Item_RandomRareWeaponReference, 1), E(diamond, 5) }),
            Zone(
                new() { E(voucher, 2) },
                new() { E(registry.Item_RandomCommonWeaponReference, 1) },
                new() { E(registry.Item_RandomRareHatReference, 1) },
                new() { E(food, 10) },
                new() { E(registry.Item_RandomRareWeaponReference, 1), E(diamond, 10) }),
            Zone(
                new() { E(voucher, 2), E(food, 5) },
                new() { E(registry.Item_RandomRareWeaponReference, 1) },
                new() { E(registry.Item_RandomRareHatReference, 1) },
                new() { E(voucher, 3) },
                new() { E(registry.Item_RandomEpicWeaponReference, 1), E(registry.Item_RandomEpicHatReference, 1), E(diamond, 15) }),
        };
    }

    /// <summary>The town is attacked when the player first reaches these zones.</summary>
    public static List<Manager_Fight.TownFightsSettings> TownFights() => new()
    {
        new() { ZoneTrigger = 2 },
        new() { ZoneTrigger = 5 },
        new() { ZoneTrigger = 9 },
    };

    /// <summary>The horse every mounted bandit rides, whatever horse its record names.</summary>
    public static Global_Horse.HorseInfoSetup DefaultEnemyHorseStats() => new()
    {
        HorseID = "bandit-horse",
        HorseName = "Bandit's Mustang",
        HealthIncrease = 20,
        DamageIncrease = 5,
        RangeIncrease = 5,
        AimSpreadDecrease = 5,
        ReloadTimeDecrease = 5,
    };
}
