using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brassmoor.Desktop;

/// <summary>
/// The game's mixer on the sound device: one 48 kHz stereo float stream whose callback, on the sound
/// library's own thread, renders the mixer. The game's thread only queues messages (see
/// <see cref="Mixer"/>), so it never waits for the device. Where there is no device the mixer is not
/// rendered and time passes silently: voices still end when they should and the game plays on.
/// </summary>
internal sealed unsafe class RaylibAudio : MixerAudio, IDisposable
{
    /// <summary>The mixer the device's callback renders (one stream a process).</summary>
    static Mixer? s_streaming;

    readonly GameLog m_log;
    AudioStream m_stream;
    bool m_opened, m_streamLoaded;

    public RaylibAudio(GameLog log, Func<string, AudioClip?> clips) : base(clips, log)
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
        // A small device buffer keeps a shot close to its flash: 1024 frames is about 21 ms.
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        m_stream = Raylib.LoadAudioStream(Mixer.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(m_stream))
        {
            log.Info("The sound device took no stream; the game plays silently.");
            return;
        }
        m_streamLoaded = true;
        s_streaming = Mixer;
        RendersElsewhere = true;
        Raylib.SetAudioStreamCallback(m_stream, &Fill);
        Raylib.PlayAudioStream(m_stream);
        IsDeviceOpen = true;
    }

    bool IsDeviceOpen { get; }

    public override bool IsAvailable => IsDeviceOpen;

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

    /// <summary>The device asks for <paramref name="frames"/> of interleaved float stereo.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        var mixer = s_streaming;
        if (mixer == null)
        {
            output.Clear();
            return;
        }
        try
        {
            mixer.Render(output);
        }
        catch
        {
            // Nothing may escape into the sound library's thread; a failed block is silence.
            output.Clear();
        }
    }

    /// <summary>Once a frame (kept for the window's loop; the mixer needs nothing from it).</summary>
    public void Update() { }

    public void Dispose()
    {
        if (m_streamLoaded)
        {
            Raylib.StopAudioStream(m_stream);
            s_streaming = null;
            Raylib.UnloadAudioStream(m_stream);
            m_streamLoaded = false;
        }
        if (m_opened) Raylib.CloseAudioDevice();
        m_opened = false;
        m_log.Info("Sound closed.");
    }
}
