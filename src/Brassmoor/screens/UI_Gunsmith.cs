using System.Globalization;

namespace Brassmoor.Screens;

/// <summary>
/// The gunsmith: two copies of a weapon or hat made into one of the next rarity for gold, or one sold for
/// gold. The copies are picked from the item list beside it, worn ones too; a worn copy is taken off its
/// cowboy when it is used. Every copy is checked again before anything is paid or taken.
/// </summary>
public sealed class UI_Gunsmith : UI_Screen<UI_Gunsmith>
{
    public enum GunsmithCategories
    {
        Upgrade = 0,
        Sell = 1,
    }

    /// <summary>A slot's preview: the item's tile, its name, its kind and its description.</summary>
    public sealed class SlotPreview
    {
        public SlotPreview(Panel panel, UI_ItemButton tile, Label title, Label type, Label description)
        {
            Panel = panel;
            Tile = tile;
            Title = title;
            Type = type;
            Description = description;
        }

        public Panel Panel { get; }
        public UI_ItemButton Tile { get; }
        public Label Title { get; }
        public Label Type { get; }
        public Label Description { get; }

        /// <summary>What an empty slot says (an empty slot with nothing to say is hidden).</summary>
        public string EmptyText { get; init; } = "";

        public void Show(Scriptable_Item item)
        {
            Panel.SetActive(true);
            Tile.AssignItem(item);
            Title.Text = item.Name;
            Type.Text = item is Scriptable_Weapon weapon ? weapon.WeaponType.ToString() : "";
            Description.Text = item.DescriptionString();
        }

        public void Clear()
        {
            Tile.AssignItem(null);
            Title.Text = "";
            Type.Text = "";
            Description.Text = EmptyText;
            Panel.SetActive(EmptyText.Length > 0);
        }
    }

    public sealed class SlotSettings
    {
        public SlotSettings(SlotPreview slot) => Slot = slot;
        public Scriptable_Item? SlotItem { get; set; }
        public SlotPreview Slot { get; }
        public bool EquippedState { get; set; }
    }

    public sealed record SellPriceSettings(Scriptable_Item.RaritySetting Rarity, int GoldAmount);

    public const string ItemsChangedTitle = "Not there";
    public const string ItemsChangedDescription = "The copies you picked are no longer all in the gang's hands. Pick again.";
    public const string NoUpgradeText = "No better make of this";
    public const string PickTwoText = "Pick two copies of one weapon or hat from the list, marked with !";
    public const string PickSellText = "Pick a weapon or hat from the list to sell";

    public UI_Gunsmith() : base(GameState.Gunsmith) { }

    public Canvas CanvasGunsmith => ScreenCanvas;
    public GunsmithCategories CurrentCategory { get; private set; } = GunsmithCategories.Upgrade;
    public List<SlotSettings> Slots { get; } = new();
    public SlotSettings UpgradeSlot { get; private set; } = null!;
    public SlotSettings SellSlot { get; private set; } = null!;

    /// <summary>The gold price of the upgrade on offer.</summary>
    public int m_upgradeStartPriceAmount { get; private set; } = 100;

    /// <summary>Gold paid per rarity when selling: rising, never so high that upgrading to sell would pay.</summary>
    public List<SellPriceSettings> RaritySellPrices { get; } = new()
    {
        new(Scriptable_Item.RaritySetting.Common, 10),
        new(Scriptable_Item.RaritySetting.Rare, 30),
        new(Scriptable_Item.RaritySetting.Epic, 80),
        new(Scriptable_Item.RaritySetting.EpicPlus, 200),
        new(Scriptable_Item.RaritySetting.Legendary, 450),
        new(Scriptable_Item.RaritySetting.LegendaryPlus, 1000),
        new(Scriptable_Item.RaritySetting.Mythical, 2000),
        new(Scriptable_Item.RaritySetting.MythicalPlus, 3500),
        new(Scriptable_Item.RaritySetting.Ascended, 6000),
    };

    public List<Scriptable_Item> ItemsToRemove { get; } = new();
    public Scriptable_Item? ItemToAdd { get; private set; }

