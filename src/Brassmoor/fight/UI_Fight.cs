using System.Globalization;

namespace Brassmoor.Fight;

/// <summary>
/// The player's side of a fight: placing the gang (a button per armed camp cowboy dragged into the drop
/// zone, or the game's own placement), the start, the panel during the fight (the timer or the hunt's
/// counters, the health-bar switch, the speed, the way back), and the win and lose panels with their
/// experience rows, rewards and the buttons that lead on.
/// </summary>
public sealed class UI_Fight : UI_Screen<UI_Fight>
{
    public const string m_gotoTownString = "Go to town";
    public const string m_gotoCampaignString = "Go to campaign";
    public const string m_gotoStoryString = "Go to story";
    public const string m_gotoWildernessString = "Go to wilderness";
    public const string m_gotoCampString = "Go to camp";
    public const string m_gotoHallOfFameString = "Hall of Fame";
    public const string BanditsLeftPrefix = "Bandits left: ";
    public const string SetupFormationText = "Setup your cowboy formation";

    /// <summary>Seconds between the result and its panel.</summary>
    public const float ResultPanelDelay = 2f;

    public static readonly Rgba InsideZoneColour = Rgba.Hex("#36D6E0");
    public static readonly Rgba OutsideZoneColour = Rgba.Hex("#E0433A");

    public UI_Fight() : base(GameState.Fight, GameState.Town) { }

    // ---- Widgets ----

    public Canvas CanvasFightScreens => ScreenCanvas;
    public Panel CanvasFight { get; private set; } = null!;
    public Panel CanvasDuringFight { get; private set; } = null!;
    public ModalWindow CanvasPlayerWin { get; private set; } = null!;
    public ModalWindow CanvasComputerWin { get; private set; } = null!;
    public Panel Window_WinCampaignStory { get; private set; } = null!;
    public Panel Window_WinWilderness { get; private set; } = null!;
    public Panel Window_LostCampaignStory { get; private set; } = null!;
    public Panel Window_LostPVP { get; private set; } = null!;
    public Label Text_FightTimer { get; private set; } = null!;
    public Label Text_TreasureInfo { get; private set; } = null!;
    public Label Text_TokenAmountLost { get; private set; } = null!;
    public Panel ContainerComboyButtons { get; private set; } = null!;
    public Panel CharacterSetupObject { get; private set; } = null!;
    public Button StartButtonObject { get; private set; } = null!;
    public Button BackButton { get; private set; } = null!;
    public Button ResetButton { get; private set; } = null!;
    public Button AutoPlacementButton { get; private set; } = null!;
    public Label Text_PlacementHint { get; private set; } = null!;
    public Panel RewardContainer { get; private set; } = null!;
    public Panel CharacterContainer { get; private set; } = null!;
    public Label Text_WinGotoCamp { get; private set; } = null!;
    public Label Text_WinGotoMap { get; private set; } = null!;
    public Label Text_LoseGotoCamp { get; private set; } = null!;
    public Button ButtonGoToCampFromWin { get; private set; } = null!;
    public Button ButtonGoToMap { get; private set; } = null!;
    public Button ButtonGoToCampFromLose { get; private set; } = null!;
    public Button ButtonTryAgain { get; private set; } = null!;
    public Button ButtonReplayFromWin { get; private set; } = null!;
    public Button ButtonReplayFromLose { get; private set; } = null!;
    /// <summary>Says over the field that what plays is a replay.</summary>
    public Label Text_Replay { get; private set; } = null!;

    /// <summary>What a replay's win panel says in place of the rows: it paid nothing and taught nobody.</summary>
    public const string ReplayNote = "A replay: no rewards and no experience.";
    public Label Text_ReplayNote { get; private set; } = null!;
    Label m_winRewardsTitle = null!;
    Panel m_winRewardsPanel = null!;
    public Toggle Toggle_HideHealthBars { get; private set; } = null!;

    /// <summary>Cycles the fight's speed: "1x", "2x", "4x".</summary>
    public Button Button_FightSpeed { get; private set; } = null!;

    /// <summary>The marker that follows the pointer while a cowboy is dragged: cyan inside the drop zone, red outside.</summary>
    public SceneObject PlacingEffect { get; private set; } = null!;

    // ---- Placing ----

    public List<UI_CowboyPlaceButton> CowboyButtons { get; } = new();
    public AI_Character? CowboyTryingToPlace { get; private set; }
    public UI_CowboyPlaceButton? CharacterButtonBeingDragged { get; private set; }
    public bool Placing { get; private set; }
    public bool IsInsidePlacingZone { get; private set; }
    public bool IsAutoPlacing { get; private set; }
    public Vector3 PlacePosition { get; private set; }
    public LayerMask PlacingLayermask => Fight.PlacingLayermask;

    /// <summary>Cowboys placed by hand since the panel was built or reset (the game's placement is offered only before the first).</summary>
    public int PlacedByHand { get; private set; }

    public List<UI_CharacterWinDisplay> WinRows { get; } = new();
    public List<UI_ItemPreview> RewardButtons { get; } = new();

