using System.Globalization;
using Brassmoor.Fight;

namespace Brassmoor.Gang;

/// <summary>
/// The saloon's cowboys for hire: a few generated offers that stay for the server day and are replaced at
/// server midnight, or at once for a price. Also the random pickers of weapons, hats, traits and looks that
/// the saloon, fights and rewards draw from.
/// </summary>
public sealed class Manager_Saloon : Singleton<Manager_Saloon>
{
    static readonly string[] s_maleNames =
    {
        "Bart", "Billy", "Bo", "Bowie", "Buck", "Carson", "Chance", "Cody", "Flint", "Hank", "Jace", "Beau", "Chandler",
        "Clint", "Colt", "Frank", "Jeb", "Luke", "Shane", "Roger", "Walker", "Andy", "Alex", "Morgan", "Wesley",
    };

    static readonly string[] s_femaleNames =
    {
        "Abby", "Abigail", "Annie", "Becky", "Belle", "Betty", "Billie", "Bonnie", "Connie", "Dolly", "Hollie", "Emmy",
        "Jessie", "Lady", "Lydia", "Maggie", "Molly", "Morgan", "Paige", "Phoebe", "Rose", "Ruby", "Susie", "Velma",
    };

    static readonly string[] s_cowboyTitles =
    {
        "the Loud", "the Long Face", "the Strong", "the Mischievous", "the Quick", "the Savage", "the Graceful",
        "the not so Graceful", "the Beautiful", "the Questionable", "the Loyal", "the Young", "the Proud", "the Unsure",
        "the Heavy Drinker", "the Moist", "the Forgetful", "the Cheap", "the Average", "the Late", "the Awkward",
    };

    public const int OfferCount = 3;

    /// <summary>Hire price growth per cowboy already in the gang.</summary>
    public const float HirePriceIncrease = 1.25f;

    public const string OffersChangedTitle = "Too late";
    public const string OffersChangedDescription = "New faces came in while you made up your mind. Have another look before you hire.";

    public IReadOnlyList<string> m_maleNames => s_maleNames;
    public IReadOnlyList<string> m_femaleNames => s_femaleNames;
    public IReadOnlyList<string> m_cowboyTitles => s_cowboyTitles;

    /// <summary>Where the offers stand in the saloon, one spot per offer, each with a child "CameraLocation".</summary>
    public IReadOnlyList<SceneObject> OfferSpots { get; init; } = Array.Empty<SceneObject>();

    /// <summary>The offer slots: one cowboy figure per offer.</summary>
    public List<AI_Character> CowboysForHire { get; } = new();

    /// <summary>Where the camera shows each offer slot from.</summary>
    public List<SceneObject> CameraLocations { get; } = new();

    /// <summary>The slots whose offers are current, in slot order.</summary>
    public List<AI_Character> CurrentRefreshedCowboys { get; } = new();

    public AI_Character? CurrentDisplayedCowboy { get; private set; }

    /// <summary>The slot of the displayed offer.</summary>
    public int CurrentDisplayedCowboyIndex { get; private set; }

    /// <summary>Server time at which the offers are replaced.</summary>
    public DateTime NextRefreshTime { get; private set; } = DateTime.MinValue;

    public InventorySettings PriceRefreshCowboys { get; private set; } = null!;

    /// <summary>Called when the player confirms a hire of the displayed offer; the camp takes the cowboy in.</summary>
    public event Action OnCowboyHire = delegate { };

    static Manager_GameEvents Events => Manager_GameEvents.Instance;
    static Manager_Persistance Registry => Manager_Persistance.Instance;
    static Manager_Saving Saving => Manager_Saving.Instance;
    static AppearanceCatalogue Appearance => Registry.Appearance;
    GameRandom Random => Game.Random;

    public static string m_refreshTimeSaveKey() => "RefreshTimeCowboys";
    public static string m_refreshedCowboysSaveKey() => "RefreshedCowboy_";
    public static string m_refreshedCowboyKey(AI_Character cowboy) => m_refreshedCowboysSaveKey() + cowboy.CurrentSetup.CharacterID;
    public static TimeSettings CreateTimeSetting(DateTime time) => TimeSettings.From(time);

