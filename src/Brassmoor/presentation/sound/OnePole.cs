namespace Brassmoor.Presentation;

/// <summary>A one-pole filter: <see cref="Low"/> passes below the cutoff, <see cref="High"/> above it.</summary>
public struct OnePole
{
    readonly float m_a;
    float m_state;

    public OnePole(float cutoff)
    {
        m_a = 1f - MathF.Exp(-MathF.Tau * cutoff / SynthBuffer.Rate);
        m_state = 0;
    }

    public float Low(float x) => m_state += m_a * (x - m_state);

    public float High(float x) => x - Low(x);
}
