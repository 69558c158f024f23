using System.Text.Json;

namespace Brassmoor.Tests.FightFlow;

public sealed class FightSimulatorTests
{
    [Theory]
    [InlineData(FightSimulator.KindSetting.Campaign, 1, 2)]
    [InlineData(FightSimulator.KindSetting.Story, 2, 1)]
    [InlineData(FightSimulator.KindSetting.Pvp, 1, 0)]
    [InlineData(FightSimulator.KindSetting.Wilderness, 0, 0)]
    public void TheSameSeededFightGivesTheSameLine(FightSimulator.KindSetting kind, int zone, int fight)
    {
        var first = FightSimulator.Run(kind, zone, fight, seed: 11);
        Assert.Equal(first, FightSimulator.Run(kind, zone, fight, seed: 11));
        using var doc = JsonDocument.Parse(first);
        var root = doc.RootElement;
        Assert.False(root.TryGetProperty("error", out _), first);
        Assert.Contains(root.GetProperty("winner").GetString(), new[] { "player", "computer" });
        Assert.True(root.GetProperty("sides").GetProperty("player").GetProperty("shots").GetInt32() > 0, first);
    }

    [Fact]
    public void ASavedGangFightsAndItsCowboysGainTheWinsExperience()
    {
        _ = new TestGame(); // the content the records are made from
        var records = FightSimulator.GangRecords(null, 4, zone: 3);
        var group = new Manager_Saving.SaveSettings();
        foreach (var r in records) group.SaveContent.Add(new Manager_Saving.SaveProperties { ID = "Cowboy_" + r.CharacterID, SaveValue = r.ToJson() });
        var outcome = FightSimulator.Simulate(FightSimulator.KindSetting.Campaign, 0, 1, 5, Manager_Saving.Serialize(group), out var host);
        Assert.Equal(("player", 4), (outcome.Winner, outcome.PlayerCowboys));
        Assert.Contains(outcome.Rewards, r => r.Item.Name == "Gold" && r.Amount == 225);
        host.Game.MakeCurrent();
        Assert.All(Manager_Camp.Instance.OwnedCharacters, s => Assert.Equal(45f, s.Cowboy.CurrentSetup.CharacterExp));
    }
}

public sealed class SimulateFightOptionTests
{
    [Theory]
    [InlineData("--headless --simulate-fight duel 0 1", "--simulate-fight needs a kind")]
    [InlineData("--headless --simulate-fight campaign 0", "--simulate-fight needs a zone")]
    [InlineData("--headless --simulate-fight campaign 0 5", "--simulate-fight needs a zone")]
    [InlineData("--simulate-fight story 1 1 --drive a.drive", "--simulate-fight and --drive do not go together")]
    [InlineData("--headless --gang g.txt", "--gang goes with --simulate-fight")]
    public void MistakesAreNamed(string line, string error)
    {
        Assert.Null(GameOptions.Parse(line.Split(' '), out var said));
        Assert.StartsWith(error, said);
    }

    [Fact]
    public void TheProgramPrintsTheFightsLineAndNothingElse()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Brassmoor.Desktop.Program.Run("--headless --simulate-fight Campaign 0 1 --seed 3".Split(' '), output, errors);
        Assert.Equal((0, ""), (code, errors.ToString()));
        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(FightSimulator.Run(FightSimulator.KindSetting.Campaign, 0, 1, 3), line.TrimEnd('\r'));
        Assert.Contains("--simulate-fight KIND ZONE FIGHT", GameOptions.Usage);
    }
}
