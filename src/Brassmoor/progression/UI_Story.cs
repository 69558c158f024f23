using System.Globalization;

namespace Brassmoor.Progression;

/// <summary>
/// The story: its chapters, opened one at a time. The chapter to play is the one pressable; those before it
/// read "Completed" and those after it are not shown yet. A press records the chapter where the fight manager
/// reads it (its difficulty, location, allies and conversations) and raises the story pick, on which the
/// chapter's opening conversation plays; when that conversation ends, still here, the chapter's fight is
/// picked and its brief opens over the screen. After a won fight the fight flow raises the chapter index and
/// the closing conversation plays.
/// </summary>
public sealed class UI_Story : UI_Screen<UI_Story>
{
    public const string CompletedText = "Completed";
    public const int ChaptersPerRow = 5;

    public UI_Story() : base(GameState.Story) { }

    public Canvas CanvasStory => ScreenCanvas;
    public Panel PanelStory { get; private set; } = null!;
    public Button ButtonBack { get; private set; } = null!;

    /// <summary>The chapter buttons, one per authored chapter, in order.</summary>
    public List<UI_FightButton> StoryButtons { get; } = new();

    /// <summary>The chapter picked.</summary>
    public int ChapterPickIndex
    {
        get => Fight.Pick.StoryChapterPickIndex;
        set => Fight.Pick.StoryChapterPickIndex = value;
    }

    /// <summary>The authored chapters, in order.</summary>
    public IReadOnlyList<FightPickContext.StoryChapterSetting> StoryChapters => Manager_Persistance.Instance.Content.StoryChapters;

    /// <summary>
    /// The opening conversation of the chapter picked on this visit, until it ends and its fight is picked.
    /// Only its end picks a fight: any other conversation ending here (one resumed, one a trigger started) does not.
    /// </summary>
    Scriptable_Dialogue? m_awaitedStart;

    static Manager_Fight Fight => Manager_Fight.Instance;
    IAudio Audio => Game.Services.Audio;

    /// <summary>The difficulty (a zone pick) of a chapter: 10 × (index + 1) for the first ten, 50 for any other.</summary>
    public static int ChapterPickZoneDifficulty(int chapter) => chapter is >= 0 and <= 9 ? 10 * (chapter + 1) : 50;

    public int ChapterPickZoneDifficulty() => ChapterPickZoneDifficulty(ChapterPickIndex);

    public FightPickContext.StoryChapterSetting CurrentPickedChapter() => StoryChapters[ChapterPickIndex];

    protected override void Awake()
    {
        CreateCanvas("CanvasStory", sortOrder: 40);
        PanelStory = CanvasStory.Add(new Panel("PanelStory", PanelStyle.Wood).Place<Panel>(Anchor.Center, 0, 0, 1040, 500));
        var page = PanelStory.Add(new Panel("PanelStoryPage", PanelStyle.Parchment).Place<Panel>(Anchor.Stretch, 18, 18, 0, 0));
        page.Add(new Label("Text_StoryTitle", "Story") { Face = FontFace.Title, FontSize = 40, Color = Palette.Ink, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 6, 400, 50);
        var trail = page.Add(new Panel("PanelChapters", PanelStyle.None).Place<Panel>(Anchor.Center, 0, 24, 960, 400));
        int count = Manager_Persistance.InstanceOrNull?.Content.StoryChapters.Count ?? 0;
        for (int i = 0; i < count; i++)
        {
            var b = UI_FightButton.Add(trail, "ChapterButton", i, ButtonClick_FightPick);
            b.RootRect.Offset = new Vector2((i % ChaptersPerRow) * 196f, (i / ChaptersPerRow) == 0 ? -90f : 90f);
            StoryButtons.Add(b);
        }
        ButtonBack = CanvasStory.Add(new Button("ButtonBack", "Back", ButtonClick_Back, "ButtonClick_BackFromStory") { ClickSound = "" })
            .Place<Button>(Anchor.BottomLeft, 24, 18, 180, 62);
    }

    protected override void Start()
    {
        var events = Manager_GameEvents.Instance;
        events.GameStateEvents.OnGameStateIsSet += SetupStory;
        events.DialogueEvents.OnDialogueEnd += StartStoryFight;
    }

    /// <summary>On every change of place: a pick made on an earlier visit no longer waits for its conversation.</summary>
    public void SetupStory()
    {
        m_awaitedStart = null;
        FollowGameState();
    }

    protected override void Opened() => Draw();

    /// <summary>The chapters reached: the one to play pressable, those before it completed, those after it hidden.</summary>
    public void Draw()
    {
        int current = Fight.CurrentStoryChapterIndex;
        foreach (var b in StoryButtons)
        {
            int i = b.FightIndex;
            b.RootRect.SetActive(i <= current);
            b.SetOpen(i == current);
            b.SetMarks(i < current, i == current);
            b.FightText.Text = i < current ? CompletedText : (i + 1).ToString(CultureInfo.InvariantCulture);
            b.InfoText.Text = StoryChapters[i].Title;
            b.ShowRewards(Array.Empty<InventorySettings>());
        }
    }

    public void ButtonClick_FightPick(UI_FightButton button)
    {
        if (!button.Open || button.FightIndex >= StoryChapters.Count) return;
        Audio.PlayEffect("confirm");
        var pick = Fight.Pick;
        ChapterPickIndex = button.FightIndex;
        pick.StoryChapterZoneDifficulty = ChapterPickZoneDifficulty(button.FightIndex);
        pick.StoryChapter = StoryChapters[button.FightIndex];
        m_awaitedStart = pick.StoryChapter.StartDialogue;
        if (m_awaitedStart == null)
        {
            Manager_GameEvents.Instance.FightEvents.FightPick();
            return;
        }
        Manager_GameEvents.Instance.FightEvents.StoryFightPick();
    }

    /// <summary>When a conversation ends: the opening one of the chapter picked on this visit picks the chapter's fight.</summary>
    public void StartStoryFight(Scriptable_Dialogue dialogue)
    {
        if (m_awaitedStart == null || !ReferenceEquals(dialogue, m_awaitedStart)) return;
        if (Manager_GameState.Instance.CurrentGameState != GameState.Story) return;
        if (ChapterPickIndex < Fight.CurrentStoryChapterIndex) return;
        m_awaitedStart = null;
        Manager_GameEvents.Instance.FightEvents.FightPick();
    }

    public void ButtonClick_ChapterPick() => ButtonClick_Back();

    public void ButtonClick_Back()
    {
        Audio.PlayEffect("cancel");
        Manager_GameEvents.Instance.GameStateEvents.NewGameState(GameState.Camp);
    }
}
