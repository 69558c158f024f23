/*
 * Lists the one-shot sounds of the menus and dialogue, plus three two-channel stingers, as
 * SoundRecipe objects. Nothing is synthesised while the list is walked: each recipe carries a draw
 * callback that runs later, when the clip's samples are made, and lays plucks, bells, knocks and
 * tones into the SynthBuffer it is given. Times inside a callback are seconds from the start of
 * the clip. The helpers at the end are the shared building blocks, and MusicRecipes strums its
 * guitar through Strum, so a change there is heard in the tunes too.
 */
namespace Brassmoor.Presentation;

/// <summary>The menus' sounds: wooden ticks, plucked answers, coins and bells, the dialogue's page turns, and the short tunes of a win or a loss.</summary>
public static class InterfaceRecipes
{
    /// <summary>
    /// Base peak of the interface clips, scaled per clip: SoundClick gets 0.28 * 0.8 = 0.224.
    /// Amplitudes inside a callback balance its parts against each other, while this value is
    /// handed to Finish.
    /// </summary>
    const float Level = 0.28f;
    static float N(float note) => SoundRecipes.Note(note);

    /// <summary>
    /// The names are lookup keys: SoundBank matches them by exact case, and the targets in
    /// SoundRecipes.Aliases must follow a rename. A name used twice would not fail; the later
    /// recipe would replace the earlier one in the bank.
    /// </summary>
    public static IEnumerable<SoundRecipe> All()
    {
        yield return new("SoundClick", SoundKind.Interface, 0.06f, 1, 101, draw: b => Knock(b, 0, 1f), peak: Level * 0.8f);
        yield return new("SoundConfirm", SoundKind.Interface, 0.45f, 1, 102, draw: b =>
        {
            // Rises seven semitones, from about 659 Hz to 988 Hz; SoundBackCancel falls by the
            // same interval, so yes and no are told apart by direction.
            b.Pluck(0f, N(76), 0.8f, 0.7f, 0.3f);
            b.Pluck(0.08f, N(83), 0.9f, 0.7f, 0.35f);
        }, peak: Level);
        yield return new("SoundSelect", SoundKind.Interface, 0.25f, 1, 103, draw: b => b.Pluck(0f, N(81), 1f, 0.6f, 0.2f), peak: Level * 0.9f);
        yield return new("SoundBackCancel", SoundKind.Interface, 0.4f, 1, 104, draw: b =>
        {
            b.Pluck(0f, N(79), 0.8f, 0.4f, 0.25f);
            b.Pluck(0.08f, N(72), 0.9f, 0.4f, 0.3f);
        }, peak: Level);
        yield return new("SoundNext", SoundKind.Interface, 0.22f, 1, 105, draw: b =>
        {
            Knock(b, 0, 0.6f);
            b.Tone(0.01f, 0.18f, 900f, 0.6f, 0.003f, 0.05f, SynthBuffer.Triangle, toFreq: 1300f);
        }, peak: Level * 0.9f);
        yield return new("SoundPrevious", SoundKind.Interface, 0.22f, 1, 106, draw: b =>
        {
            Knock(b, 0, 0.6f);
            // Glides down where SoundNext climbs from 900 to 1300 Hz, so the two directions differ
            // by ear.
            b.Tone(0.01f, 0.18f, 1200f, 0.6f, 0.003f, 0.05f, SynthBuffer.Triangle, toFreq: 800f);
        }, peak: Level * 0.9f);
        yield return new("SoundDenied", SoundKind.Interface, 0.45f, 1, 107, draw: b =>
        {
            b.Tone(0f, 0.15f, 233f, 0.8f, 0.005f, 0.1f, SynthBuffer.Saw);
            b.Tone(0.14f, 0.28f, 175f, 0.9f, 0.005f, 0.12f, SynthBuffer.Saw);
            // Comes after both tones because it works on what the buffer already holds, taking the
            // edge off the saw waves.
            b.LowPass(1800f);
        }, peak: Level * 0.75f);
        yield return new("SoundPay", SoundKind.Interface, 0.7f, 1, 108, draw: b =>
        {
            Knock(b, 0, 1f);
            Bell(b, 0.05f, 2093f, 0.8f, 0.25f);
            Bell(b, 0.1f, 2637f, 0.7f, 0.3f);
            // Loose change after the two main bells. The last coin starts near 0.32 s and its
            // longest partial lasts 5 * 0.06 = 0.3 s, so it ends inside the 0.7 s clip.
            for (int i = 0; i < 5; i++) Bell(b, 0.12f + 0.05f * i + 0.02f * b.Noise(), 3000f + 900f * b.Noise(), 0.25f, 0.06f);
        }, peak: Level);
        yield return new("SoundCoins", SoundKind.Interface, 0.8f, 1, 109, draw: b =>
        {
            for (int i = 0; i < 7; i++) Bell(b, 0.02f + 0.08f * i + 0.025f * b.Noise(), 2600f + 1200f * b.Noise(), 0.5f + 0.3f * b.Noise(), 0.08f);
        }, peak: Level);
        yield return new("SoundLevelPick", SoundKind.Interface, 0.9f, 1, 110, draw: b =>
        {
            // An A major chord; the tone below starts at 110 Hz, an octave under its lowest
            // string, and drops to give the strum a thump.
            Strum(b, 0f, new[] { 57f, 64f, 69f, 73f, 76f }, 0.8f, 0.012f);
            b.Tone(0f, 0.2f, 110f, 0.5f, 0.002f, 0.05f, toFreq: 60f);
        }, peak: Level);
        yield return new("SoundWeaponEquip", SoundKind.Interface, 0.35f, 1, 111, draw: b =>
        {
            b.NoiseBurst(0f, 0.12f, 0.4f, 0.01f, 0.04f, 3000f, 2f, toCentre: 5000f);
            // The catch lands at 0.12 s, just as the rising swish ends. Unequipping turns this
            // round: catch first, then a falling swish.
            Metal(b, 0.12f, 1.0f);
        }, peak: Level);
        yield return new("SoundWeaponUnequip", SoundKind.Interface, 0.35f, 1, 112, draw: b =>
        {
            Metal(b, 0f, 0.8f);
            b.NoiseBurst(0.05f, 0.15f, 0.4f, 0.01f, 0.05f, 4500f, 2f, toCentre: 2500f);
        }, peak: Level);
        yield return new("SoundPaperRip", SoundKind.Interface, 0.5f, 1, 113, draw: b =>
        {
            // Bursts start about 15 ms apart but last 30 ms, so they overlap into one ragged tear.
            // Abs keeps each amplitude at 0.4 or more, leaving no gaps.
            for (int i = 0; i < 26; i++) b.NoiseBurst(0.015f * i + 0.005f * b.Noise(), 0.03f, 0.4f + 0.4f * MathF.Abs(b.Noise()), 0.001f, 0.008f, 2500f + 1500f * b.Noise(), 1.2f);
        }, peak: Level);
        yield return new("SoundStoreSetup", SoundKind.Interface, 1.1f, 1, 114, draw: b =>
        {
            Bell(b, 0f, N(84), 0.8f, 0.4f);
            Bell(b, 0.12f, N(88), 0.8f, 0.4f);
            Bell(b, 0.24f, N(91), 0.9f, 0.5f);
        }, peak: Level);
        yield return new("RewardCollect", SoundKind.Interface, 0.9f, 1, 115, draw: b =>
        {
            float[] notes = { 79, 83, 86, 91, 95 };
            for (int i = 0; i < notes.Length; i++) Bell(b, 0.06f * i, N(notes[i]), 0.6f, 0.2f);
        }, peak: Level);
        yield return new("SoundOpenBox", SoundKind.Interface, 0.6f, 1, 116, draw: b =>
        {
            b.Tone(0f, 0.3f, 180f, 0.3f, 0.05f, 0.2f, SynthBuffer.Saw, toFreq: 260f, vibrato: 0.03f);
            b.LowPass(1200f);
            // Drawn after the low-pass so that the knock keeps its bright click; only the creak is
            // dulled.
            Knock(b, 0.3f, 1f);
        }, peak: Level);
        yield return new("SoundWeaponUpgrade", SoundKind.Interface, 1.2f, 1, 117, draw: b =>
        {
            float[] notes = { 69, 73, 76, 81 };
            for (int i = 0; i < notes.Length; i++) b.Pluck(0.09f * i, N(notes[i]), 0.7f, 0.7f, 0.5f);
            // Tops the climb an octave above its last pluck, which starts at 0.27 s.
            Bell(b, 0.38f, N(93), 0.9f, 0.5f);
        }, peak: Level);
        yield return new("SoundTreasure", SoundKind.Interface, 1.0f, 1, 118, draw: b =>
        {
            float[] notes = { 84, 88, 91, 96 };
            for (int i = 0; i < notes.Length; i++) Bell(b, 0.07f * i, N(notes[i]), 0.7f, 0.3f);
            for (int i = 0; i < 4; i++) Bell(b, 0.3f + 0.05f * i, 3200f + 800f * b.Noise(), 0.3f, 0.06f);
        }, peak: Level);
        yield return new("AudioDialogueOpen", SoundKind.Interface, 0.4f, 1, 119, draw: b =>
        {
            b.Pluck(0f, N(64), 0.7f, 0.3f, 0.3f);
            b.Pluck(0.07f, N(71), 0.8f, 0.3f, 0.3f);
        }, peak: Level * 0.8f);
        yield return new("AudioDialogueLine", SoundKind.Interface, 0.25f, 1, 120, draw: b => b.Pluck(0f, N(69), 0.8f, 0.3f, 0.2f), peak: Level * 0.7f);
        yield return new("AudioDialogueClose", SoundKind.Interface, 0.4f, 1, 121, draw: b =>
        {
            // The two notes of AudioDialogueOpen in reverse order, so opening rises and closing
            // falls.
            b.Pluck(0f, N(71), 0.7f, 0.3f, 0.3f);
            b.Pluck(0.07f, N(64), 0.8f, 0.3f, 0.3f);
        }, peak: Level * 0.8f);

        // The stingers: a few bars of the band.
        yield return new("SoundWin", SoundKind.Stinger, 2.6f, 2, 130, draw: b =>
        {
            float[] melody = { 67, 71, 74, 79 };
            // The first three notes last 0.2 s at 0.18 s steps, overlapping slightly; the test for
            // index 3 holds the last, so it must change with the melody's length.
            for (int i = 0; i < melody.Length; i++) b.Reed(0.18f * i, i == 3 ? 1.4f : 0.2f, N(melody[i]), 0.35f, 0.2f);
            Strum(b, 0f, new[] { 43f, 50f, 55f, 59f, 62f }, 0.5f, 0.01f, -0.3f);
            // 0.54 is 3 * 0.18, which puts the fuller chord under the held note.
            Strum(b, 0.54f, new[] { 43f, 50f, 55f, 59f, 62f, 67f }, 0.7f, 0.015f, -0.3f);
            b.Room(ReverbPreset.Saloon, 0.5f);
        }, peak: 0.5f);
        yield return new("SoundLose", SoundKind.Stinger, 2.8f, 2, 131, draw: b =>
        {
            float[] melody = { 69, 68, 67 };
            // Falls by semitones, and the last note, from 0.7 s to 2.2 s, leaves the rest of the
            // clip for the room's tail.
            for (int i = 0; i < melody.Length; i++) b.Reed(0.35f * i, i == 2 ? 1.5f : 0.32f, N(melody[i]), 0.35f, 0.2f);
            b.Pluck(0f, N(45), 0.6f, 0.2f, 1.5f, -0.2f);
            b.Pluck(1.05f, N(40), 0.7f, 0.2f, 1.6f, -0.2f);
            b.Room(ReverbPreset.Saloon, 0.5f);
        }, peak: 0.5f);
        yield return new("SoundNewTentStinger", SoundKind.Stinger, 2.2f, 2, 132, draw: b =>
        {
            // A brushed roll swelling toward the moment the tent stands, then a chord.
            for (int i = 0; i < 60; i++)
            {
                float at = i * 0.03f;
                // The 1.8 is 60 * 0.03, the roll's whole length, so amplitude grows from 0.1 to
                // about 0.59 at the last burst. The chord below starts at the same 1.8; change
                // count, spacing and both figures together. Pan alternates between -0.2 and 0.2.
                b.NoiseBurst(at, 0.05f, 0.1f + 0.5f * at / 1.8f, 0.002f, 0.02f, 5000f, 0.8f, pan: (i % 2) * 0.4f - 0.2f);
            }
            Strum(b, 1.8f, new[] { 45f, 52f, 57f, 61f, 64f, 69f }, 0.8f, 0.008f);
        }, peak: 0.5f);
    }