    public Label Text_UpgradePrice { get; private set; } = null!;
    public Label Text_SellPrice { get; private set; } = null!;
    public Label Text_GoldOwned { get; private set; } = null!;
    public Button Button_Upgrade { get; private set; } = null!;
    public Button Button_Sell { get; private set; } = null!;
    public Panel UpgradeObject { get; private set; } = null!;
    public Panel SellObject { get; private set; } = null!;
    public Panel Window_Upgrade { get; private set; } = null!;
    public Panel Window_Sell { get; private set; } = null!;
    public Button Tab_Upgrade { get; private set; } = null!;
    public Button Tab_Sell { get; private set; } = null!;
    public ModalWindow UpgradeAnimationObject { get; private set; } = null!;
    public SlotPreview UpgradeAnimationPreview { get; private set; } = null!;

    /// <summary>Where the celebration bursts in the world (over the anvil).</summary>
    public Vector3 CelebrationPoint { get; init; } = new(4.3f, 1.3f, 14.4f);

    static Manager_GameEvents Events => Manager_GameEvents.Instance;
    static Manager_Inventory Inventory => Manager_Inventory.Instance;
    static GameState State => Manager_GameState.Instance.CurrentGameState;
    IAudio Audio => Game.Services.Audio;

    /// <summary>The gold an upgrade costs, by the rarity it makes.</summary>
    public static int UpgradePrice(Scriptable_Item.RaritySetting result) => result switch
    {
        Scriptable_Item.RaritySetting.Epic => 200,
        Scriptable_Item.RaritySetting.EpicPlus => 500,
        Scriptable_Item.RaritySetting.Legendary => 1000,
        Scriptable_Item.RaritySetting.LegendaryPlus => 2000,
        Scriptable_Item.RaritySetting.Mythical => 3000,
        Scriptable_Item.RaritySetting.MythicalPlus => 4000,
        Scriptable_Item.RaritySetting.Ascended => 5000,
        _ => 100,
    };

    /// <summary>The family member of <paramref name="item"/> (the same name) of <paramref name="newRarity"/>, or none.</summary>
    public static Scriptable_Item? NewUpgradedItem(Scriptable_Item item, Scriptable_Item.RaritySetting newRarity)
    {
        // The top rarity has no next one (the scale wraps round to common).
        if (item.ItemRarity == Scriptable_Item.RaritySetting.Ascended) return null;
        return Manager_Persistance.Instance.AllItems.FirstOrDefault(i => i.Name == item.Name && i.ItemRarity == newRarity && i.ItemType == item.ItemType);
    }

    public int GetRaritySellPrice(Scriptable_Item.RaritySetting rarity) => RaritySellPrices.FirstOrDefault(p => p.Rarity == rarity)?.GoldAmount ?? 0;

    static Label Cream(Widget parent, string name, float size, FontFace face = FontFace.Body, TextAlign align = TextAlign.Center) =>
        parent.Add(new Label(name, "") { FontSize = size, MinFontSize = 10, Color = Palette.Cream, Face = face, Align = align, Wrap = false });

    /// <summary>Room kept at a card's top right for the X that takes its pick out again.</summary>
    const float RemoveButtonRoom = 50;

    SlotPreview Preview(Widget parent, string name, float x, float y, float w, float h, string emptyText = "", Anchor anchor = Anchor.TopLeft, bool removable = false)
    {
        var panel = parent.Add(new Panel(name, PanelStyle.Parchment).Place<Panel>(anchor, x, y, w, h));
        var tile = new UI_ItemButton(panel, name + "Tile", 10, 10, 72) { DisplayInfoPromptOnClick = true };
        // On a slot's card the name and kind stop short of the X, so a long name is never drawn under it.
        float textWidth = w - 102 - (removable ? RemoveButtonRoom - 10 : 0);
        var title = panel.Add(new Label(name + "Title", "") { Face = FontFace.Title, FontSize = 20, MinFontSize = 11, Wrap = false, Align = TextAlign.Left })
            .Place<Label>(Anchor.TopLeft, 92, 10, textWidth, 28);
        var type = panel.Add(new Label(name + "Type", "") { FontSize = 16, MinFontSize = 10, Wrap = false, Align = TextAlign.Left, Color = Palette.WeatheredWood })
            .Place<Label>(Anchor.TopLeft, 92, 40, textWidth, 22);
        var description = panel.Add(new Label(name + "Description", "") { FontSize = 13, MinFontSize = 9, Align = TextAlign.Left })
            .Place<Label>(Anchor.TopLeft, 10, 88, w - 20, h - 96);
        var preview = new SlotPreview(panel, tile, title, type, description) { EmptyText = emptyText };
        preview.Clear();
        return preview;
    }

