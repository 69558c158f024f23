/*
 * Keeps a panel of one cowboy's details in step with the game. Awake builds the widgets once, and
 * Start subscribes to the events that can change what is shown. Those events, and opening the
 * screen, lead to UpdateCowboyInfoDisplay, which asks DisplayedCowboy whom to show and hides the
 * frame when there is nobody. SetCharacterInfo then writes name, traits and gear at once and
 * starts RevealStats, which fills the value lines through StatLine. The two click handlers look
 * the cowboy up again rather than keeping a reference from the last refresh.
 */
using System.Globalization;

namespace Brassmoor.Screens;

/// <summary>
/// The side panel that tells about the cowboy on display, in the saloon (the offer) and in the camp's cowboys
/// view (the gang's cowboy): name and title, level, the five fighting values with their training levels, the
/// two traits and what it wears. The values come in one line at a time.
/// </summary>
public sealed class UI_CharacterInfo : UI_Screen<UI_CharacterInfo>
{
    public const string NoWeaponText = "No weapon equipped";
    public const string NoHatText = "No hat equipped";

    /// <summary>Seconds between one line of values and the next.</summary>
    public const float LineDelaySeconds = 0.1f;

    /// <summary>
    /// The same two states are named again in CanShowInfo and DisplayedCowboy. A further state for
    /// this panel has to go into all three, or the refresh returns early or finds no cowboy.
    /// </summary>
    public UI_CharacterInfo() : base(GameState.Saloon, GameState.CampCowboys) { }

    public Canvas CanvasCharacterInfo => ScreenCanvas;
    /// <summary>
    /// The widgets are null until Awake has built them; the null! only quiets the compiler, so
    /// nothing may read them before that.
    /// </summary>
    public Label Text_Name { get; private set; } = null!;
    public Label Text_Level { get; private set; } = null!;
    public Label Text_Health { get; private set; } = null!;
    public Label Text_Damage { get; private set; } = null!;
    public Label Text_Range { get; private set; } = null!;
    public Label Text_Aim { get; private set; } = null!;
    public Label Text_ReloadTime { get; private set; } = null!;
    public Label Text_GoodTraitTitle { get; private set; } = null!;
    public Label Text_BadTraitTitle { get; private set; } = null!;
    public Label Text_GoodTraitDescription { get; private set; } = null!;
    public Label Text_BadTraitDescription { get; private set; } = null!;
    public Button WeaponInfo { get; private set; } = null!;
    public Button HatInfo { get; private set; } = null!;
    public Label Text_NoWeapon { get; private set; } = null!;
    public Label Text_NoHat { get; private set; } = null!;

    /// <summary>The value lines in the order they come in: level, health, damage, range, aim, reload time.</summary>
    public IReadOnlyList<Label> StatLines => m_lines;

    /// <summary>
    /// The position in this list is the line number StatLine expects, so Awake's order of adding
    /// and StatLine's cases have to match.
    /// </summary>
    readonly List<Label> m_lines = new();
    /// <summary>
    /// Switched off on its own when there is no cowboy, which leaves the canvas's active state
    /// alone.
    /// </summary>
    Panel m_frame = null!;

    static Manager_GameEvents Events => Manager_GameEvents.Instance;
    static GameState State => Manager_GameState.Instance.CurrentGameState;

