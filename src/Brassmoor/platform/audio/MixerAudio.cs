namespace Brassmoor.Platform;

/// <summary>
/// The mixer as the game's <see cref="IAudio"/>. Clips are found by name through the given lookup. With
/// nothing rendering the sound (no device, headless) each frame's time passes silently, so voices still
/// end when their clips would, and the game sees the same voices either way. The window's sound device
/// renders the mixer itself and sets <see cref="RendersElsewhere"/>.
/// </summary>
public class MixerAudio : IAudio
{
    /// <summary>How many of the last clip names asked for are kept (for tests); a long run does not grow.</summary>
    public const int Kept = 256;

    readonly Func<string, AudioClip?> m_clips;
    readonly Queue<string> m_played = new(Kept);
    readonly GameLog? m_log;
    readonly HashSet<string> m_missingTold = new();
    double m_carry;
    VoiceHandle m_music = VoiceHandle.None;
    string? m_musicName;
    bool m_routing;

    public MixerAudio(Func<string, AudioClip?>? clips = null, GameLog? log = null)
    {
        m_clips = clips ?? (_ => null);
        m_log = log;
    }

    public Mixer Mixer { get; } = new();

    public virtual bool IsAvailable => false;

    /// <summary>Set where a sound device calls <see cref="Mixer.Render"/> itself; then <see cref="Advance"/> leaves time alone.</summary>
    public bool RendersElsewhere { get; set; }

    /// <summary>The last clip names asked for, oldest first; music as "music:" + name.</summary>
    public IReadOnlyCollection<string> Played => m_played;

    public void Clear() => m_played.Clear();

    public AudioClip? FindClip(string name) => m_clips(name);

    public int FindGroup(string path) => Mixer.FindGroup(path);

    /// <summary>
    /// Where effects asked for by name go first (the game's pooled event sounds); when it takes the name
    /// (returns true) nothing more is done here.
    /// </summary>
    public Func<string, bool>? EffectRoute { get; set; }

    public void PlayEffect(string clip, float volume = 1f, float pitch = 1f)
    {
        Record(clip);
        if (EffectRoute != null)
        {
            // What the route plays for the name is not recorded again under the clip's own name.
            m_routing = true;
            try
            {
                if (EffectRoute(clip)) return;
            }
            finally
            {
                m_routing = false;
            }
        }
        var found = Find(clip);
        if (found == null) return;
        MakeIfHeard(found);
        Mixer.Play(VoiceRequest.Flat(found, Mixer.EffectsGroup, volume, pitch));
    }

    public void PlayEffectAt(string clip, Vector3 position, ReverbPreset room = ReverbPreset.None, float volume = 1f)
    {
        Record(clip);
        var found = Find(clip);
        if (found == null) return;
        var request = VoiceRequest.Flat(found, Mixer.EffectsGroup, volume);
        request.SpatialBlend = 1f;
        request.Position = position;
        request.Reverb = room;
        request.MaxDistance = 40f;   // a fight's field: a far shot is faint, never gone
        MakeIfHeard(found);
        Mixer.Play(request);
    }

    /// <summary>An empty name stops the tune.</summary>
    public void PlayMusic(string clip)
    {
        Record("music:" + clip);
        if (clip.Length == 0)
        {
            StopMusic();
            return;
        }
        if (clip == m_musicName && Mixer.IsPlaying(m_music)) return;
        Mixer.Stop(m_music);
        m_music = VoiceHandle.None;
        m_musicName = clip;
        var found = Find(clip);
        if (found == null) return;
        var request = VoiceRequest.Flat(found, Mixer.MusicGroup);
        request.Loop = true;
        MakeIfHeard(found);
        m_music = Mixer.Play(request);
    }

    /// <summary>Stops the tune <see cref="PlayMusic"/> started, if any.</summary>
    public void StopMusic()
    {
        Mixer.Stop(m_music);
        m_music = VoiceHandle.None;
        m_musicName = null;
    }

    public void SetGroupVolume(string group, float volume)
    {
        int index = Mixer.FindGroup(group);
        if (index >= 0) Mixer.SetParameter(Mixer.Groups[index].Parameter, Mixer.DecibelsOf(volume));
    }

    /// <summary>The last voice asked for (tests read its start time and settings).</summary>
    public VoiceRequest LastRequest { get; private set; }

    public VoiceHandle Play(in VoiceRequest request)
    {
        MakeIfHeard(request.Clip);
        LastRequest = request;
        if (request.Clip != null && !m_routing) Record(request.Clip.Name);
        return Mixer.Play(request);
    }

    public bool IsPlaying(VoiceHandle voice) => Mixer.IsPlaying(voice);
    public void SetVoiceVolume(VoiceHandle voice, float volume) => Mixer.SetVolume(voice, volume);
    public void SetVoicePosition(VoiceHandle voice, Vector3 position) => Mixer.SetPosition(voice, position);
    public void Stop(VoiceHandle voice) => Mixer.Stop(voice);
    public void SetListener(Vector3 position, Vector3 right) => Mixer.SetListener(position, right);
    public bool SetParameter(string name, float decibels) => Mixer.SetParameter(name, decibels);
    public float GetParameter(string name) => Mixer.GetParameter(name);

    public void Advance(float seconds)
    {
        if (RendersElsewhere || !(seconds > 0)) return;
        m_carry += seconds * Mixer.SampleRate;
        int frames = (int)m_carry;
        m_carry -= frames;
        Mixer.AdvanceSilently(frames);
    }

    /// <summary>
    /// Where the sound is heard, a clip not made yet (the splash load makes them all) is made here on the
    /// game's thread, never on the mixing side. Where nothing is heard no samples are needed at all.
    /// </summary>
    void MakeIfHeard(AudioClip? clip)
    {
        if (RendersElsewhere && clip is { IsReady: false }) _ = clip.Samples;
    }

    AudioClip? Find(string name)
    {
        var clip = m_clips(name);
        if (clip == null && m_log != null && m_missingTold.Add(name)) m_log.Warning($"There is no sound called '{name}'.");
        return clip;
    }

    void Record(string clip)
    {
        if (m_played.Count == Kept) m_played.Dequeue();
        m_played.Enqueue(clip);
    }
}
