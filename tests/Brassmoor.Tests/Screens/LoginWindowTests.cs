/*
 * Tests the login window's field limits and the locking of its request buttons. The limit tests
 * type past the end of the fields, check the cut on bare TextInput widgets, and register with
 * overlong entries on an embedded back-end in a temporary folder. The locking tests start from
 * AtRegister, where the register page is already filled in, and use the test back-end's
 * HoldAnswers to stop between request and answer while Locked looks at the buttons. The back-end's
 * Received list then shows how often each request went out.
 */
using Brassmoor.Backend;

namespace Brassmoor.Tests.Screens;

/// <summary>
/// The login window holds no more than the back-end accepts, and each of its requests goes once: the button
/// that sent it stays locked until the answer.
/// </summary>
public class LoginWindowTests
{
    /// <summary>
    /// Listens from the moment of the call, so earlier prompts are missing and the returned list
    /// grows as the game runs. Entries read "title: description", the form in which the expected
    /// prompts are written.
    /// </summary>
    static List<string> Prompts(TestGame t)
    {
        var prompts = new List<string>();
        t.Events.MiscEvents.OnScreenPrompt += p => prompts.Add(p.title + ": " + p.description);
        return prompts;
    }

    /// <summary>
    /// Runs through the alphabet and starts again: Letters(28) is a to z followed by ab. Since
    /// neighbours differ, a comparison shows that the front of the text was kept.
    /// </summary>
    static string Letters(int n) => string.Concat(Enumerable.Range(0, n).Select(i => (char)('a' + i % 26)));

    [Theory]
    [InlineData("TabLogin", "Input_LoginUsernameEmail", 254)]
    [InlineData("TabLogin", "Input_LoginPassword", 100)]
    [InlineData("TabRegister", "Input_RegisterUsername", 20)]
    [InlineData("TabRegister", "Input_RegisterEmail", 254)]
    [InlineData("TabRegister", "Input_RegisterPassword", 100)]
    [InlineData("TabRecovery", "Input_EmailPasswordRecovery", 254)]
    public void TypingAndPastingStopAtTheFieldsLimit(string tab, string field, int limit)
    {
        var t = new TestGame();
        // Seven characters too many for the field, whatever its limit.
        var typed = Letters(limit + 7);
        t.Play("wait-shown Window_Login", $"click {tab}", $"type {field} {typed}");
        var input = (TextInput)t.Game.Ui.Find(field)!;
        Assert.Equal(typed[..limit], input.Text);

        // A paste into the full field adds nothing; one that fits only in part is cut at the limit.
        t.Input.Type("XYZ");
        t.Frame();
        Assert.Equal(typed[..limit], input.Text);
        // Frees one place, so only the X of XYZ fits: a limit of 20 leaves 19 letters and the X.
        t.Input.PressKey(Key.Backspace);
        t.Frame();
        t.Input.Type("XYZ");
        t.Frame();
        Assert.Equal(typed[..(limit - 1)] + "X", input.Text);
    }

    /// <summary>
    /// The limit counts UTF-16 units, of which the face takes two. With limit 3, two faces (four
    /// units) are cut to one, leaving a unit unused, since half a face may not stay.
    /// </summary>
    [Theory]
    [InlineData("abc", 3, "abc")]
    [InlineData("abcdef", 4, "abcd")]
    [InlineData("abc\U0001F920", 4, "abc")]       // the cowboy face would be cut in half: it is left out whole
    [InlineData("abc\U0001F920", 5, "abc\U0001F920")]
    [InlineData("\U0001F920\U0001F920", 3, "\U0001F920")]
    [InlineData("abc", 0, "")]
    public void AFieldIsCutAtItsLimitWithoutHalvingACharacter(string text, int limit, string kept)
    {
        // Initializers run in order, so the limit is in force before the text arrives. The second
        // field takes its text whole under a limit of 10, and the cut comes from lowering
        // MaxLength.
        var field = new TextInput("Input_Test") { MaxLength = limit, Text = text };
        Assert.Equal(kept, field.Text);

        // Lowering the limit cuts what is in the field, and says so to its listeners.
        var wide = new TextInput("Input_Wide") { MaxLength = 10, Text = text };
        var heard = new List<string>();
        wide.AddListener(heard.Add);
        wide.MaxLength = limit;
        Assert.Equal(kept, wide.Text);
        // Listeners hear the shortened text exactly once, and nothing at all if the text already
        // fitted.
        Assert.Equal(kept == text ? Array.Empty<string>() : new[] { kept }, heard);
    }

