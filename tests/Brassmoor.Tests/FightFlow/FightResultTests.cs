/*
 * Checks what a finished fight pays and what it changes. The first tests ask Manager_Fight for
 * reward lists directly, with no gang, since no fight is played. The others run full fights
 * through FightGame and compare gold, progress, experience, rating and the messages the backend
 * received. A campaign fight's pay depends on where it lies relative to the reached zone and
 * fight, so each test fixes that progress first or starts from a new game's (0, 0).
 */
namespace Brassmoor.Tests.FightFlow;

public sealed class FightResultTests
{
    /// <summary>
    /// Sums only the gold entries, so the items in the same list do not disturb the figures.
    /// </summary>
    static int Gold(IEnumerable<InventorySettings> rewards) =>
        rewards.Where(r => r.Item == Manager_Persistance.Instance.GoldReference).Sum(r => r.Amount);

    /// <summary>
    /// Most new fights fit (zone + 1) × 100 + fight × 25: zone 1, fight 2 gives 200 + 50 = 250, and
    /// the boss of zone 2 gives 300 + 100 = 400, doubled to 800. The first row is an exception,
    /// with 225 where the sum would give 125.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 1, 225)]   // the first zone's second fight pays a round 225
    [InlineData(0, 1, 1, 0, 41)]    // replayed: (100 + 25) ÷ 3, no items
    [InlineData(2, 4, 2, 4, 800)]   // the boss pays double
    [InlineData(1, 2, 1, 2, 250)]
    [InlineData(3, 0, 1, 0, 400)]   // a fight ahead of the frontier pays as a new one
    public void CampaignGoldFollowsZoneFightAndProgress(int zone, int fight, int reachedZone, int reachedFight, int gold)
    {
        var g = new FightGame(gangSize: 0);
        g.States.SetGameState(GameState.Campaign);
        g.Fight.SetZoneIndex(reachedZone, false);
        g.Fight.SetFightIndex(reachedFight, false);
        var rewards = g.Fight.GetCampaignRewards(zone, fight, true, false);
        Assert.Equal(gold, Gold(rewards));
        // Zones are compared first, and fights only within the same zone. A fight equal to the
        // progress is the frontier and counts as new.
        bool replay = zone < reachedZone || (zone == reachedZone && fight < reachedFight);
        // A new fight lists its gold plus each item of its table slot; a replay lists the gold
        // alone.
        Assert.Equal(replay ? 1 : 1 + g.Fight.ZonesRewardCycle[zone % 3].FightIndexRewards[fight].FightReward.Count, rewards.Count);
    }

    [Fact]
    public void RevealedLootIsARealItemOfThePlaceholdersKindAndZonesCycleThroughTheTable()
    {
        var g = new FightGame(gangSize: 0);
        var r = Manager_Persistance.Instance;
        var f = g.Fight;
        // The slots expected below, 4 % 3 = 1 and 6 % 3 = 0, hold only while the table has three
        // entries.
        Assert.Equal(3, f.ZonesRewardCycle.Count);
        // Zone 4 pays as slot 1, zone 6 as slot 0.
        Assert.Equal(f.ZonesRewardCycle[1].FightIndexRewards[2].FightReward.Select(e => e.Item), f.GetCampaignRewards(4, 2, false, false).Skip(1).Select(e => e.Item));
        // Skip(1) drops the gold, which comes first in the list. With the third argument false the
        // placeholders stay as the table has them, so the items can be compared directly.
        Assert.Equal(f.ZonesRewardCycle[0].FightIndexRewards[2].FightReward.Select(e => e.Item), f.GetCampaignRewards(6, 2, false, false).Skip(1).Select(e => e.Item));

        var preview = f.GetCampaignRewards(0, 4, false, false);
        Assert.Contains(preview, e => e.Item == r.Item_RandomRareWeaponReference);
        // Passing true swaps the placeholder for a real item. Which weapon comes out is left open,
        // so only its kind, rarity and amount are checked.
        var paid = f.GetCampaignRewards(0, 4, true, false);
        var weapon = Assert.IsAssignableFrom<Scriptable_Weapon>(paid[1].Item);
        Assert.Equal((Scriptable_Item.RaritySetting.Rare, 1), (weapon.ItemRarity, paid[1].Amount));
        Assert.Equal(preview[2].Amount, paid[2].Amount);
    }