    /// <summary>An offer is saved as it is made: a level-1 recruit without experience or training.</summary>
    public static readonly SaveRange OfferLevelRange = new(1, 1);

    /// <summary>The training levels of a saved offer.</summary>
    public static readonly SaveRange OfferTrainingRange = new(0, 0);

    /// <summary>A saved offer, kept to what the saloon offers: whatever else it says, it is a fresh recruit.</summary>
    static AI_Character.CharacterInfoSetup? ReadOffer(string text)
    {
        if (AI_Character.CharacterInfoSetup.FromJson(text) is not { } record) return null;
        record.CharacterLevel = OfferLevelRange.Clamp(record.CharacterLevel);
        record.CharacterExp = 0;
        record.HealthLevel = OfferTrainingRange.Clamp(record.HealthLevel);
        record.DamageLevel = OfferTrainingRange.Clamp(record.DamageLevel);
        record.RangeLevel = OfferTrainingRange.Clamp(record.RangeLevel);
        record.AimLevel = OfferTrainingRange.Clamp(record.AimLevel);
        record.ReloadTimeLevel = OfferTrainingRange.Clamp(record.ReloadTimeLevel);
        return record;
    }

    protected override void Awake()
    {
        PriceRefreshCowboys = new InventorySettings(Registry.DiamondReference, 10);
        int count = OfferSpots.Count > 0 ? OfferSpots.Count : OfferCount;
        for (int i = 0; i < count; i++)
        {
            SceneObject spot;
            if (i < OfferSpots.Count) spot = OfferSpots[i];
            else
            {
                spot = Game.Scene.Create("SaloonOfferSpot" + i);
                spot.LocalPosition = new Vector3(-60 + i * 2f, 0, 0);
            }
            var figure = Game.Scene.Create("SaloonCowboy" + i, spot);
            var offer = figure.AddComponent(new AI_Character());
            // At the bar it looks at the camera and cheers when hired.
            AI_Combat.AttachDisplay(offer, walks: false);
            CowboysForHire.Add(offer);
            CameraLocations.Add(spot.FindChild("CameraLocation") ?? spot);
            figure.SetActive(false);
        }
    }

    protected override void Start()
    {
        var events = Events;
        events.GameStateEvents.OnGameStateIsSet += SetupSaloon;
        events.SaloonEvents.OnSaloonCowboysRefreshNowClick += RefreshCowboysNow;
        events.SaloonEvents.OnRefreshTimerIsZero += RefreshWhenDue;
        Saving.OnFetchSaveDataComplete += SetupSaloonSaveData;
        var screen = UI_Saloon.Instance;
        screen.OnHireButtonClick += HireCowboy;
        screen.OnPreviousCowboyButtonClick += PreviousCowboy;
        screen.OnNextCowboyButtonClick += NextCowboy;
    }

    // ---- Random pickers ----

    T? Pick<T>(IReadOnlyList<T> list, GameRandom? random) where T : class =>
        list.Count == 0 ? null : list[(random ?? Random).Range(0, list.Count)];

    static int CurrentZone => Manager_Fight.Instance.ZoneIndex;

    /// <summary>The weapons of a rarity and kind (any kind for <see cref="Scriptable_Weapon.WeaponTypeSetting.AllWeapons"/>) open in the current zone.</summary>
    public List<Scriptable_Weapon> GetWeaponsWithTypeAndRarity(Scriptable_Weapon.WeaponTypeSetting type, Scriptable_Item.RaritySetting rarity)
    {
        int zone = CurrentZone;
        return Registry.AllWeapons.Where(w => w.ItemRarity == rarity
            && (type == Scriptable_Weapon.WeaponTypeSetting.AllWeapons || w.WeaponType == type)
            && w.ZoneRequirement <= zone).ToList();
    }

    public List<Scriptable_Weapon> GetAvailableWeaponTypesWithRarity(Scriptable_Item.RaritySetting rarity) =>
        GetWeaponsWithTypeAndRarity(Scriptable_Weapon.WeaponTypeSetting.AllWeapons, rarity);

    public List<Scriptable_Hat> GetHatsWithRarity(Scriptable_Item.RaritySetting rarity) =>
        Registry.AllHats.Where(h => h.ItemRarity == rarity).ToList();

