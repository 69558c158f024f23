namespace Brassmoor.Gang;

/// <summary>
/// A cowboy: a figure in the world showing a record. The same object serves the camp's gang, the saloon's
/// offers and the fighters of a fight; only the record differs. The record is the cowboy's whole identity
/// (name, title, equipment, traits, looks, horse, level, experience and training); this object resolves its
/// IDs into content, trains it, equips it and saves it.
/// </summary>
public class AI_Character : GameBehaviour
{
    /// <summary>The saved record of a cowboy. Its JSON form keys the fields by name, in this order.</summary>
    public sealed class CharacterInfoSetup
    {
        public string CharacterID { get; set; } = "";
        public string CharacterName { get; set; } = "";
        public string CharacterTitle { get; set; } = "";
        public string ID_EquippedWeapon { get; set; } = "";
        public string ID_EquippedHat { get; set; } = "";
        public string ID_GoodTrait { get; set; } = "";
        public string ID_BadTrait { get; set; } = "";
        public string ID_BodyMesh { get; set; } = "";
        public string ID_Hair { get; set; } = "";
        public string ID_ClothingMaterial { get; set; } = "";
        public string ID_SkinMaterial { get; set; } = "";
        public string ID_EquippedHorse { get; set; } = "";
        public int CharacterLevel { get; set; }
        public float CharacterExp { get; set; }
        public int HealthLevel { get; set; }
        public int DamageLevel { get; set; }
        public int RangeLevel { get; set; }
        public int AimLevel { get; set; }
        public int ReloadTimeLevel { get; set; }

        /// <summary>"Name the Title".</summary>
        public string FullName => CharacterTitle.Length == 0 ? CharacterName : CharacterName + " " + CharacterTitle;

        public string ToJson() => GangJson.Write(w =>
        {
            w.WriteString(nameof(CharacterID), CharacterID ?? "");
            w.WriteString(nameof(CharacterName), CharacterName ?? "");
            w.WriteString(nameof(CharacterTitle), CharacterTitle ?? "");
            w.WriteString(nameof(ID_EquippedWeapon), ID_EquippedWeapon ?? "");
            w.WriteString(nameof(ID_EquippedHat), ID_EquippedHat ?? "");
            w.WriteString(nameof(ID_GoodTrait), ID_GoodTrait ?? "");
            w.WriteString(nameof(ID_BadTrait), ID_BadTrait ?? "");
            w.WriteString(nameof(ID_BodyMesh), ID_BodyMesh ?? "");
            w.WriteString(nameof(ID_Hair), ID_Hair ?? "");
            w.WriteString(nameof(ID_ClothingMaterial), ID_ClothingMaterial ?? "");
            w.WriteString(nameof(ID_SkinMaterial), ID_SkinMaterial ?? "");
            w.WriteString(nameof(ID_EquippedHorse), ID_EquippedHorse ?? "");
            w.WriteNumber(nameof(CharacterLevel), CharacterLevel);
            w.WriteNumber(nameof(CharacterExp), CharacterExp);
            w.WriteNumber(nameof(HealthLevel), HealthLevel);
            w.WriteNumber(nameof(DamageLevel), DamageLevel);
            w.WriteNumber(nameof(RangeLevel), RangeLevel);
            w.WriteNumber(nameof(AimLevel), AimLevel);
            w.WriteNumber(nameof(ReloadTimeLevel), ReloadTimeLevel);
        });

        // ---- What a record can hold in play ----

        /// <summary>A level comes at most once a won fight: a hundred thousand wins is beyond any gang.</summary>
        public static readonly SaveRange LevelRange = new(0, 99_999);

        /// <summary>
        /// Training from level 92 costs 1,926,081,024 gold, the dearest training a purse can pay: from 93 on the
        /// price is more than any amount an inventory line holds.
        /// </summary>
        public const int MaxTrainingLevel = 93;

        /// <summary>The training levels a cowboy of the gang can have.</summary>
        public static readonly SaveRange TrainingLevelRange = new(0, MaxTrainingLevel);

        /// <summary>Experience toward the next level: a fight's reward above 100 turns into a level.</summary>
        public static float ClampExp(float exp) => Math.Clamp(exp, 0f, CharacterExpToLevel());

        /// <summary>
        /// Reads a saved record (the gang's, a saloon offer, another player's gang); missing keys read as "" or 0,
        /// and every number is kept within what play can give it. Null when the text is not a JSON object.
        /// </summary>
        public static CharacterInfoSetup? FromJson(string? text) => FromJson(text, TrainingLevelRange);

