/*
 * Plays registration, login, remembering, recovery and account linking against an in-memory
 * back-end. A World keeps the back-end, preferences and credentials while each Start builds a new
 * game on them, so calling Start twice stands for closing the game and opening it again. Drive
 * plays scripted clicks for the desktop cases; the phone cases start with Mobile set, let time run
 * and call the state manager directly. Results are read from the manager singletons, the stored
 * values, the prompts raised and the list of requests the back-end received.
 */
namespace Brassmoor.Tests.Save;

public class LoginTests
{
    /// <summary>A game on a back-end and stores that outlive it, as a second run would find them.</summary>
    sealed class World
    {
        /// <summary>
        /// The dispatcher given here serves only until Start binds the back-end to the new game's
        /// own.
        /// </summary>
        public readonly InMemoryBackend Backend = new(new MainThreadDispatcher());
        public readonly MemoryPreferences Prefs = new();
        public readonly MemoryCredentialStore Credentials = new();
        /// <summary>
        /// Stays null until a game asks for its platform sign-in, and each game that does so
        /// replaces it.
        /// </summary>
        public MemoryPlatformSignIn? SignIn;
        /// <summary>
        /// Must be set before Start, which copies it into the services.
        /// </summary>
        public bool Mobile;

        /// <summary>
        /// Input, log and save archive are new for each run, while the three stores above are
        /// handed over again. Only what those stores hold can be remembered by the next run.
        /// </summary>
        public (GameHost Host, ScriptedInput Input) Start()
        {
            var input = new ScriptedInput();
            var services = new GameServices
            {
                Input = input, Audio = new NullAudio(), Preferences = Prefs, Credentials = Credentials,
                SaveArchive = new MemorySaveArchive(), FontMetrics = new ApproxFontMetrics(), Log = new GameLog(),
                BackendFactory = d => { Backend.Rebind(d); return Backend; },
                PlatformSignInFactory = (_, d) => SignIn = new MemoryPlatformSignIn(d, "platform-jed"),
                IsMobilePlatform = Mobile, DeviceId = "device-of-jed",
                ContentFolder = ContentLocator.Find(),
            };
            var host = new GameHost(services, seed: 5);
            host.BootDirect();
            return (host, input);
        }

        /// <summary>
        /// A step that does not succeed within two seconds fails the test with the driver's own
        /// message, so the value returned is 0. It may be called again on the same game to continue
        /// from where the last lines ended.
        /// </summary>
        public static int Drive(GameHost host, ScriptedInput input, params string[] lines)
        {
            var driver = new GameDriver(host.Game, input, lines, stepTimeout: TimeSpan.FromSeconds(2));
            int exit = HeadlessRun.Run(host, driver, null, TextWriter.Null);
            Assert.True(exit == 0, driver.Failure);
            return exit;
        }
    }

    /// <summary>
    /// Listens through the current event singleton, so call it after Start and before the step that
    /// should raise a prompt. Entries read as title, colon, description.
    /// </summary>
    static List<string> PromptTitles(GameHost host)
    {
        var titles = new List<string>();
        Manager_GameEvents.Instance.MiscEvents.OnScreenPrompt += p => titles.Add(p.title + ": " + p.description);
        return titles;
    }

    /// <summary>
    /// The remember toggle is reached through the login tab, hence the detour there and back before
    /// registering; what was typed on the register tab must survive it.
    /// </summary>
    static readonly string[] Register =
    {
        "click ButtonAgree",
        "wait-shown Window_Login",
        "click TabRegister",
        "type Input_RegisterUsername jed",
        "type Input_RegisterEmail jed@brassmoor.test",
        "type Input_RegisterPassword sixguns",
        "click TabLogin",
        "toggle Toggle_RememberMe on",
        "click TabRegister",
        "click ButtonClick_Register",
        "wait-state Town",
        "wait 1.5",
    };

