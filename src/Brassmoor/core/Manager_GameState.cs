namespace Brassmoor.Core;

/// <summary>
/// Where the player is, and the road from launch to the town. Any part asks for a place by raising
/// <see cref="Events_GameStates.NewGameState"/>; once the privacy policy is agreed this applies it and
/// every screen and scene object decides from <see cref="CurrentGameState"/> whether it shows.
/// </summary>
public sealed class Manager_GameState : Singleton<Manager_GameState>
{
    /// <summary>Developer start: skip the main menu, start in <see cref="OverrideState"/>, no saving, no loading screen.</summary>
    public bool OverrideGameState { get; set; }

    public GameState OverrideState { get; set; } = GameState.Town;

    /// <summary>The state that was left; follows the current state only while the camera stands still.</summary>
    public GameState LastGameState { get; private set; }

    public GameState CurrentGameState { get; private set; }

    bool m_mainMenuInitiated;

    // ---- Login ----

    /// <summary>How the player is logged in.</summary>
    public enum LoginMethods { AndroidDevice, Google, IOS }

    /// <summary>What to resume when a fresh one-time code arrives.</summary>
    public enum AnotherServerAuthCodeCallbackPath { Linking, Login }

    /// <summary>The logged-in player's back-end identifier.</summary>
    public string UserPlayfabID { get; set; } = "";

    /// <summary>The account's display name within the game (the gang name); empty when it has none.</summary>
    public string DisplayName { get; set; } = "";

    /// <summary>The device token the last login by name was given (remember-me on), for the login window to keep.</summary>
    public string? LastDeviceToken { get; private set; }

    /// <summary>The back-end title identifier set when none is configured.</summary>
    public string DefaultTitleId { get; set; } = "B7A55";

    /// <summary>The password of the existence probe of the password recovery (17 lower-case letters and digits).</summary>
    public string RecoveryProbePassword { get; set; } = "tow719bqlasm86yvc";

    string serverAuthCode = "";
    bool m_serverAuthCodeFetched;
    bool m_anotherServerAuthCodeFetched;
    bool m_forceLink;
    AnotherServerAuthCodeCallbackPath m_anotherAuthCallbackPath;
    LoginMethods m_currentLoginMethod;

    public LoginMethods CurrentLoginMethod => m_currentLoginMethod;

    public static int DisplayNameMinLength() => 3;
    public static string GoogleAccountDisplayNameEnding() => "_Google";
    static string m_googleAccountSaveKey() => "googleLogin";
    public static string AccountAlreadyExistString() =>
        "Brassmoor game data already exists on your google account. To access that account - click “Use existing google account” instead. You can also choose to override your old account.";

    IBackendClient Backend => Game.Backend;
    IPlatformSignIn SignIn => Game.PlatformSignIn;

    static Manager_GameEvents Events => Manager_GameEvents.Instance;

    /// <summary>The banner's title for a state.</summary>
    public static string GameStateNameString(GameState state) => state switch
    {
        GameState.Saloon => "Saloon",
        GameState.Camp => "Camp",
        GameState.Town => "Town",
        GameState.Campaign => "Map",
        GameState.Fight => "Fight",
        GameState.CampCowboys => "Cowboys",
        GameState.Sheriff => "Sheriff",
        GameState.MainMenu => "Main Menu",
        GameState.HallOfFame => "Hall of Fame",
        _ => "",
    };

    protected override void Awake()
    {
        // The developer log is not part of the game.
        Log.Enabled = false;
    }

    protected override void Start()
    {
        StartRoutine(InitiateLogin());
    }

    protected override void Update()
    {
        if (!m_mainMenuInitiated && !OverrideGameState)
        {
            SetGameState(GameState.MainMenu);
            m_mainMenuInitiated = true;
        }

        var keys = Game.Services.Input;
        // The topmost open window takes Escape and Enter first; Escape with none open is the back key.
        if (keys.KeyPressed(Key.Escape) && !KeyWindows.CloseTopmost()) Events.GameStateEvents.EscapePress();
        // A focused text field takes Enter for itself (the login window's fields press its button).
        if (keys.KeyPressed(Key.Enter) && Game.Ui.Focus == null) KeyWindows.PressDefault();
        // Space goes on in a conversation, as a tap on its Next button does.
        else if (keys.KeyPressed(Key.Space) && Game.Ui.Focus == null) UI_Dialogue.InstanceOrNull?.PressNext();

        if (LastGameState != CurrentGameState && !CameraMoving()) LastGameState = CurrentGameState;
    }

