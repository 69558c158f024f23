namespace Brassmoor.Fight;

/// <summary>
/// The scene object of a weapon. Thrown (a stick of dynamite), it flies as a loose body from the thrower's
/// hand and explodes on the first of these: it touches a living cowboy other than its thrower (of either
/// side), it gets farther from the thrower than the thrower's attack range, or its fuse burns down
/// (<see cref="FuseTime"/> seconds). The blast hits every adversary of the thrower whose body is within
/// <see cref="ExplosionRadius"/> with the thrower's full hit; the thrower's own side is never hurt.
/// </summary>
public sealed class Global_Weapon : GameBehaviour, IContactHandler
{
    /// <summary>Seconds of fuse from the throw.</summary>
    public const float FuseTime = 3f;

    /// <summary>Mass of a stick: the throwing impulse divided by this is its speed.</summary>
    public const float DynamiteMass = 0.2f;

    public const float DynamiteRadius = 0.08f;

    float m_throwRange = float.PositiveInfinity;
    readonly float m_explosionRadius = 3f;
    float m_explosionTimer = FuseTime;
    bool m_exploded;

    /// <summary>The weapon asset it shows.</summary>
    public Scriptable_Weapon? WeaponReference { get; set; }

    /// <summary>The muzzle point shots start from.</summary>
    public SceneObject? BulletStart { get; set; }

    /// <summary>Muzzle effects, attached by the cowboy's dressing.</summary>
    public List<SceneObject> WeaponShootEffects { get; } = new();

    public RigidBody? Body { get; set; }

    /// <summary>Who threw it.</summary>
    public IFightCowboy? AssignedUser { get; private set; }

    public bool Thrown { get; private set; }

    /// <summary>Makes the blast's look at a point with a radius.</summary>
    public Func<Scene, Vector3, float, Global_Effect>? ExplosionEffect { get; set; }

    public string Sound_Explosion { get; set; } = "explosion";

    public List<Collider> Colliders { get; } = new();

    public float ThrowRange => m_throwRange;
    public float ExplosionRadius => m_explosionRadius;
    public float ExplosionTimer => m_explosionTimer;
    public bool Exploded => m_exploded;

    /// <summary>Where the blast was (set when it explodes).</summary>
    public Vector3 ExplosionPoint { get; private set; }

    /// <summary>
    /// A stick of dynamite at a hand's position and rotation, not yet thrown: a red stick with a fizzing fuse,
    /// a small ball body (<see cref="DynamiteMass"/>, <see cref="DynamiteRadius"/>) and its collider.
    /// </summary>
    public static Global_Weapon CreateThrownDynamite(Scene scene, Vector3 position, Quaternion rotation, Scriptable_Weapon? weapon = null)
    {
        var obj = scene.Create("Dynamite");
        obj.LocalPosition = position;
        obj.LocalRotation = rotation;
        ArenaDressing.Dynamite(obj);
        var collider = obj.AddComponent(new SphereCollider { Radius = DynamiteRadius, LayerName = "FriendlyThrown" });
        var body = obj.AddComponent(new RigidBody
        {
            Mass = DynamiteMass,
            Radius = DynamiteRadius,
            Bounciness = 0.25f,
            Friction = 0.7f,
            CollisionMask = LayerMask.Everything.Without(LayerMask.NameToLayer("EnemyThrown"))
                .Without(LayerMask.NameToLayer("FriendlyThrown")).Without(LayerMask.NameToLayer("Debris")),
            IsKinematic = true,
        });
        var dynamite = obj.AddComponent(new Global_Weapon
        {
            WeaponReference = weapon,
            Body = body,
            ExplosionEffect = ArenaDressing.Explosion,
        });
        dynamite.Colliders.Add(collider);
        return dynamite;
    }

