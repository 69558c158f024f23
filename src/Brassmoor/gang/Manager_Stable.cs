using System.Globalization;

namespace Brassmoor.Gang;

/// <summary>
/// The stable's horses for sale: a few generated horses, one per stall, that stay for the server day and
/// are replaced at server midnight, or at once for diamonds. A bought horse goes to the camp's rail.
/// </summary>
public sealed class Manager_Stable : Singleton<Manager_Stable>
{
    static readonly string[] s_horseNames =
    {
        "Loner", "Bucky", "Zoco", "Tonka", "Taco", "Zippie", "Jack", "Ponca", "Chiko", "Howdy", "Banjo", "Whiskey", "Yeehaw",
        "Bronco", "Cactus", "Boots", "Dawn", "Shiny", "Tulsa", "Dumplin", "Star", "Pearl", "Spirit", "Rain", "Birdie", "Sue",
        "Chief", "Desert", "Chocolate", "Sunset", "Midnight", "Ghost", "Misty", "Moonlight", "Bullet", "Lasso", "Dusty", "Rusty",
    };

    /// <summary>Diamonds for new horses at once.</summary>
    public const int RefreshPriceDiamonds = 8;

    public const string OffersChangedTitle = "Too late";
    public const string OffersChangedDescription = "New horses came in while you made up your mind. Have another look before you buy.";

    public IReadOnlyList<string> m_horseNames => s_horseNames;

    /// <summary>The stalls, one per offer, each with a child "Marker" lit under the horse on display.</summary>
    public IReadOnlyList<SceneObject> StallSpots { get; init; } = Array.Empty<SceneObject>();

    /// <summary>The offer slots: one horse figure per stall.</summary>
    public List<Global_Horse> HorsesForSale { get; } = new();

    /// <summary>The slots whose offers are current, in slot order.</summary>
    public List<Global_Horse> CurrentRefreshedHorses { get; } = new();

    public Global_Horse? CurrentDisplayedHorse { get; private set; }
    public int CurrentDisplayedHorseIndex { get; private set; }

    /// <summary>Server time at which the offers are replaced.</summary>
    public DateTime NextRefreshTime { get; private set; } = DateTime.MinValue;

    public InventorySettings PriceRefreshHorses { get; private set; } = null!;

    /// <summary>Every horse coat of the content.</summary>
    public List<Scriptable_Cosmetic> SkinMaterials => Registry.Appearance.HorseSkins;

    static Manager_GameEvents Events => Manager_GameEvents.Instance;
    static Manager_Persistance Registry => Manager_Persistance.Instance;
    static Manager_Saving Saving => Manager_Saving.Instance;
    GameRandom Random => Game.Random;

    public static string m_refreshTimeSaveKey() => "RefreshTimeHorses";
    public static string m_refreshedHorseSaveKey() => "RefreshedHorse_";
    public static string m_refreshedHorseKey(Global_Horse horse) => m_refreshedHorseSaveKey() + horse.CurrentSetup.HorseID;

    /// <summary>A stable horse's five percentages are each 1 to 9.</summary>
    public static readonly SaveRange OfferPercentRange = new(1, 9);

    protected override void Awake()
    {
        PriceRefreshHorses = new InventorySettings(Registry.DiamondReference, RefreshPriceDiamonds);
        int count = StallSpots.Count > 0 ? StallSpots.Count : TownScenery.StableStallCount;
        for (int i = 0; i < count; i++)
        {
            SceneObject spot;
            if (i < StallSpots.Count) spot = StallSpots[i];
            else
            {
                spot = Game.Scene.Create("StableStall" + i);
                spot.LocalPosition = new Vector3(-80 + i * 3f, 0, 0);
            }
            var figure = Game.Scene.Create("StableHorse" + i, spot);
            HorsesForSale.Add(figure.AddComponent(new Global_Horse()));
            figure.SetActive(false);
        }
    }

