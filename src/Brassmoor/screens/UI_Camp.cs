/*
 * Builds the camp's three views and two side windows once in Awake, then shows, hides and fills
 * those same widgets. A change of game state runs SetupHubMenusUI, which puts the views away and
 * lets the base class follow the state; Opened then calls DoSetup, which turns on the view that
 * matches. Click handlers mostly raise events or call the camp manager, and the handlers
 * subscribed in Start bring prices, the picked item and the list title up to date. The equipment
 * window keeps its own state in m_listedKind, SelectedItem and CurrentDisplayedItem, and
 * OpenEquipment sets these before the window's texts are read from them.
 */
using System.Globalization;

namespace Brassmoor.Screens;

/// <summary>
/// The camp: the overview (where to go next and how full the camp is), the cowboys view (one cowboy at a
/// time with training, equipment, retirement and its horse), the equipment window beside it, and the horses
/// view with its rider window. The roster and its rules are the camp manager's; this screen reaches them
/// through the camp's and the cowboys' events.
/// </summary>
public sealed class UI_Camp : UI_Screen<UI_Camp>
{
    /// <summary>
    /// Ends in an open bracket that DoSetup closes, so three cowboys in a camp of five read "Camp
    /// capacity (3/5)".
    /// </summary>
    public const string CapacityPrefix = "Camp capacity (";
    public const string StoryCompletedText = "Completed... for now";
    public const string NothingEquippedText = "Nothing equipped";
    public const string ComingSoonText = "Coming soon";
    public const string NoHorsesTitle = "No horses";
    public const string NoHorsesText = "You don't own any horses... yet!";
    public const string FailedToEquipTitle = "Failed to equip";
    public const string TooLowLevelText = "Cowboy is to low level.";
    public const string EquipmentTitle = "Equipment";
    /// <summary>
    /// Shown when ButtonClick_EquipBest changes neither weapon nor hat, which includes a cowboy for
    /// whom nothing spare is fit to wear.
    /// </summary>
    public const string m_alreadyBestEquipped = "Current equipped items are the best items.";

    /// <summary>The story opens once the campaign has passed this zone index (the player stands in zone 8).</summary>
    public const int StoryOpensAfterZone = 6;

    /// <summary>The wilderness opens once the campaign has passed this zone index.</summary>
    public const int WildernessOpensAfterZone = 14;

    /// <summary>Rows of the rider window: one per tent the camp can have.</summary>
    public const int RiderRows = Manager_Camp.MaxTents;

    /// <summary>
    /// The three states this screen serves; DoSetup tells them apart and turns on one view for
    /// each.
    /// </summary>
    public UI_Camp() : base(GameState.Camp, GameState.CampCowboys, GameState.CampHorses) { }

    public Canvas CanvasCamp => ScreenCanvas;

    // The overview.
    public Panel PanelCamp { get; private set; } = null!;
    public Label TextCampCapacity { get; private set; } = null!;
    public Button ExpandCampObject { get; private set; } = null!;
    public Label Text_CampExpansionPrice { get; private set; } = null!;
    public Button CampaignButton { get; private set; } = null!;
    /// <summary>
    /// Made by the same helper as the other two hints, but DoSetup passes false for the campaign's
    /// lock, so it stays hidden there.
    /// </summary>
    public Label CampaignButtonHintObject { get; private set; } = null!;
    public Label Text_CampaignButtonProgress { get; private set; } = null!;
    public Button StoryButton { get; private set; } = null!;
    public Label StoryButtonHintObject { get; private set; } = null!;
    public Label Text_StoryButtonProgress { get; private set; } = null!;
    public Button WildernessButton { get; private set; } = null!;
    public Label WildernessButtonHintObject { get; private set; } = null!;
    public Label Text_WildernessButtonProgress { get; private set; } = null!;

    // The cowboys view.
    public Panel PanelCampCowboys { get; private set; } = null!;
    public Button RetireCowboyObject { get; private set; } = null!;
    public Button Button_EquippedHorse { get; private set; } = null!;
    public Button Button_PreviousCowboy { get; private set; } = null!;
    public Button Button_NextCowboy { get; private set; } = null!;
    public IReadOnlyList<UI_TrainButton> TrainButtons => m_trainButtons;
    /// <summary>
    /// These five labels are looked up by category through PriceOf, so they can be read once
    /// BuildCowboysView has filled m_trainButtons and throw before that.
    /// </summary>
    public Label TextHealthUpgradePrice => PriceOf(Manager_Camp.TrainCategoriesSettings.Health);
    public Label TextDamageUpgradePrice => PriceOf(Manager_Camp.TrainCategoriesSettings.Damage);
    public Label TextRangeUpgradePrice => PriceOf(Manager_Camp.TrainCategoriesSettings.Range);
    public Label TextAimUpgradePrice => PriceOf(Manager_Camp.TrainCategoriesSettings.Aim);
    public Label TextReloadTimeUpgradePrice => PriceOf(Manager_Camp.TrainCategoriesSettings.ReloadTime);

    // The equipment window.
    public ModalWindow PanelEquipment { get; private set; } = null!;
    public Label TextEquippedWeaponTitle { get; private set; } = null!;
    public Label TextEquippedWeaponDescription { get; private set; } = null!;
    public Panel SelectedWeaponObject { get; private set; } = null!;
    public Label TextSelectedWeaponTitle { get; private set; } = null!;
    public Label TextSelectedWeaponDescription { get; private set; } = null!;
    public Button UnequipButtonObject { get; private set; } = null!;
    public Button EquipButtonObject { get; private set; } = null!;
    /// <summary>
    /// The worn item as ShowEquipped last drew it, null when nothing is worn.
    /// ButtonClick_UnequipItem takes just the kind from it and asks the cowboy again for the item
    /// itself.
    /// </summary>
    public Scriptable_Item? CurrentDisplayedItem { get; private set; }

    /// <summary>The item picked in the list, shown beside the worn one.</summary>
    public Scriptable_Item? SelectedItem { get; private set; }

    // The horses view.
    public Panel PanelCampHorses { get; private set; } = null!;
    public Button Button_PreviousHorse { get; private set; } = null!;
    public Button Button_NextHorse { get; private set; } = null!;
    public Panel Window_RiderAssign { get; private set; } = null!;
    /// <summary>
    /// A fixed set of RiderRows rows made in BuildRiderWindow; ButtonClick_AssignRider refills or
    /// hides them instead of creating new ones.
    /// </summary>
    public IReadOnlyList<UI_HorseAssignListing> ObjectPooledHorseAssigns => m_riderRows;

