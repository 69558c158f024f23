/*
 * Builds a wooden side panel once in Awake and refills it whenever the game state, the displayed
 * horse, the stable's stock or a cowboy's items change. Those events, subscribed in Start, lead to
 * UpdateHorseInfoDisplay, which picks the horse by game state and hands it to SetHorseInfo. That
 * method writes the name and rider at once and leaves the bonus lines to the RevealStats routine.
 * The routine matches values to labels by position only, so the order of m_lines, fixed in Awake,
 * is shared by both.
 */
using System.Globalization;

namespace Brassmoor.Screens;

/// <summary>
/// The side panel that tells about the horse on display, in the stable (the offer) and in the camp's horses
/// view: its name, who rides it and its five bonuses, which come in one line at a time.
/// </summary>
public sealed class UI_HorseInfo : UI_Screen<UI_HorseInfo>
{
    public const string NoRiderText = "No rider assigned";

    /// <summary>
    /// The same two states appear in CanShowInfo and in the DisplayedHorse switch; a further state
    /// needs all three changed, or the panel has no horse to show there.
    /// </summary>
    public UI_HorseInfo() : base(GameState.Stable, GameState.CampHorses) { }

    public Canvas CanvasHorseInfo => ScreenCanvas;
    public Label Text_Name { get; private set; } = null!;
    public Label Text_Health { get; private set; } = null!;
    public Label Text_Damage { get; private set; } = null!;
    public Label Text_Range { get; private set; } = null!;
    public Label Text_Aim { get; private set; } = null!;
    public Label Text_ReloadTime { get; private set; } = null!;
    public Button Button_AssignedRider { get; private set; } = null!;
    public Image Image_AssignedRider { get; private set; } = null!;
    public Label Text_AssignedRiderName { get; private set; } = null!;
    public Label Text_NoRider { get; private set; } = null!;

    /// <summary>The bonus lines in the order they come in: health, damage, range, aim, reload time.</summary>
    public IReadOnlyList<Label> StatLines => m_lines;

    /// <summary>
    /// Filled once in Awake and holds the same labels as the five Text_ properties, so text written
    /// through the list shows in them too.
    /// </summary>
    readonly List<Label> m_lines = new();
    /// <summary>
    /// Hidden by itself when no horse is on display, without touching the canvas.
    /// </summary>
    Panel m_frame = null!;
    Label m_riderInitial = null!;

    static Manager_GameEvents Events => Manager_GameEvents.Instance;
    static GameState State => Manager_GameState.Instance.CurrentGameState;

