/*
 * Plays short conversations in a running test game and checks what the panel shows, what the
 * script messages run and what the save keeps. Most tests build a TestGame with WithConversation,
 * show the first line with Open, then alternate TypeOut with taps or keys until the conversation
 * ends. Manager_Dialogue holds the current line and the saved progress, while UI_Dialogue types
 * the text and takes the clicks. Both are reached through static instances, so a test creates its
 * game before it touches either.
 */
namespace Brassmoor.Tests.Progression;

public class DialogueTests
{
    static Manager_Dialogue Manager => Manager_Dialogue.Instance;
    static UI_Dialogue Panel => UI_Dialogue.Instance;

    /// <summary>
    /// Actor counts from one into the database's list of names, so 1 is the Sheriff, while links
    /// count from zero into the entries. A line without links is the last of its conversation.
    /// </summary>
    static DialogueEntry Line(string text, int actor, string script = "", params int[] links) =>
        new() { Text = text, Actor = actor, Script = script, Links = links };

    /// <summary>A game in town with a three-line conversation of its own: Sheriff, World, Belle.</summary>
    static (TestGame T, Scriptable_Dialogue D, List<string> Ran) WithConversation(params DialogueScriptMessageSetting[] messages)
    {
        var t = new TestGame();
        t.LogInToTown();
        t.RunFor(1f);
        var d = new Scriptable_Dialogue { ID = "beef", ConversationID = "Test" };
        Manager.DialogueDataBase = new DialogueDatabase(new[] { "Sheriff", "World", "Belle" }, new[]
        {
            new DialogueConversation { Title = "Test", Entries = new[]
            {
                Line("Welcome to Town, stranger.", 1, "", 1),
                Line("The wind picks up.", 2, "Wind", 2),
                Line("See you at the Saloon in town.", 3, "Last"),
            } },
        });
        // Replaces the whole list of messages, so only those a test passes in can answer the
        // scripts "Wind" and "Last".
        Manager.DialogueScriptMessages = messages.ToList();
        return (t, d, new List<string>());
    }

    static DialogueScriptMessageSetting Message(string script, bool endOnly, List<string> log, string name) =>
        new() { ScriptMessage = script, DialogueEndActivation = endOnly, OperationsOnMessage = { new Recorder(log, name) } };

    /// <summary>
    /// Writes its name with the line that was current when it ran, such as "wind@1". At the end of
    /// a conversation the current line is -1, which tells an end run from a run on the last line.
    /// </summary>
    sealed class Recorder(List<string> log, string name) : Operation
    {
        public override void DoOperation() => log.Add(name + "@" + Manager.CurrentLineID);
    }

    sealed class Gift(List<string> log) : Operation
    {
        /// <summary>
        /// Marks the operation as one that a resumed conversation must not repeat. Recorder lacks
        /// this mark and is used where repeats are expected.
        /// </summary>
        public override bool IsGift => true;
        public override void DoOperation() => log.Add("gift");
    }

    /// <summary>
    /// The panel may take some frames to show, so this polls for up to 3 seconds of game time. On
    /// return the first line is up and normally still typing.
    /// </summary>
    static void Open(TestGame t, Scriptable_Dialogue d)
    {
        Manager.StartDialogue(d);
        Assert.True(t.Host.RunUntil(() => Panel.PanelDialogue.ActiveInHierarchy, 3f));
    }

    /// <summary>
    /// Lets the line finish by itself. A key pressed afterwards moves on to the next line, where
    /// one pressed during typing would only complete the current one.
    /// </summary>
    static void TypeOut(TestGame t) => Assert.True(t.Host.RunUntil(() => !Panel.Typing, 5f));

    [Theory]
    [InlineData("Back to Town, then the town saloon.", 3)]
    [InlineData("No places here.", 0)]
    [InlineData("Townsfolk of the Camp", 2)]
    public void PlaceNamesAreColouredAndTypedAsOneStepAndTheTypedLineEndsAsTheSkippedOne(string text, int coloured)
    {
        var (t, _, _) = WithConversation();
        var formatted = Panel.Formatted(text);
        // Splitting on the opening tag gives one piece more than there are tags, hence the minus
        // one. The same trick is used in Count.
        Assert.Equal(coloured, formatted.Split("<color=#9A3B1E>").Length - 1);
        Assert.Equal(text, RichText.Strip(formatted));

        // A step never ends inside a coloured word: the word shows whole or not at all.
        var steps = UI_Dialogue.RevealSteps(formatted);
        // Each plain letter is one step and each coloured word is one step in all. For "Welcome to
        // Town, stranger." that is 26 letters, less the 4 of "Town", plus 1, which makes 23.
        Assert.Equal(text.Length - coloured * 0 - WordLetters(formatted) + coloured, steps.Count);
        // Steps are positions in the formatted text, tags included, not in the bare text. The last
        // one must therefore reach the end of the markup, or the line would never show whole.
        Assert.Equal(formatted.Length, steps[^1]);
        foreach (var step in steps)
        {
            // Cutting at a step must leave as many closing tags as opening ones, otherwise a
            // half-typed line would carry a broken tag.
            var typed = formatted[..step];
            Assert.Equal(Count(typed, "<color="), Count(typed, "</color>"));
            var shown = UI_Dialogue.PartlyShown(formatted, step);
            // The partly shown line still holds the full text. Its hidden rest sits behind one
            // colour tag of its own, so a place name further on must lose its colour until it is
            // typed.
            Assert.Equal(text, RichText.Strip(shown));
            // Nothing of the hidden rest is coloured to show.
            if (step < formatted.Length) Assert.Equal(1, Count(shown[step..], "<color="));
        }
    }

