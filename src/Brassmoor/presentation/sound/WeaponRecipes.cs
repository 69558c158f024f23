/*
 * Describes the combat sounds as recipes whose draw callbacks layer noise bursts and tones on a
 * SynthBuffer. All yields them lazily, and Shot, Blast, Tick and Clunk hold the layers that
 * several recipes share. Order matters within a callback: Distort, LowPass and Room treat only
 * what is already on the sheet, so a layer added later stays untouched by them. Random times and
 * strengths come from the sheet's own generator, so adding or reordering noise draws changes every
 * random value after them.
 */
namespace Brassmoor.Presentation;

/// <summary>The fight's weapons: shots of each family in a few variants, blows, blasts, the fuse, reloads, the honker and the whoosh of a swing.</summary>
public static class WeaponRecipes
{
    /// <summary>
    /// The reference peak: quieter sounds take a fraction of it, such as 0.7 for the honk, which
    /// gives 0.595.
    /// </summary>
    const float Loud = 0.85f;

    public static IEnumerable<SoundRecipe> All()
    {
        // Revolvers: a sharp crack, a short punch, and the street answering.
        for (int v = 0; v < 3; v++)
        {
            // The loop has a single v that all its callbacks would share, so a draw run after the
            // loop would see 3. The copy gives each callback its own number; the name and seed may
            // use v directly, as they are evaluated at the yield.
            int variant = v;
            // The first variant has no number in its name and the next end in 2 and 3. The crack
            // rises through 3200, 3600 and 4000 Hz while the body falls through 95, 87 and 79.
            yield return new(v == 0 ? "SoundRevolverShot" : "SoundRevolverShot" + (v + 1), SoundKind.Impact, 0.9f, 1, 200 + v,
                draw: b => Shot(b, crack: 3200f + 400f * variant, body: 95f - 8f * variant, rumble: 0.25f, tail: 0.35f), peak: Loud);
        }
        for (int v = 0; v < 2; v++)
        {
            int variant = v;
            yield return new(v == 0 ? "SoundRifleShot" : "SoundRifleShot2", SoundKind.Impact, 1.4f, 1, 210 + v,
                draw: b => Shot(b, crack: 4200f - 500f * variant, body: 70f, rumble: 0.45f, tail: 0.6f), peak: Loud);
        }
        for (int v = 0; v < 2; v++)
        {
            int variant = v;
            yield return new(v == 0 ? "SoundShotgunShot" : "SoundShotgunShot2", SoundKind.Impact, 1.5f, 1, 220 + v,
                draw: b =>
                {
                    Shot(b, crack: 1800f + 300f * variant, body: 55f, rumble: 0.6f, tail: 0.7f);
                    // Added after Shot has finished, so neither its distortion nor its room
                    // colours this layer.
                    b.NoiseBurst(0.004f, 0.3f, 0.7f, 0.001f, 0.06f, 900f, 0.6f);   // the spread of shot
                }, peak: Loud);
        }
        for (int v = 0; v < 3; v++)
        {
            int variant = v;
            yield return new(v == 0 ? "SoundMeleeSlap" : "SoundMeleeSlap" + (v + 1), SoundKind.Impact, 0.35f, 1, 230 + v, draw: b =>
            {
                b.Tone(0f, 0.2f, 160f - 20f * variant, 1f, 0.001f, 0.035f, toFreq: 90f);
                b.NoiseBurst(0f, 0.12f, 0.9f, 0.0005f, 0.02f, 1200f + 500f * variant, 0.8f);
                // Comes last so that thump and slap saturate together as one blow.
                b.Distort(2f);
            }, peak: Loud * 0.9f);
        }
        yield return new("SoundExplosion", SoundKind.Impact, 2.5f, 1, 240, draw: b => Blast(b, 1f), peak: Loud);
        yield return new("SoundDynamiteBlast", SoundKind.Impact, 2.8f, 1, 241, draw: b => Blast(b, 1.2f), peak: Loud);
        yield return new("SoundBottleShatter", SoundKind.Impact, 0.9f, 1, 242, draw: b =>
        {
            b.NoiseBurst(0f, 0.2f, 0.8f, 0.0005f, 0.03f, 5000f, 0.7f);
            for (int i = 0; i < 24; i++)
            {
                // Squaring a value from 0 to 1 crowds the shards towards the start: 0.5 lands at
                // 0.135 s, and the latest possible is 0.51 s.
                float at = 0.01f + 0.5f * MathF.Pow(MathF.Abs(b.Noise()), 2f);
                b.Tone(at, 0.2f, 2500f + 4000f * MathF.Abs(b.Noise()), 0.25f, 0.0005f, 0.02f + 0.03f * MathF.Abs(b.Noise()));
            }
        }, peak: Loud * 0.8f);
        yield return new("SoundHonk", SoundKind.Impact, 0.5f, 1, 243, draw: b =>
        {
            // The 0.6 s decay outlasts the 0.38 s length, so the note is still sounding when
            // Tone's short closing fade stops it.
            b.Tone(0f, 0.38f, 410f, 0.8f, 0.01f, 0.6f, SynthBuffer.Saw, toFreq: 395f);
            b.Tone(0f, 0.38f, 622f, 0.4f, 0.01f, 0.6f, SynthBuffer.Saw, toFreq: 600f);
            b.LowPass(2500f);
        }, peak: Loud * 0.7f);
        yield return new("SoundWhoosh", SoundKind.Foley, 0.4f, 1, 244, draw: b =>
        {
            int from = 0, n = SynthBuffer.At(0.38f);
            var band = new Biquad();
            for (int i = 0; i < n; i++)
            {
                float x = i / (float)n;
                // The centre climbs from 500 Hz to 2100 Hz halfway and falls back. It is refreshed
                // every 32 samples, including sample 0, so the filter is set before its first use.
                if (i % 32 == 0) band.SetBandPass(500f + 1600f * MathF.Sin(MathF.PI * x), 1.2f);
                // The squared sine starts at zero, peaks in the middle and eases out, so the swing
                // has no hard edge.
                b.Add(from + i, band.Process(b.Noise()) * MathF.Sin(MathF.PI * x) * MathF.Sin(MathF.PI * x));
            }
        }, peak: 0.5f);
        yield return new("SoundDynamiteFuse", SoundKind.Foley, 2.5f, 1, 245, draw: b =>
        {
            // A time constant of 100 s leaves the hiss almost level: after 2.5 s it is still at
            // about 98%. The sparks below are scattered over the first 2.4 s.
            b.NoiseBurst(0f, 2.5f, 0.35f, 0.05f, 100f, 6000f, 0.9f);
            for (int i = 0; i < 70; i++) b.NoiseBurst(2.4f * MathF.Abs(b.Noise()), 0.01f, 0.6f * MathF.Abs(b.Noise()), 0.0003f, 0.002f, 3500f, 1f);
        }, peak: 0.5f);

        // Reloads, played as the reload starts.
        yield return new("SoundReloadCylinder", SoundKind.Foley, 1.3f, 1, 250, draw: b =>
        {
            InterfaceRecipes.Metal(b, 0f, 0.9f);                                    // the gate opens
            // The six rounds run from 0.18 to 0.68 s and the nine spin ticks from 0.85 to 1.05 s,
            // leaving room for the gate to shut at 1.12 s.
            for (int i = 0; i < 6; i++) Tick(b, 0.18f + 0.1f * i, 0.6f, 2600f);     // a round into each chamber
            for (int i = 0; i < 9; i++) Tick(b, 0.85f + 0.025f * i, 0.35f, 3800f);  // the spin
            InterfaceRecipes.Metal(b, 1.12f, 1f);                                   // shut
        }, peak: 0.55f);
        yield return new("SoundReloadLever", SoundKind.Foley, 0.8f, 1, 251, draw: b =>
        {
            Clunk(b, 0.02f, 1f, 650f);
            Clunk(b, 0.28f, 0.9f, 780f);
        }, peak: 0.55f);
        yield return new("SoundReloadPump", SoundKind.Foley, 0.8f, 1, 252, draw: b =>
        {
            // The slide sweeps up in pitch one way and down on the return; each clunk starts 0.02
            // s before its sweep ends, so the two join.
            b.NoiseBurst(0.02f, 0.16f, 0.7f, 0.01f, 0.05f, 900f, 1.2f, toCentre: 1600f);
            Clunk(b, 0.16f, 0.8f, 520f);
            b.NoiseBurst(0.3f, 0.16f, 0.7f, 0.01f, 0.05f, 1600f, 1.2f, toCentre: 900f);
            Clunk(b, 0.44f, 1f, 600f);
        }, peak: 0.55f);
    }