        /// <summary>
        /// Reads a saved record whose health and damage levels lie within <paramref name="healthAndDamageLevels"/>
        /// (a bounty's bandit is trained beyond any purse); every other number as <see cref="FromJson(string?)"/>.
        /// </summary>
        public static CharacterInfoSetup? FromJson(string? text, SaveRange healthAndDamageLevels)
        {
            if (!GangJson.TryRead(text, out var doc)) return null;
            using (doc)
            {
                var o = doc!.RootElement;
                return new CharacterInfoSetup
                {
                    CharacterID = GangJson.Str(o, nameof(CharacterID)),
                    CharacterName = GangJson.Str(o, nameof(CharacterName)),
                    CharacterTitle = GangJson.Str(o, nameof(CharacterTitle)),
                    ID_EquippedWeapon = GangJson.Str(o, nameof(ID_EquippedWeapon)),
                    ID_EquippedHat = GangJson.Str(o, nameof(ID_EquippedHat)),
                    ID_GoodTrait = GangJson.Str(o, nameof(ID_GoodTrait)),
                    ID_BadTrait = GangJson.Str(o, nameof(ID_BadTrait)),
                    ID_BodyMesh = GangJson.Str(o, nameof(ID_BodyMesh)),
                    ID_Hair = GangJson.Str(o, nameof(ID_Hair)),
                    ID_ClothingMaterial = GangJson.Str(o, nameof(ID_ClothingMaterial)),
                    ID_SkinMaterial = GangJson.Str(o, nameof(ID_SkinMaterial)),
                    ID_EquippedHorse = GangJson.Str(o, nameof(ID_EquippedHorse)),
                    CharacterLevel = GangJson.Int(o, nameof(CharacterLevel), LevelRange),
                    CharacterExp = ClampExp(GangJson.Float(o, nameof(CharacterExp))),
                    HealthLevel = GangJson.Int(o, nameof(HealthLevel), healthAndDamageLevels),
                    DamageLevel = GangJson.Int(o, nameof(DamageLevel), healthAndDamageLevels),
                    RangeLevel = GangJson.Int(o, nameof(RangeLevel), TrainingLevelRange),
                    AimLevel = GangJson.Int(o, nameof(AimLevel), TrainingLevelRange),
                    ReloadTimeLevel = GangJson.Int(o, nameof(ReloadTimeLevel), TrainingLevelRange),
                };
            }
        }

        public CharacterInfoSetup Clone() => (CharacterInfoSetup)MemberwiseClone();
    }

    /// <summary>The experience of one level, and the full length of experience bars.</summary>
    public static float CharacterExpToLevel() => 100f;

    /// <summary>Gold at the first training of a category.</summary>
    public const float BaseTrainPrice = 100f;

    /// <summary>Side of the square portrait the camp's panels show, in pixels.</summary>
    public const int PortraitSize = 128;

    public CharacterInfoSetup CurrentSetup { get; private set; } = new();

    /// <summary>Training price growth per level.</summary>
    public float UpgradePriceIncrease { get; set; } = 0.2f;

    /// <summary>Health and damage growth per training level.</summary>
    public float UpgradeStatIncrease { get; set; } = CowboyStats.DefaultStatIncrease;

    /// <summary>Range growth per training level.</summary>
    public float Range_UpgradeStatIncrease { get; set; } = CowboyStats.DefaultRangeIncrease;

    /// <summary>Aim-spread and reload-time reduction per training level.</summary>
    public float UpgradeStatReloadDecrease { get; set; } = CowboyStats.DefaultReloadDecrease;

    public Scriptable_Trait? CachedGoodTrait { get; private set; }
    public Scriptable_Trait? CachedBadTrait { get; private set; }
    public Scriptable_Cosmetic? CachedBodyMesh { get; private set; }
    public Scriptable_Cosmetic? CachedHair { get; private set; }
    public Scriptable_Cosmetic? CachedClothingMaterials { get; private set; }
    public Scriptable_Cosmetic? CachedSkinMaterial { get; private set; }

    /// <summary>The weapon the record names, or none. The fight's combat reads its statistics from here.</summary>
    public Scriptable_Weapon? CachedEquippedWeapon { get; private set; }

    /// <summary>The hat the record names, or none.</summary>
    public Scriptable_Hat? CachedEquippedHat { get; private set; }

