namespace Brassmoor.Save;

/// <summary>
/// The login window of the main menu (desktop): log in by user name or e-mail, register, or ask for a
/// password-recovery e-mail. It opens once the privacy policy is agreed and closes when the game leaves
/// the main menu. Its fields hold no more than the back-end accepts, and a button that sends a request
/// stays locked until the answer has come, so a quick second click sends nothing twice.
/// </summary>
public sealed class UI_Login : UI_Screen<UI_Login>
{
    /// <summary>The back-end's limits: a user name of at most 20 characters, an e-mail of 254, a password of 100.</summary>
    public const int UsernameMaxLength = 20;
    public const int EmailMaxLength = 254;
    public const int PasswordMaxLength = 100;

    public UI_Login() : base(GameState.MainMenu) { }

    public Canvas Canvas_Login => ScreenCanvas;
    public Panel Window_Login { get; private set; } = null!;
    public TextInput Input_LoginUsernameEmail { get; private set; } = null!;
    public TextInput Input_LoginPassword { get; private set; } = null!;
    public TextInput Input_RegisterUsername { get; private set; } = null!;
    public TextInput Input_RegisterEmail { get; private set; } = null!;
    public TextInput Input_RegisterPassword { get; private set; } = null!;
    public TextInput Input_EmailPasswordRecovery { get; private set; } = null!;
    public Toggle Toggle_RememberMe { get; private set; } = null!;

    /// <summary>The three pages of the window and the tab buttons that pick one.</summary>
    public Panel Panel_Login { get; private set; } = null!;
    public Panel Panel_Register { get; private set; } = null!;
    public Panel Panel_Recovery { get; private set; } = null!;

    /// <summary>The buttons that send a request to the back-end.</summary>
    public Button ButtonLogin { get; private set; } = null!;
    public Button ButtonRegister { get; private set; } = null!;
    public Button ButtonRecovery { get; private set; } = null!;

    /// <summary>What the window has sent and not yet had answered; its request buttons are locked meanwhile.</summary>
    public enum RequestSetting { None, Login, Recovery }

    public RequestSetting RequestOut { get; private set; }

    readonly string m_rememberMeSaveKey = "RememberMeKey";

    public static string UsernameSaveKey() => "UsernameLoginKey";
    public static string PasswordSaveKey() => "PasswordLoginKey";

    /// <summary>The device token of a remembered login, in the protected store; it stands in for the password.</summary>
    public static string DeviceTokenSaveKey() => "DeviceTokenLoginKey";

    /// <summary>What the password field says when a remembered login needs no password.</summary>
    public const string RememberedPlaceholder = "Remembered: just log in";

    IPreferences Prefs => Game.Services.Preferences;
    ICredentialStore Credentials => Game.Services.Credentials;
    static Manager_GameEvents Events => Manager_GameEvents.Instance;