    protected override void Start()
    {
        var events = Events;
        events.GameStateEvents.OnGameStateIsSet += SetupStable;
        events.StableEvents.OnStableHorsesRefreshNowClick += RefreshHorsesNow;
        events.StableEvents.OnHorseRefreshTimerIsZero += RefreshWhenDue;
        events.StableEvents.OnBuyHorseClick += BuyHorse;
        events.StableEvents.OnNextHorseButtonClick += NextHorse;
        events.StableEvents.OnPreviousHorseButtonClick += PreviousHorse;
        Saving.OnFetchSaveDataComplete += SetupStableSaveData;
        Manager_Camp.Instance.StableDisplayedHorse = () => CurrentDisplayedHorse;
    }

    // ---- Generating ----

    public string GetRandomHorseName() => s_horseNames[Random.Range(0, s_horseNames.Length)];

    /// <summary>10 + a third of the five percentages, rounded (a third never ends in a half): 12 to 25 diamonds.</summary>
    public static int DiamondCostOf(int health, int damage, int range, int aim, int reload) =>
        10 + (int)Math.Round((health + damage + range + aim + reload) / 3.0, MidpointRounding.AwayFromZero);

    /// <summary>A new four-hex identifier no horse of the camp and no current offer has.</summary>
    string NewHorseID(ICollection<string> alsoTaken)
    {
        var taken = new HashSet<string>(alsoTaken);
        foreach (var spot in Manager_Camp.Instance.OwnedHorses) taken.Add(spot.Horse.CurrentSetup.HorseID);
        foreach (var offer in CurrentRefreshedHorses) taken.Add(offer.CurrentSetup.HorseID);
        string id;
        do id = Random.Range(0, 0x10000).ToString("x4", CultureInfo.InvariantCulture);
        while (taken.Contains(id));
        return id;
    }

    /// <summary>A new horse for sale: a name, a coat, and five percentages each from 1 to 9.</summary>
    public Global_Horse.HorseInfoSetup GetRandomHorseSetup(ICollection<string>? takenIds = null)
    {
        var name = GetRandomHorseName();
        var skins = SkinMaterials;
        var skin = skins.Count == 0 ? null : skins[Random.Range(0, skins.Count)];
        var record = new Global_Horse.HorseInfoSetup
        {
            HorseID = NewHorseID(takenIds ?? Array.Empty<string>()),
            HorseName = name,
            ID_SkinMaterial = skin?.ID ?? "",
            HealthIncrease = Random.Range(1, 10),
            DamageIncrease = Random.Range(1, 10),
            RangeIncrease = Random.Range(1, 10),
            AimSpreadDecrease = Random.Range(1, 10),
            ReloadTimeDecrease = Random.Range(1, 10),
        };
        record.DiamondCost = DiamondCostOf(record.HealthIncrease, record.DamageIncrease, record.RangeIncrease, record.AimSpreadDecrease, record.ReloadTimeDecrease);
        return record;
    }

    // ---- Offers ----

    /// <summary>Replaces every offer and sets the next renewal to the midnight after <paramref name="serverTime"/>.</summary>
    public void RefreshHorses(DateTime serverTime)
    {
        var saving = Saving;
        while (saving.MiscData.SaveContent.Any(e => e.ID.StartsWith(m_refreshedHorseSaveKey(), StringComparison.Ordinal)))
            saving.RemoveStartWithIDSaveData(m_refreshedHorseSaveKey(), saving.MiscData);
        CurrentRefreshedHorses.Clear();
        var batch = new List<string>();
        foreach (var slot in HorsesForSale)
        {
            var record = GetRandomHorseSetup(batch);
            batch.Add(record.HorseID);
            slot.SetupHorse(record);
            slot.SceneObject?.SetActive(true);
            CurrentRefreshedHorses.Add(slot);
            SaveRefreshedHorse(slot);
        }
        NextRefreshTime = Manager_Saloon.NextMidnight(serverTime);
        saving.AddSaveData(m_refreshTimeSaveKey(), TimeSettings.From(NextRefreshTime).ToJson(), saving.MiscData);
        Events.StableEvents.StableHorsesRefreshComplete();
    }

    public void RefreshHorses() => RefreshHorses(Saving.TimeNow);

