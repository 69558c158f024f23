namespace Brassmoor.Presentation;

/// <summary>
/// The sheet a recipe draws a clip on: 48 kHz samples (mono, or stereo with a pan per sound), a
/// generator seeded by the recipe, and the small toolkit of the game's sound: oscillators, noise,
/// envelopes, filters, plucked strings, distortion and a room. A loop's sheet is longer than the loop
/// by a tail; what rings past the end is folded back onto the start, so the seam cannot be heard.
/// </summary>
public sealed class SynthBuffer
{
    public const int Rate = AudioClip.SampleRate;
    const float LoopTailSeconds = 3f;

    public SynthBuffer(float seconds, int channels, int seed, bool loop = false)
    {
        Channels = channels;
        Frames = Math.Max(1, (int)MathF.Round(seconds * Rate));
        Random = new GameRandom(seed);
        // A loop has room for the ring-out after its last note, folded back onto its start; the rest are cut at their length.
        Left = new float[Frames + (loop ? (int)(LoopTailSeconds * Rate) : 0)];
        Right = channels == 2 ? new float[Left.Length] : Left;
    }

    public int Channels { get; }
    /// <summary>The clip's length in frames.</summary>
    public int Frames { get; }
    public float Seconds => Frames / (float)Rate;
    public GameRandom Random { get; }
    public float[] Left { get; }
    public float[] Right { get; }
    public int Capacity => Left.Length;

    public static int At(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>A random value from −1 to 1.</summary>
    public float Noise() => Random.Range(-1f, 1f);

    /// <summary>A value of −1 to 1 varied by <paramref name="amount"/> around 1 (for human unevenness).</summary>
    public float Vary(float amount) => 1f + amount * Noise();

    /// <summary>Adds one sample at a pan from −1 (left) to 1 (right); centre is full on both sides.</summary>
    public void Add(int i, float v, float pan = 0f)
    {
        if ((uint)i >= (uint)Left.Length) return;
        if (Channels == 1)
        {
            Left[i] += v;
            return;
        }
        Left[i] += v * MathF.Min(1f, 1f - pan);
        Right[i] += v * MathF.Min(1f, 1f + pan);
    }

    // ---------------- oscillators ----------------

    public static float Sine(float phase) => MathF.Sin(MathF.Tau * phase);
    public static float Saw(float phase) => 2f * (phase - MathF.Floor(phase + 0.5f));
    public static float Square(float phase, float duty = 0.5f) => phase - MathF.Floor(phase) < duty ? 1f : -1f;
    public static float Triangle(float phase) => 1f - 4f * MathF.Abs(phase - MathF.Floor(phase + 0.25f) - 0.25f);

    // ---------------- envelopes ----------------

    /// <summary>A rise over <paramref name="attack"/> seconds and an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static float Percussive(float t, float attack, float decay) =>
        t < 0 ? 0 : (attack > 0 && t < attack ? t / attack : 1f) * MathF.Exp(-MathF.Max(0, t - attack) / decay);

    /// <summary>Attack, hold at full, release to nothing over the given seconds.</summary>
    public static float Gate(float t, float attack, float hold, float release)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        if (t < attack + hold) return 1f;
        float r = (t - attack - hold) / release;
        return r >= 1f ? 0f : 1f - r * r * (3f - 2f * r);
    }

    // ---------------- shaped sounds ----------------