    [Theory]
    [InlineData(FightPickContext.PVPFightTypeSetting.Ranked, 100, true)]
    [InlineData(FightPickContext.PVPFightTypeSetting.Friend, 50, false)]
    public void PvpPaysFromTheOwnProgress(FightPickContext.PVPFightTypeSetting type, int gold, bool rating)
    {
        var g = new FightGame(gangSize: 0);
        // The same progress in the campaign, zone 1 and fight 2, would pay 250, so PvP follows its
        // own scale.
        g.Fight.SetZoneIndex(1, false);
        g.Fight.SetFightIndex(2, false);
        g.Pick.CurrentPVPFightType = type;
        var rewards = g.Fight.GetPVPRewards();
        Assert.Equal(gold, Gold(rewards));
        Assert.Equal(rating, rewards.Any(e => e.Item == Manager_Persistance.Instance.PVPRatingReference));
        g.Pick.StoryChapterZoneDifficulty = 40;
        Assert.Equal(4000, Gold(g.Fight.GetStoryRewards()));
    }

    [Fact]
    public void AFrontierBossWinPaysMovesToTheNextZoneSavesAndReportsTheScore()
    {
        // Fight 4 is the last of its zone, so this save stands right before the boss of zone 0.
        var g = new FightGame(gangSize: 3, seedSave: gang => gang.Seed("PlayerData", ("Tents", "10"), ("Zone", "0"), ("Fight", "4")));
        Assert.Equal((0, 4), (g.Fight.CurrentZoneIndex, g.Fight.CurrentFightIndex));
        int goldBefore = g.Gang.Held(g.Gang.Gold);
        g.PickCampaign(0, 4);
        Assert.True(g.EnterFight());
        Assert.True(g.PlaceAndStart());
        int wins = 0;
        g.Gang.Events.FightEvents.OnPlayerWin += () => wins++;
        g.KillAll(g.Fight.ComputerCowboys);
        Assert.Equal(1, wins);
        Assert.False(g.Fight.FightIsActive);
        // A win on the last fight carries over: the zone goes up by one and the fight returns to
        // 0.
        Assert.Equal((1, 0), (g.Fight.CurrentZoneIndex, g.Fight.CurrentFightIndex));
        Assert.Equal(("1", "0"), (g.Gang.Saving.PlayerData.Get("Zone"), g.Gang.Saving.PlayerData.Get("Fight")));
        // (100 + 4 × 25) × 2 = 400, the boss's double pay.
        Assert.Equal(400, Gold(g.Fight.FightRewards));
        Assert.Equal(goldBefore + 400, g.Gang.Held(g.Gang.Gold));
        // Every placed cowboy of the gang gains the boss's 75 experience.
        Assert.All(g.Gang.Camp.OwnedCharacters, s => Assert.Equal(75f, s.Cowboy.CurrentSetup.CharacterExp));
        // The score is sent while frames run, so the backend is checked only afterwards.
        g.Test.Frames(3);
        Assert.Contains("updateLeaderboard", g.Gang.Backend.Received);

        // Replaying a beaten fight changes no progress and pays a third.
        g.PickCampaign(0, 4);
        Assert.True(g.EnterFight());
        Assert.True(g.PlaceAndStart());
        // Read again because the first win has already added its 400.
        goldBefore = g.Gang.Held(g.Gang.Gold);
        g.KillAll(g.Fight.ComputerCowboys);
        Assert.Equal((1, 0), (g.Fight.CurrentZoneIndex, g.Fight.CurrentFightIndex));
        Assert.Equal(goldBefore + 200 / 3, g.Gang.Held(g.Gang.Gold)); // (100 + 4 × 25) ÷ 3
    }

