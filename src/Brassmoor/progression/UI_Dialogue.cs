using System.Text;

namespace Brassmoor.Progression;

/// <summary>
/// The conversation panel: the speaker's picture and name over a parchment where the line types itself out,
/// a few letters at a time; a tap (the Next button, Enter or Space) completes a line still typing, or goes on
/// to the next line, or ends the conversation on its last. Place names in a line are picked out in colour.
/// </summary>
public sealed class UI_Dialogue : UI_Screen<UI_Dialogue>
{
    public const string Sprite_Sheriff = "Sprite_Sheriff";
    public const string Sprite_Johnsson = "Sprite_Johnsson";
    public const string Sprite_Belle = "Sprite_Belle";
    public const string Sprite_Doc = "Sprite_Doc";
    public const string Sprite_Villain = "Sprite_Villain";
    public const string Sprite_Bandit = "Sprite_Bandit";
    public const string Sprite_Grave = "Sprite_Grave";

    public const string AudioDialogueOpen = "dialogue-open";
    public const string AudioDialogueLine = "dialogue-line";
    public const string AudioDialogueClose = "dialogue-close";

    /// <summary>Seconds between two steps of the typing.</summary>
    public const float TypingStepSeconds = 0.02f;

    public static readonly string[] m_highlightedDialogueWords = { "Town", "town", "Saloon", "saloon", "Camp", "camp", "Gunsmith", "gunsmith" };

    static readonly string[] s_nextTexts = { "Next.", "Next..", "Next...", "Next" };

    public Rgba Color_WordHighlight { get; set; } = Rgba.Hex("#9A3B1E");

    public Canvas CanvasDialogue => ScreenCanvas;
    public Panel PanelDialogue { get; private set; } = null!;
    public Image Image_Speaker { get; private set; } = null!;
    public Label SpeakerNameText { get; private set; } = null!;
    public Label SpeakerLineText { get; private set; } = null!;
    public Button NextLineButton { get; private set; } = null!;

    /// <summary>Goes through the rest of the conversation at once, doing all its lines would do.</summary>
    public Button ButtonSkipDialogue { get; private set; } = null!;
    public Label NextTextObject { get; private set; } = null!;

    /// <summary>The picture the speaker should show; the one on screen follows when the switch animation reaches it.</summary>
    public string CurrentSpeakerSprite { get; private set; } = Sprite_Sheriff;

    public string m_currentLineString { get; private set; } = "";
    Routine? m_writeTextRoutine;
    Routine? m_opening;
    Routine? m_speakerSwitch;
    float m_nextTextDotTimer;
    int m_nextTextDotIndex;
    ModalWindow m_modal = null!;

    static Manager_Dialogue Dialogue => Manager_Dialogue.Instance;
    IAudio Audio => Game.Services.Audio;

    /// <summary>A line is still typing itself out.</summary>
    public bool Typing => m_writeTextRoutine is { IsDone: false };

    /// <summary>The picture of a speaker by name; "World" and anyone else keeps the one before (null).</summary>
    public static string? SpriteOf(string actor) => actor switch
    {
        "Sheriff" => Sprite_Sheriff,
        "Johnson" => Sprite_Johnsson,
        "Belle" => Sprite_Belle,
        "Doc" => Sprite_Doc,
        "Villain" or "Cleyton" => Sprite_Villain,
        "Bandit" => Sprite_Bandit,
        "Grave" => Sprite_Grave,
        _ => null,
    };

