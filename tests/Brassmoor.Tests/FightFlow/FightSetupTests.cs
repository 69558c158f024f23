/*
 * Checks how campaign and bounty fights are prepared, seeded and placed on the field. Each test
 * works on a FightGame, picks a zone and fight, and reads the prepared bandit records from the
 * fight manager; the spawn test then enters the fight state and runs the host until those records
 * stand there as cowboys. Records are read after PickCampaign and spawned cowboys after loading
 * ends, so that order has to be kept. Zone and fight are indices counted from zero.
 */
namespace Brassmoor.Tests.FightFlow;

public sealed class FightSetupTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 4)]
    [InlineData(2, 3)]
    [InlineData(7, 1)]
    public void ACampaignFightsBanditsHaveTheTablesNumberLevelsAndRarities(int zone, int fight)
    {
        var g = new FightGame();
        g.PickCampaign(zone, fight);
        var f = g.Fight;
        var registry = Manager_Persistance.Instance;
        var records = f.EnemyComputerCowboysPrepareSetup;
        Assert.Equal(f.GetEnemyAmountWithZone(zone, fight), records.Count);
        Assert.True(records.Count > 0);
        // Levels climb by one per fight and five per zone: zone 0 fight 0 gives 1, zone 2 fight 3
        // gives 3 + 10 + 1 = 14.
        Assert.All(records, r => Assert.Equal((fight + 5 * zone + 1, fight + 5 * zone + 1), (r.HealthLevel, r.DamageLevel)));
        Assert.All(records, r => Assert.NotEqual("", r.ID_BodyMesh));

        var weapons = records.Select(r => registry.GetWeaponByID(r.ID_EquippedWeapon)).ToList();
        Assert.All(weapons, Assert.NotNull);
        // Rarities are handed out from the top of the caps down: with zone pick 7 exactly bandit 0 has a rare weapon.
        var expected = Enumerable.Range(0, records.Count)
            .Select(i => zone == 7 && i == 0 ? Scriptable_Item.RaritySetting.Rare : Scriptable_Item.RaritySetting.Common);
        Assert.Equal(expected, weapons.Select(w => w!.ItemRarity));
        // The requirement counts zones from one and the index from zero, so zone 0 admits weapons
        // that require up to 1.
        Assert.All(weapons, w => Assert.True(w!.NPCZoneRequirement <= zone + 1));
        // An implication, not a demand: melee weapons may turn up at fight index 3, but a fight 3
        // without one passes too.
        Assert.All(weapons, w => Assert.True(w!.WeaponType != Scriptable_Weapon.WeaponTypeSetting.Melee || fight == 3));
        Assert.All(weapons, w => Assert.True(w!.WeaponType != Scriptable_Weapon.WeaponTypeSetting.Dynamite || fight == 4));
        int hats = f.GetAvailableAmountOfHats();
        // Hats may be fewer or more than the bandits; the smaller number decides how many wear
        // one.
        Assert.Equal(Math.Min(hats, records.Count), records.Count(r => r.ID_EquippedHat.Length > 0));
    }

    /// <summary>
    /// The rows at 6 and 7 straddle the first step, where the second cap goes from 0 to 1 while the
    /// first falls from 18 to 10, so a single cap need not grow.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 0)]
    [InlineData(6, 18, 0, 0, 0, 0, 0)]
    [InlineData(7, 10, 1, 0, 0, 0, 0)]
    [InlineData(20, 13, 4, 0, 0, 0, 0)]
    [InlineData(50, 19, 9, 1, 0, 0, 0)]
    [InlineData(100, 13, 8, 8, 0, 0, 0)]
    [InlineData(150, 19, 8, 8, 3, 0, 0)]
    [InlineData(300, 13, 8, 9, 8, 2, 0)]
    public void RarityCapsGrowWithTheZonePick(int zonePick, int c, int r, int e, int l, int m, int a) =>
        Assert.Equal((c, r, e, l, m, a), Manager_Fight.RarityCaps(zonePick).Counts);

    [Fact]
    public void SeededPicksRepeatAndLeaveTheSharedGeneratorAsItWas()
    {
        var g = new FightGame();
        var random = g.Test.Game.Random;
        // Equal states before and after the pick show that picking leaves no trace on the
        // generator the rest of the game draws from.
        var before = random.State;
        g.PickCampaign(3, 2);
        Assert.Equal(before, random.State);
        var first = g.Fight.EnemyComputerCowboysPrepareSetup.Select(r => (r.ID_EquippedWeapon, r.ID_EquippedHat)).ToList();
        // Moves the shared generator on, so a pick that depended on it would come out differently
        // the second time.
        for (int i = 0; i < 7; i++) random.NextUInt();
        g.PickCampaign(3, 2);
        Assert.Equal(first, g.Fight.EnemyComputerCowboysPrepareSetup.Select(r => (r.ID_EquippedWeapon, r.ID_EquippedHat)));
        // The bounty's vouchers are seeded too: the same zone and fight always pays the same.
        var a = g.Fight.GetBountyRewards(2, 3, false);
        random.NextUInt();
        var b = g.Fight.GetBountyRewards(2, 3, false);
        Assert.Equal(a[0].Amount, b[0].Amount);
        Assert.InRange(a[0].Amount, 1, 3);
    }

    [Fact]
    public void AnAcceptedBountyIsTheFightsOnlyBandit()
    {
        var g = new FightGame();
        var bandit = new AI_Character.CharacterInfoSetup { CharacterName = "Wanted", HealthLevel = 4 };
        // Accepted before the pick and for the same zone and fight, 1 and 2, so that the pick
        // finds this bounty.
        g.Gang.Events.SheriffEvents.BountyAccepted(new UI_Sheriff.BountySettings { NPCSetup = bandit, ZoneIndex = 1, FightIndex = 2 });
        g.PickCampaign(1, 2);
        // Compares references: the record must be the bounty's own setup, not an equal copy.
        Assert.Same(bandit, Assert.Single(g.Fight.EnemyComputerCowboysPrepareSetup));
        Assert.Equal(new[] { "Voucher", "RareHat" }, g.Fight.GetCampaignRewards(1, 2, false, true)
            .Select(r => r.Item == Manager_Persistance.Instance.VoucherReference ? "Voucher" : r.Item == Manager_Persistance.Instance.Item_RandomRareHatReference ? "RareHat" : r.Item.Name));
    }

    [Fact]
    public void BanditsSpawnOnlyOnceTheCameraStandsStillAndPlacedCowboysFaceThem()
    {
        var g = new FightGame();
        g.PickCampaign(0, 2);
        g.States.SetGameState(GameState.Fight);
        Assert.True(g.Fight.LoadingComputerCowboysSpawn);
        Assert.Empty(g.Fight.ComputerCowboys);
        // Spawning is spread over later frames, so the host has to run before the cowboys can be
        // counted.
        Assert.True(g.Test.Host.RunUntil(() => !g.Fight.LoadingComputerCowboysSpawn, 5f));
        Assert.Equal(g.Fight.EnemyComputerCowboysPrepareSetup.Count, g.Fight.ComputerCowboys.Count);
        Assert.All(g.Fight.ComputerCowboys, c => Assert.Equal(AI_Combat.TeamSettings.TeamComputer, g.Combat(c).Team));

        var camp = g.Gang.Camp.OwnedCharacters[0].Cowboy;
        var zone = Global_FightSetup.ActiveFightSetup!.NPCDropZone.Position;
        var first = g.Fight.PlaceCowboy(camp, zone, true);
        // Asked for half a unit from the first cowboy, yet expected two units away: placement
        // keeps cowboys apart.
        var second = g.Fight.PlaceCowboy(g.Gang.Camp.OwnedCharacters[1].Cowboy, zone + new Vector3(0.5f, 0, 0), true);
        Assert.Same(camp.CurrentSetup, first.CurrentSetup);
        Assert.Equal(2f, Vector3.Distance(first.SceneObject!.Position, second.SceneObject!.Position), 3);
        var target = g.Fight.GetLocationToNearestComputerCowboy(first.SceneObject.Position);
        // A dot product above 0.99 means facing within about eight degrees of the nearest bandit.
        Assert.True(Vector3.Dot(first.SceneObject.Forward, Vector3.Normalize(target - first.SceneObject.Position)) > 0.99f);
        g.Fight.PlacementReset();
        Assert.Empty(g.Fight.PlayerCowboys);
        Assert.True(first.SceneObject.IsDestroyed);
    }
}
