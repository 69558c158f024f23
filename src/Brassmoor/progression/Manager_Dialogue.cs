namespace Brassmoor.Progression;

/// <summary>
/// The conversation running now, its lines and the line shown, the script messages its lines run, and the
/// saved mark of a conversation under way ("DialogueActive" in the misc data), so that one quit in the middle
/// starts again from its first line at the next login. What a resumed conversation has already handed out
/// (items, cowboys) is kept too ("DialogueGiftsRun"), so that going through it again gives nothing twice.
/// </summary>
public sealed class Manager_Dialogue : Singleton<Manager_Dialogue>
{
    public const string ActiveSaveKey = "DialogueActive";
    public const string GiftsSaveKey = "DialogueGiftsRun";

    readonly HashSet<string> m_giftsRun = new(StringComparer.Ordinal);
    Routine? m_resume;

    public DialogueDatabase DialogueDataBase { get; set; } = DialogueDatabase.Empty;

    public Scriptable_Dialogue? ActiveDialogue { get; private set; }

    public IReadOnlyList<DialogueEntry> CurrentDialogueEntries { get; private set; } = Array.Empty<DialogueEntry>();

    public int CurrentLineID { get; private set; }

    /// <summary>The conversation the save data says was under way.</summary>
    public string m_savedDialogueID { get; private set; } = "";

    public List<DialogueScriptMessageSetting> DialogueScriptMessages { get; set; } = new();

    /// <summary>The conversation after each town fight won, in the fight manager's order; given to the town fights that name none.</summary>
    public List<Scriptable_Dialogue> TownFightDialogues { get; set; } = new();

    /// <summary>The scene's dialogue object, through which operations start conversations.</summary>
    public Global_Dialogue SceneDialogue { get; private set; } = null!;

    static Manager_Saving Saving => Manager_Saving.Instance;
    static Manager_GameEvents Events => Manager_GameEvents.Instance;

    protected override void Awake() => SceneDialogue = Game.Add(new Global_Dialogue());

    protected override void Start()
    {
        Saving.OnFetchSaveDataComplete += SetupDialogueSave;
        Events.FightEvents.OnStoryFightPick += TryStoryDialogue;
        Events.FightEvents.OnPlayerWin += TryStoryDialogue;
        Events.FightEvents.OnTownFightFinished += CreateTownFightFinishedDialogue;
        var towns = Manager_Fight.Instance.TownFights;
        for (int i = 0; i < towns.Count && i < TownFightDialogues.Count; i++) towns[i].DialogueOnWin ??= TownFightDialogues[i];
    }

    /// <summary>Runs a timed routine on the manager's behalf (for operations, which are no scene objects).</summary>
    public void StartRoutineFor(IEnumerator<Wait?> body) => StartRoutine(body);

    public Scriptable_Dialogue? GetDialogueFromID(string? id) => Manager_Persistance.Instance.GetDialogueByID(id);

    // ---- Starting and running ----

    public void StartDialogue(Scriptable_Dialogue dialogue)
    {
        if (ActiveDialogue?.ID != dialogue.ID) ClearGifts();
        Saving.AddSaveData(ActiveSaveKey, dialogue.ID, Saving.MiscData);
        ActiveDialogue = dialogue;
        CurrentDialogueEntries = DialogueDataBase.EntriesOf(dialogue.ConversationID);
        CurrentLineID = 0;
        Events.DialogueEvents.DialogueStart();
    }

    public void NextLine(int destinationLine, IReadOnlyList<string> scriptMessage)
    {
        CurrentLineID = destinationLine;
        RunScriptMessages(scriptMessage, atEnd: false);
    }

    public void EndDialogue(int destinationLine, IReadOnlyList<string> scriptMessage)
    {
        Saving.AddSaveData(ActiveSaveKey, "", Saving.MiscData);
        int lastLine = CurrentLineID;
        CurrentLineID = destinationLine;
        var ending = ActiveDialogue;
        RunScriptMessages(scriptMessage, atEnd: true, lastLine);
        ClearGifts();
        if (ending != null) Events.DialogueEvents.DialogueEnd(ending);
        // An operation of the end may have started the next conversation, which stays.
        if (ReferenceEquals(ActiveDialogue, ending)) ActiveDialogue = null;
    }