    public Scriptable_Weapon? GetRandomCommonWeapon(Scriptable_Weapon.WeaponTypeSetting type, GameRandom? random = null) =>
        Pick(GetWeaponsWithTypeAndRarity(type, Scriptable_Item.RaritySetting.Common), random);

    public Scriptable_Weapon? GetRandomRareWeapon(Scriptable_Weapon.WeaponTypeSetting type, GameRandom? random = null) =>
        Pick(GetWeaponsWithTypeAndRarity(type, Scriptable_Item.RaritySetting.Rare), random);

    public Scriptable_Weapon? GetRandomEpicWeapon(Scriptable_Weapon.WeaponTypeSetting type, GameRandom? random = null) =>
        Pick(GetWeaponsWithTypeAndRarity(type, Scriptable_Item.RaritySetting.Epic), random);

    public Scriptable_Hat? GetRandomCommonHat(GameRandom? random = null) => Pick(GetHatsWithRarity(Scriptable_Item.RaritySetting.Common), random);
    public Scriptable_Hat? GetRandomRareHat(GameRandom? random = null) => Pick(GetHatsWithRarity(Scriptable_Item.RaritySetting.Rare), random);
    public Scriptable_Hat? GetRandomEpicHat(GameRandom? random = null) => Pick(GetHatsWithRarity(Scriptable_Item.RaritySetting.Epic), random);

    public Scriptable_Trait? GetRandomGoodTrait(GameRandom? random = null) => Pick(Registry.AllTraits.Where(t => t.GoodTrait).ToList(), random);
    public Scriptable_Trait? GetRandomBadTrait(GameRandom? random = null) => Pick(Registry.AllTraits.Where(t => !t.GoodTrait).ToList(), random);

    public string GetRandomMaleCowboyName(GameRandom? random = null) => Pick(s_maleNames, random)!;
    public string GetRandomFemaleCowboyName(GameRandom? random = null) => Pick(s_femaleNames, random)!;

    /// <summary>A title no cowboy of the gang carries (offers may share one).</summary>
    public string GetRandomCowboyTitle(GameRandom? random = null)
    {
        var camp = Manager_Camp.Instance;
        bool Taken(string title) => camp.OwnedCharacters.Any(s => s.Cowboy.CurrentSetup.CharacterTitle == title);
        // The list is longer than the camp has spots, so a free title always exists; draw until one comes up.
        if (s_cowboyTitles.All(Taken)) return Pick(s_cowboyTitles, random)!;
        string title;
        do title = Pick(s_cowboyTitles, random)!;
        while (Taken(title));
        return title;
    }

    public List<Scriptable_Cosmetic> MaleBodies => Appearance.MaleBodies;
    public List<Scriptable_Cosmetic> FemaleBodies => Appearance.FemaleBodies;
    public List<Scriptable_Cosmetic> SpyMaleBodies => Appearance.SpyMaleBodies;
    public List<Scriptable_Cosmetic> SpyFemaleBodies => Appearance.SpyFemaleBodies;
    public List<Scriptable_Cosmetic> BaddieMaleBodyMeshes => Appearance.BaddieMaleBodyMeshes;
    public List<Scriptable_Cosmetic> BaddieFemaleBodyMeshes => Appearance.BaddieFemaleBodyMeshes;
    public List<Scriptable_Cosmetic> Hairs => Appearance.Hairs;
    public List<Scriptable_Cosmetic> SkinMaterials => Appearance.SkinMaterials;
    public Scriptable_Cosmetic? ClothingMaterialCowboy => Appearance.ClothingMaterialCowboy;
    public Scriptable_Cosmetic? ClothingMaterialSpy => Appearance.ClothingMaterialSpy;
    public Scriptable_Cosmetic? ClothingMaterialBandit => Appearance.ClothingMaterialBandit;

    public List<Scriptable_Cosmetic> BodyMeshes() => MaleBodies.Concat(FemaleBodies).ToList();
    public List<Scriptable_Cosmetic> SpyBodyMeshes() => SpyMaleBodies.Concat(SpyFemaleBodies).ToList();
    public List<Scriptable_Cosmetic> BaddiesBodyMeshes() => BaddieMaleBodyMeshes.Concat(BaddieFemaleBodyMeshes).ToList();

