/*
 * Sends Escape and Enter to a running TestGame and reads the outcome from the UI singletons and
 * the game's QuitRequested flag. Press delivers a key and lets frames pass, and Confirming and
 * Prompting then tell whether the confirmation box or a message is up. The last test takes the
 * same route through the scripted login page instead.
 */
namespace Brassmoor.Tests.Screens;

/// <summary>Escape closes the topmost open window and only then asks to quit; Enter presses the topmost window's default button.</summary>
public class KeyWindowTests
{
    /// <summary>
    /// The key is queued before the first frame, so three frames pass between the press and the
    /// caller's assertions.
    /// </summary>
    static void Press(TestGame t, Key key)
    {
        t.Input.PressKey(key);
        t.Frame();
        t.Frames(2);
    }

    /// <summary>
    /// The answer comes from the static Instance, not from the game passed in, so a test with two
    /// games finishes with the first before it builds the second.
    /// </summary>
    static bool Confirming(TestGame t) => UI_ConfirmationBox.Instance.CanvasConfirmationBox.ActiveSelf;
    static bool Prompting(TestGame t) => UI_ScreenPrompt.Instance.CanvasScreenPrompt.ActiveSelf;

    [Fact]
    public void EscapeClosesWindowsTopmostFirstThenAsksToQuitAndThenCancelsThat()
    {
        var t = new TestGame();
        t.LogInToTown();
        t.Play("click ButtonClick_OpenOptions");
        Assert.True(UI_Options.Instance.OptionsOpen);
        t.Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting("GoodThumbnail", "Howdy", "A message.", Palette.Common));
        t.Frame();

        Press(t, Key.Escape); // the message is on top
        Assert.False(Prompting(t));
        Assert.True(UI_Options.Instance.OptionsOpen);
        Press(t, Key.Escape); // then the options
        Assert.False(UI_Options.Instance.OptionsOpen);
        Assert.False(Confirming(t));

        Press(t, Key.Escape); // nothing open: the back key asks to quit
        Assert.True(Confirming(t));
        Assert.Equal(UI_ConfirmationBox.QuitGameText, UI_ConfirmationBox.Instance.Text_Confirmation.Text);
        Press(t, Key.Escape); // and Escape answers "no" to that too
        Assert.False(Confirming(t));
        Assert.False(t.Game.QuitRequested);
    }

    [Fact]
    public void EnterConfirmsTheTopmostConfirmationAndClosesAMessage()
    {
        var t = new TestGame();
        t.LogInToTown();
        Press(t, Key.Escape);
        Assert.True(Confirming(t));
        Press(t, Key.Enter);
        Assert.True(t.Game.QuitRequested);

        // A fresh game, because QuitRequested is already true in the first and could not show that
        // closing a message leaves it alone.
        var u = new TestGame();
        u.LogInToTown();
        u.Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting("GoodThumbnail", "Howdy", "A message.", Palette.Common));
        u.Frame();
        Press(u, Key.Enter);
        Assert.False(Prompting(u));
        Assert.False(u.Game.QuitRequested);
    }

    [Fact]
    public void EnterInALoginFieldLogsIn()
    {
        var t = new TestGame();
        // Comparing this id at the end proves that Enter logged in as this account, not merely
        // that the town was reached.
        var id = t.Backend.CreatePasswordAccountForTests("jed", "sixguns");
        t.Play("wait-shown Window_Login", "type Input_LoginUsernameEmail jed", "type Input_LoginPassword sixguns", "key Enter", "wait-state Town");
        Assert.Equal(id, t.States.UserPlayfabID);
    }
}
