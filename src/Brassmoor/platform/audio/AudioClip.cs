namespace Brassmoor.Platform;

/// <summary>
/// A sound the mixer can play: 48 kHz samples, mono or interleaved stereo, from −1 to 1. Its length is
/// known before its samples exist, so a clip can be named, queued and timed by the game while its
/// samples are made once, on first need (the splash load makes them all). A clip without a maker is
/// silence of its length (a stand-in where nothing is heard, and in tests of timing).
/// </summary>
public sealed class AudioClip
{
    public const int SampleRate = 48000;

    readonly Func<float[]>? m_make;
    readonly object m_lock = new();
    float[]? m_samples;

    public AudioClip(string name, float seconds, int channels, Func<float[]>? make)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo.");
        Name = name;
        Channels = channels;
        Frames = Math.Max(1, (int)MathF.Round(seconds * SampleRate));
        m_make = make;
    }

    /// <summary>A clip of ready samples.</summary>
    public static AudioClip FromSamples(string name, float[] samples, int channels)
    {
        var clip = new AudioClip(name, samples.Length / (float)channels / SampleRate, channels, null);
        clip.m_samples = samples;
        return clip;
    }

    /// <summary>Silence of the given length (nothing is ever made).</summary>
    public static AudioClip Silent(string name, float seconds) => new(name, seconds, 1, null);

    public string Name { get; }
    public int Channels { get; }
    public int Frames { get; }
    public float Length => Frames / (float)SampleRate;

    /// <summary>Whether the samples are made (or the clip is silence and needs none).</summary>
    public bool IsReady => m_make == null || Volatile.Read(ref m_samples) != null;

    /// <summary>The samples, made on first call; null for silence. Safe from any thread.</summary>
    public float[]? Samples
    {
        get
        {
            var made = Volatile.Read(ref m_samples);
            if (made != null || m_make == null) return made;
            lock (m_lock)
            {
                if (m_samples != null) return m_samples;
                var s = m_make();
                int wanted = Frames * Channels;
                if (s.Length != wanted)
                {
                    // A maker that misjudged its length still gives a clip of the length it declared.
                    Array.Resize(ref s, wanted);
                }
                Volatile.Write(ref m_samples, s);
                return s;
            }
        }
    }

    /// <summary>The samples if they are made already, never making them (the mixing thread asks this).</summary>
    internal float[]? ReadySamples => Volatile.Read(ref m_samples);

    public override string ToString() => Name;
}
