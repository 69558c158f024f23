namespace Brassmoor.Presentation;

/// <summary>
/// A short burst of shapes (a flash, a smoke ring, sparkles, a puff of dust): each part grows from one
/// size to another, drifts, and fades out over its own time. It plays once from its creation; after
/// the last part has faded it hides, and <see cref="IsPlaying"/> turns false so its owner can remove it
/// (or it removes itself, with <see cref="DestroyWhenDone"/>).
/// </summary>
public sealed class Global_Effect : GameBehaviour
{
    public sealed class PartSetting
    {
        public PartSetting(SceneObject part, Rgba colour) => (Part, Colour) = (part, colour);

        public SceneObject Part { get; }
        public Rgba Colour { get; }
        public Vector3 StartScale { get; init; } = Vector3.One;
        public Vector3 EndScale { get; init; } = Vector3.One;

        /// <summary>Drift in units per second, along the effect's own axes.</summary>
        public Vector3 Velocity { get; init; }

        /// <summary>Pull downward in units per second squared (sparks and grit fall; smoke does not).</summary>
        public float Gravity { get; init; }

        public float Delay { get; init; }
        public float Life { get; init; } = 0.5f;

        /// <summary>Share of its life after which the part starts to fade.</summary>
        public float FadeFrom { get; init; } = 0.3f;
    }

    readonly List<PartSetting> m_parts = new();
    readonly List<Vector3> m_start = new();
    float m_age;
    bool m_done;

    public IReadOnlyList<PartSetting> Parts => m_parts;

    public bool IsPlaying => !m_done;

    /// <summary>Remove the effect's objects once it has played (for effects nobody else looks after).</summary>
    public bool DestroyWhenDone { get; set; }

    /// <summary>Seconds until the last part has faded.</summary>
    public float Duration { get; private set; }

    public void Add(PartSetting part)
    {
        m_parts.Add(part);
        m_start.Add(part.Part.LocalPosition);
        Duration = MathF.Max(Duration, part.Delay + part.Life);
        Apply(m_parts.Count - 1);
    }

    protected override void Update()
    {
        if (m_done) return;
        m_age += DeltaTime;
        for (int i = 0; i < m_parts.Count; i++) Apply(i);
        if (m_age >= Duration)
        {
            m_done = true;
            SceneObject?.SetActive(false);
            if (DestroyWhenDone && SceneObject is { } root) Game.Scene.Destroy(root);
        }
    }

    void Apply(int index)
    {
        var p = m_parts[index];
        float local = m_age - p.Delay;
        bool live = local >= 0 && local < p.Life;
        p.Part.SetActive(live);
        if (!live) return;
        float t = Math.Clamp(local / p.Life, 0f, 1f);
        float grow = 1 - (1 - t) * (1 - t);
        p.Part.LocalScale = Vector3.Lerp(p.StartScale, p.EndScale, grow);
        p.Part.LocalPosition = m_start[index] + p.Velocity * local + new Vector3(0, -0.5f * p.Gravity * local * local, 0);
        float fade = p.FadeFrom >= 1 ? 0 : Math.Clamp((t - p.FadeFrom) / (1 - p.FadeFrom), 0f, 1f);
        p.Part.Color = p.Colour.Faded(1 - fade * fade);
    }
}
