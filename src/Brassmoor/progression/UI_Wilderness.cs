/*
 * Builds a paged screen of hunt buttons and turns a press on one into a recorded pick. Awake
 * creates the panels, pages and buttons once; Draw then refreshes their state from the fight
 * manager's current chapter and the location list, and runs on opening and after each page turn.
 * Draw also decides which buttons are open, and the press handler relies on that decision. The
 * pick itself lives in the fight manager's pick context, so this screen owns only its widgets and
 * the page index.
 */
using System.Globalization;

namespace Brassmoor.Progression;

/// <summary>
/// The wilderness: treasure hunts on pages, each chapter with its treasures left to find and its treasure
/// rewards. The current chapter and those before it are open (earlier ones can be hunted again); a press records
/// the pick and raises the fight pick, and the brief opens over the page.
/// </summary>
public sealed class UI_Wilderness : UI_Screen<UI_Wilderness>
{
    /// <summary>
    /// Page count, holder width and each button's place are all computed from this, at 220 units of
    /// width per chapter.
    /// </summary>
    public const int ChaptersPerPage = 2;
    public const string AllTreasuresFoundText = "All treasures found!";

    public UI_Wilderness() : base(GameState.Wilderness) { }

    public Canvas CanvasWilderness => ScreenCanvas;
    public Panel PanelWilderness { get; private set; } = null!;
    public List<Panel> WildernessPages { get; } = new();
    public List<UI_FightButton> FightButtons { get; } = new();
    public Button ButtonNextPage { get; private set; } = null!;
    public Button ButtonPreviousPage { get; private set; } = null!;
    public Button ButtonBack { get; private set; } = null!;
    public Label Text_PageIndex { get; private set; } = null!;

    /// <summary>The page shown: 0 when the game starts, kept between visits.</summary>
    public int CurrentPageIndex { get; private set; }

    /// <summary>
    /// Reads and writes straight through to the fight manager's pick, so there is no second copy
    /// here to keep in step.
    /// </summary>
    public int ChapterPickIndex
    {
        get => Fight.Pick.WildernessChapterPickIndex;
        set => Fight.Pick.WildernessChapterPickIndex = value;
    }

    static Manager_Fight Fight => Manager_Fight.Instance;
    IAudio Audio => Game.Services.Audio;

    /// <summary>The difficulty (a zone pick) of a hunt: 20, 70, 110 and 150 for the first four, 50 for any other.</summary>
    public static int ChapterPickZoneDifficulty(int chapter) => chapter switch
    {
        0 => 20,
        1 => 70,
        2 => 110,
        3 => 150,
        _ => 50,
    };

