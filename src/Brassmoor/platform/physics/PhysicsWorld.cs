namespace Brassmoor.Platform;

/// <summary>
/// The game's physics: every collider and body of one game, the ground plane, ray tests, overlap
/// queries, and the once-a-frame step that moves the bodies and reports contacts that have begun.
///
/// One world per game. It is made the first time something asks for it (<see cref="For"/>, or simply
/// adding a collider or body); adding it early in the hub makes its step run before the fighters'
/// updates. Everything is deterministic: the same scene and the same calls give the same numbers.
///
/// Colliders are read where their objects are at the moment of the query. The grid that finds them is
/// renewed once a frame (and at <see cref="SyncTransforms"/>); an object moved further than half a unit
/// within one frame (a teleport) is found at its new place only after the next renewal, so code that
/// places objects and casts rays in the same frame calls <see cref="SyncTransforms"/> in between.
/// </summary>
public sealed class PhysicsWorld : Singleton<PhysicsWorld>
{
    /// <summary>A bounce that leaves a surface slower than this stays on it.</summary>
    public const float RestSpeed = 0.3f;

    /// <summary>A touching body slower than this for <see cref="SleepDelay"/> seconds goes to sleep.</summary>
    public const float SleepSpeed = 0.05f;

    public const float SleepDelay = 0.25f;

    /// <summary>A body this close to a surface still counts as touching it.</summary>
    const float Slop = 0.005f;

    const int MaxSubsteps = 16;

    readonly List<Collider> m_colliders = new(256);
    readonly List<RigidBody> m_bodies = new(32);
    // Two grids: one of the colliders that have stood still for a while (the buildings, the cover),
    // renewed only when one of them moves or the colliders change; one of the rest, renewed every frame.
    // A query looks in both; what it finds does not depend on which grid holds a collider.
    readonly BroadPhaseGrid m_stillGrid = new();
    readonly BroadPhaseGrid m_movingGrid = new(512);
    readonly BroadPhaseGrid[] m_grids;
    readonly List<Collider> m_stillList = new(256);
    readonly List<Collider> m_movingList = new(64);
    bool m_stillGridValid;

    /// <summary>Renewals a collider's bounds must stay the same before it joins the grid of still colliders.</summary>
    const int StillAfter = 30;
    readonly List<Collider> m_scratch = new(64);
    readonly List<PendingContact> m_pending = new(64);
    int m_nextColliderId = 1;
    int m_nextBodyId = 1;
    int m_stamp;
    // The colliders that are active, and the triggers among them that report anything, as of the scene's
    // hierarchy version when they were last sorted out; renewed when anything is shown, hidden, destroyed
    // or changes its collider. The rest have nothing to renew until then.
    readonly List<Collider> m_active = new(256);
    readonly List<Collider> m_liveTriggers = new(16);
    // Active triggers that report nothing (a spawning zone, say): no ray, body or trigger ever meets them, so
    // they sit in neither grid; only an overlap query that asks for triggers looks at them, one by one.
    readonly List<Collider> m_quietTriggers = new(32);
    int m_activeVersion = -1;
    bool m_gridDirty = true;
    long m_gridFrame = -1;
    bool m_delivering;

    readonly record struct PendingContact(SceneObject Receiver, Contact Contact);

    public PhysicsWorld() => m_grids = new[] { m_stillGrid, m_movingGrid };

    public Vector3 Gravity = new(0, -9.81f, 0);

    /// <summary>The endless flat ground at <see cref="GroundHeight"/>: bodies land on it, and rays whose mask holds <see cref="GroundLayer"/> hit it.</summary>
    public bool GroundEnabled = true;

    public float GroundHeight;

    public int GroundLayer = LayerMask.NameToLayer("Ground");

    /// <summary>The world of <paramref name="game"/>, made and added to it when it has none yet.</summary>
    public static PhysicsWorld For(Game game)
    {
        // Asked for many times a frame: the game keeps the one it found.
        if (game.PhysicsWorldFound is { IsDestroyed: false } kept) return kept;
        if (game.GetSingleton<PhysicsWorld>() is { } existing) return game.PhysicsWorldFound = existing;
        if (Game.Current != game) game.MakeCurrent();
        return game.Add(new PhysicsWorld());
    }

    /// <summary>Side of a grid cell; about the size of a cowboy with room around it.</summary>
    public float CellSize
    {
        get => m_stillGrid.CellSize;
        set { m_stillGrid.CellSize = value; m_movingGrid.CellSize = value; m_gridDirty = true; }
    }