    [Fact]
    public void TheLongestEntriesThePlayerCanTypeRegisterOnTheRealBackEnd()
    {
        var folder = Directory.CreateTempSubdirectory("brassmoor-login-").FullName;
        // Declared outside the try so that the finally block can reach it; it stays null if the
        // boot fails before the factory has run.
        EmbeddedBackendClient? backend = null;
        try
        {
            var input = new ScriptedInput();
            var services = new GameServices
            {
                Input = input, Audio = new NullAudio(), Preferences = new MemoryPreferences(), Credentials = new MemoryCredentialStore(),
                SaveArchive = new MemorySaveArchive(), FontMetrics = new ApproxFontMetrics(), Log = new GameLog(),
                BackendFactory = d => backend = EmbeddedBackendClient.Open(folder, d),
                ContentFolder = ContentLocator.Find(),
            };
            services.Preferences.SetInt("AgreementSaved", 1);
            var host = new GameHost(services, seed: 9);
            host.BootDirect();
            // The entries are 33, 304 and 150 characters long, against field limits of 20, 254 and
            // 100. If a field let through more than the back-end accepts, the registration would
            // be refused and the driver would never reach the town.
            var name = "jed" + string.Concat(Enumerable.Range(0, 30).Select(i => (char)('0' + i % 10)));
            var email = "jed@" + Letters(300);
            var password = Letters(150);
            var driver = new GameDriver(host.Game, input, new[]
            {
                "wait-shown Window_Login", "click TabRegister", $"type Input_RegisterUsername {name}",
                $"type Input_RegisterEmail {email}", $"type Input_RegisterPassword {password}", "click ButtonClick_Register", "wait-state Town",
            }, stepTimeout: TimeSpan.FromSeconds(20));
            int exit = HeadlessRun.Run(host, driver, null, TextWriter.Null);
            Assert.True(exit == 0, driver.Failure);
            // The account carries the name as the field kept it, and the login that followed used it.
            Assert.Equal(name[..20], UI_Login.Instance.Input_LoginUsernameEmail.Text);
            Assert.False(string.IsNullOrEmpty(Manager_GameState.Instance.UserPlayfabID));
        }
        finally
        {
            // The back-end is closed before its folder is deleted, because files still open can
            // make the deletion fail.
            backend?.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The register page filled in for jed, the window open.</summary>
    static TestGame AtRegister()
    {
        var t = new TestGame();
        t.Play("wait-shown Window_Login", "click TabRegister", "type Input_RegisterUsername jed",
            "type Input_RegisterEmail jed@brassmoor.test", "type Input_RegisterPassword sixguns");
        return t;
    }

    [Fact]
    public void ClicksOnRegisterUntilTheWindowHasGoneSendOneRegistrationAndTheGameGoesToTown()
    {
        var t = AtRegister();
        var prompts = Prompts(t);
        var window = UI_Login.Instance;
        // Taken once, before the first click, so the later clicks land on the same spot even when
        // something else covers the button.
        var at = t.Game.Ui.ToWindow(window.ButtonRegister.Rect.Center);
        // A double click, then a player who goes on clicking wherever the button can still be reached: while the
        // loading screen is up it takes the clicks, but the window stays on screen until the camera has flown to town.
        for (int frame = 0; window.IsShown; frame++)
        {
            Assert.True(frame < 1200, "the window never closed");
            // Presses on frames 0, 4, 8 and releases on frames 1, 5, 9, which makes one full click
            // every four frames.
            if (frame % 4 == 0) t.Input.Press(at);
            else if (frame % 4 == 1) t.Input.Release(at);
            t.Frame();
        }
        // Leaves time for a late second request or an error prompt to turn up before they are
        // counted.
        t.RunFor(2f);
        Assert.Equal(GameState.Town, t.States.CurrentGameState);
        Assert.Single(t.Backend.Received, r => r == "Register");
        Assert.Empty(prompts);
    }

    /// <summary>
    /// True only when all three buttons are locked, so a request from one page must lock the other
    /// pages' buttons too. A false result says only that at least one is free.
    /// </summary>
    static bool Locked()
    {
        var window = UI_Login.Instance;
        return !window.ButtonLogin.Interactable && !window.ButtonRegister.Interactable && !window.ButtonRecovery.Interactable;
    }

    [Theory]
    [InlineData("login", "LoginWithUsername", "Unable to login: User not found")]
    [InlineData("register", "Register", "Unable to register: Email already used.")]
    [InlineData("recovery", "SendAccountRecoveryEmail", null)]
    public void ARequestButtonStaysLockedThroughEveryAnswerOfItsRequest(string request, string sent, string? prompt)
    {
        var t = AtRegister();
        // This account holds the email that AtRegister typed. The registration therefore fails as
        // already used, while the recovery finds an account and ends without a prompt.
        t.Backend.CreatePasswordAccountForTests("walt", "longhorn", "jed@brassmoor.test");
        var window = UI_Login.Instance;
        var prompts = Prompts(t);
        // From here an answer waits in Held until the test releases it, so the buttons can be
        // inspected while a request is pending.
        t.Backend.HoldAnswers = true;
        switch (request)
        {
            case "login":
                t.Play("click TabLogin", "type Input_LoginUsernameEmail nobody", "type Input_LoginPassword sixguns", "click ButtonClick_Login");
                // Calls the handler directly, past the locked button, so the handler itself must
                // refuse to send a second request.
                window.ButtonClick_Login();
                break;
            case "register":
                t.Play("click ButtonClick_Register");
                window.ButtonClick_Register();
                break;
            default:
                t.Play("click TabRecovery", "type Input_EmailPasswordRecovery jed@brassmoor.test", "click RecoveryEmail");
                window.RecoveryEmail();
                break;
        }
        // Each answer may send the next request of the chain (the recovery asks twice); the lock holds throughout.
        while (t.Backend.Held.Count > 0)
        {
            Assert.True(Locked(), $"unlocked while {t.Backend.Held[0].Name} waits");
            t.Backend.Answer(t.Backend.Held[0]);
            // Gives the game time to act on the answer and send its next request; otherwise Held
            // could be empty too soon and end the loop in the middle of the chain.
            t.Frames(2);
        }
        Assert.False(Locked());
        Assert.Single(t.Backend.Received, r => r == sent);
        Assert.Equal(prompt == null ? Array.Empty<string>() : new[] { prompt }, prompts);
        Assert.Equal(GameState.MainMenu, t.States.CurrentGameState);
    }

    [Fact]
    public void ARegistrationStaysLockedThroughTheLoginThatFollowsAndTheWindowLeavesLocked()
    {
        var t = AtRegister();
        t.Backend.HoldAnswers = true;
        t.Play("click ButtonClick_Register");
        bool wasOpenLocked = false;
        // Goes on while an answer is pending or the main menu is still the state, so a moment with
        // nothing held does not end the loop before the town is reached.
        for (int rounds = 0; t.Backend.Held.Count > 0 || t.States.CurrentGameState == GameState.MainMenu; rounds++)
        {
            Assert.True(rounds < 200, "the town was never reached");
            Assert.True(Locked(), $"unlocked in {t.States.CurrentGameState}");
            // Remembers whether the window was still on screen after the follow-up login had been
            // sent. Without this the test could pass without having seen the lock during that
            // login.
            wasOpenLocked |= UI_Login.Instance.IsShown && t.Backend.Received.Contains("LoginWithUsername");
            if (t.Backend.Held.Count > 0) t.Backend.Answer(t.Backend.Held[0]);
            t.Frames(2);
        }
        Assert.True(wasOpenLocked);
        Assert.Equal(GameState.Town, t.States.CurrentGameState);
        // The state turns to Town before the window has gone, so the test waits up to five seconds
        // for it and then checks that leaving did not unlock the buttons.
        Assert.True(t.Host.RunUntil(() => !UI_Login.Instance.IsShown, 5f));
        Assert.True(Locked());
    }
}
