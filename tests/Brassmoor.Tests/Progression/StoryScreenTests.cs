/*
 * Drives the story screen inside a test game and checks both what the player sees and what the
 * managers record. OnTheStory seeds a save, logs in and clicks through to the screen; the tests
 * then play clicks by button name and read the result through the singleton shortcuts, which
 * resolve at each use and so need a running game. The path followed is a chapter click, its
 * opening conversation, the fight brief and, after a win, the closing conversation and the next
 * open chapter.
 */
using Brassmoor.Tests.Gang;
using Brassmoor.Tests.Screens;

namespace Brassmoor.Tests.Progression;

/// <summary>
/// The story screen: which chapters it shows and opens, what a pick records, and the order pick, opening
/// conversation, fight brief; a conversation that is not the one just picked here picks no fight.
/// </summary>
public sealed class StoryScreenTests
{
    static UI_Story Story => UI_Story.Instance;
    static Manager_Fight Fight => Manager_Fight.Instance;
    static Manager_Dialogue Dialogue => Manager_Dialogue.Instance;
    static bool BriefShown => UI_FightBrief.Instance.CanvasMissionBrief.ActiveSelf;

    /// <summary>A logged-in armed gang at the eighth zone with <paramref name="chapter"/> chapters won, on the story screen.</summary>
    static GangGame OnTheStory(int chapter)
    {
        var g = new GangGame();
        g.SeedCowboys(g.Record("c000", "the 0", g.Weapon()), g.Record("c001", "the 1", g.Weapon()));
        // Both values count from zero: Zone 7 is the eighth zone, and two chapters won makes index
        // 2 the chapter now open.
        g.Seed("PlayerData", ("Zone", "7"), ("StoryChapter", chapter.ToString()));
        g.LogInToTown();
        // However many prompts the login raised are closed here, so the clicks below start with
        // none in the way.
        g.RunFor(0.5f);
        while (UI_ScreenPrompt.Instance.CanvasScreenPrompt.ActiveSelf) g.Test.Play("click ButtonClosePrompt");
        g.Enter(GameState.Camp);
        g.Test.Play("click ButtonClick_Story", "wait-state Story", "wait-shown PanelStory");
        return g;
    }

    /// <summary>
    /// The rows within the story fit ten per chapter, as (4 + 1) * 10 = 50 for index 4. An index
    /// just past either end, -1 or 10, gives a flat 50.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(4, 50)]
    [InlineData(9, 100)]
    [InlineData(10, 50)]
    [InlineData(-1, 50)]
    public void A_chapters_difficulty_follows_its_index(int chapter, int difficulty) =>
        Assert.Equal(difficulty, UI_Story.ChapterPickZoneDifficulty(chapter));

    /// <summary>
    /// With 2 reached, buttons 0 and 1 read completed, 2 is open and the later ones are hidden. The
    /// 10 row equals the number of buttons, the case of a story won to its end.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(10)]
    public void Only_the_reached_chapter_is_open_those_before_it_completed_and_none_after_it_shown(int reached)
    {
        var g = OnTheStory(reached);
        Assert.Equal(10, Story.StoryButtons.Count);
        foreach (var b in Story.StoryButtons)
        {
            int i = b.FightIndex;
            Assert.Equal(i <= reached, b.RootRect.ActiveSelf);
            Assert.Equal(i == reached, b.Open);
            if (i < reached) Assert.Equal(UI_Story.CompletedText, b.FightText.Text);
        }
    }