    [Fact]
    public void ANewPlayerRegistersReachesTheTownAndIsRememberedNextRun()
    {
        var world = new World();
        var (host, input) = world.Start();
        World.Drive(host, input, Register);
        var id = Manager_GameState.Instance.UserPlayfabID;
        Assert.False(string.IsNullOrEmpty(id));
        Assert.False(UI_Login.Instance.Canvas_Login.ActiveSelf);
        // The name goes to the preferences and the token to the credential store; the password is
        // looked for in both and must be in neither.
        Assert.Equal("jed", world.Prefs.GetString("UsernameLoginKey"));
        // Remembered by a device token; the password itself is kept nowhere.
        Assert.NotNull(world.Credentials.Get("DeviceTokenLoginKey"));
        Assert.Null(world.Credentials.Get("PasswordLoginKey"));
        Assert.False(world.Prefs.HasKey("PasswordLoginKey"));
        Assert.True(host.Game.Log.Contains("Player ID: " + id));

        var (again, input2) = world.Start();
        // No agreement click and no password: both the consent and the login come from what the
        // first run stored.
        World.Drive(again, input2, "wait-shown Window_Login", "expect-text Input_LoginUsernameEmail jed", "click ButtonClick_Login", "wait-state Town", "wait 0.5");
        Assert.Equal(id, Manager_GameState.Instance.UserPlayfabID);
        // Zero means that each loading step begun has also ended; later tests check the same after
        // failures.
        Assert.Equal(0, UI_Loading.Instance.LoadCount);
    }