    readonly List<UI_TrainButton> m_trainButtons = new();
    readonly List<UI_HorseAssignListing> m_riderRows = new();
    /// <summary>
    /// The kind the equipment window is changing. OpenEquipment sets it, RefreshPickList words the
    /// list title by it, and ButtonClick_EquipBest reopens the window on it.
    /// </summary>
    Scriptable_Item.ItemTypeSetting m_listedKind = Scriptable_Item.ItemTypeSetting.Weapon;
    Label m_pickListTitle = null!;
    /// <summary>
    /// Both bars are kept in fields because ArrangeRow has to space them anew whenever one of their
    /// buttons is shown or hidden.
    /// </summary>
    Panel m_cowboyBar = null!;
    Panel m_horseBar = null!;

    /// <summary>
    /// Looked up at each use, so the screen holds no manager reference that could go stale.
    /// </summary>
    static Manager_GameEvents Events => Manager_GameEvents.Instance;
    static Manager_Camp Camp => Manager_Camp.Instance;
    static GameState State => Manager_GameState.Instance.CurrentGameState;
    IAudio Audio => Game.Services.Audio;

    /// <summary>
    /// First throws when no row has the category. The training loop makes one row for each enum
    /// value, which is what keeps this lookup valid.
    /// </summary>
    Label PriceOf(Manager_Camp.TrainCategoriesSettings category) => m_trainButtons.First(b => b.CategoryToTrain == category).PriceText;

    /// <summary>
    /// The canvas comes first because the builders add their panels to CanvasCamp. The widget
    /// properties start as null, so nothing may touch them until this has run.
    /// </summary>
    protected override void Awake()
    {
        CreateCanvas("CanvasCamp", sortOrder: 30);
        BuildOverview();
        BuildCowboysView();
        BuildHorsesView();
        BuildEquipmentWindow();
        BuildRiderWindow();
    }

    /// <summary>
    /// Callers pass the handler twice, as the delegate to run and as its name through nameof, so
    /// renaming a handler carries through both.
    /// </summary>
    static Button Plank(Widget parent, string name, string text, Action click, string method, float fontSize = 24) =>
        parent.Add(new Button(name, text, click, method) { ClickSound = "", FontSize = fontSize });

    /// <summary>
    /// Starts without text. Fixed captions are set at the end of the chained call, which works
    /// because Place hands the label back; changing ones are stored in a property and filled in
    /// later.
    /// </summary>
    static Label CreamLabel(Widget parent, string name, float size, TextAlign align = TextAlign.Center) =>
        parent.Add(new Label(name, "") { FontSize = size, MinFontSize = 11, Color = Palette.Cream, Align = align, Wrap = false });

