namespace Brassmoor.Presentation;

/// <summary>A ridden horse's hooves: a loop on the horse that sounds as loud as it moves fast, from where it is.</summary>
public static class HorseSounds
{
    public const string HoovesName = "HorseHooves";

    /// <summary>Gives the horse's object its hooves once (a horse dressed again keeps the one it has).</summary>
    public static GenericSounds? Attach(SceneObject horse)
    {
        foreach (var c in horse.Components)
            if (c is GenericSounds existing) return existing;
        var sounds = new GenericSounds
        {
            SpeedAffectsVolume = true, SpeedVolumeMultiplier = 0.12f, LoopSequence = true, PlayOnAwake = true,
            DefaultReverb = ReverbPreset.Canyon,
        };
        sounds.AudioClipList.Add(new GenericSounds.AudioListSettings { Audio = SoundBank.Find("SoundHooves"), Loop = true });
        return horse.AddComponent(sounds);
    }
}