    // A game without a camera (a test takes it away; the fade rule allows for none) has nothing moving.
    static bool CameraMoving() => Player_Camera.InstanceOrNull?.CameraMoving == true;

    static bool PrivacyPolicyAgreed() => UI_PrivacyPolicy.Instance.PrivacyPolicyAgreed;

    IEnumerator<Wait?> InitiateLogin()
    {
        while (!PrivacyPolicyAgreed()) yield return Wait.Frame;

        Events.GameStateEvents.OnNewGameState += SetGameState;
        StartLogin();
        Manager_Saving.Instance.OnFetchSaveDataComplete += SavingFetched;
        if (string.IsNullOrEmpty(Game.Backend.TitleId)) Game.Backend.TitleId = DefaultTitleId;
        if (OverrideGameState) SetGameState(OverrideState);
    }

    /// <summary>A phone signs in by itself; elsewhere the login window's buttons start the login.</summary>
    void StartLogin()
    {
        if (Game.Services.IsMobilePlatform)
        {
            if (Game.Services.Preferences.HasKey(m_googleAccountSaveKey()) && Game.Services.Preferences.GetInt(m_googleAccountSaveKey()) == 1)
                LoginWithGoogle(false);
            else
                LoginWithAndroidDevice();
            return;
        }
        Events.GameStateEvents.OnLoginClick += Login;
        Events.GameStateEvents.OnRegisterClick += Register;
        Events.GameStateEvents.OnRecoveryEmailClick += PasswordRecovery;
    }

    // ---- The login chain ----

    void LoginChain(string playerId)
    {
        UserPlayfabID = playerId;
        GetAccountInformation();
    }

    public void GetAccountInformation()
    {
        Backend.GetAccountInfo(info =>
        {
            DisplayName = info.DisplayName ?? "";
            GetTodayTime();
        }, LoginChainFailed);
    }

    public void GetTodayTime()
    {
        Backend.GetTime(_ =>
        {
            Log.Info("Player ID: " + UserPlayfabID);
            Events.GameStateEvents.LoginSuccess();
        }, LoginChainFailed);
    }

    void LoginChainFailed(BackendError error)
    {
        Log.Error("Login error: " + error.Message);
        Events.MiscEvents.GameLoadFinish();
    }