    public void SaveRefreshedHorse(Global_Horse horse) =>
        Saving.AddSaveData(m_refreshedHorseKey(horse), horse.CurrentSetup.ToJson(), Saving.MiscData);

    /// <summary>The paid renewal: the offers change only once the price has been paid.</summary>
    public void RefreshHorsesNow()
    {
        if (!Manager_Inventory.Instance.PayForHorseRefresh(PriceRefreshHorses)) return;
        RefreshHorses();
        RedisplayAfterRefresh();
    }

    void RedisplayAfterRefresh()
    {
        if (CurrentDisplayedHorse == null && Manager_GameState.Instance.CurrentGameState != GameState.Stable) return;
        DisplaySlot(CurrentDisplayedHorseIndex >= 0 && CurrentDisplayedHorseIndex < HorsesForSale.Count ? CurrentDisplayedHorseIndex : 0);
    }

    /// <summary>The countdown ran out: the renewal is decided on a fresh server time, never on the last one.</summary>
    public void RefreshWhenDue() => GetRefreshTime();

    /// <summary>A saved offer as the stable makes them: percentages 1 to 9 and the price they come to.</summary>
    static Global_Horse.HorseInfoSetup? ReadOffer(string text)
    {
        if (Global_Horse.HorseInfoSetup.FromJson(text) is not { } record) return null;
        record.HealthIncrease = OfferPercentRange.Clamp(record.HealthIncrease);
        record.DamageIncrease = OfferPercentRange.Clamp(record.DamageIncrease);
        record.RangeIncrease = OfferPercentRange.Clamp(record.RangeIncrease);
        record.AimSpreadDecrease = OfferPercentRange.Clamp(record.AimSpreadDecrease);
        record.ReloadTimeDecrease = OfferPercentRange.Clamp(record.ReloadTimeDecrease);
        record.DiamondCost = DiamondCostOf(record.HealthIncrease, record.DamageIncrease, record.RangeIncrease, record.AimSpreadDecrease, record.ReloadTimeDecrease);
        return record;
    }

    /// <summary>
    /// Restores the offers from the saved game. With none saved the stalls stay empty until the first visit,
    /// whose fresh server time brings the first horses: made now they would be replaced then unseen (and
    /// would take draws of the game's generator at every login).
    /// </summary>
    public void SetupStableSaveData()
    {
        CurrentRefreshedHorses.Clear();
        CurrentDisplayedHorse = null;
        foreach (var slot in HorsesForSale) slot.SceneObject?.SetActive(false);
        NextRefreshTime = DateTime.MinValue;
        var saved = new List<Global_Horse.HorseInfoSetup>();
        foreach (var entry in Saving.MiscData.SaveContent)
        {
            if (entry.ID.StartsWith(m_refreshedHorseSaveKey(), StringComparison.Ordinal))
            {
                if (ReadOffer(entry.SaveValue) is not { } record) continue;
                if (record.HorseID.Length == 0) record.HorseID = entry.ID[m_refreshedHorseSaveKey().Length..];
                if (record.HorseID.Length > 0 && saved.Count < HorsesForSale.Count && saved.All(r => r.HorseID != record.HorseID)) saved.Add(record);
            }
            else if (entry.ID == m_refreshTimeSaveKey())
                NextRefreshTime = TimeSettings.Read(entry.SaveValue, DateTime.MinValue);
        }
        if (saved.Count == 0)
        {
            NextRefreshTime = DateTime.MinValue;
            return;
        }
        for (int i = 0; i < saved.Count; i++)
        {
            var slot = HorsesForSale[i];
            // A bought offer and the camp's horse are one record, as on the day it was bought.
            slot.SetupHorse(Manager_Camp.Instance.GetOwnedHorse(saved[i].HorseID)?.CurrentSetup ?? saved[i]);
            slot.SceneObject?.SetActive(true);
            CurrentRefreshedHorses.Add(slot);
        }
    }

    // ---- The stable ----

