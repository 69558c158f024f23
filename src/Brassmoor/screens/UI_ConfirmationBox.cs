/*
 * Reuses a single window for every question. Each Create method calls Open, which shows the window
 * and clears the confirm button, and then adds its own listeners, so listeners must be added after
 * Open or they are lost. Confirming runs the caller's action and Close, which hides the window and
 * plays a sound; cancelling only closes. Escape leads to the quit question through the event
 * subscribed in Start.
 */
namespace Brassmoor.Screens;

/// <summary>
/// Asks the player to confirm a purchase, a retirement, quitting a fight or quitting the game, and runs
/// the caller's action once confirmed. A new confirmation replaces the one shown.
/// </summary>
public sealed class UI_ConfirmationBox : UI_Screen<UI_ConfirmationBox>
{
    public enum ConfirmStringType
    {
        Purchase,
        Retirement,
        QuitFight,
    }

    public const string QuitGameText = "Quit game?";

    public Canvas CanvasConfirmationBox { get; private set; } = null!;
    public Label Text_Confirmation { get; private set; } = null!;
    public Button ButtonConfirm { get; private set; } = null!;

    IAudio Audio => Game.Services.Audio;

    /// <summary>
    /// A type without an arm here gives an empty question, so a new enum member needs its own text.
    /// </summary>
    public static string TextOf(ConfirmStringType type) => type switch
    {
        ConfirmStringType.Purchase => "Confirm purchase...",
        ConfirmStringType.Retirement => "Confirm retirement...",
        ConfirmStringType.QuitFight => "Confirm quitting fight...",
        _ => "",
    };

    /// <summary>
    /// Only a purchase sounds like paying; retirement and quitting a fight both get "cancel", even
    /// though the player confirmed.
    /// </summary>
    static string SoundOf(ConfirmStringType type) => type == ConfirmStringType.Purchase ? "pay" : "cancel";

    protected override void Awake()
    {
        CanvasConfirmationBox = CreateCanvas("CanvasConfirmationBox", sortOrder: 800);
        CanvasConfirmationBox.MinSize = new Vector2(600, 330);
        CanvasConfirmationBox.Add(new Panel("PanelConfirmDim", PanelStyle.Flat) { Anchor = Anchor.Stretch, Color = new Rgba(20, 12, 6, 140) });
        var window = CanvasConfirmationBox.Add(new Panel("WindowConfirmation", PanelStyle.Wood).Place<Panel>(Anchor.Center, 0, 0, 520, 250));
        var page = window.Add(new Panel("PanelConfirmationText", PanelStyle.Parchment).Place<Panel>(Anchor.Top, 0, 28, 460, 100));
        Text_Confirmation = page.Add(new Label("Text_Confirmation", "") { Face = FontFace.Title, FontSize = 32 }).Place<Label>(Anchor.Stretch, 12, 10, 0, 0);
        // Built without a handler, unlike Cancel, because what it does changes with each question.
        ButtonConfirm = window.Add(new Button("ButtonConfirm", "Confirm") { ClickSound = "" }).Place<Button>(Anchor.BottomRight, 30, 26, 200, 58);
        window.Add(new Button("ButtonCancel", "Cancel", ButtonClick_Cancel, nameof(ButtonClick_Cancel)) { ClickSound = "" })
            .Place<Button>(Anchor.BottomLeft, 30, 26, 200, 58);
        // Starts hidden; Open is what brings it up.
        CanvasConfirmationBox.SetActive(false);
    }

    protected override void Start()
    {
        Manager_GameEvents.Instance.GameStateEvents.OnEscapePress += CreateQuitGameConfirmation;
    }

    void Open(string text)
    {
        CanvasConfirmationBox.SetActive(true);
        // Set back to zero on every opening, also when the window is already up with another
        // question.
        CanvasConfirmationBox.AppearProgress = 0f;
        // Listeners outlive a cancel, since Close leaves them in place. Without this, a purchase
        // that was asked and cancelled would run as well when a later retirement is confirmed.
        ButtonConfirm.RemoveAllListeners();
        Text_Confirmation.Text = text;
    }

    void Close(string sound)
    {
        CanvasConfirmationBox.SetActive(false);
        // An empty name closes the window without a sound.
        if (sound.Length > 0) Audio.PlayEffect(sound);
    }

    public void CreateConfirmation(Action confirmationAction, ConfirmStringType confirmType)
    {
        Open(TextOf(confirmType));
        ButtonConfirm.AddListener(() => Close(SoundOf(confirmType)));
        ButtonConfirm.AddListener(confirmationAction);
    }

    /// <summary>
    /// The state is fixed when the question is asked and handed to the action on confirming,
    /// whatever the game's state is by then.
    /// </summary>
    public void CreateConfirmation(Action<GameState> confirmationAction, GameState gameState, ConfirmStringType confirmType)
    {
        Open(TextOf(confirmType));
        ButtonConfirm.AddListener(() => Close(SoundOf(confirmType)));
        ButtonConfirm.AddListener(() => confirmationAction(gameState));
    }

    /// <summary>A question of its own (the reset asks "Reset all game data?"); confirming plays <paramref name="sound"/>.</summary>
    public void CreateConfirmation(Action confirmationAction, string question, string sound = "confirm")
    {
        // The caller's text is shown as it is, without going through TextOf.
        Open(question);
        ButtonConfirm.AddListener(() => Close(sound));
        ButtonConfirm.AddListener(confirmationAction);
    }

    public void CreateSaloonConfirmation(Action saloonDelegate)
    {
        Open(TextOf(ConfirmStringType.Purchase));
        // Here the action is added ahead of the close, the reverse of CreateConfirmation; the
        // weapon box below does the same.
        ButtonConfirm.AddListener(saloonDelegate);
        ButtonConfirm.AddListener(() => Close("pay"));
    }

    public void CreateWeaponBoxConfirmation(Action<int> armsDealerDelegate, int boxAmount)
    {
        Open(TextOf(ConfirmStringType.Purchase));
        // The amount is captured when the question is asked, so the dealer's action gets the
        // number the player was asked about.
        ButtonConfirm.AddListener(() => armsDealerDelegate(boxAmount));
        ButtonConfirm.AddListener(() => Close("pay"));
    }

    public void CreateQuitGameConfirmation()
    {
        Open(QuitGameText);
        // One listener holds both steps, which fixes their order: the window is closed and its
        // sound started before the game is told to quit.
        ButtonConfirm.AddListener(() =>
        {
            Close("confirm");
            Game.Quit();
        });
    }

    /// <summary>
    /// The caller is not told of a cancel; its action simply does not run.
    /// </summary>
    public void ButtonClick_Cancel() => Close("cancel");
}