    /// <summary>The record of the camp horse this cowboy rides; an empty record (all increases 0) without one.</summary>
    public Global_Horse.HorseInfoSetup CachedHorseSetup { get; private set; } = new();

    /// <summary>One of the camp's own cowboys (its pool): it gains experience from won fights and has a portrait.</summary>
    public bool IsCampRosterObject { get; set; }

    /// <summary>
    /// The name under which the icon book keeps this cowboy's portrait: one picture a look (body, clothing,
    /// skin, hair, hat), made the first time the look is asked for.
    /// </summary>
    public string PortraitIcon => Game.Current is { } game
        ? CowboyPortrait.Ensure(game.Icons, CachedBodyMesh, CachedClothingMaterials, CachedSkinMaterial, CachedHair, CachedEquippedHat)
        : CowboyPortrait.NameOf(CachedBodyMesh, CachedClothingMaterials, CachedSkinMaterial, CachedHair, CachedEquippedHat);

    /// <summary>The portrait is drawn through the female portrait camera (the female body is shown), else the male one.</summary>
    public bool UsesFemalePortraitCamera => CachedBodyMesh?.IsFemale == true;

    /// <summary>Counts the rebuilds of the figure, so a portrait knows when to be drawn again.</summary>
    public int LookVersion { get; private set; }

    /// <summary>The figure's objects, rebuilt from the record's looks and equipment.</summary>
    public SceneObject? Figure { get; private set; }

    static Manager_GameEvents Events => Manager_GameEvents.Instance;
    static Manager_Persistance Registry => Manager_Persistance.Instance;

    bool IsDisplayedCampCowboy => Manager_Camp.Instance.CurrentDisplayedCowboy == this;

    public string m_cowboySaveKey() => "Cowboy_" + CurrentSetup.CharacterID;

    protected override void Start()
    {
        var cowboy = Events.CowboyEvents;
        cowboy.OnEquipItem += EquipNewItem;
        cowboy.OnUnequipItem += UnequipItem;
        cowboy.OnCampTrainButtonClick += TrainCowboy;
        if (IsCampRosterObject) Events.FightEvents.OnPlayerWin += GiveExp;
    }

    protected override void OnDestroy()
    {
        // Destroyed with the game, the event hub may have gone first.
        if (Manager_GameEvents.InstanceOrNull is not { } events) return;
        events.CowboyEvents.OnEquipItem -= EquipNewItem;
        events.CowboyEvents.OnUnequipItem -= UnequipItem;
        events.CowboyEvents.OnCampTrainButtonClick -= TrainCowboy;
        if (IsCampRosterObject) events.FightEvents.OnPlayerWin -= GiveExp;
    }

    // ---- Records ----

    /// <summary>Shows a record: resolves its traits, equipment, horse and looks and builds the figure. Nothing is saved.</summary>
    public void SetupCharacter(CharacterInfoSetup record)
    {
        CurrentSetup = record;
        // An ID that names nothing (an old save, another player's content) resolves to nothing: this object
        // never keeps what it showed for an earlier record.
        CachedGoodTrait = Registry.GetTraitByID(record.ID_GoodTrait);
        CachedBadTrait = Registry.GetTraitByID(record.ID_BadTrait);
        ResolveEquipment();
        var registry = Registry;
        CachedBodyMesh = registry.GetCosmeticByID(record.ID_BodyMesh);
        CachedHair = registry.GetCosmeticByID(record.ID_Hair);
        CachedClothingMaterials = registry.GetCosmeticByID(record.ID_ClothingMaterial);
        CachedSkinMaterial = registry.GetCosmeticByID(record.ID_SkinMaterial);
        RebuildFigure();
    }

    /// <summary>Takes a changed record: resolves its equipment again, refreshes the figure and saves.</summary>
    public void UpdateSetup(CharacterInfoSetup record)
    {
        CurrentSetup = record;
        ResolveEquipment();
        RebuildFigure();
        SaveCowboy();
    }

    void ResolveEquipment()
    {
        CachedEquippedWeapon = CowboyStats.ResolveWeapon(CurrentSetup);
        CachedEquippedHat = CowboyStats.ResolveHat(CurrentSetup);
        CachedHorseSetup = CowboyStats.ResolveHorse(CurrentSetup);
    }

    void RebuildFigure()
    {
        if (SceneObject == null) return;
        Figure = FigureBuilder.DressCowboy(SceneObject, this);
        LookVersion++;
    }

