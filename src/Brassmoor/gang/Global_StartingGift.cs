namespace Brassmoor.Gang;

/// <summary>
/// A new gang's start: gold for the first hire, a full food pot and a few diamonds, given once. The gift
/// is recorded like a fired one-time trigger (its ID set to "1" in the signal data), so a scripted trigger
/// with the same ID can take it over later without giving it a second time.
/// </summary>
public sealed class Global_StartingGift : GameBehaviour
{
    /// <summary>The save key of the gift, in the form of a trigger's ID.</summary>
    public const string SignalID = "5f1a";

    public const string m_signalCompleteValue = "1";

    public const int GiftGold = 100;
    public const int GiftFood = 100;
    public const int GiftDiamonds = 15;

    /// <summary>The gift, in order.</summary>
    public List<InventorySettings> Items { get; } = new();

    protected override void Awake()
    {
        var registry = Manager_Persistance.Instance;
        Items.Add(new InventorySettings(registry.GoldReference, GiftGold));
        Items.Add(new InventorySettings(registry.FoodReference, GiftFood));
        Items.Add(new InventorySettings(registry.DiamondReference, GiftDiamonds));
    }

    protected override void Start()
    {
        // Subscribed after the inventory, so the gift lands in the rebuilt inventory.
        Manager_Saving.Instance.OnFetchSaveDataComplete += GiveOnce;
    }

    public static bool IsGiven(Manager_Saving saving) => saving.SignalData.Get(SignalID) == m_signalCompleteValue;

    /// <summary>After the saved game is read: gives the gift to a gang without cowboys, unless it was given before.</summary>
    public void GiveOnce()
    {
        var saving = Manager_Saving.Instance;
        // A gang that already has cowboys started before the gift existed and needs no start.
        if (IsGiven(saving) || saving.CowboyData.SaveContent.Any(e => e.ID.StartsWith("Cowboy", StringComparison.Ordinal))) return;
        var inventory = Manager_Inventory.Instance;
        foreach (var item in Items) inventory.AddItem(item.Item, item.Amount);
        saving.AddSaveData(SignalID, m_signalCompleteValue, saving.SignalData);
    }
}