    /// <summary>
    /// Throws it with an instant push of <paramref name="impulse"/>. With a thrower, its throw range becomes
    /// the thrower's attack range, it flies through the thrower's own colliders, and its colliders go to the
    /// "EnemyThrown" layer for a bandit's throw and to "FriendlyThrown" for the player's side.
    /// </summary>
    public void Throw(IFightCowboy? thrower, Vector3 impulse)
    {
        AssignedUser = thrower;
        if (thrower != null)
        {
            m_throwRange = thrower.AttackRange();
            string layer = thrower.IsTeamComputer ? "EnemyThrown" : "FriendlyThrown";
            foreach (var collider in Colliders) collider.LayerName = layer;
        }
        Thrown = true;
        m_explosionTimer = FuseTime;
        if (Body != null)
        {
            Body.IgnoredRoot = thrower?.SceneObject;
            Body.IsKinematic = false;
            Body.AddImpulse(impulse);
            var looks = Game.LooksRandom;
            Body.AngularVelocity = new Vector3(looks.Range(-8f, 8f), looks.Range(-3f, 3f), looks.Range(-8f, 8f));
        }
    }

    /// <summary>
    /// The launch velocity at <paramref name="launchDegrees"/> above the horizontal that carries a ball of
    /// radius <paramref name="radius"/> from <paramref name="from"/> down onto the ground at <paramref name="target"/>
    /// (drag left out). Steepens the throw when the target stands too high for the angle.
    /// </summary>
    public static Vector3 ArcVelocity(Vector3 from, Vector3 target, float launchDegrees = 40f, float radius = DynamiteRadius, float gravity = 9.81f)
    {
        var flat = new Vector3(target.X - from.X, 0, target.Z - from.Z);
        float d = flat.Length();
        if (d < 1e-4f) return new Vector3(0, 2f, 0);
        var dir = flat / d;
        float rise = target.Y + radius - from.Y;
        float angle = launchDegrees * MathF.PI / 180f;
        // The throw must rise above the straight line to the target; beyond 80° it is a lob straight up.
        float minAngle = MathF.Atan2(rise, d) + 0.1f;
        angle = Math.Clamp(MathF.Max(angle, minAngle), 0.05f, 80f * MathF.PI / 180f);
        float cos = MathF.Cos(angle), tan = MathF.Tan(angle);
        float speed = MathF.Sqrt(gravity * d * d / (2 * cos * cos * MathF.Max(d * tan - rise, 1e-3f)));
        return dir * (speed * cos) + new Vector3(0, speed * MathF.Sin(angle), 0);
    }

    /// <summary>The impulse that gives a stick of dynamite <see cref="ArcVelocity"/>.</summary>
    public static Vector3 ArcImpulse(Vector3 from, Vector3 target, float launchDegrees = 40f) =>
        ArcVelocity(from, target, launchDegrees) * DynamiteMass;

    protected internal override bool InFixedStep => true;

    protected override void Update()
    {
        if (!Thrown || m_exploded || SceneObject == null) return;
        if (AssignedUser is { } thrower && thrower.SceneObject is not { IsDestroyed: true }
            && Vector3.Distance(SceneObject.Position, thrower.BodyForwardPosition) > m_throwRange)
        {
            Explode();
            return;
        }
        m_explosionTimer -= DeltaTime;
        if (m_explosionTimer <= 0) Explode();
    }

    public void OnContactEnter(in Contact contact)
    {
        if (!Thrown || m_exploded) return;
        if (contact.Other?.GetComponentInParent<IFightCowboy>() is { } cowboy && cowboy.CurrentHealth != 0 && cowboy != AssignedUser)
            Explode();
    }

    /// <summary>The blast: its look, then the thrower's full hit on every adversary within the radius, then the stick is gone.</summary>
    public void Explode()
    {
        if (m_exploded || SceneObject == null) return;
        m_exploded = true;
        var at = SceneObject.Position;
        ExplosionPoint = at;
        if (ExplosionEffect?.Invoke(Game.Scene, at, m_explosionRadius) is { } effect) effect.DestroyWhenDone = true;
        Game.Services.Audio.PlayEffect(Sound_Explosion);
        if (AssignedUser is { } thrower)
            foreach (var adversary in thrower.GetAdversaries().ToList())
                if (Vector3.Distance(adversary.BodyForwardPosition, at) < m_explosionRadius)
                    adversary.GetHit(thrower);
        Game.Scene.Destroy(SceneObject);
    }
}
