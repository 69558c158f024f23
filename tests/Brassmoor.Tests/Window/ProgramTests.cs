/*
 * Calls the program's entry points inside the test process, with string writers standing in for
 * the console, so a test can check the exit code and both outputs directly. Command-line tests go
 * through the Run helper; the crash test calls ReportCrash itself with an exception and a log it
 * has prepared. Tests that leave files behind take a folder of their own, hand it to the program
 * and read the results back from it. The exit codes pinned here are 0 for a finished run, 1 for a
 * failed script or a crash, and 2 for a mistaken command line.
 */
using Brassmoor.Desktop;

namespace Brassmoor.Tests.Window;

/// <summary>The program's command line and its exits, run in-process without a window.</summary>
public class ProgramTests
{
    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Brassmoor.Desktop.Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// The first two values fill code and reason; the remaining strings are gathered into args, so
    /// a row can hold a command line of any length.
    /// </summary>
    [Theory]
    [InlineData(2, "unknown option", "--bogus")]
    [InlineData(2, "--quit-after needs", "--quit-after", "soon")]
    [InlineData(2, "does not exist", "--headless", "--drive", "/no/such/script.txt")]
    public void MistakesExitWithCode2AndSayWhy(int code, string reason, params string[] args)
    {
        var (exit, _, err) = Run(args);
        Assert.Equal(code, exit);
        Assert.Contains(reason, err);
        // A .NET stack trace starts its lines with "   at ", so finding that text would mean a raw
        // exception reached the player.
        Assert.DoesNotContain("   at ", err);
    }

    [Fact]
    public void HelpPrintsTheUsage()
    {
        var (exit, output, _) = Run("--help");
        Assert.Equal(0, exit);
        Assert.Contains("--headless", output);
        Assert.Contains("--screenshot", output);
    }

    [Fact]
    public void HeadlessRunKeepsItsFilesInTheDataFolder()
    {
        using var dir = DesktopProgram.NewFolder();
        var data = dir["nested/data"];
        var script = dir["agree.txt"];
        File.WriteAllLines(script, new[] { "click ButtonAgree", "wait 0.5", "quit" });

        var (exit, _, err) = Run("--headless", "--seed", "3", "--data-dir", data, "--drive", script);

        Assert.True(exit == 0, err);
        // The agreement is a stored preference, so it lands in the data folder's preferences file.
        Assert.Contains("AgreementSaved", File.ReadAllText(Path.Combine(data, "preferences.json")));
    }

    [Fact]
    public void HeadlessDriveFailureExitsWith1AndNamesTheLine()
    {
        using var dir = DesktopProgram.NewFolder();
        var script = dir["fail.txt"];
        File.WriteAllLines(script, new[] { "# nothing has happened yet", "expect-state Fight" });

        var (exit, _, err) = Run("--headless", "--seed", "3", "--data-dir", dir["data"], "--drive", script);

        Assert.Equal(1, exit);
        Assert.Contains("drive failed: line 2", err);
    }

    [Fact]
    public void ACrashLeavesAShortWordAndTheWholeStoryInTheDataFolder()
    {
        using var dir = DesktopProgram.NewFolder();
        var log = new GameLog();
        log.Info("Game state set to: Town");
        Exception crash;
        // Thrown and caught rather than just constructed, because an exception has no stack trace
        // until it is thrown, and the report is searched for this method's name.
        try { throw new InvalidOperationException("the wagon lost a wheel"); }
        catch (InvalidOperationException e) { crash = e; }
        var stderr = new StringWriter();

        int exit = Brassmoor.Desktop.Program.ReportCrash(crash, dir.Path, log, stderr);

        Assert.Equal(1, exit);
        var report = File.ReadAllText(Path.Combine(dir.Path, "last-crash.txt"));
        Assert.Contains("the wagon lost a wheel", report);
        Assert.Contains(nameof(ACrashLeavesAShortWordAndTheWholeStoryInTheDataFolder), report); // the stack trace
        Assert.Contains("Game state set to: Town", report);
        var said = stderr.ToString();
        Assert.Contains("the wagon lost a wheel", said);
        Assert.Contains(Path.Combine(dir.Path, "last-crash.txt"), said);
        Assert.DoesNotContain("   at ", said);
    }
}
