/*
 * Checks where the camera goes for a fight: it waits behind the black screen for an active fight
 * location, gives up if none comes, and on a hunt follows the gang. The first three tests drive a
 * TestGame through its states, and where a hunt is picked, the pick comes before the change to
 * Fight. The last two run FightSimulator and read the camera in a callback after its frames. They
 * share GangMean, which reads the current CombatRoster, so it describes whichever fight was
 * started last.
 */
namespace Brassmoor.Tests.Core;

public class FightCameraTests
{
    [Fact]
    public void TheFightCameraFliesToTheActiveLocationBehindTheFade()
    {
        var t = new TestGame();
        t.Frame();
        t.States.SetGameState(GameState.Camp);
        t.RunFor(3f);
        var location = Manager_FightLocations.Instance.GetCampaignFightSetup(0)!;
        t.States.SetGameState(GameState.Fight);
        t.RunFor(0.5f);
        Assert.True(Player_Camera.Instance.CameraMoving);
        // The location is set half a second after the state change, so the camera must take up its
        // goal while the move is already under way.
        location.SetFightStructure();
        Assert.True(t.Host.RunUntil(() => !Player_Camera.Instance.CameraMoving, 5f));
        Assert.True(Vector3.Distance(Player_Camera.Instance.PlayerCamera.Position, location.CameraFightLocation.Position) < 0.01f);
        t.RunFor(1.2f);
        Assert.True(UI_Fade.Instance.IsClear());
    }

    [Fact]
    public void WithNoLocationTheCameraStopsWaitingAndTheScreenClears()
    {
        var t = new TestGame();
        t.Frame();
        // A wilderness chapter that has no location: the fight manager cannot set the fight up.
        t.States.SetGameState(GameState.Wilderness);
        Manager_Fight.Instance.Pick.WildernessChapterPickIndex = 99;
        t.Events.FightEvents.FightPick();
        t.States.SetGameState(GameState.Fight);
        t.RunFor(2f);
        // Two seconds in, the screen is black and the camera still counts as moving. It has to
        // give up by itself within the next eight seconds; otherwise the player would be left in
        // front of a black screen.
        Assert.True(UI_Fade.Instance.IsBlack());
        Assert.True(t.Host.RunUntil(() => !Player_Camera.Instance.CameraMoving, 8f));
        t.RunFor(1.2f);
        Assert.True(UI_Fade.Instance.IsClear());
        Assert.True(t.Game.Log.Contains("found no active fight location"));
    }

    [Fact]
    public void PlacingAHuntTheViewIsAtTheLocationOnceTheScreenIsBlack()
    {
        var t = new TestGame();
        t.Frame();
        t.States.SetGameState(GameState.Wilderness);
        t.RunFor(1.5f);
        var pick = Manager_Fight.Instance.Pick;
        pick.WildernessChapterPickIndex = 0;
        // Index and setup are filled in together and before FightPick is raised, so that its
        // handlers find a complete pick.
        pick.WildernessFightSetup = Manager_FightLocations.Instance.GetWildernessFightSetupWithIndex(0);
        Assert.NotNull(pick.WildernessFightSetup);
        t.Events.FightEvents.FightPick();
        // Kept to show later that the view really had to travel. If the hunt lay where the camera
        // already was, a matching position would prove nothing.
        var before = t.Game.Camera.Position;
        t.States.SetGameState(GameState.Fight);
        // Both conditions are needed: a black screen may come before the location is active. The
        // single frame that follows is the time the camera gets to react.
        Assert.True(t.Host.RunUntil(() => UI_Fade.Instance.IsBlack() && Global_FightSetup.ActiveFightSetup != null, 5f));
        t.Frame();
        var place = Global_FightSetup.ActiveFightSetup!.CameraFightLocation;
        Assert.True(Vector3.Distance(before, place.Position) > 1f, "the hunt's place is somewhere else");
        // The view is there at once, while the rig is still on its way behind the black screen.
        Assert.True(Vector3.Distance(t.Game.Camera.Position, place.Position) < 0.01f);
        var forward = Vector3.Normalize(t.Game.Camera.Target - t.Game.Camera.Position);
        // Turning the Z axis by the place's rotation gives the direction it faces. A dot product
        // above 0.9999 allows an error of about 0.8 degrees.
        Assert.True(Vector3.Dot(forward, Vector3.Transform(Vector3.UnitZ, place.Rotation)) > 0.9999f);
        Assert.True(Player_Camera.Instance.CameraMoving);
    }