    /// <summary>
    /// Lays out the widgets and fixed captions. Texts that depend on progress or prices are left
    /// blank here and written by DoSetup each time it runs.
    /// </summary>
    void BuildOverview()
    {
        PanelCamp = CanvasCamp.Add(new Panel("PanelCamp", PanelStyle.None).Place<Panel>(Anchor.Stretch, 0, 0, 0, 0));
        var camp = PanelCamp.Add(new Panel("PanelCampGang", PanelStyle.Wood).Place<Panel>(Anchor.TopLeft, 24, 96, 320, 330));
        camp.Add(new Label("Text_CampTitle", "Camp") { Face = FontFace.Title, FontSize = 34, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 10, 280, 44);
        TextCampCapacity = CreamLabel(camp, "TextCampCapacity", 22).Place<Label>(Anchor.Top, 0, 56, 280, 30);
        Plank(camp, "ButtonCowboys", "Cowboys", ButtonClick_Cowboys, nameof(ButtonClick_Cowboys)).Place<Button>(Anchor.Top, 0, 96, 260, 56);
        Plank(camp, "ButtonHorses", "Horses", ButtonClick_Horses, nameof(ButtonClick_Horses)).Place<Button>(Anchor.Top, 0, 160, 260, 56);
        ExpandCampObject = Plank(camp, "ExpandCampObject", "", ButtonClick_AddNewTent, nameof(ButtonClick_AddNewTent)).Place<Button>(Anchor.Top, 0, 236, 260, 70);
        CreamLabel(ExpandCampObject, "Text_NewTent", 24, TextAlign.Left).Place<Label>(Anchor.Left, 18, 0, 120, 40).Text = "New tent";
        // The coin stands 92 from the right edge to clear the price label, which takes up 10 + 80
        // = 90 from that edge.
        ExpandCampObject.Add(new Image("ImageTentGold", Rgba.White, Manager_Persistance.Instance.GoldReference.ItemThumbnail).Place<Image>(Anchor.Right, 92, 0, 30, 30));
        Text_CampExpansionPrice = ExpandCampObject.Add(new Label("Text_CampExpansionPrice", "") { Face = FontFace.Title, FontSize = 24, MinFontSize = 14, Color = Palette.Cream, Align = TextAlign.Left, Wrap = false })
            .Place<Label>(Anchor.Right, 10, 0, 80, 40);

        // The three planks below are 96 high and start at 64, 168 and 272, which leaves 8 between
        // them; the last ends at 368, inside the panel's 380. A fourth would need a taller panel.
        var fights = PanelCamp.Add(new Panel("PanelCampFights", PanelStyle.Wood).Place<Panel>(Anchor.TopRight, 24, 96, 320, 380));
        fights.Add(new Label("Text_FightsTitle", "Ride out") { Face = FontFace.Title, FontSize = 34, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 10, 280, 44);
        (CampaignButton, Text_CampaignButtonProgress, CampaignButtonHintObject) = FightButton(fights, "CampaignButton", "Campaign", 64, ButtonClick_Campaign, nameof(ButtonClick_Campaign));
        (StoryButton, Text_StoryButtonProgress, StoryButtonHintObject) = FightButton(fights, "StoryButton", "Story", 168, ButtonClick_Story, nameof(ButtonClick_Story));
        (WildernessButton, Text_WildernessButtonProgress, WildernessButtonHintObject) = FightButton(fights, "WildernessButton", "Wilderness", 272, ButtonClick_Wilderness, nameof(ButtonClick_Wilderness));
        CampaignButtonHintObject.Text = "";
        // These two texts count zones from 1 while the constants hold indexes from 0. The story
        // opens when the index is above 6, so at index 7, the player's zone 8; the wilderness
        // opens at index 15, zone 16. Change a constant and its text together.
        StoryButtonHintObject.Text = "Reach zone 8";
        WildernessButtonHintObject.Text = "Reach zone 16";

        Plank(PanelCamp, "ButtonTown", "Town", ButtonClick_Town, nameof(ButtonClick_Town)).Place<Button>(Anchor.BottomLeft, 24, 18, 180, 62);
    }

    /// <summary>
    /// Makes one way out of the camp and returns its plank, progress label and hint, in the order
    /// the callers unpack them.
    /// </summary>
    static (Button, Label, Label) FightButton(Panel parent, string name, string title, float y, Action click, string method)
    {
        var button = Plank(parent, name, "", click, method).Place<Button>(Anchor.Top, 0, y, 280, 96);
        CreamLabel(button, "Text_" + name + "Title", 28).Place<Label>(Anchor.Top, 0, 8, 250, 36).Text = title;
        // The progress label and the hint below have the same place and size, so just one of them
        // may be shown at a time. Lock keeps to that by giving them opposite visibility.
        var progress = CreamLabel(button, "Text_" + title + "ButtonProgress", 20).Place<Label>(Anchor.Bottom, 0, 10, 250, 28);
        var hint = button.Add(new Label(name + "HintObject", "") { FontSize = 20, MinFontSize = 11, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Bottom, 0, 10, 250, 28);
        return (button, progress, hint);
    }

    void BuildCowboysView()
    {
        PanelCampCowboys = CanvasCamp.Add(new Panel("PanelCampCowboys", PanelStyle.None).Place<Panel>(Anchor.Stretch, 0, 0, 0, 0));
        var training = PanelCampCowboys.Add(new Panel("PanelTraining", PanelStyle.Wood).Place<Panel>(Anchor.TopRight, 24, 96, 320, 400));
        training.Add(new Label("Text_TrainingTitle", "Training") { Face = FontFace.Title, FontSize = 32, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 10, 280, 42);
        var gold = Manager_Persistance.Instance.GoldReference.ItemThumbnail;
        // The category's number is also its row, so the enum's values have to run from 0 without
        // gaps. Value 2 stands at 62 + 2 * 66 = 194, and a 58 high button leaves 8 before the
        // next.
        foreach (var category in Enum.GetValues<Manager_Camp.TrainCategoriesSettings>())
        {
            int i = (int)category;
            // The button's click needs the row and the row needs the button, so the variable is
            // declared first and captured, then assigned below before any click can happen.
            // Declared inside the loop, it gives each button its own row.
            UI_TrainButton? row = null;
            var button = training.Add(new Button("Button_Train" + category, "", () => ButtonClick_Train(row!), nameof(ButtonClick_Train) + category)
                { ClickSound = "", Tooltip = $"Train {UI_TrainButton.TitleOf(category).ToLowerInvariant()}: one level more, for the gold shown." })
                .Place<Button>(Anchor.Top, 0, 62 + i * 66, 280, 58);
            CreamLabel(button, "Text_Train" + category, 22, TextAlign.Left).Place<Label>(Anchor.Left, 16, 0, 130, 36).Text = UI_TrainButton.TitleOf(category);
            button.Add(new Image("ImageTrainGold", Rgba.White, gold).Place<Image>(Anchor.Right, 92, 0, 26, 26));
            var price = button.Add(new Label("Text" + category + "UpgradePrice", "") { Face = FontFace.Title, FontSize = 22, MinFontSize = 12, Color = Palette.Cream, Align = TextAlign.Left, Wrap = false })
                .Place<Label>(Anchor.Right, 8, 0, 82, 36);
            row = new UI_TrainButton(category, button, price);
            m_trainButtons.Add(row);
        }

        var bar = PanelCampCowboys.Add(new Panel("PanelCowboyBar", PanelStyle.Wood).Place<Panel>(Anchor.Bottom, 0, 18, 660, 96));
        // The horizontal offsets given to this bar's buttons are starting values. ArrangeRow later
        // replaces anchor and offset for the shown ones, in the order of the bar's children; their
        // widths are what it keeps.
        Button_PreviousCowboy = Plank(bar, "Button_PreviousCowboy", "<", ButtonClick_PreviousCowboy, nameof(ButtonClick_PreviousCowboy), 36).Place<Button>(Anchor.Left, 14, 0, 60, 70);
        Button_NextCowboy = Plank(bar, "Button_NextCowboy", ">", ButtonClick_NextCowboy, nameof(ButtonClick_NextCowboy), 36).Place<Button>(Anchor.Right, 14, 0, 60, 70);
        // Wide enough that each caption clears its plank's nails (the row is arranged by what it shows).
        Plank(bar, "ButtonChangeWeapon", "Weapon", ButtonClick_ChangeWeapon, nameof(ButtonClick_ChangeWeapon), 22).Place<Button>(Anchor.Left, 96, 0, 132, 62);
        Plank(bar, "ButtonChangeHat", "Hat", ButtonClick_ChangeHat, nameof(ButtonClick_ChangeHat), 22).Place<Button>(Anchor.Left, 214, 0, 100, 62);
        var best = Plank(bar, "ButtonEquipBest", "Equip best", ButtonClick_EquipBest, nameof(ButtonClick_EquipBest), 22).Place<Button>(Anchor.Left, 332, 0, 168, 62);
        best.Tooltip = "Put on the strongest weapon and the best hat this cowboy's level allows.";
        Button_EquippedHorse = Plank(bar, "Button_EquippedHorse", "Horse", ButtonClick_EquippedHorse, nameof(ButtonClick_EquippedHorse), 22).Place<Button>(Anchor.Left, 470, 0, 110, 62);
        m_cowboyBar = bar;

        Plank(PanelCampCowboys, "ButtonBackCowboys", "Back", ButtonClick_BackCowboys, nameof(ButtonClick_BackCowboys)).Place<Button>(Anchor.BottomLeft, 24, 18, 150, 62);
        RetireCowboyObject = Plank(PanelCampCowboys, "RetireCowboyObject", "Retire", ButtonClick_RetireCowboy, nameof(ButtonClick_RetireCowboy)).Place<Button>(Anchor.BottomRight, 24, 18, 150, 62);
    }

    /// <summary>
    /// The buttons here act on the camp's current displayed horse. As with the cowboy bar,
    /// ArrangeRow overwrites the offsets of the shown buttons, this time from DoSetup.
    /// </summary>
    void BuildHorsesView()
    {
        PanelCampHorses = CanvasCamp.Add(new Panel("PanelCampHorses", PanelStyle.None).Place<Panel>(Anchor.Stretch, 0, 0, 0, 0));
        var bar = PanelCampHorses.Add(new Panel("PanelHorseBar", PanelStyle.Wood).Place<Panel>(Anchor.Bottom, 0, 18, 560, 96));
        Button_PreviousHorse = Plank(bar, "Button_PreviousHorse", "<", ButtonClick_PreviousHorse, nameof(ButtonClick_PreviousHorse), 36).Place<Button>(Anchor.Left, 14, 0, 70, 70);
        Button_NextHorse = Plank(bar, "Button_NextHorse", ">", ButtonClick_NextHorse, nameof(ButtonClick_NextHorse), 36).Place<Button>(Anchor.Right, 14, 0, 70, 70);
        Plank(bar, "ButtonAssignRider", "Assign rider", ButtonClick_AssignRider, nameof(ButtonClick_AssignRider), 22).Place<Button>(Anchor.Left, 96, 0, 176, 62);
        Plank(bar, "ButtonRemoveRider", "Remove rider", ButtonClick_RemoveRider, nameof(ButtonClick_RemoveRider), 22).Place<Button>(Anchor.Left, 280, 0, 176, 62);
        m_horseBar = bar;
        Plank(PanelCampHorses, "ButtonBackFromHorses", "Back", ButtonClick_BackFromHorses, nameof(ButtonClick_BackFromHorses)).Place<Button>(Anchor.BottomLeft, 24, 18, 160, 62);
        Plank(PanelCampHorses, "ButtonRetireHorse", "Retire", ButtonClick_RetireHorse, nameof(ButtonClick_RetireHorse)).Place<Button>(Anchor.BottomRight, 24, 18, 160, 62);
    }

    void BuildEquipmentWindow()
    {
        // On the right, so the cowboy's panel on the left stays in view beside it.
        PanelEquipment = AddModalWindow("PanelEquipmentDim", "PanelEquipment", Anchor.TopRight, 24, 96, 540, 500);
        var window = PanelEquipment.Window;
        var equipped = window.Add(new Panel("EquippedInfo", PanelStyle.Parchment).Place<Panel>(Anchor.TopLeft, 16, 16, 246, 230));
        equipped.Add(new Label("Text_EquippedHeading", "Equipped") { FontSize = 16, Color = Palette.WeatheredWood, Wrap = false }).Place<Label>(Anchor.Top, 0, 6, 226, 20);
        TextEquippedWeaponTitle = equipped.Add(new Label("TextEquippedWeaponTitle", "") { Face = FontFace.Title, FontSize = 20, MinFontSize = 11, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 28, 226, 30);
        TextEquippedWeaponDescription = equipped.Add(new Label("TextEquippedWeaponDescription", "") { FontSize = 16, MinFontSize = 10 })
            .Place<Label>(Anchor.Top, 0, 62, 226, 160);
        SelectedWeaponObject = window.Add(new Panel("SelectedWeaponObject", PanelStyle.Parchment).Place<Panel>(Anchor.TopRight, 16, 16, 246, 230));
        SelectedWeaponObject.Add(new Label("Text_SelectedHeading", "Picked") { FontSize = 16, Color = Palette.WeatheredWood, Wrap = false }).Place<Label>(Anchor.Top, 0, 6, 226, 20);
        TextSelectedWeaponTitle = SelectedWeaponObject.Add(new Label("TextSelectedWeaponTitle", "") { Face = FontFace.Title, FontSize = 20, MinFontSize = 11, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 28, 226, 30);
        TextSelectedWeaponDescription = SelectedWeaponObject.Add(new Label("TextSelectedWeaponDescription", "") { FontSize = 16, MinFontSize = 10 })
            .Place<Label>(Anchor.Top, 0, 62, 226, 160);
        // An offset of 49 centres each button under its card: the card's middle is at 16 + 246 / 2
        // = 139, and so is the button's at 49 + 180 / 2.
        UnequipButtonObject = Plank(window, "UnequipButtonObject", "Unequip", ButtonClick_UnequipItem, nameof(ButtonClick_UnequipItem), 22).Place<Button>(Anchor.TopLeft, 49, 254, 180, 52);
        EquipButtonObject = Plank(window, "EquipButtonObject", "Equip", ButtonClick_EquipItem, nameof(ButtonClick_EquipItem), 22).Place<Button>(Anchor.TopRight, 49, 254, 180, 52);

        m_pickListTitle = CreamLabel(window, "Text_PickList", 20).Place<Label>(Anchor.TopLeft, 16, 314, 508, 26);
        // The copies themselves are the item list's tiles (UI_Inventory), laid over the window below this title.
        // The way back stands on the dim where the cowboys view has its own, so the window keeps its rows.
        Plank(PanelEquipment.DimPanel, "ButtonBackFromItemChange", "Back", ButtonClick_BackFromItemChange, nameof(ButtonClick_BackFromItemChange))
            .Place<Button>(Anchor.BottomLeft, 24, 18, 160, 62);
        // Starts closed; OpenEquipment is what shows it, after finding a cowboy on display.
        PanelEquipment.SetShown(false);
    }

    void BuildRiderWindow()
    {
        // Not dimmed: the horses view's own buttons (back, retire, the next horse) stay in reach and close it.
        Window_RiderAssign = CanvasCamp.Add(new Panel("Window_RiderAssign", PanelStyle.Wood).Place<Panel>(Anchor.TopRight, 24, 96, 540, 490));
        var window = Window_RiderAssign;
        window.Add(new Label("Text_RiderTitle", "Who rides?") { Face = FontFace.Title, FontSize = 32, Color = Palette.Cream, Wrap = false }).Place<Label>(Anchor.Top, 0, 12, 400, 42);
        for (int i = 0; i < RiderRows; i++)
            m_riderRows.Add(new UI_HorseAssignListing(window, i, 16 + (i % 2) * 258, 60 + (i / 2) * 72, 250, 66));
        Plank(window, "ButtonCloseRiders", "Close", ButtonClick_CloseRiderWindow, nameof(ButtonClick_CloseRiderWindow), 22).Place<Button>(Anchor.Bottom, 0, 12, 160, 50);
        Window_RiderAssign.SetActive(false);
    }

    /// <summary>
    /// These events can arrive while another place or view is open, so the handlers check for
    /// themselves: DoSetup wants the screen shown, SetupUpgradeTexts and DisplaySelectedItem want
    /// the cowboys state, and RefreshPickList wants the equipment window open. Keep such a check in
    /// any handler added here.
    /// </summary>
    protected override void Start()
    {
        var events = Events;
        events.GameStateEvents.OnGameStateIsSet += SetupHubMenusUI;
        events.CampEvents.OnNewTentIsFinished += DoSetup;
        events.CowboyEvents.OnNewCowboyDisplay += SetupUpgradeTexts;
        events.CowboyEvents.OnTrained += SetupUpgradeTexts;
        events.CowboyEvents.OnItemSelect += DisplaySelectedItem;
        events.InventoryEvents.OnInventoryUpdated += RefreshPickList;
    }

    // ---- Opening ----

    /// <summary>After every change of place: every view is put away, and the one of the new state comes once the camera stands still.</summary>
    public void SetupHubMenusUI()
    {
        PanelCamp.SetActive(false);
        PanelCampCowboys.SetActive(false);
        PanelCampHorses.SetActive(false);
        // The picked item is not cleared here; OpenEquipment drops it the next time the window
        // opens.
        PanelEquipment.SetShown(false);
        Window_RiderAssign.SetActive(false);
        // Comes last, because the lines above would otherwise hide a view that following the state
        // had just opened.
        FollowGameState();
    }

    /// <summary>
    /// DoSetup both picks the view and fills it in, so opening needs nothing more.
    /// </summary>
    protected override void Opened() => DoSetup();

    /// <summary>
    /// With one cowboy, or none, there is no other to step to, and DoSetup hides both arrows.
    /// </summary>
    public bool NextAndPrevButtonsCanBeActive() => Camp.OwnedCharacters.Count > 1;

    public bool NextAndPrevHorseButtonsCanBeActive() => Camp.OwnedHorses.Count > 1;

    /// <summary>Fills the view of the current state in: capacity, the tent, retirement and the three ways out.</summary>
    public void DoSetup()
    {
        // A finished tent calls this too, and that can happen while the player is elsewhere. The
        // next opening fills everything in anyway.
        if (!IsShown) return;
        var camp = Camp;
        var state = State;
        TextCampCapacity.Text = CapacityPrefix + camp.OwnedCharacters.Count.ToString(CultureInfo.InvariantCulture) + "/"
            + camp.CampCapacity.ToString(CultureInfo.InvariantCulture) + ")";
        // The state is compared with each view in turn, so at most one of the three is on.
        PanelCamp.SetActive(state == GameState.Camp);
        PanelCampCowboys.SetActive(state == GameState.CampCowboys);
        PanelCampHorses.SetActive(state == GameState.CampHorses);
        Button_PreviousCowboy.SetActive(NextAndPrevButtonsCanBeActive());
        Button_NextCowboy.SetActive(NextAndPrevButtonsCanBeActive());
        Button_PreviousHorse.SetActive(NextAndPrevHorseButtonsCanBeActive());
        Button_NextHorse.SetActive(NextAndPrevHorseButtonsCanBeActive());
        // Has to follow the SetActive calls above, since the row is spaced by the buttons shown at
        // that moment. The cowboy bar waits for SetupUpgradeTexts, because its horse button
        // depends on the cowboy on display.
        ArrangeRow(m_horseBar);

        // The capacity doubles as the index of the next tent's price: a camp of 4 pays entry 4,
        // which exists when the list has at least 5 entries. Both limits are tested, so a short
        // price list ends the expansion early instead of throwing below.
        bool tent = camp.CampCapacity < Manager_Camp.MaxTents && camp.CampCapacity < camp.ExpansionPrices.Count;
        ExpandCampObject.SetActive(tent);
        if (tent) Text_CampExpansionPrice.Text = "-" + camp.ExpansionPrices[camp.CampCapacity].Amount.ToString(CultureInfo.InvariantCulture);
        // Hiding the button is how this screen keeps the last cowboy from being retired;
        // ButtonClick_RetireCowboy does not count the roster itself.
        RetireCowboyObject.SetActive(camp.OwnedCharacters.Count > 1);

        var fight = Manager_Fight.Instance;
        // Both indexes count from 0 and are shown from 1: zone index 7 and fight index 2 read
        // "Zone: 8-3".
        Text_CampaignButtonProgress.Text = "Zone: " + (fight.CurrentZoneIndex + 1).ToString(CultureInfo.InvariantCulture) + "-"
            + (fight.CurrentFightIndex + 1).ToString(CultureInfo.InvariantCulture);
        Lock(CampaignButton, CampaignButtonHintObject, Text_CampaignButtonProgress, false);

        // Strictly above, so index 6 is still locked and index 7 is open, which agrees with the
        // hint "Reach zone 8".
        bool story = fight.CurrentZoneIndex > StoryOpensAfterZone;
        Lock(StoryButton, StoryButtonHintObject, Text_StoryButtonProgress, !story);
        // Locked comes first and blanks the text. Next, a chapter index at or past the count means
        // the story is done: with 5 chapters, index 4 reads "Chapter: 5" and index 5 the completed
        // text. A count of 0, as when there is no persistence manager, gives the completed text at
        // once.
        Text_StoryButtonProgress.Text = !story ? ""
            : fight.CurrentStoryChapterIndex >= StoryChapterCount ? StoryCompletedText
            : "Chapter: " + (fight.CurrentStoryChapterIndex + 1).ToString(CultureInfo.InvariantCulture);

        // Opens from index 15 on. Unlike the story there is no last chapter to test for, so the
        // chapter number simply goes on counting.
        bool wilderness = fight.CurrentZoneIndex > WildernessOpensAfterZone;
        Lock(WildernessButton, WildernessButtonHintObject, Text_WildernessButtonProgress, !wilderness);
        Text_WildernessButtonProgress.Text = !wilderness ? ""
            : "Chapter: " + (fight.CurrentWildernessChapterIndex + 1).ToString(CultureInfo.InvariantCulture);

        // Runs last because it also spaces the cowboy bar, and the previous and next arrows had to
        // be shown or hidden first.
        if (state == GameState.CampCowboys) SetupUpgradeTexts();
    }

    /// <summary>How many chapters the story has (the story file's list); a player past the last is done for now.</summary>
    public int StoryChapterCount => Manager_Persistance.InstanceOrNull?.Content.StoryChapters.Count ?? 0;

    /// <summary>Lines up a bar's shown buttons in the middle of the bar, so a hidden one leaves no gap.</summary>
    static void ArrangeRow(Panel bar)
    {
        const float gap = 10;
        // A worked case is the horse bar with one horse: the arrows are hidden, two 176 wide
        // planks and one gap make 362, and x starts at -181. The planks are centred at -93 and 93,
        // and the bar becomes 362 + 28 = 390 wide.
        var shown = bar.Children.Where(c => c.ActiveSelf).ToList();
        // There is one gap fewer than there are buttons. Math.Max keeps an empty row at width 0
        // instead of -10.
        float width = shown.Sum(c => c.Size.X) + gap * Math.Max(0, shown.Count - 1);
        float x = -width / 2;
        foreach (var button in shown)
        {
            button.Anchor = Anchor.Center;
            // The offset places the button's middle, so half its width is added to the running
            // left edge x. The vertical offset is set to 0, which drops any earlier one.
            button.Offset = new Vector2(x + button.Size.X / 2, 0);
            x += button.Size.X + gap;
        }
        // Leaves 14 on each side of the row, and 240 is the least width, so a bar with few buttons
        // does not shrink further.
        bar.Size = new Vector2(Math.Max(240, width + 28), bar.Size.Y);
    }

    /// <summary>
    /// Sets all three together so that they cannot disagree: a locked plank shows its hint, an open
    /// one its progress, in the same spot.
    /// </summary>
    static void Lock(Button button, Label hint, Label progress, bool locked)
    {
        button.Interactable = !locked;
        hint.SetActive(locked);
        progress.SetActive(!locked);
    }

    /// <summary>The training prices and the horse shortcut of the cowboy on display.</summary>
    public void SetupUpgradeTexts()
    {
        // Display and training events reach this in any state, and a cowboy may not be on display
        // yet; in either case the labels keep what they had.
        if (State != GameState.CampCowboys || Camp.CurrentDisplayedCowboy is not { } cowboy) return;
        // The horse button is settled before ArrangeRow, which would otherwise space the bar for
        // the previous cowboy's buttons.
        Button_EquippedHorse.SetActive(Camp.GetCowboyCampHorse(cowboy) != null);
        ArrangeRow(m_cowboyBar);
        foreach (var row in m_trainButtons)
        {
            // The price belongs to the level the cowboy has now in this category, so it is looked
            // up afresh for each row when another cowboy is displayed or one is trained.
            row.PriceText.Text = cowboy.TrainPrice(cowboy.TrainLevel(row.CategoryToTrain)).Amount.ToString(CultureInfo.InvariantCulture);
            // Set for all rows at each refresh, so the prices also flash on opening the view and
            // on changing cowboy, not just for the category trained.
            row.PriceText.Flash = 0.3f;
        }
    }

    // ---- Going places ----

    void Go(GameState state, string sound, string second)
    {
        // Just asks for the new state. The views are not switched here; that follows when
        // OnGameStateIsSet reaches SetupHubMenusUI. The two effects are then started one after the
        // other.
        Events.GameStateEvents.NewGameState(state);
        Audio.PlayEffect(sound);
        Audio.PlayEffect(second);
    }

    public void ButtonClick_Town() => Go(GameState.Town, "carriage", "confirm");

    public void ButtonClick_Cowboys() => Go(GameState.CampCowboys, "walk", "confirm");

    public void ButtonClick_Campaign() => Go(GameState.Campaign, "walk", "confirm");

    /// <summary>
    /// No zone test here: for the story and the wilderness, DoSetup keeps the plank from being
    /// pressed until the zone is reached.
    /// </summary>
    public void ButtonClick_Story() => Go(GameState.Story, "walk", "confirm");

    public void ButtonClick_Wilderness() => Go(GameState.Wilderness, "walk", "confirm");

    public void ButtonClick_Horses()
    {
        // Without a horse the player stays on the overview and gets a prompt, as the horses view
        // would have nothing to display.
        if (Camp.OwnedHorses.Count > 0)
        {
            Go(GameState.CampHorses, "walk", "confirm");
            return;
        }
        Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(Manager_Inventory.BadThumbnail, NoHorsesTitle, NoHorsesText,
            Manager_Inventory.Instance.CommonColor));
        Audio.PlayEffect("denied");
    }

    public void ButtonClick_BackCowboys()
    {
        Window_RiderAssign.SetActive(false);
        Go(GameState.Camp, "walk", "cancel");
    }

    /// <summary>Back from the horses to the camp's overview, the rider window closed on the way.</summary>
    public void ButtonClick_BackFromHorses()
    {
        // Puts the view away at once, without waiting for the state change to come round to
        // SetupHubMenusUI.
        PanelCampHorses.SetActive(false);
        SelectedWeaponObject.SetActive(false);
        Window_RiderAssign.SetActive(false);
        Go(GameState.Camp, "walk", "cancel");
    }

    public void ButtonClick_PreviousCowboy()
    {
        // Which cowboy comes next is left to the listeners of this event. The prices follow when
        // OnNewCowboyDisplay is raised, so nothing is refreshed here.
        Events.CampEvents.PreviousCowboyButtonClick();
        Audio.PlayEffect("previous");
    }

    public void ButtonClick_NextCowboy()
    {
        Events.CampEvents.NextCowboyButtonClick();
        Audio.PlayEffect("next");
    }

    public void ButtonClick_PreviousHorse()
    {
        // Closed before the horse changes, because AssignRider uses whichever horse is displayed
        // when a row is clicked. Left open, the window would give the chosen cowboy a different
        // horse from the one it was opened for.
        Window_RiderAssign.SetActive(false);
        Events.CampEvents.PreviousHorseButtonClick();
        Audio.PlayEffect("next");
    }

    public void ButtonClick_NextHorse()
    {
        Window_RiderAssign.SetActive(false);
        Events.CampEvents.NextHorseButtonClick();
        Audio.PlayEffect("next");
    }

    /// <summary>From the cowboy to the horse it rides.</summary>
    public void ButtonClick_EquippedHorse()
    {
        // Does nothing for a cowboy without a horse. The camp's spot supplies the index that
        // DisplayHorse needs.
        if (Camp.CurrentDisplayedCowboy is not { } cowboy || Camp.GetCowboyCampHorse(cowboy) is not { } horse) return;
        if (Camp.SpotOf(horse) is { } spot) DisplayHorse(spot.LocationIndex);
    }

    /// <summary>Jumps to a horse of the camp on the horses view.</summary>
    public void DisplayHorse(int horseIndex)
    {
        // Hides the cowboys view and its equipment window first, then leaves the move to the camp
        // manager.
        PanelCampCowboys.SetActive(false);
        PanelEquipment.SetShown(false);
        Camp.SpecificHorse(horseIndex);
    }

    /// <summary>From the displayed horse to its rider on the cowboys view.</summary>
    public void DisplayCowboy()
    {
        // All lookups come before the panels are hidden, so a horse without a rider, or a rider
        // without a spot, leaves the horses view as it was.
        if (Camp.CurrentDisplayedHorse is not { } horse || Camp.GetHorseRider(horse) is not { } rider) return;
        if (Camp.SpotOf(rider) is not { } spot) return;
        PanelCampHorses.SetActive(false);
        Window_RiderAssign.SetActive(false);
        Camp.SpecificCowboy(spot.LocationIndex);
    }

    // ---- Training ----

    public void ButtonClick_Train(UI_TrainButton trainButton)
    {
        // Whether training is possible is not decided here. The prices are read again straight
        // after the event, so the rows are right whether or not OnTrained was raised.
        Events.CowboyEvents.TrainButtonClick(trainButton.CategoryToTrain);
        SetupUpgradeTexts();
    }

    // ---- Riders ----

    public void ButtonClick_AssignRider()
    {
        // The rows are filled on each opening, so changes in the roster show up. Row i belongs to
        // the cowboy at index i: with three cowboys, rows 0 to 2 are shown and the rest hidden.
        Window_RiderAssign.SetActive(true);
        var owned = Camp.OwnedCharacters;
        for (int i = 0; i < m_riderRows.Count; i++)
        {
            if (i < owned.Count)
            {
                var cowboy = owned[i].Cowboy;
                // The flag tells the row that this cowboy already has a horse; AssignRider is what
                // the row calls with the chosen cowboy.
                m_riderRows[i].Show(cowboy, Camp.GetCowboyCampHorse(cowboy) != null, AssignRider);
            }
            else m_riderRows[i].Hide();
        }
        Audio.PlayEffect("confirm");
    }

    public void ButtonClick_CloseRiderWindow()
    {
        Window_RiderAssign.SetActive(false);
        Audio.PlayEffect("cancel");
    }

    /// <summary>The chosen cowboy rides the displayed horse; whoever rode it before goes on foot.</summary>
    public void AssignRider(AI_Character cowboy)
    {
        if (Camp.CurrentDisplayedHorse is not { } horse) return;
        // The earlier rider gets off before the new one is put on, so the horse does not have two.
        // If the same cowboy is chosen again, this step is skipped and the rest still runs.
        if (Camp.GetHorseRider(horse) is { } rider && rider != cowboy) rider.RemoveHorse(false);
        Window_RiderAssign.SetActive(false);
        cowboy.EquipHorse();
        Events.CampEvents.RiderAssigned();
        Audio.PlayEffect("confirm");
    }

    public void ButtonClick_RemoveRider()
    {
        // With no horse on display, or one without a rider, the click ends here, makes no sound
        // and leaves the rider window as it was.
        if (Camp.CurrentDisplayedHorse is not { } horse || Camp.GetHorseRider(horse) is not { } rider) return;
        rider.RemoveHorse(true);
        Window_RiderAssign.SetActive(false);
        Audio.PlayEffect("denied");
    }

    // ---- Equipment ----

    public void ButtonClick_ChangeWeapon() => OpenEquipment(Scriptable_Item.ItemTypeSetting.Weapon, "confirm");

    public void ButtonClick_ChangeHat() => OpenEquipment(Scriptable_Item.ItemTypeSetting.Hat, "confirm");

    /// <summary>
    /// Opens the window on one kind, and also redraws it after a change of equipment. Those later
    /// calls pass null for the sound because the caller plays its own.
    /// </summary>
    void OpenEquipment(Scriptable_Item.ItemTypeSetting kind, string? sound)
    {
        if (Camp.CurrentDisplayedCowboy is not { } cowboy) return;
        PanelEquipment.SetShown(true);
        // Hidden before ShowEquipped runs, since that method shows the Equip button according to
        // whether this card is visible. It also means that opening the window drops an earlier
        // pick.
        SelectedWeaponObject.SetActive(false);
        SelectedItem = null;
        if (sound != null) Audio.PlayEffect(sound);
        ShowEquipped(kind == Scriptable_Item.ItemTypeSetting.Weapon ? cowboy.CachedEquippedWeapon : cowboy.CachedEquippedHat);
        // Set before RefreshPickList, which words the title by this kind. The window also has to
        // be shown by now, or RefreshPickList would return without doing anything.
        m_listedKind = kind;
        RefreshPickList();
        Events.CowboyEvents.ChangeEquipmentItemClick(kind);
    }

    /// <summary>An item's title: its name, and for a weapon the kind it is.</summary>
    public static string TitleOf(Scriptable_Item item) =>
        item is Scriptable_Weapon weapon ? item.Name + " - " + weapon.WeaponType : item.Name;

    void ShowEquipped(Scriptable_Item? item)
    {
        // With nothing worn there is nothing to take off, so the button goes and the description
        // says so while the title stays blank.
        UnequipButtonObject.SetActive(item != null);
        // Equip needs a picked item, and a visible card stands for one.
        EquipButtonObject.SetActive(SelectedWeaponObject.ActiveSelf);
        CurrentDisplayedItem = item;
        TextEquippedWeaponTitle.Text = item == null ? "" : TitleOf(item);
        TextEquippedWeaponDescription.Text = item == null ? NothingEquippedText : item.DescriptionString();
    }

    /// <summary>The title over the item list's tiles of the kind being changed.</summary>
    public void RefreshPickList()
    {
        if (!PanelEquipment.IsShown) return;
        // Counts spare copies of the listed kind, which decides just the wording. If the sole hat
        // is on a cowboy's head and no line has an amount above 0, the title reads "No spare hats
        // in the camp".
        var lines = Manager_Inventory.Instance.InventoryItems.Where(l => l.Item.ItemType == m_listedKind && l.Amount > 0).ToList();
        m_pickListTitle.Text = lines.Count == 0 ? "No spare " + (m_listedKind == Scriptable_Item.ItemTypeSetting.Weapon ? "weapons" : "hats") + " in the camp"
            : "Spare " + (m_listedKind == Scriptable_Item.ItemTypeSetting.Weapon ? "weapons" : "hats") + ", and the worn ones";
    }

    /// <summary>The player picked an item from a list: it shows beside the worn one.</summary>
    public void SelectItem(Scriptable_Item item)
    {
        // Stored before the event is raised: the event carries the kind alone, and
        // DisplaySelectedItem, which answers it, reads the item from here.
        SelectedItem = item;
        Events.CowboyEvents.ItemSelect(item.ItemType);
        Audio.PlayEffect("select");
    }

    public void DisplaySelectedItem(Scriptable_Item.ItemTypeSetting itemType)
    {
        // Needs a picked item and a cowboy to compare it for; without either, or outside the
        // cowboys view, the card stays as it is.
        if (State != GameState.CampCowboys || SelectedItem is not { } item || Camp.CurrentDisplayedCowboy is not { } cowboy) return;
        SelectedWeaponObject.SetActive(true);
        EquipButtonObject.SetActive(true);
        TextSelectedWeaponTitle.Text = TitleOf(item);
        int level = cowboy.CurrentSetup.CharacterLevel;
        // The comparison is with the worn item of the same kind, at this cowboy's level. Anything
        // that is not a weapon is treated as a hat, here and in the equip and unequip handlers.
        TextSelectedWeaponDescription.Text = item.ItemType == Scriptable_Item.ItemTypeSetting.Weapon
            ? item.ComparedWeaponStatsString(cowboy.CachedEquippedWeapon, level)
            : item.ComparedHatStatsString(cowboy.CachedEquippedHat, level);
    }

    public void ButtonClick_EquipItem()
    {
        if (SelectedItem is not { } item || Camp.CurrentDisplayedCowboy is not { } cowboy)
        {
            Audio.PlayEffect("denied");
            return;
        }
        // Checked before anything is taken off, so a refusal changes nobody's equipment. A level
        // equal to the requirement is enough: level 5 may wear an item that asks for 5, level 4
        // gets the prompt.
        if (cowboy.CurrentSetup.CharacterLevel < item.CowboyLevelEquipRequirement)
        {
            Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(Manager_Inventory.BadThumbnail, FailedToEquipTitle, TooLowLevelText,
                Manager_Inventory.Instance.CommonColor));
            Audio.PlayEffect("denied");
            return;
        }
        // A copy another cowboy wears (none spare in the inventory) is taken off that cowboy first.
        if (Manager_Inventory.Instance.GetAmountOfItem(item) < 1 && Camp.GetCharacterWithItem(item) is { } wearer && wearer != cowboy)
        {
            // Reached with no spare copy left and another cowboy wearing one. When at least one
            // copy is spare, the other cowboy keeps theirs.
            wearer.ForceUnequipItem(item);
            Manager_ActivityTracker.Instance.EquipAlreadyEquippedItem();
        }
        bool weapon = item.ItemType == Scriptable_Item.ItemTypeSetting.Weapon;
        Scriptable_Item? worn = weapon ? cowboy.CachedEquippedWeapon : cowboy.CachedEquippedHat;
        // The worn item comes off before the new one goes on, so the slot is free and the old item
        // can return to the inventory first.
        if (worn != null) Events.CowboyEvents.UnequipItem(worn);
        Events.CowboyEvents.EquipItem(item);
        // Opens the window again to show the new item as worn and to clear the pick, which also
        // hides the Equip button.
        OpenEquipment(item.ItemType, null);
        Audio.PlayEffect("equipWeapon");
    }

    public void ButtonClick_UnequipItem()
    {
        if (CurrentDisplayedItem is not { } item || Camp.CurrentDisplayedCowboy is not { } cowboy)
        {
            Audio.PlayEffect("denied");
            return;
        }
        bool weapon = item.ItemType == Scriptable_Item.ItemTypeSetting.Weapon;
        // Read from the cowboy again instead of trusting the displayed item, which may have been
        // drawn before the equipment last changed. If nothing is worn any more, just the sound
        // below plays.
        Scriptable_Item? worn = weapon ? cowboy.CachedEquippedWeapon : cowboy.CachedEquippedHat;
        if (worn != null)
        {
            Events.CowboyEvents.UnequipItem(worn);
            // Reads the slot once more after the event, so the card shows what the cowboy wears
            // now. The window is not reopened, so a picked item stays beside it.
            ShowEquipped(weapon ? cowboy.CachedEquippedWeapon : cowboy.CachedEquippedHat);
            RefreshPickList();
            Events.CowboyEvents.ChangeEquipmentItemClick(item.ItemType);
        }
        Audio.PlayEffect("unequipWeapon");
    }

    public void ButtonClick_BackFromItemChange()
    {
        PanelEquipment.SetShown(false);
        SelectedWeaponObject.SetActive(false);
        // Dropped along with the card, so that a later select event finds no old item to show.
        SelectedItem = null;
        Events.CampEvents.BackFromWeaponChange();
        Audio.PlayEffect("cancel");
    }

    /// <summary>
    /// The best spare item of a kind the cowboy may wear: the highest value above 0, the earlier in the
    /// inventory's order on a tie; none when nothing spare is worth anything.
    /// </summary>
    public static T? BestSpare<T>(IEnumerable<InventorySettings> inventory, int cowboyLevel, Func<T, float> value) where T : Scriptable_Item
    {
        T? best = null;
        // Starting at 0 with a strict comparison below gives both rules at once: an item worth 0
        // is not chosen, and of equal items the first one stays. Values 12, 15, 15 give the first
        // 15.
        float bestValue = 0;
        foreach (var line in inventory)
        {
            // Skips items of another type, lines with no copy left and items above the cowboy's
            // level; a requirement equal to the level passes. The value is worked out for the
            // remaining items alone.
            if (line.Item is not T item || line.Amount <= 0 || item.CowboyLevelEquipRequirement > cowboyLevel) continue;
            float v = value(item);
            if (v > bestValue)
            {
                best = item;
                bestValue = v;
            }
        }
        return best;
    }

    /// <summary>The displayed cowboy puts on the best spare weapon and hat it may wear, when they beat what it wears.</summary>
    public void ButtonClick_EquipBest()
    {
        if (Camp.CurrentDisplayedCowboy is not { } cowboy) return;
        var inventory = Manager_Inventory.Instance.InventoryItems;
        int level = cowboy.CurrentSetup.CharacterLevel;
        bool changed = false;

        // The search has finished going through the inventory before any event below is raised, so
        // listeners may change the inventory without disturbing the loop. The hat search further
        // down starts a new pass.
        var weapon = BestSpare<Scriptable_Weapon>(inventory, level, w => w.GetDamageValue());
        // A worn weapon stays on a tie: worn 15 against spare 15 changes nothing, spare 16 is put
        // on. With nothing worn, any spare that BestSpare returned will do.
        if (weapon != null && !(cowboy.CachedEquippedWeapon is { } wornWeapon && wornWeapon.GetDamageValue() >= weapon.GetDamageValue()))
        {
            if (cowboy.CachedEquippedWeapon is { } old) Events.CowboyEvents.UnequipItem(old);
            Events.CowboyEvents.EquipItem(weapon);
            Audio.PlayEffect("equipWeapon");
            changed = true;
        }

        var hat = BestSpare<Scriptable_Hat>(inventory, level, h => h.BaseDamageReduction);
        // The same rule as for the weapon, with hats judged by damage reduction alone. The two
        // kinds are decided separately, so one may change while the other stays.
        if (hat != null && !(cowboy.CachedEquippedHat is { } wornHat && wornHat.BaseDamageReduction >= hat.BaseDamageReduction))
        {
            if (cowboy.CachedEquippedHat is { } old) Events.CowboyEvents.UnequipItem(old);
            Events.CowboyEvents.EquipItem(hat);
            Audio.PlayEffect("confirm");
            changed = true;
        }

        if (changed)
        {
            Audio.PlayEffect("confirm");
            // A window already open is redrawn on the kind it was listing; a closed one is not
            // opened.
            if (PanelEquipment.IsShown) OpenEquipment(m_listedKind, null);
            return;
        }
        Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(Manager_Inventory.MehThumbnail, EquipmentTitle, m_alreadyBestEquipped,
            Manager_Inventory.Instance.CommonColor));
        Audio.PlayEffect("denied");
    }

    // ---- Tents and retirement ----

    public void ButtonClick_AddNewTent()
    {
        var camp = Camp;
        // Stops before the capacity is used as an index on the next line, where a value equal to
        // the list's length would throw.
        if (camp.CampCapacity >= camp.ExpansionPrices.Count) return;
        // Too little gold ends the click without a prompt or a sound.
        if (!Manager_Inventory.Instance.CanAfford(camp.ExpansionPrices[camp.CampCapacity])) return;
        // No gold is taken here. The box is handed the event method to run on a yes, and once the
        // tent is finished OnNewTentIsFinished brings DoSetup back to update the capacity and the
        // next price.
        UI_ConfirmationBox.Instance.CreateConfirmation(Events.CampEvents.NewTentConfirmation, UI_ConfirmationBox.ConfirmStringType.Purchase);
        Audio.PlayEffect("confirm");
    }

    public void ButtonClick_RetireCowboy()
    {
        // Passes the event method itself without calling it, so nobody is retired by this click
        // alone.
        UI_ConfirmationBox.Instance.CreateConfirmation(Events.CampEvents.RetireCowboy, UI_ConfirmationBox.ConfirmStringType.Retirement);
        Audio.PlayEffect("confirm");
    }

    public void ButtonClick_RetireHorse()
    {
        // Closed first because its rows would assign a rider to the horse that may be about to
        // leave.
        Window_RiderAssign.SetActive(false);
        UI_ConfirmationBox.Instance.CreateConfirmation(Events.CampEvents.RetireHorse, UI_ConfirmationBox.ConfirmStringType.Retirement);
        Audio.PlayEffect("confirm");
    }
}
