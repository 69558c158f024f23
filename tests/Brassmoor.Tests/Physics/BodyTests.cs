/*
 * Checks thrown bodies against the formulas of free flight and bouncing, and checks who is told of
 * a contact and how often. A test builds a small PhysicsScene, hangs a ContactLog on the objects
 * it listens to, runs frames, then compares positions, speed and logged contacts. The logs must be
 * attached before the frames run, since they hold only what was told to them. The last test does
 * without that scene and steps a body through the game host's own world.
 */
namespace Brassmoor.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The same 9.81 is written out in LandingTime and in the bounce figures; a change of the
    /// world's gravity has to reach them all.
    /// </summary>
    static readonly Vector3 G = new(0, -9.81f, 0);

    static ContactLog Log(SceneObject obj) => obj.AddComponent(new ContactLog());

    /// <summary>When a ball of radius r thrown from p with v first comes down to height r.</summary>
    static float LandingTime(Vector3 p, Vector3 v, float r)
    {
        // The height left to fall, c, must not be negative. The result is the later root of c + vy
        // t - g t²/2 = 0: from 1.1 up with radius 0.1 and upward speed 4, c is 1 and the time (4 +
        // 5.968) / 9.81 = 1.016 seconds.
        float c = p.Y - r;
        return (v.Y + MathF.Sqrt(v.Y * v.Y + 2 * 9.81f * c)) / 9.81f;
    }

    /// <summary>
    /// From very short frames to very long ones, the path must be the same. Simply adding speed
    /// times frame time would be off by about g t dt / 2, nearly half a metre after one second at
    /// 0.1, far outside the 0.2 mm allowed.
    /// </summary>
    [Theory]
    [InlineData(1f / 144f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.1f)]
    public void AThrowFliesAndLandsWhereTheFormulaSays(float dt)
    {
        var s = new PhysicsScene();
        var start = new Vector3(0, 1.1f, 0);
        var v = new Vector3(3, 4, 1);
        var body = s.Body(start, v, radius: 0.1f);
        var log = Log(body.SceneObject!);
        float landing = LandingTime(start, v, 0.1f);

        float t = 0;
        // Stops before the frame in which the ball lands, so every position checked is free
        // flight. At 0.1 that is ten frames, up to t = 1.0.
        while (t + dt < landing)
        {
            s.Frame(dt);
            t += dt;
            var expected = start + v * t + 0.5f * t * t * G;
            Assert.True(Vector3.Distance(expected, body.SceneObject!.Position) < 2e-4f, $"at {t}: {body.SceneObject.Position} vs {expected}");
            Assert.Empty(log.Contacts);
        }
        // The landing falls inside this frame. The contact point must be where the ball met the
        // ground, about (3.05, 0, 1.02), and not where the frame ends.
        s.Frame(dt);
        var contact = Assert.Single(log.Contacts);
        Assert.True(contact.IsGround);
        Assert.Same(body, contact.Body);
        var spot = new Vector3(v.X * landing, 0, v.Z * landing);
        Assert.True(Vector3.Distance(spot, contact.Point) < 1e-3f, $"landed at {contact.Point}, formula {spot}");
    }

    [Fact]
    public void ABouncingThrowLosesHeightAndComesToRest()
    {
        var s = new PhysicsScene();
        var start = new Vector3(0, 1.1f, 0);
        var v = new Vector3(3, 4, 1);
        var body = s.Body(start, v, radius: 0.1f, bounciness: 0.5f, friction: 0.1f);
        var log = Log(body.SceneObject!);

        s.RunFor(8);
        Assert.True(body.IsSleeping);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(0.1f, body.SceneObject!.Position.Y, 5);
        int landings = log.Contacts.Count;
        // At least three landings are needed to compare two hops below; the upper bound shows that
        // the small bounces die out instead of going on without end.
        Assert.InRange(landings, 3, 20);
        Assert.All(log.Contacts, c => Assert.True(c.IsGround));

        // The second landing follows from the first by the bounce: the upward speed halves, friction
        // takes a share of the blow off the sideways speed.
        float t1 = LandingTime(start, v, 0.1f);
        // Speed at the first landing, 5.968 downwards. It leaves upwards at half that, 2.984.
        float down = 9.81f * t1 - v.Y;
        var flat = new Vector3(v.X, 0, v.Z);
        // The blow is (1 + 0.5) times the downward speed, and friction takes 0.1 of it from the
        // sideways speed: 0.895 off 3.162, which leaves about 0.717 of it.
        var after = flat * (1 - 0.1f * 1.5f * down / flat.Length());
        // Up and down again at 2.984 takes 0.608 seconds, so the second landing is near x = 3.05 +
        // 2.15 * 0.608 = 4.36.
        var second = log.Contacts[0].Point + after * (2 * 0.5f * down / 9.81f);
        Assert.True(Vector3.Distance(second, log.Contacts[1].Point) < 2e-3f, $"{log.Contacts[1].Point} vs {second}");

        // Each hop is shorter than the one before.
        for (int i = 2; i < landings; i++)
            Assert.True(Vector3.Distance(log.Contacts[i].Point, log.Contacts[i - 1].Point) < Vector3.Distance(log.Contacts[i - 1].Point, log.Contacts[i - 2].Point));

        // At rest it stays put and tells of nothing more, until pushed.
        var rest = body.SceneObject.Position;
        s.RunFor(2);
        Assert.Equal(rest, body.SceneObject.Position);
        Assert.Equal(landings, log.Contacts.Count);
        // Without bounce the push gives a single hop, so exactly one more landing is told before
        // the body sleeps again.
        body.Bounciness = 0;
        body.AddImpulse(new Vector3(0, 3, 0));
        s.RunFor(2);
        Assert.Equal(landings + 1, log.Contacts.Count);
        Assert.True(body.IsSleeping);
    }

    [Fact]
    public void AThrowBouncesOffACoverAndBothSidesHearOfItOnce()
    {
        var s = new PhysicsScene();
        // The wall is 1 thick around x = 3, so its near face is at 2.5, where the contact point is
        // expected.
        var wall = s.Box(new Vector3(3, 1, 0), new Vector3(1, 4, 4), layer: PhysicsScene.Obstacle);
        var wallLog = Log(wall.SceneObject!);
        var body = s.Body(new Vector3(0, 1, 0), new Vector3(5, 0, 0), radius: 0.1f, bounciness: 0.5f);
        // Without gravity the ball flies level and never meets the ground, which leaves the wall
        // as its only contact.
        body.UseGravity = false;
        var log = Log(body.SceneObject!);

        s.RunFor(1.5f);
        Assert.Equal(-2.5f, body.Velocity.X, 3);
        // The ball's centre turns at 2.4 after 0.48 seconds, then goes back at 2.5 for the
        // remaining 1.02, to about -0.15.
        Assert.True(body.SceneObject!.Position.X < 0);
        var contact = Assert.Single(log.Contacts);
        Assert.Same(wall, contact.Other);
        // The normal points from the other side towards the one being told: -X for the ball here,
        // +X for the wall below.
        Assert.True(Vector3.Distance(-Vector3.UnitX, contact.Normal) < 1e-4f);
        Assert.Equal(2.5f, contact.Point.X, 3);
        var other = Assert.Single(wallLog.Contacts);
        Assert.Same(wall, other.Collider);
        Assert.Same(body, other.OtherBody);
        Assert.True(Vector3.Distance(Vector3.UnitX, other.Normal) < 1e-4f);
    }

    [Fact]
    public void ABodySlidingToRestOnACoverTouchesItOnlyOnce()
    {
        var s = new PhysicsScene();
        var cover = s.Box(new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), layer: PhysicsScene.Obstacle);
        // Falls 1.9 to the cover's top in about 0.62 seconds and drifts 0.31 meanwhile, so it
        // lands at x = -0.19, well within the cover. Its centre rests at 1.1, the top plus its
        // radius.
        var body = s.Body(new Vector3(-0.5f, 3, 0), new Vector3(0.5f, 0, 0), radius: 0.1f, bounciness: 0);
        var log = Log(body.SceneObject!);

        s.RunFor(4);
        Assert.Same(cover, Assert.Single(log.Contacts).Other);
        Assert.True(body.IsSleeping);
        Assert.Equal(1.1f, body.SceneObject!.Position.Y, 2);

        // Shot away under it, the cover no longer holds it up.
        s.Scene.Destroy(cover.SceneObject!);
        s.RunFor(1);
        Assert.Equal(0.1f, body.SceneObject.Position.Y, 4);
        Assert.Equal(2, log.Contacts.Count);
        Assert.True(log.Contacts[1].IsGround);
    }

    [Fact]
    public void AThrowPassesItsThrowerAndWhatItsMaskLeavesOut()
    {
        var s = new PhysicsScene();
        var thrower = s.Capsule(new Vector3(0, 1, 0), 0.4f, 1.8f, PhysicsScene.Cowboy);
        var inTheWay = s.Capsule(new Vector3(0, 1, 3), 0.4f, 1.8f, PhysicsScene.Cowboy);

        // The throw starts inside the thrower's own capsule, so without IgnoredRoot it would hit
        // him at once. The mask decides whether the second cowboy, on the same layer, is in the
        // way.
        RigidBody Throw(LayerMask mask)
        {
            var body = s.Body(new Vector3(0, 1.2f, 0.2f), new Vector3(0, 1, 8), radius: 0.08f); // starts in the thrower's hand
            body.IgnoredRoot = thrower.SceneObject;
            body.CollisionMask = mask;
            return body;
        }

        var stopped = Throw(LayerMask.Everything);
        var log = Log(stopped.SceneObject!);
        var passing = Throw(LayerMask.Everything.Without(PhysicsScene.Cowboy));
        var passLog = Log(passing.SceneObject!);
        s.RunFor(0.6f);

        // Ground contacts are left out, because a ball that flies on comes down at about 0.59
        // seconds, just before the run ends. It is then near z = 4.9, past the cowboy at 3.
        Assert.Same(inTheWay, Assert.Single(log.Contacts, c => !c.IsGround).Other);
        Assert.True(stopped.SceneObject!.Position.Z < 3);
        Assert.DoesNotContain(passLog.Contacts, c => !c.IsGround);
        Assert.True(passing.SceneObject!.Position.Z > 4);
    }

    [Fact]
    public void KinematicAndHiddenBodiesStayWhereTheyAre()
    {
        var s = new PhysicsScene();
        var kinematic = s.Body(new Vector3(0, 2, 0), new Vector3(1, 0, 0));
        kinematic.IsKinematic = true;
        var hidden = s.Body(new Vector3(5, 2, 0), new Vector3(1, 0, 0));
        hidden.SceneObject!.SetActive(false);

        s.RunFor(1);
        Assert.Equal(new Vector3(0, 2, 0), kinematic.SceneObject!.Position);
        Assert.Equal(new Vector3(5, 2, 0), hidden.SceneObject.Position);
        // Its velocity was kept while it was hidden, so it moves on as soon as it is shown.
        hidden.SceneObject.SetActive(true);
        s.RunFor(0.1f);
        Assert.True(hidden.SceneObject.Position.X > 5);
    }

    [Fact]
    public void ATriggerHearsOfEachCowboyOnceEachTimeItComesIn()
    {
        var s = new PhysicsScene();
        var treasure = s.Object("treasure", new Vector3(0, 1, 5));
        var touchable = s.Object("TriggerDeactivation", Vector3.Zero, treasure);
        // The contact mask lets only cowboys in. The debris carried along below passes through the
        // same sphere and must not be told of.
        var trigger = touchable.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true, Layer = PhysicsScene.Pickup, ContactMask = LayerMask.GetMask("Cowboy") });
        var treasureLog = Log(treasure); // the handler sits on the parent of the touchable part
        var cowboy = s.Capsule(new Vector3(0, 1, 0), 0.4f, 1.8f, PhysicsScene.Cowboy);
        var cowboyLog = Log(cowboy.SceneObject!);
        var debris = s.Sphere(new Vector3(0, 1, 0), 0.2f, LayerMask.NameToLayer("Debris"));

        void Walk(float toZ)
        {
            float fromZ = cowboy.SceneObject!.LocalPosition.Z;
            // Whole frames at a speed of 4, rounded down. Each position is worked out from the
            // start of the walk, so rounding does not add up and the last frame ends at toZ. A
            // walk to where he already stands has no frames.
            int frames = (int)(MathF.Abs(toZ - fromZ) / (4 * PhysicsScene.Dt));
            for (int i = 1; i <= frames; i++)
            {
                var at = new Vector3(0, 1, fromZ + (toZ - fromZ) * i / frames);
                cowboy.SceneObject.LocalPosition = at;
                debris.SceneObject!.LocalPosition = at;
                s.Frame();
            }
        }

        Walk(10);
        var contact = Assert.Single(treasureLog.Contacts);
        Assert.Same(trigger, contact.Collider);
        Assert.Same(cowboy, contact.Other);
        Assert.Same(trigger, Assert.Single(cowboyLog.Contacts).Other);
        Walk(0);
        // The way back is a second entry: leaving the sphere has to make the trigger ready again,
        // while staying inside tells nothing more.
        Assert.Equal(2, treasureLog.Contacts.Count);
        trigger.SceneObject!.SetActive(false); // collected: hidden
        Walk(10);
        Assert.Equal(2, treasureLog.Contacts.Count);
    }

    [Fact]
    public void AHandlerMayDestroyItsBodyWhileContactsAreBeingTold()
    {
        var s = new PhysicsScene();
        // The capsules' sides are at -0.05 and 0.05, so the dynamite between them touches both in
        // the first frame, and two contacts are waiting when the handler destroys it.
        var left = s.Capsule(new Vector3(-0.45f, 1, 0), 0.4f, 1.8f, PhysicsScene.Cowboy);
        var right = s.Capsule(new Vector3(0.45f, 1, 0), 0.4f, 1.8f, PhysicsScene.Cowboy);
        var dynamite = s.Body(new Vector3(0, 1, 0), Vector3.Zero);
        var log = Log(dynamite.SceneObject!);
        log.OnContact = _ => s.Scene.Destroy(dynamite.SceneObject!); // explodes at the first touch
        var rightLog = Log(right.SceneObject!);

        s.Frame();
        Assert.Same(left, Assert.Single(log.Contacts).Other);
        // The cowboy on the right still hears of his contact, though the dynamite is gone by then
        // and its own log takes no second one.
        Assert.Single(rightLog.Contacts);
        Assert.Equal(0, s.World.BodyCount);
        // Runs on to show that the world steps without trouble after a body was removed in the
        // middle of telling.
        s.RunFor(0.5f);
    }

    [Fact]
    public void TheHubsWorldStepsItsBodiesEveryFrame()
    {
        var host = new GameHost(GameServices.InMemory(), seed: 1);
        host.BootDirect();
        var obj = host.Game.Scene.Create("dynamite");
        obj.LocalPosition = new Vector3(0, 2, 0);
        // Added like any other component, with no world handed to it; it must join the running
        // game's own, and the host's frames must step it.
        var body = obj.AddComponent(new RigidBody { Radius = 0.05f });
        body.AddImpulse(new Vector3(2, 2, 0));
        host.RunFor(3);
        Assert.Same(PhysicsWorld.Instance, body.World);
        Assert.True(body.IsSleeping);
        Assert.Equal(0.05f, obj.Position.Y, 4);
        Assert.True(obj.Position.X > 1);
    }
}