    protected override void Awake()
    {
        CreateCanvas("Canvas_Login", sortOrder: 100);
        Window_Login = Canvas_Login.Add(new Panel("Window_Login", PanelStyle.Wood).Place<Panel>(Anchor.Bottom, 0, 40, 640, 420));

        var tabs = new[] { ("TabLogin", "Log in"), ("TabRegister", "Register"), ("TabRecovery", "Lost password") };
        for (int i = 0; i < tabs.Length; i++)
        {
            int page = i;
            m_tabs[i] = Window_Login.Add(new Button(tabs[i].Item1, tabs[i].Item2, () => ShowPage(page)) { FontSize = 20 })
                .Place<Button>(Anchor.TopLeft, 24 + i * 200, 18, 192, 44);
        }
        m_tabs[0].Selected = true;

        Panel_Login = Page("Panel_Login");
        // Either a user name or an e-mail goes here, so it holds an e-mail's length.
        Input_LoginUsernameEmail = Field(Panel_Login, "Input_LoginUsernameEmail", "User name or e-mail", 0, EmailMaxLength);
        Input_LoginPassword = Field(Panel_Login, "Input_LoginPassword", "Password", 1, PasswordMaxLength, password: true);
        Toggle_RememberMe = Panel_Login.Add(new Toggle("Toggle_RememberMe", "Remember me").Place<Toggle>(Anchor.TopLeft, 40, 176, 260, 36));
        Toggle_RememberMe.AddListener(_ => ToggleClick_RememberMe());
        ButtonLogin = Panel_Login.Add(new Button("ButtonLogin", "Log in", ButtonClick_Login, nameof(ButtonClick_Login)) { ClickSound = "confirm" })
            .Place<Button>(Anchor.BottomRight, 30, 24, 220, 58);

        Panel_Register = Page("Panel_Register");
        Input_RegisterUsername = Field(Panel_Register, "Input_RegisterUsername", "User name", 0, UsernameMaxLength);
        Input_RegisterEmail = Field(Panel_Register, "Input_RegisterEmail", "E-mail", 1, EmailMaxLength);
        Input_RegisterPassword = Field(Panel_Register, "Input_RegisterPassword", "Password", 2, PasswordMaxLength, password: true);
        ButtonRegister = Panel_Register.Add(new Button("ButtonRegister", "Register", ButtonClick_Register, nameof(ButtonClick_Register)) { ClickSound = "confirm" })
            .Place<Button>(Anchor.BottomRight, 30, 24, 220, 58);

        Panel_Recovery = Page("Panel_Recovery");
        Panel_Recovery.Add(new Label("TextRecovery", "We'll send a telegram to the e-mail of your account.") { FontSize = 20 })
            .Place<Label>(Anchor.TopLeft, 30, 20, 530, 50);
        Input_EmailPasswordRecovery = Field(Panel_Recovery, "Input_EmailPasswordRecovery", "E-mail", 1, EmailMaxLength);
        ButtonRecovery = Panel_Recovery.Add(new Button("ButtonRecovery", "Send", RecoveryEmail, nameof(RecoveryEmail)))
            .Place<Button>(Anchor.BottomRight, 30, 24, 220, 58);

        // Enter in a field presses its page's button, as a click would.
        foreach (var field in new[] { Input_LoginUsernameEmail, Input_LoginPassword }) field.AddSubmitListener(_ => ButtonLogin.Click());
        foreach (var field in new[] { Input_RegisterUsername, Input_RegisterEmail, Input_RegisterPassword }) field.AddSubmitListener(_ => ButtonRegister.Click());
        Input_EmailPasswordRecovery.AddSubmitListener(_ => ButtonRecovery.Click());

        ShowPage(0);
    }

    Panel Page(string name) => Window_Login.Add(new Panel(name, PanelStyle.Parchment).Place<Panel>(Anchor.Top, 0, 76, 592, 320));

    static TextInput Field(Panel page, string name, string label, int row, int maxLength, bool password = false)
    {
        float y = 14 + row * 72;
        page.Add(new Label(name + "Label", label) { FontSize = 18, Align = TextAlign.Left, Wrap = false }).Place<Label>(Anchor.TopLeft, 40, y, 500, 24);
        return page.Add(new TextInput(name, label, password) { MaxLength = maxLength }.Place<TextInput>(Anchor.TopLeft, 40, y + 26, 512, 44));
    }

    public void ShowPage(int page)
    {
        Panel_Login.SetActive(page == 0);
        Panel_Register.SetActive(page == 1);
        Panel_Recovery.SetActive(page == 2);
        for (int i = 0; i < m_tabs.Length; i++) m_tabs[i].Selected = i == page;
    }

    readonly Button[] m_tabs = new Button[3];

    /// <summary>The tabs over the window's pages, the shown page's tab pressed in.</summary>
    public IReadOnlyList<Button> PageTabs => m_tabs;

    protected override void Start()
    {
        // A password kept in the plain preferences by an older version moves into the protected store.
        if (Prefs.HasKey(PasswordSaveKey()))
        {
            Credentials.Set(PasswordSaveKey(), Prefs.GetString(PasswordSaveKey()));
            Prefs.DeleteKey(PasswordSaveKey());
        }
        if (Game.Services.IsMobilePlatform) return;
        Events.GameStateEvents.OnGameStateIsSet += SetupLoginUI;
        Events.GameStateEvents.OnLoginSuccess += SaveLoginCredentials;
        Events.GameStateEvents.OnRegisterSuccess += SaveLoginCredentials;
    }

    /// <summary>The window opens in the main menu and closes when it is left, both only once the policy is agreed.</summary>
    public void SetupLoginUI() => FollowGameState();

    protected override bool ReadyToChange => UI_PrivacyPolicy.Instance.PrivacyPolicyAgreed;

    protected override void Opened()
    {
        Window_Login.SetActive(true);
        if (!Prefs.HasKey(m_rememberMeSaveKey)) return;
        if (Prefs.GetInt(m_rememberMeSaveKey) != 1)
        {
            Toggle_RememberMe.SetIsOnWithoutNotify(false);
            return;
        }
        Toggle_RememberMe.SetIsOnWithoutNotify(true);
        if (!Prefs.HasKey(UsernameSaveKey())) return;
        Input_LoginUsernameEmail.Text = Prefs.GetString(UsernameSaveKey());
        if (Credentials.Get(DeviceTokenSaveKey()) != null)
        {
            Input_LoginPassword.Text = "";
            Input_LoginPassword.Placeholder = RememberedPlaceholder;
        }
        else
            // A password an older version kept: used for this one login, which brings a token, then erased.
            Input_LoginPassword.Text = Credentials.Get(PasswordSaveKey()) ?? "";
    }

