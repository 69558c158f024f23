namespace Brassmoor.Gang;

/// <summary>
/// What the player owns and is not wearing: the currencies, spare weapons and spare hats, one line per
/// item in order of first acquisition. Every price is paid and every reward added here, and each change is
/// saved at once. Also checks affordability (with the "Can't afford" prompt), fills the food pot by the hour
/// from server time, and holds the colour markup of compared statistics.
/// </summary>
public sealed class Manager_Inventory : Singleton<Manager_Inventory>
{
    public const string CantAffordTitle = "Can't afford";
    public const string CantAffordWithGold = "Not enough gold.";
    public const string CantAffordWithDiamonds = "Not enough diamonds.";
    public const string CantAffordWithVoucher = "Not enough vouchers.";
    public const string CantAffordWithFood = UI_ScreenPrompt.NotEnoughFoodString;

    /// <summary>The frame of the can't-afford prompt: fully transparent.</summary>
    public static readonly Rgba CantAffordColor = Rgba.Clear;

    public const string HintThumbnail = "HintThumbnail";
    public const string BadThumbnail = "BadThumbnail";
    public const string GoodThumbnail = "GoodThumbnail";
    public const string MehThumbnail = "MehThumbnail";

    /// <summary>Food added per whole hour of server time.</summary>
    public const int m_foodReplenishedPerHour = 10;

    /// <summary>The pot fills up to this much; more from rewards or refills stays, but stops the filling.</summary>
    public const int m_maxFoodToOwn = 100;

    /// <summary>Food a paid refill gives, whatever is held.</summary>
    public const int FoodRestoredWithDiamonds = 100;

    public static string m_refreshFoodSaveKey() => "RefreshFood";

    /// <summary>A line never holds less than nothing, nor more than an int counts (adding stops there).</summary>
    public static readonly SaveRange AmountRange = new(0, int.MaxValue);

    /// <summary>One line per item owned and not worn, in order of first acquisition.</summary>
    public List<InventorySettings> InventoryItems { get; } = new();

    /// <summary>The price of a food refill.</summary>
    public InventorySettings Price_BuyFood { get; private set; } = null!;

    /// <summary>Server time up to which the food pot has been filled.</summary>
    public DateTime LastFoodReplenishTime { get; private set; } = DateTime.MinValue;

    static Manager_GameEvents Events => Manager_GameEvents.Instance;
    static Manager_Persistance Registry => Manager_Persistance.Instance;
    static Manager_Saving Saving => Manager_Saving.Instance;
    IAudio Audio => Game.Services.Audio;

    // ---- Colours ----

    static ItemColors Colors => ItemColors.Current;
    public Rgba CommonColor => Colors.CommonColor;
    public Rgba RareColor => Colors.RareColor;
    public Rgba EpicColor => Colors.EpicColor;
    public Rgba LegendaryColor => Colors.LegendaryColor;
    public Rgba MythicalColor => Colors.MythicalColor;
    public Rgba AscendedColor => Colors.AscendedColor;
    public Rgba BadColor => Colors.BadColor;
    public Rgba GoodColor => Colors.GoodColor;

    public string BadColorStart() => Colors.BadColorStart();
    public string GoodColorStart() => Colors.GoodColorStart();
    public string TextColorEnd() => ItemColors.TextColorEnd();

    public static bool IsPlusRarity(Scriptable_Item.RaritySetting rarity) => Scriptable_Item.IsPlus(rarity);

    protected override void Awake()
    {
        Price_BuyFood = new InventorySettings(Manager_Persistance.Instance.DiamondReference, 10);
        if (Game.Icons.Get(HintThumbnail) == null) Game.Icons.Add(HintIcon());
    }

    protected override void Start()
    {
        Saving.OnFetchSaveDataComplete += SetupInventorySaveData;
        Events.CampEvents.OnNewTentConfirmation += PayForNewTent;
        Events.MiscEvents.OnTimeUpdateComplete += ReplenishFood;
        Events.MiscEvents.OnBuyFoodWithDiamonds += PayForFoodRestorationWithDiamonds;
        Events.GunsmithEvents.OnGunsmithUpgrade += UpgradeAtGunsmith;
        var prompt = UI_ScreenPrompt.Instance;
        prompt.GiveFood = amount => AddItem(Registry.FoodReference, amount);
        prompt.CanAffordFoodWithDiamonds = () => CanAfford(Price_BuyFood);
    }

    // ---- Lines ----

    InventorySettings? LineOf(Scriptable_Item item) =>
        InventoryItems.FirstOrDefault(l => string.Equals(l.Item.ID, item.ID, StringComparison.Ordinal));

    public int GetAmountOfItem(Scriptable_Item item) => LineOf(item)?.Amount ?? 0;

