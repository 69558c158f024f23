using System.Globalization;

namespace Brassmoor.Gang;

/// <summary>
/// The arms dealer's weapon boxes: what a purchase of one or five boxes yields, decided and added to the
/// inventory the moment it is confirmed, and the boxes on the counter that the player then opens one by
/// one. Every third five-box purchase ends in an epic weapon at the latest (the count is kept as "LootRoll").
/// </summary>
public sealed class Manager_ArmsDealer : Singleton<Manager_ArmsDealer>
{
    public const string NoWeaponsTitle = "Sold out";
    public const string NoWeaponsDescription = "The arms dealer has no such weapons for your part of the country yet. Nothing was paid.";

    /// <summary>Five-box purchases after which the last box is an epic weapon for sure.</summary>
    public const int RollsForSureEpic = 3;

    /// <summary>Where the boxes stand on the counter.</summary>
    public IReadOnlyList<SceneObject> BoxSpots { get; init; } = Array.Empty<SceneObject>();

    public List<Global_WeaponBox> WeaponBoxes { get; } = new();

    /// <summary>The weapons of the last purchase, one line per box in box order.</summary>
    public List<InventorySettings> WeaponLoot { get; } = new();

    /// <summary>Raised once a purchase has been decided, paid and given.</summary>
    public event Action OnWeaponsGiven = delegate { };

    /// <summary>The roll that wins the last box an epic weapon.</summary>
    public int m_lootRollSuccess => 0;

    /// <summary>Five-box purchases since the last sure epic, 0 to 2.</summary>
    public int RollsWithoutEpic { get; private set; }

    public static readonly SaveRange LootRollRange = new(0, RollsForSureEpic - 1);

    public static string m_lootRollSaveKey() => "LootRoll";

    static Manager_GameEvents Events => Manager_GameEvents.Instance;
    static Manager_Saving Saving => Manager_Saving.Instance;

    protected override void Awake()
    {
        int count = BoxSpots.Count > 0 ? BoxSpots.Count : TownScenery.WeaponBoxCount;
        for (int i = 0; i < count; i++)
        {
            SceneObject spot;
            if (i < BoxSpots.Count) spot = BoxSpots[i];
            else
            {
                spot = Game.Scene.Create("WeaponBoxSpot" + i);
                spot.LocalPosition = new Vector3(-100 + i * 2f, 0, 0);
            }
            var box = Game.Scene.Create("WeaponBox" + i, spot).AddComponent(new Global_WeaponBox());
            WeaponBoxes.Add(box);
        }
        HideBoxes();
    }

    protected override void Start()
    {
        Events.GameStateEvents.OnGameStateIsSet += ResetBoxes;
        Saving.OnFetchSaveDataComplete += SetupSave;
        var screen = UI_ArmsDealer.Instance;
        screen.OnBuyBoxes += InstantiateBoxes;
        screen.OnOpenBox += OpenBox;
    }

    void HideBoxes()
    {
        foreach (var box in WeaponBoxes)
        {
            box.ResetBox();
            box.SceneObject?.SetActive(false);
        }
    }

    /// <summary>Reads the pity count from the saved game.</summary>
    public void SetupSave() => RollsWithoutEpic = SavedNumber.Read(Saving.PlayerData.Get(m_lootRollSaveKey()), LootRollRange, 0);

    /// <summary>On the way back to town, the counter is cleared.</summary>
    public void ResetBoxes()
    {
        if (Manager_GameState.Instance.CurrentGameState != GameState.Town) return;
        if (WeaponBoxes.Count > 0 && WeaponBoxes[0].SceneObject?.ActiveSelf == true) HideBoxes();
    }