    protected override void Awake()
    {
        CreateCanvas("CanvasWilderness", sortOrder: 40);
        PanelWilderness = CanvasWilderness.Add(new Panel("PanelWilderness", PanelStyle.Wood).Place<Panel>(Anchor.Center, 0, 0, 1000, 500));
        var page = PanelWilderness.Add(new Panel("PanelWildernessPage", PanelStyle.Parchment).Place<Panel>(Anchor.Stretch, 18, 18, 0, 0));
        page.Add(new Label("Text_WildernessTitle", "Wilderness") { Face = FontFace.Title, FontSize = 40, Color = Palette.Ink, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 10, 400, 50);
        Text_PageIndex = page.Add(new Label("Text_PageIndex", "") { FontSize = 20, Color = Palette.Ink, Wrap = false }).Place<Label>(Anchor.Bottom, 0, 12, 200, 28);
        int chapters = FightLocationPlans.WildernessChapterCount;
        // Division rounded up, so a last page may be part full: 3 chapters give (3 + 1) / 2 = 2
        // pages. With no chapters the maximum still gives one empty page, which keeps page index 0
        // valid.
        int pages = Math.Max(1, (chapters + ChaptersPerPage - 1) / ChaptersPerPage);
        for (int p = 0; p < pages; p++)
        {
            var holder = page.Add(new Panel("WildernessPage" + p, PanelStyle.None).Place<Panel>(Anchor.Center, 0, 10, ChaptersPerPage * 220, 240));
            WildernessPages.Add(holder);
            // The index k runs on across pages and is the chapter index; the minimum stops a
            // part-full last page at the last chapter.
            for (int k = p * ChaptersPerPage; k < Math.Min(chapters, (p + 1) * ChaptersPerPage); k++)
            {
                var b = UI_FightButton.Add(holder, "WildernessButton", k, ButtonClick_FightPick);
                // The remainder is the slot within the page: chapter 3 sits in slot 1, at 1 * 220
                // + 22 = 242.
                b.RootRect.Offset = new Vector2((k % ChaptersPerPage) * 220 + 22, 0);
                b.FightText.Text = (k + 1).ToString(CultureInfo.InvariantCulture);
                FightButtons.Add(b);
            }
        }
        ButtonPreviousPage = page.Add(new Button("ButtonPreviousPage", "<", ButtonClick_PreviousZone, nameof(ButtonClick_PreviousZone)) { FontSize = 36, ClickSound = "" })
            .Place<Button>(Anchor.Left, 12, 0, 60, 80);
        ButtonNextPage = page.Add(new Button("ButtonNextPage", ">", ButtonClick_NextZone, nameof(ButtonClick_NextZone)) { FontSize = 36, ClickSound = "" })
            .Place<Button>(Anchor.Right, 12, 0, 60, 80);
        ButtonBack = CanvasWilderness.Add(new Button("ButtonBack", "Back", ButtonClick_Back, "ButtonClick_BackFromWilderness") { ClickSound = "" })
            .Place<Button>(Anchor.BottomLeft, 24, 18, 180, 62);
    }

    /// <summary>
    /// The handler is called whenever a game state is set, not just for this screen's own state.
    /// </summary>
    protected override void Start() => Manager_GameEvents.Instance.GameStateEvents.OnGameStateIsSet += SetupWilderness;

    public void SetupWilderness() => FollowGameState();

    protected override void Opened() => Draw();

    /// <summary>The page and its chapters: treasures left, rewards, and whether each is open.</summary>
    public void Draw()
    {
        // Exactly one page is active as long as the index stays within the list, which the two
        // page handlers ensure.
        for (int p = 0; p < WildernessPages.Count; p++) WildernessPages[p].SetActive(p == CurrentPageIndex);
        ButtonNextPage.Interactable = CurrentPageIndex < WildernessPages.Count - 1;
        ButtonPreviousPage.Interactable = CurrentPageIndex != 0;
        Text_PageIndex.Text = (CurrentPageIndex + 1).ToString(CultureInfo.InvariantCulture) + "/" + WildernessPages.Count.ToString(CultureInfo.InvariantCulture);
        var locations = Manager_FightLocations.Instance;
        int current = Fight.CurrentWildernessChapterIndex;
        foreach (var b in FightButtons)
        {
            int i = b.FightIndex;
            // Matched by zone index, not by position in the list; null when no location has this
            // index.
            var location = locations.WildernessFightSetups.FirstOrDefault(l => l.ZoneIndex == i);
            if (location != null)
            {
                int left = location.TreasuresLeft();
                b.InfoText.Text = left == 0 ? AllTreasuresFoundText : UI_FightBrief.TreasuresLeftText(left, location.Treasures.Count);
                b.ShowRewards(location.GetTreasureRewards());
            }
            else
            {
                b.InfoText.Text = "";
                b.ShowRewards(Array.Empty<InventorySettings>());
            }
            // A chapter without a location stays shut even when it has been reached. With current
            // = 1, chapter 0 is open with the first mark, chapter 1 is open with the second, and
            // chapter 2 is shut with neither.
            bool open = i <= current && location != null;
            b.SetOpen(open);
            b.SetMarks(open && i < current, open && i == current);
        }
    }

    public void ButtonClick_FightPick(UI_FightButton button)
    {
        // Open is as the last Draw left it, so a shut chapter can't overwrite the pick.
        if (!button.Open) return;
        Audio.PlayEffect("confirm");
        var pick = Fight.Pick;
        ChapterPickIndex = button.FightIndex;
        pick.WildernessChapterZoneDifficulty = ChapterPickZoneDifficulty(button.FightIndex);
        pick.WildernessFightSetup = Manager_FightLocations.Instance.GetWildernessFightSetupWithIndex(button.FightIndex);
        // Raised last, so whatever responds finds index, difficulty and setup already belonging to
        // the same chapter.
        Manager_GameEvents.Instance.FightEvents.FightPick();
    }

    public void ButtonClick_NextZone()
    {
        // Repeats the limit that Draw puts on the button, because a call from elsewhere could
        // otherwise step past the last page and leave every page hidden.
        if (CurrentPageIndex >= WildernessPages.Count - 1) return;
        Audio.PlayEffect("next");
        CurrentPageIndex++;
        Draw();
    }

    public void ButtonClick_PreviousZone()
    {
        if (CurrentPageIndex <= 0) return;
        Audio.PlayEffect("previous");
        CurrentPageIndex--;
        Draw();
    }

    public void ButtonClick_Back()
    {
        Audio.PlayEffect("cancel");
        Manager_GameEvents.Instance.GameStateEvents.NewGameState(GameState.Camp);
    }
}
