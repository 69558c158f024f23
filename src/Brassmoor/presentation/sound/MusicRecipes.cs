namespace Brassmoor.Presentation;

/// <summary>
/// The places' tunes, each a whole number of bars long and folded at the seam so it plays round
/// without a break: a guitar strumming the changes, a plucked bass, a harmonica wandering over the
/// chords and brushes keeping time.
/// </summary>
public static class MusicRecipes
{
    /// <summary>Every tune sits at the same loudness (RMS), so moving between places never jumps.</summary>
    public const float LoopLevel = 0.085f;

    /// <summary>A chord: its root's note number and whether it is minor or has a seventh.</summary>
    public readonly record struct Chord(int Root, bool Minor = false, bool Seventh = false);

    /// <summary>One tune's sheet.</summary>
    public sealed record Tune(string Name, int Seed, float Tempo, int BeatsPerBar, Chord[] Bars, float Drive, ReverbPreset Room,
        float MelodyDensity, bool Gallop = false)
    {
        public float Seconds => Bars.Length * BeatsPerBar * 60f / Tempo;
    }

    static Chord C(int root, bool minor = false, bool seventh = false) => new(root, minor, seventh);

    public static readonly Tune[] Tunes =
    {
        // The town: an easy walk in G.
        new("MusicTown", 500, 96f, 4, new[] { C(43), C(48), C(50), C(43), C(52, true), C(48), C(50, seventh: true), C(43) }, 0.5f, ReverbPreset.Room, 0.45f),
        // The saloon: a brisk piano-hall swing in C.
        new("MusicSaloon", 510, 132f, 4, new[]
        {
            C(48), C(45, seventh: true), C(50, seventh: true), C(43, seventh: true), C(48), C(45, seventh: true), C(50, seventh: true), C(43, seventh: true),
            C(53), C(53, true), C(48), C(45, seventh: true), C(50, seventh: true), C(43, seventh: true), C(48), C(43, seventh: true),
        }, 0.65f, ReverbPreset.Saloon, 0.6f),
        // The camp and the map: a waltz by the fire in D.
        new("MusicCamp", 520, 80f, 3, new[]
        {
            C(50), C(43), C(45, seventh: true), C(50), C(47, true), C(43), C(45, seventh: true), C(50), C(43), C(50), C(45, seventh: true), C(50),
        }, 0.35f, ReverbPreset.Canyon, 0.35f),
        // Before a fight: a low gallop in E minor.
        new("MusicFightPrepare", 530, 110f, 4, new[] { C(40, true), C(40, true), C(48), C(47, seventh: true), C(40, true), C(45, true), C(48), C(47, seventh: true) },
            0.55f, ReverbPreset.Canyon, 0.3f, Gallop: true),
        // The fight: driving eighths in A minor.
        new("MusicFight", 540, 150f, 4, new[]
        {
            C(45, true), C(43), C(41), C(40, seventh: true), C(45, true), C(43), C(41), C(40, seventh: true), C(50, true), C(45, true), C(41), C(40, seventh: true),
        }, 0.8f, ReverbPreset.Room, 0.55f, Gallop: true),
    };

    public static IEnumerable<SoundRecipe> All()
    {
        foreach (var tune in Tunes)
        {
            var t = tune;
            yield return new(t.Name, SoundKind.Loop, t.Seconds, 2, t.Seed, draw: b => Play(b, t), peak: LoopLevel);
        }
    }

    static float N(float note) => SoundRecipes.Note(note);

    static int[] Voicing(Chord c)
    {
        int third = c.Minor ? 3 : 4;
        return c.Seventh
            ? new[] { c.Root, c.Root + 7, c.Root + 10, c.Root + 12 + third, c.Root + 19 }
            : new[] { c.Root, c.Root + 7, c.Root + 12, c.Root + 12 + third, c.Root + 19 };
    }

    static void Play(SynthBuffer b, Tune tune)
    {
        float beat = 60f / tune.Tempo;
        int melodyNote = 0;
        for (int bar = 0; bar < tune.Bars.Length; bar++)
        {
            var chord = tune.Bars[bar];
            var notes = Array.ConvertAll(Voicing(chord), n => (float)n);
            float start = bar * tune.BeatsPerBar * beat;
            for (int k = 0; k < tune.BeatsPerBar; k++)
            {
                float at = start + k * beat;
                bool down = k == 0;
                // Guitar: a full strum on the first beat, lighter ones after; the gallop adds the off-beats.
                float amp = (down ? 0.8f : 0.5f) * tune.Drive;
                if (tune.BeatsPerBar == 3 && k > 0) InterfaceRecipes.Strum(b, at, notes[1..], amp, 0.01f, -0.35f, sustain: 1.0f);
                else if (tune.BeatsPerBar == 3) b.Pluck(at, N(notes[0]), 0.5f, 0.3f, 1.2f, -0.35f);
                else InterfaceRecipes.Strum(b, at, k % 2 == 0 ? notes : notes[2..], amp, 0.012f, -0.35f, sustain: 1.1f, brightness: 0.35f);
                if (tune.Gallop)
                    InterfaceRecipes.Strum(b, at + beat * 0.5f, notes[2..], amp * 0.45f, 0.006f, -0.35f, sustain: 0.25f, brightness: 0.3f);

                // Bass: root on the first beat, fifth on the third (or the bar's root alone in a waltz).
                if (k == 0) b.Pluck(at, N(chord.Root - 12), 0.9f, 0.1f, 0.9f);
                else if (k == 2 && tune.BeatsPerBar == 4) b.Pluck(at, N(chord.Root - 5), 0.75f, 0.1f, 0.8f);

                // Brushes: a swish on every beat, a firmer one on the back beat.
                bool back = tune.BeatsPerBar == 4 ? k % 2 == 1 : k > 0;
                b.NoiseBurst(at, 0.12f, back ? 0.16f : 0.08f, 0.01f, back ? 0.05f : 0.03f, 6500f, 0.7f, pan: 0.15f);
                if (tune.Gallop && k % 2 == 0) b.Tone(at, 0.2f, 75f, 0.4f * tune.Drive, 0.002f, 0.05f, toFreq: 45f);
            }

            // Harmonica: a wandering line over the chord's tones, with rests.
            float[] tones = { chord.Root + 12, chord.Root + 12 + (chord.Minor ? 3 : 4), chord.Root + 19, chord.Root + 24 };
            int steps = tune.BeatsPerBar;
            for (int s = 0; s < steps; s++)
            {
                if (b.Random.Range(0f, 1f) > tune.MelodyDensity) continue;
                melodyNote = Math.Clamp(melodyNote + b.Random.Range(-1, 2), 0, tones.Length - 1);
                float length = beat * (b.Random.Range(0f, 1f) < 0.3f ? 1.8f : 0.9f);
                b.Reed(start + s * beat, length, N(tones[melodyNote] + 12), 0.22f, 0.35f);
            }
        }
        b.Room(tune.Room, 0.35f);
    }
}
