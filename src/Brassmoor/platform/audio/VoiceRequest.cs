namespace Brassmoor.Platform;

/// <summary>What a voice plays and how: clip, loop, pitch, volume, start time, group, room and place.</summary>
public struct VoiceRequest
{
    public AudioClip Clip;
    public bool Loop;
    /// <summary>Playback rate; 1 is the clip as made. Kept within 0.25 to 4.</summary>
    public float Pitch;
    /// <summary>0 to 1.</summary>
    public float Volume;
    /// <summary>Seconds into the clip to start at.</summary>
    public float StartTime;
    /// <summary>The mixer group's index (<see cref="IAudio.FindGroup"/>); a group that does not exist plays on "Master".</summary>
    public int Group;
    public ReverbPreset Reverb;
    /// <summary>0 heard alike everywhere, 1 fully placed at <see cref="Position"/>.</summary>
    public float SpatialBlend;
    public Vector3 Position;
    public float MinDistance;
    public float MaxDistance;
    public RollOff RollOff;

    /// <summary>A clip heard alike everywhere on a group at a volume.</summary>
    public static VoiceRequest Flat(AudioClip clip, int group, float volume = 1f, float pitch = 1f) => new()
    {
        Clip = clip, Group = group, Volume = volume, Pitch = pitch, MinDistance = 1f, MaxDistance = 15f,
    };
}
