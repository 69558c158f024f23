using BenchmarkDotNet.Attributes;

namespace Brassmoor.Bench;

/// <summary>
/// The physics of a big fight: 40 cowboys against 40 (capsules) among 30 box covers on a ground plane.
/// Shots are rays of up to 40 units from a muzzle toward an enemy; ground rays are the three downward
/// rays (body, left foot, right foot) each walking cowboy casts every frame; a fight frame is all of
/// that after every cowboy has taken a step, with every cowboy firing in the same frame (the worst
/// case); body steps move sixteen thrown sticks of dynamite.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    const int Shots = 1000;
    const int Cowboys = 80;
    const int Dynamite = 16;
    const float Dt = 1f / 60f;

    Game m_game = null!;
    PhysicsWorld m_world = null!;
    readonly SceneObject[] m_cowboys = new SceneObject[Cowboys];
    readonly Vector3[] m_shotFrom = new Vector3[Shots];
    readonly Vector3[] m_shotDir = new Vector3[Shots];
    readonly Vector3[] m_steps = new Vector3[Cowboys];
    readonly RigidBody[] m_bodies = new RigidBody[Dynamite];
    readonly Vector3[] m_throwFrom = new Vector3[Dynamite];
    readonly Vector3[] m_throwVelocity = new Vector3[Dynamite];
    readonly List<Collider> m_overlaps = new(64);
    LayerMask m_shotMask, m_groundMask;
    int m_frame;

    [GlobalSetup]
    public void Setup()
    {
        m_game = new Game(GameServices.InMemory(), 7);
        m_game.RunStartPass();
        m_world = PhysicsWorld.For(m_game);
        var random = new GameRandom(7);
        int cowboy = LayerMask.NameToLayer("Cowboy"), obstacle = LayerMask.NameToLayer("Obstacle");
        m_shotMask = LayerMask.GetMask("Cowboy", "Obstacle");
        m_groundMask = LayerMask.GetMask("Ground");

        for (int i = 0; i < Cowboys; i++)
        {
            // The player's side on the left, the bandits on the right.
            float x = i < Cowboys / 2 ? random.Range(-20f, -4f) : random.Range(4f, 20f);
            var obj = m_game.Scene.Create("Cowboy " + i);
            obj.LocalPosition = new Vector3(x, 0, random.Range(-15f, 15f));
            var body = m_game.Scene.Create("Body", obj);
            body.LocalPosition = new Vector3(0, 0.9f, 0);
            body.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Layer = cowboy });
            m_cowboys[i] = obj;
            m_steps[i] = new Vector3(random.Range(-0.05f, 0.05f), 0, random.Range(-0.05f, 0.05f));
        }
        for (int i = 0; i < 30; i++)
        {
            var cover = m_game.Scene.Create("Cover " + i);
            cover.LocalPosition = new Vector3(random.Range(-8f, 8f), 0.6f, random.Range(-15f, 15f));
            cover.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(0f, 3.14f));
            cover.AddComponent(new BoxCollider { Size = new Vector3(random.Range(1f, 3f), 1.2f, 0.4f), Layer = obstacle });
        }
        for (int i = 0; i < Shots; i++)
        {
            int from = random.Range(0, Cowboys);
            int to = from < Cowboys / 2 ? random.Range(Cowboys / 2, Cowboys) : random.Range(0, Cowboys / 2);
            m_shotFrom[i] = m_cowboys[from].Position + new Vector3(0, 1.3f, 0);
            var aim = m_cowboys[to].Position + new Vector3(random.Range(-0.3f, 0.3f), 1.1f, 0);
            m_shotDir[i] = aim - m_shotFrom[i];
        }
        for (int i = 0; i < Dynamite; i++)
        {
            var stick = m_game.Scene.Create("Dynamite " + i);
            m_bodies[i] = stick.AddComponent(new RigidBody { Radius = 0.08f, Bounciness = 0.4f });
            m_throwFrom[i] = m_cowboys[i].Position + new Vector3(0, 1.4f, 0);
            m_throwVelocity[i] = new Vector3(random.Range(2f, 6f), random.Range(2f, 5f), random.Range(-2f, 2f));
        }
        Throw();
        m_world.SyncTransforms();
    }

    void Throw()
    {
        for (int i = 0; i < Dynamite; i++)
        {
            m_bodies[i].SceneObject!.LocalPosition = m_throwFrom[i];
            m_bodies[i].Velocity = m_throwVelocity[i];
            m_bodies[i].AngularVelocity = new Vector3(3, 0, 1);
        }
    }

    [Benchmark(OperationsPerInvoke = Shots)]
    public int ShotRay()
    {
        int hits = 0;
        for (int i = 0; i < Shots; i++)
            if (m_world.Raycast(m_shotFrom[i], m_shotDir[i], 40f, m_shotMask, out _)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Cowboys * 3)]
    public float GroundRay()
    {
        float sum = 0;
        for (int i = 0; i < Cowboys; i++)
        {
            var p = m_cowboys[i].Position;
            if (m_world.Raycast(p + new Vector3(0, 0.78f, 0), -Vector3.UnitY, m_groundMask, out var hit)) sum += hit.Distance;
            if (m_world.Raycast(p + new Vector3(-0.15f, 0.5f, 0.3f), -Vector3.UnitY, m_groundMask, out hit)) sum += hit.Distance;
            if (m_world.Raycast(p + new Vector3(0.15f, 0.5f, 0.3f), -Vector3.UnitY, m_groundMask, out hit)) sum += hit.Distance;
        }
        return sum;
    }

    /// <summary>Every cowboy steps, the grid is renewed, each casts its three ground rays and one shot.</summary>
    [Benchmark]
    public int FightFrame()
    {
        float sign = (m_frame++ & 64) == 0 ? 1 : -1;
        for (int i = 0; i < Cowboys; i++) m_cowboys[i].LocalPosition += m_steps[i] * sign;
        m_world.SyncTransforms();
        int hits = (int)GroundRay();
        for (int i = 0; i < Cowboys; i++)
            if (m_world.Raycast(m_shotFrom[i], m_shotDir[i], 40f, m_shotMask, out _)) hits++;
        return hits;
    }

    /// <summary>The fixed cost of each frame: every cowboy steps and the grid is renewed from where they all are.</summary>
    [Benchmark]
    public void GridRenewal()
    {
        float sign = (m_frame++ & 64) == 0 ? 1 : -1;
        for (int i = 0; i < Cowboys; i++) m_cowboys[i].LocalPosition += m_steps[i] * sign;
        m_world.SyncTransforms();
    }

    /// <summary>One frame's step of every thrown stick (rethrown once they have all come down).</summary>
    [Benchmark]
    public void BodyStep()
    {
        if (++m_frame % 240 == 0) Throw();
        m_world.Step(Dt);
    }

    /// <summary>The dynamite's blast: who stands within 3 of it.</summary>
    [Benchmark]
    public int ExplosionOverlap() => m_world.OverlapSphere(m_cowboys[m_frame++ % Cowboys].Position, 3f, m_shotMask, m_overlaps);
}