    /// <summary>A gunshot: the crack of the muzzle, the punch of the charge, a rumbling body and the street's echo.</summary>
    static void Shot(SynthBuffer b, float crack, float body, float rumble, float tail)
    {
        b.NoiseBurst(0f, 0.05f, 1f, 0.0002f, 0.006f, crack, 0.6f);
        // With no centre given, this burst skips the band-pass and adds a full-range click.
        b.NoiseBurst(0f, 0.02f, 0.8f, 0.0001f, 0.002f);
        // The pitch drops to a third over the tone: a body of 95 goes from 171 to 57 Hz.
        b.Tone(0f, 0.3f, body * 1.8f, 1f, 0.0005f, 0.04f, toFreq: body * 0.6f);
        b.NoiseBurst(0f, rumble * 3f, 0.6f, 0.002f, rumble * 0.35f, 260f, 0.5f, toCentre: 120f);
        // Saturates the direct shot only. The echo is drawn afterwards to stay clean, and the room
        // comes last so that it takes in both.
        b.Distort(2.5f);
        // The echo from the false fronts across the street.
        b.NoiseBurst(0.11f, tail, 0.12f, 0.01f, tail * 0.3f, 900f, 0.5f);
        b.Room(ReverbPreset.Canyon, 0.35f);
    }

