/*
 * Filters samples one at a time: a Set method works out the coefficients, then Process takes the
 * samples in order, carrying the last two inputs and outputs in the struct, so a copy runs on with
 * its own history.
 */
namespace Brassmoor.Presentation;

/// <summary>A second-order filter (band-pass or low-pass), for shaping noise into thumps, cracks and hisses.</summary>
public struct Biquad
{
    float m_b0, m_b1, m_b2, m_a1, m_a2, m_x1, m_x2, m_y1, m_y2;

    public void SetBandPass(float centre, float q)
    {
        // Keeps the centre below half the sample rate, where the sine, and with it the band's
        // gain, falls to zero.
        float w = MathF.Tau * Math.Clamp(centre, 10f, SynthBuffer.Rate * 0.45f) / SynthBuffer.Rate;
        float alpha = MathF.Sin(w) / (2f * MathF.Max(0.1f, q));
        float a0 = 1f + alpha;
        m_b0 = alpha / a0;
        m_b1 = 0;
        m_b2 = -alpha / a0;
        m_a1 = -2f * MathF.Cos(w) / a0;
        m_a2 = (1f - alpha) / a0;
    }

    public void SetLowPass(float cutoff, float q = 0.707f)
    {
        float w = MathF.Tau * Math.Clamp(cutoff, 10f, SynthBuffer.Rate * 0.45f) / SynthBuffer.Rate;
        float alpha = MathF.Sin(w) / (2f * MathF.Max(0.1f, q));
        float cos = MathF.Cos(w), a0 = 1f + alpha;
        m_b0 = (1f - cos) / 2f / a0;
        m_b1 = (1f - cos) / a0;
        m_b2 = m_b0;
        m_a1 = -2f * cos / a0;
        m_a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = m_b0 * x + m_b1 * m_x1 + m_b2 * m_x2 - m_a1 * m_y1 - m_a2 * m_y2;
        // The older slot is filled first, or both would hold the new sample.
        m_x2 = m_x1;
        m_x1 = x;
        m_y2 = m_y1;
        m_y1 = y;
        return y;
    }
}
