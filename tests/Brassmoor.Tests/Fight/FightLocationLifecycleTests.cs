namespace Brassmoor.Tests.Fight;

/// <summary>A location shows for its fight only, and every visit starts from its authored state.</summary>
public class FightLocationLifecycleTests
{
    static readonly LayerMask Obstacle = LayerMask.GetMask("Obstacle");

    /// <summary>Whether a shot along the dry gulch's street, at chest height, hits its wagon.</summary>
    static bool ShotHitsCover(FightStage stage, Global_FightSetup location)
    {
        var from = location.DropZoneStartPosition + new Vector3(-4.5f, 1.2f, 0);
        return stage.Physics.Raycast(from, Vector3.UnitZ, 20, Obstacle, out var hit) && Under(hit.Collider!.SceneObject!, location.Collision!);
    }

    static bool Under(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == root) return true;
        return false;
    }

    [Fact]
    public void TheSetShowsForItsFightAndHidesAtTheNextPlaceOutsideAFight()
    {
        var stage = new FightStage();
        var gulch = stage.Location("Dry Gulch");
        var canyon = stage.Location("Red Rock Canyon");
        Assert.False(gulch.Structure!.ActiveSelf);
        Assert.False(gulch.NPCDropZone.ActiveSelf);
        Assert.False(ShotHitsCover(stage, gulch));

        stage.Test.States.SetGameState(GameState.Fight);
        gulch.SetFightStructure();
        Assert.Same(gulch, Global_FightSetup.ActiveFightSetup);
        Assert.True(gulch.NPCDropZone.ActiveSelf);
        Assert.False(gulch.Structure.ActiveSelf); // the set waits for the camera's flight to end
        Assert.True(stage.Test.Host.RunUntil(() => gulch.Structure.ActiveSelf, 3f));
        Assert.True(gulch.Collision!.ActiveSelf);
        Assert.True(ShotHitsCover(stage, gulch));
        Assert.False(canyon.Structure!.ActiveSelf);

        // A change of place within the fight leaves it as it is; the start of the fight hides the drop zone.
        stage.Test.States.SetGameState(GameState.Fight);
        stage.Test.RunFor(0.3f);
        Assert.True(gulch.Structure.ActiveSelf);
        gulch.SetupEnd();
        Assert.False(gulch.NPCDropZone.ActiveSelf);

        // The result ends its turn as the active location; the set stays until the player leaves.
        stage.Test.Events.FightEvents.PlayerWin();
        Assert.Null(Global_FightSetup.ActiveFightSetup);
        Assert.True(gulch.Structure.ActiveSelf);
        stage.LeaveFor(GameState.Camp, gulch);
        Assert.False(gulch.Collision.ActiveSelf);
        Assert.False(ShotHitsCover(stage, gulch));
    }

    [Fact]
    public void ALossEndsTheActiveLocationAndOnlyTheNextChosenOneStands()
    {
        var stage = new FightStage();
        var gulch = stage.Location("Dry Gulch");
        var yard = stage.Location("Iron Horse Yard");
        stage.EnterFight(gulch);
        stage.Test.Events.FightEvents.ComputerWin();
        Assert.Null(Global_FightSetup.ActiveFightSetup);
        stage.LeaveFor(GameState.Campaign, gulch);

        stage.EnterFight(yard);
        Assert.Same(yard, Global_FightSetup.ActiveFightSetup);
        Assert.False(gulch.Structure!.ActiveSelf);

        // Choosing another location while one is active leaves only the new one standing.
        var canyon = stage.Location("Red Rock Canyon");
        canyon.SetFightStructure();
        stage.Test.RunFor(0.2f);
        Assert.Same(canyon, Global_FightSetup.ActiveFightSetup);
        Assert.True(canyon.Structure!.ActiveSelf && canyon.NPCDropZone.ActiveSelf);
        Assert.False(yard.Structure!.ActiveSelf || yard.Collision!.ActiveSelf || yard.NPCDropZone.ActiveSelf);
    }

    sealed class Walker : GameBehaviour { }

    [Fact]
    public void AWildernessMoveOrderCarriesTheFormationTurnedTowardItsWay()
    {
        var stage = new FightStage();
        var flats = stage.Location("Sidewinder Flats");
        stage.EnterFight(flats);
        var start = flats.DropZoneStartPosition;

        // Three cowboys in a row across the drop zone, each following its own point.
        var cowboys = new List<FakeCowboy>();
        var points = new List<SceneObject>();
        foreach (float x in new[] { -2f, 0f, 2f })
        {
            var cowboy = FakeCowboy.At(stage.Game.Scene, start + new Vector3(x, 0, 0), "Cowboy" + x);
            cowboys.Add(cowboy);
            points.Add(flats.AddWildernessMovement(cowboy.SceneObject!.AddComponent(new Walker()), cowboy.SceneObject.Position));
        }
        Assert.Equal("Cowboy-2_Follow", points[0].Name);
        Assert.All(points, p => Assert.Same(flats.NPCDropZone, p.Parent));

        // Ordered 20 to the east: the row turns to face east, so it now runs north to south, centred on the target.
        var target = start + new Vector3(20, 0, 0);
        flats.MoveTo(target, cowboys);
        Assert.True(Vector3.Distance(Vector3.UnitX, flats.NPCDropZone.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(target, points[1].Position) < 1e-3f);
        Assert.True(Vector3.Distance(target + new Vector3(0, 0, 2), points[0].Position) < 1e-3f, $"{points[0].Position}");
        Assert.True(Vector3.Distance(target + new Vector3(0, 0, -2), points[2].Position) < 1e-3f);

        // A dead cowboy no longer counts toward where the side stands.
        cowboys[0].CurrentHealth = 0;
        Assert.True(Vector3.Distance(start + new Vector3(1, 1, 0), flats.WildernessMovementFromPosition(cowboys)) < 1e-4f);
    }

    [Fact]
    public void ReturningToAWildernessLocationResetsItsFormationAndPickupsButNotItsTreasures()
    {
        var stage = new FightStage();
        var flats = stage.Location("Sidewinder Flats");
        stage.EnterFight(flats);
        var cowboy = FakeCowboy.At(stage.Game.Scene, flats.DropZoneStartPosition);
        cowboy.Teammates.Add(cowboy);
        var point = flats.AddWildernessMovement(cowboy.SceneObject!.AddComponent(new Walker()), cowboy.SceneObject.Position);
        flats.MoveTo(flats.DropZoneStartPosition + new Vector3(5, 0, 12), new[] { cowboy });
        flats.PowerUps[0].Collect(cowboy);
        flats.Treasures[1].Collect();
        Assert.False(flats.PowerUps[0].TriggerDeactivation.ActiveSelf);

        stage.Test.Events.FightEvents.ComputerWin();
        stage.LeaveFor(GameState.Wilderness, flats);
        stage.EnterFight(flats);

        Assert.Equal(flats.DropZoneStartPosition, flats.NPCDropZone.Position);
        Assert.Equal(flats.DropZoneStartRotation, flats.NPCDropZone.Rotation);
        Assert.True(point.IsDestroyed);
        Assert.Empty(flats.WildernessMovements);
        Assert.All(flats.PowerUps, p => Assert.True(p.TriggerDeactivation.ActiveSelf && !p.IsCollected));
        Assert.False(flats.Treasures[1].TriggerDeactivation.ActiveSelf);
        Assert.True(flats.Treasures[0].TriggerDeactivation.ActiveSelf);
    }
}
