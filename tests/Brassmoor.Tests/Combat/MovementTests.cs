/*
 * Runs short simulated fights and measures where the cowboys' scene objects end up, rather than
 * how the steering decides. Fighters are placed and given weapons first, then Start begins the
 * fight and RunFor, RunUntil or single frames move time on. Short weapon ranges force a shooter to
 * walk, and a stationary bandit gives it a goal that does not move. Most distances are taken on
 * the ground plane, with some slack for the steering and the gait.
 */
namespace Brassmoor.Tests.Combat;

/// <summary>Where fighters walk, how fast, around what, and how their legs step.</summary>
public sealed class MovementTests
{
    /// <summary>
    /// Drops the height, so that distances and directions compare positions on the ground alone.
    /// </summary>
    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    [Fact]
    public void Steering_goes_around_a_box_cover_to_reach_its_target()
    {
        var f = new DuelFixture();
        var p = f.Player(Vector3.Zero, new Vector3(0, 0, 20), DuelFixture.Revolver(range: 5));
        var b = f.Bandit(new Vector3(0, 0, 20), Vector3.Zero, stationary: true);
        f.Cover(new Vector3(0, 0, 10), new Vector3(4, 1.5f, 1));
        f.Start();
        bool inside = false;
        var path = new System.Text.StringBuilder();
        int n = 0;
        // The condition also watches the walk while the fight runs. Once inside is set it stays
        // set, so a single sample within the cover is enough to fail the test.
        bool reached = f.RunUntil(() =>
        {
            var at = p.SceneObject!.Position;
            // Samples one position in 15 together with the point being walked to. The trail is
            // used only in the failure message.
            if (n++ % 15 == 0) path.Append($"({at.X:F1},{at.Z:F1}|{p.AIMovement!.BodyMoveTo.X:F1},{p.AIMovement.BodyMoveTo.Z:F1}) ");
            // Half of the cover's 4 by 1 footprint, with 0.2 added on both axes: the body has to
            // keep a little clear of the box, not just its centre out of it.
            if (MathF.Abs(at.X) < 2.2f && MathF.Abs(at.Z - 10) < 0.7f) inside = true;
            return p.AttackRangeEnemy == b;
        }, 30f);
        Assert.True(reached, $"stuck at {p.SceneObject!.Position}");
        Assert.False(inside, "walked through the cover " + path);
        Assert.True(Vector3.Distance(p.BodyForwardPosition, b.BodyForwardPosition) < 5f);
    }

    public enum Speed { OnFoot, Mounted, Wilderness, RunSpeed, MountedRunSpeed }

    [Theory]
    [InlineData(Speed.OnFoot, 2f)]
    [InlineData(Speed.Mounted, 4f)]
    [InlineData(Speed.Wilderness, 4f)]
    [InlineData(Speed.RunSpeed, 4f)]
    [InlineData(Speed.MountedRunSpeed, 8f)]
    public void A_cowboy_walks_toward_its_enemy_at_its_speed(Speed kind, float expected)
    {
        var f = new DuelFixture();
        if (kind == Speed.Wilderness) f.Roster.Wilderness = true;
        // The enemy stands 19 away and the range is 3, which leaves about 16 to walk. The fastest
        // case covers 8 × 1.5 = 12 in the time measured, so it does not arrive and stop too early.
        var p = f.Player(Vector3.Zero, new Vector3(0, 0, 19), DuelFixture.Revolver(range: 3));
        f.Bandit(new Vector3(0, 0, 19), Vector3.Zero, stationary: true);
        if (kind is Speed.Mounted or Speed.MountedRunSpeed)
        {
            p.CachedHorseSetup = new Global_Horse.HorseInfoSetup { HealthIncrease = 10 };
            p.AIMovement!.SetRiderState(true);
        }
        if (kind is Speed.RunSpeed or Speed.MountedRunSpeed) p.RunSpeedAbilityActivated = true;
        Assert.Equal(expected, p.AIMovement!.MoveSpeed());
        f.Start();
        // The first half second is left out of the measurement. The next stretch lasts exactly one
        // second, so the distance walked can be compared with the speed directly.
        f.RunFor(0.5f);
        var from = p.SceneObject!.Position;
        f.RunFor(1f);
        float walked = Vector3.Distance(Flat(from), Flat(p.SceneObject.Position));
        Assert.InRange(walked, expected * 0.9f, expected * 1.1f);
    }

