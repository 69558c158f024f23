/*
 * Runs a shop in which the player picks a kind of weapon, buys one or five boxes and opens them.
 * Awake builds two windows on one canvas, one for buying and one for opening, and Start hooks them
 * to the game state and to the dealer's event. A tab sets WeaponCategory, which decides currency
 * and price; a buy button then asks for confirmation, and only the confirmed purchase raises
 * OnBuyBoxes. When the dealer reports the weapons given, SetupOpenButtons moves the game to the
 * opening place and fills the boxes. OpenBox counts m_boxAmount down, and the way back appears
 * when it reaches zero.
 */
using System.Globalization;

namespace Brassmoor.Gang;

/// <summary>
/// The arms dealer's screen: a tab per kind of weapon (any kind for diamonds, one kind for vouchers), each
/// open from the zone of its kind's earliest weapon; one box or five; and, once bought, an open button and a
/// preview of the weapon for each box on the counter.
/// </summary>
public sealed class UI_ArmsDealer : UI_Screen<UI_ArmsDealer>
{
    /// <summary>One tab: the text it passes, its label, its button, and the weapon whose zone opens it.</summary>
    public sealed class WeaponSettings
    {
        /// <summary>
        /// WeaponReference is not passed in, because the tabs are built in Awake and their weapons
        /// are looked up in Start.
        /// </summary>
        public WeaponSettings(string categoryName, Scriptable_Weapon.WeaponTypeSetting type, UI_ButtonTab categoryButton, Label categoryText)
        {
            CategoryName = categoryName;
            Type = type;
            CategoryButton = categoryButton;
            CategoryText = categoryText;
        }

        /// <summary>
        /// The key a tab passes on, not what the player reads: "DualWield" is shown as "Dual"
        /// through Title.
        /// </summary>
        public string CategoryName { get; }
        public Scriptable_Weapon.WeaponTypeSetting Type { get; }
        public UI_ButtonTab CategoryButton { get; }
        /// <summary>
        /// The small hint label below the tab's button; the button's own text is set through
        /// CategoryButton.TabButton.
        /// </summary>
        public Label CategoryText { get; }
        public Scriptable_Weapon? WeaponReference { get; set; }
    }

    /// <summary>One box's open button and the preview of its weapon.</summary>
    public sealed class OpenBoxSettings
    {
        public OpenBoxSettings(Button openButton, Panel weaponInfoWindow, UI_ItemButton tile, Label title, Label type, Label description)
        {
            OpenButton = openButton;
            WeaponInfoWindow = weaponInfoWindow;
            Tile = tile;
            Title = title;
            Type = type;
            Description = description;
        }

        public Button OpenButton { get; }
        /// <summary>
        /// Filled when the weapons are given but kept hidden until the box is opened, so the
        /// contents stay a surprise.
        /// </summary>
        public Panel WeaponInfoWindow { get; }
        public UI_ItemButton Tile { get; }
        public Label Title { get; }
        public Label Type { get; }
        public Label Description { get; }
    }

    /// <summary>The texts the tabs pass, in the order they stand, and the kind each means.</summary>
    public static readonly IReadOnlyList<(string Text, Scriptable_Weapon.WeaponTypeSetting Type)> CategoryTexts = new[]
    {
        ("All", Scriptable_Weapon.WeaponTypeSetting.AllWeapons),
        ("Revolver", Scriptable_Weapon.WeaponTypeSetting.Revolver),
        ("Rifle", Scriptable_Weapon.WeaponTypeSetting.Rifle),
        ("Dynamite", Scriptable_Weapon.WeaponTypeSetting.Dynamite),
        ("Shotgun", Scriptable_Weapon.WeaponTypeSetting.Shotgun),
        ("DualWield", Scriptable_Weapon.WeaponTypeSetting.DualWieldRevolver),
        ("SawedOff", Scriptable_Weapon.WeaponTypeSetting.SawedOffShotgun),
        ("Sharps", Scriptable_Weapon.WeaponTypeSetting.SharpsRifle),
        ("Melee", Scriptable_Weapon.WeaponTypeSetting.Melee),
    };

    /// <summary>What each tab reads on screen.</summary>
    static string Title(string text) => text switch
    {
        "All" => "Any",
        "DualWield" => "Dual",
        "SawedOff" => "Sawed-off",
        _ => text,
    };

    /// <summary>
    /// The screen belongs to two game states, buying and opening, which share the one canvas.
    /// </summary>
    public UI_ArmsDealer() : base(GameState.ArmsDealer, GameState.ArmsDealerWeapons) { }

