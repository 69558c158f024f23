/*
 * Couples a clip's settings with an AudioClip whose samples are rendered on demand. The
 * constructor only stores a callback; SoundBank.MakeAll triggers these on worker threads, and each
 * run fills a SynthBuffer of its own.
 */
namespace Brassmoor.Presentation;

/// <summary>One clip's recipe: its name, kind, length, channels and the seed its noise and choices draw from.</summary>
public sealed class SoundRecipe
{
    public SoundRecipe(string name, SoundKind kind, float seconds, int channels, int seed, Func<SynthBuffer, float[]>? make = null,
        Action<SynthBuffer>? draw = null, float peak = 0.7f)
    {
        Name = name;
        Kind = kind;
        Seconds = seconds;
        Seed = seed;
        Peak = peak;
        Clip = new AudioClip(name, seconds, channels, () =>
        {
            var buffer = new SynthBuffer(seconds, channels, seed, kind == SoundKind.Loop);
            draw?.Invoke(buffer);
            // A given make returns the samples itself, and peak then plays no part; draw, if
            // present, has already run on the same buffer.
            return make != null ? make(buffer) : buffer.Finish(peak, seamless: kind == SoundKind.Loop);
        });
    }

    public string Name { get; }
    public SoundKind Kind { get; }
    public float Seconds { get; }
    public int Seed { get; }
    public float Peak { get; }
    public AudioClip Clip { get; }
    public bool IsLoop => Kind == SoundKind.Loop;
}
