/*
 * Throws sticks of dynamite in a small game of their own and checks what sets them off and whom
 * they hurt. Each test builds a game with NewGame, makes a stick, calls Throw and then steps
 * frames by hand, mostly through RunUntilBlast; the blast test calls Explode itself. FakeCowboy
 * stands in for the fighters and records the hits, so a test fills the thrower's Adversaries and
 * Teammates before the throw.
 */
namespace Brassmoor.Tests.Fight;

/// <summary>The thrown dynamite: where it lands, when it goes off, and whom the blast hurts.</summary>
public class DynamiteTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// PhysicsWorld.For is called for its effect: it gives the game its physics world before a test
    /// adds bodies.
    /// </summary>
    static Game NewGame()
    {
        var game = new Game(GameServices.InMemory(), 1);
        game.RunStartPass();
        PhysicsWorld.For(game);
        return game;
    }

    /// <summary>
    /// Sits on the stick's own object and keeps only the first ground contact, so later bounces or
    /// rolling do not move the landing point.
    /// </summary>
    sealed class Landing : GameBehaviour, IContactHandler
    {
        public Vector3? Ground;
        public void OnContactEnter(in Contact contact)
        {
            if (contact.IsGround && Ground == null) Ground = contact.Point;
        }
    }

    static Global_Weapon Stick(Game game, Vector3 at) => Global_Weapon.CreateThrownDynamite(game.Scene, at, Quaternion.Identity);

    /// <summary>Runs until the stick has gone off; the seconds it took, or infinity.</summary>
    static float RunUntilBlast(Game game, Global_Weapon stick, float limit = 5f)
    {
        // Starts at one step, so the time returned includes the frame in which the stick went off.
        // Infinity fails any upper bound a caller sets.
        for (float t = Dt; t <= limit; t += Dt)
        {
            game.Frame(Dt);
            if (stick.Exploded) return t;
        }
        return float.PositiveInfinity;
    }

    [Theory]
    [InlineData(4f, 40f)]
    [InlineData(7f, 40f)]
    [InlineData(9f, 30f)]
    [InlineData(6f, 60f)]
    public void AnArcThrowLandsOnItsTarget(float distance, float angle)
    {
        var game = NewGame();
        var hand = new Vector3(0, 1.3f, 0);
        // The factors 0.6 and 0.8 keep the length equal to distance while aiming off both axes: 7
        // gives (4.2, 0, 5.6).
        var target = new Vector3(distance * 0.6f, 0, distance * 0.8f);
        var stick = Stick(game, hand);
        var landing = stick.SceneObject!.AddComponent(new Landing());
        stick.Throw(null, Global_Weapon.ArcImpulse(hand, target, angle));
        for (int i = 0; i < 180 && landing.Ground == null; i++) game.Frame(Dt);

        Assert.NotNull(landing.Ground);
        Assert.True(Vector3.Distance(target, landing.Ground!.Value) < 0.2f, $"landed at {landing.Ground} for {target}");
        Assert.False(stick.Exploded); // the fuse is still burning when it comes down
    }

    [Fact]
    public void TheBlastHitsTheThrowersAdversariesWithinThreeAndNoTeammate()
    {
        var game = NewGame();
        var thrower = FakeCowboy.At(game.Scene, new Vector3(-10, 0, 0), "Thrower");
        // One above the ground, level with BodyForwardPosition, so distances to the bodies are
        // purely horizontal: 2.9 for Near and 3.05 for Edge. Edge's capsule, 0.4 in radius,
        // reaches inside three, yet it must not count as hit.
        var blastAt = new Vector3(0, 1, 0);
        var near = FakeCowboy.At(game.Scene, new Vector3(2.9f, 0, 0), "Near");
        var edge = FakeCowboy.At(game.Scene, new Vector3(0, 0, -3.05f), "Edge");
        var far = FakeCowboy.At(game.Scene, new Vector3(-1.5f, 0, 2.8f), "Far");
        var mate = FakeCowboy.At(game.Scene, new Vector3(1, 0, 0), "Mate");
        thrower.Adversaries.AddRange(new[] { near, edge, far });
        thrower.Teammates.AddRange(new[] { thrower, mate });

        var stick = Stick(game, blastAt);
        stick.Throw(thrower, Vector3.Zero);
        // Put back after the throw so that the blast is centred exactly on blastAt; no frame runs
        // before Explode.
        stick.SceneObject!.Position = blastAt;
        stick.Explode();

        Assert.Equal(new IFightCowboy[] { thrower }, near.HitsFrom);
        Assert.Empty(edge.HitsFrom);
        Assert.Empty(far.HitsFrom); // 3.17 away
        Assert.Empty(mate.HitsFrom);
        Assert.Empty(thrower.HitsFrom);
        Assert.True(stick.SceneObject.IsDestroyed);

        // The flash and smoke play out and clear themselves away.
        var blast = game.Scene.Find("Explosion");
        Assert.NotNull(blast);
        for (int i = 0; i < 200; i++) game.Frame(Dt);
        Assert.True(blast!.IsDestroyed);
    }

    [Fact]
    public void ALyingStickGoesOffWhenItsFuseHasBurnt()
    {
        var game = NewGame();
        var stick = Stick(game, new Vector3(0, 0.5f, 0));
        stick.Throw(null, new Vector3(0.1f, 0, 0));
        float t = RunUntilBlast(game, stick);
        // Time moves in whole frames, so the blast may fall one step to either side of the fuse
        // time.
        Assert.InRange(t, Global_Weapon.FuseTime - Dt, Global_Weapon.FuseTime + Dt);
    }

    [Fact]
    public void AThrowPastTheThrowersRangeGoesOffAsItLeavesTheRange()
    {
        var game = NewGame();
        var thrower = FakeCowboy.At(game.Scene, Vector3.Zero);
        thrower.Range = 5;
        var hand = new Vector3(0.6f, 1.3f, 0);
        var stick = Stick(game, hand);
        // Aimed 14 away with a range of 5, so the stick is still in flight when it crosses the
        // limit.
        stick.Throw(thrower, Global_Weapon.ArcImpulse(hand, new Vector3(14, 0, 0), 35));
        Assert.Equal(5, stick.ThrowRange);
        float t = RunUntilBlast(game, stick);

        Assert.True(t < 1f, $"went off after {t} s");
        float from = Vector3.Distance(thrower.BodyForwardPosition, stick.ExplosionPoint);
        // The stick moves a whole step per frame and can be a little beyond 5 when it goes off;
        // 0.25 allows for that.
        Assert.InRange(from, 5f, 5.25f);
    }

    [Theory]
    [InlineData(100f, true)]
    [InlineData(0f, false)]
    public void TouchingALivingTeammateSetsItOffThereHurtingOnlyAdversaries(float mateHealth, bool goesOff)
    {
        var game = NewGame();
        var thrower = FakeCowboy.At(game.Scene, Vector3.Zero, "Thrower");
        var mate = FakeCowboy.At(game.Scene, new Vector3(4, 0, 0), "Mate");
        mate.CurrentHealth = mateHealth;
        var close = FakeCowboy.At(game.Scene, new Vector3(5.5f, 0, 0), "Close");
        var away = FakeCowboy.At(game.Scene, new Vector3(8.5f, 0, 0), "Away");
        thrower.Adversaries.AddRange(new[] { close, away });
        thrower.Teammates.AddRange(new[] { thrower, mate });

        // A flat throw from the thrower's own hand (inside its body) straight at the teammate's legs.
        var stick = Stick(game, new Vector3(0.2f, 1.2f, 0));
        // Impulse is mass times speed, so this starts the stick at 8 per second. It covers the 3.4
        // to the teammate's body in about 0.43 seconds, well within the 0.8 limit.
        stick.Throw(thrower, new Vector3(8, 0, 0) * Global_Weapon.DynamiteMass);
        float t = RunUntilBlast(game, stick, 0.8f);

        Assert.Equal(goesOff, t < 0.8f);
        if (!goesOff) return;
        // The teammate stands at 4 with a radius of 0.4, so its near side is at 3.6. From there
        // Close is 1.9 away and Away 4.9, on either side of the blast's reach of three.
        Assert.InRange(stick.ExplosionPoint.X, 3.4f, 3.7f);
        Assert.Equal(new IFightCowboy[] { thrower }, close.HitsFrom);
        Assert.Empty(away.HitsFrom);
        Assert.Empty(mate.HitsFrom);
    }

    [Theory]
    [InlineData(true, "EnemyThrown")]
    [InlineData(false, "FriendlyThrown")]
    public void ABanditsStickFliesOnTheEnemysLayer(bool bandit, string layer)
    {
        var game = NewGame();
        var thrower = FakeCowboy.At(game.Scene, Vector3.Zero);
        thrower.IsTeamComputer = bandit;
        // FakeCowboy starts on the player's team, so both flags are set to keep the sides
        // exclusive.
        thrower.IsTeamPlayer = !bandit;
        var stick = Stick(game, new Vector3(0, 1.2f, 0));
        stick.Throw(thrower, Vector3.Zero);
        Assert.All(stick.Colliders, c => Assert.Equal(layer, c.LayerName));
    }
}