    public void SaveCowboy()
    {
        if (CurrentSetup.CharacterID.Length == 0) return;
        var saving = Manager_Saving.Instance;
        saving.AddSaveData(m_cowboySaveKey(), CurrentSetup.ToJson(), saving.CowboyData);
    }

    public void RemoveCowboy()
    {
        var saving = Manager_Saving.Instance;
        saving.RemoveSaveData(m_cowboySaveKey(), saving.CowboyData);
    }

    // ---- Experience and training ----

    /// <summary>
    /// After a won fight: a cowboy of the gang that fought gains the fight's experience. Above 100 it gains
    /// one level and keeps the rest; exactly 100 is not yet a level, and a fight never gives more than one.
    /// </summary>
    public void GiveExp()
    {
        if (!Manager_Camp.Instance.IsOwnedObject(this)) return;
        var fight = Manager_Fight.Instance;
        var id = CurrentSetup.CharacterID;
        if (!fight.PlayerCowboys.Any(c => c.CurrentSetup.CharacterID == id)) return;
        CurrentSetup.CharacterExp += fight.GetFightExpReward();
        if (CurrentSetup.CharacterExp > CharacterExpToLevel())
        {
            CurrentSetup.CharacterExp -= CharacterExpToLevel();
            CurrentSetup.CharacterLevel += 1;
        }
        SaveCowboy();
    }

    /// <summary>The gold price of training a category at its current level <paramref name="newLevel"/>.</summary>
    public InventorySettings TrainPrice(int newLevel) => new(Registry.GoldReference, TrainPriceAmount(newLevel, UpgradePriceIncrease));

    /// <summary>
    /// 100, grown by <paramref name="increase"/> once per level in single precision, rounded down; a price
    /// past what an amount can hold reads as the largest amount.
    /// </summary>
    public static int TrainPriceAmount(int level, float increase = 0.2f)
    {
        float price = BaseTrainPrice;
        for (int i = 0; i < level && price < int.MaxValue; i++) price = price + price * increase;
        return price >= int.MaxValue ? int.MaxValue : (int)MathF.Floor(price);
    }

    public int TrainLevel(Manager_Camp.TrainCategoriesSettings category) => category switch
    {
        Manager_Camp.TrainCategoriesSettings.Health => CurrentSetup.HealthLevel,
        Manager_Camp.TrainCategoriesSettings.Damage => CurrentSetup.DamageLevel,
        Manager_Camp.TrainCategoriesSettings.Range => CurrentSetup.RangeLevel,
        Manager_Camp.TrainCategoriesSettings.Aim => CurrentSetup.AimLevel,
        Manager_Camp.TrainCategoriesSettings.ReloadTime => CurrentSetup.ReloadTimeLevel,
        _ => -1,
    };

    /// <summary>Trains a category of the camp's displayed cowboy, when its price can be paid.</summary>
    public void TrainCowboy(Manager_Camp.TrainCategoriesSettings category)
    {
        if (!IsDisplayedCampCowboy) return;
        int level = TrainLevel(category);
        // Past the highest level no purse could pay for the next one.
        if (level < 0 || level >= CharacterInfoSetup.MaxTrainingLevel) return;
        if (!Manager_Inventory.Instance.TryPay(TrainPrice(level))) return;
        switch (category)
        {
            case Manager_Camp.TrainCategoriesSettings.Health: CurrentSetup.HealthLevel++; break;
            case Manager_Camp.TrainCategoriesSettings.Damage: CurrentSetup.DamageLevel++; break;
            case Manager_Camp.TrainCategoriesSettings.Range: CurrentSetup.RangeLevel++; break;
            case Manager_Camp.TrainCategoriesSettings.Aim: CurrentSetup.AimLevel++; break;
            case Manager_Camp.TrainCategoriesSettings.ReloadTime: CurrentSetup.ReloadTimeLevel++; break;
        }
        Game.Services.Audio.PlayEffect("pay");
        SaveCowboy();
        Events.CowboyEvents.Trained();
    }

    // ---- Equipment ----

