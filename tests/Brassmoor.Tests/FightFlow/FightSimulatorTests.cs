/*
 * Runs fights through the simulator and checks their outcomes, the JSON line made from them and
 * the command-line options that ask for them. Run returns the line itself, Simulate returns an
 * outcome that ToJson turns into a line, and FightSimulation.Begin returns a fight to be stepped
 * by hand; several tests hold one route against another. A gang travels as serialized save text
 * with one entry per cowboy, keyed Cowboy_ plus the character's ID. Tests that build such a gang
 * create a TestGame first, because the records are made from its content.
 */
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
        // Compares the whole text, so one draw from an unseeded source or one clock time in the
        // line would fail it.
        Assert.Equal(first, FightSimulator.Run(kind, zone, fight, seed: 11));
        using var doc = JsonDocument.Parse(first);
        var root = doc.RootElement;
        Assert.False(root.TryGetProperty("error", out _), first);
        Assert.Contains(root.GetProperty("winner").GetString(), new[] { "player", "computer" });
        // Keeps the comparison from passing on two equal fights in which the player's side did
        // nothing.
        Assert.True(root.GetProperty("sides").GetProperty("player").GetProperty("shots").GetInt32() > 0, first);
    }

    /// <summary>
    /// Iron Horse Yard, whose rail cars stand between the drop zones, once held fights in which every line of
    /// fire struck the same car until the timer ran out. Its fights now end with a side down, and neither side
    /// goes long without landing a shot.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(10)]
    public void FightsAmongCoverEndBeforeTheTimer(int zone)
    {
        // Five fights with three seeds each make 15 fights per zone, since one lucky seed would
        // say little about cover.
        for (int fight = 0; fight < 5; fight++)
            for (int seed = 1; seed <= 3; seed++)
            {
                var o = FightSimulator.Simulate(FightSimulator.KindSetting.Campaign, zone, fight, seed, null, out _);
                string said = FightSimulator.ToJson(o, FightSimulator.KindSetting.Campaign, zone, fight, seed);
                // Ties the zone numbers to the place under test; if the zones were dealt other
                // locations, this fails instead of quietly testing open ground.
                Assert.Equal("Iron Horse Yard", o.Location);
                Assert.False(o.TimedOut, said);
                // The longer of the two sides' dry spells counts, so one side landing shots cannot
                // hide that the other is stuck.
                Assert.True(o.LongestDrySpell.Max() < 45f, $"a side landed nothing for {o.LongestDrySpell.Max():0.0} s: {said}");
            }
    }

    [Fact]
    public void AFightCutShortHasNoWinnerAndPaysNothingWhileOneOverEndsAsUsual()
    {
        var host = FightSimulator.NewHost(11);
        var run = FightSimulation.Begin(host, FightSimulator.KindSetting.Campaign, 1, 2, null);
        for (int i = 0; i < 120; i++) run.Step(GameHost.FixedFrameTime);
        // Confirms that 120 frames are too few to finish this fight; otherwise the interruption
        // below would return a finished outcome.
        Assert.True(run.Running);
        var cut = run.Interrupt();
        Assert.Equal("unfinished", cut.Winner);
        Assert.Empty(cut.Rewards);
        Assert.NotEmpty(cut.Survivors);

        // A new host with the same seed is needed, as the first one's state was used up by the
        // fight cut short.
        var whole = FightSimulation.Begin(host = FightSimulator.NewHost(11), FightSimulator.KindSetting.Campaign, 1, 2, null);
        while (whole.Running) whole.Step(GameHost.FixedFrameTime);
        // Interrupting a fight that has already ended must give its ordinary outcome, so stepping
        // by hand and Run have to agree to the letter.
        Assert.Equal(FightSimulator.Run(FightSimulator.KindSetting.Campaign, 1, 2, seed: 11),
            FightSimulator.ToJson(whole.Interrupt(), FightSimulator.KindSetting.Campaign, 1, 2, 11));
    }

    /// <summary>
    /// A gang all armed alike: every attack is a shot and either lands or misses, and a shotgun blast or a
    /// stick can damage more than one body, so hits outrun the attacks that landed without eating the misses.
    /// </summary>
    [Theory]
    [InlineData(Scriptable_Weapon.WeaponTypeSetting.Shotgun, true, 3)] // Iron Horse Yard's rail cars take some of the blasts
    [InlineData(Scriptable_Weapon.WeaponTypeSetting.Dynamite, true, 4)]
    [InlineData(Scriptable_Weapon.WeaponTypeSetting.Melee, false, 2)]
    public void EveryAttackIsAShotThatLandsOrMisses(Scriptable_Weapon.WeaponTypeSetting type, bool hitsSeveral, int zone)
    {
        _ = new TestGame();
        var weapon = Manager_Persistance.Instance.AllWeapons.First(w => w.WeaponType == type);
        var group = new Manager_Saving.SaveSettings();
        // The records stay as made for this zone except for the weapon, which is the same for all
        // five.
        foreach (var r in FightSimulator.GangRecords(null, 5, zone: zone))
        {
            r.ID_EquippedWeapon = weapon.ID;
            group.SaveContent.Add(new Manager_Saving.SaveProperties { ID = "Cowboy_" + r.CharacterID, SaveValue = r.ToJson() });
        }
        var o = FightSimulator.Simulate(FightSimulator.KindSetting.Campaign, zone, 0, 7, Manager_Saving.Serialize(group), out _);
        string said = FightSimulator.ToJson(o, FightSimulator.KindSetting.Campaign, zone, 0, 7);
        // The bookkeeping must balance for both sides, whatever the bandits carry; the checks
        // after the loop look at side 0, the gang with the chosen weapon.
        for (int side = 0; side < 2; side++)
        {
            Assert.True(o.Shots[side] > 0, said);
            Assert.InRange(o.Misses(side), 0, o.Shots[side]);
            // With 10 shots of which 7 landed, misses must be 3, even if those 7 did damage to 9
            // bodies.
            Assert.Equal(o.Shots[side], o.Landed[side] + o.Misses(side));
            // A landed attack damages at least one body, so landed cannot exceed hits.
            Assert.InRange(o.Landed[side], 0, o.Hits[side]);
        }
        // Both a landed attack and a miss are needed, or the sums above would hold without testing
        // the split between them.
        Assert.True(o.Landed[0] > 0 && o.Misses(0) > 0, said);
        // With landed never above hits, false for melee means the two are equal: one body for each
        // blow that lands.
        Assert.Equal(hitsSeveral, o.Hits[0] > o.Landed[0]);
    }

    [Fact]
    public void AGangSavedWithEndlessTrainingFightsAShortFightToAReadableLine()
    {
        _ = new TestGame();
        var group = new Manager_Saving.SaveSettings();
        foreach (var r in FightSimulator.GangRecords(null, 5, zone: 0))
        {
            (r.HealthLevel, r.DamageLevel, r.RangeLevel, r.AimLevel, r.ReloadTimeLevel) = (int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue);
            // The huge levels go through the saved text, so the limit is tested where a gang file
            // is read and not on the records in memory.
            group.SaveContent.Add(new Manager_Saving.SaveProperties { ID = "Cowboy_" + r.CharacterID, SaveValue = r.ToJson() });
        }
        var line = FightSimulator.Run(FightSimulator.KindSetting.Campaign, 0, 0, seed: 1, Manager_Saving.Serialize(group));
        var root = ResultLine.AssertReadable(line);
        Assert.Equal("player", root.GetProperty("winner").GetString());
        Assert.True(root.GetProperty("fightSeconds").GetDouble() < 60, line);
        // They fight as cowboys trained as far as any purse pays, no further.
        float mostHealth = CowboyStats.Grow(100f, AI_Character.CharacterInfoSetup.MaxTrainingLevel, 0.1f);
        Assert.All(root.GetProperty("survivors").EnumerateArray(), s => Assert.InRange(s.GetProperty("health").GetDouble(), 1, mostHealth + 1));
    }

    [Fact]
    public void TheLineWritesOnlyFiniteNumbersWhateverAFightDidToHealth()
    {
        // NaN has no JSON number, so the line is expected to carry 0 for it.
        var outcome = new FightSimulator.Outcome { Winner = "player", FightSeconds = float.NaN };
        outcome.Survivors.Add(("Endless", "player", float.PositiveInfinity));
        outcome.Survivors.Add(("Owed", "computer", float.NegativeInfinity));
        outcome.Survivors.Add(("Unknown", "player", float.NaN));
        var root = ResultLine.AssertReadable(FightSimulator.ToJson(outcome, FightSimulator.KindSetting.Campaign, 0, 0, 1));
        Assert.Equal(0, root.GetProperty("fightSeconds").GetDouble());
        var health = root.GetProperty("survivors").EnumerateArray().Select(s => s.GetProperty("health").GetDouble()).ToList();
        // Survivors keep the order they were added in. The infinities must come out as finite
        // numbers beyond 3.4e38 either way, which the largest float, about 3.403e38, satisfies,
        // and NaN as 0.
        Assert.True(health[0] > 3.4e38 && health[1] < -3.4e38 && health[2] == 0, string.Join(", ", health));
    }

    [Fact]
    public void ASavedGangFightsAndItsCowboysGainTheWinsExperience()
    {
        _ = new TestGame(); // the content the records are made from
        // Made for zone 3 but sent to fight in zone 0; the reward and experience checked below
        // depend on the gang winning.
        var records = FightSimulator.GangRecords(null, 4, zone: 3);
        var group = new Manager_Saving.SaveSettings();
        foreach (var r in records) group.SaveContent.Add(new Manager_Saving.SaveProperties { ID = "Cowboy_" + r.CharacterID, SaveValue = r.ToJson() });
        var outcome = FightSimulator.Simulate(FightSimulator.KindSetting.Campaign, 0, 1, 5, Manager_Saving.Serialize(group), out var host);
        Assert.Equal(("player", 4), (outcome.Winner, outcome.PlayerCowboys));
        Assert.Contains(outcome.Rewards, r => r.Item.Name == "Gold" && r.Amount == 225);
        // The managers are reached through static instances, so the simulated game has to be made
        // current before its camp is read.
        host.Game.MakeCurrent();
        Assert.All(Manager_Camp.Instance.OwnedCharacters, s => Assert.Equal(45f, s.Cowboy.CurrentSetup.CharacterExp));
    }
}

