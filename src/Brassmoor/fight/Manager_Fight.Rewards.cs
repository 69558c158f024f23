/*
 * Builds the lists of items and amounts that a won fight pays; nothing here hands them to the
 * player. GetCampaignRewards also answers for town fights and bounties, passing those on before it
 * works out gold and the zone's listed items. Random-loot placeholders either stay in the list as
 * they are, for a preview, or are swapped for real items from the saloon. The story and
 * player-against-player methods read the current pick and pass it to a helper that does the sum.
 */
namespace Brassmoor.Fight;

/// <summary>What a fight pays: campaign, bounty, town, story and player-against-player rewards, and experience.</summary>
public sealed partial class Manager_Fight
{
    public List<InventorySettings> GetCampaignRewards(int zoneIndex, int fightIndex, bool revealBonusLoot, bool bountyFight)
    {
        // The town check reads the live game state, not the arguments, so a due town fight wins
        // even over bountyFight.
        if (IsTownFight()) return GetTownFightRewards();
        if (bountyFight) return GetBountyRewards(zoneIndex, fightIndex, revealBonusLoot);
        var registry = Registry;
        int gold = m_zoneGoldAmountIncrease * (zoneIndex + 1) + m_fightGoldAmountIncrease * fightIndex;
        var list = new List<InventorySettings>();
        // Beaten means before the player's saved progress; the next unplayed fight itself still
        // pays in full. A replay pays a third of the gold and no items: zone 2, fight 3 gives 300
        // + 75 = 375, so 125.
        bool beaten = zoneIndex < CurrentZoneIndex || (zoneIndex == CurrentZoneIndex && fightIndex < CurrentFightIndex);
        if (beaten)
        {
            list.Add(new InventorySettings(registry.GoldReference, gold / 3));
            return list;
        }
        // While the player is still in zone 0, its second fight pays 225 instead of 125. The boss,
        // index 4, pays double: 200 becomes 400 in zone 0.
        if (zoneIndex == 0 && CurrentZoneIndex == 0 && fightIndex == 1) gold = 225;
        else if (fightIndex == 4) gold *= 2;
        list.Add(new InventorySettings(registry.GoldReference, gold));
        if (ZonesRewardCycle.Count == 0) return list;
        // Zones past the end of the cycle start it again: with three entries, zone 7 goes to 4,
        // then to 1. The empty cycle must have returned before this, or the loop would never end.
        int slot = Math.Max(0, zoneIndex);
        while (slot >= ZonesRewardCycle.Count) slot -= ZonesRewardCycle.Count;
        var fights = ZonesRewardCycle[slot].FightIndexRewards;
        if (fightIndex < 0 || fightIndex >= fights.Count) return list;
        foreach (var entry in fights[fightIndex].FightReward)
        {
            if (!revealBonusLoot || !IsPlaceholder(entry.Item)) list.Add(new InventorySettings(entry.Item, entry.Amount));
            else if (Reveal(entry.Item) is { } real) list.Add(new InventorySettings(real, 1));
            else Log.Warning($"No item answers the reward {entry.Item.Name}; it is left out.");
        }
        return list;
    }

    /// <summary>
    /// Must name the same items as Reveal: one known only here would come back from Reveal
    /// unchanged and be paid as the placeholder.
    /// </summary>
    static bool IsPlaceholder(Scriptable_Item item)
    {
        var r = Registry;
        return item.ID == r.Item_RandomCommonWeaponReference.ID || item.ID == r.Item_RandomRareWeaponReference.ID
            || item.ID == r.Item_RandomEpicWeaponReference.ID || item.ID == r.Item_RandomCommonHatReference.ID
            || item.ID == r.Item_RandomRareHatReference.ID || item.ID == r.Item_RandomEpicHatReference.ID;
    }

    /// <summary>One real item for a random-loot placeholder, from the saloon's pickers.</summary>
    static Scriptable_Item? Reveal(Scriptable_Item placeholder)
    {
        var r = Registry;
        var saloon = Manager_Saloon.Instance;
        const Scriptable_Weapon.WeaponTypeSetting any = Scriptable_Weapon.WeaponTypeSetting.AllWeapons;
        if (placeholder.ID == r.Item_RandomCommonWeaponReference.ID) return saloon.GetRandomCommonWeapon(any);
        if (placeholder.ID == r.Item_RandomRareWeaponReference.ID) return saloon.GetRandomRareWeapon(any);
        if (placeholder.ID == r.Item_RandomEpicWeaponReference.ID) return saloon.GetRandomEpicWeapon(any);
        if (placeholder.ID == r.Item_RandomCommonHatReference.ID) return saloon.GetRandomCommonHat();
        if (placeholder.ID == r.Item_RandomRareHatReference.ID) return saloon.GetRandomRareHat();
        if (placeholder.ID == r.Item_RandomEpicHatReference.ID) return saloon.GetRandomEpicHat();
        return placeholder;
    }

    /// <summary>A bounty pays 1 to 3 vouchers, the same for the same zone and fight, and a rare hat.</summary>
    public List<InventorySettings> GetBountyRewards(int zoneIndex, int fightIndex, bool revealBonusLoot)
    {
        var r = Registry;
        // The seed is a product, so different fights can share a voucher count: fight 4 of zone 0
        // and fight 2 of zone 1 both seed with 4, and fight 0 seeds with 0 in every zone.
        int vouchers = SeededPick(fightIndex * (zoneIndex + 1), random => random.Range(1, 4));
        var list = new List<InventorySettings> { new(r.VoucherReference, vouchers) };
        Scriptable_Item? hat = revealBonusLoot ? Manager_Saloon.Instance.GetRandomRareHat() : r.Item_RandomRareHatReference;
        if (hat != null) list.Add(new InventorySettings(hat, 1));
        return list;
    }

    public List<InventorySettings> GetTownFightRewards() => new() { new(Registry.DiamondReference, 10) };

    public List<InventorySettings> GetStoryRewards() => StoryRewards(Pick.StoryChapterZoneDifficulty);

    static List<InventorySettings> StoryRewards(int difficulty)
    {
        var r = Registry;
        return new() { new(r.GoldReference, difficulty * 100), new(r.VoucherReference, 10), new(r.FoodReference, 20) };
    }

    public List<InventorySettings> GetPVPRewards() => PVPRewards(Pick.CurrentPVPFightType);

    List<InventorySettings> PVPRewards(FightPickContext.PVPFightTypeSetting type)
    {
        var r = Registry;
        // Rests on the player's campaign progress, not on the picked fight: zone 2, fight 3 gives
        // 375 / 2.5 = 150 gold, or 75 against a friend.
        float x = (m_zoneGoldAmountIncrease + m_zoneGoldAmountIncrease * CurrentZoneIndex + m_fightGoldAmountIncrease * CurrentFightIndex) / 2.5f;
        int gold = (int)MathF.Round(type == FightPickContext.PVPFightTypeSetting.Friend ? x * 0.5f : x, MidpointRounding.ToEven);
        var list = new List<InventorySettings> { new(r.GoldReference, gold) };
        if (type == FightPickContext.PVPFightTypeSetting.Ranked) list.Add(new InventorySettings(r.PVPRatingReference, Pick.WinRating));
        return list;
    }

    /// <summary>The experience each cowboy of a won fight gains: 75 for a zone's boss, else 45.</summary>
    public float GetFightExpReward() => FightPickIndex == 4 ? 75f : 45f;
}
