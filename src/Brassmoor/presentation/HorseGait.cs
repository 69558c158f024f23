namespace Brassmoor.Presentation;

/// <summary>
/// A horse's legs, head and tail moving with its speed: standing still it only swishes its tail, slow it
/// walks (each leg in turn), faster it trots (diagonal pairs together), and fast it gallops (the hind pair
/// then the front pair). The speed is measured from where the horse has gone since the last frame, so it
/// follows whatever carries the horse (its rider, the stable's parade). Only drawn: nothing reads where a
/// horse's leg is, and a run nobody watches leaves them be.
/// </summary>
public sealed class HorseGait : GameBehaviour
{
    public enum GaitSetting { Stand, Walk, Trot, Gallop }

    /// <summary>The speeds (units a second) from which the horse walks, trots and gallops.</summary>
    public const float WalkFrom = 0.15f, TrotFrom = 2.6f, GallopFrom = 5.5f;

    readonly SceneObject?[] m_hips = new SceneObject?[4];
    readonly SceneObject?[] m_knees = new SceneObject?[4];
    SceneObject? m_neck, m_tail;
    Quaternion m_neckRest = Quaternion.Identity, m_tailRest = Quaternion.Identity;
    Vector3 m_lastPosition;
    bool m_hasLast;
    float m_phase, m_tailPhase;

    /// <summary>The speed the legs follow, eased from frame to frame.</summary>
    public float Speed { get; private set; }

    public GaitSetting Gait => GaitOf(Speed);

    public static GaitSetting GaitOf(float speed) =>
        speed < WalkFrom ? GaitSetting.Stand : speed < TrotFrom ? GaitSetting.Walk : speed < GallopFrom ? GaitSetting.Trot : GaitSetting.Gallop;

    /// <summary>When each leg (front left, front right, hind left, hind right) swings, as a share of the stride.</summary>
    static (float FL, float FR, float HL, float HR) Offsets(GaitSetting gait) => gait switch
    {
        GaitSetting.Walk => (0f, 0.5f, 0.75f, 0.25f),
        GaitSetting.Trot => (0f, 0.5f, 0.5f, 0f),
        _ => (0.55f, 0.65f, 0f, 0.1f),
    };

    /// <summary>Strides a second, and how far a leg swings (radians), at a speed.</summary>
    public static (float Rate, float Swing) StrideOf(float speed)
    {
        if (speed < WalkFrom) return (0, 0);
        float rate = 0.9f + MathF.Min(speed, 12f) * 0.18f;
        float swing = MathF.Min(0.18f + speed * 0.06f, 0.6f);
        return (rate, swing);
    }

    protected override void Start() => Bind();

    void Bind()
    {
        var figure = SceneObject;
        if (figure == null) return;
        for (int i = 0; i < 4; i++)
        {
            m_hips[i] = figure.FindChild(FigureBuilder.HorseLegs[i] + FigureBuilder.HorseHipName);
            m_knees[i] = m_hips[i]?.FindChild(FigureBuilder.HorseLegs[i] + FigureBuilder.HorseKneeName);
        }
        m_neck = figure.FindChild("HorseNeck");
        m_tail = figure.FindChild("TailRoot");
        if (m_neck != null) m_neckRest = m_neck.LocalRotation;
        if (m_tail != null) m_tailRest = m_tail.LocalRotation;
    }

    protected override void LateUpdate()
    {
        if (!Game.Services.ShowsScene || SceneObject is not { } figure) return;
        var at = figure.Position;
        float dt = DeltaTime;
        if (m_hasLast && dt > 0)
        {
            var moved = at - m_lastPosition;
            float measured = MathF.Sqrt(moved.X * moved.X + moved.Z * moved.Z) / dt;
            // A jump (a horse put somewhere else) is no gallop.
            if (measured > 30f) measured = 0;
            Speed += (measured - Speed) * Math.Clamp(dt * 6f, 0f, 1f);
        }
        m_lastPosition = at;
        m_hasLast = true;
        Pose(dt);
    }

    /// <summary>Moves the stride on by <paramref name="dt"/> seconds at the present speed and poses legs, head and tail.</summary>
    public void Pose(float dt)
    {
        var gait = Gait;
        var (rate, swing) = StrideOf(Speed);
        m_phase = (m_phase + rate * dt) % 1f;
        m_tailPhase = (m_tailPhase + dt * (gait == GaitSetting.Stand ? 0.35f : rate)) % 1f;
        var (fl, fr, hl, hr) = Offsets(gait);
        Leg(0, fl, swing, front: true);
        Leg(1, fr, swing, front: true);
        Leg(2, hl, swing, front: false);
        Leg(3, hr, swing, front: false);
        float nod = gait switch { GaitSetting.Stand => 0, GaitSetting.Gallop => 0.14f, _ => 0.06f };
        if (m_neck != null)
            m_neck.LocalRotation = m_neckRest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, nod * MathF.Sin(m_phase * MathF.Tau * 2));
        if (m_tail != null)
        {
            float lift = gait == GaitSetting.Gallop ? -0.5f : gait == GaitSetting.Trot ? -0.2f : 0;
            m_tail.LocalRotation = m_tailRest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, lift)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.18f * MathF.Sin(m_tailPhase * MathF.Tau));
        }
    }

    /// <summary>One leg at its share of the stride: it swings forward and back from the hip, and folds at the knee while it is carried forward.</summary>
    void Leg(int i, float offset, float swing, bool front)
    {
        if (m_hips[i] is not { } hip || m_knees[i] is not { } knee) return;
        float t = (m_phase + offset) % 1f;
        float angle = swing * MathF.Sin(t * MathF.Tau);
        // The leg is lifted on the half of the stride it comes forward.
        float lift = MathF.Max(0, MathF.Cos(t * MathF.Tau));
        float fold = swing * 1.6f * lift * (front ? 1f : -1f);
        // Positive about X swings a leg's foot backward (+Y down toward −Z); the stride leads with the foot forward.
        hip.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        knee.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, fold);
    }
}