    [Fact]
    public void A_pick_plays_the_opening_conversation_and_only_its_end_briefs_the_chapters_fight()
    {
        var g = OnTheStory(2);
        var chapter = Manager_Persistance.Instance.Content.StoryChapters[2];
        g.Test.Play("click ChapterButton2", "wait-shown PanelDialogue");
        Assert.Same(chapter.StartDialogue, Dialogue.ActiveDialogue);
        // The pick is recorded at the click, while the conversation still plays; its difficulty is
        // that of index 2, (2 + 1) * 10 = 30.
        Assert.Same(chapter, Fight.Pick.StoryChapter);
        Assert.Equal(2, Story.ChapterPickIndex);
        Assert.Equal(30, Fight.Pick.StoryChapterZoneDifficulty);
        // Time alone must not bring the brief while the conversation is still open.
        g.RunFor(0.5f);
        Assert.False(BriefShown);

        // Another conversation ending first (a trigger's, say) picks nothing; the chapter's own then does.
        var other = Manager_Persistance.Instance.Content.StoryChapters[0].WinDialogue!;
        Dialogue.StartDialogue(other);
        Dialogue.StartDialogue(chapter.StartDialogue!);
        g.Test.Play("click ButtonSkipDialogue", "wait-shown Window_MissionBrief");
        Assert.Equal(Manager_Fight.FightTypeSetting.Story, Fight.CurrentFightType);
        Assert.True(Fight.FriendlyComputerCowboysPrepareSetup.Count > 0);   // the Red Rock ambush has Belle at the gang's side

        // The pick is spent: the same conversation ending again, on this visit or the next, picks no fight.
        g.Test.Play("click ButtonCloseMissionBrief");
        g.RunFor(0.3f);
        // Started directly and not through a chapter button, so no new pick is recorded for its
        // end to use.
        Dialogue.StartDialogue(chapter.StartDialogue!);
        g.Test.Play("wait-shown PanelDialogue", "click ButtonSkipDialogue");
        g.RunFor(0.5f);
        Assert.False(BriefShown);
        // Leaving and entering again shows that a fresh visit does not revive the spent pick.
        g.Test.Play("click ButtonClick_BackFromStory", "wait-state Camp", "click ButtonClick_Story", "wait-state Story", "wait-shown PanelStory");
        Dialogue.StartDialogue(chapter.StartDialogue!);
        g.Test.Play("wait-shown PanelDialogue", "click ButtonSkipDialogue");
        g.RunFor(0.5f);
        Assert.False(BriefShown);
        Assert.Equal(2, Fight.CurrentStoryChapterIndex);
    }

    [Fact]
    public void A_won_chapter_plays_its_closing_conversation_and_the_next_chapter_opens()
    {
        var g = OnTheStory(0);
        var chapter = Manager_Persistance.Instance.Content.StoryChapters[0];
        g.Test.Play("click ChapterButton0", "wait-shown PanelDialogue", "click ButtonSkipDialogue", "wait-shown Window_MissionBrief",
            "click ButtonStartFight", "wait-state Fight", "wait-shown AutoPlacementButton", "click AutoPlacementButton",
            "wait-shown StartButtonObject", "click StartButtonObject");
        Assert.True(g.Test.Host.RunUntil(() => Fight.FightIsActive, 5f));
        // No conversation may be active before the win, or the check after it could pass on a
        // leftover one.
        Assert.Null(Dialogue.ActiveDialogue);
        // Called directly, so the result does not hang on how the shooting goes.
        Fight.FightWin();
        Assert.Same(chapter.WinDialogue, Dialogue.ActiveDialogue);
        // Progress moves on at the win itself, before the closing conversation is dismissed.
        Assert.Equal(1, Fight.CurrentStoryChapterIndex);
        g.Test.Play("wait-shown PanelDialogue", "click ButtonSkipDialogue", "wait-shown ButtonGoToMap", "click ButtonGoToMap",
            "wait-state Story", "wait-shown PanelStory");
        Assert.Equal(UI_Story.CompletedText, Story.StoryButtons[0].FightText.Text);
        Assert.True(Story.StoryButtons[1].Open);
    }

    [Theory, MemberData(nameof(LayoutTests.Windows), MemberType = typeof(LayoutTests))]
    public void The_story_screen_fits_every_window(int width, int height, float uiScale)
    {
        var g = OnTheStory(7);
        var t = g.Test;
        t.Services.Display.Width = width;
        t.Services.Display.Height = height;
        t.Services.Display.UiScale = uiScale;
        // Some frames must pass for the interface to lay itself out again at the new size and
        // scale.
        t.Frames(15);
        Assert.Empty(LayoutCheck.Faults(t.Game.Ui));
    }
}
