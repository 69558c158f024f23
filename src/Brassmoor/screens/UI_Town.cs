namespace Brassmoor.Screens;

/// <summary>
/// The town's screen: a tab for each building along the bottom, each leading into it. A building opens once
/// the campaign has reached its zone; until then its tab is greyed with a hint under it. The sheriff's and the
/// gunsmith's tabs carry a mark when something waits there. A gang that has hired its first cowboy and has no
/// name yet is asked for one here, over the dimmed town.
/// </summary>
public sealed class UI_Town : UI_Screen<UI_Town>
{
    /// <summary>A building's tab and the campaign zone it opens at.</summary>
    public sealed class TabAccessSettings
    {
        public TabAccessSettings(UI_ButtonTab tab, int zoneRequirement, bool buildingOpen)
        {
            Tab = tab;
            ZoneRequirement = zoneRequirement;
            BuildingOpen = buildingOpen;
        }

        public UI_ButtonTab Tab { get; }

        /// <summary>The campaign zone index the gang must have reached.</summary>
        public int ZoneRequirement { get; set; }

        /// <summary>Whether the building takes visitors yet; one that does not stays locked as "Coming soon".</summary>
        public bool BuildingOpen { get; set; }
    }

    public const string ComingSoonHint = "Coming soon";
    public const string FirstHireHint = "Hire a cowboy first";
    public const string ZoneHintPrefix = "Opens at zone ";

    public const string NameRefusedTitle = "Couldn't create name";
    public const string ProfanityMessage = "Profanity was found in name.";
    public const string TooShortMessage = "Name needs to be at least 3 characters.";
    public const string NameUnavailableTitle = "Name unavailable";
    public const string NameUnavailableMessage = "Couldn't create name.";

    /// <summary>The longest gang name the window takes (the linked-account ending still fits after it).</summary>
    public const int GangNameMaxLength = 24;

    public UI_Town() : base(GameState.Town) { }

    public Canvas CanvasTown => ScreenCanvas;
    public ModalWindow GangNameWindow { get; private set; } = null!;
    public Panel CanvasGangName => GangNameWindow.Window;
    public TextInput Text_GangName { get; private set; } = null!;
    public Button ButtonCreateGangName { get; private set; } = null!;

    /// <summary>The save key of the first-hire trigger of the signals file (a cowboys-owned trigger of one).</summary>
    public const string FirstHireSignalID = "b41e";

    /// <summary>Whether the gang has hired its first cowboy: the authored trigger, fired once and kept in the signal data.</summary>
    public Signal? Signal_FirstCowboyHired => m_firstHire ??= SignalBoard.InstanceOrNull?.Find(FirstHireSignalID);

    Signal? m_firstHire;

    /// <summary>The building tabs in the order they are set up, left to right.</summary>
    public List<TabAccessSettings> Tabs_Town { get; } = new();

    public UI_ButtonTab Tab_Saloon { get; private set; } = null!;
    public UI_ButtonTab Tab_Camp { get; private set; } = null!;
    public UI_ButtonTab Tab_Sheriff { get; private set; } = null!;
    public UI_ButtonTab Tab_ArmsDealer { get; private set; } = null!;
    public UI_ButtonTab Tab_Gunsmith { get; private set; } = null!;
    public UI_ButtonTab Tab_HallOfFame { get; private set; } = null!;
    public UI_ButtonTab Tab_Stable { get; private set; } = null!;

    /// <summary>Where the town asks whether a quest or an upgrade waits.</summary>
    public ITownNotices Notices { get; set; } = new SheriffTownNotices(new NoTownNotices());

    static Manager_GameEvents Events => Manager_GameEvents.Instance;
    IAudio Audio => Game.Services.Audio;

    const float TabWidth = 160, TabGap = 8, TabHeight = 64, BarPadding = 20, ScreenMargin = 24;

    Panel m_tabBar = null!;
    readonly List<(Panel Cell, Button Button, Label Hint)> m_tabCells = new();
    float m_fittedFor = -1;