    /// <summary>Adds to the item's line (or starts one) and saves the line's new total, which stops at the largest int.</summary>
    public void AddItem(Scriptable_Item item, int amount)
    {
        var line = LineOf(item);
        if (line == null) InventoryItems.Add(line = new InventorySettings(item, amount));
        else line.Amount = (int)Math.Clamp((long)line.Amount + amount, int.MinValue, int.MaxValue);
        Saving.AddSaveData(item.ID, line.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture), Saving.InventoryData);
        Events.InventoryEvents.InventoryUpdated();
    }

    /// <summary>
    /// Takes an amount out of the item's line; a line that reaches 0 is removed with its save entry. An item
    /// without a line changes nothing. Prices go through <see cref="TryPay"/>, which never takes more than is held.
    /// </summary>
    public void RemoveItemAmountFromInventory(Scriptable_Item item, int amount)
    {
        var line = LineOf(item);
        if (line != null)
        {
            line.Amount = (int)Math.Clamp((long)line.Amount - amount, int.MinValue, int.MaxValue);
            if (line.Amount <= 0)
            {
                InventoryItems.Remove(line);
                Saving.RemoveSaveData(item.ID, Saving.InventoryData);
            }
            else Saving.AddSaveData(item.ID, line.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture), Saving.InventoryData);
        }
        Events.InventoryEvents.InventoryUpdated();
    }

    // ---- Paying ----

    /// <summary>Whether the price is held; if not, says so with the "Can't afford" prompt and the denied sound.</summary>
    public bool CanAfford(InventorySettings price)
    {
        if (GetAmountOfItem(price.Item) >= price.Amount) return true;
        var registry = Registry;
        string message =
            price.Item.ID == registry.DiamondReference.ID ? CantAffordWithDiamonds
            : price.Item.ID == registry.GoldReference.ID ? CantAffordWithGold
            : price.Item.ID == registry.VoucherReference.ID ? CantAffordWithVoucher
            : price.Item.ID == registry.FoodReference.ID ? CantAffordWithFood
            : "";
        Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(BadThumbnail, CantAffordTitle, message, CantAffordColor));
        Audio.PlayEffect("denied");
        return false;
    }

    /// <summary>
    /// Pays a price when it is held and returns true. A price that is not held is not paid at all: nothing
    /// changes, the "Can't afford" prompt says why, and the caller must not go on with what it was buying.
    /// </summary>
    public bool TryPay(InventorySettings price)
    {
        if (price.Amount <= 0) return true;
        if (!CanAfford(price)) return false;
        RemoveItemAmountFromInventory(price.Item, price.Amount);
        return true;
    }

    /// <summary>Pays the next tent (the price for the current capacity) and lets the camp build it.</summary>
    public void PayForNewTent()
    {
        var camp = Manager_Camp.Instance;
        if (camp.CampCapacity < 0 || camp.CampCapacity >= camp.ExpansionPrices.Count)
        {
            Log.Warning($"No tent can be bought at a capacity of {camp.CampCapacity}.");
            return;
        }
        if (!TryPay(camp.ExpansionPrices[camp.CampCapacity])) return;
        Events.CampEvents.NewTentIsPayedFor();
    }

    /// <summary>Pays the saloon's refresh price; false (and nothing paid) when it is not held.</summary>
    public bool PayForCowboyRefresh() => TryPay(Manager_Saloon.Instance.PriceRefreshCowboys);

    /// <summary>Pays the stable's horse refresh price; the stable renews its horses only when this is true.</summary>
    public bool PayForHorseRefresh(InventorySettings priceRefreshHorses) => TryPay(priceRefreshHorses);

    /// <summary>Pays the sheriff's bounty refresh price; the sheriff renews the bounties only when this is true.</summary>
    public bool PayForBountiesRefresh(InventorySettings bountyRefreshPrice) => TryPay(bountyRefreshPrice);

    /// <summary>A paid refill: the price in diamonds, then a full pot on top of what is held.</summary>
    public void PayForFoodRestorationWithDiamonds()
    {
        if (!TryPay(Price_BuyFood)) return;
        AddItem(Registry.FoodReference, FoodRestoredWithDiamonds);
        Audio.PlayEffect("pay");
    }

    // ---- Equipped items ----

    /// <summary>Takes one of the item out for a cowboy to wear; false (nothing taken) when none is held.</summary>
    public bool SetItemEquipped(Scriptable_Item item)
    {
        if (GetAmountOfItem(item) < 1) return false;
        RemoveItemAmountFromInventory(item, 1);
        return true;
    }

    /// <summary>Puts back one item a cowboy took off.</summary>
    public void SetItemUnequipped(Scriptable_Item item) => AddItem(item, 1);

    /// <summary>
    /// The gunsmith's upgrade: the items given up (two of the same) go, the upgraded item comes. When the
    /// items given up are not all held, nothing changes and false is returned.
    /// </summary>
    public bool UpgradeItemInInventory(IReadOnlyList<Scriptable_Item> itemsToRemove, Scriptable_Item itemToAdd)
    {
        foreach (var group in itemsToRemove.GroupBy(i => i.ID))
            if (GetAmountOfItem(group.First()) < group.Count()) return false;
        foreach (var item in itemsToRemove) RemoveItemAmountFromInventory(item, 1);
        AddItem(itemToAdd, 1);
        return true;
    }

    /// <summary>The gunsmith's upgrade under way: its two copies go, its result comes.</summary>
    void UpgradeAtGunsmith()
    {
        var gunsmith = UI_Gunsmith.Instance;
        if (gunsmith.ItemToAdd is not { } result) return;
        if (!UpgradeItemInInventory(gunsmith.ItemsToRemove, result)) Log.Warning("The gunsmith's upgrade found its copies gone; nothing changed.");
    }

    /// <summary>The items camp cowboys wear, in roster order: each one's weapon, then its hat.</summary>
    public List<InventorySettings> EquippedInventoryItems()
    {
        var worn = new List<InventorySettings>();
        foreach (var spot in Manager_Camp.Instance.OwnedCharacters)
        {
            if (spot.Cowboy.CachedEquippedWeapon is { } weapon) worn.Add(new InventorySettings(weapon, 1));
            if (spot.Cowboy.CachedEquippedHat is { } hat) worn.Add(new InventorySettings(hat, 1));
        }
        return worn;
    }

    // ---- Saved game ----

    /// <summary>Rebuilds the lines from the saved game (after every read of it).</summary>
    public void SetupInventorySaveData()
    {
        InventoryItems.Clear();
        var saving = Saving;
        // No saved time, or one that names no real date, fills the pot from the earliest date.
        LastFoodReplenishTime = TimeSettings.Read(saving.MiscData.Get(m_refreshFoodSaveKey()), DateTime.MinValue);
        foreach (var entry in saving.InventoryData.SaveContent)
        {
            // Other managers keep their own entries in this group; only item IDs are lines.
            if (Registry.GetItemByID(entry.ID) is not { } item) continue;
            // A negative amount (or none at all) is nothing held; a huge one is as much as a line holds.
            if (SavedNumber.Read(entry.SaveValue) is not { } read || read < 0) continue;
            int amount = AmountRange.Clamp(read);
            var line = LineOf(item);
            if (line != null) line.Amount = AmountRange.Clamp((int)Math.Min((long)line.Amount + amount, int.MaxValue));
            else InventoryItems.Add(new InventorySettings(item, amount));
        }
        Events.InventoryEvents.InventoryUpdated();
    }

    /// <summary>
    /// Fills the food pot by 10 for every whole hour of server time since it was last filled, up to 100.
    /// The part of an hour not yet counted is kept for the next time, so frequent time fetches lose nothing;
    /// while the pot is full, time spent full earns nothing.
    /// </summary>
    public void ReplenishFood()
    {
        var now = Saving.TimeNow;
        var elapsed = now - LastFoodReplenishTime;
        if (elapsed.TotalHours <= 0) return;
        var foodItem = Registry.FoodReference;
        int food = GetAmountOfItem(foodItem);
        double hours = elapsed.TotalHours;
        int add;
        DateTime filledUpTo;
        if (food > m_maxFoodToOwn)
        {
            add = 0;
            filledUpTo = now;
        }
        else if (hours * m_foodReplenishedPerHour + food > m_maxFoodToOwn)
        {
            add = m_maxFoodToOwn - food;
            filledUpTo = now;
        }
        else
        {
            int wholeHours = (int)Math.Floor(hours);
            add = m_foodReplenishedPerHour * wholeHours;
            filledUpTo = LastFoodReplenishTime.AddHours(wholeHours);
        }
        AddItem(foodItem, add);
        if (filledUpTo == LastFoodReplenishTime) return;
        LastFoodReplenishTime = filledUpTo;
        Saving.AddSaveData(m_refreshFoodSaveKey(), TimeSettings.From(filledUpTo).ToJson(), Saving.MiscData);
    }

    /// <summary>The hint picture of tips: a brass lamp of an exclamation mark.</summary>
    static VectorIcon HintIcon() => new VectorIcon(HintThumbnail)
        .Circle(Palette.DarkWood, 50, 50, 44).Circle(Palette.Brass, 50, 50, 38)
        .Rect(Palette.Ink, 44, 20, 12, 40).Circle(Palette.Ink, 50, 74, 7);
}
