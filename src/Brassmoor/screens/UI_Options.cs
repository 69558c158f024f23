/*
 * Turns control positions into settings held by Manager_Options, and settings back into positions.
 * Awake builds the windows on one canvas and attaches the listeners; Start then loads the stored
 * settings into the manager. A moved slider is converted, passed to the manager and set back on
 * the nearest allowed stop, while ShowSettings goes the other way and refreshes the controls from
 * the manager. The handlers share one guard, OptionsOpen, which ShowSettings turns off on purpose
 * while it writes. A new UI scale waits in m_pendingUiScale until Update sees the pointer
 * released.
 */
using System.Globalization;

namespace Brassmoor.Screens;

/// <summary>
/// The options, opened from the banner: the main window (settings, account, quitting), the settings window
/// (music and effect volume, graphics quality, render scale, frame rate, defaults) and the account window
/// (the player's identifier, linking the platform account, fetching the game kept there, starting afresh).
/// Its sliders and toggles change something only while the options are open; a change is applied and kept
/// at once by <see cref="Manager_Options"/>. The panel opens and closes only by its buttons, whatever the place.
/// </summary>
public sealed class UI_Options : UI_Screen<UI_Options>
{
    public const string PlayerIdPrefix = "Player ID: ";
    public const string ResetText = "Reset all game data?";

    public Canvas CanvasOptions => ScreenCanvas;
    public Panel Window_Options { get; private set; } = null!;
    public Panel Window_Settings { get; private set; } = null!;
    public Panel Window_Account { get; private set; } = null!;
    public Panel Window_AccountAndroid { get; private set; } = null!;
    public Panel Window_AccountIOS { get; private set; } = null!;
    public Label Text_PlayerID { get; private set; } = null!;
    public Label GraphicQualityText { get; private set; } = null!;
    public Label RenderScaleText { get; private set; } = null!;
    public Slider MusicVolumeSlider { get; private set; } = null!;
    public Slider EffectVolumeSlider { get; private set; } = null!;
    public Slider GraphicQualitySlider { get; private set; } = null!;
    public Slider RenderScaleSlider { get; private set; } = null!;
    public Slider UIScaleSlider { get; private set; } = null!;
    public Label UIScaleText { get; private set; } = null!;
    public Toggle Toggle_Fullscreen { get; private set; } = null!;
    public Toggle Toggle_Framerate30 { get; private set; } = null!;
    public Toggle Toggle_Framerate60 { get; private set; } = null!;

    /// <summary>The render scale slider moves in steps of this much.</summary>
    public const float RenderScaleStep = 0.05f;

    ModalWindow m_modal = null!;
    /// <summary>
    /// The UI scale picked on the slider but not applied yet; null when nothing waits.
    /// UiScaleSliderMoved fills it and Update empties it.
    /// </summary>
    float? m_pendingUiScale;

    static Manager_Options Options => Manager_Options.Instance;
    IAudio Audio => Game.Services.Audio;
    IPreferences Preferences => Game.Services.Preferences;

    /// <summary>Whether the panel is open, so that its controls may act.</summary>
    public bool OptionsOpen => CanvasOptions.ActiveSelf;

