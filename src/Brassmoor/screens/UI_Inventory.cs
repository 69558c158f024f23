using System.Globalization;

namespace Brassmoor.Screens;

/// <summary>
/// The list of item tiles: one tile per copy, worn copies marked. It stands in the camp's equipment window
/// when a cowboy's weapon or hat is changed, and beside the gunsmith in its upgrade and sell lists, where
/// it decides which copies may be picked. The list keeps every copy: it pages when they are more than its
/// tiles, so none is ever left out.
/// </summary>
public sealed class UI_Inventory : UI_Screen<UI_Inventory>
{
    public enum ListMode
    {
        Closed,
        Camp,
        GunsmithUpgrade,
        GunsmithSell,
    }

    /// <summary>The player's current choice: the item, and whether the copy is worn by a cowboy.</summary>
    public sealed record SelectedItemSettings(Scriptable_Item? Item, bool EquippedState);

    /// <summary>During the upgrade list: how many copies of an item are listed.</summary>
    public sealed class DuplicateItemSettings
    {
        public DuplicateItemSettings(Scriptable_Item item) => DuplicateItem = item;
        public Scriptable_Item DuplicateItem { get; }
        public int Amount { get; set; }
    }

    /// <summary>One listed copy and its marks; the tiles on screen show the page's share of these.</summary>
    public sealed class ListedCopy
    {
        public ListedCopy(Scriptable_Item item, bool equipped)
        {
            Item = item;
            Equipped = equipped;
        }

        public Scriptable_Item Item { get; }
        public bool Equipped { get; }
        public bool Upgradeable { get; set; }
        public bool IsChecked { get; set; }
        public bool Exclamation { get; set; }
        public bool Pressable { get; set; } = true;
        public bool Selected { get; set; }
        public override string ToString() => $"{Item.Name} {Item.ItemRarity}{(Equipped ? " worn" : "")}";
    }

    public const int CampColumns = 5, CampRows = 2;
    public const int GunsmithColumns = 6, GunsmithRows = 6;
    public const float TileSize = 72, TileStep = 80;

    /// <summary>The gunsmith's frame: its inner margin, the room its title takes above the tiles, and the page buttons' column.</summary>
    const float FramePad = 16, FrameTop = 56, PageColumn = 100;

    /// <summary>Tiles in the pool: as many as the largest page.</summary>
    public const int PoolSize = GunsmithColumns * GunsmithRows;

    public UI_Inventory() : base() { }

    public Canvas CanvasInventory => ScreenCanvas;
    public Panel PanelInventory { get; private set; } = null!;
    public Label Text_InventoryTitle { get; private set; } = null!;
    public Label Text_InventoryPage { get; private set; } = null!;
    public Button ButtonPreviousPage { get; private set; } = null!;
    public Button ButtonNextPage { get; private set; } = null!;

    /// <summary>The pool of tiles; a hidden tile is free.</summary>
    public List<UI_ItemButton> InventoryButtons { get; } = new();

    public SelectedItemSettings SelectedItem { get; private set; } = new(null, false);

    public List<DuplicateItemSettings> DuplicateItems { get; } = new();

    /// <summary>Every listed copy, in the list's order.</summary>
    public List<ListedCopy> Listed { get; } = new();

    public ListMode Mode { get; private set; } = ListMode.Closed;

    public int Page { get; private set; }

    public int PageSize => Mode == ListMode.Camp ? CampColumns * CampRows : GunsmithColumns * GunsmithRows;

    public int PageCount => Math.Max(1, (Listed.Count + PageSize - 1) / PageSize);

    /// <summary>
    /// The copies in the gunsmith's slots (upgrade inputs, or the item to sell), given by the gunsmith: a
    /// rebuilt list checks them again, so a copy in a slot can never be picked a second time.
    /// </summary>
    public Func<IReadOnlyList<SelectedItemSettings>>? GunsmithPicks { get; set; }

    /// <summary>Whether the gunsmith's sell tab is the open one (given by the gunsmith).</summary>
    public Func<bool>? SellTabOpen { get; set; }

    static Manager_GameEvents Events => Manager_GameEvents.Instance;
    static GameState State => Manager_GameState.Instance.CurrentGameState;