    protected override void Awake()
    {
        CreateCanvas("CanvasDialogue", sortOrder: 600).MinSize = new Vector2(1120, 300);
        m_modal = AddModalWindow("PanelDialogueDim", "PanelDialogue", Anchor.Bottom, 0, 24, 1060, 236, new Rgba(20, 12, 6, 60));
        PanelDialogue = m_modal.Window;
        var frame = PanelDialogue.Add(new Panel("PanelSpeakerFrame", PanelStyle.Parchment).Place<Panel>(Anchor.TopLeft, 24, 24, 170, 170));
        Image_Speaker = frame.Add(new Image("Image_Speaker", Rgba.White, CurrentSpeakerSprite).Place<Image>(Anchor.Center, 0, 0, 150, 150));
        SpeakerNameText = PanelDialogue.Add(new Label("SpeakerNameText", "") { Face = FontFace.Title, FontSize = 30, MinFontSize = 18, Color = Palette.Cream, Align = TextAlign.Left, Wrap = false })
            .Place<Label>(Anchor.TopLeft, 214, 14, 560, 44);
        // The page ends a little above the Next button along the window's foot, so the button's plank never sits on it.
        var page = PanelDialogue.Add(new Panel("PanelDialogueText", PanelStyle.Parchment).Place<Panel>(Anchor.TopLeft, 214, 62, 822, 124));
        SpeakerLineText = page.Add(new Label("SpeakerLineText", "") { FontSize = 24, MinFontSize = 15, Align = TextAlign.Left })
            .Place<Label>(Anchor.Stretch, 18, 12, 0, 0);
        NextTextObject = PanelDialogue.Add(new Label("NextTextObject", s_nextTexts[0]) { FontSize = 20, Color = Palette.Cream, Align = TextAlign.Right, Wrap = false })
            .Place<Label>(Anchor.BottomRight, 190, 8, 120, 32);
        NextLineButton = PanelDialogue.Add(new Button("NextLineButton", "Next", null, nameof(NextLineButton)) { FontSize = 20, ClickSound = "" })
            .Place<Button>(Anchor.BottomRight, 24, 6, 150, 40);
        ButtonSkipDialogue = PanelDialogue.Add(new Button("ButtonSkipDialogue", "Skip", ButtonClick_SkipDialogue, nameof(ButtonClick_SkipDialogue)) { FontSize = 18, ClickSound = "" })
            .Place<Button>(Anchor.TopRight, 24, 14, 110, 40);
        ButtonSkipDialogue.Tooltip = "Skip the rest of this conversation. What it gives is still given.";
        NextTextObject.SetActive(false);
        AddSpeakerPictures(Game.Icons);
    }

    protected override void Start() => Manager_GameEvents.Instance.DialogueEvents.OnDialogueStart += StartDialogue;

    protected override void Update()
    {
        if (!NextTextObject.ActiveInHierarchy) return;
        if (m_nextTextDotTimer > 0)
        {
            m_nextTextDotTimer -= Game.Clock.DeltaTime;
            return;
        }
        m_nextTextDotTimer = 0.25f;
        NextTextObject.Text = s_nextTexts[m_nextTextDotIndex];
        m_nextTextDotIndex = (m_nextTextDotIndex + 1) % s_nextTexts.Length;
    }

    // ---- Opening ----

    /// <summary>A conversation has started: the panel opens once the camera stands still, on the line the manager names.</summary>
    public void StartDialogue()
    {
        m_opening?.Stop();
        m_opening = StartRoutine(Open());
    }

    IEnumerator<Wait?> Open()
    {
        yield return Wait.Seconds(OpenDelaySeconds);
        while (CameraMoving()) yield return Wait.Frame;
        var dialogue = Dialogue;
        if (dialogue.ActiveDialogue == null || dialogue.CurrentEntry is not { } entry) yield break;
        CanvasDialogue.SetActive(true);
        m_modal.SetShown(true);
        Image_Speaker.AppearProgress = 0f;
        if (SpriteOf(Dialogue.DialogueDataBase.ActorName(entry.Actor)) is { } picture)
        {
            m_speakerSwitch?.Stop();
            CurrentSpeakerSprite = picture;
            Image_Speaker.Icon = picture;
            Image_Speaker.Alpha = 1f;
        }
        StopTyping();
        NextLine(dialogue.CurrentLineID, new[] { dialogue.ScriptOf(dialogue.CurrentLineID), "" });
    }

    // ---- Lines ----

    public void NextLine(int destinationID, IReadOnlyList<string> scriptMessage)
    {
        NextTextObject.SetActive(false);
        if (Typing)
        {
            StopTyping();
            SpeakerLineText.Text = Formatted(m_currentLineString);
            ShowNextIndicator();
            DoSpeakerSpriteSwitch();
            return;
        }
        Audio.PlayEffect(destinationID == 0 ? AudioDialogueOpen : AudioDialogueLine);
        var dialogue = Dialogue;
        dialogue.NextLine(destinationID, scriptMessage);
        if (dialogue.CurrentEntry is not { } entry)
        {
            // A link to a line that is not there: the conversation ends rather than hangs.
            EndNow(new[] { "", "" });
            return;
        }
        WriteText(entry.Text);
        var speaker = dialogue.DialogueDataBase.ActorName(entry.Actor);
        SetSpeakerPicture(speaker);
        SpeakerNameText.Text = speaker;
        BindNextButton();
    }

    public void EndDialogue(int destinationLine, IReadOnlyList<string> scriptMessage)
    {
        if (Typing)
        {
            StopTyping();
            SpeakerLineText.Text = Formatted(m_currentLineString);
            return;
        }
        Audio.PlayEffect(AudioDialogueClose);
        EndNow(scriptMessage, destinationLine);
    }