    public Canvas CanvasArmsDealer => ScreenCanvas;
    public Scriptable_Weapon.WeaponTypeSetting WeaponCategory { get; private set; } = Scriptable_Weapon.WeaponTypeSetting.AllWeapons;
    /// <summary>
    /// One entry per row of CategoryTexts, in the same order.
    /// </summary>
    public List<WeaponSettings> WeaponCategories { get; } = new();
    public InventorySettings Buy1RandomPrice { get; private set; } = null!;
    public InventorySettings Buy5RandomPrice { get; private set; } = null!;
    public InventorySettings Buy1SpecificPrice { get; private set; } = null!;
    public InventorySettings Buy5SpecificPrice { get; private set; } = null!;
    /// <summary>
    /// The price of the latest buy request, set again on confirmation so that it matches what the
    /// player agreed to.
    /// </summary>
    public InventorySettings CurrentPrice { get; private set; } = null!;
    /// <summary>
    /// One icon for each buy button, kept so that a change of kind can swap the currency on both.
    /// </summary>
    public List<Image> Images_CurrencySymbols { get; } = new();
    /// <summary>
    /// Box i shows weapon i of the dealer's loot, and i is also the index OnOpenBox passes.
    /// </summary>
    public List<OpenBoxSettings> BoxesToOpen { get; } = new();
    public Panel Window_Purchase { get; private set; } = null!;
    public Panel Window_Weapons { get; private set; } = null!;
    public Button Button_BackFromWeapons { get; private set; } = null!;
    public Label Text_Buy1Price { get; private set; } = null!;
    public Label Text_Buy5Price { get; private set; } = null!;

    /// <summary>Boxes of the current purchase still unopened.</summary>
    public int m_boxAmount { get; private set; }

    /// <summary>
    /// Carries the number of boxes bought. Both events start with an empty handler, so raising them
    /// needs no null check.
    /// </summary>
    public event Action<int> OnBuyBoxes = delegate { };
    public event Action<int> OnOpenBox = delegate { };

    string DiamondSymbolReference => Manager_Persistance.Instance.DiamondReference.ItemThumbnail;
    string VoucherSymbolReference => Manager_Persistance.Instance.VoucherReference.ItemThumbnail;

    static Manager_GameEvents Events => Manager_GameEvents.Instance;
    static GameState State => Manager_GameState.Instance.CurrentGameState;
    IAudio Audio => Game.Services.Audio;