    [Fact]
    public void A_crowded_cowboy_steps_away_from_its_teammate_and_the_last_one_walks_straight()
    {
        var f = new DuelFixture();
        var a = f.Player(new Vector3(0, 0, 0), new Vector3(0, 0, 30), DuelFixture.Revolver(range: 3));
        var c = f.Player(new Vector3(0.5f, 0, 0), new Vector3(0, 0, 30), DuelFixture.Revolver(range: 3));
        var b = f.Bandit(new Vector3(0, 0, 30), Vector3.Zero, stationary: true);
        f.Start();
        f.RunFor(0.3f);
        // At 0.5 apart the blend is a quarter toward the enemy: they push apart sideways more than they advance.
        var (la, lc) = (a.AIMovement!.BodyMoveTo, c.AIMovement!.BodyMoveTo);
        // Taking off the 0.5 they started apart leaves the sideways push of both together, which
        // must be larger than the advance of the second cowboy. The next check makes sure that
        // they still advance at all.
        Assert.True(lc.X - la.X - 0.5f > lc.Z, $"{la} {lc}");
        Assert.True(lc.Z > 0 && la.Z > 0);

        var g = new DuelFixture();
        var alone = g.Player(Vector3.Zero, new Vector3(0, 0, 30), DuelFixture.Revolver(range: 3));
        var dead = g.Player(new Vector3(0.5f, 0, 0), new Vector3(0, 0, 30), DuelFixture.Revolver(range: 3));
        var far = g.Bandit(new Vector3(0, 0, 30), Vector3.Zero, stationary: true);
        g.Start();
        // The damage has to come after Start, which is what fills a fighter's health. The fallen
        // teammate stands as close as in the first half, so if it still pushed, the survivor would
        // drift off X = 0.
        dead.TakeDamage(1000);
        g.RunFor(1.5f);
        Assert.InRange(alone.SceneObject!.Position.X, -0.05f, 0.05f);
        Assert.True(alone.SceneObject.Position.Z > 2f);
        Assert.Same(far, alone.NearestEnemy);
        _ = b;
    }

    [Fact]
    public void A_cowboy_holding_a_target_in_range_stands_even_when_it_walks_away()
    {
        var f = new DuelFixture();
        var p = f.Player(Vector3.Zero, new Vector3(0, 0, 8), DuelFixture.Revolver(damage: 1, range: 10));
        // A hundred health levels against one point of damage a shot keep the target alive, so it
        // cannot be lost by falling.
        var b = f.Bandit(new Vector3(0, 0, 8), Vector3.Zero, record: r => r.HealthLevel = 100);
        f.Start();
        f.RunFor(0.5f);
        Assert.Same(b, p.AttackRangeEnemy);
        var at = p.SceneObject!.Position;
        // Forty away is four times the weapon's range. The cowboy must neither follow nor let go
        // of the target it already holds.
        b.AIMovement!.PlaceAt(new Vector3(0, 0, 40), Quaternion.Identity);
        f.RunFor(2f);
        Assert.Equal(0, Vector3.Distance(Flat(at), Flat(p.SceneObject.Position)), 2);
        Assert.Same(b, p.AttackRangeEnemy);
    }

