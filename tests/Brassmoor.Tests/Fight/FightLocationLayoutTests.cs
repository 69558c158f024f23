namespace Brassmoor.Tests.Fight;

/// <summary>Every built location once, shared by the layout checks (which only ever show one location's collision at a time).</summary>
public sealed class BuiltLocations
{
    internal FightStage Stage { get; } = new();
}

/// <summary>
/// The authored locations are playable: each side starts on open ground, a cowboy can walk round every
/// piece of cover from the drop zone to every bandit, treasure and pick-up, and the camera sees both sides.
/// </summary>
public class FightLocationLayoutTests : IClassFixture<BuiltLocations>
{
    /// <summary>Half the width of a cowboy's body, and the height of the ball that stands in for it.</summary>
    const float BodyRadius = 0.45f;
    const float BodyHeight = 0.5f;
    const float Cell = 0.5f;

    static readonly LayerMask Obstacle = LayerMask.GetMask("Obstacle");

    readonly FightStage m_stage;
    readonly List<Collider> m_hits = new();

    public FightLocationLayoutTests(BuiltLocations built)
    {
        m_stage = built.Stage;
        m_stage.Game.MakeCurrent();
    }

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var plan in FightLocationPlans.All()) data.Add(plan.Name);
        return data;
    }

    static FightLocationPlan Plan(string name) => FightLocationPlans.All().First(p => p.Name == name);

    /// <summary>Runs <paramref name="check"/> with only this location's collision in the world.</summary>
    void WithCollision(Global_FightSetup location, Action check)
    {
        location.Collision!.SetActive(true);
        m_stage.Physics.SyncTransforms();
        try { check(); }
        finally
        {
            location.Collision.SetActive(false);
            m_stage.Physics.SyncTransforms();
        }
    }

    bool Blocked(Vector3 ground) =>
        m_stage.Physics.OverlapSphere(new Vector3(ground.X, BodyHeight, ground.Z), BodyRadius, Obstacle, m_hits) > 0;

    /// <summary>Every cell of a disc around <paramref name="centre"/> that a cowboy cannot stand on.</summary>
    List<Vector3> BlockedIn(Vector3 centre, float radius)
    {
        var blocked = new List<Vector3>();
        for (float x = -radius; x <= radius + 1e-3f; x += Cell)
            for (float z = -radius; z <= radius + 1e-3f; z += Cell)
            {
                if (x * x + z * z > radius * radius + 1e-3f) continue;
                var p = centre + new Vector3(x, 0, z);
                if (Blocked(p)) blocked.Add(p);
            }
        return blocked;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EachSideStartsOnOpenGround(string name)
    {
        var plan = Plan(name);
        var location = m_stage.Location(name);
        WithCollision(location, () =>
        {
            // Cowboys may be placed anywhere in the drop zone; bandits land within half a zone's radius of its centre.
            Assert.Empty(BlockedIn(location.DropZoneStartPosition, location.DropZoneRadius));
            foreach (var zone in location.EnemyDropZones)
                Assert.Empty(BlockedIn(zone.Position, Global_FightSetup.SphereRadius(zone) * 0.5f + 0.5f));
            foreach (var spot in location.SpecificEnemyLocations)
                Assert.False(Blocked(spot.Position), $"{name}: fixed spot {spot.Name} stands in cover");
            foreach (var pickup in location.Treasures.Select(t => t.SceneObject!).Concat(location.PowerUps.Select(p => p.SceneObject!)))
            {
                Assert.False(Blocked(pickup.Position), $"{name}: {pickup.Name} stands in cover");
                // Never within reach of a cowboy being placed, so nothing is picked up before the fight starts.
                float apart = Vector2.Distance(new(pickup.Position.X, pickup.Position.Z), new(location.DropZoneStartPosition.X, location.DropZoneStartPosition.Z));
                Assert.True(apart > location.DropZoneRadius + 3, $"{name}: {pickup.Name} is {apart:0.0} from the drop zone");
            }
            Assert.True(location.EnemyDropZones.Count > 0, $"{name} has nowhere for bandits to spawn");
            Assert.True(plan.Cover.Count > 0, $"{name} has no cover");
        });
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void ACowboyCanWalkRoundTheCoverToEveryBanditAndPickup(string name)
    {
        var plan = Plan(name);
        var location = m_stage.Location(name);
        WithCollision(location, () =>
        {
            // Walk the ground on a grid from the drop zone's centre; a cell is open when a cowboy's body fits there.
            var origin = plan.Origin;
            int nx = (int)(plan.PlayArea.X * 2 / Cell) + 1, nz = (int)(plan.PlayArea.Y * 2 / Cell) + 1;
            (int, int) CellOf(Vector3 world) => ((int)MathF.Round((world.X - origin.X + plan.PlayArea.X) / Cell), (int)MathF.Round((world.Z - origin.Z + plan.PlayArea.Y) / Cell));
            Vector3 At(int i, int k) => origin + new Vector3(i * Cell - plan.PlayArea.X, 0, k * Cell - plan.PlayArea.Y);

            var open = new bool?[nx, nz];
            bool Open(int i, int k) => i >= 0 && k >= 0 && i < nx && k < nz && (open[i, k] ??= !Blocked(At(i, k)));
            var reached = new bool[nx, nz];
            var queue = new Queue<(int, int)>();
            var start = CellOf(location.DropZoneStartPosition);
            Assert.True(Open(start.Item1, start.Item2));
            reached[start.Item1, start.Item2] = true;
            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                var (i, k) = queue.Dequeue();
                foreach (var (di, dk) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    int a = i + di, b = k + dk;
                    if (!Open(a, b) || reached[a, b]) continue;
                    reached[a, b] = true;
                    queue.Enqueue((a, b));
                }
            }

            var goals = location.EnemyDropZones.Concat(location.SpecificEnemyLocations)
                .Concat(location.Treasures.Select(t => t.SceneObject!)).Concat(location.PowerUps.Select(p => p.SceneObject!));
            foreach (var goal in goals)
            {
                var (i, k) = CellOf(goal.Position);
                Assert.True(i >= 0 && k >= 0 && i < nx && k < nz, $"{name}: {goal.Name} lies outside the play area");
                Assert.True(reached[i, k], $"{name}: no way round the cover from the drop zone to {goal.Name}");
            }
        });
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void TheFightCameraSeesTheDropZoneAndTheBandits(string name)
    {
        var location = m_stage.Location(name);
        var camera = location.CameraFightLocation;
        var points = new List<Vector3>();
        var zone = location.DropZoneStartPosition;
        float r = location.DropZoneRadius;
        foreach (var edge in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ }) points.Add(zone + edge * r);
        points.Add(zone + new Vector3(0, 1.8f, 0));
        // In the wilderness the camera follows the cowboys; before they move it must see where they stand.
        if (!location.WildernessFightSetup)
            foreach (var target in location.EnemyDropZones.Concat(location.SpecificEnemyLocations))
            {
                points.Add(target.Position);
                points.Add(target.Position + new Vector3(0, 1.8f, 0));
            }

        foreach (float aspect in new[] { 16f / 9f, 4f / 3f })
        {
            var view = Matrix4x4.CreateLookAt(camera.Position, camera.Position + camera.Forward, Vector3.UnitY);
            var projection = Matrix4x4.CreatePerspectiveFieldOfView(50f * MathF.PI / 180f, aspect, 0.2f, 600f);
            foreach (var p in points)
            {
                var clip = Vector4.Transform(new Vector4(p, 1), view * projection);
                Assert.True(clip.W > 0, $"{name}: {p} is behind the camera");
                float x = clip.X / clip.W, y = clip.Y / clip.W;
                Assert.True(MathF.Abs(x) < 0.92f && MathF.Abs(y) < 0.92f, $"{name} at {aspect:0.00}: {p} falls at ({x:0.00}, {y:0.00}), off the picture");
            }
        }
    }

    [Fact]
    public void LocationsKeepApartFromEachOtherAndFromTheTownAndCamp()
    {
        var plans = FightLocationPlans.All().ToList();
        // Only one location shows at a time, so their grounds may lie under each other; their fields may not.
        foreach (var p in plans.Where(p => p.GroundSize.X > 0))
            Assert.True(p.Origin.X - p.GroundSize.X / 2 > 110, $"{p.Name} reaches into the town's ground (to x = 110)");
        for (int i = 0; i < plans.Count; i++)
            for (int j = i + 1; j < plans.Count; j++)
            {
                var (a, b) = (plans[i], plans[j]);
                bool apart = MathF.Abs(a.Origin.X - b.Origin.X) > a.PlayArea.X + b.PlayArea.X
                    || MathF.Abs(a.Origin.Z - b.Origin.Z) > a.PlayArea.Y + b.PlayArea.Y;
                Assert.True(apart, $"the fields of {a.Name} and {b.Name} overlap");
            }
        var town = plans.Single(p => p.Kind == FightLocationPlan.LocationKind.Town);
        Assert.True(MathF.Abs(town.Origin.X) < 1, "the town's fights are fought in its own street");
    }
}
