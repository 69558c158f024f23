namespace Brassmoor.Platform;

/// <summary>
/// The master bus's limiter: below the knee the sound passes untouched; above it the level is bent
/// smoothly toward the ceiling (−1 dBFS) and never reaches it. The level follows the louder channel's
/// peak at once and lets go over <see cref="ReleaseSeconds"/>, so a burst of shots is held down as a
/// whole rather than clipped wave by wave.
/// </summary>
public sealed class SoftLimiter
{
    public const float Ceiling = 0.891251f;   // −1 dBFS
    public const float Knee = 0.6f;
    public const float ReleaseSeconds = 0.12f;

    readonly float m_release = MathF.Exp(-1f / (ReleaseSeconds * AudioClip.SampleRate));
    float m_envelope;

    /// <summary>Limits interleaved stereo in place.</summary>
    public void Process(Span<float> stereo)
    {
        float env = m_envelope, release = m_release;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            // Far below anything heard (−200 dBFS) is silence exactly: a silenced group gives true zeros.
            if (MathF.Abs(l) < 1e-10f) stereo[i] = l = 0f;
            if (MathF.Abs(r) < 1e-10f) stereo[i + 1] = r = 0f;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            env = peak > env ? peak : env * release + peak * (1f - release);
            if (env < peak) env = peak;
            if (env > Knee)
            {
                float gain = Curve(env) / env;
                stereo[i] = l * gain;
                stereo[i + 1] = r * gain;
            }
        }
        // A denormal tail costs time on some machines; the envelope of silence is exactly nothing.
        m_envelope = env < 1e-9f ? 0f : env;
    }

    /// <summary>The level a level above the knee is bent to: continuous in value and slope at the knee, below the ceiling.</summary>
    public static float Curve(float level)
    {
        if (level <= Knee) return level;
        const float span = Ceiling - Knee;
        return Knee + span * MathF.Tanh((level - Knee) / span);
    }

    public void Reset() => m_envelope = 0f;
}