    public Scriptable_Cosmetic? GetRandomHair(GameRandom? random = null) => Pick(Hairs, random);
    public Scriptable_Cosmetic? GetRandomSkin(GameRandom? random = null) => Pick(SkinMaterials, random);

    // ---- Generating ----

    /// <summary>A new four-hex identifier that no cowboy of the gang, no current offer and none of <paramref name="alsoTaken"/> has.</summary>
    public string NewCharacterID(IEnumerable<string>? alsoTaken = null, GameRandom? random = null)
    {
        var taken = new HashSet<string>(alsoTaken ?? Array.Empty<string>());
        foreach (var spot in Manager_Camp.Instance.OwnedCharacters) taken.Add(spot.Cowboy.CurrentSetup.CharacterID);
        foreach (var offer in CurrentRefreshedCowboys) taken.Add(offer.CurrentSetup.CharacterID);
        var rng = random ?? Random;
        string id;
        do id = rng.Range(0, 0x10000).ToString("x4", CultureInfo.InvariantCulture);
        while (taken.Contains(id));
        return id;
    }

    /// <summary>A new cowboy for hire: a level-1 record with a common weapon, maybe a common hat, two traits and looks.</summary>
    public AI_Character.CharacterInfoSetup GetRandomCowboySetup(IEnumerable<string>? takenIds = null)
    {
        var body = Pick(BodyMeshes(), null);
        bool male = body == null || MaleBodies.Contains(body);
        var name = male ? GetRandomMaleCowboyName() : GetRandomFemaleCowboyName();
        var title = GetRandomCowboyTitle();
        var weapon = GetRandomCommonWeapon(Scriptable_Weapon.WeaponTypeSetting.AllWeapons);
        var hat = Random.Range(0, 2) == 1 ? null : GetRandomCommonHat();
        var good = GetRandomGoodTrait();
        var bad = GetRandomBadTrait();
        var hair = GetRandomHair();
        var skin = GetRandomSkin();
        bool spy = body != null && (SpyMaleBodies.Contains(body) || SpyFemaleBodies.Contains(body));
        var clothing = spy ? ClothingMaterialSpy : ClothingMaterialCowboy;
        return new AI_Character.CharacterInfoSetup
        {
            CharacterID = NewCharacterID(takenIds),
            CharacterName = name,
            CharacterTitle = title,
            ID_EquippedWeapon = weapon?.ID ?? "",
            ID_EquippedHat = hat?.ID ?? "",
            ID_GoodTrait = good?.ID ?? "",
            ID_BadTrait = bad?.ID ?? "",
            ID_BodyMesh = body?.ID ?? "",
            ID_Hair = hair?.ID ?? "",
            ID_ClothingMaterial = clothing?.ID ?? "",
            ID_SkinMaterial = skin?.ID ?? "",
            CharacterLevel = 1,
        };
    }

    // ---- Offers ----

    /// <summary>Replaces every offer with a new cowboy and sets the next renewal to the coming server midnight.</summary>
    public void RefreshCowboys()
    {
        var saving = Saving;
        while (saving.MiscData.SaveContent.Any(e => e.ID.StartsWith(m_refreshedCowboysSaveKey(), StringComparison.Ordinal)))
            saving.RemoveStartWithIDSaveData(m_refreshedCowboysSaveKey(), saving.MiscData);
        CurrentRefreshedCowboys.Clear();
        var batch = new List<string>();
        foreach (var slot in CowboysForHire)
        {
            var record = GetRandomCowboySetup(batch);
            batch.Add(record.CharacterID);
            slot.SetupCharacter(record);
            slot.SceneObject?.SetActive(true);
            CurrentRefreshedCowboys.Add(slot);
            SaveRefreshedCowboy(slot);
        }
        NextRefreshTime = NextMidnight(saving.TimeNow);
        saving.AddSaveData(m_refreshTimeSaveKey(), CreateTimeSetting(NextRefreshTime).ToJson(), saving.MiscData);
        Events.SaloonEvents.SaloonCowboysRefreshComplete();
    }