    // ---- Requests ----

    /// <summary>
    /// Locks the request buttons for what is being sent. A login or a registration opens the loading wait and
    /// keeps it open through the whole login that follows (a registration hands its wait to that login within
    /// the same answer), so it is answered once no loading wait is open any more; a failure anywhere on the
    /// way closes it. The recovery opens no wait: its answers call <see cref="RecoveryAnswered"/>.
    /// </summary>
    void Send(RequestSetting request)
    {
        RequestOut = request;
        SetRequestButtonsInteractable(false);
    }

    void Answered()
    {
        RequestOut = RequestSetting.None;
        SetRequestButtonsInteractable(true);
    }

    void SetRequestButtonsInteractable(bool interactable)
    {
        ButtonLogin.Interactable = interactable;
        ButtonRegister.Interactable = interactable;
        ButtonRecovery.Interactable = interactable;
    }

    /// <summary>The back-end has answered the recovery (whatever it said): the buttons can be used again.</summary>
    public void RecoveryAnswered()
    {
        if (RequestOut == RequestSetting.Recovery) Answered();
    }

    protected override void Update()
    {
        // Once the main menu is left the login went through, and the window only waits to close: it stays locked.
        if (RequestOut == RequestSetting.Login && UI_Loading.Instance.LoadCount <= 0
            && Manager_GameState.Instance.CurrentGameState == GameState.MainMenu)
            Answered();
    }

    public void ButtonClick_Login()
    {
        if (RequestOut != RequestSetting.None) return;
        Send(RequestSetting.Login);
        Events.GameStateEvents.LoginClick();
    }

    public void ButtonClick_Register()
    {
        if (RequestOut != RequestSetting.None) return;
        // The login that follows a registration uses the login fields.
        SetLoginCredentials();
        Send(RequestSetting.Login);
        Events.GameStateEvents.RegisterClick();
    }

    public void ToggleClick_RememberMe()
    {
        Game.Services.Audio.PlayEffect("select");
        Prefs.SetInt(m_rememberMeSaveKey, Toggle_RememberMe.IsOn ? 1 : 0);
    }

    public void RecoveryEmail()
    {
        if (RequestOut != RequestSetting.None) return;
        if (Input_EmailPasswordRecovery.Text.Contains('@'))
        {
            Send(RequestSetting.Recovery);
            Events.GameStateEvents.RecoveryEmailClick();
        }
        else Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(
            "BadThumbnail", "Unvalid email", "Please enter your email-address", Palette.Common));
    }

    public void SetLoginCredentials()
    {
        Input_LoginUsernameEmail.Text = Input_RegisterUsername.Text;
        Input_LoginPassword.Text = Input_RegisterPassword.Text;
    }

    /// <summary>
    /// With remember-me on: keeps the login name, and the device token the back-end gave this login in place
    /// of the password. The password itself is never kept; one an older version kept is erased here.
    /// </summary>
    public void SaveLoginCredentials()
    {
        if (!Toggle_RememberMe.IsOn) return;
        Prefs.SetString(UsernameSaveKey(), Input_LoginUsernameEmail.Text);
        if (Manager_GameState.Instance.LastDeviceToken is { } token)
        {
            var old = Credentials.Get(DeviceTokenSaveKey());
            if (old != null && old != token) Game.Backend.RevokeDeviceToken(old, () => { }, e => Log.Warning("An old remembered login was not revoked: " + e.Message));
            Credentials.Set(DeviceTokenSaveKey(), token);
        }
        Credentials.Delete(PasswordSaveKey());
    }

    /// <summary>The remembered device token when the login name is the remembered one; null otherwise.</summary>
    public string? RememberedToken(string name)
    {
        if (!Toggle_RememberMe.IsOn || !Prefs.HasKey(UsernameSaveKey()) || Prefs.GetString(UsernameSaveKey()) != name) return null;
        return Credentials.Get(DeviceTokenSaveKey());
    }

    /// <summary>The back-end no longer knows the remembered token (revoked or run out): it is forgotten here too.</summary>
    public void ForgetRememberedToken()
    {
        Credentials.Delete(DeviceTokenSaveKey());
        Input_LoginPassword.Placeholder = "Password";
    }
}
