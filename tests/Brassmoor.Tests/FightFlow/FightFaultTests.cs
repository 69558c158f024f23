/*
 * Drives whole fights through FightGame into the corners where a result could be missed, doubled
 * or given to the wrong side. The usual path is to pick a fight, enter it, place the gang and
 * start, then let KillAll decide the outcome. Some tests leave that path on purpose: one places
 * nobody, one has no location, and one attaches a death handler between placing and starting.
 * Results are read from the win and lose flags, the events, the inventory and the save.
 */
namespace Brassmoor.Tests.FightFlow;

/// <summary>Fights that could never end, results counted twice or lost, and bounties that overwrote each other.</summary>
public sealed class FightFaultTests
{
    [Fact]
    public void AFightWithNobodyPlacedDoesNotStart()
    {
        var g = new FightGame();
        var prompts = g.Gang.Prompts();
        g.PickCampaign(0, 0);
        // Entering succeeds, so the refusal on the next line comes from the empty field and not
        // from a missing location.
        Assert.True(g.EnterFight());
        Assert.False(g.Fight.StartFight());
        Assert.False(g.Fight.FightIsActive);
        Assert.Contains(prompts, p => p.StartsWith("No cowboys", StringComparison.Ordinal));
    }

    [Fact]
    public void ATownFightWithoutBanditsIsWonAtOnceAndFinished()
    {
        var g = new FightGame();
        // ZoneTrigger 0 matches the zone a new game stands in, and no bandits are set up for the
        // fight.
        g.Fight.TownFights = new() { new Manager_Fight.TownFightsSettings { ZoneTrigger = 0 } };
        int diamonds = g.Gang.Held(g.Gang.Diamonds);
        var finished = new List<bool>();
        g.Gang.Events.FightEvents.OnTownFightFinished += finished.Add;
        g.States.SetGameState(GameState.Town);
        Assert.True(g.Fight.IsTownFight());
        // EnterFight cannot be used here, since it would switch to the Fight state, while a town
        // fight runs in the Town state. The wait is the same.
        Assert.True(g.Test.Host.RunUntil(() => !g.Fight.LoadingComputerCowboysSpawn && Global_FightSetup.ActiveFightSetup != null, 5f));
        Assert.Empty(g.Fight.ComputerCowboys);
        Assert.True(g.PlaceAndStart());
        // No frame has run since the start, so the win was decided inside StartFight, which still
        // returned true.
        Assert.Equal(new[] { true }, finished);
        Assert.False(g.Fight.FightIsActive);
        Assert.True(g.Fight.TownFights[0].IsFinished);
        // The key ends in the fight's position in TownFights, so reordering that list would attach
        // old saves to other fights.
        Assert.Equal("1", g.Gang.Saving.PlayerData.Get("TownFight_0"));
        Assert.Equal(diamonds + 10, g.Gang.Held(g.Gang.Diamonds));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHuntIsWonByItsTreasuresOrWhenNoneIsLeftByClearingTheBandits(bool treasuresLeft)
    {
        var g = new FightGame();
        var location = Manager_FightLocations.Instance.GetWildernessFightSetupWithIndex(0)!;
        Assert.NotEmpty(location.Treasures);
        if (!treasuresLeft) foreach (var t in location.Treasures) t.Collected = true;
        // Bandits must be present, or the fight would have no one to clear in either case.
        location.AmountOfEnemies = 3;
        g.States.SetGameState(GameState.Wilderness);
        g.Pick.WildernessFightSetup = location;
        g.Gang.Events.FightEvents.FightPick();
        Assert.True(g.EnterFight());
        Assert.True(g.PlaceAndStart());
        // Without a timer, this hunt ends only through its treasures, its bandits or the fall of
        // the player's side.
        Assert.False(g.Fight.CurrentFight!.Timed);
        g.KillAll(g.Fight.ComputerCowboys);
        // With treasures left, clearing the bandits settles nothing and the fight stays active;
        // with none left, the same kills win it.
        Assert.Equal(!treasuresLeft, g.Fight.PlayerWin);
        Assert.Equal(treasuresLeft, g.Fight.FightIsActive);
        if (!treasuresLeft) return;
        // A hunt still under way is lost when the player's side falls, and moving a fallen formation stays finite.
        g.KillAll(g.Fight.PlayerCowboys);
        Assert.True(g.Fight.ComputerWin);
        g.Fight.MovePlayerCowboysToPoint(location.NPCDropZone.Position + new Vector3(3, 0, 3));
        var p = location.NPCDropZone.Rotation;
        // One NaN or infinity among the four parts makes the sum non-finite, so a single check
        // covers the whole rotation.
        Assert.True(float.IsFinite(p.X + p.Y + p.Z + p.W));
    }

    [Fact]
    public void BothSidesDownInOneCountIsOneLossNotAWinAndALoss()
    {
        var g = new FightGame(gangSize: 1);
        // A bounty fight: one cowboy against one bandit.
        g.Gang.Events.SheriffEvents.BountyAccepted(new UI_Sheriff.BountySettings { NPCSetup = new() { CharacterName = "Wanted" }, ZoneIndex = 0, FightIndex = 0 });
        // The bounty is accepted before the pick, because picking prepares the enemies; zone 0,
        // fight 0 is the fight it belongs to.
        g.PickCampaign(0, 0);
        Assert.True(g.EnterFight());
        Assert.Single(g.Fight.ComputerCowboys);
        // PlaceAndStart is split here so the handler below can be attached before the fight
        // starts. Handlers run in the order they were added, and the bandit must be down before
        // the fall is counted.
        FightSimulator.AutoPlace(g.Fight, g.Gang.Camp, Global_FightSetup.ActiveFightSetup!);
        // The last cowboy's fall takes the bandit down with it before the fight counts.
        var last = g.Combat(g.Fight.PlayerCowboys[0]);
        last.OnDeath += () => g.KillAll(g.Fight.ComputerCowboys);
        Assert.True(g.Fight.StartFight());
        int wins = 0, losses = 0, gold = g.Gang.Held(g.Gang.Gold);
        g.Gang.Events.FightEvents.OnPlayerWin += () => wins++;
        g.Gang.Events.FightEvents.OnComputerWin += () => losses++;
        last.TakeDamage(1e6f);
        // With both sides empty in the same count, the loss takes precedence and no win is raised.
        Assert.Equal((0, 1), (wins, losses));
        Assert.Equal(gold, g.Gang.Held(g.Gang.Gold));
    }

    [Theory]
    [InlineData(GameState.Story)]
    [InlineData(GameState.Wilderness)]
    public void AFightWithoutALocationSaysSoAndDoesNotStart(GameState pickState)
    {
        var g = new FightGame();
        var prompts = g.Gang.Prompts();
        g.States.SetGameState(pickState);
        // Each pick state has its own source for the location, and both are emptied: no map
        // structure for the story, no setup for the wilderness.
        g.Pick.StoryChapter = new FightPickContext.StoryChapterSetting { MapStructureIndex = -1 };
        g.Pick.WildernessFightSetup = null;
        g.Gang.Events.FightEvents.FightPick();
        g.States.SetGameState(GameState.Fight);
        g.Test.RunFor(1f);
        Assert.Null(Global_FightSetup.ActiveFightSetup);
        Assert.Contains(prompts, p => p.StartsWith("No fight here", StringComparison.Ordinal));
        Assert.False(g.Fight.StartFight());
    }

    [Fact]
    public void TwoBountiesOnOneFightAreBothKeptAndItsFightUsesUpOnlyOne()
    {
        var g = new FightGame();
        var events = g.Gang.Events.SheriffEvents;
        events.BountyAccepted(new UI_Sheriff.BountySettings { NPCSetup = new() { CharacterName = "First" }, ZoneIndex = 0, FightIndex = 1 });
        events.BountyAccepted(new UI_Sheriff.BountySettings { NPCSetup = new() { CharacterName = "Second" }, ZoneIndex = 0, FightIndex = 1 });
        var keys = g.Gang.Saving.MiscData.SaveContent.Select(e => e.ID).Where(k => k.StartsWith("Bounty_", StringComparison.Ordinal)).ToList();
        // The key joins zone and fight, so zone 0, fight 1 gives Bounty_01. A second bounty on
        // that fight takes the suffix _2 instead of replacing the first.
        Assert.Equal(new[] { "Bounty_01", "Bounty_01_2" }, keys);

        g.Fight.SetupCampaignMapSaveData();
        Assert.Equal(new[] { "First", "Second" }, g.Fight.ActiveBounties.Select(b => b.NPCSetup.CharacterName));

        g.PickCampaign(0, 1);
        Assert.True(g.EnterFight());
        Assert.True(g.PlaceAndStart());
        // A lost fight uses up its bounty as well. The second one keeps its key with the suffix
        // and is not moved into the freed one.
        g.KillAll(g.Fight.PlayerCowboys);
        Assert.Equal("Second", Assert.Single(g.Fight.ActiveBounties).NPCSetup.CharacterName);
        Assert.Null(g.Gang.Saving.MiscData.Get("Bounty_01"));
        Assert.Contains("\"Second\"", g.Gang.Saving.MiscData.Get("Bounty_01_2"));
    }

    [Fact]
    public void AWinPaysOnceForTheFightThatWasStartedWhateverChangesMeanwhile()
    {
        // Starting at fight 1 makes the picked fight the frontier, so it pays the full 225 and not
        // the reduced replay gold.
        var g = new FightGame(seedSave: gang => gang.Seed("PlayerData", ("Tents", "10"), ("Fight", "1")));
        g.PickCampaign(0, 1);
        Assert.True(g.EnterFight());
        Assert.True(g.PlaceAndStart());
        int gold = g.Gang.Held(g.Gang.Gold);
        // The map moves on while the fight runs.
        g.Pick.DisplayedZoneIndex = 3;
        g.Pick.FightPickIndex = 4;
        g.KillAll(g.Fight.ComputerCowboys);
        // The pay belongs to zone 0, fight 1, as it was at the start. Reading the pick now would
        // pay for zone 3, fight 4.
        Assert.Equal(gold + 225, g.Gang.Held(g.Gang.Gold));
        Assert.Equal((0, 2), (g.Fight.CurrentZoneIndex, g.Fight.CurrentFightIndex));
        // Once a result stands, further calls must change nothing: neither a second payment nor a
        // loss on top of the win.
        g.Fight.FightWin();
        g.Fight.FightLose();
        g.Fight.RegisterCharacterDeath();
        Assert.Equal(gold + 225, g.Gang.Held(g.Gang.Gold));
        Assert.Equal((true, false), (g.Fight.PlayerWin, g.Fight.ComputerWin));
    }
}
