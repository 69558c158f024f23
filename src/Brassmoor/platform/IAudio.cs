namespace Brassmoor.Platform;

/// <summary>The audio mixer: named clips played on the music or effects group, with group volumes.</summary>
public interface IAudio
{
    /// <summary>False where there is no sound device; the game plays on silently.</summary>
    bool IsAvailable { get; }

    void PlayEffect(string clip, float volume = 1f, float pitch = 1f);

    void PlayMusic(string clip);

    /// <summary>Volume of a mixer group ("Master/Music", "Master/Effects") from 0 to 1.</summary>
    void SetGroupVolume(string group, float volume);
}