    protected override void Awake()
    {
        // Over the camp's equipment window and the cowboy's panel beside it.
        CreateCanvas("CanvasInventory", sortOrder: 37);
        PanelInventory = CanvasInventory.Add(new Panel("PanelInventory", PanelStyle.None).Place<Panel>(Anchor.TopRight, 40, 440, 500, 160));
        Text_InventoryTitle = PanelInventory.Add(new Label("Text_InventoryTitle", "") { Face = FontFace.Title, FontSize = 26, MinFontSize = 14, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.TopLeft, 0, 0, 400, 34);
        for (int i = 0; i < PoolSize; i++)
        {
            var tile = new UI_ItemButton(PanelInventory, "InventoryButtons", 0, 0, TileSize);
            tile.SetShown(false);
            InventoryButtons.Add(tile);
        }
        ButtonPreviousPage = PanelInventory.Add(new Button("ButtonPreviousPage", "<", ButtonClick_PreviousPage, nameof(ButtonClick_PreviousPage)) { FontSize = 26, ClickSound = "" })
            .Place<Button>(Anchor.TopRight, 50, 0, 44, 44);
        ButtonNextPage = PanelInventory.Add(new Button("ButtonNextPage", ">", ButtonClick_NextPage, nameof(ButtonClick_NextPage)) { FontSize = 26, ClickSound = "" })
            .Place<Button>(Anchor.TopRight, 0, 0, 44, 44);
        Text_InventoryPage = PanelInventory.Add(new Label("Text_InventoryPage", "") { FontSize = 16, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.TopRight, 0, 48, 94, 22);
    }

    protected override void Start()
    {
        var events = Events;
        events.CowboyEvents.OnChangeEquipmentItemClick += OpenInventory;
        events.CowboyEvents.OnEquipItem += RemoveSelectedItem;
        events.GunsmithEvents.OnGunsmithUpgradeSetup += OpenUpgradeableInventory;
        events.GunsmithEvents.OnGunsmithSellSetup += OpenSellInventory;
        events.GunsmithEvents.OnGunsmithItemPick += AddGunsmithPick;
        events.GunsmithEvents.OnGunsmithUpgradeSlotRemove += RemoveGunsmithPick;
        events.InventoryEvents.OnInventoryUpdated += RefreshAfterInventoryChange;
        events.GameStateEvents.OnGameStateIsSet += CloseInventory;
        events.CampEvents.OnBackFromWeaponChange += CloseInventory;
        var town = UI_Town.Instance;
        if (town.Notices is not GunsmithTownNotices) town.Notices = new GunsmithTownNotices(town.Notices);
    }

    // ---- Orders ----

    /// <summary>Higher rarity first; a tile without an item last.</summary>
    public static int CompareRarityHighFirst(Scriptable_Item? a, Scriptable_Item? b) =>
        EmptyLast(a, b) ?? b!.ItemRarity.CompareTo(a!.ItemRarity);

    /// <summary>Lower rarity first; a tile without an item last.</summary>
    public static int CompareRarityLowFirst(Scriptable_Item? a, Scriptable_Item? b) =>
        EmptyLast(a, b) ?? a!.ItemRarity.CompareTo(b!.ItemRarity);

    /// <summary>
    /// Upgradeable before not; two upgradeable by higher rarity, then by name (ordinal); two others by
    /// higher rarity; a tile without an item last.
    /// </summary>
    public static int CompareRarityAndUpgradeable(Scriptable_Item? a, bool aUpgradeable, Scriptable_Item? b, bool bUpgradeable)
    {
        if (EmptyLast(a, b) is int empty) return empty;
        if (!aUpgradeable && !bUpgradeable) return b!.ItemRarity.CompareTo(a!.ItemRarity);
        if (aUpgradeable != bUpgradeable) return aUpgradeable ? -1 : 1;
        int rarity = b!.ItemRarity.CompareTo(a!.ItemRarity);
        return rarity != 0 ? rarity : string.CompareOrdinal(a.Name, b.Name);
    }

    public static int CompareByName(Scriptable_Item? a, Scriptable_Item? b) => EmptyLast(a, b) ?? string.CompareOrdinal(a!.Name, b!.Name);

    static int? EmptyLast(Scriptable_Item? a, Scriptable_Item? b) =>
        a == null && b == null ? 0 : a == null ? 1 : b == null ? -1 : null;

    /// <summary>Sorts stably: copies that compare equal keep their listed order.</summary>
    static void StableSort(List<ListedCopy> list, Comparison<ListedCopy> compare)
    {
        var sorted = list.Select((c, i) => (c, i)).ToList();
        sorted.Sort((x, y) => compare(x.c, y.c) is int r && r != 0 ? r : x.i.CompareTo(y.i));
        list.Clear();
        list.AddRange(sorted.Select(s => s.c));
    }

    // ---- Building the lists ----

    /// <summary>Every copy of the kinds asked for: the spare ones in inventory order, then the worn ones in roster order.</summary>
    static IEnumerable<ListedCopy> Copies(Func<Scriptable_Item, bool> listed)
    {
        foreach (var line in Manager_Inventory.Instance.InventoryItems)
        {
            if (!listed(line.Item)) continue;
            for (int i = 0; i < line.Amount; i++) yield return new ListedCopy(line.Item, false);
        }
        foreach (var worn in Manager_Inventory.Instance.EquippedInventoryItems())
            if (listed(worn.Item)) yield return new ListedCopy(worn.Item, true);
    }

    static bool IsGear(Scriptable_Item item) => item.ItemType is Scriptable_Item.ItemTypeSetting.Weapon or Scriptable_Item.ItemTypeSetting.Hat;

    Scriptable_Item.ItemTypeSetting m_campKind;

    /// <summary>The camp's equipment list of one kind, rarity high first.</summary>
    public void OpenInventory(Scriptable_Item.ItemTypeSetting itemType)
    {
        m_campKind = itemType;
        Listed.Clear();
        Listed.AddRange(Copies(i => i.ItemType == itemType));
        StableSort(Listed, (a, b) => CompareRarityHighFirst(a.Item, b.Item));
        SelectedItem = new SelectedItemSettings(null, false);
        Show(ListMode.Camp, itemType == Scriptable_Item.ItemTypeSetting.Weapon ? "Weapons" : "Hats");
    }

    /// <summary>The gunsmith's upgrade list (or, with the sell tab open, the sell list).</summary>
    public void OpenUpgradeableInventory()
    {
        if (State != GameState.Gunsmith) return;
        if (SellTabOpen?.Invoke() == true)
        {
            OpenSellInventory();
            return;
        }
        Mode = ListMode.GunsmithUpgrade;
        Listed.Clear();
        DuplicateItems.Clear();
        Listed.AddRange(Copies(i => IsGear(i) && i.ItemRarity != Scriptable_Item.RaritySetting.Ascended));
        foreach (var copy in Listed)
        {
            var counted = DuplicateItems.FirstOrDefault(d => d.DuplicateItem.ID == copy.Item.ID);
            if (counted == null) DuplicateItems.Add(counted = new DuplicateItemSettings(copy.Item));
            counted.Amount++;
        }
        foreach (var copy in Listed) copy.Upgradeable = CopiesOf(copy.Item) >= 2;
        ApplyPickRules();
        StableSort(Listed, (a, b) => CompareRarityAndUpgradeable(a.Item, a.Upgradeable, b.Item, b.Upgradeable));
        Show(ListMode.GunsmithUpgrade, "Upgrade");
    }

    /// <summary>The gunsmith's sell list: every weapon and hat, worn ones too, rarity low first.</summary>
    public void OpenSellInventory()
    {
        if (State != GameState.Gunsmith) return;
        Mode = ListMode.GunsmithSell;
        Listed.Clear();
        DuplicateItems.Clear();
        Listed.AddRange(Copies(IsGear));
        StableSort(Listed, (a, b) => CompareRarityLowFirst(a.Item, b.Item));
        ApplyPickRules();
        Show(ListMode.GunsmithSell, "Sell");
    }

    int CopiesOf(Scriptable_Item item) => DuplicateItems.FirstOrDefault(d => d.DuplicateItem.ID == item.ID)?.Amount ?? 0;

    /// <summary>After a pick in a gunsmith slot: which copies may be picked next.</summary>
    public void AddGunsmithPick()
    {
        if (State != GameState.Gunsmith || Mode == ListMode.Closed) return;
        ApplyPickRules();
        ShowPage();
    }

    /// <summary>After a gunsmith slot was emptied.</summary>
    public void RemoveGunsmithPick() => AddGunsmithPick();

    /// <summary>
    /// The pick rules. Sell list: every copy may be picked but the one in the sell slot. Upgrade list, by
    /// the filled inputs: none, any copy of an item with two copies or more (marked); one, only the other
    /// copies of that item; both, nothing. The copies in the slots are checked and cannot be picked.
    /// </summary>
    public void ApplyPickRules()
    {
        var picks = GunsmithPicks?.Invoke() ?? Array.Empty<SelectedItemSettings>();
        foreach (var copy in Listed) copy.IsChecked = false;
        foreach (var pick in picks)
        {
            if (pick.Item == null) continue;
            var copy = Listed.FirstOrDefault(c => !c.IsChecked && c.Item.ID == pick.Item.ID && c.Equipped == pick.EquippedState)
                ?? Listed.FirstOrDefault(c => !c.IsChecked && c.Item.ID == pick.Item.ID);
            if (copy != null) copy.IsChecked = true;
        }
        if (Mode == ListMode.GunsmithSell)
        {
            foreach (var copy in Listed)
            {
                copy.Exclamation = false;
                copy.Pressable = !copy.IsChecked;
            }
            return;
        }
        var filled = picks.Where(p => p.Item != null).ToList();
        foreach (var copy in Listed)
        {
            if (filled.Count == 0)
            {
                copy.Exclamation = copy.Upgradeable;
                copy.Pressable = copy.Upgradeable && !copy.IsChecked;
            }
            else if (filled.Count == 1)
            {
                bool same = copy.Item.ID == filled[0].Item!.ID;
                copy.Exclamation = same && !copy.IsChecked;
                copy.Pressable = same && !copy.IsChecked;
            }
            else
            {
                copy.Exclamation = false;
                copy.Pressable = false;
            }
        }
    }

    // ---- Showing ----

    void Show(ListMode mode, string title)
    {
        Mode = mode;
        Text_InventoryTitle.Text = title;
        if (mode == ListMode.Camp)
        {
            PanelInventory.Anchor = Anchor.TopRight;
            PanelInventory.Offset = new Vector2(40, 438);
        }
        else
        {
            PanelInventory.Anchor = Anchor.TopLeft;
            PanelInventory.Offset = new Vector2(24, 24);
        }
        // In the camp the list lies on the equipment window; at the gunsmith's it stands over the workshop by
        // itself, so a wood frame holds its title, its tiles and its page buttons.
        bool framed = mode != ListMode.Camp;
        PanelInventory.Style = framed ? PanelStyle.Wood : PanelStyle.None;
        PanelInventory.BlocksPointer = framed;
        float pad = framed ? FramePad : 0;
        Text_InventoryTitle.Align = framed ? TextAlign.Left : TextAlign.Center;
        Text_InventoryTitle.Offset = new Vector2(pad, framed ? 10 : 0);
        ButtonPreviousPage.Offset = new Vector2(pad + 50, framed ? 10 : 0);
        ButtonNextPage.Offset = new Vector2(pad, framed ? 10 : 0);
        Text_InventoryPage.Offset = new Vector2(pad, framed ? 58 : 48);
        Text_InventoryTitle.SetActive(framed);
        Page = Math.Clamp(Page, 0, PageCount - 1);
        CanvasInventory.SetActive(true);
        ShowPage();
    }

    /// <summary>Puts the page's share of the listed copies on the tiles.</summary>
    public void ShowPage()
    {
        int columns = Mode == ListMode.Camp ? CampColumns : GunsmithColumns;
        bool framed = Mode != ListMode.Camp;
        float left = framed ? FramePad : 0;
        float top = framed ? FrameTop : 0;
        Page = Math.Clamp(Page, 0, PageCount - 1);
        int first = Page * PageSize;
        for (int i = 0; i < InventoryButtons.Count; i++)
        {
            var tile = InventoryButtons[i];
            int index = first + i;
            if (i >= PageSize || index >= Listed.Count)
            {
                tile.AssignItem(null);
                tile.SetShown(false);
                continue;
            }
            var copy = Listed[index];
            tile.ItemButton.Offset = new Vector2(left + (i % columns) * TileStep, top + (i / columns) * TileStep);
            tile.SetShown(true);
            tile.AssignItem(copy.Item);
            tile.Upgradeable = copy.Upgradeable;
            tile.SetEquipped(copy.Equipped);
            if (copy.IsChecked) tile.DoCheck();
            else tile.UnCheck();
            tile.Pressable = copy.Pressable && !copy.IsChecked;
            tile.SetExclamation(copy.Exclamation);
            if (copy.Selected) tile.WindowSelection.SetActive(true);
            else tile.UnSelect();
            tile.OnChosen = () => Choose(copy);
        }
        bool pages = PageCount > 1;
        if (framed)
        {
            // The frame is as tall as the rows the page fills (a whole page when there are pages to turn).
            int shown = pages ? PageSize : Math.Clamp(Listed.Count - first, 1, PageSize);
            int rows = (shown + columns - 1) / columns;
            PanelInventory.Size = new Vector2(2 * FramePad + columns * TileStep - (TileStep - TileSize) + PageColumn,
                FrameTop + rows * TileStep - (TileStep - TileSize) + FramePad);
        }
        else PanelInventory.Size = new Vector2(CampColumns * TileStep + PageColumn, 36 + CampRows * TileStep);
        ButtonPreviousPage.SetActive(pages);
        ButtonNextPage.SetActive(pages);
        Text_InventoryPage.SetActive(pages);
        Text_InventoryPage.Text = (Page + 1).ToString(CultureInfo.InvariantCulture) + "/" + PageCount.ToString(CultureInfo.InvariantCulture);
        ButtonPreviousPage.Interactable = Page > 0;
        ButtonNextPage.Interactable = Page < PageCount - 1;
    }

    /// <summary>The shown tiles, in the list's order.</summary>
    public IEnumerable<UI_ItemButton> ShownTiles => InventoryButtons.Where(t => t.Shown);

    public UI_ItemButton? GetUnassignedInventoryButton() => InventoryButtons.FirstOrDefault(t => !t.Shown);

    public void ButtonClick_PreviousPage()
    {
        if (Page <= 0) return;
        Page--;
        ShowPage();
        Game.Services.Audio.PlayEffect("previous");
    }

    public void ButtonClick_NextPage()
    {
        if (Page >= PageCount - 1) return;
        Page++;
        ShowPage();
        Game.Services.Audio.PlayEffect("next");
    }

    void Choose(ListedCopy copy)
    {
        if (!copy.Pressable || copy.IsChecked) return;
        // In the camp a second tap on the chosen tile reads its card.
        if (Mode == ListMode.Camp && copy.Selected)
        {
            InventoryButtons.FirstOrDefault(t => t.Shown && t.Selected)?.ShowInfo();
            return;
        }
        foreach (var c in Listed) c.Selected = false;
        copy.Selected = true;
        if (Mode == ListMode.Camp)
        {
            SelectedItem = new SelectedItemSettings(copy.Item, copy.Equipped);
            ShowPage();
            UI_Camp.Instance.SelectItem(copy.Item);
            return;
        }
        SelectItem(copy.Item, copy.Equipped);
        ShowPage();
    }

    /// <summary>The player's choice: remembered, and announced for the gunsmith to put in a slot.</summary>
    public void SelectItem(Scriptable_Item item, bool equipped)
    {
        SelectedItem = new SelectedItemSettings(item, equipped);
        Events.CowboyEvents.ItemSelect(item.ItemType);
        Game.Services.Audio.PlayEffect("select");
    }

    public void RemoveSelection()
    {
        SelectedItem = new SelectedItemSettings(null, false);
        foreach (var c in Listed) c.Selected = false;
        foreach (var tile in InventoryButtons) tile.UnSelect();
    }

    public void RemoveSelectedItem(Scriptable_Item item) => RemoveSelection();

    /// <summary>An inventory change while a list is open: the list is made again from what is held.</summary>
    void RefreshAfterInventoryChange()
    {
        if (Mode == ListMode.Closed || !IsShown) return;
        int page = Page;
        if (Mode == ListMode.Camp)
        {
            var selected = SelectedItem;
            OpenInventory(m_campKind);
            SelectedItem = selected;
        }
        else OpenUpgradeableInventory();
        Page = Math.Clamp(page, 0, PageCount - 1);
        ShowPage();
    }

    public void CloseInventory()
    {
        // The gunsmith's lists stay while the gunsmith is open; its setup opens them again.
        if (Mode is ListMode.GunsmithSell or ListMode.GunsmithUpgrade && State == GameState.Gunsmith) return;
        if (Mode == ListMode.Camp && State == GameState.CampCowboys && UI_Camp.Instance.PanelEquipment.IsShown) return;
        if (!IsShown && Mode == ListMode.Closed) return;
        Listed.Clear();
        foreach (var tile in InventoryButtons)
        {
            tile.AssignItem(null);
            tile.SetShown(false);
        }
        RemoveSelection();
        Mode = ListMode.Closed;
        Page = 0;
        CanvasInventory.SetActive(false);
    }

    /// <summary>Whether the gunsmith could upgrade something now: a spare weapon or hat below the top rarity held twice or more.</summary>
    public bool ItemsCanBeUpgraded() =>
        Manager_Inventory.Instance.InventoryItems.Any(l => IsGear(l.Item) && l.Item.ItemRarity != Scriptable_Item.RaritySetting.Ascended && l.Amount > 1);
}
