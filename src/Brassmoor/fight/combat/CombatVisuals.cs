namespace Brassmoor.Fight;

/// <summary>
/// What the window shows of a cowboy's fighting, as plain scene objects: the health bar over its head
/// (green for the player's side, red for bandits), a short bright tracer and a muzzle flash for every shot,
/// a puff of dust where a shot lands, hit sparks, and the stars of a stun. Everything comes from small
/// pools made with the cowboy, so a fight creates nothing per shot.
/// </summary>
public sealed class CombatVisuals : GameBehaviour
{
    public const float TracerTime = 0.08f;
    public const float FlashTime = 0.06f;
    public const float DustTime = 0.45f;
    public const float SparkTime = 0.15f;
    public const float SwingArcTime = 0.12f;
    const int PoolSize = 3;

    static readonly Rgba TracerColour = Rgba.Hex("#FFF2B0");
    static readonly Rgba FlashColour = Rgba.Hex("#FFD447");
    static readonly Rgba DustColour = Rgba.Hex("#C8AE84");
    static readonly Rgba SparkColour = Rgba.Hex("#FFB347");
    static readonly Rgba PlayerBar = Rgba.Hex("#4CC94C");
    static readonly Rgba BanditBar = Rgba.Hex("#D9412B");
    static readonly Rgba BarBack = Rgba.Hex("#241A12");

    sealed class Pooled
    {
        public SceneObject Object = null!;
        public float TimeLeft;
        public float Duration;
        public Vector3 BaseScale;
    }

    readonly AI_Combat m_combat;
    readonly Pooled[] m_tracers = new Pooled[PoolSize];
    readonly Pooled[] m_flashes = new Pooled[PoolSize];
    readonly Pooled[] m_dust = new Pooled[PoolSize];
    Pooled m_spark = null!;
    Pooled m_arc = null!;
    SceneObject? m_stun;
    float m_health = 1f;

    public CombatVisuals(AI_Combat combat) => m_combat = combat;

    /// <summary>The bar above the head; its fill is <see cref="HealthBarPivot"/>.</summary>
    public SceneObject? HealthSetupObject { get; private set; }

    /// <summary>The bar's fill, scaled across to health ÷ maximum.</summary>
    public SceneObject? HealthBarPivot { get; private set; }

    /// <summary>Tracers are world objects (not children of the cowboy), so they stay where the shot was.</summary>
    public IReadOnlyList<SceneObject> Tracers => Array.ConvertAll(m_tracers, p => p.Object);

    protected override void Awake()
    {
        var scene = Game.Scene;
        var root = SceneObject!;
        m_looks = root.GetComponent<AI_Customizable>();
        HealthSetupObject = scene.Create("HealthBar", root);
        HealthSetupObject.LocalPosition = new Vector3(0, 2.15f, 0);
        scene.CreateShape("Back", ShapeKind.Box, Vector3.Zero, new Vector3(0.9f, 0.14f, 0.03f), BarBack, HealthSetupObject);
        // The fill stands just in front of its backing, on the side that faces the camera.
        HealthBarPivot = scene.Create("Pivot", HealthSetupObject);
        HealthBarPivot.LocalPosition = new Vector3(-0.42f, 0, 0.02f);
        scene.CreateShape("Fill", ShapeKind.Box, new Vector3(0.42f, 0, 0), new Vector3(0.84f, 0.09f, 0.03f),
            m_combat.Team == AI_Combat.TeamSettings.TeamComputer ? BanditBar : PlayerBar, HealthBarPivot);
        HealthSetupObject.SetActive(false);

        for (int i = 0; i < PoolSize; i++)
        {
            m_tracers[i] = Make(scene.CreateShape("Tracer", ShapeKind.Box, Vector3.Zero, new Vector3(0.03f, 0.03f, 1f), TracerColour), TracerTime);
            m_flashes[i] = Make(scene.CreateShape("MuzzleFlash", ShapeKind.Sphere, Vector3.Zero, new Vector3(0.22f), FlashColour), FlashTime);
            m_dust[i] = Make(scene.CreateShape("Dust", ShapeKind.Sphere, Vector3.Zero, new Vector3(0.35f, 0.25f, 0.35f), DustColour.WithAlpha(0.7f)), DustTime);
        }
        m_spark = Make(scene.CreateShape("HitSpark", ShapeKind.Sphere, Vector3.Zero, new Vector3(0.3f), SparkColour, root), SparkTime);
        m_arc = Make(scene.CreateShape("SwingArc", ShapeKind.Cylinder, Vector3.Zero, new Vector3(1.6f, 0.02f, 1.6f), Rgba.White.WithAlpha(0.45f), root), SwingArcTime);
        m_stun = scene.CreateShape("Stun", ShapeKind.Cylinder, new Vector3(0, 2.0f, 0), new Vector3(0.5f, 0.04f, 0.5f), FlashColour, root);
        m_stun.SetActive(false);
    }