/// <summary>
/// Follows the simulator's options from the command line to the fight: refused combinations, gang
/// sizes, and what the program prints.
/// </summary>
public sealed class SimulateFightOptionTests
{
    /// <summary>
    /// The sizes 0, 21 and 41 lie just outside their limits, and fight 5 is one past the last
    /// index, 4. The expected text is the start of the message, so its ending may change freely.
    /// </summary>
    [Theory]
    [InlineData("--headless --simulate-fight duel 0 1", "--simulate-fight needs a kind")]
    [InlineData("--headless --simulate-fight campaign 0", "--simulate-fight needs a zone")]
    [InlineData("--headless --simulate-fight campaign 0 5", "--simulate-fight needs a zone")]
    [InlineData("--simulate-fight story 1 1 --drive a.drive", "--simulate-fight and --drive do not go together")]
    [InlineData("--headless --gang g.txt", "--gang goes with --simulate-fight")]
    [InlineData("--headless --gang-size 10", "--gang-size goes with --simulate-fight")]
    [InlineData("--headless --bandits 30", "--bandits goes with --simulate-fight")]
    [InlineData("--headless --simulate-fight wilderness 2 0 --gang-size 0", "--gang-size needs a whole number from 1 to 20")]
    [InlineData("--headless --simulate-fight wilderness 2 0 --gang-size 21", "--gang-size needs a whole number from 1 to 20")]
    [InlineData("--headless --simulate-fight wilderness 2 0 --gang-size", "--gang-size needs a whole number")]
    [InlineData("--headless --simulate-fight wilderness 2 0 --bandits 41", "--bandits needs a whole number from 1 to 40")]
    [InlineData("--headless --simulate-fight wilderness 2 0 --bandits many", "--bandits needs a whole number")]
    [InlineData("--headless --simulate-fight campaign 1 2 --bandits 8", "--bandits goes with a wilderness or pvp fight")]
    [InlineData("--headless --simulate-fight pvp 1 0 --gang g.txt --gang-size 8", "--gang-size and --gang do not go together")]
    public void MistakesAreNamed(string line, string error)
    {
        Assert.Null(GameOptions.Parse(line.Split(' '), out var said));
        Assert.StartsWith(error, said);
    }

