/*
 * Runs whole driver scripts against a test game and checks their exit codes, failure messages and
 * effects. Drive goes through HeadlessRun, which ticks the driver and the host to the end; the
 * covered-button test steps the two by hand because it must change the screen halfway through a
 * step. The last test plays the script files from the output folder, a new game for each.
 */
namespace Brassmoor.Tests.Platform;

public class DriverTests
{
    /// <summary>
    /// The agreed flag decides whether the game starts with the privacy agreement already given,
    /// which is why the failing steps below find the game in MainMenu. Output is thrown away, so a
    /// test reads the result from the driver and the exit code.
    /// </summary>
    static (TestGame Game, GameDriver Driver, int Exit) Drive(bool agreed, params string[] lines)
    {
        var t = new TestGame(agreed);
        var driver = new GameDriver(t.Game, t.Input, lines, stepTimeout: TimeSpan.FromSeconds(0.5));
        int exit = HeadlessRun.Run(t.Host, driver, quitAfter: null, TextWriter.Null);
        return (t, driver, exit);
    }

    [Fact]
    public void AScriptAgreesThroughTheWidgetsAndRequestsAState()
    {
        var (t, driver, exit) = Drive(false,
            "# a new player",
            "wait-shown ButtonAgree",
            "click ButtonClick_Agree",
            "expect-state MainMenu",
            "expect-text TextGameTitle BRASS",
            "request-state Camp",
            "wait-state Camp",
            "screenshot shots/camp.png",
            "quit");
        Assert.Null(driver.Failure);
        Assert.Equal(0, exit);
        Assert.Equal(1, t.Services.Preferences.GetInt("AgreementSaved"));
        // Without a window there is no picture to save, so the step leaves a note and the script
        // goes on to exit with 0.
        Assert.Contains(driver.Notes, n => n.Contains("screenshot shots/camp.png skipped"));
        Assert.True(t.Game.QuitRequested);
    }

    [Theory]
    [InlineData("jump ButtonAgree", "line 1: 'jump ButtonAgree': unknown step 'jump'")]
    [InlineData("expect-state Town", "line 1: 'expect-state Town': the state is MainMenu, not Town")]
    [InlineData("request-state Moon", "unknown state 'Moon'")]
    [InlineData("key F13", "unknown key 'F13'")]
    [InlineData("click NoSuchButton", "there is no widget called NoSuchButton")]
    [InlineData("toggle ButtonAgree maybe", "toggle needs on or off")]
    [InlineData("wait soon", "wait needs a number of seconds")]
    public void AFailingStepNamesItsLineAndTheReason(string line, string reason)
    {
        var (_, driver, exit) = Drive(true, "wait 0.1", line, "quit");
        Assert.Equal(1, exit);
        Assert.Contains(reason.Replace("line 1", "line 2"), driver.Failure);
    }

    [Fact]
    public void AClickOnACoveredButtonWaitsUntilItIsUncovered()
    {
        var t = new TestGame(agreed: false);
        t.Frames(30);
        UI_Loading.Instance.StartLoad(); // the loading overlay covers the panel
        var driver = new GameDriver(t.Game, t.Input, new[] { "click ButtonAgree" });
        // During these 20 frames the click has to stay pending: the step neither fails nor reaches
        // the button through the overlay. No step timeout is given, so the driver's default must
        // outlast them.
        for (int i = 0; i < 20; i++) { driver.Tick(); t.Frame(); }
        Assert.False(UI_PrivacyPolicy.Instance.PrivacyPolicyAgreed);
        UI_Loading.Instance.FinishLoad();
        while (driver.Tick()) t.Frame();
        Assert.Null(driver.Failure);
        Assert.True(UI_PrivacyPolicy.Instance.PrivacyPolicyAgreed);
    }

    [Fact]
    public void TheShippedScriptsRun()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "drive"), "*.drive"))
        {
            var t = new TestGame(agreed: false, options: new HubOptions());
            var driver = GameDriver.FromFile(t.Game, t.Input, file);
            // The limit of 600 ends a script that would otherwise never finish.
            int exit = HeadlessRun.Run(t.Host, driver, quitAfter: 600, TextWriter.Null);
            Assert.True(exit == 0, $"{Path.GetFileName(file)}: {driver.Failure}");
        }
    }
}