    protected override void Awake()
    {
        var registry = Manager_Persistance.Instance;
        // Over the item list, so the celebration's dim covers it too.
        CreateCanvas("CanvasGunsmith", sortOrder: 38);
        var window = CanvasGunsmith.Add(new Panel("PanelGunsmith", PanelStyle.Wood).Place<Panel>(Anchor.TopRight, 24, 24, 600, 600));
        Tab_Upgrade = window.Add(new Button("ButtonCategoryUpgrade", "Upgrade", () => ButtonClick_Category("Upgrade"), "ButtonClick_CategoryUpgrade") { ClickSound = "", FontSize = 24 })
            .Place<Button>(Anchor.TopLeft, 20, 16, 170, 54);
        Tab_Sell = window.Add(new Button("ButtonCategorySell", "Sell", () => ButtonClick_Category("Sell"), "ButtonClick_CategorySell") { ClickSound = "", FontSize = 24 })
            .Place<Button>(Anchor.TopLeft, 198, 16, 170, 54);
        window.Add(new Image("ImageGoldOwned", Rgba.White, registry.GoldReference.ItemThumbnail).Place<Image>(Anchor.TopRight, 140, 24, 36, 36));
        Text_GoldOwned = Cream(window, "Text_GoldOwned", 26, FontFace.Title, TextAlign.Left).Place<Label>(Anchor.TopRight, 20, 24, 114, 36);

        Window_Upgrade = window.Add(new Panel("Window_Upgrade", PanelStyle.None).Place<Panel>(Anchor.TopLeft, 0, 80, 600, 520));
        Slots.Add(new SlotSettings(Preview(Window_Upgrade, "Slot1", 20, 0, 270, 190, PickTwoText, removable: true)));
        Slots.Add(new SlotSettings(Preview(Window_Upgrade, "Slot2", 310, 0, 270, 190, PickTwoText, removable: true)));
        // Each X stands on its own slot's card, in the corner kept free for it.
        m_removeSlot1 = Slots[0].Slot.Panel.Add(new Button("ButtonRemoveSlot1", "X", ButtonClick_RemoveSlot1, nameof(ButtonClick_RemoveSlot1)) { ClickSound = "", FontSize = 20 })
            .Place<Button>(Anchor.TopRight, 6, 6, 40, 40);
        m_removeSlot2 = Slots[1].Slot.Panel.Add(new Button("ButtonRemoveSlot2", "X", ButtonClick_RemoveSlot2, nameof(ButtonClick_RemoveSlot2)) { ClickSound = "", FontSize = 20 })
            .Place<Button>(Anchor.TopRight, 6, 6, 40, 40);
        UpgradeObject = Window_Upgrade.Add(new Panel("UpgradeObject", PanelStyle.None).Place<Panel>(Anchor.TopLeft, 0, 196, 600, 324));
        Cream(UpgradeObject, "Text_UpgradeInto", 20).Place<Label>(Anchor.TopLeft, 20, 0, 560, 26).Text = "Makes";
        UpgradeSlot = new SlotSettings(Preview(UpgradeObject, "UpgradeSlot", 155, 30, 290, 190));
        Text_UpgradePrice = Cream(UpgradeObject, "Text_UpgradePrice", 28, FontFace.Title, TextAlign.Left).Place<Label>(Anchor.TopLeft, 200, 236, 120, 40);
        m_upgradeGold = UpgradeObject.Add(new Image("ImageUpgradeGold", Rgba.White, registry.GoldReference.ItemThumbnail).Place<Image>(Anchor.TopLeft, 158, 238, 34, 34));
        Button_Upgrade = UpgradeObject.Add(new Button("Button_Upgrade", "Upgrade", ButtonClick_Upgrade, nameof(ButtonClick_Upgrade)) { ClickSound = "", FontSize = 26 })
            .Place<Button>(Anchor.TopLeft, 330, 228, 200, 60);

        Window_Sell = window.Add(new Panel("Window_Sell", PanelStyle.None).Place<Panel>(Anchor.TopLeft, 0, 80, 600, 520));
        SellSlot = new SlotSettings(Preview(Window_Sell, "SellSlot", 155, 0, 290, 190, PickSellText));
        SellObject = Window_Sell.Add(new Panel("SellObject", PanelStyle.None).Place<Panel>(Anchor.TopLeft, 0, 196, 600, 120));
        SellObject.Add(new Image("ImageSellGold", Rgba.White, registry.GoldReference.ItemThumbnail).Place<Image>(Anchor.TopLeft, 158, 20, 34, 34));
        Text_SellPrice = Cream(SellObject, "Text_SellPrice", 28, FontFace.Title, TextAlign.Left).Place<Label>(Anchor.TopLeft, 200, 18, 120, 40);
        Button_Sell = SellObject.Add(new Button("Button_Sell", "Sell", ButtonClick_Sell, nameof(ButtonClick_Sell)) { ClickSound = "", FontSize = 26 })
            .Place<Button>(Anchor.TopLeft, 330, 10, 200, 60);

        CanvasGunsmith.Add(new Button("BackButton", "Back", ButtonClick_Back, nameof(ButtonClick_Back)) { ClickSound = "" })
            .Place<Button>(Anchor.BottomLeft, 24, 18, 180, 62);

        UpgradeAnimationObject = AddModalWindow("UpgradeAnimationDim", "UpgradeAnimationObject", Anchor.Center, 0, 0, 460, 380);
        var celebration = UpgradeAnimationObject.Window;
        celebration.Add(new Label("Text_UpgradeDone", "Upgraded!") { Face = FontFace.Title, FontSize = 40, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 14, 420, 50);
        UpgradeAnimationPreview = Preview(celebration, "UpgradeAnimationPreview", 20, 70, 420, 210);
        celebration.Add(new Button("ButtonContinue", "Continue", ButtonClick_Continue, nameof(ButtonClick_Continue)) { ClickSound = "" })
            .Place<Button>(Anchor.Bottom, 0, 18, 200, 58);
        UpgradeAnimationObject.SetShown(false);

        ShowUpgradePrice("");
        UpgradeObject.SetActive(false);
        SellObject.SetActive(false);
        Window_Sell.SetActive(false);
        Button_Upgrade.Interactable = false;
    }

    protected override void Start()
    {
        var events = Events;
        events.GameStateEvents.OnGameStateIsSet += SetupGunsmithUI;
        events.CowboyEvents.OnItemSelect += PickItem;
        events.InventoryEvents.OnInventoryUpdated += UpdateCurrencyInfo;
        var list = UI_Inventory.Instance;
        list.GunsmithPicks = Picks;
        list.SellTabOpen = () => CurrentCategory == GunsmithCategories.Sell;
    }

    /// <summary>The copies in the slots of the open tab, for the list to check.</summary>
    IReadOnlyList<UI_Inventory.SelectedItemSettings> Picks() => CurrentCategory == GunsmithCategories.Sell
        ? new[] { new UI_Inventory.SelectedItemSettings(SellSlot.SlotItem, SellSlot.EquippedState) }
        : Slots.Select(s => new UI_Inventory.SelectedItemSettings(s.SlotItem, s.EquippedState)).ToArray();

    public void SetupGunsmithUI() => FollowGameState();

    protected override void Opened()
    {
        Audio.PlayEffect("storeSetup");
        SetupCategory();
    }

    protected override void Closed() => UpgradeAnimationObject.SetShown(false);

    /// <summary>The workshop's canvas goes the moment the gunsmith is left.</summary>
    protected override bool ClosesAtOnce => true;

    public void UpdateCurrencyInfo()
    {
        if (Manager_Persistance.InstanceOrNull is not { } registry) return;
        Text_GoldOwned.Text = Inventory.GetAmountOfItem(registry.GoldReference).ToString(CultureInfo.InvariantCulture);
    }

    public void ButtonClick_Category(string text)
    {
        if (text == "Upgrade") CurrentCategory = GunsmithCategories.Upgrade;
        else if (text == "Sell") CurrentCategory = GunsmithCategories.Sell;
        else return;
        Audio.PlayEffect("select");
        SetupCategory();
    }

    public void SetupCategory()
    {
        CanvasGunsmith.SetActive(true);
        UpdateCurrencyInfo();
        bool sell = CurrentCategory == GunsmithCategories.Sell;
        Tab_Upgrade.Color = sell ? Rgba.White : Palette.Brass;
        Tab_Sell.Color = sell ? Palette.Brass : Rgba.White;
        Window_Sell.SetActive(sell);
        Window_Upgrade.SetActive(!sell);
        if (sell)
        {
            RemoveSlot(SellSlot);
            Events.GunsmithEvents.GunsmithSellSetup();
        }
        else
        {
            RemoveSlot(Slots[0]);
            RemoveSlot(Slots[1]);
            Events.GunsmithEvents.GunsmithUpgradeSetup();
        }
    }

    /// <summary>The list's choice goes into a slot of the open tab.</summary>
    public void PickItem(Scriptable_Item.ItemTypeSetting itemType)
    {
        if (State != GameState.Gunsmith || !IsShown) return;
        var chosen = UI_Inventory.Instance.SelectedItem;
        if (chosen.Item is not { } item) return;
        if (CurrentCategory == GunsmithCategories.Sell)
        {
            SellSlot.SlotItem = item;
            SellSlot.EquippedState = chosen.EquippedState;
            SellSlot.Slot.Show(item);
            Events.GunsmithEvents.GunsmithItemPick();
            Text_SellPrice.Text = "+" + GetRaritySellPrice(item.ItemRarity).ToString(CultureInfo.InvariantCulture);
            SellObject.SetActive(true);
            return;
        }
        if (item.ItemRarity == Scriptable_Item.RaritySetting.Ascended) return;
        var free = Slots.FirstOrDefault(s => s.SlotItem == null);
        var other = Slots.FirstOrDefault(s => s.SlotItem != null);
        if (free == null || (other != null && other.SlotItem!.ID != item.ID)) return;
        free.SlotItem = item;
        free.EquippedState = chosen.EquippedState;
        free.Slot.Show(item);
        if (UpgradeSlot.SlotItem == null)
        {
            UpgradeSlot.SlotItem = NewUpgradedItem(item, item.NextRarity());
            if (UpgradeSlot.SlotItem is { } result) UpgradeSlot.Slot.Show(result);
            else
            {
                UpgradeSlot.Slot.Clear();
                UpgradeSlot.Slot.Panel.SetActive(true);
                UpgradeSlot.Slot.Title.Text = NoUpgradeText;
            }
        }
        UpgradeObject.SetActive(true);
        Events.GunsmithEvents.GunsmithItemPick();
        bool both = Slots.All(s => s.SlotItem != null);
        // With no better make of the item there is nothing to pay for.
        Button_Upgrade.Interactable = both && UpgradeSlot.SlotItem != null;
        if (Button_Upgrade.Interactable)
        {
            m_upgradeStartPriceAmount = UpgradePrice(UpgradeSlot.SlotItem!.ItemRarity);
            ShowUpgradePrice("-" + m_upgradeStartPriceAmount.ToString(CultureInfo.InvariantCulture));
        }
        else ShowUpgradePrice("");
    }

    public void RemoveSlot(SlotSettings slot)
    {
        ShowUpgradePrice("");
        slot.SlotItem = null;
        slot.EquippedState = false;
        slot.Slot.Clear();
        if (slot == SellSlot)
        {
            SellObject.SetActive(false);
            return;
        }
        if (slot == UpgradeSlot) return;
        Button_Upgrade.Interactable = false;
        if (Slots.All(s => s.SlotItem == null))
        {
            UpgradeObject.SetActive(false);
            UpgradeSlot.SlotItem = null;
            UpgradeSlot.Slot.Clear();
        }
    }

    Button m_removeSlot1 = null!, m_removeSlot2 = null!;
    Image m_upgradeGold = null!;

    /// <summary>The upgrade's price, with its coin beside it only while there is a price to show.</summary>
    void ShowUpgradePrice(string text)
    {
        Text_UpgradePrice.Text = text;
        m_upgradeGold.SetActive(text.Length > 0);
    }

    /// <summary>A slot's X shows only while the slot holds a pick: on an empty slot it would take nothing out.</summary>
    protected override void LateUpdate()
    {
        if (!IsShown || Slots.Count < 2) return;
        m_removeSlot1.SetActive(Slots[0].SlotItem != null);
        m_removeSlot2.SetActive(Slots[1].SlotItem != null);
    }

    public void ButtonClick_RemoveSlot1() => RemoveInput(Slots[0]);

    public void ButtonClick_RemoveSlot2() => RemoveInput(Slots[1]);

    void RemoveInput(SlotSettings slot)
    {
        if (slot.SlotItem == null) return;
        RemoveSlot(slot);
        Events.GunsmithEvents.GunsmithUpgradeSlotRemove();
        Audio.PlayEffect("cancel");
    }

    /// <summary>Copies of an item the gang has: spare ones and worn ones.</summary>
    static int CopiesHeld(Scriptable_Item item) =>
        Inventory.GetAmountOfItem(item) + Manager_Camp.Instance.OwnedCharacters.Count(s =>
            s.Cowboy.CachedEquippedWeapon?.ID == item.ID || s.Cowboy.CachedEquippedHat?.ID == item.ID);

    void ItemsChanged()
    {
        Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(Manager_Inventory.BadThumbnail, ItemsChangedTitle, ItemsChangedDescription,
            Inventory.CommonColor));
        Audio.PlayEffect("denied");
    }