    /// <summary>00:00 of the day after <paramref name="time"/>'s day.</summary>
    public static DateTime NextMidnight(DateTime time) =>
        time.Date >= DateTime.MaxValue.Date ? DateTime.MaxValue : DateTime.SpecifyKind(time.Date.AddDays(1), DateTimeKind.Utc);

    public void SaveRefreshedCowboy(AI_Character cowboy) =>
        Saving.AddSaveData(m_refreshedCowboyKey(cowboy), cowboy.CurrentSetup.ToJson(), Saving.MiscData);

    /// <summary>The paid renewal: the offers change only once the price has been paid.</summary>
    public void RefreshCowboysNow()
    {
        if (!Manager_Inventory.Instance.PayForCowboyRefresh()) return;
        RefreshCowboys();
        RedisplayAfterRefresh();
    }

    /// <summary>In the saloon, the slot on display now shows its new face.</summary>
    void RedisplayAfterRefresh()
    {
        if (CurrentDisplayedCowboy == null) return;
        int index = CurrentDisplayedCowboyIndex >= 0 && CurrentDisplayedCowboyIndex < CowboysForHire.Count ? CurrentDisplayedCowboyIndex : 0;
        DisplaySlot(index);
    }

    /// <summary>
    /// The screen's countdown ran out. The renewal is decided by a fresh server time: renewing on the last
    /// one would set the next renewal to the midnight just passed and renew again and again.
    /// </summary>
    public void RefreshWhenDue() => GetRefreshTime();

    /// <summary>Restores the offers from the saved game, or makes a first set when none is saved.</summary>
    public void SetupSaloonSaveData()
    {
        CurrentRefreshedCowboys.Clear();
        foreach (var slot in CowboysForHire) slot.SceneObject?.SetActive(false);
        NextRefreshTime = DateTime.MinValue;
        var saved = new List<AI_Character.CharacterInfoSetup>();
        foreach (var entry in Saving.MiscData.SaveContent)
        {
            if (entry.ID.StartsWith(m_refreshedCowboysSaveKey(), StringComparison.Ordinal))
            {
                if (ReadOffer(entry.SaveValue) is not { } record) continue;
                if (record.CharacterID.Length == 0) record.CharacterID = entry.ID[m_refreshedCowboysSaveKey().Length..];
                if (saved.Count < CowboysForHire.Count) saved.Add(record);
            }
            else if (entry.ID == m_refreshTimeSaveKey())
                NextRefreshTime = TimeSettings.Read(entry.SaveValue, DateTime.MinValue);
        }
        if (saved.Count == 0)
        {
            RefreshCowboys();
            return;
        }
        for (int i = 0; i < saved.Count; i++)
        {
            var slot = CowboysForHire[i];
            slot.SetupCharacter(saved[i]);
            slot.SceneObject?.SetActive(true);
            CurrentRefreshedCowboys.Add(slot);
        }
    }

    /// <summary>
    /// A cowboy of the gang retired: the offer it was hired from is gone for good. Otherwise it could be hired
    /// again, with the weapon and hat its retirement already gave back.
    /// </summary>
    public void WithdrawOffer(string characterId)
    {
        var slot = CurrentRefreshedCowboys.FirstOrDefault(s => s.CurrentSetup.CharacterID == characterId);
        if (slot == null) return;
        Saving.RemoveSaveData(m_refreshedCowboysSaveKey() + characterId, Saving.MiscData);
        CurrentRefreshedCowboys.Remove(slot);
        slot.SceneObject?.SetActive(false);
        if (CurrentDisplayedCowboy == slot)
            CurrentDisplayedCowboy = CurrentRefreshedCowboys.Count > 0 ? CurrentRefreshedCowboys[0] : null;
    }

    // ---- The screen ----