    protected override void Awake()
    {
        var registry = Manager_Persistance.Instance;
        // Five boxes cost less than five single ones: 90 diamonds instead of 100, and 9 vouchers
        // instead of 10.
        Buy1RandomPrice = new InventorySettings(registry.DiamondReference, 20);
        Buy5RandomPrice = new InventorySettings(registry.DiamondReference, 90);
        Buy1SpecificPrice = new InventorySettings(registry.VoucherReference, 2);
        Buy5SpecificPrice = new InventorySettings(registry.VoucherReference, 9);
        CurrentPrice = Buy1RandomPrice;
        CreateCanvas("CanvasArmsDealer", sortOrder: 40);

        // Both windows stretch over the same canvas, so SetupArmsDealerUI must show no more than
        // one of them at a time.
        Window_Purchase = CanvasArmsDealer.Add(new Panel("Window_Purchase", PanelStyle.None) { Anchor = Anchor.Stretch });
        // The width is worked out for nine tabs, 124 apart. The last starts at 12 + 8 * 124 = 1004
        // and ends at 1122, inside the panel's 1140. A tenth row in CategoryTexts would need a
        // wider panel.
        var tabs = Window_Purchase.Add(new Panel("PanelWeaponCategories", PanelStyle.Wood).Place<Panel>(Anchor.Bottom, 0, 100, 9 * 124 + 24, 112));
        for (int i = 0; i < CategoryTexts.Count; i++)
        {
            // Declared inside the loop, so each button's click handler keeps the text of its own
            // tab.
            var (text, type) = CategoryTexts[i];
            var cell = tabs.Add(new Panel("Category" + text, PanelStyle.None).Place<Panel>(Anchor.TopLeft, 12 + i * 124, 12, 118, 90));
            var button = cell.Add(new Button("ButtonCategory" + text, Title(text), () => ButtonClick_WeaponCategory(text), "ButtonClick_WeaponCategory" + text)
                { ClickSound = "", FontSize = 20 }).Place<Button>(Anchor.Top, 0, 0, 118, 54);
            var hint = cell.Add(new Label("HintCategory" + text, "") { FontSize = 14, MinFontSize = 9, Color = Palette.Cream, Wrap = false })
                .Place<Label>(Anchor.Bottom, 0, 0, 118, 32);
            var mark = cell.Add(new Panel("MarkCategory" + text, PanelStyle.None).Place<Panel>(Anchor.TopRight, 0, 0, 1, 1));
            var tab = new UI_ButtonTab(button, mark, hint);
            // Tabs start open; the zone check comes later, when the player enters the shop.
            tab.Unlock();
            WeaponCategories.Add(new WeaponSettings(text, type, tab, hint));
        }
        // Builds one buy button and hands its price label back through the out parameter. Inside
        // Awake this name hides the Buy method that makes the purchase, which the buttons reach
        // through their click handlers.
        Button Buy(string name, string label, Action click, string method, float x, out Label price)
        {
            var button = Window_Purchase.Add(new Button(name, "", click, method) { ClickSound = "" }).Place<Button>(Anchor.Bottom, x, 18, 250, 70);
            button.Add(new Label(name + "Text", label) { Face = FontFace.Title, FontSize = 26, Color = Palette.Cream, Align = TextAlign.Left, Wrap = false })
                .Place<Label>(Anchor.Left, 18, 0, 130, 40);
            var icon = button.Add(new Image(name + "Currency", Rgba.White, DiamondSymbolReference).Place<Image>(Anchor.Right, 70, 0, 32, 32));
            Images_CurrencySymbols.Add(icon);
            price = button.Add(new Label(name + "Price", "") { Face = FontFace.Title, FontSize = 24, Color = Palette.Cream, Align = TextAlign.Left, Wrap = false })
                .Place<Label>(Anchor.Right, 12, 0, 56, 40);
            return button;
        }
        Buy("ButtonBuyBoxes1", "1 box", ButtonClick_BuyBoxes1, nameof(ButtonClick_BuyBoxes1), -140, out var one);
        Buy("ButtonBuyBoxes5", "5 boxes", ButtonClick_BuyBoxes5, nameof(ButtonClick_BuyBoxes5), 140, out var five);
        Text_Buy1Price = one;
        Text_Buy5Price = five;
        Window_Purchase.Add(new Button("BackButton", "Back", ButtonClick_Back, nameof(ButtonClick_Back)) { ClickSound = "" })
            .Place<Button>(Anchor.BottomLeft, 24, 18, 180, 62);

        Window_Weapons = CanvasArmsDealer.Add(new Panel("Window_Weapons", PanelStyle.None) { Anchor = Anchor.Stretch });
        const float column = 236;
        for (int i = 0; i < TownScenery.WeaponBoxCount; i++)
        {
            // A copy for the click handler. The handlers would otherwise share the loop variable
            // and see its final value, which is past the last box.
            int box = i;
            // Box 2 stands in the centre: boxes 0 to 4 get x = -472, -236, 0, 236 and 472.
            float x = (i - 2) * column;
            var preview = Window_Weapons.Add(new Panel("WeaponInfoWindow", PanelStyle.Parchment).Place<Panel>(Anchor.Top, x, 24, column - 12, 220));
            var tile = new UI_ItemButton(preview, "WeaponInfoTile", 8, 8, 72) { DisplayInfoPromptOnClick = true };
            var title = preview.Add(new Label("WeaponInfoTitle", "") { Face = FontFace.Title, FontSize = 19, MinFontSize = 10, Align = TextAlign.Left, Wrap = false })
                .Place<Label>(Anchor.TopLeft, 88, 10, column - 108, 28);
            var type = preview.Add(new Label("WeaponInfoType", "") { FontSize = 15, MinFontSize = 9, Align = TextAlign.Left, Wrap = false, Color = Palette.WeatheredWood })
                .Place<Label>(Anchor.TopLeft, 88, 40, column - 108, 22);
            var description = preview.Add(new Label("WeaponInfoDescription", "") { FontSize = 12, MinFontSize = 8, Align = TextAlign.Left })
                .Place<Label>(Anchor.TopLeft, 8, 86, column - 28, 128);
            // The box is looked up at the click, not here, because its entry joins BoxesToOpen
            // only after the button exists.
            var open = Window_Weapons.Add(new Button("OpenButton", "Open", () => OpenBox(BoxesToOpen[box], box), "ButtonClick_OpenBox") { ClickSound = "" })
                .Place<Button>(Anchor.Bottom, x, 110, column - 40, 64);
            BoxesToOpen.Add(new OpenBoxSettings(open, preview, tile, title, type, description));
        }
        Button_BackFromWeapons = Window_Weapons.Add(new Button("Button_BackFromWeapons", "Back", ButtonClick_BackFromWeapons, nameof(ButtonClick_BackFromWeapons)) { ClickSound = "" })
            .Place<Button>(Anchor.BottomLeft, 24, 18, 180, 62);
        // Must come last in Awake: it writes to the price labels, icons, tabs, boxes and back
        // button made above.
        InitiateWeaponCategory("All");
    }