    /// <summary>The tracker's one-time tip about upgrading or selling worn gear, the first time a worn copy is used.</summary>
    static void WornHint() => Manager_ActivityTracker.Instance.UpgradeEquippedItem();

    /// <summary>Takes a copy off the cowboy wearing it; false when nobody wears one.</summary>
    static bool TakeOffWearer(Scriptable_Item item)
    {
        if (Manager_Camp.Instance.GetCharacterWithItem(item) is not { } wearer) return false;
        wearer.ForceUnequipItem(item);
        return true;
    }

    /// <summary>
    /// Pays the gold and makes the two copies one of the next rarity. The copies are counted again first
    /// (the list may have changed since they were picked): when the gang no longer has two, nothing is paid.
    /// </summary>
    public void ButtonClick_Upgrade()
    {
        if (Slots.Any(s => s.SlotItem == null) || UpgradeSlot.SlotItem is not { } result) return;
        var first = Slots[0].SlotItem!;
        var second = Slots[1].SlotItem!;
        if (first.ID != second.ID || CopiesHeld(first) < 2)
        {
            ItemsChanged();
            RemoveSlot(Slots[0]);
            RemoveSlot(Slots[1]);
            Events.GunsmithEvents.GunsmithUpgradeSlotRemove();
            return;
        }
        var price = new InventorySettings(Manager_Persistance.Instance.GoldReference, UpgradePrice(result.ItemRarity));
        if (!Inventory.TryPay(price)) return;

        UpgradeAnimationObject.SetShown(true);
        UpgradeAnimationPreview.Show(result);
        ShopEffects.RarityBurst(Game.Scene, CelebrationPoint, result.GetRarityColor());

        bool tookOff = false;
        foreach (var slot in Slots)
            if (slot.EquippedState && TakeOffWearer(slot.SlotItem!)) tookOff = true;
        // A spare copy picked may have gone since: a worn one stands in for it.
        while (Inventory.GetAmountOfItem(first) < 2 && TakeOffWearer(first)) tookOff = true;
        // The hint waits for the celebration to be put away.
        m_hintAfterCelebration = tookOff;

        ItemsToRemove.Clear();
        ItemsToRemove.Add(first);
        ItemsToRemove.Add(second);
        ItemToAdd = result;
        RemoveSlot(Slots[0]);
        RemoveSlot(Slots[1]);
        Events.GunsmithEvents.GunsmithUpgrade();
        ItemsToRemove.Clear();
        ItemToAdd = null;
        Audio.PlayEffect("upgrade");
    }