    /// <summary>After every change of place: in the stable the first offer is shown and the server time asked for.</summary>
    public void SetupStable()
    {
        CurrentDisplayedHorseIndex = 0;
        if (Manager_GameState.Instance.CurrentGameState != GameState.Stable)
        {
            CurrentDisplayedHorse = null;
            ShowMarker();
            return;
        }
        if (CurrentRefreshedHorses.Count > 0) DisplaySlot(HorsesForSale.IndexOf(CurrentRefreshedHorses[0]));
        else
        {
            CurrentDisplayedHorse = null;
            Events.StableEvents.NewHorseDisplay();
        }
        GetRefreshTime();
    }

    public void GetRefreshTime() => Saving.AskServerTime(OnGetRefreshTimeSuccess);

    /// <summary>A fresh server time: when the renewal is due, the offers are renewed and the next one dated from this time.</summary>
    public void OnGetRefreshTimeSuccess(ServerTimeResult result)
    {
        Events.MiscEvents.TimeUpdate(result);
        if (NextRefreshTime <= result.Time)
        {
            RefreshHorses(result.Time);
            RedisplayAfterRefresh();
        }
    }

    void DisplaySlot(int index)
    {
        CurrentDisplayedHorseIndex = index;
        CurrentDisplayedHorse = HorsesForSale[index];
        ShowMarker();
        Events.StableEvents.NewHorseDisplay();
    }

    /// <summary>The light under the horse on display, none elsewhere.</summary>
    void ShowMarker()
    {
        foreach (var horse in HorsesForSale)
            horse.SceneObject?.Parent?.FindChild("Marker")?.SetActive(horse == CurrentDisplayedHorse);
    }

    void StepOffer(int step)
    {
        if (CurrentRefreshedHorses.Count == 0) return;
        int n = HorsesForSale.Count;
        int index = CurrentDisplayedHorseIndex;
        for (int tries = 0; tries < n; tries++)
        {
            index = ((index + step) % n + n) % n;
            if (CurrentRefreshedHorses.Contains(HorsesForSale[index]))
            {
                DisplaySlot(index);
                return;
            }
        }
    }

    public void PreviousHorse() => StepOffer(-1);

    public void NextHorse() => StepOffer(+1);

    /// <summary>The price of the horse on display: its diamond cost.</summary>
    public InventorySettings CurrentDisplayedHorsePrice() =>
        new(Registry.DiamondReference, CurrentDisplayedHorse?.CurrentSetup.DiamondCost ?? 0);

    /// <summary>
    /// Asks to buy the displayed horse: refused with a prompt when the rail is full or the diamonds are short;
    /// otherwise the confirmation opens. The purchase that follows is of exactly the horse and price shown now.
    /// </summary>
    public void BuyHorse()
    {
        if (CurrentDisplayedHorse is not { } offer) return;
        var camp = Manager_Camp.Instance;
        if (camp.IsHorseOwned(offer)) return;
        if (camp.OwnedHorses.Count >= camp.HorseCapacity)
        {
            Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(Manager_Inventory.BadThumbnail,
                camp.NoHorseCapacityTitle, camp.NoHorseCapacityDescription, Manager_Inventory.CantAffordColor));
            Game.Services.Audio.PlayEffect("denied");
            return;
        }
        var price = CurrentDisplayedHorsePrice();
        if (!Manager_Inventory.Instance.CanAfford(price)) return;
        var seen = offer.CurrentSetup;
        string seenJson = seen.ToJson();
        UI_ConfirmationBox.Instance.CreateSaloonConfirmation(() => ConfirmPurchase(offer, seen, seenJson));
        Game.Services.Audio.PlayEffect("confirm");
    }

    /// <summary>The confirmed purchase, unless the offers changed under the open confirmation.</summary>
    void ConfirmPurchase(Global_Horse offer, Global_Horse.HorseInfoSetup seen, string seenJson)
    {
        bool unchanged = CurrentDisplayedHorse == offer && offer.CurrentSetup == seen && seen.ToJson() == seenJson
            && CurrentRefreshedHorses.Contains(offer);
        if (!unchanged)
        {
            Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(Manager_Inventory.MehThumbnail,
                OffersChangedTitle, OffersChangedDescription, Palette.Common));
            return;
        }
        Events.StableEvents.HorseBuy();
    }
}
