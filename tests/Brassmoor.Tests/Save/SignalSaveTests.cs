/*
 * Hires a cowboy in a real child process, ends it with SIGTERM, and then proves through a second
 * run that the hire was stored. The first run is driven by Hire until its output reports the hire,
 * the second by Check, whose exit code is the verdict. What the first leaves in the data folder is
 * all the second has to go on.
 */
using System.Diagnostics;
using Brassmoor.Tests.Window;

namespace Brassmoor.Tests.Save;

/// <summary>The real program, headless at the real pace, stopped by SIGTERM right after a hire.</summary>
public sealed class SignalSaveTests
{
    /// <summary>
    /// The closing wait 120 keeps the program alive after "say hired", so that it ends by the
    /// signal and not because its script ran out.
    /// </summary>
    const string Hire = """
        wait-shown Canvas_PrivacyPolicy
        click ButtonAgree
        wait-shown Window_Login
        toggle Toggle_RememberMe on
        click TabRegister
        type Input_RegisterUsername wes
        type Input_RegisterEmail wes@brassmoor.test
        type Input_RegisterPassword sixguns
        click ButtonClick_Register
        wait-state Town
        wait-shown PanelDialogue
        click ButtonSkipDialogue
        wait-shown Window_GoToSaloon
        click ButtonClosePrompt
        wait 2
        click ButtonClick_Saloon
        wait-shown CanvasSaloon
        wait-shown WindowPrompt
        click ButtonClosePrompt
        click ButtonHire
        click ButtonConfirm
        say hired
        wait 120
        """;

    /// <summary>
    /// Logs in without typing anything, which relies on the login remembered in the first run, and
    /// passes only if the saloon shows the hire as Owned.
    /// </summary>
    const string Check = """
        wait-shown Window_Login
        click ButtonClick_Login
        wait-state Town
        wait-shown CanvasGangName
        type Text_GangName Wes Gang
        click ButtonClick_CreateGangName
        click ButtonClick_Saloon
        wait-shown CanvasSaloon
        expect-text Text_Hire Owned
        quit
        """;

    [Fact]
    public async Task ATerminatedRunStoresTheHireItJustMade()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = DesktopProgram.NewFolder();
        File.WriteAllText(dir["hire.drive"], Hire);
        File.WriteAllText(dir["check.drive"], Check);

        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopProgram.Dll, "--headless", "--realtime", "--verbose", "--seed", "5", "--data-dir", dir["data"], "--drive", dir["hire.drive"] })
            info.ArgumentList.Add(a);
        info.Environment.Remove("DISPLAY");
        using var game = Process.Start(info)!;
        // Read in the background from the start, because a full stderr pipe would block the game
        // while this thread waits on stdout.
        var stderr = game.StandardError.ReadToEndAsync();
        var seen = new List<string>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(90) && game.StandardOutput.ReadLine() is { } line)
        {
            seen.Add(line);
            if (line.Contains("drive: hired")) break;
        }
        // stderr is awaited only after an exit: it is read to its end, which a game still running
        // never reaches.
        Assert.True(seen.Any(l => l.Contains("drive: hired")), "the script never hired:\n" + string.Join('\n', seen) + "\n" + (game.HasExited ? await stderr : ""));

        // At the real pace the hire's write is still a second away: only the closing write can store it.
        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        // Carries on after the last line taken by the loop and starts before the wait, so a full
        // pipe cannot hold up the exit.
        var rest = game.StandardOutput.ReadToEndAsync();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the program did not end after SIGTERM");
        var errors = await stderr;
        Assert.Contains("drive stopped by a signal", errors);
        Assert.DoesNotContain("could not be saved", errors);
        var after = (await rest).Split('\n');
        Assert.Contains(after, l => l.Contains("Closing: writing what is due"));
        Assert.DoesNotContain(after, l => l.Contains("Writing") && l.Contains("failed"));

        var check = DesktopProgram.RunWithoutDisplay("--headless", "--seed", "5", "--data-dir", dir["data"], "--drive", dir["check.drive"]);
        Assert.True(check.ExitCode == 0, check.ToString());
    }
}
