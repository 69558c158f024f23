namespace Brassmoor.Desktop;

/// <summary>
/// The game's sounds, made in code as mono samples from -1 to 1: no sound files ship with the game.
/// Every clip starts and ends at silence (no pop) and peaks below full scale.
/// </summary>
internal static class ClipSynth
{
    public const int SampleRate = 44100;

    /// <summary>The effect clips by name.</summary>
    public static readonly IReadOnlyDictionary<string, Func<float[]>> Effects = new Dictionary<string, Func<float[]>>
    {
        ["click"] = Click,
        ["confirm"] = Confirm,
        ["denied"] = Denied,
        ["coin"] = Coin,
    };

    /// <summary>The music clips by name (each loops).</summary>
    public static readonly IReadOnlyDictionary<string, Func<float[]>> Music = new Dictionary<string, Func<float[]>>
    {
        ["theme"] = Theme,
    };

    static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    static float T(int i) => i / (float)SampleRate;

    /// <summary>A short wooden tick: a knock of filtered noise over two quickly dying tones.</summary>
    public static float[] Click()
    {
        var s = Buffer(0.05f);
        var rng = new System.Random(7);
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            low += 0.35f * ((float)(rng.NextDouble() * 2 - 1) - low);
            s[i] = low * MathF.Exp(-t / 0.004f) * 0.8f
                + MathF.Sin(MathF.Tau * 1850f * t) * MathF.Exp(-t / 0.006f) * 0.5f
                + MathF.Sin(MathF.Tau * 640f * t) * MathF.Exp(-t / 0.011f) * 0.45f;
        }
        return Finish(s, 0.7f, attack: 0.0008f);
    }

    /// <summary>Two rising plucked notes.</summary>
    public static float[] Confirm()
    {
        var s = Buffer(0.42f);
        Pluck(s, 0f, 659.3f, 0.09f);
        Pluck(s, 0.085f, 987.8f, 0.12f);
        return Finish(s, 0.65f);
    }

    /// <summary>Two low, falling, buzzy notes.</summary>
    public static float[] Denied()
    {
        var s = Buffer(0.45f);
        Buzz(s, 0f, 233.1f, 0.1f);
        Buzz(s, 0.13f, 174.6f, 0.13f);
        return Finish(s, 0.6f);
    }

    /// <summary>A bright double ding of a coin on a counter.</summary>
    public static float[] Coin()
    {
        var s = Buffer(0.55f);
        Ding(s, 0f, 2093f);
        Ding(s, 0.07f, 2637f);
        return Finish(s, 0.55f);
    }

    /// <summary>An eight-second loop of a plucked guitar walking through a minor progression.</summary>
    public static float[] Theme()
    {
        var s = Buffer(8f);
        float beat = 60f / 96f / 2f;    // eighth notes at 96 beats a minute
        float[][] chords =
        {
            new[] { 110.0f, 164.8f, 220.0f, 261.6f },   // A minor
            new[] { 98.0f, 146.8f, 196.0f, 246.9f },    // G
            new[] { 87.3f, 130.8f, 174.6f, 220.0f },    // F
            new[] { 82.4f, 123.5f, 164.8f, 207.7f },    // E
        };
        int[] pattern = { 0, 2, 1, 3, 2, 1, 3, 1 };
        var rng = new System.Random(1887);
        int step = 0;
        for (float at = 0; at < 8f - beat * 0.5f; at += beat, step++)
        {
            var chord = chords[step / 8 % chords.Length];
            float f = chord[pattern[step % pattern.Length]];
            KarplusStrong(s, at, f, step % 8 == 0 ? 0.5f : 0.32f, rng);
        }
        return Finish(s, 0.5f, attack: 0.002f, release: 0.05f);
    }

    static void Pluck(float[] s, float at, float f, float decay)
    {
        int from = (int)(at * SampleRate);
        for (int i = from; i < s.Length; i++)
        {
            float t = T(i - from);
            float env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t / decay);
            s[i] += env * (MathF.Sin(MathF.Tau * f * t) + 0.4f * MathF.Sin(MathF.Tau * 2 * f * t) + 0.15f * MathF.Sin(MathF.Tau * 3 * f * t));
        }
    }

    static void Buzz(float[] s, float at, float f, float decay)
    {
        int from = (int)(at * SampleRate);
        for (int i = from; i < s.Length; i++)
        {
            float t = T(i - from);
            float env = MathF.Min(1f, t / 0.005f) * MathF.Exp(-t / decay);
            float w = MathF.Tau * f * t;
            s[i] += env * (MathF.Sin(w) + MathF.Sin(3 * w) / 3f + MathF.Sin(5 * w) / 5f + MathF.Sin(7 * w) / 7f);
        }
    }

    static void Ding(float[] s, float at, float f)
    {
        int from = (int)(at * SampleRate);
        for (int i = from; i < s.Length; i++)
        {
            float t = T(i - from);
            float env = MathF.Min(1f, t / 0.001f);
            s[i] += env * (MathF.Sin(MathF.Tau * f * t) * MathF.Exp(-t / 0.16f)
                + 0.5f * MathF.Sin(MathF.Tau * f * 2.76f * t) * MathF.Exp(-t / 0.07f)
                + 0.25f * MathF.Sin(MathF.Tau * f * 5.4f * t) * MathF.Exp(-t / 0.035f));
        }
    }

    /// <summary>A plucked string: a burst of noise running round a delay line that softens it each pass.</summary>
    static void KarplusStrong(float[] s, float at, float f, float amplitude, System.Random rng)
    {
        int period = Math.Max(2, (int)MathF.Round(SampleRate / f));
        var line = new float[period];
        for (int i = 0; i < period; i++) line[i] = (float)(rng.NextDouble() * 2 - 1);
        int from = (int)(at * SampleRate);
        int length = Math.Min(s.Length - from, (int)(1.6f * SampleRate));
        for (int i = 0; i < length; i++)
        {
            int k = i % period;
            float next = line[(k + 1) % period];
            float v = line[k];
            line[k] = 0.996f * 0.5f * (v + next);
            float fadeOut = i > length - 400 ? (length - i) / 400f : 1f;
            s[from + i] += v * amplitude * fadeOut;
        }
    }

    /// <summary>Scales to <paramref name="peak"/> and shapes the ends so the clip starts and stops at silence.</summary>
    static float[] Finish(float[] s, float peak, float attack = 0.001f, float release = 0.006f)
    {
        float max = 0;
        foreach (var v in s) max = Math.Max(max, MathF.Abs(v));
        float gain = max > 0 ? peak / max : 0;
        int a = Math.Max(1, (int)(attack * SampleRate)), r = Math.Max(1, (int)(release * SampleRate));
        for (int i = 0; i < s.Length; i++)
        {
            float env = 1f;
            if (i < a) env = i / (float)a;
            int fromEnd = s.Length - 1 - i;
            if (fromEnd < r) env = Math.Min(env, fromEnd / (float)r);
            s[i] *= gain * env;
        }
        return s;
    }

    public static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
        return pcm;
    }
}