    /// <summary>
    /// A kind with no weapon keeps a null reference, which SetupArmsDealerUI reads as zone 0. The
    /// "All" tab takes in weapons of every kind, so it opens with the lowest zone among them.
    /// </summary>
    protected override void Start()
    {
        Events.GameStateEvents.OnGameStateIsSet += SetupArmsDealerUI;
        Manager_ArmsDealer.Instance.OnWeaponsGiven += SetupOpenButtons;
        var weapons = Manager_Persistance.Instance.AllWeapons;
        // Each tab opens with the earliest weapon of its kind (the first of the lowest zone).
        foreach (var category in WeaponCategories)
            category.WeaponReference = weapons.Where(w => category.Type == Scriptable_Weapon.WeaponTypeSetting.AllWeapons || w.WeaponType == category.Type)
                .OrderBy(w => w.ZoneRequirement).FirstOrDefault();
    }

    /// <summary>
    /// Decides the currency throughout: diamonds when true, vouchers when a single kind is chosen.
    /// </summary>
    bool AnyKind => WeaponCategory == Scriptable_Weapon.WeaponTypeSetting.AllWeapons;

    /// <summary>
    /// Clears what an earlier opening left behind. SetupOpenButtons then switches on just the boxes
    /// that hold a weapon, and OpenBox brings the back button in again.
    /// </summary>
    void HideOpening()
    {
        foreach (var box in BoxesToOpen)
        {
            box.OpenButton.SetActive(false);
            box.WeaponInfoWindow.SetActive(false);
        }
        Button_BackFromWeapons.SetActive(false);
    }

    /// <summary>Sets the kind from a tab's text (any other text leaves it as it is) and the prices' currency with it.</summary>
    public void InitiateWeaponCategory(string text)
    {
        HideOpening();
        foreach (var (t, type) in CategoryTexts)
            if (t == text) WeaponCategory = type;
        // Runs for an unknown text too, redrawing the prices for the kind that was kept. "All"
        // shows 20 and 90 diamonds, a single kind 2 and 9 vouchers.
        foreach (var icon in Images_CurrencySymbols) icon.Icon = AnyKind ? DiamondSymbolReference : VoucherSymbolReference;
        Text_Buy1Price.Text = (AnyKind ? Buy1RandomPrice : Buy1SpecificPrice).Amount.ToString(CultureInfo.InvariantCulture);
        Text_Buy5Price.Text = (AnyKind ? Buy5RandomPrice : Buy5SpecificPrice).Amount.ToString(CultureInfo.InvariantCulture);
        foreach (var category in WeaponCategories)
            category.CategoryButton.TabButton.Color = category.Type == WeaponCategory ? Palette.Brass : Rgba.White;
    }

    /// <summary>
    /// The sound belongs to the player's click; Awake and the fallback for a locked kind call
    /// InitiateWeaponCategory directly and stay silent.
    /// </summary>
    public void ButtonClick_WeaponCategory(string text)
    {
        InitiateWeaponCategory(text);
        Audio.PlayEffect("select");
    }

    public void ButtonClick_BuyBoxes1() => Buy(1, AnyKind ? Buy1RandomPrice : Buy1SpecificPrice);

    public void ButtonClick_BuyBoxes5() => Buy(5, AnyKind ? Buy5RandomPrice : Buy5SpecificPrice);

    void Buy(int amount, InventorySettings price)
    {
        m_boxAmount = amount;
        CurrentPrice = price;
        // Without enough currency the click ends here, with no confirmation box and no sound.
        if (!Manager_Inventory.Instance.CanAfford(price)) return;
        // The handler keeps this kind and price, so a tab chosen while the confirmation is open
        // does not change what is bought.
        var kind = WeaponCategory;
        UI_ConfirmationBox.Instance.CreateWeaponBoxConfirmation(n => ConfirmPurchase(n, kind, price), amount);
        Audio.PlayEffect("confirm");
    }