    [Fact]
    public void TheTimerLosesATimedFight()
    {
        var g = new FightGame();
        // Set before the fight is entered, so the timer runs with the short limit from the start.
        g.Fight.FightTime = 0.5f;
        g.PickCampaign(0, 0);
        Assert.True(g.EnterFight());
        Assert.True(g.PlaceAndStart());
        int losses = 0;
        g.Gang.Events.FightEvents.OnComputerWin += () => losses++;
        // Half a second is too short for anyone to fall: the time runs out first.
        Assert.True(g.Test.Host.RunUntil(() => !g.Fight.FightIsActive, 2f));
        Assert.Equal((true, false, 1), (g.Fight.ComputerWin, g.Fight.PlayerWin, losses));
        // Compared to one decimal place, since time advances in frames and can pass the limit
        // slightly.
        Assert.Equal(0.5f, g.Fight.FightElapsed, 1);
        // Rules out the other way to lose: the whole gang is still standing.
        Assert.True(g.Fight.PlayerCowboys.All(c => g.Combat(c).CurrentHealth > 0));
    }

    [Fact]
    public void LosingAllThePlayersCowboysLosesOnceAndPaysNothing()
    {
        var g = new FightGame();
        g.PickCampaign(0, 1);
        Assert.True(g.EnterFight());
        Assert.True(g.PlaceAndStart());
        int gold = g.Gang.Held(g.Gang.Gold), losses = 0;
        g.Gang.Events.FightEvents.OnComputerWin += () => losses++;
        g.KillAll(g.Fight.PlayerCowboys);
        // The bandits fall after the loss is decided, which must not turn it into a win or raise a
        // second loss.
        g.KillAll(g.Fight.ComputerCowboys);
        Assert.Equal((1, true, false), (losses, g.Fight.ComputerWin, g.Fight.PlayerWin));
        Assert.Equal(gold, g.Gang.Held(g.Gang.Gold));
        // The progress stays where a new game begins, as a loss does not advance it.
        Assert.Equal((0, 0), (g.Fight.CurrentZoneIndex, g.Fight.CurrentFightIndex));
    }

    [Fact]
    public void ARankedPvpLossCostsRatingAndReportsItAndMountedRivalsRideTheBanditsHorse()
    {
        var g = new FightGame();
        var rating = Manager_Persistance.Instance.PVPRatingReference;
        g.Gang.SetHeld(rating, 100);
        // The Hall of Fame state is what makes the pick below a PvP fight.
        g.States.SetGameState(GameState.HallOfFame);
        g.Pick.CurrentPVPFightType = FightPickContext.PVPFightTypeSetting.Ranked;
        g.Pick.LoseRating = 15;
        g.Pick.OpponentCowboysPrepareSetup.Add(new AI_Character.CharacterInfoSetup { CharacterName = "Rival", ID_EquippedHorse = "their-own", HealthLevel = 2 });
        g.Gang.Events.FightEvents.FightPick();
        Assert.Equal(Manager_Fight.FightTypeSetting.PVP, g.Fight.CurrentFightType);
        Assert.True(g.EnterFight());
        var rival = g.Combat(Assert.Single(g.Fight.ComputerCowboys));
        // The rival names a horse of its own, yet it rides with the default enemy stats.
        Assert.Same(g.Fight.DefaultEnemyHorseStats, rival.CachedHorseSetup);
        Assert.True(g.PlaceAndStart());
        // Remembers how many messages came earlier, so only one sent after this loss can satisfy
        // the last check.
        int before = g.Gang.Backend.Received.Count;
        g.KillAll(g.Fight.PlayerCowboys);
        // 100 held minus the 15 set in LoseRating.
        Assert.Equal(85, g.Gang.Held(rating));
        g.Test.Frames(3);
        Assert.Contains("updatePVPLeaderboard", g.Gang.Backend.Received.Skip(before));
    }
}
