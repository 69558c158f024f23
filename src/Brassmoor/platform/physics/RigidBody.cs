namespace Brassmoor.Platform;

/// <summary>
/// A loose object the world moves: thrown dynamite, a flying shard. It flies under gravity and drag,
/// bounces off the ground plane and off solid colliders as a ball of <see cref="Radius"/>, slows by
/// friction where it touches, and goes to sleep once it lies still. Bodies do not push each other or
/// the colliders they hit. The world steps every body once a frame, oldest first.
/// </summary>
public sealed class RigidBody : GameBehaviour
{
    PhysicsWorld? m_world;
    Vector3 m_velocity;
    Vector3 m_angularVelocity;

    public float Mass = 1f;

    /// <summary>Radius of the ball the body collides as.</summary>
    public float Radius = 0.1f;

    public bool UseGravity = true;

    /// <summary>Velocity lost to the air: each second it falls by the factor 1 / (1 + Drag).</summary>
    public float Drag;

    public float AngularDrag = 0.5f;

    /// <summary>Share of the speed into a surface that comes back out of it (0: none, 1: all).</summary>
    public float Bounciness = 0.3f;

    /// <summary>Coulomb friction against every surface.</summary>
    public float Friction = 0.5f;

    /// <summary>Moved only by the game, never by the world; it collides with nothing.</summary>
    public bool IsKinematic;

    /// <summary>The layers of solid colliders it bounces off and reports.</summary>
    public LayerMask CollisionMask = LayerMask.Everything;

    /// <summary>Colliders on this object or below it are passed through (a throw starts in the thrower's hand).</summary>
    public SceneObject? IgnoredRoot;

    public Vector3 Velocity
    {
        get => m_velocity;
        set { m_velocity = value; WakeUp(); }
    }

    /// <summary>Spin in radians per second about a world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => m_angularVelocity;
        set { m_angularVelocity = value; WakeUp(); }
    }

    public bool IsSleeping { get; private set; }

    /// <summary>Whether it rests on the ground plane or on a collider at the end of the last step.</summary>
    public bool IsTouching => GroundBefore || TouchingBefore.Count > 0;

    public PhysicsWorld? World => m_world;

    public int Id { get; internal set; }

    /// <summary>An instant push: the velocity changes by impulse ÷ mass.</summary>
    public void AddImpulse(Vector3 impulse) => Velocity = m_velocity + impulse / MathF.Max(Mass, 1e-6f);

    public void WakeUp()
    {
        IsSleeping = false;
        RestTime = 0;
    }

    /// <summary>Stops the body where it is until something sets its velocity.</summary>
    public void Sleep()
    {
        m_velocity = Vector3.Zero;
        m_angularVelocity = Vector3.Zero;
        IsSleeping = true;
    }

    // Kept by the world from step to step.
    internal bool OnGround;
    internal bool GroundBefore;
    internal float RestTime;
    internal readonly List<Collider> TouchingBefore = new(8);
    internal readonly List<Collider> TouchingNow = new(8);
    internal readonly List<Vector3> TouchPoints = new(8);
    internal readonly List<Vector3> TouchNormals = new(8);
    internal readonly List<Collider> Candidates = new(16);

    internal ref Vector3 VelocityRef => ref m_velocity;
    internal ref Vector3 AngularVelocityRef => ref m_angularVelocity;

    protected override void Awake()
    {
        if (SceneObject == null)
            throw new InvalidOperationException("A RigidBody belongs on a scene object; add it with SceneObject.AddComponent.");
        m_world = PhysicsWorld.For(Game);
        m_world.Register(this);
    }

    protected override void OnDestroy() => m_world?.Unregister(this);

    public override string ToString() => $"RigidBody on {SceneObject?.Name ?? "nothing"}";
}