    /// <summary>
    /// A tone of partials: the frequency glides from <paramref name="freq"/> to <paramref name="toFreq"/>,
    /// the shape is the given wave, under a percussive envelope.
    /// </summary>
    public void Tone(float at, float length, float freq, float amp, float attack, float decay,
        Func<float, float>? wave = null, float toFreq = 0, float pan = 0, float vibrato = 0)
    {
        wave ??= Sine;
        int from = At(at), n = Math.Max(0, Math.Min(At(length), Capacity - from));
        float phase = 0, end = toFreq > 0 ? toFreq : freq;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = freq + (end - freq) * (i / (float)n);
            if (vibrato > 0) f *= 1f + vibrato * MathF.Sin(MathF.Tau * 5.5f * t);
            phase += f / Rate;
            float fade = n - i < 64 ? (n - i) / 64f : 1f;
            Add(from + i, amp * wave(phase) * Percussive(t, attack, decay) * fade, pan);
        }
    }

    /// <summary>A burst of noise through a band-pass at <paramref name="centre"/> Hz (0: unfiltered), with a percussive envelope.</summary>
    public void NoiseBurst(float at, float length, float amp, float attack, float decay, float centre = 0, float q = 0.7f,
        float toCentre = 0, float pan = 0)
    {
        int from = At(at), n = Math.Max(0, Math.Min(At(length), Capacity - from));
        var band = new Biquad();
        float endCentre = toCentre > 0 ? toCentre : centre;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = Noise();
            if (centre > 0)
            {
                if (i % 32 == 0) band.SetBandPass(centre + (endCentre - centre) * (i / (float)n), q);
                v = band.Process(v);
            }
            float fade = n - i < 64 ? (n - i) / 64f : 1f;
            Add(from + i, amp * v * Percussive(t, attack, decay) * fade, pan);
        }
    }

    /// <summary>
    /// A plucked string (a burst of noise running round a delay line that softens it each pass).
    /// <paramref name="brightness"/> from 0 (dull, thumbed) to 1 (picked hard); <paramref name="sustain"/> the ring in seconds.
    /// </summary>
    public void Pluck(float at, float freq, float amp, float brightness = 0.5f, float sustain = 1.2f, float pan = 0)
    {
        int period = Math.Max(2, (int)MathF.Round(Rate / freq));
        var line = new float[period];
        float low = 0;
        for (int i = 0; i < period; i++)
        {
            // The pick: noise, darker for a soft stroke.
            low += (0.2f + 0.8f * brightness) * (Noise() - low);
            line[i] = low;
        }
        float mean = 0;
        foreach (var v in line) mean += v;
        mean /= period;
        for (int i = 0; i < period; i++) line[i] -= mean;
        // Loss a pass so that the note falls by 60 dB over the sustain.
        float passes = sustain * freq;
        float loss = MathF.Pow(0.001f, 1f / MathF.Max(1f, passes));
        float smooth = 0.5f - 0.3f * brightness;
        int from = At(at), n = Math.Min(At(sustain * 1.3f), Capacity - from);
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            int k1 = k + 1 == period ? 0 : k + 1;
            float v = line[k];
            float next = line[k1];
            line[k] = loss * ((1f - smooth) * v + smooth * next);
            k = k1;
            float fade = n - i < 256 ? (n - i) / 256f : 1f;
            float attackRamp = i < 24 ? i / 24f : 1f;
            Add(from + i, amp * v * fade * attackRamp, pan);
        }
    }

    /// <summary>A reed's note (the harmonica): a breathy pulse with a little vibrato and a soft swell.</summary>
    public void Reed(float at, float length, float freq, float amp, float pan = 0)
    {
        int from = At(at), n = Math.Max(0, Math.Min(At(length), Capacity - from));
        float phase = 0;
        var soften = new OnePole(2400f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = freq * (1f + 0.006f * MathF.Sin(MathF.Tau * 5f * t) * MathF.Min(1f, t * 3f));
            phase += f / Rate;
            float p = phase - MathF.Floor(phase);
            float v = Square(p, 0.3f) * 0.5f + Saw(phase) * 0.5f + 0.08f * Noise();
            v = soften.Low(v);
            Add(from + i, amp * v * Gate(t, 0.04f, MathF.Max(0, length - 0.16f), 0.12f), pan);
        }
    }

    // ---------------- whole-sheet treatments ----------------

    /// <summary>Soft saturation of everything drawn so far, by <paramref name="drive"/>.</summary>
    public void Distort(float drive)
    {
        for (int i = 0; i < Capacity; i++)
        {
            Left[i] = MathF.Tanh(Left[i] * drive) / drive;
            if (Channels == 2) Right[i] = MathF.Tanh(Right[i] * drive) / drive;
        }
    }

    /// <summary>A low-pass over the whole sheet.</summary>
    public void LowPass(float cutoff)
    {
        var l = new OnePole(cutoff);
        var r = new OnePole(cutoff);
        for (int i = 0; i < Capacity; i++)
        {
            Left[i] = l.Low(Left[i]);
            if (Channels == 2) Right[i] = r.Low(Right[i]);
        }
    }

    /// <summary>Adds a room to what is drawn: the mixer's own reverb of that preset, at <paramref name="mix"/>.</summary>
    public void Room(ReverbPreset preset, float mix)
    {
        var room = Reverb.For(preset);
        const int block = 1024;
        var send = new float[block];
        var wet = new float[block * 2];
        for (int at = 0; at < Capacity; at += block)
        {
            int n = Math.Min(block, Capacity - at);
            for (int i = 0; i < n; i++) send[i] = 0.5f * (Left[at + i] + Right[at + i]);
            Array.Clear(wet);
            room.Process(send, wet, n, hadInput: true);
            for (int i = 0; i < n; i++)
            {
                if (Channels == 1) Left[at + i] += mix * 0.5f * (wet[2 * i] + wet[2 * i + 1]) * 4f;
                else
                {
                    Left[at + i] += mix * wet[2 * i] * 4f;
                    Right[at + i] += mix * wet[2 * i + 1] * 4f;
                }
            }
        }
    }

    // ---------------- finishing ----------------

    /// <summary>
    /// The clip's samples: a loop has its tail folded onto its start (so the seam is whole); any other
    /// clip is cut at its length with short fades so it starts and ends at silence. The offset is taken
    /// out, and the clip is scaled to <paramref name="level"/>: its peak, or for a loop its loudness
    /// (RMS), held below −1 dBFS by a soft bend.
    /// </summary>
    public float[] Finish(float level, bool seamless)
    {
        int frames = Frames;
        if (seamless)
        {
            for (int i = frames; i < Capacity; i++)
            {
                Left[i % frames] += Left[i];
                if (Channels == 2) Right[i % frames] += Right[i];
            }
        }
        var channels = Channels == 2 ? new[] { Left, Right } : new[] { Left };
        foreach (var c in channels)
        {
            double mean = 0;
            for (int i = 0; i < frames; i++) mean += c[i];
            mean /= frames;
            for (int i = 0; i < frames; i++) c[i] -= (float)mean;
            if (!seamless)
            {
                int a = Math.Min(frames / 4, 48), r = Math.Min(frames / 4, 480);
                for (int i = 0; i < a; i++) c[i] *= i / (float)a;
                for (int i = 0; i < r; i++) c[frames - 1 - i] *= i / (float)r;
                // The fades can leave the faintest offset; the clip ends on zero exactly.
                c[frames - 1] = 0;
                c[0] = 0;
            }
        }
        double sum = 0;
        float peak = 0;
        foreach (var c in channels)
            for (int i = 0; i < frames; i++)
            {
                sum += c[i] * (double)c[i];
                peak = MathF.Max(peak, MathF.Abs(c[i]));
            }
        float rms = (float)Math.Sqrt(sum / (frames * channels.Length));
        float gain = seamless ? (rms > 0 ? level / rms : 0) : (peak > 0 ? level / peak : 0);
        var output = new float[frames * Channels];
        for (int i = 0; i < frames; i++)
            for (int ch = 0; ch < Channels; ch++)
            {
                // Tails that have died away to nothing are made exactly nothing: numbers that small
                // (denormals) make every sum the mixer does with them many times slower.
                float v = Bend(channels[ch][i] * gain);
                output[i * Channels + ch] = MathF.Abs(v) < 1e-12f ? 0f : v;
            }
        return output;
    }

    /// <summary>Leaves anything below 0.7 alone and bends louder peaks smoothly under 0.88 (about −1.1 dBFS).</summary>
    static float Bend(float v)
    {
        const float knee = 0.7f, top = 0.88f;
        float a = MathF.Abs(v);
        if (a <= knee) return v;
        float bent = knee + (top - knee) * MathF.Tanh((a - knee) / (top - knee));
        return MathF.Sign(v) * bent;
    }
}