    static void Prompt(string thumbnail, string title, string description) =>
        Manager_GameEvents.Instance.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(thumbnail, title, description, Palette.Common));

    public void FailedToLoginPrompt(string desc) => Prompt("BadThumbnail", "Login failed", desc);

    // ---- Device and platform account ----

    public void LoginWithAndroidDevice()
    {
        Events.MiscEvents.GameLoadStart();
        SignIn.AuthenticateLocalUser(ok =>
        {
            if (!ok)
            {
                FailedToLoginPrompt("Failed to authorize your login.");
                Events.MiscEvents.GameLoadFinish();
                return;
            }
            Backend.LoginWithDevice(Game.Services.DeviceId, true, result =>
            {
                LoginChain(result.PlayFabId);
                m_currentLoginMethod = LoginMethods.AndroidDevice;
                Log.Info("Signed In as " + result.PlayFabId);
            }, error =>
            {
                FailedToLoginPrompt("Failed to authorize your login.\n\nError: " + error.Code);
                Events.MiscEvents.GameLoadFinish();
            });
        });
    }

    /// <summary>Takes a one-time code for the platform account; false when a fresh one was asked for and the call resumes later.</summary>
    bool TakeServerAuthCode(AnotherServerAuthCodeCallbackPath path)
    {
        if (m_anotherServerAuthCodeFetched)
        {
            m_anotherServerAuthCodeFetched = false;
            return true;
        }
        if (m_serverAuthCodeFetched)
        {
            m_anotherAuthCallbackPath = path;
            SignIn.GetAnotherServerAuthCode(false, Callback_GetAnotherLoginServerAuthCode);
            return false;
        }
        serverAuthCode = SignIn.GetServerAuthCode();
        m_serverAuthCodeFetched = true;
        return true;
    }

    public void Callback_GetAnotherLoginServerAuthCode(string authCode)
    {
        serverAuthCode = authCode;
        m_anotherServerAuthCodeFetched = true;
        if (m_anotherAuthCallbackPath == AnotherServerAuthCodeCallbackPath.Login) LoginWithGoogle(true);
        else LinkWithGoogleAccount(m_forceLink);
    }

    public void RetrieveGoogleAccount() => LoginWithGoogle(true);

    public void LoginWithGoogle(bool retrieveGameData)
    {
        SignIn.Activate(PlatformSignInConfig.Game);
        SignIn.AuthenticateLocalUser(ok =>
        {
            if (!ok)
            {
                Prompt("BadThumbnail", "Failed to login", "Check internet connection.");
                return;
            }
            if (!TakeServerAuthCode(AnotherServerAuthCodeCallbackPath.Login)) return;
            Events.MiscEvents.GameLoadStart();
            Backend.LoginWithPlatformCode(serverAuthCode, false, result =>
            {
                if (!retrieveGameData) LoginChain(result.PlayFabId);
                else
                {
                    if (m_currentLoginMethod == LoginMethods.Google)
                    {
                        Prompt("MehThumbnail", "Already retrieved", "Game data has already been retrieved.");
                        // Nothing is read again, so this wait ends here.
                        Events.MiscEvents.GameLoadFinish();
                    }
                    else
                    {
                        Prompt("GoodThumbnail", "Success", "Successfully retrieved game data from google account.");
                        // The read of that account's saved game that follows ends this wait.
                        LoginChain(result.PlayFabId);
                    }
                    Game.Services.Preferences.SetInt(m_googleAccountSaveKey(), 1);
                }
                UserPlayfabID = result.PlayFabId;
                m_currentLoginMethod = LoginMethods.Google;
            }, error =>
            {
                Events.MiscEvents.GameLoadFinish();
                if (retrieveGameData)
                {
                    if (error.Code == BackendError.AccountNotFound)
                        Prompt("MehThumbnail", "Account not found",
                            "No Brassmoor game data exists on your google account. Start by linking your account to google by clicking “Link account with google”.");
                    else
                        Prompt("BadThumbnail", "Couldn't retrieve", "Check internet connection.");
                }
                Log.Error("Login error: " + error.Message);
            });
        });
    }

    public void LinkWithGoogleAccount(bool forceLink)
    {
        SignIn.Activate(PlatformSignInConfig.Game);
        SignIn.AuthenticateLocalUser(ok =>
        {
            if (!ok)
            {
                FailedToLoginPrompt("Failed to authorize your login.");
                return;
            }
            m_forceLink = forceLink;
            if (!TakeServerAuthCode(AnotherServerAuthCodeCallbackPath.Linking)) return;
            Backend.LinkPlatformAccount(serverAuthCode, m_forceLink, () =>
            {
                Prompt("GoodThumbnail", "Success!", "Successfully linked account!");
                Game.Services.Preferences.SetInt(m_googleAccountSaveKey(), 1);
                if (DisplayName.Length >= DisplayNameMinLength() && !DisplayName.EndsWith(GoogleAccountDisplayNameEnding(), StringComparison.Ordinal))
                    CreateDisplayName(DisplayName + GoogleAccountDisplayNameEnding());
            }, error =>
            {
                if (error.Code == BackendError.LinkedAccountAlreadyClaimed)
                    Prompt("MehThumbnail", "Account exists", AccountAlreadyExistString());
                else
                    Prompt("BadThumbnail", "Couldn't link", "Failed to link game with google.\n\nError: " + error.Code);
                Log.Error("Login error: " + error.Message);
            });
        });
    }

    // ---- Name and password ----

    static bool IsOffline(BackendError error) => error.Message is BackendError.CannotConnect or BackendError.CannotResolve;

    public void Login()
    {
        var window = UI_Login.Instance;
        var name = window.Input_LoginUsernameEmail.Text;
        var password = window.Input_LoginPassword.Text;
        bool remember = window.Toggle_RememberMe.IsOn;
        // A remembered login: the password field left empty, the machine's token for that name stands in for it.
        string? token = password.Length == 0 ? window.RememberedToken(name) : null;
        Events.MiscEvents.GameLoadStart();
        void Succeeded(LoginResult result)
        {
            LastDeviceToken = result.DeviceToken;
            LoginChain(result.PlayFabId);
        }
        void Failed(BackendError error)
        {
            bool tokenRefused = token != null && error.Code == Platform.Backend.BackendCodes.InvalidDeviceToken;
            if (tokenRefused) window.ForgetRememberedToken();
            Prompt("BadThumbnail", "Unable to login",
                IsOffline(error) ? "No internet connection"
                : error.Code == BackendError.TooManyRequests ? TooManyTriesText(error.RetryAfterSeconds)
                : tokenRefused ? "Your remembered login has run out. Please enter your password."
                : "User not found");
            Events.MiscEvents.GameLoadFinish();
            Log.Error("Login error: " + error.Message);
        }
        LastDeviceToken = null;
        if (token != null) Backend.LoginWithDeviceToken(name, token, Succeeded, Failed);
        else if (name.Contains('@')) Backend.LoginWithEmail(name, password, Succeeded, Failed, remember);
        else Backend.LoginWithUsername(name, password, Succeeded, Failed, remember);
    }

    /// <summary>The back-end's brake on tries: how long to wait, in words.</summary>
    public static string TooManyTriesText(int? seconds) => seconds switch
    {
        null or <= 0 => "Too many tries. Please wait a little and try again.",
        1 => "Too many tries. Try again in 1 second.",
        < 120 => $"Too many tries. Try again in {seconds} seconds.",
        _ => $"Too many tries. Try again in {(seconds.Value + 59) / 60} minutes.",
    };

    public void Register()
    {
        var window = UI_Login.Instance;
        Events.MiscEvents.GameLoadStart();
        Backend.Register(window.Input_RegisterEmail.Text, window.Input_RegisterUsername.Text, window.Input_RegisterPassword.Text, _ =>
        {
            Events.GameStateEvents.RegisterSuccess();
            Events.MiscEvents.GameLoadFinish();
            Login();
        }, error =>
        {
            Prompt("BadThumbnail", "Unable to register", error.Message switch
            {
                BackendError.EmailNotAvailable => "Email already used.",
                BackendError.UsernameNotAvailable => "Username already used.",
                _ when error.Code == BackendError.TooManyRequests => TooManyTriesText(error.RetryAfterSeconds),
                _ => "Please enter your information.",
            });
            Log.Error("Failed to create your account: " + error.Message);
            Events.MiscEvents.GameLoadFinish();
        });
    }

    public void PasswordRecovery()
    {
        var window = UI_Login.Instance;
        var email = window.Input_EmailPasswordRecovery.Text;
        Backend.LoginWithEmail(email, RecoveryProbePassword, _ => window.RecoveryAnswered(), error =>
        {
            if (error.Message == BackendError.UserNotFound)
            {
                Prompt("BadThumbnail", "User not found", "There is not account registered with this email.");
                window.RecoveryAnswered();
            }
            else
            {
                Log.Info("User exists");
                SendPasswordRecoveryEmail();
            }
        });
    }

    public void SendPasswordRecoveryEmail()
    {
        var window = UI_Login.Instance;
        Backend.SendAccountRecoveryEmail(window.Input_EmailPasswordRecovery.Text,
            () => { Log.Info("Sent email"); window.RecoveryAnswered(); },
            error => { Log.Error(error.Report); window.RecoveryAnswered(); });
    }

    // ---- Gang name ----

    public void CreateDisplayName(string displayName)
    {
        Events.MiscEvents.GameLoadStart();
        Backend.UpdateDisplayName(displayName, stored =>
        {
            DisplayName = stored;
            Manager_GameEvents.Instance.SignalEvents.GangNameSet();
            Game.Services.Audio.PlayEffect("levelPick");
            Log.Info("Display name was created");
            Events.MiscEvents.GameLoadFinish();
        }, error =>
        {
            Log.Error("Error:" + (error.Code == BackendError.NameNotAvailable ? "NameNotAvailable" : error.Code.ToString()));
            if (error.Code == BackendError.NameNotAvailable)
                Prompt("BadThumbnail", "Name unavailable", "Name is already picked by another player.");
            else
                Prompt("BadThumbnail", "Couldn't create", "Check internet connection.");
            Game.Services.Audio.PlayEffect("denied");
            Events.MiscEvents.GameLoadFinish();
        });
    }

    /// <summary>The gang name as shown: a linked account's "_Google" ending left out.</summary>
    public string DisplayNameFormatted() =>
        DisplayName.EndsWith(GoogleAccountDisplayNameEnding(), StringComparison.Ordinal)
            ? DisplayName.Replace(GoogleAccountDisplayNameEnding(), "", StringComparison.Ordinal)
            : DisplayName;

    /// <summary>Ends the session on the back-end (for a control; nothing in the game calls it).</summary>
    public void RemoveSessionTicket()
    {
        Backend.ExecuteFunction("removeSessionTicket", null,
            () => Log.Info("Removed session ticket"),
            error => Log.Error("CloudScript call failed " + error.Report));
    }

    /// <summary>Enters <paramref name="newState"/> and tells every screen; entering the current state tells them again.</summary>
    public void SetGameState(GameState newState)
    {
        CurrentGameState = newState;
        Events.GameStateEvents.GameStateIsSet();
        Log.Info("Game state set to: " + newState);
    }

    void SavingFetched()
    {
        if (!OverrideGameState) Events.GameStateEvents.NewGameState(GameState.Town);
    }
}