    protected override void Awake()
    {
        CreateCanvas("CanvasTown", sortOrder: 40);
        var bar = m_tabBar = CanvasTown.Add(new Panel("PanelTownTabs", PanelStyle.Wood).Place<Panel>(Anchor.Bottom, 0, 14, 7 * TabWidth + 6 * TabGap + 2 * BarPadding, 132));
        int slot = 0;
        UI_ButtonTab Tab(string name, string title, Action click, string method, int zone, bool open, string description)
        {
            float x = BarPadding + slot++ * (TabWidth + TabGap);
            var cell = bar.Add(new Panel("Tab" + name, PanelStyle.None).Place<Panel>(Anchor.TopLeft, x, 14, TabWidth, 108));
            var button = cell.Add(new Button("Button" + name, title, click, method) { FontSize = 22, ClickSound = "" })
                .Place<Button>(Anchor.Top, 0, 0, TabWidth, TabHeight);
            var hint = cell.Add(new Label("Hint" + name, "") { FontSize = 17, MinFontSize = 11, Color = Palette.Cream, Wrap = false })
                .Place<Label>(Anchor.Bottom, 0, 2, TabWidth, 36);
            var mark = cell.Add(new Panel("Exclamation" + name, PanelStyle.Flat) { Color = Palette.Bad }.Place<Panel>(Anchor.TopRight, -6, -8, 28, 28));
            mark.Add(new Label("ExclamationText" + name, "!") { Face = FontFace.Title, FontSize = 22, Color = Palette.Cream, Wrap = false })
                .Place<Label>(Anchor.Stretch, 0, 0, 0, 0);
            mark.SetActive(false);
            m_tabCells.Add((cell, button, hint));
            var tab = new UI_ButtonTab(button, mark, hint, description);
            // As the town first stands: only the saloon takes a new gang in.
            if (open && name == "Saloon") tab.Unlock();
            else tab.Lock(open ? FirstHireHint : ComingSoonHint);
            Tabs_Town.Add(new TabAccessSettings(tab, zone, open));
            return tab;
        }
        Tab_Saloon = Tab("Saloon", "Saloon", ButtonClick_Saloon, nameof(ButtonClick_Saloon), 0, true, "Hire cowboys for your gang.");
        Tab_Camp = Tab("Camp", "Camp", ButtonClick_Camp, nameof(ButtonClick_Camp), 0, true, "Your gang's camp: equip and train your cowboys, give them horses, and ride out to fight.");
        Tab_Sheriff = Tab("Sheriff", "Sheriff", ButtonClick_Sheriff, nameof(ButtonClick_Sheriff), 1, true, "Bounties and quests for a gang that keeps the peace.");
        Tab_ArmsDealer = Tab("ArmsDealer", "Arms Dealer", ButtonClick_ArmsDealer, nameof(ButtonClick_ArmsDealer), 2, true, "Boxes of weapons, for diamonds or vouchers.");
        Tab_Gunsmith = Tab("Gunsmith", "Gunsmith", ButtonClick_Gunsmith, nameof(ButtonClick_Gunsmith), 2, true, "Merge two of a kind into a better one, or sell what you do not need.");
        Tab_HallOfFame = Tab("HallOfFame", "Hall of Fame", ButtonClick_HallOfFame, nameof(ButtonClick_HallOfFame), 3, true, "The leaderboards, and fights against other gangs.");
        Tab_Stable = Tab("Stable", "Stable", ButtonClick_Stable, nameof(ButtonClick_Stable), 1, true, "Horses for sale, new ones every day.");

        GangNameWindow = AddModalWindow("DimGangName", "CanvasGangName", Anchor.Center, 0, -30, 560, 300);
        var window = CanvasGangName;
        window.Add(new Label("Text_GangNameTitle", "Name your gang") { Face = FontFace.Title, FontSize = 36, MinFontSize = 20, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 22, 500, 48);
        window.Add(new Label("Text_GangNameNote", "Other gangs and the law will know you by it.") { FontSize = 19, MinFontSize = 12, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 74, 500, 30);
        Text_GangName = window.Add(new TextInput("Text_GangName", "Gang name") { MaxLength = GangNameMaxLength, FontSize = 24 })
            .Place<TextInput>(Anchor.Top, 0, 118, 440, 58);
        Text_GangName.AddSubmitListener(_ => ButtonClick_CreateGangName());
        ButtonCreateGangName = window.Add(new Button("ButtonCreateGangName", "Confirm", ButtonClick_CreateGangName, nameof(ButtonClick_CreateGangName)) { FontSize = 26, ClickSound = "" })
            .Place<Button>(Anchor.Bottom, 0, 24, 220, 62);
        GangNameWindow.SetShown(false);
    }

    protected override void Start()
    {
        var events = Events;
        events.GameStateEvents.OnGameStateIsSet += SetupTownUI;
        events.SignalEvents.OnGangNameSet += RemoveGangNameWindow;
    }

    protected override void Update()
    {
        if (IsShown) FitTabs(Game.Ui.CanvasSize.X);
    }

    /// <summary>The tabs narrow on a window narrower than the full row, so all seven stay on screen.</summary>
    public void FitTabs(float canvasWidth)
    {
        if (canvasWidth == m_fittedFor) return;
        m_fittedFor = canvasWidth;
        int count = m_tabCells.Count;
        float room = canvasWidth - 2 * ScreenMargin - 2 * BarPadding - (count - 1) * TabGap;
        float width = Math.Clamp(room / count, 90, TabWidth);
        m_tabBar.Size = new Vector2(count * width + (count - 1) * TabGap + 2 * BarPadding, m_tabBar.Size.Y);
        for (int i = 0; i < count; i++)
        {
            var (cell, button, hint) = m_tabCells[i];
            cell.Offset = new Vector2(BarPadding + i * (width + TabGap), cell.Offset.Y);
            cell.Size = new Vector2(width, cell.Size.Y);
            button.Size = new Vector2(width, button.Size.Y);
            hint.Size = new Vector2(width, hint.Size.Y);
        }
    }

    /// <summary>
    /// Whether the first cowboy has been hired. A gang that holds cowboys without the mark (it hired before the
    /// mark was kept, or after a reset in the same run, which the trigger's count does not see) has hired: the
    /// trigger is fired for it here, so the mark is saved from then on.
    /// </summary>
    public bool FirstCowboyHired()
    {
        var signal = Signal_FirstCowboyHired;
        if (signal?.SignalComplete == true) return true;
        if (Manager_Camp.Instance.OwnedCharacters.Count == 0) return false;
        if (signal?.CanGiveSignal() == true) signal.DoSignal();
        return true;
    }

    /// <summary>After every change of place: the town opens once the camera stands still, and goes the moment it is left or a fight breaks out in it.</summary>
    public void SetupTownUI() => FollowGameState();

    protected override bool ShowsIn(GameState state) => base.ShowsIn(state) && !Manager_Fight.Instance.IsTownFight();

    protected override bool ClosesAtOnce => true;

    protected override void Opened()
    {
        FitTabs(Game.Ui.CanvasSize.X);
        if (!FirstCowboyHired())
        {
            // As on the first day (a reset game comes back to it): only the saloon takes a new gang in, and no name is asked.
            foreach (var access in Tabs_Town)
            {
                if (access.Tab == Tab_Saloon) access.Tab.Unlock();
                else access.Tab.Lock(access.BuildingOpen ? FirstHireHint : ComingSoonHint);
                access.Tab.ExclamationObject.SetActive(false);
            }
            GangNameWindow.SetShown(false);
            return;
        }
        int zone = Manager_Fight.Instance.CurrentZoneIndex;
        foreach (var access in Tabs_Town)
        {
            var tab = access.Tab;
            tab.TabButton.SetActive(true);
            if (!access.BuildingOpen) tab.Lock(ComingSoonHint);
            else if (zone < access.ZoneRequirement) tab.Lock(ZoneHintPrefix + (access.ZoneRequirement + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            else tab.Unlock();
        }
        // A locked tab keeps its mark as it was.
        if (Tab_Sheriff.TabButton.Interactable) Tab_Sheriff.ExclamationObject.SetActive(Notices.QuestCanBeCollected());
        if (Tab_Gunsmith.TabButton.Interactable) Tab_Gunsmith.ExclamationObject.SetActive(Notices.ItemsCanBeUpgraded());

        var name = Manager_GameState.Instance.DisplayName ?? "";
        if (name.Length < Manager_GameState.DisplayNameMinLength()) GangNameWindow.SetShown(true);
    }

    /// <summary>The back-end took the gang's name.</summary>
    public void RemoveGangNameWindow() => GangNameWindow.SetShown(false);

    // ---- Buttons ----

    void Enter(GameState state, string travelSound)
    {
        Events.GameStateEvents.NewGameState(state);
        Audio.PlayEffect(travelSound);
        Audio.PlayEffect("confirm");
    }

    public void ButtonClick_Saloon() => Enter(GameState.Saloon, "walk");
    public void ButtonClick_Camp() => Enter(GameState.Camp, "carriage");
    public void ButtonClick_Sheriff() => Enter(GameState.Sheriff, "walk");
    public void ButtonClick_ArmsDealer() => Enter(GameState.ArmsDealer, "walk");
    public void ButtonClick_Gunsmith() => Enter(GameState.Gunsmith, "walk");
    public void ButtonClick_HallOfFame() => Enter(GameState.HallOfFame, "walk");
    public void ButtonClick_Stable() => Enter(GameState.Stable, "walk");

    /// <summary>The gang-name window's confirm: a clean name of three characters or more, not the linked accounts' ending, goes to the back-end.</summary>
    public void ButtonClick_CreateGangName()
    {
        var text = Text_GangName.Text;
        if (Game.Services.ProfanityFilter.ContainsProfanity(text))
        {
            Refuse(NameRefusedTitle, ProfanityMessage);
            Audio.PlayEffect("denied");
            return;
        }
        if (text.Length < Manager_GameState.DisplayNameMinLength())
        {
            Refuse(NameRefusedTitle, TooShortMessage);
            Audio.PlayEffect("denied");
            return;
        }
        if (text.EndsWith(Manager_GameState.GoogleAccountDisplayNameEnding(), StringComparison.Ordinal))
        {
            Refuse(NameUnavailableTitle, NameUnavailableMessage);
            return;
        }
        Manager_GameState.Instance.CreateDisplayName(text);
        Audio.PlayEffect("confirm");
    }

    static void Refuse(string title, string message) =>
        Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(Manager_Inventory.BadThumbnail, title, message, Manager_Inventory.Instance.CommonColor));
}
