namespace Brassmoor.Platform;

/// <summary>
/// Plays named procedural clips on a scene object when a trigger is set. Its resting state is
/// "Nothing"; while a clip plays, <see cref="CurrentStateName"/> is the clip's name.
/// </summary>
public sealed class Animator : GameBehaviour
{
    public const string RestingState = "Nothing";

    /// <summary>A clip: its length in seconds and how it poses things at a time from 0 to 1.</summary>
    public sealed record Clip(float Seconds, Action<float> Pose);

    readonly Dictionary<string, Clip> m_clips = new();
    Clip? m_playing;
    float m_time;

    public bool Enabled { get; set; } = true;

    public string CurrentStateName { get; private set; } = RestingState;

    /// <summary>Every trigger set, in order (read by tests).</summary>
    public List<string> Triggers { get; } = new();

    public void AddClip(string trigger, Clip clip) => m_clips[trigger] = clip;

    public void SetTrigger(string trigger)
    {
        Triggers.Add(trigger);
        if (!m_clips.TryGetValue(trigger, out var clip)) return;
        m_playing = clip;
        m_time = 0;
        CurrentStateName = trigger;
        clip.Pose(0);
    }

    protected override void Update()
    {
        if (!Enabled || m_playing == null) return;
        m_time += DeltaTime;
        float t = m_playing.Seconds <= 0 ? 1 : Math.Min(1, m_time / m_playing.Seconds);
        m_playing.Pose(t);
        if (t >= 1)
        {
            m_playing = null;
            CurrentStateName = RestingState;
        }
    }
}