    bool m_hintAfterCelebration;

    public void ButtonClick_Continue()
    {
        UpgradeAnimationObject.SetShown(false);
        Audio.PlayEffect("confirm");
        if (m_hintAfterCelebration) WornHint();
        m_hintAfterCelebration = false;
    }

    /// <summary>Sells the copy in the sell slot: a worn one is taken off its cowboy first. A copy that is gone sells nothing.</summary>
    public void ButtonClick_Sell()
    {
        if (SellSlot.SlotItem is not { } item) return;
        if (CopiesHeld(item) < 1)
        {
            ItemsChanged();
            RemoveSlot(SellSlot);
            Events.GunsmithEvents.GunsmithUpgradeSlotRemove();
            return;
        }
        if ((SellSlot.EquippedState || Inventory.GetAmountOfItem(item) < 1) && TakeOffWearer(item)) WornHint();
        int amount = GetRaritySellPrice(item.ItemRarity);
        RemoveSlot(SellSlot);
        Inventory.RemoveItemAmountFromInventory(item, 1);
        Inventory.AddItem(Manager_Persistance.Instance.GoldReference, amount);
        Audio.PlayEffect("pay");
    }

    public void ButtonClick_Back()
    {
        Events.GameStateEvents.NewGameState(GameState.Town);
        Audio.PlayEffect("walk");
        Audio.PlayEffect("cancel");
    }
}