    protected override void Awake()
    {
        // Must come first: CanvasOptions only reads ScreenCanvas, and the lines below already use
        // it.
        CreateCanvas("CanvasOptions", sortOrder: 100);
        // The options stand alone over the place: they grow with the UI scale as far as the window holds them.
        CanvasOptions.MinSize = new Vector2(800, 620);
        // The settings and account windows are added to this same modal further down, so closing
        // the one canvas closes whichever window is showing.
        m_modal = AddModalWindow("PanelOptionsDim", "Window_Options", Anchor.Center, 0, 0, 460, 470);
        Window_Options = m_modal.Window;
        Title(Window_Options, "Text_OptionsTitle", "Options", 400);
        Button(Window_Options, "ButtonSettings", "Settings", ButtonClick_OpenSettings, nameof(ButtonClick_OpenSettings), Anchor.Top, 0, 100, 320);
        Button(Window_Options, "ButtonAccount", "Account", ButtonClick_OpenAccount, nameof(ButtonClick_OpenAccount), Anchor.Top, 0, 176, 320);
        Button(Window_Options, "ButtonExitGame", "Quit game", ButtonClick_ExitGame, nameof(ButtonClick_ExitGame), Anchor.Top, 0, 252, 320);
        Button(Window_Options, "ButtonBackFromOptions", "Back", ButtonClick_BackFromOptions, nameof(ButtonClick_BackFromOptions), Anchor.Bottom, 0, 30, 220);

        Window_Settings = m_modal.AddWindow("Window_Settings", Anchor.Center, 0, 0, 760, 570);
        Title(Window_Settings, "Text_SettingsTitle", "Settings", 700);
        var page = Window_Settings.Add(new Panel("PanelSettingsPage", PanelStyle.Parchment).Place<Panel>(Anchor.Top, 0, 84, 690, 384));
        (MusicVolumeSlider, _) = Row(page, 0, "Text_MusicVolume", "Music", "MusicVolumeSlider", null);
        (EffectVolumeSlider, _) = Row(page, 1, "Text_EffectVolume", "Effects", "EffectVolumeSlider", null);
        (GraphicQualitySlider, var quality) = Row(page, 2, "Text_GraphicQuality", "Quality", "GraphicQualitySlider", "GraphicQualityText");
        GraphicQualityText = quality!;
        (RenderScaleSlider, var scale) = Row(page, 3, "Text_RenderScale", "Render scale", "RenderScaleSlider", "RenderScaleText");
        RenderScaleText = scale!;
        (UIScaleSlider, var uiScale) = Row(page, 4, "Text_UIScale", "Screen size", "UIScaleSlider", "UIScaleText");
        UIScaleText = uiScale!;
        // Row 5 starts at 18 + 5 * 60 = 318, so the toggles sit at 320 and end at 356 on a page
        // 384 high. Another slider row above them would push them to 380, off the page.
        float toggles = RowY(5) + 2;
        page.Add(new Label("Text_Framerate", "Frame rate") { FontSize = 24, MinFontSize = 14, Align = TextAlign.Left, Wrap = false }).Place<Label>(Anchor.TopLeft, 28, toggles - 2, 170, 40);
        Toggle_Framerate30 = page.Add(new Toggle("Toggle_Framerate30", "30 a second")).Place<Toggle>(Anchor.TopLeft, 210, toggles, 150, 36);
        Toggle_Framerate60 = page.Add(new Toggle("Toggle_Framerate60", "60 a second")).Place<Toggle>(Anchor.TopLeft, 370, toggles, 150, 36);
        Toggle_Fullscreen = page.Add(new Toggle("Toggle_Fullscreen", "Full screen")).Place<Toggle>(Anchor.TopLeft, 530, toggles, 140, 36);
        Button(Window_Settings, "ButtonDefaultSettings", "Defaults", ButtonClick_SetDefaultSettings, nameof(ButtonClick_SetDefaultSettings), Anchor.BottomLeft, 34, 30, 210);
        Button(Window_Settings, "ButtonBackFromSettings", "Back", ButtonClick_BackFromSettings, nameof(ButtonClick_BackFromSettings), Anchor.Bottom, 0, 30, 210);
        Button(Window_Settings, "ButtonSaveOptions", "Save", ButtonClick_SaveOptions, nameof(ButtonClick_SaveOptions), Anchor.BottomRight, 34, 30, 210);

        Window_Account = m_modal.AddWindow("Window_Account", Anchor.Center, 0, 0, 620, 560);
        Title(Window_Account, "Text_AccountTitle", "Account", 560);
        var id = Window_Account.Add(new Panel("PanelPlayerID", PanelStyle.Parchment).Place<Panel>(Anchor.Top, 0, 84, 540, 60));
        Text_PlayerID = id.Add(new Label("Text_PlayerID", PlayerIdPrefix) { FontSize = 22, MinFontSize = 12, Wrap = false }).Place<Label>(Anchor.Stretch, 14, 6, 0, 0);
        Window_AccountAndroid = Window_Account.Add(new Panel("Window_AccountAndroid", PanelStyle.None).Place<Panel>(Anchor.Top, 0, 160, 540, 240));
        Button(Window_AccountAndroid, "ButtonLinkWithGoogle", "Link account with google", ButtonClick_LinkWithGoogle, nameof(ButtonClick_LinkWithGoogle), Anchor.Top, 0, 0, 420);
        Button(Window_AccountAndroid, "ButtonRetrieveFromGoogle", "Use existing google account", ButtonClick_RetrieveFromGoogle, nameof(ButtonClick_RetrieveFromGoogle), Anchor.Top, 0, 76, 420);
        var reset = Button(Window_AccountAndroid, "ButtonResetGameData", "Reset game data", ButtonClick_ResetGameData, nameof(ButtonClick_ResetGameData), Anchor.Top, 0, 152, 420);
        reset.Color = Palette.Brick;
        // Other platforms' account content; never shown on these.
        Window_AccountIOS = Window_Account.Add(new Panel("Window_AccountIOS", PanelStyle.None).Place<Panel>(Anchor.Top, 0, 160, 540, 240));
        Button(Window_Account, "ButtonBackFromAccount", "Back", ButtonClick_BackFromAccount, nameof(ButtonClick_BackFromAccount), Anchor.Bottom, 0, 30, 220);

        m_modal.SetShown(true);
        // Leaves the main window as the only one active; ShowOnly makes the same choice again at
        // each opening.
        Window_Settings.SetActive(false);
        Window_Account.SetActive(false);

        // A volume slider's position is the volume itself, so its handler passes it straight on.
        // The quality, render scale and UI scale sliders go through the Moved handlers, which
        // first convert the 0 to 1 position into a level or a scale.
        MusicVolumeSlider.AddListener(MusicVolumeSliderChanged);
        EffectVolumeSlider.AddListener(EffectVolumeSliderChanged);
        GraphicQualitySlider.AddListener(QualitySliderMoved);
        RenderScaleSlider.AddListener(RenderScaleSliderMoved);
        Toggle_Framerate30.AddListener(on => FramerateToggled(30, on));
        Toggle_Framerate60.AddListener(on => FramerateToggled(60, on));
        UIScaleSlider.AddListener(UiScaleSliderMoved);
        Toggle_Fullscreen.AddListener(FullscreenToggled);
    }

