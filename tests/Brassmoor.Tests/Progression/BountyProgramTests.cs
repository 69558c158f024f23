using Brassmoor.Tests.Window;

namespace Brassmoor.Tests.Progression;

/// <summary>A bounty taken at the sheriff's by the real program, headless, by clicks alone, and still on the map after a restart.</summary>
public sealed class BountyProgramTests
{
    static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "drive", "bounty", name);

    [Fact]
    public void ABountyTakenAtTheSheriffsIsAWantedFightOnTheMapAndStillThereAfterARestart()
    {
        using var dir = DesktopProgram.NewFolder();
        var player = BountyPlayer.Prepare(dir["data"]);
        var first = DesktopProgram.RunWithoutDisplay(["--headless", "--seed", "3", "--data-dir", player.DataDir, "--drive", Script("1-accept.drive")]);
        Assert.True(first.ExitCode == 0, first.ToString());
        var bounties = player.Stored("MiscData").SaveContent.Where(e => e.SaveValue.Contains("\"BanditSpriteIndex\"", StringComparison.Ordinal)).ToList();
        var bounty = Assert.Single(bounties);
        Assert.EndsWith("\"ZoneIndex\":0,\"FightIndex\":1}", bounty.SaveValue); // the fight the scripts find marked

        // A second start of the program on the same folder.
        var second = DesktopProgram.RunWithoutDisplay(["--headless", "--seed", "4", "--data-dir", player.DataDir, "--drive", Script("2-after-restart.drive")]);
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Single(player.Stored("MiscData").SaveContent, e => e.SaveValue.Contains("\"BanditSpriteIndex\"", StringComparison.Ordinal));
    }
}
