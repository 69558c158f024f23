/*
 * Restores the player's progress from the saved game and writes each index back when it changes.
 * SetupCampaignMapSaveData walks the player data for indices and town fights, then the
 * miscellaneous data for bounties, and raises OnSaveSetupFinished last, so listeners find
 * everything loaded. The setters change the index in memory and save it through SavePlayerValue
 * only when asked.
 */
using System.Globalization;

namespace Brassmoor.Fight;

/// <summary>The saved progress through the campaign, story and wilderness ladders.</summary>
public sealed partial class Manager_Fight
{
    /// <summary>After the saved game is read: the four indices, the finished town fights and the accepted bounties.</summary>
    public void SetupCampaignMapSaveData()
    {
        ActiveBounties.Clear();
        m_bountyKeys.Clear();
        var saving = Manager_Saving.Instance;
        foreach (var entry in saving.PlayerData.SaveContent)
        {
            // Unreadable text reads as 0, as a missing index does.
            switch (entry.ID)
            {
                case "Zone": CurrentZoneIndex = SavedNumber.Read(entry.SaveValue, ZoneRange, 0); break;
                case "Fight": CurrentFightIndex = SavedNumber.Read(entry.SaveValue, FightIndexRange, 0); break;
                case "StoryChapter": CurrentStoryChapterIndex = SavedNumber.Read(entry.SaveValue, StoryChapterRange, 0); break;
                case "WildernessChapter": CurrentWildernessChapterIndex = SavedNumber.Read(entry.SaveValue, WildernessChapterRange, 0); break;
            }
            foreach (var town in TownFights)
                if (entry.ID == m_townFightSaveKey(town.ZoneTrigger)) town.IsFinished = true;
        }
        foreach (var entry in saving.MiscData.SaveContent)
        {
            // Matching by prefix also finds keys with a count after them, which a second bounty on
            // the same fight receives.
            if (!entry.ID.StartsWith(m_bountyString, StringComparison.Ordinal)) continue;
            if (ReadBounty(entry.SaveValue) is not { } bounty)
            {
                Log.Warning($"The saved bounty {entry.ID} could not be read; it is left out.");
                continue;
            }
            // The bounty is already saved, so it is only held here, and nothing is written while
            // the saved list is being walked. Without saving, SetupBounty records no key; the next
            // line keeps the one read, so that RemoveBounty deletes this very entry.
            SetupBounty(bounty, false);
            m_bountyKeys[bounty] = entry.ID;
        }
        OnSaveSetupFinished();
    }

    public void SetZoneIndex(int index, bool doSave)
    {
        CurrentZoneIndex = index;
        if (doSave) SavePlayerValue(m_zoneSaveKey(), index);
    }

    public void SetFightIndex(int index, bool doSave)
    {
        CurrentFightIndex = index;
        if (!doSave) return;
        SavePlayerValue(m_fightSaveKey(), index);
        // Zone and fight become one score: zone 2, fight 3 gives 13.
        UpdateLeaderboard(CurrentFightIndex + 5 * CurrentZoneIndex);
    }

    public void SetStoryChapterIndex(int index, bool doSave)
    {
        CurrentStoryChapterIndex = index;
        if (doSave) SavePlayerValue(m_storyChapterSaveKey(), index);
    }

    public void SetWildernessChapterIndex(int index, bool doSave)
    {
        CurrentWildernessChapterIndex = index;
        if (doSave) SavePlayerValue(m_wildernessChapterSaveKey(), index);
    }

    static void SavePlayerValue(string key, int value)
    {
        var saving = Manager_Saving.Instance;
        saving.AddSaveData(key, value.ToString(CultureInfo.InvariantCulture), saving.PlayerData);
    }
}