    static Pooled Make(SceneObject obj, float duration)
    {
        obj.SetActive(false);
        return new Pooled { Object = obj, Duration = duration, BaseScale = obj.LocalScale };
    }

    protected override void OnDestroy()
    {
        // The world objects are not below the cowboy; they go with it.
        var scene = Game.Scene;
        for (int i = 0; i < PoolSize; i++)
        {
            DestroyIfAlive(scene, m_tracers[i]?.Object);
            DestroyIfAlive(scene, m_flashes[i]?.Object);
            DestroyIfAlive(scene, m_dust[i]?.Object);
        }
    }

    static void DestroyIfAlive(Scene scene, SceneObject? obj)
    {
        if (obj is { IsDestroyed: false }) scene.Destroy(obj);
    }

    public void SetHealthBarShown(bool shown) => HealthSetupObject?.SetActive(shown && m_combat.CurrentHealth > 0);

    public void SetHealth(float share)
    {
        m_health = Math.Clamp(share, 0f, 1f);
        if (HealthBarPivot != null) HealthBarPivot.LocalScale = new Vector3(MathF.Max(m_health, 0.0001f), 1, 1);
    }

    public float HealthShare => m_health;

    public void SetStunShown(bool shown) => m_stun?.SetActive(shown);

    static Pooled Next(Pooled[] pool)
    {
        var pick = pool[0];
        for (int i = 0; i < pool.Length; i++)
        {
            if (pool[i].TimeLeft <= 0) return pool[i];
            if (pool[i].TimeLeft < pick.TimeLeft) pick = pool[i];
        }
        return pick;
    }

    static void Play(Pooled p, Vector3 at, Quaternion rotation, Vector3 scale)
    {
        p.Object.LocalPosition = at;
        p.Object.LocalRotation = rotation;
        p.Object.LocalScale = scale;
        p.Object.SetActive(true);
        p.TimeLeft = p.Duration;
    }

    /// <summary>A shot from <paramref name="from"/> to <paramref name="to"/>: the tracer streak along its last stretch and the flash at the muzzle.</summary>
    public void Shot(Vector3 from, Vector3 to)
    {
        var line = to - from;
        float length = line.Length();
        if (length > 1e-4f)
        {
            // A short streak near the target end reads as a bullet in flight.
            float streak = MathF.Min(length, 2.5f);
            var mid = to - line / length * (streak * 0.5f);
            var tracer = Next(m_tracers);
            Play(tracer, mid, AI_Combat.LookRotation(line), new Vector3(0.03f, 0.03f, streak));
        }
        var flash = Next(m_flashes);
        Play(flash, DrawnMuzzle() ?? from, Quaternion.Identity, flash.BaseScale);
    }

    AI_Customizable? m_looks;

    /// <summary>The muzzle of the weapon piece in the drawn hand, while it shows: the flash is seen there.</summary>
    Vector3? DrawnMuzzle()
    {
        return m_looks?.BulletStart is { IsDestroyed: false, ActiveInHierarchy: true } muzzle ? muzzle.Position : null;
    }

    public void Dust(Vector3 at)
    {
        var puff = Next(m_dust);
        Play(puff, at, Quaternion.Identity, puff.BaseScale);
    }

    /// <summary>The blade's sweep in front of the cowboy, a pale disc tipped along the swing.</summary>
    public void SwingArc() => Play(m_arc, new Vector3(0, 1.2f, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.1f), m_arc.BaseScale);

    public void HitSpark() => Play(m_spark, new Vector3(0, 1.2f, 0.2f), Quaternion.Identity, m_spark.BaseScale);

    protected override void Update()
    {
        float dt = DeltaTime;
        if (HealthSetupObject is { ActiveSelf: true } bar)
        {
            // The bar faces the camera squarely, so that seen from above it is as tall as seen from the front.
            var toCamera = Game.Camera.Position - bar.Position;
            if (toCamera.LengthSquared() > 1e-6f) bar.Rotation = AI_Combat.LookRotation(toCamera);
        }
        Fade(m_tracers, dt, false);
        Fade(m_flashes, dt, false);
        Fade(m_dust, dt, true);
        FadeOne(m_spark, dt, false);
        FadeOne(m_arc, dt, false);
    }

    static void Fade(Pooled[] pool, float dt, bool grow)
    {
        for (int i = 0; i < pool.Length; i++) FadeOne(pool[i], dt, grow);
    }

    static void FadeOne(Pooled p, float dt, bool grow)
    {
        if (p.TimeLeft <= 0) return;
        p.TimeLeft -= dt;
        if (p.TimeLeft <= 0)
        {
            p.Object.SetActive(false);
            return;
        }
        if (grow) p.Object.LocalScale = p.BaseScale * (1f + (1f - p.TimeLeft / p.Duration) * 1.5f);
    }
}
