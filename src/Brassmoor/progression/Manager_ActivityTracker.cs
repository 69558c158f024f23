using System.Globalization;

namespace Brassmoor.Progression;

/// <summary>
/// The counters some quests measure (bandits defeated, bounties completed), written when the player wins a
/// fight (defeats counted in a lost fight go with the next win), and the two one-time tips about taking
/// items from the cowboys who wear them, each shown once per player, ever.
/// </summary>
public sealed class Manager_ActivityTracker : Singleton<Manager_ActivityTracker>
{
    public const string BanditsSaveKey = "Bandits_defeated";
    public const string BountiesSaveKey = "Bounties_Completed";
    public const string UpgradeTipSaveKey = "Upgrade_Equipped";
    public const string EquipTipSaveKey = "Equip_Already_Equipped";

    public const string UpgradeTipTitle = "Upgrading";
    public const string UpgradeTipText = "Upgrading equipped items will unequip those items from their holder. Make sure to reequip them in the camp.";
    public const string EquipTipTitle = "Equipping";
    public const string EquipTipText = "Equipping an already equipped item will leave the previous holder empty handed. Make sure to reequip them with another item.";

    /// <summary>The counters are whole numbers from 0; anything else read back is 0.</summary>
    public static readonly SaveRange CounterRange = new(0, 100_000_000);

    public int BanditsDefeated { get; private set; }
    public int BountiesCompleted { get; set; }
    public int UpgradedEquippedItem { get; private set; }
    public int EquippedAlreadyEquippedItem { get; private set; }

    static Manager_Saving Saving => Manager_Saving.Instance;

    protected override void Start()
    {
        Saving.OnFetchSaveDataComplete += SetupSave;
        Manager_GameEvents.Instance.FightEvents.OnPlayerWin += SaveProgressions;
        CombatRoster.For(Game).OnBanditDefeated += AddBanditDefeat;
        // Counted before the win is announced, so the win writes it.
        Manager_Fight.Instance.OnBountyCompleted += () => BountiesCompleted++;
    }

    /// <summary>A cowboy of the computer's side fell, in a fight of any kind.</summary>
    public void AddBanditDefeat() => BanditsDefeated++;

    public void SaveProgressions()
    {
        Saving.AddSaveData(BanditsSaveKey, BanditsDefeated.ToString(CultureInfo.InvariantCulture), Saving.SignalData);
        Saving.AddSaveData(BountiesSaveKey, BountiesCompleted.ToString(CultureInfo.InvariantCulture), Saving.SignalData);
    }

    public void SetupSave()
    {
        BanditsDefeated = 0;
        BountiesCompleted = 0;
        UpgradedEquippedItem = 0;
        EquippedAlreadyEquippedItem = 0;
        foreach (var entry in Saving.SignalData.SaveContent)
        {
            switch (entry.ID)
            {
                case BanditsSaveKey: BanditsDefeated = SavedNumber.Read(entry.SaveValue, CounterRange, 0); break;
                case BountiesSaveKey: BountiesCompleted = SavedNumber.Read(entry.SaveValue, CounterRange, 0); break;
                case UpgradeTipSaveKey: UpgradedEquippedItem = SavedNumber.Read(entry.SaveValue, new SaveRange(0, 1), 0); break;
                case EquipTipSaveKey: EquippedAlreadyEquippedItem = SavedNumber.Read(entry.SaveValue, new SaveRange(0, 1), 0); break;
            }
        }
    }

    /// <summary>The gunsmith upgraded or sold an item a cowboy wore: the tip about it, the first time.</summary>
    public void UpgradeEquippedItem()
    {
        if (UpgradedEquippedItem == 1) return;
        UpgradedEquippedItem = 1;
        Saving.AddSaveData(UpgradeTipSaveKey, "1", Saving.SignalData);
        Tip(UpgradeTipTitle, UpgradeTipText);
    }

    /// <summary>The player gave a cowboy an item another one wore: the tip about it, the first time.</summary>
    public void EquipAlreadyEquippedItem()
    {
        if (EquippedAlreadyEquippedItem == 1) return;
        EquippedAlreadyEquippedItem = 1;
        Saving.AddSaveData(EquipTipSaveKey, "1", Saving.SignalData);
        Tip(EquipTipTitle, EquipTipText);
    }

    static void Tip(string title, string text) =>
        Manager_GameEvents.Instance.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(Manager_Inventory.HintThumbnail, title, text,
            Manager_Inventory.Instance.CommonColor));
}