    /// <summary>A short wooden knock: a thump under a click.</summary>
    public static void Knock(SynthBuffer b, float at, float amp)
    {
        // All three layers scale with amp, so a softer knock keeps its character.
        b.NoiseBurst(at, 0.04f, amp * 0.6f, 0.0005f, 0.004f, 2500f, 1.5f);
        b.Tone(at, 0.05f, 620f, amp * 0.5f, 0.0005f, 0.01f);
        b.Tone(at, 0.05f, 1850f, amp * 0.3f, 0.0005f, 0.005f);
    }

    /// <summary>A small bell or coin: inharmonic partials dying at their own rates.</summary>
    public static void Bell(SynthBuffer b, float at, float freq, float amp, float decay)
    {
        // With freq 2093 and decay 0.25 the partials lie near 2093, 5777 and 11302 Hz and last
        // 1.25, 0.75 and 0.5 s. Higher ones fade sooner, leaving the plain note at the end.
        b.Tone(at, decay * 5f, freq, amp, 0.001f, decay);
        b.Tone(at, decay * 3f, freq * 2.76f, amp * 0.45f, 0.001f, decay * 0.45f);
        b.Tone(at, decay * 2f, freq * 5.4f, amp * 0.2f, 0.001f, decay * 0.22f);
    }

    /// <summary>A metal catch: a bright click and a short ring.</summary>
    public static void Metal(SynthBuffer b, float at, float amp)
    {
        b.NoiseBurst(at, 0.03f, amp * 0.7f, 0.0003f, 0.004f, 4000f, 1.5f);
        b.Tone(at, 0.15f, 1720f, amp * 0.35f, 0.0005f, 0.03f);
        b.Tone(at, 0.15f, 2950f, amp * 0.2f, 0.0005f, 0.02f);
    }

    /// <summary>A strummed chord: the strings one after another, <paramref name="spread"/> seconds apart.</summary>
    public static void Strum(SynthBuffer b, float at, float[] notes, float amp, float spread, float pan = 0, float sustain = 1.4f, float brightness = 0.55f)
    {
        // Array order is strum order. Each string takes one Noise value to vary its loudness
        // around 0.8 of amp, and an empty array draws nothing.
        for (int i = 0; i < notes.Length; i++)
            b.Pluck(at + spread * i, SoundRecipes.Note(notes[i]), amp * (0.8f + 0.2f * b.Noise()), brightness, sustain, pan);
    }
}