    [Fact]
    public void TheAccountScriptsRunInOrderOnOneBackEnd()
    {
        var world = new World();
        var ids = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "drive", "account"), "*.drive").Order())
        {
            var (host, input) = world.Start();
            World.Drive(host, input, File.ReadAllLines(file));
            // Scripts that end outside the town add no id. Exactly two must end there, and on the
            // same account.
            if (Manager_GameState.Instance.CurrentGameState == GameState.Town) ids.Add(Manager_GameState.Instance.UserPlayfabID);
        }
        Assert.Equal(2, ids.Count);
        Assert.Equal(ids[0], ids[1]);
    }

    /// <summary>
    /// A wrong password and an unknown name get the same text, so the prompt does not tell which of
    /// the two was wrong.
    /// </summary>
    [Theory]
    [InlineData("jed", "wrong-password", "Unable to login: User not found")]
    [InlineData("nobody@nowhere", "sixguns", "Unable to login: User not found")]
    public void ABadLoginEndsInItsPromptAndTheGameStaysUsable(string name, string password, string prompt)
    {
        var world = new World();
        var (host, input) = world.Start();
        World.Drive(host, input, Register);
        var (again, input2) = world.Start();
        var titles = PromptTitles(again);
        // After the refusal is closed, the same screen must accept the right name and password.
        // Typing replaces what a field holds, or the second attempt would send both names run
        // together.
        World.Drive(again, input2, "wait-shown Window_Login", $"type Input_LoginUsernameEmail {name}", $"type Input_LoginPassword {password}",
            "click ButtonClick_Login", "wait-shown CanvasScreenPrompt", "click ButtonClick_ClosePrompt",
            "type Input_LoginUsernameEmail jed", "type Input_LoginPassword sixguns", "click ButtonClick_Login", "wait-state Town", "wait 0.5");
        Assert.Contains(prompt, titles);
        Assert.Equal(0, UI_Loading.Instance.LoadCount);
    }

    /// <summary>
    /// The first two rows each reuse one taken value beside a fresh one, so the prompt must name
    /// the right field. The third has a two-letter name with an unused address and gets the general
    /// message.
    /// </summary>
    [Theory]
    [InlineData("walt", "jed@brassmoor.test", "sixguns", "Unable to register: Email already used.")]
    [InlineData("jed", "other@brassmoor.test", "sixguns", "Unable to register: Username already used.")]
    [InlineData("jo", "jo@brassmoor.test", "sixguns", "Unable to register: Please enter your information.")]
    public void ARefusedRegistrationEndsInItsPrompt(string user, string email, string password, string prompt)
    {
        var world = new World();
        var (host, input) = world.Start();
        World.Drive(host, input, Register);
        var (again, input2) = world.Start();
        var titles = PromptTitles(again);
        World.Drive(again, input2, "wait-shown Window_Login", "click TabRegister", $"type Input_RegisterUsername {user}",
            $"type Input_RegisterEmail {email}", $"type Input_RegisterPassword {password}", "click ButtonClick_Register",
            "wait-shown CanvasScreenPrompt", "click ButtonClick_ClosePrompt", "expect-state MainMenu");
        Assert.Contains(prompt, titles);
        Assert.Equal(0, UI_Loading.Instance.LoadCount);
    }

    [Fact]
    public void WithRememberMeOffStoredCredentialsStayAsTheyWere()
    {
        var world = new World();
        // Marks the agreement as accepted, so the script can begin at the login window.
        world.Prefs.SetInt("AgreementSaved", 1);
        world.Prefs.SetInt("RememberMeKey", 0);
        world.Prefs.SetString("UsernameLoginKey", "old");
        world.Prefs.SetString("PasswordLoginKey", "in-the-clear"); // left by an older version
        var (host, input) = world.Start();
        // Starting the game is enough to move the old password from the preferences to the
        // credential store; nothing has been clicked yet.
        Assert.False(world.Prefs.HasKey("PasswordLoginKey"));
        Assert.Equal("in-the-clear", world.Credentials.Get("PasswordLoginKey"));
        World.Drive(host, input, "wait-shown Window_Login", "click TabRegister", "type Input_RegisterUsername jed",
            "type Input_RegisterEmail jed@b.test", "type Input_RegisterPassword sixguns", "click ButtonClick_Register", "wait-state Town");
        // A successful registration as jed must leave the stored name and password alone while
        // remembering is off.
        Assert.Equal("old", world.Prefs.GetString("UsernameLoginKey"));
        Assert.Equal("in-the-clear", world.Credentials.Get("PasswordLoginKey"));
    }

    [Fact]
    public void ARememberedLoginNeedsNoPasswordAndARevokedOneAsksForIt()
    {
        var world = new World();
        world.Prefs.SetInt("AgreementSaved", 1);
        // Made directly on the back-end, so the id is known beforehand and this run has only the
        // login to do.
        var id = world.Backend.CreatePasswordAccountForTests("jed", "sixguns");
        var (host, input) = world.Start();
        World.Drive(host, input, "wait-shown Window_Login", "type Input_LoginUsernameEmail jed", "type Input_LoginPassword sixguns",
            "toggle Toggle_RememberMe on", "click ButtonClick_Login", "wait-state Town");
        var token = world.Credentials.Get("DeviceTokenLoginKey");
        Assert.NotNull(token);
        Assert.Null(world.Credentials.Get("PasswordLoginKey"));

        // The next run: the name is filled in, the password field is empty and says it is not needed.
        var (again, input2) = world.Start();
        // The second expectation has nothing after the field's name, so it asks for an empty
        // password field.
        World.Drive(again, input2, "wait-shown Window_Login", "expect-text Input_LoginUsernameEmail jed", "expect-text Input_LoginPassword ",
            "click ButtonClick_Login", "wait-state Town");
        Assert.Equal(id, Manager_GameState.Instance.UserPlayfabID);
        Assert.Equal(UI_Login.RememberedPlaceholder, UI_Login.Instance.Input_LoginPassword.Placeholder);
        // The request shows that the login went by token and did not use a password kept
        // somewhere.
        Assert.Contains("LoginWithDeviceToken", world.Backend.Received);

        // The password was changed elsewhere: the token is refused, forgotten, and the player asked for the password.
        world.Backend.RevokeDeviceTokensForTests(id);
        var (third, input3) = world.Start();
        var prompts = PromptTitles(third);
        // The stored token looks usable until the back-end refuses it, so the refusal comes only
        // after the click, and the game stays at the main menu.
        World.Drive(third, input3, "wait-shown Window_Login", "click ButtonClick_Login", "wait 0.5", "expect-state MainMenu");
        Assert.Contains("Unable to login: Your remembered login has run out. Please enter your password.", prompts);
        // The refused token is dropped, so the next click has to use the typed password.
        // Remembering is still on, and that login stores a new token.
        Assert.Null(world.Credentials.Get("DeviceTokenLoginKey"));
        World.Drive(third, input3, "click ButtonClick_ClosePrompt", "type Input_LoginPassword sixguns", "click ButtonClick_Login", "wait-state Town");
        Assert.NotNull(world.Credentials.Get("DeviceTokenLoginKey"));
    }

    [Fact]
    public void APasswordAnOlderVersionKeptIsUsedOnceForATokenThenErased()
    {
        var world = new World();
        world.Prefs.SetInt("AgreementSaved", 1);
        world.Prefs.SetInt("RememberMeKey", 1);
        world.Prefs.SetString("UsernameLoginKey", "jed");
        world.Credentials.Set("PasswordLoginKey", "sixguns");
        world.Backend.CreatePasswordAccountForTests("jed", "sixguns");
        var (host, input) = world.Start();
        // Here the field is filled from the kept password, unlike a login remembered by token,
        // which leaves it empty.
        World.Drive(host, input, "wait-shown Window_Login", "expect-text Input_LoginPassword sixguns", "click ButtonClick_Login", "wait-state Town");
        // Once the login succeeds the token takes the password's place, so the old value serves
        // this one time.
        Assert.Null(world.Credentials.Get("PasswordLoginKey"));
        Assert.NotNull(world.Credentials.Get("DeviceTokenLoginKey"));
    }

    /// <summary>
    /// With no time given the text stays general; 1 takes the singular, 42 stays in seconds, and
    /// 600 becomes 600 / 60 = 10 minutes.
    /// </summary>
    [Theory]
    [InlineData(null, "Too many tries. Please wait a little and try again.")]
    [InlineData(1, "Too many tries. Try again in 1 second.")]
    [InlineData(42, "Too many tries. Try again in 42 seconds.")]
    [InlineData(600, "Too many tries. Try again in 10 minutes.")]
    public void ALoginTheBackEndSlowsDownSaysHowLongToWait(int? seconds, string text)
    {
        Assert.Equal(text, Manager_GameState.TooManyTriesText(seconds));
        var world = new World();
        world.Prefs.SetInt("AgreementSaved", 1);
        var (host, input) = world.Start();
        var prompts = PromptTitles(host);
        // Set after the start and before the click, so the login request meets the error; its last
        // argument carries the seconds to wait.
        world.Backend.FailEverything = new BackendError(BackendError.TooManyRequests, "Too many requests", "429", seconds);
        World.Drive(host, input, "wait-shown Window_Login", "type Input_LoginUsernameEmail jed", "type Input_LoginPassword x",
            "click ButtonClick_Login", "wait 0.2", "expect-state MainMenu");
        Assert.Contains("Unable to login: " + text, prompts);
    }

    [Fact]
    public void PasswordRecoveryChecksTheAddressFirst()
    {
        var world = new World();
        var (host, input) = world.Start();
        World.Drive(host, input, Register);
        var (again, input2) = world.Start();
        var titles = PromptTitles(again);
        World.Drive(again, input2, "wait-shown Window_Login", "click TabRecovery", "type Input_EmailPasswordRecovery jed-at-home",
            "click RecoveryEmail", "wait-shown CanvasScreenPrompt", "click ButtonClick_ClosePrompt",
            "type Input_EmailPasswordRecovery ghost@brassmoor.test", "click RecoveryEmail", "wait-shown CanvasScreenPrompt", "click ButtonClick_ClosePrompt",
            "type Input_EmailPasswordRecovery jed@brassmoor.test", "click RecoveryEmail", "wait 0.2");
        // Three addresses give two prompts: one without an at sign, one that is unknown, and the
        // registered one, which raises none.
        Assert.Equal(new[] { "Unvalid email: Please enter your email-address", "User not found: There is not account registered with this email." }, titles);
        // Of the three attempts, exactly one led to a recovery request at the back-end.
        Assert.Single(world.Backend.Received, r => r == "SendAccountRecoveryEmail");
    }

    /// <summary>
    /// A stored googleLogin of 1 selects the platform code; 0 and a missing key, the null row, both
    /// fall back to the device.
    /// </summary>
    [Theory]
    [InlineData(1, "LoginWithPlatformCode")]
    [InlineData(0, "LoginWithDevice")]
    [InlineData(null, "LoginWithDevice")]
    public void APhoneSignsInByItself(int? googleLogin, string request)
    {
        var world = new World { Mobile = true };
        world.Prefs.SetInt("AgreementSaved", 1);
        if (googleLogin is { } g) world.Prefs.SetInt("googleLogin", g);
        var (host, _) = world.Start();
        // No input is played: running time alone must bring the sign-in about.
        host.RunFor(0.5f);
        // The sign-in has to be the very first request, so its method is chosen from the stored
        // setting without asking the back-end.
        Assert.Equal(request, world.Backend.Received.First());
        Assert.False(UI_Login.Instance.Canvas_Login.ActiveSelf);
        // Only the device rows go on to check the town; the platform row checks the request and
        // the hidden login window.
        if (request == "LoginWithDevice") Assert.Equal(GameState.Town, Manager_GameState.Instance.CurrentGameState);
    }

    /// <summary>
    /// A phone already signed in by its device, the starting point for linking, retrieving and
    /// naming. The name is set on the manager directly, which sends no rename request and so leaves
    /// the request counts of the tests exact.
    /// </summary>
    static (World World, GameHost Host) PhoneInTown(string displayName = "")
    {
        var world = new World { Mobile = true };
        world.Prefs.SetInt("AgreementSaved", 1);
        var (host, _) = world.Start();
        host.RunFor(0.5f);
        Manager_GameState.Instance.DisplayName = displayName;
        return (world, host);
    }

    [Fact]
    public void LinkingTwiceAsksForAFreshCodeAndRenamesOnce()
    {
        var (world, host) = PhoneInTown("Jed");
        var states = Manager_GameState.Instance;
        states.LinkWithGoogleAccount(false);
        host.RunFor(0.3f);
        Assert.Equal("Jed_Google", states.DisplayName);
        // This is the value that makes a phone's next start sign in with the platform code.
        Assert.Equal(1, world.Prefs.GetInt("googleLogin"));
        states.LinkWithGoogleAccount(false);
        host.RunFor(0.3f);
        // Each link asks for its own code, and both links reach the back-end. The rename is sent
        // once, because the name already carries the ending the second time.
        Assert.Equal(2, world.SignIn!.CodesHandedOut);
        Assert.Equal(2, world.Backend.Received.Count(r => r == "LinkPlatformAccount"));
        Assert.Equal(1, world.Backend.Received.Count(r => r == "UpdateDisplayName"));
        Assert.Equal("Jed", states.DisplayNameFormatted());
    }

    [Fact]
    public void AShortNameIsNotRenamedWhenLinking()
    {
        // Two letters, against the three of Jed, which does get the ending.
        var (world, host) = PhoneInTown("Jo");
        Manager_GameState.Instance.LinkWithGoogleAccount(false);
        host.RunFor(0.3f);
        Assert.DoesNotContain("UpdateDisplayName", world.Backend.Received);
        Assert.Equal("Jo", Manager_GameState.Instance.DisplayName);
    }

    [Fact]
    public void RetrievingTwiceSaysAlreadyRetrievedAndKeepsTheLoadingCountBalanced()
    {
        var (world, host) = PhoneInTown("Jed");
        var titles = PromptTitles(host);
        var states = Manager_GameState.Instance;
        // Linking comes first because there must be a linked account to retrieve.
        states.LinkWithGoogleAccount(false);
        host.RunFor(0.3f);
        states.RetrieveGoogleAccount();
        host.RunFor(0.5f);
        // Counted after the first retrieval, so that the second can be shown to read no game data.
        int reads = world.Backend.Received.Count(r => r == "GetUserReadOnlyData");
        Assert.Equal(Manager_GameState.LoginMethods.Google, states.CurrentLoginMethod);
        Assert.Equal(0, UI_Loading.Instance.LoadCount);

        // The repeated call must end in its prompt, with the loading count back at zero although
        // nothing was loaded.
        states.RetrieveGoogleAccount();
        host.RunFor(0.5f);
        Assert.Contains("Already retrieved: Game data has already been retrieved.", titles);
        Assert.Equal(reads, world.Backend.Received.Count(r => r == "GetUserReadOnlyData"));
        Assert.Equal(0, UI_Loading.Instance.LoadCount);
    }

    [Fact]
    public void RetrievingAnAccountThatWasNeverLinkedSaysNotFound()
    {
        var (_, host) = PhoneInTown();
        var titles = PromptTitles(host);
        Manager_GameState.Instance.RetrieveGoogleAccount();
        host.RunFor(0.3f);
        // Only the start is compared, since the prompt's text may run on after this sentence.
        Assert.Contains(titles, t => t.StartsWith("Account not found: No Brassmoor game data exists on your google account."));
        Assert.Equal(0, UI_Loading.Instance.LoadCount);
    }

    [Fact]
    public void ATakenGangNameIsRefused()
    {
        var (world, host) = PhoneInTown();
        var titles = PromptTitles(host);
        // The name has to belong to another account for the back-end to refuse it.
        world.Backend.SetDisplayNameForTests(world.Backend.CreateAccountForTests("other-device"), "Dalton Boys");
        int named = 0;
        Manager_GameEvents.Instance.SignalEvents.OnGangNameSet += () => named++;

        Manager_GameState.Instance.CreateDisplayName("Dalton Boys");
        host.RunFor(0.2f);
        Assert.Contains("Name unavailable: Name is already picked by another player.", titles);
        // The refused name must not stay behind in the game's own state.
        Assert.Equal("", Manager_GameState.Instance.DisplayName);

        Manager_GameState.Instance.CreateDisplayName("Wild Bunch");
        host.RunFor(0.2f);
        Assert.Equal("Wild Bunch", Manager_GameState.Instance.DisplayName);
        // Counted over both attempts: the refusal raised no event and the accepted name raised
        // one.
        Assert.Equal(1, named);
        Assert.Equal(0, UI_Loading.Instance.LoadCount);
    }

    /// <summary>
    /// The ending decides whether anything is removed, but then each occurrence goes:
    /// A_GoogleB_Google ends with it and becomes AB, while _Google_Jed has it only at the front and
    /// stays whole. An empty name stays empty.
    /// </summary>
    [Theory]
    [InlineData("Jed_Google", "Jed")]
    [InlineData("Jed", "Jed")]
    [InlineData("_Google_Jed", "_Google_Jed")]
    [InlineData("A_GoogleB_Google", "AB")]
    [InlineData("", "")]
    public void TheGangNameIsShownWithoutTheLinkedEnding(string name, string shown)
    {
        var t = new TestGame();
        t.States.DisplayName = name;
        Assert.Equal(shown, t.States.DisplayNameFormatted());
    }
}
