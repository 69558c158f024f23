namespace Brassmoor.Platform;

/// <summary>No sound device: every call is accepted and recorded, nothing is heard.</summary>
public sealed class NullAudio : IAudio
{
    public bool IsAvailable => false;

    /// <summary>The clips asked for, in order (kept for tests).</summary>
    public List<string> Played { get; } = new();

    public void PlayEffect(string clip, float volume = 1f, float pitch = 1f) => Played.Add(clip);

    public void PlayMusic(string clip) => Played.Add("music:" + clip);

    public void SetGroupVolume(string group, float volume) { }
}