    [Fact]
    public void In_the_wilderness_the_players_cowboy_follows_its_formation_point_and_an_ally_does_not()
    {
        var f = new DuelFixture();
        f.Roster.Wilderness = true;
        var p = f.Player(Vector3.Zero, Vector3.UnitZ, DuelFixture.Revolver());
        var ally = f.Spawn(AI_Combat.TeamSettings.PlayerAlly, new Vector3(3, 0, 0), Vector3.UnitZ, DuelFixture.Revolver());
        var b = f.Bandit(new Vector3(0, 0, 60), Vector3.Zero, stationary: true); // farther than 20: not noticed
        var point = f.Game.Scene.Create("Follow");
        point.Position = new Vector3(-6, 0, 6);
        f.Start();
        p.AIMovement!.SetWildernessMoveLocation(point);
        // The point is about 8.5 away, and at the wilderness speed of 4 five seconds are more than
        // enough to reach it.
        f.RunFor(5f);
        Assert.True(Vector3.Distance(Flat(p.SceneObject!.Position), Flat(point.Position)) < 1.5f);
        Assert.True(Vector3.Distance(Flat(ally.SceneObject!.Position), new Vector3(3, 0, 0)) < 0.2f);
        Assert.Null(p.NearestEnemy);
        Assert.Contains(ally, f.Roster.PlayerCowboys); // allies join the player's side at the start
        _ = b;
    }

    [Theory]
    [InlineData(false, false)] // 2 a second
    [InlineData(true, false)]  // 4 in the wilderness
    [InlineData(true, true)]   // 8 with the run-speed ability
    public void Legs_take_turns_and_feet_land_on_the_ground(bool wilderness, bool running)
    {
        var f = new DuelFixture();
        f.Roster.Wilderness = wilderness;
        var p = f.Player(Vector3.Zero, new Vector3(0, 0, 18), DuelFixture.Revolver(range: 3));
        p.RunSpeedAbilityActivated = running;
        f.Bandit(new Vector3(0, 0, 18), Vector3.Zero, stationary: true);
        f.Start();
        var m = p.AIMovement!;
        bool both = false;
        float lowest = float.MaxValue, farthestFromTarget = 0;
        for (int i = 0; i < 120; i++)
        {
            f.Test.Frame();
            both |= m.LeftLegStepping && m.RightLegStepping;
            // The height is read while the left foot is planted, since a lifted foot says nothing
            // about the ground. The lowest value must equal FootHeightOffset, the height of a foot
            // target standing on ground at zero.
            if (!m.LeftLegStepping) lowest = MathF.Min(lowest, m.LeftFootTarget!.Position.Y);
            // The solver keeps the foot bone on its target: the legs never fall so far behind that they cannot reach.
            farthestFromTarget = MathF.Max(farthestFromTarget, Vector3.Distance(m.LeftFootIK!.End!.Position, m.LeftFootTarget!.Position));
            farthestFromTarget = MathF.Max(farthestFromTarget, Vector3.Distance(m.RightFootIK!.End!.Position, m.RightFootTarget!.Position));
        }
        Assert.False(both);
        Assert.True(m.LeftSteps >= 3 && m.RightSteps >= 3, $"{m.LeftSteps} left, {m.RightSteps} right steps in 2 s");
        // Legs that take turns can differ by the one step that is not yet answered.
        Assert.InRange(Math.Abs(m.LeftSteps - m.RightSteps), 0, 1);
        Assert.Equal(m.FootHeightOffset, lowest, 2);
        Assert.True(farthestFromTarget < 0.05f, $"a foot was {farthestFromTarget:F2} off its target");
    }

    [Fact]
    public void Stationary_enemies_never_walk_but_turn_to_their_target()
    {
        var f = new DuelFixture();
        // Six away with a range of 3, the player has to walk, and the bandit's target moves while
        // it turns. It starts out facing −Z, a quarter turn away from the player.
        var p = f.Player(new Vector3(6, 0, 0), new Vector3(6, 0, 1), DuelFixture.Revolver(damage: 1, range: 3));
        var b = f.Bandit(new Vector3(0, 0, 0), new Vector3(0, 0, -5), DuelFixture.Revolver(damage: 1), stationary: true);
        p.StationaryCombat = false;
        f.Start();
        f.RunFor(1f);
        Assert.Equal(0, Flat(b.SceneObject!.Position).Length(), 2);
        var facing = Vector3.Transform(Vector3.UnitZ, b.SceneObject.Rotation);
        // Worked out from where both stand at the end, because the player has moved. A dot product
        // above 0.95 allows the bandit to be about 18 degrees off.
        var toPlayer = Vector3.Normalize(Flat(p.SceneObject!.Position - b.SceneObject.Position));
        Assert.True(Vector3.Dot(Flat(facing), toPlayer) > 0.95f);
    }
}
