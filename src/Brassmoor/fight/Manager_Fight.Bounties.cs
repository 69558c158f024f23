using System.Globalization;

namespace Brassmoor.Fight;

/// <summary>The bounties accepted at the sheriff's: held, saved, found for a pick and removed once fought.</summary>
public sealed partial class Manager_Fight
{
    /// <summary>A saved bounty with its zone, fight, picture and bandit kept within what the sheriff hands out.</summary>
    UI_Sheriff.BountySettings? ReadBounty(string text)
    {
        if (UI_Sheriff.BountySettings.FromJson(text) is not { } bounty) return null;
        bounty.ZoneIndex = ZoneRange.Clamp(bounty.ZoneIndex);
        bounty.FightIndex = FightIndexRange.Clamp(bounty.FightIndex);
        bounty.BanditSpriteIndex = BountySpriteRange.Clamp(bounty.BanditSpriteIndex);
        return bounty;
    }

    /// <summary>The sheriff's board: a bounty was accepted.</summary>
    public void SaveNewBounty(UI_Sheriff.BountySettings bounty) => SetupBounty(bounty, true);

    /// <summary>
    /// Holds a bounty and, with <paramref name="save"/>, saves it under its zone and fight. A second bounty
    /// on a fight that already carries one is saved under the same key with a count after it, so that
    /// neither replaces the other in the saved game.
    /// </summary>
    public void SetupBounty(UI_Sheriff.BountySettings bounty, bool save)
    {
        if (ActiveBounties.Contains(bounty)) return;
        ActiveBounties.Add(bounty);
        if (!save) return;
        var key = FreeBountyKey(bounty.ZoneIndex, bounty.FightIndex);
        m_bountyKeys[bounty] = key;
        var saving = Manager_Saving.Instance;
        saving.AddSaveData(key, bounty.ToJson(), saving.MiscData);
    }

    string FreeBountyKey(int zone, int fight)
    {
        var key = m_bountySaveKey(zone, fight);
        var taken = new HashSet<string>(m_bountyKeys.Values, StringComparer.Ordinal);
        foreach (var entry in Manager_Saving.Instance.MiscData.SaveContent) taken.Add(entry.ID);
        if (!taken.Contains(key)) return key;
        for (int n = 2; ; n++)
        {
            var next = key + "_" + n.ToString(CultureInfo.InvariantCulture);
            if (!taken.Contains(next)) return next;
        }
    }

    /// <summary>The saved key of an accepted bounty, or null for one that is not held.</summary>
    public string? BountySaveKey(UI_Sheriff.BountySettings bounty) => m_bountyKeys.GetValueOrDefault(bounty);

    void RemoveBounty(UI_Sheriff.BountySettings bounty)
    {
        ActiveBounties.Remove(bounty);
        var key = m_bountyKeys.GetValueOrDefault(bounty) ?? m_bountySaveKey(bounty.ZoneIndex, bounty.FightIndex);
        m_bountyKeys.Remove(bounty);
        var saving = Manager_Saving.Instance;
        saving.RemoveSaveData(key, saving.MiscData);
    }

    public bool IsBountyFight() => TryGetFightBounty() != null;

    /// <summary>The first accepted bounty on the campaign map's displayed zone and picked fight, or none.</summary>
    public UI_Sheriff.BountySettings? TryGetFightBounty() =>
        ActiveBounties.FirstOrDefault(b => b.ZoneIndex == Pick.DisplayedZoneIndex && b.FightIndex == Pick.FightPickIndex);
}
