namespace Brassmoor.Fight;

/// <summary>
/// A bottle for target practice. A shot breaks it once: the bottle goes, a few shards fly off and lie
/// about for a moment, and nothing puts it back. Shooters aim at <see cref="AimArea"/>; a shot finds it
/// by its collider on the "Breakable" layer (<c>collider.GetComponentInParent&lt;Global_Breakable&gt;()</c>).
/// </summary>
public sealed class Global_Breakable : GameBehaviour
{
    /// <summary>Seconds the shards lie about before they are swept away.</summary>
    public const float ShardLifetime = 1.6f;

    readonly List<RigidBody> m_shardBodies = new();

    public Global_Breakable(SceneObject unbrokenObject, SceneObject shatterObjects, SceneObject aimArea)
    {
        UnbrokenObject = unbrokenObject;
        ShatterObjects = shatterObjects;
        AimArea = aimArea;
    }

    /// <summary>The whole bottle, with its collider.</summary>
    public SceneObject UnbrokenObject { get; }

    /// <summary>The shards, shown in its place once it is broken.</summary>
    public SceneObject ShatterObjects { get; }

    public SceneObject AimArea { get; }

    public bool IsBroken { get; private set; }

    public string Sound_Break { get; set; } = "glass";

    /// <summary>The shards' bodies while they fly (empty before the break and after they are swept away).</summary>
    public IReadOnlyList<RigidBody> ShardBodies => m_shardBodies;

    /// <summary>
    /// A bottle standing at <paramref name="localPosition"/> below <paramref name="parent"/>: the glass with a
    /// collider on the "Breakable" layer, its hidden shards, and the point to aim at.
    /// </summary>
    public static Global_Breakable Create(Scene scene, SceneObject parent, Vector3 localPosition, Rgba glass)
    {
        var root = scene.Create("Bottle", parent);
        root.LocalPosition = localPosition;
        var whole = scene.Create("Unbroken", root);
        ArenaDressing.Bottle(whole, glass);
        whole.AddComponent(new CapsuleCollider { Radius = 0.07f, Height = 0.42f, Center = new Vector3(0, 0.2f, 0), LayerName = "Breakable" });
        var shards = scene.Create("Shatter", root);
        ArenaDressing.BottleShards(shards, glass);
        shards.SetActive(false);
        var aim = scene.Create("AimArea", root);
        aim.LocalPosition = new Vector3(0, 0.18f, 0);
        return root.AddComponent(new Global_Breakable(whole, shards, aim));
    }

    /// <summary>Struck by a shot: breaks the first time; true only then.</summary>
    public bool GetHit()
    {
        if (IsBroken) return false;
        IsBroken = true;
        UnbrokenObject.SetActive(false);
        ShatterObjects.SetActive(true);
        Game.Services.Audio.PlayEffect(Sound_Break);
        var looks = Game.LooksRandom;
        foreach (var shard in ShatterObjects.Children)
        {
            var body = shard.AddComponent(new RigidBody
            {
                Mass = 0.05f,
                Radius = 0.03f,
                Bounciness = 0.35f,
                Friction = 0.6f,
                CollisionMask = LayerMask.GetMask("Obstacle", "Ground"),
            });
            float a = looks.Range(0f, MathF.Tau);
            body.Velocity = new Vector3(MathF.Sin(a) * looks.Range(0.8f, 2f), looks.Range(1.5f, 3f), MathF.Cos(a) * looks.Range(0.8f, 2f));
            body.AngularVelocity = new Vector3(looks.Range(-10f, 10f), looks.Range(-10f, 10f), looks.Range(-10f, 10f));
            m_shardBodies.Add(body);
        }
        StartRoutine(SweepShards());
        return true;
    }

    IEnumerator<Wait?> SweepShards()
    {
        yield return Wait.Seconds(ShardLifetime);
        foreach (var body in m_shardBodies) body.Destroy();
        m_shardBodies.Clear();
        ShatterObjects.SetActive(false);
    }
}