    /// <summary>After every change of place: in the saloon the first offer is shown and the server time asked for.</summary>
    public void SetupSaloon()
    {
        CurrentDisplayedCowboyIndex = 0;
        if (Manager_GameState.Instance.CurrentGameState != GameState.Saloon)
        {
            CurrentDisplayedCowboy = null;
            return;
        }
        // A hired offer shares its record with the gang's cowboy, which may have changed since.
        foreach (var slot in CurrentRefreshedCowboys) slot.SetupCharacter(slot.CurrentSetup);
        if (CurrentRefreshedCowboys.Count > 0) CurrentDisplayedCowboyIndex = CowboysForHire.IndexOf(CurrentRefreshedCowboys[0]);
        CurrentDisplayedCowboy = CurrentRefreshedCowboys.Count > 0 ? CurrentRefreshedCowboys[0] : null;
        Events.CowboyEvents.NewCowboyDisplay();
        GetRefreshTime();
    }

    public void GetRefreshTime() => Saving.AskServerTime(OnGetRefreshTimeSuccess);

    public void OnGetRefreshTimeSuccess(ServerTimeResult result)
    {
        Events.MiscEvents.TimeUpdate(result);
        if (NextRefreshTime <= result.Time)
        {
            RefreshCowboys();
            RedisplayAfterRefresh();
        }
    }

    void DisplaySlot(int index)
    {
        CurrentDisplayedCowboyIndex = index;
        CurrentDisplayedCowboy = CowboysForHire[index];
        Events.CowboyEvents.NewCowboyDisplay();
    }

    void StepOffer(int step)
    {
        if (CurrentRefreshedCowboys.Count == 0) return;
        int n = CowboysForHire.Count;
        int index = CurrentDisplayedCowboyIndex;
        for (int tries = 0; tries < n; tries++)
        {
            index = ((index + step) % n + n) % n;
            if (CurrentRefreshedCowboys.Contains(CowboysForHire[index]))
            {
                DisplaySlot(index);
                return;
            }
        }
    }

    public void PreviousCowboy() => StepOffer(-1);

    public void NextCowboy() => StepOffer(+1);

    /// <summary>The gold to hire one more cowboy: 100, grown by 125 percent for each cowboy already in the gang.</summary>
    public InventorySettings CowboyHirePrice() => new(Registry.GoldReference, HirePriceAmount(Manager_Camp.Instance.OwnedCharacters.Count));

    /// <summary>100, grown by 125 percent once per cowboy of the gang in single precision, rounded down.</summary>
    public static int HirePriceAmount(int gangSize)
    {
        float price = 100f;
        for (int i = 0; i < gangSize; i++) price = price + price * HirePriceIncrease;
        return (int)MathF.Floor(price);
    }

    /// <summary>
    /// Asks to hire the displayed offer: refused with a prompt when the camp is full or the gold is short;
    /// otherwise the confirmation opens. The hire that follows is of exactly the offer and price shown now.
    /// </summary>
    public void HireCowboy()
    {
        if (CurrentDisplayedCowboy is not { } offer) return;
        var camp = Manager_Camp.Instance;
        if (camp.IsCowboyOwned(offer)) return;
        if (camp.OwnedCharacters.Count >= camp.CampCapacity)
        {
            Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(Manager_Inventory.BadThumbnail,
                camp.NoCapacityTitle, camp.NoCapacityDescription, Manager_Inventory.CantAffordColor));
            Game.Services.Audio.PlayEffect("denied");
            return;
        }
        var price = CowboyHirePrice();
        if (!Manager_Inventory.Instance.CanAfford(price)) return;
        var seen = offer.CurrentSetup;
        int seenPrice = price.Amount;
        UI_ConfirmationBox.Instance.CreateSaloonConfirmation(() => ConfirmHire(offer, seen, seenPrice));
        Game.Services.Audio.PlayEffect("confirm");
    }

    /// <summary>The confirmed hire, unless the offers or the price changed under the open confirmation.</summary>
    void ConfirmHire(AI_Character offer, AI_Character.CharacterInfoSetup seen, int seenPrice)
    {
        bool unchanged = CurrentDisplayedCowboy == offer && offer.CurrentSetup == seen
            && CurrentRefreshedCowboys.Contains(offer) && CowboyHirePrice().Amount == seenPrice;
        if (!unchanged)
        {
            Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(Manager_Inventory.MehThumbnail,
                OffersChangedTitle, OffersChangedDescription, Palette.Common));
            return;
        }
        OnCowboyHire();
    }
}
