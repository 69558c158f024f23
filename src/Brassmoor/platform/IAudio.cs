namespace Brassmoor.Platform;

/// <summary>
/// The sound: the game's software mixer behind the platform. Every call returns at once; none waits for
/// the sound device, and where there is none the voices still start, run their length and end.
/// </summary>
public interface IAudio
{
    /// <summary>False where there is no sound device; the game plays on silently.</summary>
    bool IsAvailable { get; }

    /// <summary>Plays a clip by name on "Master/Effects", heard alike everywhere.</summary>
    void PlayEffect(string clip, float volume = 1f, float pitch = 1f);

    /// <summary>Plays a clip by name on "Master/Effects" from a place in the world (a shot, a step), in a room.</summary>
    void PlayEffectAt(string clip, Vector3 position, ReverbPreset room = ReverbPreset.None, float volume = 1f);

    /// <summary>Plays a clip by name as the one looping tune on "Master/Music" (the fight's tunes).</summary>
    void PlayMusic(string clip);

    /// <summary>Volume of a mixer group ("Master/Music", "Master/Effects") from 0 to 1: sets its decibel parameter.</summary>
    void SetGroupVolume(string group, float volume);

    /// <summary>The clip of that name, or null where the game has none.</summary>
    AudioClip? FindClip(string name);

    /// <summary>The index of the first group matching the path ("Master/Music"); −1 for none.</summary>
    int FindGroup(string path);

    /// <summary>Starts a voice; <see cref="VoiceHandle.None"/> when the sound is dropped.</summary>
    VoiceHandle Play(in VoiceRequest request);

    bool IsPlaying(VoiceHandle voice);

    void SetVoiceVolume(VoiceHandle voice, float volume);

    void SetVoicePosition(VoiceHandle voice, Vector3 position);

    void Stop(VoiceHandle voice);

    /// <summary>Where the ears are (the game camera) and which way is their right.</summary>
    void SetListener(Vector3 position, Vector3 right);

    /// <summary>A decibel parameter of the mixer ("MusicVolume", "EffectVolume"); at or below −80 its group is silent.</summary>
    bool SetParameter(string name, float decibels);

    float GetParameter(string name);

    /// <summary>Once a frame, with the frame's time: where nothing renders the sound, the voices move on by it.</summary>
    void Advance(float seconds);
}