    protected override void Awake()
    {
        CreateCanvas("CanvasCharacterInfo", sortOrder: 35);
        var frame = m_frame = CanvasCharacterInfo.Add(new Panel("PanelCharacterInfo", PanelStyle.Wood).Place<Panel>(Anchor.TopLeft, 24, 96, 340, 448));
        var page = frame.Add(new Panel("PanelCharacterInfoPage", PanelStyle.Parchment).Place<Panel>(Anchor.Stretch, 10, 10, 0, 0));
        Text_Name = page.Add(new Label("Text_Name", "") { Face = FontFace.Title, FontSize = 26, MinFontSize = 14, Wrap = false }).Place<Label>(Anchor.Top, 0, 8, 300, 36);
        string[] heads = { "Level", "Health", "Damage", "Range", "Aim", "Reload" };
        string[] names = { "Text_Level", "Text_Health", "Text_Damage", "Text_Range", "Text_Aim", "Text_ReloadTime" };
        // Rows lie 25 apart: Level at 48, Reload at 48 + 5 * 25 = 173, ending at 199, just above
        // the good trait's title at 202. A seventh row would start at 198 and run into that title,
        // so the widgets below would have to move down.
        for (int i = 0; i < heads.Length; i++)
        {
            float y = 48 + i * 25;
            page.Add(new Label("Text_" + heads[i] + "Heading", heads[i]) { FontSize = 18, Color = Palette.WeatheredWood, Align = TextAlign.Left, Wrap = false })
                .Place<Label>(Anchor.TopLeft, 14, y, 90, 26);
            m_lines.Add(page.Add(new Label(names[i], "") { FontSize = 18, MinFontSize = 11, Align = TextAlign.Left, Wrap = false })
                .Place<Label>(Anchor.TopLeft, 104, y, 200, 26));
        }
        // Named shortcuts to the same labels; the indexes follow the order of heads and names
        // above.
        Text_Level = m_lines[0];
        Text_Health = m_lines[1];
        Text_Damage = m_lines[2];
        Text_Range = m_lines[3];
        Text_Aim = m_lines[4];
        Text_ReloadTime = m_lines[5];

        Text_GoodTraitTitle = page.Add(new Label("Text_GoodTraitTitle", "") { FontSize = 18, Color = Palette.Good, Align = TextAlign.Left, Wrap = false })
            .Place<Label>(Anchor.TopLeft, 14, 202, 292, 24);
        Text_GoodTraitDescription = page.Add(new Label("Text_GoodTraitDescription", "") { FontSize = 14, MinFontSize = 10, Align = TextAlign.Left })
            .Place<Label>(Anchor.TopLeft, 14, 225, 292, 36);
        Text_BadTraitTitle = page.Add(new Label("Text_BadTraitTitle", "") { FontSize = 18, Color = Palette.Bad, Align = TextAlign.Left, Wrap = false })
            .Place<Label>(Anchor.TopLeft, 14, 263, 292, 24);
        Text_BadTraitDescription = page.Add(new Label("Text_BadTraitDescription", "") { FontSize = 14, MinFontSize = 10, Align = TextAlign.Left })
            .Place<Label>(Anchor.TopLeft, 14, 286, 292, 36);

        // The button and the label after it share one rectangle, as do the hat's pair below.
        // ShowItem makes sure only one of each pair has something to show.
        WeaponInfo = page.Add(new Button("WeaponInfo", "", ButtonClick_Weapon, nameof(ButtonClick_Weapon)) { FontSize = 17, ClickSound = "" })
            .Place<Button>(Anchor.TopLeft, 14, 330, 292, 40);
        Text_NoWeapon = page.Add(new Label("Text_NoWeapon", "") { FontSize = 17, Color = Palette.WeatheredWood, Wrap = false }).Place<Label>(Anchor.TopLeft, 14, 330, 292, 40);
        HatInfo = page.Add(new Button("HatInfo", "", ButtonClick_Hat, nameof(ButtonClick_Hat)) { FontSize = 17, ClickSound = "" })
            .Place<Button>(Anchor.TopLeft, 14, 376, 292, 40);
        Text_NoHat = page.Add(new Label("Text_NoHat", "") { FontSize = 17, Color = Palette.WeatheredWood, Wrap = false }).Place<Label>(Anchor.TopLeft, 14, 376, 292, 40);
    }

    protected override void Start()
    {
        // Each of these can change who is on display or what the lines say. Handlers whose event
        // passes the cowboy bind to the overload that takes one.
        var events = Events;
        events.GameStateEvents.OnGameStateIsSet += SetupCharacterInfoUI;
        events.CowboyEvents.OnNewCowboyDisplay += UpdateCowboyInfoDisplay;
        events.CowboyEvents.OnTrained += UpdateCowboyInfoDisplay;
        events.SaloonEvents.OnSaloonCowboysRefreshComplete += UpdateCowboyInfoDisplay;
        events.CowboyEvents.OnItemUpdated += UpdateCowboyInfoDisplay;
    }

    public bool CanShowInfo() => State is GameState.Saloon or GameState.CampCowboys;

    public void SetupCharacterInfoUI() => FollowGameState();

    /// <summary>Out of the saloon and the camp's cowboys the panel goes at once, not after the camera's walk away.</summary>
    protected override bool ClosesAtOnce => true;

    protected override void Opened() => UpdateCowboyInfoDisplay();

    /// <summary>The cowboy the panel is about: the gang's on display in camp, the offer in the saloon.</summary>
    static AI_Character? DisplayedCowboy() => State switch
    {
        GameState.CampCowboys => Manager_Camp.Instance.CurrentDisplayedCowboy,
        GameState.Saloon => Manager_Saloon.Instance.CurrentDisplayedCowboy,
        _ => null,
    };

    /// <summary>Shows the cowboy on display; with none the panel is hidden.</summary>
    public void UpdateCowboyInfoDisplay()
    {
        // The events can also arrive in other game states. Without this check DisplayedCowboy
        // would give null there and the frame would be switched off.
        if (!CanShowInfo()) return;
        var cowboy = DisplayedCowboy();
        // With no cowboy the old texts stay in the hidden frame; SetCharacterInfo overwrites them
        // before the next one is seen.
        m_frame.SetActive(cowboy != null);
        if (cowboy != null) SetCharacterInfo(cowboy);
    }