    static void Title(Panel window, string name, string text, float width) =>
        window.Add(new Label(name, text) { Face = FontFace.Title, FontSize = 40, MinFontSize = 22, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 20, width, 54);

    /// <summary>
    /// Takes the handler twice, as a delegate and as its name; callers use nameof so that a rename
    /// keeps the two in step. The height is fixed at 60, so buttons stacked from the top need
    /// offsets more than 60 apart, such as the 76 used above.
    /// </summary>
    static Button Button(Widget parent, string name, string text, Action click, string method, Anchor anchor, float x, float y, float width) =>
        parent.Add(new Button(name, text, click, method) { ClickSound = "", FontSize = 22 }).Place<Button>(anchor, x, y, width, 60);

    /// <summary>One row of the settings page: its name, its slider and, for some, the value beside it.</summary>
    static float RowY(int row) => 18 + row * 60;

    /// <summary>
    /// Builds one row and hands back its slider, with a value label only when valueName is given.
    /// The volume rows pass null and drop the null they get; the other rows pass a name, which is
    /// why Awake may use their label with "!".
    /// </summary>
    static (Slider Slider, Label? Value) Row(Panel page, int row, string labelName, string text, string sliderName, string? valueName)
    {
        float y = RowY(row);
        page.Add(new Label(labelName, text) { FontSize = 24, MinFontSize = 14, Align = TextAlign.Left, Wrap = false }).Place<Label>(Anchor.TopLeft, 28, y, 170, 40);
        var slider = page.Add(new Slider(sliderName)).Place<Slider>(Anchor.TopLeft, 210, y + 8, 330, 26);
        var value = valueName == null ? null
            : page.Add(new Label(valueName, "") { FontSize = 24, MinFontSize = 14, Align = TextAlign.Left, Wrap = false }).Place<Label>(Anchor.TopLeft, 560, y, 110, 40);
        return (slider, value);
    }

    protected override void Start()
    {
        // Until a login succeeds the label shows the prefix with no identifier after it.
        Manager_GameEvents.Instance.GameStateEvents.OnLoginSuccess += UpdatePlayerID;
        // Subscribed before the stored settings are applied, so the toggle also follows a change
        // of mode made at that point or later from elsewhere. It is set without notifying, or it
        // would send the same change back through FullscreenToggled.
        Options.FullscreenChanged += on => Toggle_Fullscreen.SetIsOnWithoutNotify(on);
        ApplyStoredSettings();
        Window_AccountAndroid.SetActive(true);
        Window_AccountIOS.SetActive(false);
    }

    /// <summary>
    /// The settings kept from the last run (or the defaults of this kind of machine), applied and stored
    /// again, so that after the first run every one of them is in the preferences. The panel is closed, so
    /// the controls are set without acting and the settings applied directly.
    /// </summary>
    void ApplyStoredSettings()
    {
        var options = Options;
        var prefs = Preferences;
        // HasKey separates a setting never stored from a stored 0: a player who muted the music
        // gets 0 back, and a first run gets 1.
        float music = prefs.HasKey(Manager_Options.m_musicVolumeSaveString()) ? prefs.GetFloat(Manager_Options.m_musicVolumeSaveString()) : 1f;
        float effects = prefs.HasKey(Manager_Options.m_effectVolumeSaveString()) ? prefs.GetFloat(Manager_Options.m_effectVolumeSaveString()) : 1f;
        int quality = prefs.HasKey(Manager_Options.m_graphicQualitySaveString()) ? prefs.GetInt(Manager_Options.m_graphicQualitySaveString()) : options.DefaultGraphicQuality;
        float scale = prefs.HasKey(Manager_Options.m_renderScaleSaveString()) ? prefs.GetFloat(Manager_Options.m_renderScaleSaveString()) : options.DefaultRenderScale;
        int rate = prefs.HasKey(Manager_Options.m_frameRateSaveString()) ? prefs.GetInt(Manager_Options.m_frameRateSaveString()) : options.DefaultFrameRate;
        // The UI scale and full screen are applied before Apply because Apply ends in
        // ShowSettings, which reads both back from the manager to set their controls.
        options.UiScaleSliderChanged(prefs.HasKey(Manager_Options.m_uiScaleSaveString()) ? prefs.GetFloat(Manager_Options.m_uiScaleSaveString()) : 1f);
        // Only a stored 1 gives full screen; other values give a window.
        options.SetFullscreen(prefs.GetInt(Manager_Options.m_fullscreenSaveString()) == 1);
        Apply(music, effects, quality, scale, rate);
    }

    void Apply(float music, float effects, int quality, float scale, int rate)
    {
        var options = Options;
        options.MusicVolumeSliderChanged(music);
        options.EffectVolumeSliderChanged(effects);
        options.GraphicQualitySliderChanged(quality);
        options.RenderScaleSliderChanged(scale);
        // A rate other than 30 counts as 60, the same rule by which the two toggles are shown, so
        // exactly one of them is on.
        if (rate == 30) options.Framerate30(true);
        else options.Framerate60(true);
        // Last, because it reads back what the calls above left in the manager, which need not
        // equal what was passed in.
        ShowSettings();
    }

    /// <summary>The controls and their value texts as the settings stand (nothing acts: the values are the settings already).</summary>
    void ShowSettings()
    {
        var options = Options;
        // Kept so the canvas can be put back as it was: the Defaults button comes here with the
        // panel open, the start-up with it closed.
        bool open = CanvasOptions.ActiveSelf;
        // Closed for a moment, so that setting the controls changes nothing.
        CanvasOptions.SetActive(false);
        MusicVolumeSlider.Value = options.MusicVolume;
        EffectVolumeSlider.Value = options.EffectVolume;
        GraphicQualitySlider.Value = QualitySliderValue(options.GraphicQuality);
        RenderScaleSlider.Value = RenderScaleSliderValue(options.RenderScale);
        // The toggles must not notify here. With the canvas off, FramerateToggled and
        // FullscreenToggled answer by calling ShowSettings, so a notifying change would enter this
        // method again.
        Toggle_Framerate30.SetIsOnWithoutNotify(options.TargetFrameRate == 30);
        Toggle_Framerate60.SetIsOnWithoutNotify(options.TargetFrameRate != 30);
        UIScaleSlider.Value = UiScaleSliderValue(options.UiScale);
        Toggle_Fullscreen.SetIsOnWithoutNotify(options.Fullscreen);
        CanvasOptions.SetActive(open);
        // The texts are written directly because the handlers that otherwise write them return at
        // once while the canvas is off.
        GraphicQualityText.Text = Manager_Options.QualityName(options.GraphicQuality);
        RenderScaleText.Text = RenderScaleString(options.RenderScale);
        UIScaleText.Text = UiScaleString(options.UiScale);
    }

    public void UpdatePlayerID() => Text_PlayerID.Text = PlayerIdPrefix + Manager_GameState.Instance.UserPlayfabID;

    // ---- Controls ----

    static int LastQuality => Manager_Options.QualityNames.Count - 1;

    /// <summary>
    /// Spreads the levels evenly over 0 to 1. With four quality names LastQuality is 3, so level 0
    /// lies at 0, level 2 at about 0.67 and level 3 at 1. There must be at least two names, or the
    /// divisor is 0.
    /// </summary>
    public static float QualitySliderValue(int level) => (float)level / LastQuality;

    /// <summary>
    /// The share of the allowed range that lies below the scale: the minimum gives 0, the maximum
    /// 1. RenderScaleSliderMoved uses the inverse, so a change to one needs the same change in the
    /// other.
    /// </summary>
    public static float RenderScaleSliderValue(float scale) =>
        (scale - Manager_Options.MinRenderScale) / (Manager_Options.MaxRenderScale - Manager_Options.MinRenderScale);

    /// <summary>
    /// The invariant culture keeps the decimal point, so 0.85 reads "0.85" even where the system
    /// writes a comma.
    /// </summary>
    public static string RenderScaleString(float scale) => scale.ToString("0.00", CultureInfo.InvariantCulture);

    public static float UiScaleSliderValue(float scale) =>
        (scale - DisplayInfo.MinUiScale) / (DisplayInfo.MaxUiScale - DisplayInfo.MinUiScale);

    /// <summary>
    /// Rounded before formatting so that float error doesn't show: 1.15 gives "115 %" even if the
    /// product comes out as 114.99999.
    /// </summary>
    public static string UiScaleString(float scale) => MathF.Round(scale * 100).ToString("0", CultureInfo.InvariantCulture) + " %";

    public void MusicVolumeSliderChanged(float input)
    {
        if (!OptionsOpen) return;
        Options.MusicVolumeSliderChanged(input);
    }

    public void EffectVolumeSliderChanged(float input)
    {
        if (!OptionsOpen) return;
        Options.EffectVolumeSliderChanged(input);
    }

    /// <summary>Takes a quality level (the slider's position over the levels).</summary>
    public void GraphicQualitySliderChanged(float input)
    {
        if (!OptionsOpen) return;
        Options.GraphicQualitySliderChanged(input);
        // A NaN input can't be turned into a level, so the name of the level now in force is shown
        // instead.
        GraphicQualityText.Text = Manager_Options.QualityName((int)MathF.Round(float.IsNaN(input) ? Options.GraphicQuality : input));
    }

    /// <summary>Takes a render scale.</summary>
    public void RenderScaleSliderChanged(float input)
    {
        if (!OptionsOpen) return;
        Options.RenderScaleSliderChanged(input);
        // Reads the scale back from the manager instead of showing the input, so the text matches
        // the value actually in force.
        RenderScaleText.Text = RenderScaleString(Options.RenderScale);
    }

    // The quality slider stops on whole levels.
    void QualitySliderMoved(float position)
    {
        if (!OptionsOpen) return;
        // With four levels, position 0.7 gives 0.7 * 3 = 2.1, which rounds to level 2; the slider
        // is then moved back to 0.67, where that level lies.
        float level = MathF.Round(position * LastQuality);
        GraphicQualitySliderChanged(level);
        GraphicQualitySlider.Value = QualitySliderValue((int)level);
    }

    // The render scale slider stops every 0.05.
    void RenderScaleSliderMoved(float position)
    {
        if (!OptionsOpen) return;
        float scale = Manager_Options.MinRenderScale + position * (Manager_Options.MaxRenderScale - Manager_Options.MinRenderScale);
        // Rounds to a whole number of steps: 0.83 / 0.05 is 16.6, which rounds to 17 and gives
        // 0.85.
        scale = MathF.Round(scale / RenderScaleStep) * RenderScaleStep;
        RenderScaleSliderChanged(scale);
        // Placed from the manager's value, not from the scale computed here, so the slider, its
        // text and the setting agree.
        RenderScaleSlider.Value = RenderScaleSliderValue(Options.RenderScale);
    }

    // The UI scale slider stops every 5 %; the screens change size when it is let go, not under the pointer.
    void UiScaleSliderMoved(float position)
    {
        if (!OptionsOpen) return;
        // Maps the position onto the allowed range and lets the manager's UiScaleOf pick the stop;
        // slider and text show that stop at once, though the screens haven't changed yet.
        float scale = Manager_Options.UiScaleOf(DisplayInfo.MinUiScale + position * (DisplayInfo.MaxUiScale - DisplayInfo.MinUiScale));
        UIScaleSlider.Value = UiScaleSliderValue(scale);
        UIScaleText.Text = UiScaleString(scale);
        // Each move overwrites the last, so a drag across many stops applies only the one it ends
        // on.
        m_pendingUiScale = scale;
    }

    protected override void Update()
    {
        // Resizing during a drag would shift the slider beneath the pointer and so change the
        // position being read. A change made without the pointer held is applied at the next
        // Update.
        if (m_pendingUiScale is { } scale && !Game.Services.Input.PointerDown)
        {
            // Emptied before the call, so one release applies the scale once and not again on each
            // later Update.
            m_pendingUiScale = null;
            UIScaleSliderChanged(scale);
        }
    }

    /// <summary>Takes a UI scale (0.75 to 1.5).</summary>
    public void UIScaleSliderChanged(float input)
    {
        if (!OptionsOpen) return;
        Options.UiScaleSliderChanged(input);
        // Slider and text are set again from the manager, since this method can also be called
        // directly with a scale the slider never showed.
        UIScaleSlider.Value = UiScaleSliderValue(Options.UiScale);
        UIScaleText.Text = UiScaleString(Options.UiScale);
    }

    void FullscreenToggled(bool on)
    {
        // The toggle has already flipped when this runs. With the panel closed the change is
        // refused, and ShowSettings turns the toggle back to the setting in force.
        if (!OptionsOpen)
        {
            ShowSettings();
            return;
        }
        Options.SetFullscreen(on);
    }

    // The two frame rates are a pair: one is always chosen.
    void FramerateToggled(int rate, bool on)
    {
        if (!OptionsOpen)
        {
            ShowSettings();
            return;
        }
        // Switching a toggle off chooses nothing. If 30 is in force and its toggle is clicked, it
        // arrives here with on false, the rate stays 30, and the lines below switch the toggle on
        // again.
        if (on)
        {
            if (rate == 30) Options.Framerate30(true);
            else Options.Framerate60(true);
        }
        Toggle_Framerate30.SetIsOnWithoutNotify(Options.TargetFrameRate == 30);
        Toggle_Framerate60.SetIsOnWithoutNotify(Options.TargetFrameRate != 30);
    }

    // ---- Opening and closing ----

    /// <summary>Opens the panel on its main window, without a sound.</summary>
    public void OpenOptions()
    {
        // Chooses the window anew each time, because Save closes the panel with the settings
        // window still active; without this the next opening would show that window.
        ShowOnly(Window_Options);
        CanvasOptions.SetActive(true);
        CanvasOptions.AppearProgress = 0f;
    }

    /// <summary>Closes the panel, without a sound.</summary>
    public void CloseOptions() => CanvasOptions.SetActive(false);

    /// <summary>
    /// Expects one of the three windows compared here; another panel would hide all three.
    /// </summary>
    void ShowOnly(Panel window)
    {
        Window_Options.SetActive(window == Window_Options);
        Window_Settings.SetActive(window == Window_Settings);
        Window_Account.SetActive(window == Window_Account);
        window.AppearProgress = 0f;
    }

    // ---- Buttons ----

    public void ButtonClick_SaveOptions()
    {
        // Nothing is stored at this point, because each change went to Manager_Options when it was
        // made. The button only closes the panel.
        CloseOptions();
        Audio.PlayEffect("confirm");
    }

    public void ButtonClick_BackFromOptions()
    {
        CloseOptions();
        Window_Options.SetActive(false);
        Audio.PlayEffect("cancel");
    }

    public void ButtonClick_OpenSettings()
    {
        ShowOnly(Window_Settings);
        Audio.PlayEffect("confirm");
    }

    public void ButtonClick_BackFromSettings()
    {
        ShowOnly(Window_Options);
        Audio.PlayEffect("cancel");
    }

    public void ButtonClick_OpenAccount()
    {
        ShowOnly(Window_Account);
        Audio.PlayEffect("confirm");
    }

    public void ButtonClick_BackFromAccount()
    {
        ShowOnly(Window_Options);
        Audio.PlayEffect("cancel");
    }

    public void ButtonClick_LinkWithGoogle()
    {
        Manager_GameState.Instance.LinkWithGoogleAccount(false);
        Audio.PlayEffect("confirm");
    }

    public void ButtonClick_RetrieveFromGoogle()
    {
        Manager_GameState.Instance.RetrieveGoogleAccount();
        Audio.PlayEffect("confirm");
    }

    public void ButtonClick_ExitGame()
    {
        // Only puts the question; the options stay open behind it, so declining leaves the player
        // where they were.
        UI_ConfirmationBox.Instance.CreateQuitGameConfirmation();
        Audio.PlayEffect("confirm");
    }

    /// <summary>Music and effects at full, this machine's quality, render scale and frame rate, and the screens at 100 %.</summary>
    public void ButtonClick_SetDefaultSettings()
    {
        var options = Options;
        // Done before Apply for the same reason as at start-up: ShowSettings must find the new UI
        // scale. Full screen isn't among the defaults and stays as the player set it.
        options.UiScaleSliderChanged(1f);
        Apply(1f, 1f, options.DefaultGraphicQuality, options.DefaultRenderScale, options.DefaultFrameRate);
    }

    /// <summary>Asks first; once confirmed, the whole saved game is emptied on the back-end and the game starts afresh from it.</summary>
    public void ButtonClick_ResetGameData()
    {
        // The reset hangs on the box calling ResetConfirmed; until then nothing is touched and the
        // options stay open.
        UI_ConfirmationBox.Instance.CreateConfirmation(ResetConfirmed, ResetText);
    }

    void ResetConfirmed()
    {
        // Closed before the request is made, so the panel is out of the way by the time
        // ResetAnswered shows its prompt.
        CloseOptions();
        Manager_Saving.Instance.ResetAllSaveData(ResetAnswered);
    }

    void ResetAnswered(string? error)
    {
        // A null error means the reset succeeded. Otherwise the text is appended to the message,
        // so it is read by the player and should make sense to them.
        if (error == null)
        {
            Manager_GameEvents.Instance.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting("GoodThumbnail", "Game reset",
                "Your game data has been reset. A fresh start awaits in town.", Palette.Common));
            return;
        }
        Manager_GameEvents.Instance.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting("BadThumbnail", "Couldn't reset",
            "Your game data could not be reset, and nothing was changed: " + error, Palette.Common));
    }
}