    /// <summary>The line shown now, or none past the end.</summary>
    public DialogueEntry? CurrentEntry => CurrentLineID >= 0 && CurrentLineID < CurrentDialogueEntries.Count ? CurrentDialogueEntries[CurrentLineID] : null;

    /// <summary>The script text of line <paramref name="line"/>, empty for none.</summary>
    public string ScriptOf(int line) => line >= 0 && line < CurrentDialogueEntries.Count ? CurrentDialogueEntries[line].Script : "";

    void RunScriptMessages(IReadOnlyList<string> messages, bool atEnd, int? line = null)
    {
        if (ActiveDialogue == null) return;
        int at = line ?? CurrentLineID;
        var settings = DialogueScriptMessages;
        for (int s = 0; s < settings.Count; s++)
        {
            var setting = settings[s];
            if (setting.DialogueEndActivation && !atEnd) continue;
            foreach (var message in messages)
            {
                if (setting.ScriptMessage != message) continue;
                for (int o = 0; o < setting.OperationsOnMessage.Count; o++)
                {
                    var operation = setting.OperationsOnMessage[o];
                    if (operation.IsGift && !FirstGift($"{(atEnd ? "e" : "l")}{at}.{s}.{o}")) continue;
                    operation.DoOperation();
                }
            }
        }
    }

    // A gift runs once per place in the conversation until the conversation ends.
    bool FirstGift(string key)
    {
        if (!m_giftsRun.Add(key)) return false;
        Saving.AddSaveData(GiftsSaveKey, string.Join(",", m_giftsRun), Saving.MiscData);
        return true;
    }

    void ClearGifts()
    {
        if (m_giftsRun.Count == 0) return;
        m_giftsRun.Clear();
        Saving.AddSaveData(GiftsSaveKey, "", Saving.MiscData);
    }

    // ---- Who starts conversations ----

    /// <summary>A story pick starts the chapter's opening conversation; a won story fight its closing one.</summary>
    public void TryStoryDialogue()
    {
        var state = Manager_GameState.Instance.CurrentGameState;
        var fight = Manager_Fight.Instance;
        var chapter = fight.Pick.StoryChapter;
        if (state == GameState.Story && chapter.StartDialogue is { } start) StartDialogue(start);
        else if (state == GameState.Fight && fight.CurrentFightType == Manager_Fight.FightTypeSetting.Story && chapter.WinDialogue is { } win)
            StartDialogue(win);
    }

    public void CreateTownFightFinishedDialogue(bool won)
    {
        if (!won) return;
        if (Manager_Fight.Instance.GetLatestWonTownFight()?.DialogueOnWin is { } dialogue) StartDialogue(dialogue);
    }

    // ---- Saving ----

    /// <summary>After the save data is read: a conversation left under way starts again from its first line once the camera stands still.</summary>
    public void SetupDialogueSave()
    {
        m_resume?.Stop();
        m_resume = null;
        m_savedDialogueID = "";
        foreach (var entry in Saving.MiscData.SaveContent)
            if (entry.ID == ActiveSaveKey && !string.IsNullOrEmpty(entry.SaveValue)) m_savedDialogueID = entry.SaveValue;
        m_giftsRun.Clear();
        if (Saving.MiscData.Get(GiftsSaveKey) is { Length: > 0 } gifts)
            foreach (var key in gifts.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (key.Length <= 24) m_giftsRun.Add(key);
        if (m_savedDialogueID.Length > 0) m_resume = StartRoutine(Resume(m_savedDialogueID));
    }

    IEnumerator<Wait?> Resume(string id)
    {
        yield return Wait.Seconds(0.1f);
        while (Player_Camera.InstanceOrNull?.CameraMoving == true) yield return Wait.Frame;
        if (GetDialogueFromID(id) is not { } dialogue)
        {
            Log.Warning($"The saved conversation {id} is not in the game; none is resumed.");
            yield break;
        }
        // Resumed, it keeps what it has already handed out.
        ActiveDialogue = dialogue;
        StartDialogue(dialogue);
    }
}