    void EndNow(IReadOnlyList<string> scriptMessage, int destinationLine = -1)
    {
        NextLineButton.RemoveAllListeners();
        m_modal.SetShown(false);
        CanvasDialogue.SetActive(false);
        Dialogue.EndDialogue(destinationLine, scriptMessage);
    }

    void BindNextButton()
    {
        NextLineButton.RemoveAllListeners();
        var dialogue = Dialogue;
        var entry = dialogue.CurrentEntry!;
        if (entry.Links.Count > 0)
        {
            int d = entry.Links[0];
            var messages = new[] { dialogue.ScriptOf(d), "" };
            NextLineButton.AddListener(() => NextLine(d, messages));
        }
        else
        {
            var messages = new[] { entry.Script, "" };
            NextLineButton.AddListener(() => EndDialogue(-1, messages));
        }
    }

    /// <summary>Enter and Space press the Next button while a conversation is shown.</summary>
    public bool PressNext()
    {
        if (!PanelDialogue.ActiveInHierarchy) return false;
        NextLineButton.Click();
        return true;
    }

    /// <summary>
    /// The rest of the conversation at once: each line still to come is shown in turn to the manager, so its
    /// script runs as if read, and then the conversation ends as at its last line.
    /// </summary>
    public void ButtonClick_SkipDialogue()
    {
        var dialogue = Dialogue;
        if (dialogue.ActiveDialogue == null || dialogue.CurrentEntry is not { } entry) return;
        StopTyping();
        // A conversation whose links go round ends after as many steps as it has lines.
        for (int steps = dialogue.CurrentDialogueEntries.Count; steps > 0 && entry.Links.Count > 0; steps--)
        {
            int d = entry.Links[0];
            dialogue.NextLine(d, new[] { dialogue.ScriptOf(d), "" });
            if (dialogue.CurrentEntry is not { } next) break;
            entry = next;
        }
        Audio.PlayEffect(AudioDialogueClose);
        EndNow(new[] { dialogue.CurrentEntry?.Script ?? "", "" });
    }

    // ---- The speaker's picture ----

    void SetSpeakerPicture(string speaker)
    {
        if (SpriteOf(speaker) is not { } picture || picture == CurrentSpeakerSprite) return;
        CurrentSpeakerSprite = picture;
        m_speakerSwitch?.Stop();
        m_speakerSwitch = StartRoutine(SpeakerSwitch());
    }

    // The old picture fades out, the new one in; the switch is at the middle.
    IEnumerator<Wait?> SpeakerSwitch()
    {
        const float half = 0.12f;
        for (float t = 0; t < half; t += Game.Clock.DeltaTime)
        {
            Image_Speaker.Alpha = 1f - t / half;
            yield return Wait.Frame;
        }
        DoSpeakerSpriteSwitch();
        for (float t = 0; t < half; t += Game.Clock.DeltaTime)
        {
            Image_Speaker.Alpha = t / half;
            yield return Wait.Frame;
        }
        Image_Speaker.Alpha = 1f;
    }

    public void DoSpeakerSpriteSwitch()
    {
        Image_Speaker.Icon = CurrentSpeakerSprite;
        if (m_speakerSwitch is { IsDone: false } && Image_Speaker.Alpha < 0.05f) return;
        m_speakerSwitch?.Stop();
        Image_Speaker.Alpha = 1f;
    }

    // ---- Typing ----

    /// <summary>The line with every place name in the highlight colour.</summary>
    public string Formatted(string text)
    {
        var colour = Color_WordHighlight;
        var open = $"<color=#{colour.R:X2}{colour.G:X2}{colour.B:X2}>";
        foreach (var word in m_highlightedDialogueWords)
            text = ReplaceWord(text, word, open + word + "</color>");
        return text;
    }