    /// <summary>
    /// The last row leaves out the bandits and expects as many as the gang has, 4 against 4; the
    /// second gives the two options in reverse order.
    /// </summary>
    [Theory]
    [InlineData("wilderness 2 0 --gang-size 7 --bandits 12", 7, 12)]
    [InlineData("pvp 1 0 --bandits 3 --gang-size 2", 2, 3)]
    [InlineData("pvp 1 0 --gang-size 4", 4, 4)]
    public void TheGangAndBanditsCanBeSized(string line, int gang, int bandits)
    {
        var o = GameOptions.Parse(("--headless --simulate-fight " + line).Split(' '), out var error);
        Assert.Null(error);
        // The result is not looked at because Parse has already accepted this kind.
        FightSimulator.TryParseKind(o!.SimulateFight!.Value.Kind, out var kind);
        var outcome = FightSimulator.Simulate(kind, o.SimulateFight.Value.Zone, o.SimulateFight.Value.Fight, 5, null, out _, o.GangSize, o.Bandits);
        Assert.Equal((gang, bandits), (outcome.PlayerCowboys, outcome.ComputerCowboys));
    }

    [Fact]
    public void TheProgramPrintsTheFightsLineAndNothingElse()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The capital letter in Campaign is deliberate input: the kind must be read whatever its
        // case.
        int code = Brassmoor.Desktop.Program.Run("--headless --simulate-fight Campaign 0 1 --seed 3".Split(' '), output, errors);
        Assert.Equal((0, ""), (code, errors.ToString()));
        // Empty pieces are dropped, so the closing line break does not count as a second line.
        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Where the platform ends lines with a carriage return and line feed, splitting leaves the
        // carriage return behind.
        Assert.Equal(FightSimulator.Run(FightSimulator.KindSetting.Campaign, 0, 1, 3), line.TrimEnd('\r'));
        Assert.Contains("--simulate-fight KIND ZONE FIGHT", GameOptions.Usage);
        Assert.Contains("--gang-size N", GameOptions.Usage);
        Assert.Contains("--bandits N", GameOptions.Usage);
    }
}