    static int Count(string s, string what) => s.Split(what).Length - 1;

    // The letters of the coloured words.
    static int WordLetters(string formatted) =>
        RichText.Parse(formatted).Where(r => r.Color != null).Sum(r => r.Text.Length);

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(144)]
    public void ALineTypesOutAtOneLetterPerFiftiethOfASecondWhateverTheFrameRate(int framesPerSecond)
    {
        var (t, d, _) = WithConversation();
        Open(t, d);
        // Every letter a step, a coloured word one, the first step at once.
        int steps = UI_Dialogue.RevealSteps(Panel.Formatted("Welcome to Town, stranger.")).Count;
        Assert.Equal(23, steps);
        float step = 1f / framesPerSecond;
        // The first step shows at once, so 22 waits remain of the 23 steps. Running to two frames
        // short of that must find the line still typing, and three frames more must finish it. The
        // margins are counted in frames so that the same check holds at 30, 60 and 144 frames a
        // second.
        t.Host.RunFor((steps - 1) * UI_Dialogue.TypingStepSeconds - 2 * step, step);
        Assert.True(Panel.Typing);
        t.Host.RunFor(3 * step, step);
        Assert.False(Panel.Typing);
        Assert.Equal(Panel.Formatted("Welcome to Town, stranger."), Panel.SpeakerLineText.Text);
    }

    [Fact]
    public void ATapWhileTypingCompletesTheLineAndTheNextTapGoesOnToTheEnd()
    {
        var (t, d, _) = WithConversation();
        var ended = new List<string>();
        Manager_GameEvents.Instance.DialogueEvents.OnDialogueEnd += x => ended.Add(x.ID);
        Open(t, d);
        // The save names the conversation for as long as it runs and is emptied when it ends. A
        // login finds an interrupted conversation by this key.
        Assert.Equal("beef", t.Saving.MiscData.Get(Manager_Dialogue.ActiveSaveKey));
        Assert.Equal("Sheriff", Panel.SpeakerNameText.Text);
        Assert.Equal(UI_Dialogue.Sprite_Sheriff, Panel.Image_Speaker.Icon);
        Assert.True(Panel.Typing);

        t.Play("click NextLineButton");
        Assert.False(Panel.Typing);
        // The first tap only completed the text, so the line has not moved. Going on takes a
        // second tap.
        Assert.Equal(0, Manager.CurrentLineID);
        Assert.Equal(Panel.Formatted("Welcome to Town, stranger."), Panel.SpeakerLineText.Text);
        Assert.True(Panel.NextTextObject.ActiveSelf);

        // Line 1 is the World's: its name shows, the sheriff's picture stays.
        t.Play("click NextLineButton");
        Assert.Equal(1, Manager.CurrentLineID);
        Assert.Equal("World", Panel.SpeakerNameText.Text);
        TypeOut(t);
        t.RunFor(0.5f);
        Assert.Equal(UI_Dialogue.Sprite_Sheriff, Panel.Image_Speaker.Icon);

        // Belle's line: her picture after its switch; a completing tap on the last line shows no Next.
        t.Play("click NextLineButton");
        Assert.Equal(2, Manager.CurrentLineID);
        Assert.Equal("Belle", Panel.SpeakerNameText.Text);
        Assert.True(Panel.Typing, "typing");
        t.Play("click NextLineButton");
        // The last line's completing tap only completes it: her picture comes with its own switch.
        Assert.Equal(UI_Dialogue.Sprite_Belle, Panel.CurrentSpeakerSprite);
        t.RunFor(0.3f);
        Assert.Equal(UI_Dialogue.Sprite_Belle, Panel.Image_Speaker.Icon);
        Assert.False(Panel.NextTextObject.ActiveSelf);
        Assert.True(Panel.PanelDialogue.ActiveInHierarchy);
        // With the last line already complete, this key has no line to go on to and closes the
        // conversation: the end event fires once, the active dialogue is cleared and the save key
        // is emptied.
        t.Play("key Space");
        Assert.False(Panel.CanvasDialogue.ActiveSelf);
        Assert.Equal(new[] { "beef" }, ended);
        Assert.Null(Manager.ActiveDialogue);
        Assert.Equal("", t.Saving.MiscData.Get(Manager_Dialogue.ActiveSaveKey));
    }

    [Fact]
    public void SkippingRunsWhatTheRestOfTheConversationWouldHaveDoneAndEndsIt()
    {
        // The log is made before the conversation because the messages passed in already hold it.
        var log = new List<string>();
        var (t, d, _) = WithConversation(Message("Wind", false, log, "wind"), Message("Last", true, log, "end"));
        var ended = new List<string>();
        Manager_GameEvents.Instance.DialogueEvents.OnDialogueEnd += x => ended.Add(x.ID);
        Open(t, d);
        t.Play("click ButtonSkipDialogue");
        Assert.Equal(new[] { "wind@1", "end@-1" }, log);
        Assert.Equal(new[] { "beef" }, ended);
        Assert.False(Panel.CanvasDialogue.ActiveSelf);
        Assert.Equal("", t.Saving.MiscData.Get(Manager_Dialogue.ActiveSaveKey));
    }

    [Fact]
    public void ScriptMessagesRunAsTheirLinesShowAndTheLastLinesRunAgainAtTheEnd()
    {
        var log = new List<string>();
        var (t, d, _) = WithConversation(
            Message("Wind", false, log, "wind"),
            Message("Last", false, log, "last"),
            Message("Last", true, log, "end"),
            Message("", false, log, "every"));
        Open(t, d);
        for (int i = 0; i < 3; i++) { TypeOut(t); t.Play("key Enter"); }
        // A line without a script passes two empty texts, and the message for every line matches both.
        Assert.Equal(new[] { "every@0", "every@0", "wind@1", "every@1", "last@2", "every@2", "last@-1", "end@-1", "every@-1" }, log);
    }

    [Fact]
    public void AConversationLeftUnderWayStartsAgainFromItsFirstLineAfterTheLogin()
    {
        var t = new TestGame();
        t.LogInToTown();
        // The identifier has to belong to a conversation in the game's own content, since the
        // resume looks it up there. The made-up "beef" would not serve here.
        var known = Manager_Persistance.Instance.AllDialogues.First();
        t.Saving.AddSaveData(Manager_Dialogue.ActiveSaveKey, known.ID, t.Saving.MiscData);
        Manager.SetupDialogueSave();
        Assert.Equal(known.ID, Manager.m_savedDialogueID);
        // One frame is too short for the resume to begin, so the saved identifier is already read
        // while no dialogue is active yet.
        t.Frame();
        Assert.Null(Manager.ActiveDialogue); // a moment first
        Assert.True(t.Host.RunUntil(() => Panel.PanelDialogue.ActiveInHierarchy, 3f));
        Assert.Same(known, Manager.ActiveDialogue);
        Assert.Equal(0, Manager.CurrentLineID);
    }

    [Fact]
    public void AGiftGivenBeforeAQuitIsNotGivenAgainWhenTheSameConversationResumes()
    {
        var log = new List<string>();
        var gifts = new DialogueScriptMessageSetting { ScriptMessage = "Wind", OperationsOnMessage = { new Gift(log) } };
        var (t, d, _) = WithConversation(gifts);
        Open(t, d);
        TypeOut(t);
        t.Play("key Enter");
        // Resumed from the save (as after a login): from line 0, through the gift's line again.
        Manager.SetupDialogueSave();
        t.RunFor(0.3f);
        Manager.StartDialogue(d);
        Assert.True(t.Host.RunUntil(() => Panel.PanelDialogue.ActiveInHierarchy, 3f));
        for (int i = 0; i < 3; i++) { TypeOut(t); t.Play("key Enter"); }
        Assert.Equal(new[] { "gift" }, log);
        // Once it has ended, the conversation gives again the next time it is told.
        Assert.Equal("", t.Saving.MiscData.Get(Manager_Dialogue.GiftsSaveKey));
    }

    [Fact]
    public void ASavedConversationTheGameDoesNotKnowStartsNothing()
    {
        var t = new TestGame();
        t.LogInToTown();
        // An identifier that no dialogue carries, as a damaged save might hold. It must be ignored
        // without an error and without opening the canvas.
        t.Saving.AddSaveData(Manager_Dialogue.ActiveSaveKey, "0bad", t.Saving.MiscData);
        Manager.SetupDialogueSave();
        t.RunFor(1f);
        Assert.Null(Manager.ActiveDialogue);
        Assert.False(Panel.CanvasDialogue.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void OnlyAWonTownFightStartsItsConversation(bool won, bool starts)
    {
        var t = new TestGame();
        t.LogInToTown();
        var fight = Manager_Fight.Instance;
        // The fight counts as finished in both cases, so only the result passed to the event
        // decides whether the conversation starts.
        fight.TownFights[0].IsFinished = true;
        Manager_GameEvents.Instance.FightEvents.TownFightFinished(won);
        Assert.Equal(starts, Manager.ActiveDialogue != null);
        if (starts) Assert.Same(fight.TownFights[0].DialogueOnWin, Manager.ActiveDialogue);
    }
}