    public Routine? Routine_Win { get; private set; }
    public Routine? Routine_Lose { get; private set; }

    /// <summary>Whether a conversation is running (the win panel waits for it).</summary>
    public Func<bool> ConversationRunning { get; set; } = () => Manager_Dialogue.Instance.ActiveDialogue != null;

    public event Action OnStartFight = delegate { };
    public event Action OnPlaceCowboy = delegate { };
    public event Action OnResetPlacement = delegate { };

    /// <summary>Raised once a timed fight's clock has run out (the fight manager has lost it by then).</summary>
    public event Action OnTimerIsOut = delegate { };

    bool m_timerOutRaised;
    Panel m_timerPlate = null!;
    Manager_Fight.FightContext? m_timedFight;

    static Manager_Fight Fight => Manager_Fight.Instance;
    static Manager_GameEvents Events => Manager_GameEvents.Instance;
    IAudio Audio => Game.Services.Audio;

    protected override void Awake()
    {
        CreateCanvas("CanvasFightScreens", sortOrder: 45);
        BuildPlacement();
        BuildDuringFight();
        BuildWin();
        BuildLose();

        PlacingEffect = Game.Scene.Create("PlacingMarker");
        PlacingEffect.Shape = ShapeKind.Cylinder;
        PlacingEffect.LocalScale = new Vector3(1.2f, 0.05f, 1.2f);
        PlacingEffect.Color = OutsideZoneColour;
        PlacingEffect.SetActive(false);
    }

    /// <summary>The width of the cowboy buttons' row: ten narrowed buttons fit, and the start column beside it on a 4:3 window.</summary>
    const float RowWidth = 680;

    static Button Plank(Widget parent, string name, string text, Action click, string method, float fontSize = 24) =>
        parent.Add(new Button(name, text, click, method) { ClickSound = "", FontSize = fontSize });