    /// <summary>Ray tests and overlap queries asked of this world since it was made.</summary>
    public long RayTests;

    public int ColliderCount => m_colliders.Count;
    public int BodyCount => m_bodies.Count;

    protected internal override bool InFixedStep => true;

    protected override void Update() => Step(DeltaTime);

    internal void Register(Collider collider)
    {
        collider.Id = m_nextColliderId++;
        m_colliders.Add(collider);
        m_gridDirty = true;
    }

    internal void Unregister(Collider collider)
    {
        m_colliders.Remove(collider);
        m_gridDirty = true;
    }

    internal void Register(RigidBody body)
    {
        body.Id = m_nextBodyId++;
        m_bodies.Add(body);
    }

    internal void Unregister(RigidBody body) => m_bodies.Remove(body);

    internal void MarkCollidersChanged() => m_gridDirty = true;

    /// <summary>A collider took another layer: the grids that may hold it know of that layer from now on.</summary>
    internal void LayerChanged(Collider collider)
    {
        for (int g = 0; g < m_grids.Length; g++)
        {
            m_grids[g].AddLayer(collider.Layer, collider.IsTrigger);
            m_grids[g].LayerChanged(collider);
        }
    }

    /// <summary>Renews the grid from where every collider is now.</summary>
    public void SyncTransforms()
    {
        // Every active collider's widened bounds, from where it is now; a still collider that moved, or
        // any change to the colliders themselves, renews the still grid too.
        bool stillValid = m_stillGridValid && !m_gridDirty;
        bool settled = false;
        m_movingList.Clear();
        int version = Game.Scene.HierarchyVersion;
        bool sortOut = m_gridDirty || m_activeVersion != version;
        if (sortOut)
        {
            m_active.Clear();
            m_liveTriggers.Clear();
            m_quietTriggers.Clear();
        }
        var colliders = sortOut ? m_colliders : m_active;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActive)
            {
                c.StillRenewals = 0;
                if (c.InStillGrid) stillValid = false;
                if (c.TouchingBefore.Count > 0) c.TouchingBefore.Clear();
                continue;
            }
            if (sortOut)
            {
                if (IsQuiet(c))
                {
                    // Kept apart, with no bounds to renew: an overlap query places it when it asks.
                    c.TouchingBefore.Clear();
                    c.StillRenewals = 0;
                    m_quietTriggers.Add(c);
                    continue;
                }
                m_active.Add(c);
                if (c.IsTrigger) m_liveTriggers.Add(c);
            }
            // An object that has not moved since its collider's bounds were worked out keeps them
            // (a collider's own shape changing marks the grid dirty, and then every one is worked out).
            var obj = c.SceneObject!;
            Vector3 lo, hi;
            if (!m_gridDirty && obj.WorldPoseUnchangedSince(c.PoseMark))
            {
                lo = c.FatMin;
                hi = c.FatMax;
            }
            else
            {
                c.PoseMark = obj.MarkWorldPose();
                c.GetWorldShape(out var shape);
                shape.GetBounds(out lo, out hi);
                lo -= new Vector3(BroadPhaseGrid.Margin);
                hi += new Vector3(BroadPhaseGrid.Margin);
            }
            bool same = lo == c.FatMin && hi == c.FatMax;
            c.FatMin = lo;
            c.FatMax = hi;
            if (!float.IsFinite(lo.X + lo.Y + lo.Z + hi.X + hi.Y + hi.Z))
            {
                c.StillRenewals = 0;
                if (c.InStillGrid) stillValid = false;
                continue;
            }
            c.StillRenewals = same ? Math.Min(c.StillRenewals + 1, StillAfter) : 0;
            if (c.InStillGrid)
            {
                if (!same)
                {
                    // Something that stood still and then moved (a cowboy, a bottle knocked over) stays
                    // with the moving colliders from now on, so that it cannot renew the still grid over and over.
                    stillValid = false;
                    c.Restless = true;
                }
            }
            else
            {
                m_movingList.Add(c);
                if (c.StillRenewals >= StillAfter && !c.Restless) settled = true;
            }
        }

        if (!stillValid || settled)
        {
            m_stillList.Clear();
            m_movingList.Clear();
            for (int i = 0; i < m_colliders.Count; i++)
            {
                var c = m_colliders[i];
                c.InStillGrid = false;
                if (!c.IsActive || IsQuiet(c) || !float.IsFinite(c.FatMin.X + c.FatMin.Y + c.FatMin.Z + c.FatMax.X + c.FatMax.Y + c.FatMax.Z)) continue;
                if (c.StillRenewals >= StillAfter && !c.Restless)
                {
                    c.InStillGrid = true;
                    m_stillList.Add(c);
                }
                else m_movingList.Add(c);
            }
            m_stillGrid.Rebuild(m_stillList);
            m_stillList.Clear();
            m_stillGridValid = true;
        }
        m_movingGrid.Rebuild(m_movingList);
        m_movingList.Clear();
        m_gridDirty = false;
        m_activeVersion = version;
        m_gridFrame = Game.Clock.FrameCount;
    }

    static bool IsQuiet(Collider c) => c.IsTrigger && c.ContactMask.IsEmpty;

    /// <summary>A query's mask without "Ignore Raycast", which no query ever finds.</summary>
    static LayerMask Rayable(LayerMask mask) => new(mask.Value & ~(1u << LayerMask.IgnoreRaycast));

    void EnsureGrid()
    {
        if (m_gridDirty || m_gridFrame != Game.Clock.FrameCount) SyncTransforms();
    }

    int NextStamp()
    {
        if (m_stamp == int.MaxValue)
        {
            foreach (var c in m_colliders) c.QueryStamp = 0;
            m_stamp = 0;
        }
        return ++m_stamp;
    }

    // ---------------------------------------------------------------- ray tests

    /// <summary>Casts a ray that goes on without end; see the other overload.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, LayerMask mask, out RayHit hit) =>
        Raycast(origin, direction, float.PositiveInfinity, mask, out hit);

    /// <summary>
    /// The nearest solid collider of <paramref name="mask"/> that the ray from <paramref name="origin"/>
    /// along <paramref name="direction"/> meets within <paramref name="maxDistance"/>. Triggers, colliders
    /// in "Ignore Raycast", and any shape the ray starts inside are passed through. Of two hits at the
    /// same distance the older collider wins.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RayHit hit)
    {
        RayTests++;
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance >= 0) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        var d = direction / length;
        mask = Rayable(mask);
        EnsureGrid();
        bool ground = GroundEnabled && mask.Contains(GroundLayer) && origin.Y > GroundHeight && d.Y < 0;
        if (((m_stillGrid.SolidLayers | m_movingGrid.SolidLayers) & mask.Value) == 0)
        {
            // No grid holds a solid collider of the mask's layers (a cowboy's ray down to the ground): only the ground is left.
            if (!ground) return false;
            float t = (origin.Y - GroundHeight) / -d.Y;
            if (!(t <= maxDistance)) return false;
            hit = new RayHit(null, origin + d * t, Vector3.UnitY, t);
            return true;
        }
        int stamp = NextStamp();

        RayBest.Within(origin, d, maxDistance, out var best);
        if (ground)
        {
            float t = (origin.Y - GroundHeight) / -d.Y;
            if (t <= best.Distance) best.Take(t, Vector3.UnitY, null);
        }

        // A grid that holds no solid collider of the mask's layers has nothing for the ray.
        for (int g = 0; g < m_grids.Length; g++)
        {
            var grid = m_grids[g];
            if ((grid.SolidLayers & mask.Value) == 0) continue;
            var large = grid.LargeColliders;
            var bits = grid.LargeLayerBits(false);
            for (int i = 0; i < large.Length; i++)
                if ((bits[i] & mask.Value) != 0) RayCandidate(large[i], stamp, origin, d, mask, ref best);
        }
        for (int g = 0; g < m_grids.Length; g++)
        {
            var grid = m_grids[g];
            if ((grid.SolidLayers & mask.Value) == 0) continue;
            if (grid.HasCells && ShapeMath.RayAabb(origin, d, 0, best.Distance, grid.BoundsMin, grid.BoundsMax, out float t0, out float t1))
                RayThroughCells(grid, origin, d, t0, t1, stamp, mask, ref best);
        }

        if (!best.Found) return false;
        hit = new RayHit(best.Collider, origin + d * best.Distance, best.Normal, best.Distance);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="near"/> with every active solid collider of <paramref name="mask"/> whose widened
    /// bounds meet the box [min, max], for <see cref="RaycastAmong"/>: a ray that stays within the box can
    /// only hit one of these, so many short rays in one place look the grid up once.
    /// </summary>
    public void GatherForRays(Vector3 min, Vector3 max, LayerMask mask, List<Collider> near)
    {
        RayTests++;
        mask = Rayable(mask);
        Gather(min, max, near, mask.Value, false);
        int kept = 0;
        for (int i = 0; i < near.Count; i++)
        {
            var c = near[i];
            if (c.IsTrigger || !mask.Contains(c.Layer)) continue;
            near[kept++] = c;
        }
        near.RemoveRange(kept, near.Count - kept);
    }

    /// <summary>
    /// <see cref="Raycast(Vector3, Vector3, float, LayerMask, out RayHit)"/> for a ray that stays within the box
    /// <paramref name="near"/> was gathered for (with the same mask): the same hit, looked for among those colliders alone.
    /// </summary>
    public bool RaycastAmong(List<Collider> near, Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RayHit hit)
    {
        RayTests++;
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance >= 0) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        var d = direction / length;
        mask = Rayable(mask);
        RayBest.Within(origin, d, maxDistance, out var best);
        if (GroundEnabled && mask.Contains(GroundLayer) && origin.Y > GroundHeight && d.Y < 0)
        {
            float t = (origin.Y - GroundHeight) / -d.Y;
            if (t <= best.Distance) best.Take(t, Vector3.UnitY, null);
        }
        int stamp = NextStamp();
        for (int i = 0; i < near.Count; i++) RayCandidate(near[i], stamp, origin, d, mask, ref best);
        if (!best.Found) return false;
        hit = new RayHit(best.Collider, origin + d * best.Distance, best.Normal, best.Distance);
        return true;
    }

    /// <summary>
    /// A ray's nearest hit so far, and the box its whole reach lies in, widened by a little more than rounding can
    /// ever move an end: a collider whose bounds lie outside that box cannot be met, and is passed over before the
    /// exact test against its bounds.
    /// </summary>
    struct RayBest
    {
        public bool Found;
        public float Distance;
        public Vector3 Normal;
        public Collider? Collider;
        public Vector3 ReachMin, ReachMax;

        public static void Within(Vector3 o, Vector3 d, float maxDistance, out RayBest best)
        {
            best = default;
            best.Distance = maxDistance;
            if (maxDistance < float.PositiveInfinity)
            {
                // The direction is of unit length, so no end lies further than the reach from the origin.
                var slack = new Vector3(1e-4f * (1 + MathF.Abs(o.X) + MathF.Abs(o.Y) + MathF.Abs(o.Z) + maxDistance));
                var end = o + d * maxDistance;
                best.ReachMin = Vector3.Min(o, end) - slack;
                best.ReachMax = Vector3.Max(o, end) + slack;
                return;
            }
            // Endless: unbounded along every axis it moves on, the origin's line along the rest.
            var around = new Vector3(1e-4f * (1 + MathF.Abs(o.X) + MathF.Abs(o.Y) + MathF.Abs(o.Z)));
            best.ReachMin = o - around;
            best.ReachMax = o + around;
            if (d.X > 0) best.ReachMax.X = float.PositiveInfinity; else if (d.X < 0) best.ReachMin.X = float.NegativeInfinity;
            if (d.Y > 0) best.ReachMax.Y = float.PositiveInfinity; else if (d.Y < 0) best.ReachMin.Y = float.NegativeInfinity;
            if (d.Z > 0) best.ReachMax.Z = float.PositiveInfinity; else if (d.Z < 0) best.ReachMin.Z = float.NegativeInfinity;
        }

        public void Take(float t, Vector3 normal, Collider? collider)
        {
            Found = true;
            Distance = t;
            Normal = normal;
            Collider = collider;
        }
    }

    /// <summary>Walks the cells the ray crosses, nearest first, and stops once no cell left can hold a nearer hit.</summary>
    static void RayThroughCells(BroadPhaseGrid grid, Vector3 o, Vector3 d, float t0, float t1, int stamp, LayerMask mask, ref RayBest best)
    {
        float cell = grid.CellSize;
        var start = o + d * t0;
        int x = Math.Clamp(grid.Cell(start.X), grid.MinX, grid.MaxX);
        int z = Math.Clamp(grid.Cell(start.Z), grid.MinZ, grid.MaxZ);
        int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
        int stepZ = d.Z > 0 ? 1 : d.Z < 0 ? -1 : 0;
        float nextX = stepX != 0 ? ((x + (stepX > 0 ? 1 : 0)) * cell - o.X) / d.X : float.PositiveInfinity;
        float nextZ = stepZ != 0 ? ((z + (stepZ > 0 ? 1 : 0)) * cell - o.Z) / d.Z : float.PositiveInfinity;
        float deltaX = stepX != 0 ? cell / MathF.Abs(d.X) : float.PositiveInfinity;
        float deltaZ = stepZ != 0 ? cell / MathF.Abs(d.Z) : float.PositiveInfinity;

        while (true)
        {
            var bucket = grid.Bucket(x, z);
            for (int i = 0; i < bucket.Length; i++) RayCandidate(bucket[i], stamp, o, d, mask, ref best);

            float next = MathF.Min(nextX, nextZ);
            if (next > t1 || next > best.Distance) return;
            if (nextX < nextZ) { x += stepX; nextX += deltaX; }
            else { z += stepZ; nextZ += deltaZ; }
            if (x < grid.MinX || x > grid.MaxX || z < grid.MinZ || z > grid.MaxZ) return;
        }
    }

    static void RayCandidate(Collider c, int stamp, Vector3 o, Vector3 d, LayerMask mask, ref RayBest best)
    {
        if (c.QueryStamp == stamp) return;
        c.QueryStamp = stamp;
        if (!mask.Contains(c.Layer) || c.IsTrigger) return;
        if (c.FatMin.X > best.ReachMax.X || c.FatMax.X < best.ReachMin.X || c.FatMin.Z > best.ReachMax.Z || c.FatMax.Z < best.ReachMin.Z
            || c.FatMin.Y > best.ReachMax.Y || c.FatMax.Y < best.ReachMin.Y) return;
        if (!ShapeMath.RayAabb(o, d, 0, best.Distance, c.FatMin, c.FatMax, out _, out _)) return;
        if (!c.IsActive) return;
        c.GetWorldShape(out var shape);
        if (!ShapeMath.Ray(in shape, o, d, best.Distance, out float t, out var n)) return;
        if (best.Found && t == best.Distance && best.Collider != null && best.Collider.Id < c.Id) return;
        best.Take(t, n, c);
    }

    // ---------------------------------------------------------------- overlap queries

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider of <paramref name="mask"/> that
    /// touches the ball, oldest first, and returns how many. Triggers only when asked for; colliders in
    /// "Ignore Raycast" never.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, LayerMask mask, List<Collider> results, bool includeTriggers = false)
    {
        RayTests++;
        results.Clear();
        if (!(radius >= 0)) return 0;
        mask = Rayable(mask);
        var min = center - new Vector3(radius);
        var max = center + new Vector3(radius);
        Gather(min, max, m_scratch, mask.Value, includeTriggers);
        if (includeTriggers && m_quietTriggers.Count > 0)
        {
            for (int i = 0; i < m_quietTriggers.Count; i++)
            {
                var c = m_quietTriggers[i];
                if (mask.Contains(c.Layer) && c.IsActive) m_scratch.Add(c);
            }
            SortOldestFirst(m_scratch);
        }
        for (int i = 0; i < m_scratch.Count; i++)
        {
            var c = m_scratch[i];
            if (!mask.Contains(c.Layer) || c.IsTrigger && !includeTriggers) continue;
            c.GetWorldShape(out var shape);
            if (ShapeMath.SphereContact(center, radius, in shape, 0, out _, out _)) results.Add(c);
        }
        m_scratch.Clear();
        return results.Count;
    }

    /// <summary>
    /// Active colliders whose widened bounds meet the box [min, max], oldest first; a grid that holds none of
    /// <paramref name="layers"/> (among its solid colliders, or among all when <paramref name="triggers"/>) is passed over,
    /// and so is each collider kept apart that is not of them. Others may still be among those found in the cells:
    /// the caller keeps what is of its layers.
    /// </summary>
    void Gather(Vector3 min, Vector3 max, List<Collider> into, uint layers = uint.MaxValue, bool triggers = true)
    {
        into.Clear();
        EnsureGrid();
        int stamp = NextStamp();
        for (int g = 0; g < m_grids.Length; g++)
        {
            var grid = m_grids[g];
            if (((triggers ? grid.AnyLayers : grid.SolidLayers) & layers) == 0) continue;
            // Every caller keeps only what is of its layers (and solid, unless it asks for triggers), so the rest
            // of the colliders kept apart are passed over here already.
            var large = grid.LargeColliders;
            var bits = grid.LargeLayerBits(triggers);
            for (int i = 0; i < large.Length; i++)
                if ((bits[i] & layers) != 0) GatherCandidate(large[i], stamp, min, max, into);
            if (!grid.HasCells) continue;
            int x0 = Math.Max(grid.Cell(min.X), grid.MinX), x1 = Math.Min(grid.Cell(max.X), grid.MaxX);
            int z0 = Math.Max(grid.Cell(min.Z), grid.MinZ), z1 = Math.Min(grid.Cell(max.Z), grid.MaxZ);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    var bucket = grid.Bucket(x, z);
                    for (int i = 0; i < bucket.Length; i++) GatherCandidate(bucket[i], stamp, min, max, into);
                }
        }
        // Oldest first, so that what follows never depends on how the grid is hashed.
        SortOldestFirst(into);
    }

    static void SortOldestFirst(List<Collider> into)
    {
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Id > c.Id) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    static void GatherCandidate(Collider c, int stamp, Vector3 min, Vector3 max, List<Collider> into)
    {
        if (c.QueryStamp == stamp) return;
        c.QueryStamp = stamp;
        if (c.FatMin.X > max.X || c.FatMax.X < min.X || c.FatMin.Y > max.Y || c.FatMax.Y < min.Y || c.FatMin.Z > max.Z || c.FatMax.Z < min.Z) return;
        if (!c.IsActive) return;
        into.Add(c);
    }

    // ---------------------------------------------------------------- the step

    /// <summary>
    /// Moves every body by <paramref name="deltaTime"/> seconds, oldest first, then looks which solid
    /// colliders have begun touching each trigger, then tells the handlers of every contact that began.
    /// Runs by itself once a frame; call it directly only where no frames run.
    /// </summary>
    public void Step(float deltaTime)
    {
        if (m_delivering) return;
        if (!(deltaTime > 0)) deltaTime = 0;
        EnsureGrid();
        for (int i = 0; i < m_bodies.Count; i++) StepBody(m_bodies[i], deltaTime);
        if (m_activeVersion == Game.Scene.HierarchyVersion && !m_gridDirty)
        {
            // Nothing was shown or hidden since the colliders were sorted out: only the triggers that
            // report anything can have news.
            for (int i = 0; i < m_liveTriggers.Count; i++) StepTrigger(m_liveTriggers[i]);
        }
        else
        {
            for (int i = 0; i < m_colliders.Count; i++) StepTrigger(m_colliders[i]);
        }
        Deliver();
    }

    void StepBody(RigidBody b, float dt)
    {
        var obj = b.SceneObject!;
        if (b.IsDestroyed || !obj.ActiveInHierarchy)
        {
            b.TouchingBefore.Clear();
            b.GroundBefore = false;
            b.OnGround = false;
            return;
        }
        if (b.IsSleeping && !b.GroundBefore && LostSupport(b)) b.WakeUp();
        if (b.IsKinematic || b.IsSleeping || dt <= 0) return;

        var p = obj.Position;
        ref var v = ref b.VelocityRef;
        var g = b.UseGravity ? Gravity : Vector3.Zero;
        float r = MathF.Max(b.Radius, 1e-4f);
        float travel = v.Length() * dt + 0.5f * g.Length() * dt * dt;
        int steps = Math.Clamp((int)MathF.Ceiling(travel / (r * 0.5f)), 1, MaxSubsteps);
        float h = dt / steps;

        b.TouchingNow.Clear();
        var ground = new GroundTouch();
        for (int s = 0; s < steps; s++)
        {
            MoveOverGround(b, ref p, ref v, g, h, r, ref ground);
            CollideWithColliders(b, ref p, ref v, r);
        }

        if (b.Drag > 0) v *= 1f / (1f + b.Drag * dt);
        Spin(b, obj, dt, ground.Touched || b.TouchingNow.Count > 0);
        obj.Position = p;

        if (ground.Touched && !b.GroundBefore)
            Queue(obj, new Contact(null, b, null, null, ground.Point, Vector3.UnitY));
        for (int i = 0; i < b.TouchingNow.Count; i++)
        {
            var c = b.TouchingNow[i];
            if (b.TouchingBefore.Contains(c)) continue;
            var n = b.TouchNormals[i];
            var point = b.TouchPoints[i];
            Queue(obj, new Contact(null, b, c, null, point, n));
            Queue(c.SceneObject!, new Contact(c, null, null, b, point, -n));
        }
        b.TouchingBefore.Clear();
        for (int i = 0; i < b.TouchingNow.Count; i++) b.TouchingBefore.Add(b.TouchingNow[i]);
        b.GroundBefore = ground.Touched;

        bool touching = ground.Touched || b.TouchingNow.Count > 0;
        if (touching && v.LengthSquared() < SleepSpeed * SleepSpeed)
        {
            b.RestTime += dt;
            if (b.RestTime >= SleepDelay) b.Sleep();
        }
        else b.RestTime = 0;
    }

    /// <summary>Whether a sleeping body's support has gone (a cover hidden or destroyed under it).</summary>
    static bool LostSupport(RigidBody b)
    {
        for (int i = 0; i < b.TouchingBefore.Count; i++)
            if (b.TouchingBefore[i].IsActive) return false;
        return true;
    }

    struct GroundTouch
    {
        public bool Touched;
        public Vector3 Point;
    }

    /// <summary>Flight over the ground plane within one sub-step, with each landing found at its exact moment.</summary>
    void MoveOverGround(RigidBody b, ref Vector3 p, ref Vector3 v, Vector3 g, float h, float r, ref GroundTouch ground)
    {
        if (!GroundEnabled)
        {
            p += v * h + 0.5f * h * h * g;
            v += g * h;
            b.OnGround = false;
            return;
        }
        float floor = GroundHeight + r;
        float remaining = h;
        for (int k = 0; k < 4 && remaining > 0; k++)
        {
            if (b.OnGround)
            {
                if (v.Y > 0 || g.Y >= 0 || p.Y > floor + Slop) { b.OnGround = false; continue; }
                p.Y = floor;
                v.Y = 0;
                TouchGround(ref ground, p);
                Slide(ref p, ref v, b.Friction * -g.Y, remaining);
                return;
            }
            if (p.Y < floor) p.Y = floor;
            if (!TimeToFloor(p.Y - floor, v.Y, g.Y, remaining, out float t))
            {
                p += v * remaining + 0.5f * remaining * remaining * g;
                v += g * remaining;
                return;
            }
            p += v * t + 0.5f * t * t * g;
            v += g * t;
            p.Y = floor;
            remaining -= t;
            TouchGround(ref ground, p);
            if (Bounce(ref v, Vector3.UnitY, b)) b.OnGround = true;
        }
    }

    void TouchGround(ref GroundTouch ground, Vector3 p)
    {
        if (ground.Touched) return;
        ground.Touched = true;
        ground.Point = new Vector3(p.X, GroundHeight, p.Z);
    }

    /// <summary>
    /// The first moment within <paramref name="maxT"/> at which a height <paramref name="c"/> above the floor,
    /// rising at <paramref name="vy"/> under vertical gravity <paramref name="gy"/>, comes down to the floor.
    /// Worked in double so that long throws land on the spot the formula gives.
    /// </summary>
    static bool TimeToFloor(float c, float vy, float gy, float maxT, out float t)
    {
        t = 0;
        double a = 0.5 * gy, b = vy, cc = c;
        double best = double.PositiveInfinity;
        if (Math.Abs(a) < 1e-12)
        {
            if (b < 0) best = -cc / b;
        }
        else
        {
            double disc = b * b - 4 * a * cc;
            if (disc < 0) return false;
            double sq = Math.Sqrt(disc);
            double q = -0.5 * (b + (b >= 0 ? sq : -sq));
            double r1 = q / a;
            double r2 = q != 0 ? cc / q : r1;
            if (r1 >= 0 && b + 2 * a * r1 <= 0) best = r1;
            if (r2 >= 0 && b + 2 * a * r2 <= 0 && r2 < best) best = r2;
        }
        if (!(best <= maxT)) return false;
        t = (float)Math.Max(0, best);
        return true;
    }

    /// <summary>Sliding on the ground: friction takes speed off at a steady rate until the body stops.</summary>
    static void Slide(ref Vector3 p, ref Vector3 v, float deceleration, float time)
    {
        var flat = new Vector3(v.X, 0, v.Z);
        float speed = flat.Length();
        if (speed < 1e-6f)
        {
            v.X = 0;
            v.Z = 0;
            return;
        }
        var dir = flat / speed;
        float t = deceleration > 0 ? MathF.Min(time, speed / deceleration) : time;
        p += dir * (speed * t - 0.5f * deceleration * t * t);
        float left = deceleration > 0 ? MathF.Max(0, speed - deceleration * time) : speed;
        v.X = dir.X * left;
        v.Z = dir.Z * left;
    }

    /// <summary>
    /// Meeting a surface of normal <paramref name="n"/>: the speed into it comes back scaled by the
    /// body's bounciness and friction takes off sideways speed in proportion to the blow. True when the
    /// body is left resting on the surface.
    /// </summary>
    static bool Bounce(ref Vector3 v, Vector3 n, RigidBody b)
    {
        float vn = Vector3.Dot(v, n);
        if (vn >= 0) return vn < RestSpeed;
        var tangent = v - n * vn;
        float blow = -(1 + b.Bounciness) * vn;
        float sideways = tangent.Length();
        float drop = b.Friction * blow;
        tangent = sideways > drop ? tangent * (1 - drop / sideways) : Vector3.Zero;
        float outward = -vn * b.Bounciness;
        bool rests = outward < RestSpeed;
        v = tangent + n * (rests ? 0 : outward);
        return rests;
    }

    void CollideWithColliders(RigidBody b, ref Vector3 p, ref Vector3 v, float r)
    {
        var reach = new Vector3(r + Slop);
        Gather(p - reach, p + reach, b.Candidates, b.CollisionMask.Value, false);
        var own = b.SceneObject!;
        for (int i = 0; i < b.Candidates.Count; i++)
        {
            var c = b.Candidates[i];
            if (c.IsTrigger || !b.CollisionMask.Contains(c.Layer)) continue;
            if (IsUnder(c.SceneObject!, own) || b.IgnoredRoot != null && IsUnder(c.SceneObject!, b.IgnoredRoot)) continue;
            c.GetWorldShape(out var shape);
            if (!ShapeMath.SphereContact(p, r, in shape, Slop, out var n, out float depth)) continue;
            if (depth > 0) p += n * depth;
            if (!b.TouchingNow.Contains(c))
            {
                if (b.TouchingNow.Count == b.TouchPoints.Count) { b.TouchPoints.Add(default); b.TouchNormals.Add(default); }
                b.TouchPoints[b.TouchingNow.Count] = p - n * r;
                b.TouchNormals[b.TouchingNow.Count] = n;
                b.TouchingNow.Add(c);
            }
            Bounce(ref v, n, b);
        }
        b.Candidates.Clear();
    }

    static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == root) return true;
        return false;
    }

    static void Spin(RigidBody b, SceneObject obj, float dt, bool touching)
    {
        ref var w = ref b.AngularVelocityRef;
        float rate = w.Length();
        if (rate < 1e-6f) return;
        var turn = Quaternion.CreateFromAxisAngle(w / rate, rate * dt);
        PoseMath.SetWorldRotation(obj, Quaternion.Normalize(turn * PoseMath.WorldRotation(obj)));
        float damping = b.AngularDrag + (touching ? 10f * b.Friction : 0f);
        w *= 1f / (1f + damping * dt);
    }

    void StepTrigger(Collider trigger)
    {
        if (!trigger.IsTrigger || !trigger.IsActive || trigger.ContactMask.IsEmpty)
        {
            if (trigger.TouchingBefore.Count > 0) trigger.TouchingBefore.Clear();
            return;
        }
        trigger.GetWorldShape(out var shape);
        shape.GetBounds(out var min, out var max);
        Gather(min, max, m_scratch, trigger.ContactMask.Value, false);
        var now = trigger.TouchingNow;
        now.Clear();
        for (int i = 0; i < m_scratch.Count; i++)
        {
            var other = m_scratch[i];
            if (other == trigger || other.IsTrigger || other.SceneObject == trigger.SceneObject || !trigger.ContactMask.Contains(other.Layer)) continue;
            other.GetWorldShape(out var otherShape);
            if (!ShapeMath.Overlap(in shape, in otherShape)) continue;
            now.Add(other);
            if (trigger.TouchingBefore.Contains(other)) continue;
            var point = (shape.Center + otherShape.Center) * 0.5f;
            var away = shape.Center - otherShape.Center;
            var n = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitY;
            Queue(trigger.SceneObject!, new Contact(trigger, null, other, null, point, n));
            Queue(other.SceneObject!, new Contact(other, null, trigger, null, point, -n));
        }
        m_scratch.Clear();
        trigger.TouchingBefore.Clear();
        for (int i = 0; i < now.Count; i++) trigger.TouchingBefore.Add(now[i]);
    }

    void Queue(SceneObject receiver, in Contact contact) => m_pending.Add(new PendingContact(receiver, contact));

    /// <summary>Hands the contacts of the step to their handlers, in the order they were found.</summary>
    void Deliver()
    {
        if (m_pending.Count == 0) return;
        m_delivering = true;
        try
        {
            for (int i = 0; i < m_pending.Count; i++)
            {
                var pending = m_pending[i];
                var contact = pending.Contact;
                if (contact.Collider is { IsDestroyed: true } || contact.Body is { IsDestroyed: true }) continue;
                for (var obj = pending.Receiver; obj != null; obj = obj.Parent)
                {
                    bool handled = false;
                    var components = obj.Components;
                    for (int k = 0; k < components.Count; k++)
                    {
                        if (components[k] is not IContactHandler handler || components[k].IsDestroyed) continue;
                        handled = true;
                        handler.OnContactEnter(in contact);
                    }
                    if (handled) break;
                }
            }
        }
        finally
        {
            m_pending.Clear();
            m_delivering = false;
        }
    }
}