    /// <summary>
    /// The displayed camp cowboy puts on an item from the inventory. An item the inventory does not hold is
    /// not put on; an item already worn in that slot goes back to the inventory first, so nothing is lost.
    /// </summary>
    public void EquipNewItem(Scriptable_Item item)
    {
        if (!IsDisplayedCampCowboy) return;
        var inventory = Manager_Inventory.Instance;
        if (!inventory.SetItemEquipped(item))
        {
            Log.Warning($"{item.Name} is not in the inventory; {CurrentSetup.CharacterName} keeps what is worn.");
            return;
        }
        if (item.ItemType == Scriptable_Item.ItemTypeSetting.Weapon)
        {
            if (CachedEquippedWeapon is { } old) inventory.SetItemUnequipped(old);
            CurrentSetup.ID_EquippedWeapon = item.ID;
        }
        else
        {
            if (CachedEquippedHat is { } old) inventory.SetItemUnequipped(old);
            CurrentSetup.ID_EquippedHat = item.ID;
        }
        UpdateSetup(CurrentSetup);
        Events.CowboyEvents.ItemUpdated(this);
    }

    /// <summary>The displayed camp cowboy takes off the item it wears; it goes back to the inventory. An item it does not wear changes nothing.</summary>
    public void UnequipItem(Scriptable_Item item)
    {
        if (!IsDisplayedCampCowboy) return;
        var inventory = Manager_Inventory.Instance;
        if (item.ItemType == Scriptable_Item.ItemTypeSetting.Weapon)
        {
            if (CachedEquippedWeapon is not { } worn || worn.ID != item.ID) return;
            CurrentSetup.ID_EquippedWeapon = "";
            inventory.SetItemUnequipped(worn);
        }
        else
        {
            if (CachedEquippedHat is not { } worn || worn.ID != item.ID) return;
            CurrentSetup.ID_EquippedHat = "";
            inventory.SetItemUnequipped(worn);
        }
        UpdateSetup(CurrentSetup);
        Events.CowboyEvents.ItemUpdated(this);
    }

    /// <summary>
    /// Takes off whatever this cowboy wears in the slot of the given item's kind (the item is wanted for
    /// another cowboy, upgraded or sold) and returns what was worn to the inventory. No announcement.
    /// </summary>
    public void ForceUnequipItem(Scriptable_Item item)
    {
        var inventory = Manager_Inventory.Instance;
        if (item.ItemType == Scriptable_Item.ItemTypeSetting.Weapon)
        {
            if (CachedEquippedWeapon is not { } worn) return;
            inventory.AddItem(worn, 1);
            CurrentSetup.ID_EquippedWeapon = "";
        }
        else
        {
            if (CachedEquippedHat is not { } worn) return;
            inventory.AddItem(worn, 1);
            CurrentSetup.ID_EquippedHat = "";
        }
        UpdateSetup(CurrentSetup);
    }

    /// <summary>Rides the camp's displayed horse (the caller has taken it from any earlier rider).</summary>
    public void EquipHorse()
    {
        if (Manager_Camp.Instance.CurrentDisplayedHorse is not { } horse) return;
        CurrentSetup.ID_EquippedHorse = horse.CurrentSetup.HorseID;
        UpdateSetup(CurrentSetup);
        Events.CowboyEvents.ItemUpdated(this);
    }

    public void RemoveHorse(bool doItemUpdateEvent)
    {
        CurrentSetup.ID_EquippedHorse = "";
        UpdateSetup(CurrentSetup);
        if (doItemUpdateEvent) Events.CowboyEvents.ItemUpdated(this);
    }

    // ---- Displayed statistics ----

    /// <summary>The fighting values of this cowboy's record, traits, weapon and horse by the player's formula.</summary>
    public CowboyStats Stats => new(CurrentSetup, CachedGoodTrait, CachedBadTrait, CachedEquippedWeapon, CachedHorseSetup,
        UpgradeStatIncrease, Range_UpgradeStatIncrease, UpgradeStatReloadDecrease);

    /// <summary>Maximum health of a player's cowboy: 100 grown by training, the health trait and the horse.</summary>
    public float MaxHealth() => Stats.MaxHealth();

    /// <summary>The good trait's factor when it suits the weapon's kind (exact kinds only), else 1.</summary>
    public float WeaponTraitMultiplier() => Stats.WeaponTraitMultiplier();

    /// <summary>The damage range the panels show, with the weapon-kind trait; (0, 0) without a weapon.</summary>
    public (float Min, float Max) DisplayedDamageRange() => Stats.DisplayedDamageRange();

    public float AttackRange() => Stats.AttackRange();

    public float AimSpread() => Stats.AimSpread();

    public float ReloadTime() => Stats.ReloadTime();

    public override string ToString() => $"AI_Character {CurrentSetup.FullName} ({CurrentSetup.CharacterID})";
}
