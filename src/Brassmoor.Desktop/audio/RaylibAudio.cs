using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brassmoor.Desktop;

/// <summary>
/// The sound device, with the game's clips made in code. Where there is no device the game plays on
/// silently: every call is accepted and nothing is heard.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudio, IDisposable
{
    const int Voices = 3;

    readonly Dictionary<string, Sound[]> m_effects = new();
    readonly Dictionary<string, Sound> m_music = new();
    readonly Dictionary<string, int> m_nextVoice = new();
    readonly Dictionary<string, float> m_groups = new() { ["Master"] = 1f, ["Master/Music"] = 1f, ["Master/Effects"] = 1f };
    readonly GameLog m_log;
    string? m_playingMusic;
    bool m_opened;

    public RaylibAudio(GameLog log)
    {
        m_log = log;
        if (!DeviceLikely())
        {
            log.Info("No sound device found; the game plays silently.");
            return;
        }
        Raylib.InitAudioDevice();
        m_opened = true;
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("The sound device did not open; the game plays silently.");
            return;
        }
        IsAvailable = true;
        foreach (var (name, make) in ClipSynth.Effects)
        {
            var sound = Load(make());
            var voices = new Sound[Voices];
            voices[0] = sound;
            for (int i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(sound);
            m_effects[name] = voices;
        }
    }

    public bool IsAvailable { get; }

    /// <summary>
    /// Whether a sound device could be there. Opening one where there is none fills the terminal with
    /// the sound library's complaints, so a machine with neither sound hardware nor a sound server is
    /// not asked at all.
    /// </summary>
    static bool DeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    static Sound Load(float[] samples)
    {
        var pcm = ClipSynth.ToPcm16(samples);
        var data = (short*)NativeMemory.Alloc((nuint)(pcm.Length * sizeof(short)));
        try
        {
            pcm.AsSpan().CopyTo(new Span<short>(data, pcm.Length));
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = ClipSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    float Group(string name) => m_groups.GetValueOrDefault(name, 1f);

    public void PlayEffect(string clip, float volume = 1f, float pitch = 1f)
    {
        if (!IsAvailable) return;
        if (!m_effects.TryGetValue(clip, out var voices))
        {
            m_log.Warning($"There is no sound called '{clip}'.");
            return;
        }
        int next = m_nextVoice.GetValueOrDefault(clip);
        m_nextVoice[clip] = (next + 1) % voices.Length;
        var sound = voices[next];
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f) * Group("Master/Effects"));
        Raylib.SetSoundPitch(sound, Math.Clamp(pitch, 0.25f, 4f));
        Raylib.PlaySound(sound);
    }

    public void PlayMusic(string clip)
    {
        if (!IsAvailable || clip == m_playingMusic) return;
        if (m_playingMusic != null && m_music.TryGetValue(m_playingMusic, out var old)) Raylib.StopSound(old);
        m_playingMusic = null;
        if (!m_music.TryGetValue(clip, out var music))
        {
            if (!ClipSynth.Music.TryGetValue(clip, out var make))
            {
                m_log.Warning($"There is no music called '{clip}'.");
                return;
            }
            music = m_music[clip] = Load(make());
        }
        m_playingMusic = clip;
        Raylib.SetSoundVolume(music, Group("Master/Music"));
        Raylib.PlaySound(music);
    }

    public void SetGroupVolume(string group, float volume)
    {
        volume = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f);
        m_groups[group] = volume;
        if (!IsAvailable) return;
        if (group == "Master") Raylib.SetMasterVolume(volume);
        if (group == "Master/Music" && m_playingMusic != null) Raylib.SetSoundVolume(m_music[m_playingMusic], volume);
    }

    /// <summary>Once a frame: music starts over when it ends.</summary>
    public void Update()
    {
        if (IsAvailable && m_playingMusic != null && m_music.TryGetValue(m_playingMusic, out var music) && !Raylib.IsSoundPlaying(music))
            Raylib.PlaySound(music);
    }

    public void Dispose()
    {
        if (IsAvailable)
        {
            foreach (var voices in m_effects.Values)
            {
                for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
                Raylib.UnloadSound(voices[0]);
            }
            foreach (var music in m_music.Values) Raylib.UnloadSound(music);
        }
        m_effects.Clear();
        m_music.Clear();
        if (m_opened) Raylib.CloseAudioDevice();
        m_opened = false;
    }
}
