namespace Brassmoor.Tests.Physics;

public class RaycastTests
{
    const float Tol = 1e-4f;

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Tol) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>One shape of each kind, alone in the world.</summary>
    static Collider Build(PhysicsScene s, string shape)
    {
        switch (shape)
        {
            case "sphere": return s.Sphere(new Vector3(0, 1, 5), 1);
            case "capsule": return s.Capsule(new Vector3(0, 0, 5), 0.5f, 2);
            case "lying capsule":
                var c = s.Capsule(new Vector3(0, 0, 5), 0.5f, 2);
                c.SceneObject!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                return c;
            case "nested capsule": // stood up along +Z by its own turn, then carried round to +X by its parent's
                var turned = s.Object("turned", new Vector3(0, 0, 5));
                turned.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
                var nested = s.Capsule(Vector3.Zero, 0.5f, 2, parent: turned);
                nested.SceneObject!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                return nested;
            case "box": return s.Box(new Vector3(0, 0, 5), new Vector3(2));
            case "turned box": return s.Box(new Vector3(5, 0, 5), new Vector3(2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
            case "scaled sphere":
                var parent = s.Object("parent", new Vector3(0, 0, 10));
                parent.LocalScale = new Vector3(2);
                return s.Sphere(Vector3.Zero, 0.5f, parent: parent);
            default: throw new ArgumentException(shape);
        }
    }

    [Theory]
    [InlineData("sphere", 0, 1, 0, 0, 0, 1, 0, 1, 4, 0, 0, -1, 4)]
    [InlineData("sphere", 0, 10, 5, 0, -1, 0, 0, 2, 5, 0, 1, 0, 8)]
    [InlineData("capsule", 0, 0, 0, 0, 0, 1, 0, 0, 4.5f, 0, 0, -1, 4.5f)]
    [InlineData("capsule", 0, 10, 5, 0, -1, 0, 0, 1, 5, 0, 1, 0, 9)] // along the axis: onto the top end
    [InlineData("capsule", 0, 10, 5.3f, 0, -1, 0, 0, 0.9f, 5.3f, 0, 0.8f, 0.6f, 9.1f)]
    [InlineData("lying capsule", 0, 10, 5, 0, -1, 0, 0, 0.5f, 5, 0, 1, 0, 9.5f)]
    [InlineData("lying capsule", -10, 0, 5, 1, 0, 0, -1, 0, 5, -1, 0, 0, 9)]
    [InlineData("nested capsule", -10, 0, 5, 1, 0, 0, -1, 0, 5, -1, 0, 0, 9)]
    [InlineData("box", 0, 0, 0, 0, 0, 1, 0, 0, 4, 0, 0, -1, 4)]
    [InlineData("box", 0.5f, 10, 5.5f, 0, -1, 0, 0.5f, 1, 5.5f, 0, 1, 0, 9)]
    [InlineData("turned box", 0, 0, 0, 1, 0, 1, 4.2928932f, 0, 4.2928932f, -0.70710678f, 0, -0.70710678f, 6.0710678f)]
    [InlineData("scaled sphere", 0, 0, 0, 0, 0, 1, 0, 0, 9, 0, 0, -1, 9)]
    public void ARayGivesTheHitPointNormalAndDistance(string shape, float ox, float oy, float oz, float dx, float dy, float dz,
        float px, float py, float pz, float nx, float ny, float nz, float distance)
    {
        var s = new PhysicsScene();
        s.World.GroundEnabled = false;
        var collider = Build(s, shape);

        Assert.True(s.Cast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz) * 3, out var hit)); // any length of direction
        Assert.Same(collider, hit.Collider);
        AssertNear(new Vector3(px, py, pz), hit.Point);
        AssertNear(new Vector3(nx, ny, nz), hit.Normal);
        Assert.Equal(distance, hit.Distance, 3);
    }

    [Theory]
    [InlineData("sphere", 0, 1, 0, 0, 0, -1, 100)]   // pointing away
    [InlineData("sphere", 1.01f, 1, 0, 0, 0, 1, 100)] // passing just beside
    [InlineData("sphere", 0, 1, 0, 0, 0, 1, 3.9f)]    // stopping short
    [InlineData("capsule", 0.51f, 0, 0, 0, 0, 1, 100)]
    [InlineData("capsule", 0, 1.01f, 0, 0, 0, 1, 100)] // over the top end
    [InlineData("box", 1.01f, 0, 0, 0, 0, 1, 100)]
    [InlineData("box", 0, 0, 0, 0, 0, 1, 3.99f)]
    [InlineData("turned box", 0, 0, 0, 1, 0, 0.5f, 100)]
    public void ARayThatMissesFindsNothing(string shape, float ox, float oy, float oz, float dx, float dy, float dz, float maxDistance)
    {
        var s = new PhysicsScene();
        s.World.GroundEnabled = false;
        Build(s, shape);
        Assert.False(s.Cast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out _, maxDistance));
    }

    [Theory]
    [InlineData("sphere", 0, 1, 5)]
    [InlineData("capsule", 0, 0.6f, 5)]
    [InlineData("box", 0.9f, 0, 5)]
    public void ARayStartingInsideAShapeLooksPastIt(string shape, float ox, float oy, float oz)
    {
        var s = new PhysicsScene();
        s.World.GroundEnabled = false;
        Build(s, shape);
        var wall = s.Box(new Vector3(0, 0, 20), new Vector3(10, 10, 2));

        Assert.True(s.Cast(new Vector3(ox, oy, oz), Vector3.UnitZ, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(19 - oz, hit.Distance, 4);
    }

    [Fact]
    public void TheMaskChoosesWhatTheRayCanHit()
    {
        var s = new PhysicsScene();
        var cowboy = s.Capsule(new Vector3(0, 1, 3), 0.4f, 1.8f, PhysicsScene.Cowboy);
        var cover = s.Box(new Vector3(0, 1, 6), new Vector3(3, 2, 0.5f), layer: PhysicsScene.Obstacle);
        var origin = new Vector3(0, 1, 0);

        Assert.True(s.Cast(origin, Vector3.UnitZ, out var hit, mask: LayerMask.GetMask("Cowboy", "Obstacle")));
        Assert.Same(cowboy, hit.Collider);
        Assert.True(s.Cast(origin, Vector3.UnitZ, out hit, mask: LayerMask.GetMask("Obstacle")));
        Assert.Same(cover, hit.Collider);
        Assert.False(s.Cast(origin, Vector3.UnitZ, out _, mask: LayerMask.GetMask("Ground", "Pickup")));
        Assert.False(s.Cast(origin, Vector3.UnitZ, out _, mask: LayerMask.Nothing));

        // Down: only a mask with the ground layer meets the ground plane.
        Assert.True(s.Cast(new Vector3(5, 2, 0), -Vector3.UnitY, out hit, mask: LayerMask.GetMask("Ground")));
        Assert.True(hit.IsGround);
        AssertNear(new Vector3(5, 0, 0), hit.Point);
        Assert.False(s.Cast(new Vector3(5, 2, 0), -Vector3.UnitY, out _, mask: LayerMask.GetMask("Cowboy")));

        // A dead cowboy moves to "Ignore Raycast": nothing finds it, whatever the mask.
        Collider.SetLayerInHierarchy(cowboy.SceneObject!, LayerMask.IgnoreRaycast);
        Assert.True(s.Cast(origin, Vector3.UnitZ, out hit, mask: LayerMask.Everything));
        Assert.Same(cover, hit.Collider);

        // A trigger is not solid.
        cover.IsTrigger = true;
        Assert.False(s.Cast(origin, Vector3.UnitZ, out _, mask: LayerMask.GetMask("Obstacle")));
    }

    [Fact]
    public void LayersAreFoundByNameAndMistakesAreCaught()
    {
        Assert.Equal(LayerMask.Of(PhysicsScene.Cowboy) | LayerMask.Of(PhysicsScene.Obstacle), LayerMask.GetMask("Cowboy", "Obstacle"));
        Assert.Equal("Ignore Raycast", LayerMask.LayerToName(LayerMask.IgnoreRaycast));
        Assert.Equal(-1, LayerMask.NameToLayer("Cowbouy"));
        Assert.Throws<ArgumentException>(() => LayerMask.GetMask("Cowboy", "Cowbouy"));
        int added = LayerMask.Define("TestLayerForMasks");
        Assert.Equal(added, LayerMask.Define("TestLayerForMasks"));
        Assert.True(LayerMask.GetMask("TestLayerForMasks").Contains(added));
    }

    [Fact]
    public void TheNearestOfSeveralIsHitAndATieGoesToTheOlder()
    {
        var s = new PhysicsScene();
        s.World.GroundEnabled = false;
        var far = s.Sphere(new Vector3(0, 0, 30), 1);
        var near = s.Box(new Vector3(0, 0, 8), new Vector3(1));
        s.Capsule(new Vector3(0, 0, 15), 0.5f, 2);
        Assert.True(s.Cast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(7.5f, hit.Distance, 4);

        var older = s.Sphere(new Vector3(3, 0, 40), 1);
        s.Sphere(new Vector3(3, 0, 40), 1);
        Assert.True(s.Cast(new Vector3(3, 0, 0), Vector3.UnitZ, out hit));
        Assert.Same(older, hit.Collider);
        Assert.NotSame(far, hit.Collider);
    }

    [Fact]
    public void HiddenDisabledAndDestroyedCollidersAreIgnored()
    {
        var s = new PhysicsScene();
        s.World.GroundEnabled = false;
        var holder = s.Object("location", Vector3.Zero);
        var near = s.Sphere(new Vector3(0, 0, 5), 1, parent: holder);
        var back = s.Box(new Vector3(0, 0, 20), new Vector3(4));

        Collider? Hit() => s.Cast(Vector3.Zero, Vector3.UnitZ, out var h) ? h.Collider : null;
        Assert.Same(near, Hit());
        holder.SetActive(false);       // the whole location is hidden
        Assert.Same(back, Hit());
        holder.SetActive(true);
        Assert.Same(near, Hit());
        near.Enabled = false;
        Assert.Same(back, Hit());
        near.Enabled = true;
        s.Scene.Destroy(holder);
        Assert.Same(back, Hit());
        Assert.Equal(1, s.World.ColliderCount);
    }

    [Fact]
    public void AWalkingCowboyIsHitWhereItIsNow()
    {
        var s = new PhysicsScene();
        var cowboy = s.Capsule(new Vector3(0, 1, 10), 0.4f, 1.8f, PhysicsScene.Cowboy);
        var mask = LayerMask.GetMask("Cowboy");
        for (int frame = 0; frame < 120; frame++)
        {
            s.Frame();
            // Walks 4 units a second; a ray at its new place hits, and one at its first place stops hitting once it has left.
            cowboy.SceneObject!.LocalPosition += new Vector3(4 * PhysicsScene.Dt, 0, 0);
            float x = cowboy.SceneObject.LocalPosition.X;
            Assert.True(s.Cast(new Vector3(x, 1, 0), Vector3.UnitZ, out var hit, mask: mask));
            Assert.Equal(9.6f, hit.Distance, 3);
            if (MathF.Abs(x - 0.4f) > 0.01f) Assert.Equal(x > 0.4f, !s.Cast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, mask: mask));
        }

        // A jump far away within one frame is picked up once the grid is renewed.
        cowboy.SceneObject!.LocalPosition = new Vector3(-50, 1, 10);
        s.World.SyncTransforms();
        Assert.True(s.Cast(new Vector3(-50, 1, 0), Vector3.UnitZ, out _, mask: mask));
    }

    [Fact]
    public void UnboundedAndDegenerateRaysBehave()
    {
        var s = new PhysicsScene();
        var wall = s.Box(new Vector3(0, 0, 500), new Vector3(10, 10, 1));
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, LayerMask.Everything, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.Zero, LayerMask.Everything, out _));
        Assert.False(s.World.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ, LayerMask.Everything, out _));
        Assert.False(s.Cast(new Vector3(0, -1, 0), -Vector3.UnitY, out _, mask: LayerMask.GetMask("Ground"))); // from under the ground
    }

    /// <summary>
    /// A crowded field, cast at from everywhere: the grid must never change an answer, so every ray is
    /// checked against a plain test of every collider, with the grid's cells small, middling and large,
    /// with so few colliders that the grid looks at each one, and after the cowboys have taken a step that
    /// the grid has not yet seen.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 80, 30, 10)]
    [InlineData(2f, 80, 30, 10)]
    [InlineData(7f, 80, 30, 10)]
    [InlineData(2f, 6, 5, 3)] // so few that the grid keeps no cells
    public void TheGridAgreesWithTestingEveryCollider(float cellSize, int cowboys, int covers, int balls)
    {
        var s = new PhysicsScene(seed: 11);
        s.World.GroundEnabled = false;
        s.World.CellSize = cellSize;
        var random = new GameRandom(5);
        var all = new List<Collider>();
        for (int i = 0; i < cowboys; i++)
            all.Add(s.Capsule(new Vector3(random.Range(-30f, 30f), 1, random.Range(-30f, 30f)), 0.4f, 1.8f, PhysicsScene.Cowboy));
        for (int i = 0; i < covers; i++)
            all.Add(s.Box(new Vector3(random.Range(-30f, 30f), 0.6f, random.Range(-30f, 30f)),
                new Vector3(random.Range(0.5f, 4f), 1.2f, random.Range(0.3f, 1f)),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(0f, 6.28f)), PhysicsScene.Obstacle));
        for (int i = 0; i < balls; i++)
            all.Add(s.Sphere(new Vector3(random.Range(-30f, 30f), random.Range(0f, 3f), random.Range(-30f, 30f)), random.Range(0.1f, 1.5f)));
        all.Add(s.Box(new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), layer: PhysicsScene.Ground)); // a floor spans every cell

        var results = new List<Collider>();
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < 400; i++)
            {
                var origin = new Vector3(random.Range(-35f, 35f), random.Range(0.2f, 3f), random.Range(-35f, 35f));
                var dir = new Vector3(random.Range(-1f, 1f), random.Range(-0.3f, 0.3f), random.Range(-1f, 1f));
                if (i % 10 == 0) dir = -Vector3.UnitY;
                float length = i % 3 == 0 ? float.PositiveInfinity : random.Range(1f, 50f);
                var mask = i % 4 == 0 ? LayerMask.GetMask("Cowboy") : LayerMask.Everything;

                bool found = s.World.Raycast(origin, dir, length, mask, out var hit);
                var (expected, distance) = BruteForceRay(all, origin, dir, length, mask);
                Assert.Equal(expected != null, found);
                if (found)
                {
                    Assert.Same(expected, hit.Collider);
                    Assert.Equal(distance, hit.Distance, 4);
                }

                float radius = random.Range(0.1f, 4f);
                s.World.OverlapSphere(origin, radius, mask, results);
                Assert.Equal(BruteForceOverlap(all, origin, radius, mask), results);
            }
            // Every cowboy takes a step the grid has not been told of.
            foreach (var c in all)
                if (c is CapsuleCollider) c.SceneObject!.LocalPosition += new Vector3(random.Range(-0.3f, 0.3f), 0, random.Range(-0.3f, 0.3f));
        }
    }

    /// <summary>
    /// A trigger that reports nothing (a spawning zone) is kept out of the grids, yet an overlap that asks for
    /// triggers still finds it where it stands now, in age order among the rest.
    /// </summary>
    [Fact]
    public void AnOverlapForTriggersFindsATriggerThatReportsNothing()
    {
        var s = new PhysicsScene(seed: 2);
        var solid = s.Sphere(new Vector3(0, 1, 0), 1);
        var quiet = s.Sphere(new Vector3(0.5f, 1, 0), 2);
        quiet.IsTrigger = true;
        quiet.ContactMask = LayerMask.Nothing;
        var listening = s.Sphere(new Vector3(-0.5f, 1, 0), 2);
        listening.IsTrigger = true;
        s.Frame();
        var results = new List<Collider>();
        s.World.OverlapSphere(new Vector3(0, 1, 0), 0.5f, LayerMask.Everything, results, includeTriggers: true);
        Assert.Equal(new Collider[] { solid, quiet, listening }, results);
        s.World.OverlapSphere(new Vector3(0, 1, 0), 0.5f, LayerMask.Everything, results);
        Assert.Equal(new Collider[] { solid }, results);

        quiet.SceneObject!.LocalPosition = new Vector3(20, 1, 0);
        s.Frame();
        s.World.OverlapSphere(new Vector3(0, 1, 0), 0.5f, LayerMask.Everything, results, includeTriggers: true);
        Assert.Equal(new Collider[] { solid, listening }, results);
        s.World.OverlapSphere(new Vector3(21, 1, 0), 0.5f, LayerMask.Everything, results, includeTriggers: true);
        Assert.Equal(new Collider[] { quiet }, results);
    }

    /// <summary>
    /// Short rays cast among the colliders gathered around their origin (a cowboy's sensor fan) hit exactly
    /// what the same rays hit through the grid: the same collider at the same distance, to the last bit,
    /// ties and the ground included, and nothing where the grid finds nothing.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void RaysAmongTheGatheredCollidersHitWhatTheGridHits(float cellSize)
    {
        var s = new PhysicsScene(seed: 4);
        s.World.CellSize = cellSize;
        var random = new GameRandom(9);
        for (int i = 0; i < 40; i++)
            s.Box(new Vector3(random.Range(-15f, 15f), 0.6f, random.Range(-15f, 15f)), new Vector3(random.Range(0.3f, 3f), 1.2f, random.Range(0.3f, 1f)),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(0f, 6.28f)), PhysicsScene.Obstacle);
        // Two covers side by side at the same distance, so that ties come up; cowboys and a trigger the rays must pass.
        s.Box(new Vector3(-0.5f, 0.6f, 20), new Vector3(1, 1.2f, 1), layer: PhysicsScene.Obstacle);
        s.Box(new Vector3(0.5f, 0.6f, 20), new Vector3(1, 1.2f, 1), layer: PhysicsScene.Obstacle);
        for (int i = 0; i < 15; i++) s.Capsule(new Vector3(random.Range(-15f, 15f), 1, random.Range(-15f, 15f)), 0.4f, 1.8f, PhysicsScene.Cowboy);
        var trigger = s.Sphere(new Vector3(0, 0.5f, 18), 1f, PhysicsScene.Obstacle);
        trigger.IsTrigger = true;
        s.RunFor(1f);

        var near = new List<Collider>();
        var masks = new[] { LayerMask.GetMask("Obstacle"), LayerMask.GetMask("Obstacle", "Cowboy", "Ground") };
        int hits = 0;
        for (int i = 0; i < 600; i++)
        {
            var origin = i % 50 == 0 ? new Vector3(0, 0.5f, 18.5f) : new Vector3(random.Range(-16f, 16f), random.Range(0.2f, 1.5f), random.Range(-16f, 16f));
            var mask = masks[i % 2];
            const float reach = 2.5f;
            var around = new Vector3(reach + 0.01f);
            s.World.GatherForRays(origin - around, origin + around, mask, near);
            for (int k = 0; k < 6; k++)
            {
                var dir = k == 0 && i % 50 == 0 ? Vector3.UnitZ : new Vector3(random.Range(-1f, 1f), random.Range(-0.4f, 0.4f), random.Range(-1f, 1f));
                bool viaGrid = s.World.Raycast(origin, dir, reach, mask, out var expected);
                bool among = s.World.RaycastAmong(near, origin, dir, reach, mask, out var hit);
                Assert.Equal(viaGrid, among);
                if (!viaGrid) continue;
                hits++;
                Assert.Same(expected.Collider, hit.Collider);
                Assert.Equal(BitConverter.SingleToInt32Bits(expected.Distance), BitConverter.SingleToInt32Bits(hit.Distance));
                Assert.Equal(expected.Normal, hit.Normal);
            }
        }
        Assert.True(hits > 200, $"only {hits} rays hit anything");
    }

    /// <summary>
    /// A ray down to the ground in a world whose grids hold nothing of its layers answers, to the bit, as it does
    /// where a grid holds a collider of the ground's layer far off; and it falls short alike.
    /// </summary>
    [Theory]
    [InlineData(100f)]
    [InlineData(2f)] // short of the ground
    [InlineData(float.PositiveInfinity)]
    public void ARayToTheGroundAloneAnswersAsAmongColliders(float reach)
    {
        var bare = new PhysicsScene();
        bare.Capsule(new Vector3(0, 1, 3), 0.4f, 1.8f, PhysicsScene.Cowboy);
        var among = new PhysicsScene();
        among.Capsule(new Vector3(0, 1, 3), 0.4f, 1.8f, PhysicsScene.Cowboy);
        among.Box(new Vector3(40, 0.5f, 40), new Vector3(1, 1, 1), layer: PhysicsScene.Ground);
        var origin = new Vector3(1.3f, 2.7f, 0.4f);
        var down = new Vector3(0.3f, -1.1f, 0.2f);
        var ground = LayerMask.GetMask("Ground");
        bool found = bare.Cast(origin, down, out var hit, reach, ground);
        Assert.Equal(among.Cast(origin, down, out var expected, reach, ground), found);
        Assert.Equal(reach > 3, found);
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.Distance), BitConverter.SingleToInt32Bits(hit.Distance));
        Assert.Equal(expected.Point, hit.Point);
        Assert.Equal(expected.Normal, hit.Normal);
        Assert.Null(hit.Collider);
    }

    /// <summary>
    /// A cover that has stood still long enough to join the grid of still colliders and is then moved to
    /// another layer is hit by rays of its new layer at once, and no longer by those of its old one.
    /// </summary>
    [Fact]
    public void AColliderMovedToAnotherLayerIsHitOnItsNewLayerAtOnce()
    {
        var s = new PhysicsScene();
        var cover = s.Box(new Vector3(0, 0.6f, 5), new Vector3(2, 1.2f, 1), layer: PhysicsScene.Pickup);
        s.RunFor(2f);
        var obstacles = LayerMask.GetMask("Obstacle");
        Assert.False(s.Cast(new Vector3(0, 0.6f, 0), Vector3.UnitZ, out _, 10, obstacles));

        cover.LayerName = "Obstacle";
        Assert.True(s.Cast(new Vector3(0, 0.6f, 0), Vector3.UnitZ, out var hit, 10, obstacles));
        Assert.Same(cover, hit.Collider);
        var touching = new List<Collider>();
        Assert.Equal(1, s.World.OverlapSphere(new Vector3(0, 0.6f, 4.4f), 0.2f, obstacles, touching));
        Assert.Equal(0, s.World.OverlapSphere(new Vector3(0, 0.6f, 4.4f), 0.2f, LayerMask.GetMask("Pickup"), touching));
        Assert.False(s.Cast(new Vector3(0, 0.6f, 0), Vector3.UnitZ, out _, 10, LayerMask.GetMask("Pickup")));
        s.Frame();
        Assert.True(s.Cast(new Vector3(0, 0.6f, 0), Vector3.UnitZ, out _, 10, obstacles));
    }

    static (Collider?, float) BruteForceRay(List<Collider> all, Vector3 origin, Vector3 dir, float length, LayerMask mask)
    {
        Collider? best = null;
        float bestT = length;
        var d = Vector3.Normalize(dir);
        foreach (var c in all)
        {
            if (!mask.Contains(c.Layer)) continue;
            c.GetWorldShape(out var shape);
            if (ShapeMath.Ray(in shape, origin, d, bestT, out float t, out _) && (best == null || t < bestT)) { best = c; bestT = t; }
        }
        return (best, bestT);
    }

    static List<Collider> BruteForceOverlap(List<Collider> all, Vector3 center, float radius, LayerMask mask)
    {
        var found = new List<Collider>();
        foreach (var c in all)
        {
            if (!mask.Contains(c.Layer)) continue;
            c.GetWorldShape(out var shape);
            if (ShapeMath.SphereContact(center, radius, in shape, 0, out _, out _)) found.Add(c);
        }
        return found;
    }

    [Fact]
    public void ACoverThatStoodStillForLongIsFoundWhereItWasCarriedToAndEveryTestIsCounted()
    {
        var s = new PhysicsScene();
        var wagon = s.Object("wagon", new Vector3(0, 0, 5));
        var cover = s.Sphere(new Vector3(0, 1, 0), 0.5f, parent: wagon);
        s.RunFor(2f);
        long before = s.World.RayTests;
        Assert.True(s.Cast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(cover, hit.Collider);

        // The parent moves, not the collider's own object; then the cover is hidden with its parent.
        wagon.LocalPosition = new Vector3(20, 0, 5);
        s.Frame();
        Assert.False(s.Cast(new Vector3(0, 1, 0), Vector3.UnitZ, out _));
        Assert.True(s.Cast(new Vector3(20, 1, 0), Vector3.UnitZ, out hit));
        AssertNear(new Vector3(20, 1, 4.5f), hit.Point);
        wagon.SetActive(false);
        s.Frame();
        Assert.False(s.Cast(new Vector3(20, 1, 0), Vector3.UnitZ, out _));
        Assert.Equal(0, s.World.OverlapSphere(new Vector3(20, 1, 5), 1f, LayerMask.Everything, new List<Collider>()));
        Assert.Equal(before + 5, s.World.RayTests);
    }
}