    /// <summary>
    /// The cowboy passed in is ignored: the one on display is redrawn, even if another one changed.
    /// </summary>
    public void UpdateCowboyInfoDisplay(AI_Character changed) => UpdateCowboyInfoDisplay();

    /// <summary>
    /// Expects a cowboy that is not null; UpdateCowboyInfoDisplay checks this before calling.
    /// </summary>
    public void SetCharacterInfo(AI_Character cowboy)
    {
        var setup = cowboy.CurrentSetup;
        // A missing trait gives empty texts, so a trait of the cowboy shown before does not
        // linger.
        Text_GoodTraitTitle.Text = cowboy.CachedGoodTrait?.Name ?? "";
        Text_GoodTraitDescription.Text = cowboy.CachedGoodTrait?.Description ?? "";
        Text_BadTraitTitle.Text = cowboy.CachedBadTrait?.Name ?? "";
        Text_BadTraitDescription.Text = cowboy.CachedBadTrait?.Description ?? "";
        Text_Name.Text = setup.CharacterName + " " + setup.CharacterTitle;

        ShowItem(WeaponInfo, Text_NoWeapon, cowboy.CachedEquippedWeapon, NoWeaponText);
        ShowItem(HatInfo, Text_NoHat, cowboy.CachedEquippedHat, NoHatText);
        // All lines are blanked first, so the last cowboy's values never stand beside the new
        // one's while the lines come in.
        foreach (var line in m_lines) line.Text = "";
        StartRoutine(RevealStats(cowboy));
    }

    /// <summary>
    /// Swaps between the item's button and the "nothing equipped" text. The button is switched off
    /// when there is no item, while the label stays active and is merely emptied when there is one.
    /// </summary>
    static void ShowItem(Button button, Label none, Scriptable_Item? item, string noneText)
    {
        button.SetActive(item != null);
        button.Text = item == null ? "" : UI_Camp.TitleOf(item);
        none.Text = item == null ? noneText : "";
    }

    /// <summary>The lines of values, in order, one every tenth of a second.</summary>
    IEnumerator<Wait?> RevealStats(AI_Character cowboy)
    {
        for (int k = 0; k < m_lines.Count; k++)
        {
            // The text is worked out when its line's turn comes, so a value that changes during
            // the reveal shows its new figure in the lines still to come. The first line appears
            // without a wait and the sixth after five waits, about half a second.
            m_lines[k].Text = StatLine(cowboy, k);
            m_lines[k].Flash = 0.2f;
            yield return Wait.Seconds(LineDelaySeconds);
        }
    }

    /// <summary>Line <paramref name="k"/> of a cowboy's values: level, health, damage, range, aim, reload time.</summary>
    public static string StatLine(AI_Character cowboy, int k)
    {
        var s = cowboy.CurrentSetup;
        var stats = cowboy.Stats;
        // The training level is put behind the value, so level 3 gives " - Lv. 3".
        static string Lv(int level) => " - Lv. " + level.ToString(CultureInfo.InvariantCulture);
        // The invariant culture keeps the decimal point the same under every system language: 1.5
        // with "F2" is "1.50", never "1,50".
        static string F(float v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
        switch (k)
        {
            // The cowboy's own level stands alone, since it has no training level behind it.
            case 0: return s.CharacterLevel.ToString(CultureInfo.InvariantCulture);
            case 1: return F(stats.MaxHealth(), "F0") + Lv(s.HealthLevel);
            case 2:
                // Both ends are rounded to whole numbers: 12.4 to 18.6 at damage level 3 reads
                // "12-19 - Lv. 3".
                var (min, max) = stats.DisplayedDamageRange();
                return F(min, "F0") + "-" + F(max, "F0") + Lv(s.DamageLevel);
            case 3: return F(stats.AttackRange(), "F2") + Lv(s.RangeLevel);
            // Aim is shown as the text Scriptable_Weapon gives for the spread, not as the number
            // itself.
            case 4: return Scriptable_Weapon.GetAimString(stats.AimSpread()) + Lv(s.AimLevel);
            case 5: return F(stats.ReloadTime(), "F2") + Lv(s.ReloadTimeLevel);
            // An index outside 0 to 5 gives an empty line instead of an exception.
            default: return "";
        }
    }

    public void ButtonClick_Weapon()
    {
        // The pattern fails when there is no cowboy on display or he has no weapon; then neither
        // the event nor the sound goes out.
        if (DisplayedCowboy()?.CachedEquippedWeapon is { } weapon)
        {
            Events.CowboyEvents.WeaponClick(weapon);
            Game.Services.Audio.PlayEffect("confirm");
        }
    }

    public void ButtonClick_Hat()
    {
        // Works as the weapon click does, with the hat and its own event.
        if (DisplayedCowboy()?.CachedEquippedHat is { } hat)
        {
            Events.CowboyEvents.HatClick(hat);
            Game.Services.Audio.PlayEffect("confirm");
        }
    }
}
