/*
 * Builds eight short voiced clips, four for each voice, by sending a buzzing source through
 * gliding resonances. All yields the recipes lazily; each draw callback scales its pitch points
 * with Contour and its resonances with Shift, then hands both to Speak. Speak looks up the pitch
 * through Along for each sample and adds the result to the given SynthBuffer, whose seeded
 * generator supplies the breath noise.
 */
namespace Brassmoor.Presentation;

/// <summary>
/// The cowboys' calls: a "yee-haw" and a whoop for cheers, a questioning "hm?" and "huh?" for a curious
/// glance, in a man's and a woman's voice. A voice is a buzzing throat under three vowel resonances.
/// </summary>
public static class VoiceRecipes
{
    /// <summary>
    /// Resonance centres in hertz, lowest first. Speak reads indices 0, 1 and 2, so each vowel
    /// needs three values.
    /// </summary>
    public static readonly float[] Ah = { 800f, 1200f, 2500f };
    public static readonly float[] Ee = { 300f, 2300f, 3000f };
    public static readonly float[] Oo = { 350f, 800f, 2400f };
    public static readonly float[] Eh = { 550f, 1800f, 2500f };
    public static readonly float[] Uh = { 600f, 1000f, 2400f };
    public static readonly float[] Mm = { 250f, 1000f, 2200f };

    public static IEnumerable<SoundRecipe> All()
    {
        foreach (bool female in new[] { false, true })
        {
            string who = female ? "Female" : "Male";
            // Pitch and resonances scale separately: the female throat buzzes 1.9 times higher,
            // while the vowels move up only 17% (Ah's 800 Hz becomes 936).
            float pitch = female ? 1.9f : 1f, formants = female ? 1.17f : 1f;
            int seed = female ? 420 : 400;
            // Five vowels over 1.0 s make four glides of 0.25 s: Ee holds, opens to Ah by 0.5 s,
            // holds, then closes to Oo.
            yield return new("SoundCheer" + who + "1", SoundKind.Voice, 1.1f, 1, seed, draw: b =>
                Speak(b, 0f, 1.0f, Contour(pitch, (0f, 180f), (0.25f, 260f), (0.4f, 300f), (0.75f, 240f), (1.0f, 170f)),
                    Shift(formants, Ee, Ee, Ah, Ah, Oo), 1f), peak: 0.55f);
            yield return new("SoundCheer" + who + "2", SoundKind.Voice, 0.9f, 1, seed + 1, draw: b =>
                Speak(b, 0f, 0.8f, Contour(pitch, (0f, 200f), (0.3f, 340f), (0.6f, 320f), (0.8f, 220f)),
                    Shift(formants, Oo, Oo, Ah, Oo), 1f, vibrato: 0.03f), peak: 0.55f);
            yield return new("SoundCurious" + who + "1", SoundKind.Voice, 0.6f, 1, seed + 2, draw: b =>
                Speak(b, 0f, 0.5f, Contour(pitch, (0f, 140f), (0.3f, 145f), (0.5f, 200f)), Shift(formants, Mm, Mm, Uh), 0.8f), peak: 0.45f);
            yield return new("SoundCurious" + who + "2", SoundKind.Voice, 0.6f, 1, seed + 3, draw: b =>
            {
                b.NoiseBurst(0f, 0.08f, 0.3f, 0.01f, 0.03f, 1400f * formants, 0.8f);   // the h
                Speak(b, 0.05f, 0.45f, Contour(pitch, (0f, 150f), (0.25f, 160f), (0.45f, 230f)), Shift(formants, Uh, Uh), 0.8f);
            }, peak: 0.45f);
        }
    }

    static (float, float)[] Contour(float scale, params (float Time, float Hz)[] points) =>
        Array.ConvertAll(points, p => (p.Time, p.Hz * scale));

    /// <summary>
    /// Returns new arrays, so the shared vowel tables keep their values for the other voice.
    /// </summary>
    static float[][] Shift(float scale, params float[][] vowels) =>
        Array.ConvertAll(vowels, v => Array.ConvertAll(v, f => f * scale));

    /// <summary>
    /// A voiced sound: a throat buzzing along the pitch points (time from the start, hertz), through
    /// resonances gliding over the vowels evenly in time.
    /// </summary>
    public static void Speak(SynthBuffer b, float at, float length, (float Time, float Hz)[] pitch, float[][] vowels, float amp,
        float vibrato = 0.015f, float tremolo = 0f)
    {
        int from = SynthBuffer.At(at), n = SynthBuffer.At(length);
        var f1 = new Biquad();
        var f2 = new Biquad();
        var f3 = new Biquad();
        float phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SynthBuffer.Rate;
            // Tremolo here sways the pitch by 5%, not the loudness; 0 turns it off.
            float hz = Along(pitch, t) * (1f + vibrato * MathF.Sin(MathF.Tau * 6f * t) + (tremolo > 0 ? 0.05f * MathF.Sin(MathF.Tau * tremolo * t) : 0f));
            // Summing the phase sample by sample keeps the wave continuous while the pitch moves.
            phase += hz / SynthBuffer.Rate;
            if (i % 64 == 0)
            {
                float x = t / length * (vowels.Length - 1);
                // Keeps k on the last pair of vowels, so k + 1 exists; a single vowel gives k = 0
                // and is held throughout.
                int k = Math.Min((int)x, vowels.Length - 2 < 0 ? 0 : vowels.Length - 2);
                float w = vowels.Length == 1 ? 0 : x - k;
                float[] a = vowels[k], z = vowels[Math.Min(k + 1, vowels.Length - 1)];
                f1.SetBandPass(a[0] + (z[0] - a[0]) * w, 5f);
                f2.SetBandPass(a[1] + (z[1] - a[1]) * w, 6f);
                f3.SetBandPass(a[2] + (z[2] - a[2]) * w, 7f);
            }
            // The throat: a falling saw with a breath of noise.
            float source = SynthBuffer.Saw(phase) * 0.8f + 0.12f * b.Noise();
            float v = f1.Process(source) * 1.0f + f2.Process(source) * 0.6f + f3.Process(source) * 0.3f;
            // Attack, hold and release add up to the length: for 0.5 s, 0.04 + 0.34 + 0.12.
            b.Add(from + i, amp * v * SynthBuffer.Gate(t, 0.04f, MathF.Max(0, length - 0.16f), 0.12f));
        }
    }

    /// <summary>
    /// Needs at least one point, in rising time order. Before the first and after the last the
    /// pitch holds; between, it is linear: 180 Hz at 0 and 260 Hz at 0.25 s give 220 Hz at 0.125 s.
    /// </summary>
    static float Along((float Time, float Hz)[] points, float t)
    {
        if (t <= points[0].Time) return points[0].Hz;
        for (int i = 1; i < points.Length; i++)
        {
            if (t > points[i].Time) continue;
            var (t0, h0) = points[i - 1];
            var (t1, h1) = points[i];
            return h0 + (h1 - h0) * (t - t0) / MathF.Max(1e-6f, t1 - t0);
        }
        return points[^1].Hz;
    }
}