    /// <summary>A blast: a deep boom, a roaring cloud, debris falling.</summary>
    static void Blast(SynthBuffer b, float size)
    {
        // Size raises the starting pitch and lengthens the decay, but the boom still sinks to 28
        // Hz: at 1.2 it starts at 84 Hz with a decay of 0.3 s.
        b.Tone(0f, 1.2f, 70f * size, 1f, 0.002f, 0.25f * size, toFreq: 28f);
        int n = SynthBuffer.At(2.2f);
        var low = new Biquad();
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SynthBuffer.Rate;
            // The cloud darkens as it fades: the cutoff is 1890 Hz at first, about 492 Hz after
            // 0.5 s, and never below 90 Hz.
            if (i % 32 == 0) low.SetLowPass(1800f * MathF.Exp(-t * 3f) + 90f, 0.8f);
            b.Add(i, 1.2f * low.Process(b.Noise()) * SynthBuffer.Percussive(t, 0.003f, 0.4f * size));
        }
        b.NoiseBurst(0f, 0.04f, 1f, 0.0002f, 0.008f, 2000f, 0.5f);
        b.Distort(3f);
        // Debris falls between 0.3 and 1.7 s, after the distortion so the faint pieces keep their
        // own levels, but before the room so they echo with the blast.
        for (int i = 0; i < 30; i++) b.NoiseBurst(0.3f + 1.4f * MathF.Abs(b.Noise()), 0.03f, 0.15f * MathF.Abs(b.Noise()), 0.0005f, 0.006f, 1800f + 1000f * b.Noise(), 1.2f);
        b.Room(ReverbPreset.Canyon, 0.4f);
    }

    static void Tick(SynthBuffer b, float at, float amp, float freq)
    {
        b.NoiseBurst(at, 0.02f, amp, 0.0002f, 0.003f, freq, 2f);
        b.Tone(at, 0.04f, freq * 0.8f, amp * 0.4f, 0.0003f, 0.008f);
    }

    /// <summary>A heavy metal clunk (a lever thrown, a slide home).</summary>
    static void Clunk(SynthBuffer b, float at, float amp, float freq)
    {
        // The knock stays at 1500 Hz for any freq; only the two tones follow it. Their 2.3 ratio
        // is not a whole number, which makes the ring metallic rather than a musical note.
        b.NoiseBurst(at, 0.06f, amp * 0.8f, 0.0003f, 0.012f, 1500f, 1.2f);
        b.Tone(at, 0.2f, freq, amp * 0.6f, 0.0005f, 0.035f);
        b.Tone(at, 0.2f, freq * 2.3f, amp * 0.3f, 0.0005f, 0.02f);
    }
}