    /// <summary>
    /// The weapons a purchase of <paramref name="amount"/> boxes of <paramref name="type"/> yields, all decided
    /// before anything changes, and the pity count it leaves. Null when a box would have no weapon to hold.
    /// <paramref name="roll"/> draws the rarities and <paramref name="pick"/> the weapon among those of a
    /// rarity, each an integer from its first argument up to (not including) its second.
    /// </summary>
    public (List<Scriptable_Weapon> Weapons, int RollsAfter)? DecideLoot(int amount, Scriptable_Weapon.WeaponTypeSetting type, int rollsBefore,
        Func<int, int, int> roll, Func<int, int, int> pick)
    {
        // The draws are inclusive of their stated ends: a last box of five rolls 0 or 1, a single box 0 to 5.
        var saloon = Manager_Saloon.Instance;
        int rolls = rollsBefore;
        int lastRoll;
        if (amount == 5)
        {
            rolls++;
            if (rolls >= RollsForSureEpic)
            {
                rolls = 0;
                lastRoll = m_lootRollSuccess;
            }
            else lastRoll = roll(0, 2);
        }
        else lastRoll = roll(0, 6);

        var weapons = new List<Scriptable_Weapon>();
        for (int j = 0; j < amount; j++)
        {
            Scriptable_Item.RaritySetting rarity;
            if (j == amount - 1) rarity = lastRoll == m_lootRollSuccess ? Scriptable_Item.RaritySetting.Epic : Scriptable_Item.RaritySetting.Rare;
            else rarity = roll(0, 2) == 0 ? Scriptable_Item.RaritySetting.Rare : Scriptable_Item.RaritySetting.Common;
            var candidates = saloon.GetWeaponsWithTypeAndRarity(type, rarity);
            if (candidates.Count == 0) return null;
            weapons.Add(candidates[pick(0, candidates.Count)]);
        }
        return (weapons, rolls);
    }

    /// <summary>
    /// A confirmed purchase: the weapons are decided first; only when every box has one is the price paid,
    /// the count moved and saved, and the weapons added to the inventory, before any box is opened.
    /// </summary>
    public void InstantiateBoxes(int amount)
    {
        var screen = UI_ArmsDealer.Instance;
        amount = Math.Clamp(amount, 1, WeaponBoxes.Count);
        var random = Game.Random;
        if (DecideLoot(amount, screen.WeaponCategory, RollsWithoutEpic, random.Range, random.Range) is not { } loot)
        {
            Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(Manager_Inventory.BadThumbnail, NoWeaponsTitle, NoWeaponsDescription,
                Manager_Inventory.Instance.CommonColor));
            Game.Services.Audio.PlayEffect("denied");
            return;
        }
        if (!Manager_Inventory.Instance.TryPay(screen.CurrentPrice)) return;
        Game.Services.Audio.PlayEffect("rewardCollect");
        if (amount == 5)
        {
            RollsWithoutEpic = loot.RollsAfter;
            Saving.AddSaveData(m_lootRollSaveKey(), RollsWithoutEpic.ToString(CultureInfo.InvariantCulture), Saving.PlayerData);
        }
        WeaponLoot.Clear();
        for (int i = 0; i < WeaponBoxes.Count; i++)
        {
            var box = WeaponBoxes[i];
            box.ResetBox();
            box.SceneObject?.SetActive(i < amount);
            if (i >= amount)
            {
                box.AssignedItem = null;
                continue;
            }
            ArenaDressing.DustPuff(Game.Scene, box.SceneObject!.Position).DestroyWhenDone = true;
            var weapon = loot.Weapons[i];
            WeaponLoot.Add(new InventorySettings(weapon, 1));
            Manager_Inventory.Instance.AddItem(weapon, 1);
            box.AssignedItem = weapon;
            box.DisplayItem();
        }
        OnWeaponsGiven();
    }

    /// <summary>Opens a box of the last purchase.</summary>
    public void OpenBox(int boxIndex)
    {
        if (boxIndex < 0 || boxIndex >= WeaponBoxes.Count) return;
        WeaponBoxes[boxIndex].Open();
    }
}