    /// <summary>Where the player's living cowboys stand on average, or none when all are down.</summary>
    static Vector3? GangMean()
    {
        var sum = Vector3.Zero;
        int alive = 0;
        foreach (var cowboy in CombatRoster.Instance.PlayerCowboys)
        {
            // The fallen keep a position but no longer walk, so counting them would hold the mean
            // back behind those still standing.
            if (cowboy.CurrentHealth <= 0 || cowboy.SceneObject is not { } body) continue;
            sum += body.Position;
            alive++;
        }
        // None is returned rather than a division by zero, which with floats would give a position
        // of NaN.
        return alive > 0 ? sum / alive : null;
    }

    [Fact]
    public void OnAHuntTheViewFollowsTheGangAsItWalks()
    {
        Global_FightSetup? location = null;
        Vector3 offset = default, startMean = default;
        float farthest = 0, worstGap = 0, lastFall = 0;
        int followed = 0, lastAlive = -1;
        var outcome = FightSimulator.Simulate(FightSimulator.KindSetting.Wilderness, 2, 0, 11, null, out _, perFrame: h =>
        {
            var fight = Manager_Fight.Instance;
            if (!fight.FightIsActive || GangMean() is not { } mean) return;
            if (location == null)
            {
                location = Global_FightSetup.ActiveFightSetup!;
                // This fixed distance from the drop zone to the camera's start turns the gang's
                // mean into the place where the view should be: mean plus offset.
                offset = location.CameraStartPosition - location.DropZoneStartPosition;
                startMean = mean;
            }
            var view = h.Game.Camera;
            // Past the first second the view has caught up and must stay on the gang as it walks.
            if (fight.FightElapsed < 1f) return;
            followed++;
            farthest = MathF.Max(farthest, Vector3.Distance(mean, startMean));
            // A fall moves the mean at once (the fallen no longer count); the view then slides over to it.
            int alive = CombatRoster.Instance.PlayerAliveCount;
            // The count starts at -1, so the first frame measured is treated like a fall. The gap
            // is therefore first judged after about 1.6 seconds of fighting, and again 0.6 seconds
            // after each change in the number alive.
            if (alive != lastAlive) { lastAlive = alive; lastFall = fight.FightElapsed; }
            if (fight.FightElapsed - lastFall > 0.6f) worstGap = MathF.Max(worstGap, Vector3.Distance(view.Position, mean + offset));
            var forward = Vector3.Normalize(view.Target - view.Position);
            var authored = Vector3.Transform(Vector3.UnitZ, location.CameraFightLocation.Rotation);
            Assert.True(Vector3.Dot(forward, authored) > 0.999f, "the view keeps the location's angle");
        });
        Assert.Equal("", outcome.Error);
        Assert.NotNull(location);
        // These two checks give the gap its meaning: a hunt that ended early, or a gang that stood
        // still, would leave the worst gap small without the camera following anything. At 60
        // frames a second, 600 frames are ten seconds.
        Assert.True(followed > 600, $"the hunt ran {followed} frames with the gang standing");
        Assert.True(farthest > 10f, $"the gang walked only {farthest:0.0}");
        Assert.True(worstGap < 1f, $"the view fell {worstGap:0.00} behind the gang");
    }

    [Fact]
    public void WhenTheWholeGangIsDownTheViewStaysWhereItWas()
    {
        // The callback overwrites this in each frame, so after the run it holds the view of the
        // last simulated frame.
        Vector3 lastView = default;
        var outcome = FightSimulator.Simulate(FightSimulator.KindSetting.Wilderness, 2, 0, 11, null, out var host,
            gangSize: 2, enemyCount: 12, perFrame: h => lastView = h.Game.Camera.Position);
        // Two against twelve, this hunt goes to the bandits: every one of the gang falls.
        Assert.Equal("computer", outcome.Winner);
        // These two lines secure the case under test: nobody is left to follow, yet the game is
        // still in the fight, so the camera cannot have been sent elsewhere by a change of state.
        Assert.Null(GangMean());
        Assert.Equal(GameState.Fight, Manager_GameState.Instance.CurrentGameState);
        for (int i = 0; i < 30; i++)
        {
            host.Frame();
            var view = host.Game.Camera.Position;
            // A mean over nobody would show up here as NaN, apart from the check for a view that
            // merely drifts.
            Assert.True(float.IsFinite(view.X) && float.IsFinite(view.Y) && float.IsFinite(view.Z));
            Assert.True(Vector3.Distance(view, lastView) < 0.01f, "the view holds on the place of the last stand");
        }
    }
}
