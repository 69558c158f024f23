namespace Brassmoor.Platform;

/// <summary>No sound device: every call is accepted and recorded, nothing is heard.</summary>
public sealed class NullAudio : IAudio
{
    /// <summary>How many of the last clips are kept; a long run does not grow without end.</summary>
    public const int Kept = 256;

    readonly Queue<string> m_played = new(Kept);

    public bool IsAvailable => false;

    /// <summary>The last clips asked for, oldest first (kept for tests).</summary>
    public IReadOnlyCollection<string> Played => m_played;

    public void PlayEffect(string clip, float volume = 1f, float pitch = 1f) => Record(clip);

    public void PlayMusic(string clip) => Record("music:" + clip);

    public void SetGroupVolume(string group, float volume) { }

    /// <summary>Forgets the clips played so far.</summary>
    public void Clear() => m_played.Clear();

    void Record(string clip)
    {
        if (m_played.Count == Kept) m_played.Dequeue();
        m_played.Enqueue(clip);
    }
}