    protected override void Awake()
    {
        CreateCanvas("CanvasHorseInfo", sortOrder: 35);
        var frame = m_frame = CanvasHorseInfo.Add(new Panel("PanelHorseInfo", PanelStyle.Wood).Place<Panel>(Anchor.TopLeft, 24, 96, 340, 380));
        var page = frame.Add(new Panel("PanelHorseInfoPage", PanelStyle.Parchment).Place<Panel>(Anchor.Stretch, 10, 10, 0, 0));
        Text_Name = page.Add(new Label("Text_Name", "") { Face = FontFace.Title, FontSize = 28, MinFontSize = 14, Wrap = false }).Place<Label>(Anchor.Top, 0, 8, 300, 38);

        Button_AssignedRider = page.Add(new Button("Button_AssignedRider", "", ButtonClick_DisplayAssignedCowboy, nameof(ButtonClick_DisplayAssignedCowboy)) { ClickSound = "" })
            .Place<Button>(Anchor.Top, 0, 52, 292, 76);
        Image_AssignedRider = Button_AssignedRider.Add(new Image("Image_AssignedRider", Rgba.White).Place<Image>(Anchor.Left, 10, 0, 58, 58));
        m_riderInitial = UI_HorseAssignListing.PortraitInitial(Image_AssignedRider, 30);
        Text_AssignedRiderName = Button_AssignedRider.Add(new Label("Text_AssignedRiderName", "") { FontSize = 22, MinFontSize = 12, Color = Palette.Cream, Align = TextAlign.Left, Wrap = false })
            .Place<Label>(Anchor.Left, 80, 0, 200, 36);
        Text_NoRider = Button_AssignedRider.Add(new Label("Text_NoRider", "") { FontSize = 20, MinFontSize = 12, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Stretch, 8, 8, 0, 0);

        // The two arrays run in parallel, and their order becomes that of m_lines. A bonus moved
        // here must also move in the property assignments below and in the array of RevealStats.
        string[] heads = { "Health", "Damage", "Range", "Aim", "Reload" };
        string[] names = { "Text_Health", "Text_Damage", "Text_Range", "Text_Aim", "Text_ReloadTime" };
        for (int i = 0; i < heads.Length; i++)
        {
            // Rows are 32 high and 38 apart, leaving a gap of 6: the first stands at 144, the
            // fifth at 144 + 4 * 38 = 296.
            float y = 144 + i * 38;
            page.Add(new Label("Text_" + heads[i] + "Heading", heads[i] + " bonus") { FontSize = 20, Color = Palette.WeatheredWood, Align = TextAlign.Left, Wrap = false })
                .Place<Label>(Anchor.TopLeft, 18, y, 170, 32);
            m_lines.Add(page.Add(new Label(names[i], "") { Face = FontFace.Title, FontSize = 22, MinFontSize = 12, Align = TextAlign.Right, Wrap = false })
                .Place<Label>(Anchor.TopRight, 18, y, 110, 32));
        }
        Text_Health = m_lines[0];
        Text_Damage = m_lines[1];
        Text_Range = m_lines[2];
        Text_Aim = m_lines[3];
        Text_ReloadTime = m_lines[4];
    }

    protected override void Start()
    {
        var events = Events;
        events.GameStateEvents.OnGameStateIsSet += SetupHorseInfoUI;
        events.StableEvents.OnNewHorseDisplay += UpdateHorseInfoDisplay;
        events.StableEvents.OnStableHorsesRefreshComplete += UpdateHorseInfoDisplay;
        // The handler name has two overloads; the compiler takes the one that fits the event's
        // delegate.
        events.CowboyEvents.OnItemUpdated += UpdateHorseInfoDisplay;
    }

    public bool CanShowInfo() => State is GameState.Stable or GameState.CampHorses;

    public void SetupHorseInfoUI() => FollowGameState();

    /// <summary>Out of the stable and the camp's horses the panel goes at once, not after the camera's walk away.</summary>
    protected override bool ClosesAtOnce => true;

    protected override void Opened() => UpdateHorseInfoDisplay();

    /// <summary>
    /// Null means there is nothing to show: no horse chosen, no StableDisplayedHorse delegate set,
    /// or another state.
    /// </summary>
    static Global_Horse? DisplayedHorse() => State switch
    {
        GameState.CampHorses => Manager_Camp.Instance.CurrentDisplayedHorse,
        GameState.Stable => Manager_Camp.Instance.StableDisplayedHorse?.Invoke(),
        _ => null,
    };

    /// <summary>Shows the horse on display; with none (a camp without horses) the panel stands empty and hidden.</summary>
    public void UpdateHorseInfoDisplay()
    {
        // The events can fire in any game state, so refreshes outside the two views are dropped
        // here.
        if (!CanShowInfo()) return;
        var horse = DisplayedHorse();
        m_frame.SetActive(horse != null);
        if (horse != null) SetHorseInfo(horse);
    }

    /// <summary>A rider came or went.</summary>
    public void UpdateHorseInfoDisplay(AI_Character changed) => UpdateHorseInfoDisplay();

    public void SetHorseInfo(Global_Horse horse)
    {
        Text_Name.Text = horse.CurrentSetup.HorseName;
        var rider = Manager_Camp.Instance.GetHorseRider(horse);
        Text_NoRider.Text = rider == null ? NoRiderText : "";
        Image_AssignedRider.SetActive(rider != null);
        // Skipped without a rider: the old portrait stays on the image, which was just hidden, and
        // is overwritten before a next rider is seen.
        if (rider != null) UI_HorseAssignListing.ShowPortrait(Image_AssignedRider, m_riderInitial, rider);
        Text_AssignedRiderName.Text = rider?.CurrentSetup.CharacterName ?? "";
        Button_AssignedRider.Interactable = rider != null;
        // Cleared first so that the previous horse's figures don't stand in the lines the routine
        // has yet to reach.
        foreach (var line in m_lines) line.Text = "";
        StartRoutine(RevealStats(horse.CurrentSetup));
    }

    /// <summary>
    /// The first line appears without a delay, and the wait follows each line. A value of 12 reads
    /// "12%", in the invariant culture whatever the player's locale.
    /// </summary>
    IEnumerator<Wait?> RevealStats(Global_Horse.HorseInfoSetup horse)
    {
        int[] bonuses = { horse.HealthIncrease, horse.DamageIncrease, horse.RangeIncrease, horse.AimSpreadDecrease, horse.ReloadTimeDecrease };
        for (int k = 0; k < m_lines.Count; k++)
        {
            m_lines[k].Text = bonuses[k].ToString(CultureInfo.InvariantCulture) + "%";
            m_lines[k].Flash = 0.2f;
            yield return Wait.Seconds(UI_CharacterInfo.LineDelaySeconds);
        }
    }

    public void ButtonClick_DisplayAssignedCowboy()
    {
        // The button is also pressable in the stable when the horse has a rider, but a press there
        // does nothing, not even a sound.
        if (State != GameState.CampHorses) return;
        UI_Camp.Instance.DisplayCowboy();
        Game.Services.Audio.PlayEffect("confirm");
    }
}