    void BuildPlacement()
    {
        CanvasFight = CanvasFightScreens.Add(new Panel("CanvasFight", PanelStyle.None).Place<Panel>(Anchor.Stretch, 0, 0, 0, 0));
        // Low along the bottom, so the drop zone in front of the camera stays in view above it.
        CharacterSetupObject = CanvasFight.Add(new Panel("CharacterSetupObject", PanelStyle.Wood).Place<Panel>(Anchor.BottomLeft, 24, 12, RowWidth + 28, 118));
        ContainerComboyButtons = CharacterSetupObject.Add(new Panel("ContainerComboyButtons", PanelStyle.None).Place<Panel>(Anchor.Stretch, 14, 10, 0, 0));
        var hint = CanvasFight.Add(new Panel("PanelPlacementHint", PanelStyle.Wood).Place<Panel>(Anchor.Top, 0, 16, 420, 64));
        Text_PlacementHint = hint.Add(new Label("Text_PlacementHint", "Drag your cowboys into the circle")
            { Face = FontFace.Title, FontSize = 26, MinFontSize = 14, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Stretch, 12, 8, 0, 0);
        AutoPlacementButton = Plank(CanvasFight, "AutoPlacementButton", "Place for me", ButtonClick_AutoPlacement, nameof(ButtonClick_AutoPlacement))
            .Place<Button>(Anchor.BottomRight, 24, 98, 196, 58);
        ResetButton = Plank(CanvasFight, "ResetButton", "Reset", ButtonClick_ResetPlacement, nameof(ButtonClick_ResetPlacement))
            .Place<Button>(Anchor.BottomRight, 24, 98, 196, 58);
        StartButtonObject = Plank(CanvasFight, "StartButtonObject", "Fight!", ButtonClick_StartFight, nameof(ButtonClick_StartFight), 30)
            .Place<Button>(Anchor.BottomRight, 24, 18, 196, 70);
        BackButton = Plank(CanvasFightScreens, "BackButton", "Back", ButtonClick_Back, nameof(ButtonClick_Back))
            .Place<Button>(Anchor.TopLeft, 24, 24, 150, 58);
    }

    void BuildDuringFight()
    {
        CanvasDuringFight = CanvasFightScreens.Add(new Panel("CanvasDuringFight", PanelStyle.None).Place<Panel>(Anchor.Stretch, 0, 0, 0, 0));
        var plate = m_timerPlate = CanvasDuringFight.Add(new Panel("PanelFightTimer", PanelStyle.Wood).Place<Panel>(Anchor.Top, 0, 16, 420, 96));
        Text_FightTimer = plate.Add(new Label("Text_FightTimer", "") { Face = FontFace.Title, FontSize = 40, MinFontSize = 16, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 8, 390, 48);
        Text_TreasureInfo = plate.Add(new Label("Text_TreasureInfo", "") { FontSize = 20, MinFontSize = 12, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Bottom, 0, 8, 390, 28);
        var bars = CanvasDuringFight.Add(new Panel("PanelHealthBars", PanelStyle.Parchment).Place<Panel>(Anchor.TopRight, 24, 24, 240, 52));
        Toggle_HideHealthBars = bars.Add(new Toggle("Toggle_HideHealthBars", "Hide health bars")).Place<Toggle>(Anchor.Center, 0, 0, 220, 36);
        Toggle_HideHealthBars.AddListener(ToggleClick_HideHealthBars);
        Button_FightSpeed = Plank(CanvasDuringFight, "Button_FightSpeed", "1x", ButtonClick_FightSpeed, nameof(ButtonClick_FightSpeed), 28)
            .Place<Button>(Anchor.TopRight, 24, 88, 100, 56);
        Text_Replay = CanvasDuringFight.Add(new Label("Text_Replay", "Replay") { Face = FontFace.Title, FontSize = 30, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.TopLeft, 30, 30, 200, 40);
    }

    void BuildWin()
    {
        CanvasPlayerWin = AddModalWindow("CanvasPlayerWin", "Window_PlayerWin", Anchor.Center, 0, 20, 760, 580);
        var window = CanvasPlayerWin.Window;
        Window_WinCampaignStory = Title(window, "Window_WinCampaignStory", "Victory!");
        Window_WinWilderness = Title(window, "Window_WinWilderness", "Treasures found!");
        var rows = window.Add(new Panel("PanelCharacterRows", PanelStyle.Parchment).Place<Panel>(Anchor.Top, 0, 76, 700, 270));
        CharacterContainer = rows.Add(new Panel("CharacterContainer", PanelStyle.None).Place<Panel>(Anchor.Stretch, 16, 12, 0, 0));
        // A replay wins nothing: its panel says so where the rows would be, and shows no empty rewards strip.
        Text_ReplayNote = rows.Add(new Label("Text_ReplayNote", ReplayNote) { FontSize = 22, MinFontSize = 14, Color = Palette.Ink })
            .Place<Label>(Anchor.Center, 0, 0, 600, 40);
        Text_ReplayNote.SetActive(false);
        m_winRewardsTitle = window.Add(new Label("Text_WinRewards", "Rewards") { Face = FontFace.Title, FontSize = 26, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 352, 400, 34);
        var rewards = m_winRewardsPanel = window.Add(new Panel("PanelWinRewards", PanelStyle.Parchment).Place<Panel>(Anchor.Top, 0, 388, 700, 84));
        RewardContainer = rewards.Add(new Panel("RewardContainer", PanelStyle.None).Place<Panel>(Anchor.Stretch, 12, 8, 0, 0));
        ButtonGoToCampFromWin = Plank(window, "ButtonGoToCampFromWin", "", ButtonClick_GoToCampFromWin, nameof(ButtonClick_GoToCampFromWin))
            .Place<Button>(Anchor.BottomLeft, 30, 20, 220, 64);
        Text_WinGotoCamp = Cream(ButtonGoToCampFromWin, "Text_WinGotoCamp");
        ButtonGoToMap = Plank(window, "ButtonGoToMap", "", ButtonClick_GoToMap, nameof(ButtonClick_GoToMap))
            .Place<Button>(Anchor.BottomRight, 30, 20, 240, 64);
        Text_WinGotoMap = Cream(ButtonGoToMap, "Text_WinGotoMap");
        ButtonReplayFromWin = Plank(window, "ButtonReplayFromWin", "Replay", ButtonClick_Replay, "ButtonClick_ReplayFromWin")
            .Place<Button>(Anchor.Bottom, 0, 20, 180, 64);
        CanvasPlayerWin.SetShown(false);
    }

    void BuildLose()
    {
        CanvasComputerWin = AddModalWindow("CanvasComputerWin", "Window_ComputerWin", Anchor.Center, 0, 20, 620, 360);
        var window = CanvasComputerWin.Window;
        Window_LostCampaignStory = Title(window, "Window_LostCampaignStory", "Defeat...");
        Window_LostPVP = Title(window, "Window_LostPVP", "Defeat...");
        Text_TokenAmountLost = Window_LostPVP.Add(new Label("Text_TokenAmountLost", "") { Face = FontFace.Title, FontSize = 34, Color = Palette.Bad, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 110, 300, 44);
        var page = window.Add(new Panel("PanelLoseText", PanelStyle.Parchment).Place<Panel>(Anchor.Top, 0, 80, 540, 100));
        page.Add(new Label("Text_LoseText", "The bandits had the better of you this time.") { FontSize = 22, MinFontSize = 12, Color = Palette.Ink })
            .Place<Label>(Anchor.Stretch, 14, 10, 0, 0);
        ButtonGoToCampFromLose = Plank(window, "ButtonGoToCampFromLose", "", ButtonClick_GoToCampFromLose, nameof(ButtonClick_GoToCampFromLose))
            .Place<Button>(Anchor.BottomLeft, 30, 24, 230, 64);
        Text_LoseGotoCamp = Cream(ButtonGoToCampFromLose, "Text_LoseGotoCamp");
        ButtonTryAgain = Plank(window, "ButtonTryAgain", "", ButtonClick_TryAgain, nameof(ButtonClick_TryAgain))
            .Place<Button>(Anchor.BottomRight, 30, 24, 230, 64);
        ButtonTryAgain.Add(new Label("Text_TryAgain", "Try again") { Face = FontFace.Title, FontSize = 26, Color = Palette.Cream, Align = TextAlign.Left, Wrap = false })
            .Place<Label>(Anchor.Left, 16, 0, 140, 40);
        ButtonTryAgain.Add(new Image("ImageTryAgainFood", Rgba.White, Manager_Persistance.Instance.FoodReference.ItemThumbnail).Place<Image>(Anchor.Right, 52, 0, 30, 30));
        ButtonTryAgain.Add(new Label("Text_TryAgainPrice", "") { Face = FontFace.Title, FontSize = 22, Color = Palette.Cream, Align = TextAlign.Left, Wrap = false })
            .Place<Label>(Anchor.Right, 6, 0, 44, 36);
        ButtonReplayFromLose = Plank(window, "ButtonReplayFromLose", "Replay", ButtonClick_Replay, "ButtonClick_ReplayFromLose")
            .Place<Button>(Anchor.Top, 0, 190, 180, 56);
        CanvasComputerWin.SetShown(false);
    }

    static Panel Title(Panel window, string name, string text)
    {
        var panel = window.Add(new Panel(name, PanelStyle.None).Place<Panel>(Anchor.Stretch, 0, 0, 0, 0));
        panel.Add(new Label(name + "Title", text) { Face = FontFace.Title, FontSize = 44, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 14, 600, 56);
        return panel;
    }

    static Label Cream(Button button, string name) =>
        button.Add(new Label(name, "") { Face = FontFace.Title, FontSize = 24, MinFontSize = 14, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Stretch, 8, 4, 0, 0);

    protected override void Start()
    {
        var events = Events;
        events.GameStateEvents.OnGameStateIsSet += SetupFightUI;
        events.FightEvents.OnPlayerWin += DoPlayerWin;
        events.FightEvents.OnComputerWin += DoComputerWin;
        Fight.OnReplayEnded += won => { if (won) DoPlayerWin(); else DoComputerWin(); };
        var price = UI_FightBrief.Instance.Price_StartFight;
        ((Label)ButtonTryAgain.Children.First(c => c.Name == "Text_TryAgainPrice")).Text = "-" + price.Amount.ToString(CultureInfo.InvariantCulture);
    }

    // ---- Entering and leaving ----

    /// <summary>In a town fight the screen stands in the town; elsewhere only in the fight.</summary>
    protected override bool ShowsIn(GameState state) =>
        state == GameState.Fight || (state == GameState.Town && Fight.IsTownFight());

    /// <summary>Leaving the fight puts every panel away at once.</summary>
    protected override bool ClosesAtOnce => true;

    /// <summary>On every change of place: the lose panel goes; in a fight the placement opens once the camera stands still.</summary>
    public void SetupFightUI()
    {
        CanvasComputerWin.SetShown(false);
        if (!ShowsIn(Manager_GameState.Instance.CurrentGameState))
        {
            CloseWinLoseCanvases();
            CancelPlacing();
        }
        FollowGameState();
    }

    protected override void Opened()
    {
        CloseWinLoseCanvases();
        Text_FightTimer.Text = "";
        Text_TreasureInfo.Text = "";
        CanvasFight.SetActive(true);
        CanvasDuringFight.SetActive(true);
        BackButton.SetActive(!Fight.IsTownFight() && !Fight.Replaying);
        Button_FightSpeed.Text = SpeedText(Fight.FightSpeed);
        Text_Replay.SetActive(Fight.Replaying);
        m_timerOutRaised = false;
        // A new visit times nothing yet: a fight tried again must not show the lost one's clock while placing.
        m_timedFight = null;
        SetupFightCharacterButtons();
        if (Fight.Replaying)
        {
            // A replay is only watched: it places its own cowboys and starts by itself.
            foreach (var b in CowboyButtons) ContainerComboyButtons.Remove(b.ButtonPlace);
            CowboyButtons.Clear();
            CharacterSetupObject.SetActive(false);
            AutoPlacementButton.SetActive(false);
        }
    }

    protected override void Closed()
    {
        CloseWinLoseCanvases();
        CancelPlacing();
        Text_FightTimer.Text = "";
    }

    void CancelPlacing()
    {
        Placing = false;
        CowboyTryingToPlace = null;
        CharacterButtonBeingDragged = null;
        PlacingEffect.SetActive(false);
    }

    /// <summary>The armed camp cowboys, in roster order: those a fight can place.</summary>
    public static List<AI_Character> ArmedCampCowboys() =>
        Manager_Camp.Instance.OwnedCharacters.Select(s => s.Cowboy).Where(c => c.CachedEquippedWeapon != null).ToList();

    /// <summary>A button per armed camp cowboy; the start and reset buttons wait for a placed cowboy.</summary>
    public void SetupFightCharacterButtons()
    {
        foreach (var b in CowboyButtons) ContainerComboyButtons.Remove(b.ButtonPlace);
        CowboyButtons.Clear();
        StartButtonObject.SetActive(false);
        ResetButton.SetActive(false);
        CharacterSetupObject.SetActive(true);
        Text_PlacementHint.Parent!.SetActive(true);
        AutoPlacementButton.SetActive(true);
        PlacedByHand = 0;
        var camp = Manager_Camp.Instance;
        var cowboys = ArmedCampCowboys();
        float gap = 10;
        float width = cowboys.Count * UI_CowboyPlaceButton.Width + Math.Max(0, cowboys.Count - 1) * gap;
        // Ten cowboys fit the row when their buttons narrow.
        float scale = width > RowWidth ? RowWidth / width : 1f;
        for (int i = 0; i < cowboys.Count; i++)
        {
            var b = UI_CowboyPlaceButton.Add(ContainerComboyButtons, cowboys[i], camp.GetCowboyCampHorse(cowboys[i]) != null);
            b.ButtonPlace.Size *= new Vector2(scale, 1);
            b.ButtonPlace.Offset = new Vector2((RowWidth - width * scale) / 2 + i * (UI_CowboyPlaceButton.Width + gap) * scale, 0);
            CowboyButtons.Add(b);
        }
    }

    /// <summary>Cowboys can be put down once the bandits stand on the field.</summary>
    static bool FieldReady() => FieldReady(Fight);

    // Asked every frame: a fight under way answers at the first question.
    static bool FieldReady(Manager_Fight fight) => !fight.FightIsActive && !fight.LoadingComputerCowboysSpawn && Global_FightSetup.ActiveFightSetup != null;

    /// <summary>A cowboy is on the field, placed by the player's side (the start needs one).</summary>
    static bool AnyonePlaced() => Fight.PlayerCowboys.Count > 0;

    // ---- Placing by hand ----

    /// <summary>A drag started on a cowboy's button: the cowboy is picked up and the marker follows the pointer.</summary>
    public void OnBeginDragDelegate(AI_Character cowboy, UI_CowboyPlaceButton button)
    {
        CharacterButtonBeingDragged = button;
        IsAutoPlacing = false;
        button.ImageCharacter.SetActive(false);
        CowboyTryingToPlace = cowboy;
        Placing = true;
        PlacingEffect.SetActive(true);
        BackButton.SetActive(false);
        ResetButton.SetActive(false);
        StartButtonObject.SetActive(false);
        AutoPlacementButton.SetActive(false);
    }

    /// <summary>Where the pointer points on the ground, and whether that is inside the drop zone.</summary>
    void FollowPointer()
    {
        var input = Game.Services.Input;
        var (origin, direction) = Manager_Camp.PointerRay(Game.Camera, Game.Services.Display, input.PointerPosition);
        bool onGround = PhysicsWorld.For(Game).Raycast(origin, direction, float.PositiveInfinity, PlacingLayermask, out var hit);
        if (onGround)
        {
            PlacePosition = hit.Point;
            PlacingEffect.LocalPosition = hit.Point + new Vector3(0, 0.05f, 0);
        }
        // Over the sky there is no ground to stand on.
        IsInsidePlacingZone = onGround && InsideDropZone(PlacePosition);
        PlacingEffect.Color = IsInsidePlacingZone ? InsideZoneColour : OutsideZoneColour;
    }

    /// <summary>Whether a ground point lies in the active location's drop zone.</summary>
    public static bool InsideDropZone(Vector3 point)
    {
        if (Global_FightSetup.ActiveFightSetup is not { } location) return false;
        var centre = location.NPCDropZone.Position;
        var flat = new Vector2(point.X - centre.X, point.Z - centre.Z);
        return flat.Length() <= location.DropZoneRadius;
    }

    /// <summary>
    /// The release of a drag: inside the zone the cowboy is put on the field and its button goes (each is
    /// placed once); outside, its button comes back to be dragged again. The start and reset buttons show
    /// only while a cowboy stands on the field.
    /// </summary>
    public void ButtonClick_Place()
    {
        if (!Placing) return;
        if (IsInsidePlacingZone && CowboyTryingToPlace is { } cowboy)
        {
            Audio.PlayEffect("confirm");
            Fight.PlaceCowboy(cowboy, PlacePosition, IsAutoPlacing);
            OnPlaceCowboy();
            if (!IsAutoPlacing) PlacedByHand++;
            CowboyTryingToPlace = null;
            Placing = false;
            PlacingEffect.SetActive(false);
            AutoPlacementButton.SetActive(false);
            if (CharacterButtonBeingDragged is { } dragged) dragged.ButtonPlace.SetActive(false);
            PutAwayEmptyTray();
        }
        else
        {
            Placing = false;
            CowboyTryingToPlace = null;
            PlacingEffect.SetActive(false);
            if (CharacterButtonBeingDragged is { } dragged) dragged.ImageCharacter.SetActive(true);
            CharacterButtonBeingDragged = null;
            // Nobody on the field yet: the game's placement is still on offer.
            AutoPlacementButton.SetActive(PlacedByHand == 0 && !AnyonePlaced());
        }
        bool placed = AnyonePlaced();
        StartButtonObject.SetActive(placed);
        ResetButton.SetActive(placed);
        BackButton.SetActive(!Fight.IsTownFight());
    }

    // ---- The game's placement ----

    /// <summary>
    /// Places every armed camp cowboy the way the fight simulator does (rows across the drop zone, the first at
    /// its centre). A placement that placed nobody leaves the panel as it was.
    /// </summary>
    public void ButtonClick_AutoPlacement()
    {
        if (!FieldReady() || Global_FightSetup.ActiveFightSetup is not { } location) return;
        var cowboys = ArmedCampCowboys();
        if (cowboys.Count == 0) return;
        IsAutoPlacing = true;
        Audio.PlayEffect("confirm");
        FightSimulator.AutoPlace(Fight, cowboys, location);
        IsAutoPlacing = false;
        IsInsidePlacingZone = false;
        if (!AnyonePlaced()) return;
        foreach (var b in CowboyButtons) ContainerComboyButtons.Remove(b.ButtonPlace);
        CowboyButtons.Clear();
        PutAwayEmptyTray();
        AutoPlacementButton.SetActive(false);
        OnPlaceCowboy();
        StartButtonObject.SetActive(true);
        ResetButton.SetActive(true);
    }

    /// <summary>
    /// With every cowboy on the field the tray (and the drag hint over the field) has nothing left to offer, and
    /// an empty plank would stay on screen: it goes until a reset brings the buttons back.
    /// </summary>
    void PutAwayEmptyTray()
    {
        if (CowboyButtons.Any(b => b.ButtonPlace.ActiveSelf)) return;
        CharacterSetupObject.SetActive(false);
    }

    /// <summary>The placed cowboys leave the field and every button comes back.</summary>
    public void ButtonClick_ResetPlacement()
    {
        Fight.PlacementReset();
        OnResetPlacement();
        Audio.PlayEffect("denied");
        CancelPlacing();
        SetupFightCharacterButtons();
    }

    /// <summary>The fight starts; the timer runs from 60.</summary>
    public void ButtonClick_StartFight()
    {
        if (!Fight.StartFight()) return;
        OnStartFight();
        m_timerOutRaised = false;
        m_timedFight = Fight.CurrentFight;
        StartButtonObject.SetActive(false);
        CharacterSetupObject.SetActive(false);
        Text_PlacementHint.Parent!.SetActive(false);
        ResetButton.SetActive(false);
        AutoPlacementButton.SetActive(false);
        Audio.PlayEffect("confirm");
    }

    public static string SpeedText(int speed) => speed.ToString(CultureInfo.InvariantCulture) + "x";

    /// <summary>The next speed of 1x, 2x and 4x, kept for the fights to come.</summary>
    public void ButtonClick_FightSpeed()
    {
        var speeds = Manager_Fight.FightSpeeds;
        int next = speeds[(Array.IndexOf(speeds, Fight.FightSpeed) + 1) % speeds.Length];
        Fight.FightSpeed = next;
        Button_FightSpeed.Text = SpeedText(next);
        Audio.PlayEffect("next");
    }

    public void ToggleClick_HideHealthBars(bool state)
    {
        Events.FightEvents.HideHealthBars(state);
        Audio.PlayEffect(state ? "next" : "previous");
    }

    /// <summary>Back, after the quit-fight confirmation, to the screen the fight was picked on; never in a town fight.</summary>
    public void ButtonClick_Back()
    {
        if (Fight.IsTownFight()) return;
        Audio.PlayEffect("cancel");
        var back = BackState(Fight.CurrentFightType);
        UI_ConfirmationBox.Instance.CreateConfirmation(s => Events.GameStateEvents.NewGameState(s), back, UI_ConfirmationBox.ConfirmStringType.QuitFight);
    }

    public static GameState BackState(Manager_Fight.FightTypeSetting type) => type switch
    {
        Manager_Fight.FightTypeSetting.Story => GameState.Story,
        Manager_Fight.FightTypeSetting.Wilderness => GameState.Wilderness,
        Manager_Fight.FightTypeSetting.PVP => GameState.HallOfFame,
        _ => GameState.Campaign,
    };

    // ---- Every frame ----

    protected override void Update()
    {
        if (!IsShown) return;
        var input = Game.Services.Input;
        var fight = Fight;

        // A press on a cowboy's button picks the cowboy up; the release puts it down.
        if (fight.Replaying && fight.FightIsActive && m_timedFight != fight.CurrentFight)
        {
            m_timedFight = fight.CurrentFight;
            m_timerOutRaised = false;
        }
        if (!Placing && input.PointerPressed && FieldReady(fight) && Game.Ui.PressedWidget is { } pressed)
            foreach (var b in CowboyButtons)
                if (b.ButtonPlace.ActiveInHierarchy && b.Holds(pressed)) { OnBeginDragDelegate(b.Cowboy, b); break; }
        if (Placing)
        {
            FollowPointer();
            if (input.PointerReleased || !input.PointerDown) ButtonClick_Place();
        }
        bool ready = FieldReady(fight);
        foreach (var b in CowboyButtons) b.ButtonPlace.Interactable = ready;
        AutoPlacementButton.Interactable = ready;
    }

    /// <summary>The counters, once the fight's steps of this frame have run.</summary>
    protected override void LateUpdate()
    {
        if (!IsShown) return;
        var fight = Fight;

        bool hunt = fight.CurrentFightType == Manager_Fight.FightTypeSetting.Wilderness && Manager_GameState.Instance.CurrentGameState == GameState.Fight;
        m_timerPlate.SetActive(hunt || fight.FightIsActive || ((fight.PlayerWin || fight.ComputerWin) && m_timedFight != null));
        Text_PlacementHint.Parent!.SetActive(!hunt && CharacterSetupObject.ActiveSelf);
        if (hunt)
        {
            var location = Global_FightSetup.ActiveFightSetup;
            if (fight.FightIsActive)
            {
                Text_FightTimer.Text = BanditsLeftPrefix + fight.ComputerAliveCount.ToString(CultureInfo.InvariantCulture) + "/"
                    + fight.ComputerCowboys.Count.ToString(CultureInfo.InvariantCulture);
                Text_TreasureInfo.Text = location == null ? "" : UI_FightBrief.TreasuresLeftText(location.TreasuresLeft(), location.Treasures.Count);
            }
            else if (!fight.PlayerWin && !fight.ComputerWin)
            {
                Text_FightTimer.Text = SetupFormationText;
                Text_TreasureInfo.Text = "";
            }
            return;
        }
        if (fight.CurrentFight is { Timed: true } timed && timed == m_timedFight)
        {
            if (Text_TreasureInfo.Text.Length > 0) Text_TreasureInfo.Text = "";
            Text_FightTimer.Text = TimerText(fight.FightTimeLeft);
            if (fight.FightTimeLeft <= 0 && !m_timerOutRaised)
            {
                m_timerOutRaised = true;
                OnTimerIsOut();
            }
        }
    }

    /// <summary>The timer as it reads: whole seconds left, no decimals.</summary>
    public static string TimerText(float secondsLeft) => MathF.Max(0, secondsLeft).ToString("F0", CultureInfo.InvariantCulture);

    // ---- Results ----

    /// <summary>The labels of the buttons that lead on from a result: the win panel's map and camp buttons and the lose panel's camp button.</summary>
    public static (string WinMap, string WinCamp, string LoseCamp) ResultLabels(Manager_Fight.FightTypeSetting type, bool townFight)
    {
        string map = townFight ? m_gotoTownString : type switch
        {
            Manager_Fight.FightTypeSetting.Story => m_gotoStoryString,
            Manager_Fight.FightTypeSetting.Wilderness => m_gotoWildernessString,
            Manager_Fight.FightTypeSetting.PVP => m_gotoHallOfFameString,
            _ => m_gotoCampaignString,
        };
        bool pvp = type == Manager_Fight.FightTypeSetting.PVP;
        return (map, pvp ? m_gotoTownString : m_gotoCampString, pvp ? m_gotoHallOfFameString : m_gotoCampString);
    }

    /// <summary>Where a button that leads on goes, by its label.</summary>
    public static GameState Destination(string label) => label switch
    {
        m_gotoCampString => GameState.Camp,
        m_gotoCampaignString => GameState.Campaign,
        m_gotoStoryString => GameState.Story,
        m_gotoWildernessString => GameState.Wilderness,
        m_gotoHallOfFameString => GameState.HallOfFame,
        _ => GameState.Town,
    };

    /// <summary>Try again is offered only where the same fight can be fought again: not after a town fight or a bounty's fight, which are spent.</summary>
    public static bool CanTryAgain(Manager_Fight.FightContext? fight) => fight is { TownFight: false, Bounty: null };

    public void DoPlayerWin()
    {
        CanvasDuringFight.SetActive(false);
        BackButton.SetActive(false);
        Routine_Lose?.Stop();
        Routine_Win?.Stop();
        Routine_Win = StartRoutine(WinRoutine());
    }

    IEnumerator<Wait?> WinRoutine()
    {
        var fight = Fight;
        var context = fight.CurrentFight;
        var type = context?.Type ?? fight.CurrentFightType;
        bool wild = type == Manager_Fight.FightTypeSetting.Wilderness;
        Window_WinCampaignStory.SetActive(!wild);
        Window_WinWilderness.SetActive(wild);
        var labels = ResultLabels(type, context?.TownFight == true);
        Text_WinGotoMap.Text = labels.WinMap;
        Text_WinGotoCamp.Text = labels.WinCamp;
        bool replay = fight.Replaying;
        yield return Wait.Seconds(ResultPanelDelay);
        while (ConversationRunning()) yield return Wait.Frame;
        CanvasPlayerWin.SetShown(true);
        CanvasPlayerWin.Window.AppearProgress = 0f;

        foreach (var row in WinRows) CharacterContainer.Remove(row.Row);
        WinRows.Clear();
        Text_ReplayNote.SetActive(replay);
        m_winRewardsTitle.SetActive(!replay);
        m_winRewardsPanel.SetActive(!replay);
        var camp = Manager_Camp.Instance;
        float gained = fight.GetFightExpReward();
        float whole = AI_Character.CharacterExpToLevel();
        foreach (var placed in replay ? new List<AI_Character>() : fight.PlayerCowboys)
        {
            var id = placed.CurrentSetup.CharacterID;
            var owner = camp.OwnedCharacters.Select(s => s.Cowboy).FirstOrDefault(c => c.CurrentSetup.CharacterID == id);
            if (owner == null || id.Length == 0) continue;
            var record = owner.CurrentSetup;
            var row = UI_CharacterWinDisplay.Add(CharacterContainer, owner.PortraitIcon, record.CharacterName);
            int n = WinRows.Count;
            row.Row.Offset = new Vector2(n < 5 ? 0 : UI_CharacterWinDisplay.RowWidth + 8, (n % 5) * UI_CharacterWinDisplay.RowStep);
            var (level, start, rose) = UI_CharacterWinDisplay.Before(record.CharacterLevel, record.CharacterExp, gained, whole);
            row.CurrentLevel = level;
            row.DoFill(start, gained, whole, rose);
            WinRows.Add(row);
        }

        foreach (var b in RewardButtons) RewardContainer.Remove(b.ButtonItem);
        RewardButtons.Clear();
        ButtonReplayFromWin.SetActive(fight.CanReplay);
        foreach (var reward in replay ? new List<InventorySettings>() : fight.FightRewards)
        {
            var b = UI_ItemPreview.Add(RewardContainer, "WinRewardButton", 64);
            b.ButtonItem.Offset = new Vector2(RewardButtons.Count * 72, 0);
            b.AssignItem(reward.Item, reward.Amount);
            RewardButtons.Add(b);
        }

        while (WinRows.Any(r => r.Filling) || WinRows.Any(r => r.AnimLevelUp.ActiveSelf))
        {
            float dt = DeltaTime;
            foreach (var r in WinRows) r.Step(dt);
            yield return Wait.Frame;
        }
    }

    public void DoComputerWin()
    {
        CanvasDuringFight.SetActive(false);
        BackButton.SetActive(false);
        Routine_Win?.Stop();
        Routine_Lose?.Stop();
        Routine_Lose = StartRoutine(LoseRoutine());
    }

    IEnumerator<Wait?> LoseRoutine()
    {
        var fight = Fight;
        var context = fight.CurrentFight;
        var type = context?.Type ?? fight.CurrentFightType;
        Text_LoseGotoCamp.Text = ResultLabels(type, context?.TownFight == true).LoseCamp;
        ButtonTryAgain.SetActive(CanTryAgain(context) && !fight.Replaying);
        yield return Wait.Seconds(ResultPanelDelay);
        CanvasComputerWin.SetShown(true);
        CanvasComputerWin.Window.AppearProgress = 0f;
        ButtonReplayFromLose.SetActive(fight.CanReplay);
        bool ranked = type == Manager_Fight.FightTypeSetting.PVP && context?.PVPType == FightPickContext.PVPFightTypeSetting.Ranked && !fight.Replaying;
        Window_LostPVP.SetActive(ranked);
        Window_LostCampaignStory.SetActive(!ranked);
        if (ranked) Text_TokenAmountLost.Text = "-" + fight.Pick.LoseRating.ToString(CultureInfo.InvariantCulture);
    }

    public void CloseWinLoseCanvases()
    {
        Routine_Win?.Stop();
        Routine_Lose?.Stop();
        Routine_Win = Routine_Lose = null;
        CanvasPlayerWin.SetShown(false);
        CanvasComputerWin.SetShown(false);
    }

    void LeadOn(GameState state)
    {
        Audio.PlayEffect("confirm");
        CloseWinLoseCanvases();
        Events.GameStateEvents.NewGameState(state);
    }

    public void ButtonClick_GoToCampFromWin() => LeadOn(Text_WinGotoCamp.Text == m_gotoCampString ? GameState.Camp : GameState.Town);

    public void ButtonClick_GoToCampFromLose() => LeadOn(Destination(Text_LoseGotoCamp.Text));

    public void ButtonClick_GoToMap() => LeadOn(Destination(Text_WinGotoMap.Text));

    /// <summary>The last fight again, as it was, for looking only.</summary>
    public void ButtonClick_Replay()
    {
        if (!Fight.CanReplay) return;
        Audio.PlayEffect("confirm");
        CloseWinLoseCanvases();
        Fight.StartReplay();
    }

    /// <summary>The same bandits again in the fight's place, for the start price.</summary>
    public void ButtonClick_TryAgain()
    {
        if (!CanTryAgain(Fight.CurrentFight)) return;
        var price = UI_FightBrief.Instance.Price_StartFight;
        var inventory = Manager_Inventory.Instance;
        if (!inventory.CanAfford(price)) return;
        CanvasComputerWin.SetShown(false);
        Events.GameStateEvents.NewGameState(GameState.Fight);
        inventory.RemoveItemAmountFromInventory(price.Item, price.Amount);
        Audio.PlayEffect("levelPick");
    }
}
