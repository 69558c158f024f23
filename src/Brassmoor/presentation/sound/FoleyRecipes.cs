/*
 * Yields step, carriage and horse sounds as recipes, each pairing a name, a length and a peak with
 * a lambda that draws the sound into a SynthBuffer. Dirt, Boards and Hoof each layer tones and
 * noise bursts from one start time in seconds. Hooves repeats Hoof in pairs, and the walk and the
 * carriage build longer sounds by calling these helpers at several times.
 */
namespace Brassmoor.Presentation;

/// <summary>Steps on dirt and boards, the carriage, and the horses: hooves, a snort, a whinny.</summary>
public static class FoleyRecipes
{
    public static IEnumerable<SoundRecipe> All()
    {
        for (int v = 0; v < 3; v++)
        {
            // A copy for each pass: the lambdas would otherwise share the loop's own v, and one
            // called after the loop would see 3.
            int variant = v;
            yield return new("SoundStepDirt" + (v + 1), SoundKind.Foley, 0.3f, 1, 300 + v, draw: b => Dirt(b, 0f, 1f, variant), peak: 0.45f);
            yield return new("SoundStepBoards" + (v + 1), SoundKind.Foley, 0.35f, 1, 310 + v, draw: b => Boards(b, 0f, 1f, variant), peak: 0.45f);
        }
        yield return new("SoundWalk", SoundKind.Foley, 1.6f, 1, 320, draw: b =>
        {
            // Steps fall at 0.05, 0.43, 0.81 and 1.19 seconds, strong and weak by turns, with
            // variants 0, 1, 2 and 0.
            for (int i = 0; i < 4; i++) Boards(b, 0.05f + 0.38f * i, i % 2 == 0 ? 1f : 0.85f, i % 3);
        }, peak: 0.45f);
        yield return new("SoundHooves", SoundKind.Foley, 1.6f, 1, 330, draw: b => Hooves(b, 0f, 1.6f, 1f), peak: 0.5f);
        yield return new("SoundCarriage", SoundKind.Foley, 3.2f, 2, 331, draw: b =>
        {
            Hooves(b, 0f, 3.1f, 0.8f);
            // Wheels on a rutted road and a creaking axle.
            int n = SynthBuffer.At(3.1f);
            var low = new OnePole(140f);
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)SynthBuffer.Rate;
                // The three times add up to 3.1 seconds, the length of this loop, so they change
                // together.
                float swell = SynthBuffer.Gate(t, 0.6f, 1.8f, 0.7f);
                b.Add(i, 1.4f * low.Low(b.Noise()) * swell * (0.8f + 0.2f * MathF.Sin(MathF.Tau * 2.1f * t)), 0.2f);
            }
            for (int i = 0; i < 4; i++) b.Tone(0.4f + 0.7f * i, 0.35f, 310f + 30f * b.Noise(), 0.06f, 0.08f, 0.12f, SynthBuffer.Saw, vibrato: 0.04f, pan: -0.3f);
        }, peak: 0.5f);
        yield return new("SoundSnort", SoundKind.Voice, 0.7f, 1, 332, draw: b =>
        {
            int n = SynthBuffer.At(0.6f);
            // Made inside the lambda, so each drawing starts with an empty filter history.
            var band = new Biquad();
            band.SetBandPass(650f, 0.8f);
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)SynthBuffer.Rate;
                // Swings the level between 0.2 and 1, 32 times a second.
                float flutter = 0.6f + 0.4f * MathF.Sin(MathF.Tau * 32f * t);
                b.Add(i, band.Process(b.Noise()) * flutter * SynthBuffer.Gate(t, 0.03f, 0.25f, 0.3f));
            }
        }, peak: 0.5f);
        yield return new("SoundWhinny", SoundKind.Voice, 1.5f, 1, 333, draw: b =>
            VoiceRecipes.Speak(b, 0f, 1.4f, new[] { (0f, 700f), (0.15f, 1250f), (0.6f, 1050f), (1.0f, 800f), (1.4f, 500f) },
                new[] { VoiceRecipes.Ah, VoiceRecipes.Ee, VoiceRecipes.Ah }, 1f, tremolo: 11f), peak: 0.55f);
    }

    static void Dirt(SynthBuffer b, float at, float amp, int variant)
    {
        // The variant sets the starting pitch, 85, 95 or 105, and each slides to the same 55.
        b.Tone(at, 0.12f, 85f + 10f * variant, amp * 0.9f, 0.002f, 0.03f, toFreq: 55f);
        b.NoiseBurst(at, 0.15f, amp * 0.7f, 0.003f, 0.04f, 420f + 60f * variant, 0.6f);
        b.NoiseBurst(at + 0.01f, 0.12f, amp * 0.25f, 0.005f, 0.035f, 2600f, 0.8f);   // the grit
    }

    static void Boards(SynthBuffer b, float at, float amp, int variant)
    {
        b.NoiseBurst(at, 0.2f, amp * 0.9f, 0.001f, 0.03f, 190f + 20f * variant, 4f);
        b.Tone(at, 0.25f, 230f + 25f * variant, amp * 0.5f, 0.001f, 0.05f);
        b.Tone(at, 0.15f, 560f + 40f * variant, amp * 0.2f, 0.0005f, 0.02f);
        b.NoiseBurst(at, 0.03f, amp * 0.4f, 0.0002f, 0.004f, 3000f, 1f);   // the heel
    }

    /// <summary>A horse at a trot: hooves falling in pairs.</summary>
    static void Hooves(SynthBuffer b, float from, float length, float amp)
    {
        // No pair starts in the last 0.2 seconds, which leaves room for its second hoof: a length
        // of 1.6 from 0 gives pairs at 0.02, 0.42, 0.82 and 1.22.
        for (float at = from + 0.02f; at < from + length - 0.2f; at += 0.4f)
        {
            Hoof(b, at, amp);
            Hoof(b, at + 0.11f + 0.01f * b.Noise(), amp * 0.8f);
        }
    }

    static void Hoof(SynthBuffer b, float at, float amp)
    {
        b.NoiseBurst(at, 0.08f, amp * 0.8f, 0.0005f, 0.012f, 900f + 200f * b.Noise(), 2.5f);
        b.Tone(at, 0.1f, 140f, amp * 0.5f, 0.0005f, 0.02f, toFreq: 90f);
    }
}
