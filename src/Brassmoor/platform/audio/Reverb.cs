namespace Brassmoor.Platform;

/// <summary>
/// One room's reverb: eight damped feedback combs and four all-passes a channel, the right channel's
/// lines a little longer than the left's for width. Fed a mono send, it adds its wet stereo to the mix.
/// Its buffers are made once; processing allocates nothing.
/// </summary>
public sealed class Reverb
{
    static readonly int[] s_combTuning = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    static readonly int[] s_allPassTuning = { 556, 441, 341, 225 };
    const int StereoSpread = 23;

    readonly float[][] m_combs = new float[16][];
    readonly int[] m_combAt = new int[16];
    readonly float[] m_combLow = new float[16];
    readonly float[][] m_allPasses = new float[8][];
    readonly int[] m_allPassAt = new int[8];
    readonly float m_feedback, m_damp, m_wet;
    int m_quietFrames;

    public Reverb(float size, float damp, float wet)
    {
        // The classic tuning is for 44.1 kHz; the lines are stretched to the mixer's rate and the room's size.
        float scale = AudioClip.SampleRate / 44100f * (0.6f + 0.8f * size);
        for (int c = 0; c < 8; c++)
        {
            m_combs[c] = new float[(int)(s_combTuning[c] * scale)];
            m_combs[c + 8] = new float[(int)((s_combTuning[c] + StereoSpread) * scale)];
        }
        for (int a = 0; a < 4; a++)
        {
            m_allPasses[a] = new float[(int)(s_allPassTuning[a] * scale)];
            m_allPasses[a + 4] = new float[(int)((s_allPassTuning[a] + StereoSpread) * scale)];
        }
        m_feedback = 0.7f + 0.28f * size;
        m_damp = damp;
        m_wet = wet;
        TailFrames = (int)(AudioClip.SampleRate * (0.5f + 4f * size));
    }

    /// <summary>How long the room rings after its last input before it is left out.</summary>
    public int TailFrames { get; }

    public static Reverb For(ReverbPreset preset) => preset switch
    {
        ReverbPreset.Room => new Reverb(size: 0.25f, damp: 0.5f, wet: 0.18f),
        ReverbPreset.Saloon => new Reverb(size: 0.5f, damp: 0.35f, wet: 0.22f),
        ReverbPreset.Canyon => new Reverb(size: 0.9f, damp: 0.2f, wet: 0.26f),
        _ => throw new ArgumentOutOfRangeException(nameof(preset), "A dry voice has no reverb."),
    };

    /// <summary>Adds the room's answer to <paramref name="send"/> (mono, <paramref name="frames"/> long) into interleaved stereo.</summary>
    public void Process(ReadOnlySpan<float> send, Span<float> stereo, int frames, bool hadInput)
    {
        if (hadInput) m_quietFrames = 0;
        else if (m_quietFrames >= TailFrames) return;
        else m_quietFrames += frames;

        float feedback = m_feedback, damp = m_damp, keep = 1f - m_damp, wet = m_wet;
        for (int i = 0; i < frames; i++)
        {
            float input = send[i] * 0.015f;
            float l = 0, r = 0;
            for (int c = 0; c < 8; c++)
            {
                l += Comb(c, input, feedback, damp, keep);
                r += Comb(c + 8, input, feedback, damp, keep);
            }
            for (int a = 0; a < 4; a++)
            {
                l = AllPass(a, l);
                r = AllPass(a + 4, r);
            }
            stereo[2 * i] += l * wet;
            stereo[2 * i + 1] += r * wet;
        }
    }

    float Comb(int c, float input, float feedback, float damp, float keep)
    {
        var line = m_combs[c];
        int at = m_combAt[c];
        float output = line[at];
        float low = output * keep + m_combLow[c] * damp;
        if (MathF.Abs(low) < 1e-15f) low = 0f;
        m_combLow[c] = low;
        line[at] = input + low * feedback;
        m_combAt[c] = at + 1 == line.Length ? 0 : at + 1;
        return output;
    }

    float AllPass(int a, float input)
    {
        var line = m_allPasses[a];
        int at = m_allPassAt[a];
        float buffered = line[at];
        if (MathF.Abs(buffered) < 1e-15f) buffered = 0f;
        line[at] = input + buffered * 0.5f;
        m_allPassAt[a] = at + 1 == line.Length ? 0 : at + 1;
        return buffered - input;
    }

    public void Clear()
    {
        foreach (var line in m_combs) Array.Clear(line);
        foreach (var line in m_allPasses) Array.Clear(line);
        Array.Clear(m_combLow);
        m_quietFrames = TailFrames;
    }
}
