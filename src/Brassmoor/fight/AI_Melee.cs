namespace Brassmoor.Fight;

/// <summary>
/// The swing of a melee weapon. A swing is a fixed clip whose timing data says when the blade lands; the
/// clip loops at speed 0.5 ÷ reload time, so one swing takes as long as a reload, and each time the clip
/// passes its impact moment the parent combat part attacks (<see cref="MeleeSwing"/>). The swing pauses while
/// its cowboy is stunned. The arm's arc is shown by turning the weapon through the swing.
/// </summary>
public sealed class AI_Melee : GameBehaviour
{
    /// <summary>Length of the swing clip at speed 1, in seconds.</summary>
    public const float SwingClipLength = 0.5f;

    /// <summary>Where in the clip (0 to 1) the blade lands.</summary>
    public const float ImpactMoment = 0.6f;

    /// <summary>The swing's arc: how far the weapon turns back and forth, in radians.</summary>
    public const float SwingArc = 1.6f;

    float m_phase;

    public AI_Combat? ParentCombat { get; set; }

    /// <summary>Playback speed of the swing clip; 0 stops it.</summary>
    public float SwingSpeed { get; private set; }

    /// <summary>How far through the current swing, 0 to 1.</summary>
    public float SwingPhase => m_phase;

    public int SwingCount { get; private set; }

    public void StartSwing(float reloadTime)
    {
        SwingSpeed = reloadTime > 0 ? 0.5f / reloadTime : 0f;
        m_phase = 0;
    }

    public void StopSwing()
    {
        SwingSpeed = 0;
        PoseWeapon(0);
    }

    /// <summary>The blade lands: the parent attacks.</summary>
    public void MeleeSwing()
    {
        SwingCount++;
        ParentCombat?.Visuals?.SwingArc();
        ParentCombat?.Fire();
    }

    /// <summary>Runs the clip on by one frame; called by the combat part while it fights and is not stunned.</summary>
    internal void Tick(float dt)
    {
        if (SwingSpeed <= 0) return;
        float before = m_phase;
        m_phase += dt * SwingSpeed / SwingClipLength;
        // A long frame may run through more than one impact; each counts.
        while (m_phase >= 1f)
        {
            // The clip wraps before the blow lands, so a blow that restarts the swing (double speed) starts it cleanly.
            m_phase -= 1f;
            bool landed = before < ImpactMoment;
            before = 0;
            if (landed) MeleeSwing();
        }
        if (before < ImpactMoment && m_phase >= ImpactMoment) MeleeSwing();
        PoseWeapon(m_phase);
    }

    void PoseWeapon(float phase)
    {
        var weapon = ParentCombat?.WeaponObject();
        if (weapon == null) return;
        // Wind up behind the shoulder, then chop down through the impact moment.
        float t = phase < ImpactMoment ? phase / ImpactMoment : 1f - (phase - ImpactMoment) / (1f - ImpactMoment);
        float angle = -SwingArc * 0.5f + SwingArc * SmoothStep(t);
        weapon.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle - SwingArc * 0.5f);
    }

    static float SmoothStep(float t) => t * t * (3 - 2 * t);
}