    // Replaces the word where it stands outside a colour tag already put in.
    static string ReplaceWord(string text, string word, string with)
    {
        var result = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i);
                if (close > i && (text.AsSpan(i).StartsWith("<color=") || text.AsSpan(i).StartsWith("</color>")))
                {
                    result.Append(text, i, close - i + 1);
                    i = close + 1;
                    continue;
                }
            }
            if (string.CompareOrdinal(text, i, word, 0, word.Length) == 0)
            {
                result.Append(with);
                i += word.Length;
                continue;
            }
            result.Append(text[i++]);
        }
        return result.ToString();
    }

    /// <summary>How much of the formatted line shows at each step: a letter more, or a whole coloured word at once.</summary>
    public static List<int> RevealSteps(string formatted)
    {
        var steps = new List<int>();
        int i = 0;
        while (i < formatted.Length)
        {
            if (formatted.AsSpan(i).StartsWith("<color="))
            {
                int end = formatted.IndexOf("</color>", i, StringComparison.Ordinal);
                i = end < 0 ? formatted.Length : end + "</color>".Length;
            }
            else i++;
            steps.Add(i);
        }
        return steps;
    }

    /// <summary>The formatted line with all after <paramref name="shown"/> characters hidden, keeping its final layout.</summary>
    public static string PartlyShown(string formatted, int shown)
    {
        if (shown >= formatted.Length) return formatted;
        return formatted[..shown] + "<color=#FFFFFF00>" + RichText.Strip(formatted[shown..]) + "</color>";
    }

    void WriteText(string text)
    {
        StopTyping();
        SpeakerLineText.Text = "";
        m_currentLineString = text;
        m_writeTextRoutine = StartRoutine(TypeOut(Formatted(text)));
    }

    IEnumerator<Wait?> TypeOut(string formatted)
    {
        // One step at once, then one per 0.02 s of the game's clock: at 60 frames a second a frame shows one
        // or two more, so a line takes the same time at every frame rate.
        var steps = RevealSteps(formatted);
        if (steps.Count == 0) steps.Add(0);
        float typed = 0;
        int shown = -1;
        while (true)
        {
            int due = Math.Min(steps.Count - 1, (int)(typed / TypingStepSeconds + 1e-4f));
            if (due != shown)
            {
                shown = due;
                SpeakerLineText.Text = PartlyShown(formatted, steps[shown]);
            }
            if (shown >= steps.Count - 1) break;
            yield return Wait.Frame;
            typed += Game.Clock.DeltaTime;
        }
        SpeakerLineText.Text = formatted;
        m_writeTextRoutine = null;
        ShowNextIndicator();
    }

    void StopTyping()
    {
        m_writeTextRoutine?.Stop();
        m_writeTextRoutine = null;
    }

    void ShowNextIndicator()
    {
        NextTextObject.SetActive(true);
    }

    // ---- Pictures ----

    /// <summary>The speakers' portraits, drawn like the game's other pictures.</summary>
    static void AddSpeakerPictures(IconBook icons)
    {
        if (icons.Get(Sprite_Sheriff) != null) return;
        var skin = Rgba.Hex("#E3B48C");
        VectorIcon Face(string name, Rgba hat, Rgba shirt, Rgba? hair = null)
        {
            var icon = new VectorIcon(name)
                .Rect(shirt, 18, 74, 64, 26)
                .Circle(skin, 50, 52, 26);
            if (hair is { } h) icon.Rect(h, 24, 40, 52, 10);
            icon.Rect(hat, 12, 30, 76, 8).Rect(hat, 28, 8, 44, 26)
                .Circle(Palette.Ink, 41, 54, 3).Circle(Palette.Ink, 59, 54, 3)
                .Line(Palette.Ink, 42, 66, 58, 66, 3);
            return icon;
        }
        icons.Add(Face(Sprite_Sheriff, Palette.WeatheredWood, Palette.Dusk).Circle(Palette.Brass, 36, 86, 7));
        icons.Add(Face(Sprite_Johnsson, Palette.DarkWood, Palette.Brick).Line(Palette.Ink, 40, 62, 60, 62, 4));
        icons.Add(Face(Sprite_Belle, Palette.Brick, Palette.Sage, Rgba.Hex("#8C4A2F")).Rect(Rgba.Hex("#8C4A2F"), 22, 44, 10, 34).Rect(Rgba.Hex("#8C4A2F"), 68, 44, 10, 34));
        icons.Add(Face(Sprite_Doc, Palette.Ink, Palette.Parchment).Ring(Palette.Ink, 41, 54, 7, 2).Ring(Palette.Ink, 59, 54, 7, 2));
        icons.Add(Face(Sprite_Villain, Palette.Ink, Palette.Ink).Line(Palette.Ink, 34, 46, 46, 50, 3).Line(Palette.Ink, 54, 50, 66, 46, 3));
        icons.Add(Face(Sprite_Bandit, Palette.Dust, Palette.WeatheredWood).Rect(Palette.Bad, 24, 60, 52, 16));
        icons.Add(new VectorIcon(Sprite_Grave)
            .Rect(Palette.Sand, 6, 84, 88, 14)
            .Rect(Rgba.Hex("#8E8A84"), 26, 26, 48, 62).Circle(Rgba.Hex("#8E8A84"), 50, 28, 24)
            .Line(Rgba.Hex("#5E5A55"), 50, 34, 50, 70, 5).Line(Rgba.Hex("#5E5A55"), 38, 46, 62, 46, 5));
    }
}