    /// <summary>The confirmed purchase is of the kind and price the player confirmed.</summary>
    void ConfirmPurchase(int amount, Scriptable_Weapon.WeaponTypeSetting kind, InventorySettings price)
    {
        // All three values are set before the event, so that its listeners read the confirmed
        // purchase.
        WeaponCategory = kind;
        CurrentPrice = price;
        m_boxAmount = amount;
        OnBuyBoxes(amount);
    }

    /// <summary>The purchase is given: to the boxes, with an open button and a preview per weapon.</summary>
    public void SetupOpenButtons()
    {
        Events.GameStateEvents.NewGameState(GameState.ArmsDealerWeapons);
        // Removes the last purchase's previews and back button before this one's boxes are
        // switched on.
        HideOpening();
        var loot = Manager_ArmsDealer.Instance.WeaponLoot;
        // From here the count follows the weapons really given, not the number asked for.
        m_boxAmount = loot.Count;
        // Stops at the shorter of the two lists; with one weapon, box 0 gets a button and the
        // others stay hidden.
        for (int i = 0; i < loot.Count && i < BoxesToOpen.Count; i++)
        {
            var box = BoxesToOpen[i];
            var weapon = loot[i].Item;
            box.OpenButton.SetActive(true);
            box.Title.Text = weapon.Name;
            // The loot's items are not typed as weapons, so the type line stays blank for anything
            // else.
            box.Type.Text = weapon is Scriptable_Weapon w ? w.WeaponType.ToString() : "";
            box.Description.Text = weapon.DescriptionString();
            box.Tile.AssignItem(weapon);
        }
    }

    public void OpenBox(OpenBoxSettings box, int index)
    {
        // A box opens once: its button is switched off below, so a second call returns here and
        // cannot lower the count again.
        if (!box.OpenButton.ActiveSelf) return;
        box.WeaponInfoWindow.SetActive(true);
        box.OpenButton.SetActive(false);
        OnOpenBox(index);
        Audio.PlayEffect("confirm");
        m_boxAmount -= 1;
        // Nobody leaves with boxes unopened: after a purchase of five the count goes 4, 3, 2, 1,
        // 0, and the button appears with the last.
        if (m_boxAmount <= 0) Button_BackFromWeapons.SetActive(true);
    }

    /// <summary>After every change of place: the shop opens in its two places, showing the purchase or the opening.</summary>
    public void SetupArmsDealerUI()
    {
        var state = State;
        if (state == GameState.ArmsDealer)
        {
            HideOpening();
            int zone = Manager_Fight.Instance.CurrentZoneIndex;
            foreach (var category in WeaponCategories)
            {
                // Zones count from 0 but are shown from 1: a weapon with requirement 3 opens its
                // tab at zone index 3, and until then the hint names zone 4.
                int opens = category.WeaponReference?.ZoneRequirement ?? 0;
                if (zone >= opens) category.CategoryButton.Unlock();
                else category.CategoryButton.Lock(UI_Town.ZoneHintPrefix + (opens + 1).ToString(CultureInfo.InvariantCulture));
                // Set after Lock or Unlock, so the tab keeps its title whatever those calls do to
                // the button's text.
                category.CategoryButton.TabButton.Text = Title(category.CategoryName);
            }
            // A locked kind chosen on an earlier visit (another account's) falls back to any kind.
            if (WeaponCategories.FirstOrDefault(c => c.Type == WeaponCategory) is { } chosen && !chosen.CategoryButton.IsOpen) InitiateWeaponCategory("All");
        }
        // In any other state both windows are switched off.
        Window_Purchase.SetActive(state == GameState.ArmsDealer);
        Window_Weapons.SetActive(state == GameState.ArmsDealerWeapons);
        // Switched off first, so that FollowGameState finds the canvas closed even on a move
        // between the shop's two places.
        if (state is GameState.ArmsDealer or GameState.ArmsDealerWeapons) CanvasArmsDealer.SetActive(false);
        FollowGameState();
    }

    /// <summary>The shop's canvas goes the moment its places are left.</summary>
    protected override bool ClosesAtOnce => true;

    public void ButtonClick_Back()
    {
        Events.GameStateEvents.NewGameState(GameState.Town);
        Audio.PlayEffect("cancel");
        Audio.PlayEffect("walk");
    }

    public void ButtonClick_BackFromWeapons()
    {
        // Leads back to buying, not to the town; on arrival SetupArmsDealerUI clears the opening
        // and checks the tabs' zones again.
        Events.GameStateEvents.NewGameState(GameState.ArmsDealer);
        Audio.PlayEffect("cancel");
    }
}
