namespace Brassmoor.Platform;

/// <summary>
/// One room's reverb: six damped feedback combs and three all-passes a channel, the right channel's
/// lines a little longer than the left's for width. Fed a mono send, it adds its wet stereo to the mix.
/// Its buffers are made once; processing allocates nothing.
/// </summary>
public sealed class Reverb
{
    static readonly int[] s_combTuning = { 1116, 1277, 1356, 1422, 1557, 1617 };
    static readonly int[] s_allPassTuning = { 556, 341, 225 };
    const int StereoSpread = 23;
    const int Combs = 6, AllPasses = 3;

    readonly float[][] m_combs = new float[2 * Combs][];
    readonly int[] m_combAt = new int[2 * Combs];
    readonly float[] m_combLow = new float[2 * Combs];
    readonly float[][] m_allPasses = new float[2 * AllPasses][];
    readonly int[] m_allPassAt = new int[2 * AllPasses];
    readonly float m_feedback, m_damp, m_wet;
    int m_quietFrames;

    public Reverb(float size, float damp, float wet)
    {
        // The classic tuning is for 44.1 kHz; the lines are stretched to the mixer's rate and the room's size.
        float scale = AudioClip.SampleRate / 44100f * (0.6f + 0.8f * size);
        for (int c = 0; c < Combs; c++)
        {
            m_combs[c] = new float[(int)(s_combTuning[c] * scale)];
            m_combs[c + Combs] = new float[(int)((s_combTuning[c] + StereoSpread) * scale)];
        }
        for (int a = 0; a < AllPasses; a++)
        {
            m_allPasses[a] = new float[(int)(s_allPassTuning[a] * scale)];
            m_allPasses[a + AllPasses] = new float[(int)((s_allPassTuning[a] + StereoSpread) * scale)];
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

    /// <summary>The longest block processed at once; longer ones are taken in parts.</summary>
    const int MaxBlock = 1024;

    readonly float[] m_input = new float[MaxBlock];
    readonly float[] m_wetLeft = new float[MaxBlock];
    readonly float[] m_wetRight = new float[MaxBlock];

    /// <summary>Adds the room's answer to <paramref name="send"/> (mono, <paramref name="frames"/> long) into interleaved stereo.</summary>
    public void Process(ReadOnlySpan<float> send, Span<float> stereo, int frames, bool hadInput)
    {
        if (hadInput) m_quietFrames = 0;
        else if (m_quietFrames >= TailFrames) return;
        else m_quietFrames += frames;

        for (int from = 0; from < frames; from += MaxBlock)
        {
            int n = Math.Min(MaxBlock, frames - from);
            var input = m_input.AsSpan(0, n);
            // The faintest constant keeps the lines' dying tails out of the numbers too small to compute quickly.
            for (int i = 0; i < n; i++) input[i] = send[from + i] * 0.015f + 1e-20f;
            var left = m_wetLeft.AsSpan(0, n);
            var right = m_wetRight.AsSpan(0, n);
            left.Clear();
            right.Clear();
            // Each line runs over the whole block in turn, its state kept close at hand.
            for (int c = 0; c < Combs; c++)
            {
                Comb(c, input, left);
                Comb(c + Combs, input, right);
            }
            for (int a = 0; a < AllPasses; a++)
            {
                AllPass(a, left);
                AllPass(a + AllPasses, right);
            }
            float wet = m_wet * (8f / Combs);
            var output = stereo.Slice(from * 2, n * 2);
            for (int i = 0; i < n; i++)
            {
                output[2 * i] += left[i] * wet;
                output[2 * i + 1] += right[i] * wet;
            }
        }
    }

    void Comb(int c, ReadOnlySpan<float> input, Span<float> output)
    {
        var line = m_combs[c];
        int at = m_combAt[c], length = line.Length;
        float low = m_combLow[c], feedback = m_feedback, damp = m_damp, keep = 1f - m_damp;
        for (int i = 0; i < input.Length; i++)
        {
            float o = line[at];
            low = o * keep + low * damp;
            line[at] = input[i] + low * feedback;
            if (++at == length) at = 0;
            output[i] += o;
        }
        // A dying tail is let fall to nothing rather than linger in numbers too small to matter.
        m_combLow[c] = MathF.Abs(low) < 1e-15f ? 0f : low;
        m_combAt[c] = at;
    }

    void AllPass(int a, Span<float> signal)
    {
        var line = m_allPasses[a];
        int at = m_allPassAt[a], length = line.Length;
        for (int i = 0; i < signal.Length; i++)
        {
            float buffered = line[at];
            float x = signal[i];
            line[at] = x + buffered * 0.5f;
            if (++at == length) at = 0;
            signal[i] = buffered - x;
        }
        m_allPassAt[a] = at;
    }

    public void Clear()
    {
        foreach (var line in m_combs) Array.Clear(line);
        foreach (var line in m_allPasses) Array.Clear(line);
        Array.Clear(m_combLow);
        m_quietFrames = TailFrames;
    }
}
