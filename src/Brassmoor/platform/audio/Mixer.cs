using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brassmoor.Platform;

/// <summary>
/// The game's own software mixer: 48 kHz stereo, a fixed set of voices, the groups "Master",
/// "Master/Music" and "Master/Effects" with their decibel parameters, a reverb per room and a soft
/// limiter on "Master".
///
/// Two sides meet here. The game's thread starts, moves and stops voices and sets parameters; each of
/// those only puts a message in a queue and returns, so the game never waits for the sound. The mixing
/// side (the sound device's thread, or a test, or nothing at all) calls <see cref="Render"/> or
/// <see cref="AdvanceSilently"/>, which first takes the waiting messages, and tells back which voices
/// have ended through one number per voice. Nothing on either side allocates once the mixer is made.
/// </summary>
public sealed class Mixer
{
    public const int SampleRate = AudioClip.SampleRate;
    public const int VoiceCount = 64;
    /// <summary>At or below this a parameter silences its group.</summary>
    public const float SilentDecibels = -80f;
    public const int MasterGroup = 0, MusicGroup = 1, EffectsGroup = 2;
    const int QueueSize = 1024;
    const int BlockFrames = 256;

    static readonly MixerGroup[] s_groups =
    {
        new(MasterGroup, "Master", "MasterVolume", -1),
        new(MusicGroup, "Master/Music", "MusicVolume", MasterGroup),
        new(EffectsGroup, "Master/Effects", "EffectVolume", MasterGroup),
    };

    // ---- shared between the sides ----
    readonly MixerCommand[] m_queue = new MixerCommand[QueueSize];
    int m_queueHead;   // written by the game's side
    int m_queueTail;   // written by the mixing side
    readonly int[] m_ended = new int[VoiceCount];   // the last generation of each voice that has ended

    // ---- the game's side ----
    readonly int[] m_generation = new int[VoiceCount];
    readonly float[] m_parameterMirror = new float[s_groups.Length];
    int m_searchFrom;

    // ---- the mixing side ----
    readonly Voice[] m_voices = new Voice[VoiceCount];
    readonly float[] m_groupDecibels = new float[s_groups.Length];
    readonly float[] m_groupGain = new float[s_groups.Length];
    // Made on the first render: a mixer that only lets time pass (headless) never needs the rooms.
    Reverb?[]? m_reverbs;
    readonly float[][] m_sends = { new float[BlockFrames], new float[BlockFrames], new float[BlockFrames], new float[BlockFrames] };
    readonly bool[] m_sent = new bool[4];
    readonly SoftLimiter m_limiter = new();
    Vector3 m_listener, m_listenerRight = Vector3.UnitX;

    public Mixer()
    {
        RefreshGains();
    }

    public static IReadOnlyList<MixerGroup> Groups => s_groups;

    /// <summary>Messages that found the queue full and were dropped (the game never waits for room).</summary>
    public int DroppedCommands { get; private set; }

    /// <summary>Frames mixed or passed over so far, on the mixing side.</summary>
    public long FramesDone { get; private set; }

    // ===================== the game's side =====================

    /// <summary>The first group whose path is <paramref name="path"/>, else whose path ends with it; −1 for none.</summary>
    public static int FindGroup(string path)
    {
        foreach (var g in s_groups) if (g.Path == path) return g.Index;
        foreach (var g in s_groups) if (g.Path.EndsWith("/" + path, StringComparison.Ordinal)) return g.Index;
        return -1;
    }

    /// <summary>Decibels from a volume of 0 to 1: 20 × log10; nothing, or less than the silence, is the silence.</summary>
    public static float DecibelsOf(float volume) =>
        float.IsNaN(volume) || volume <= 0.0001f ? SilentDecibels : 20f * MathF.Log10(MathF.Min(volume, 1f));

    /// <summary>The gain of a decibel value; silence at or below <see cref="SilentDecibels"/>.</summary>
    public static float GainOf(float decibels) =>
        float.IsNaN(decibels) || decibels <= SilentDecibels ? 0f : MathF.Pow(10f, MathF.Min(decibels, 20f) / 20f);

    /// <summary>Sets a group's decibel parameter ("MasterVolume", "MusicVolume", "EffectVolume"); false for an unknown name.</summary>
    public bool SetParameter(string name, float decibels)
    {
        foreach (var g in s_groups)
        {
            if (g.Parameter != name) continue;
            m_parameterMirror[g.Index] = decibels;
            Post(new MixerCommand { Kind = MixerCommandKind.Parameter, Slot = g.Index, Value = decibels });
            return true;
        }
        return false;
    }

    /// <summary>The value last set for a parameter (what the game asked; the mixing side follows).</summary>
    public float GetParameter(string name)
    {
        foreach (var g in s_groups) if (g.Parameter == name) return m_parameterMirror[g.Index];
        return float.NaN;
    }

    /// <summary>Starts a voice; <see cref="VoiceHandle.None"/> when every voice is in use or the queue is full.</summary>
    public VoiceHandle Play(in VoiceRequest request)
    {
        if (request.Clip == null) return VoiceHandle.None;
        // The mixing side never makes samples: a clip not made yet sounds as silence of its length.
        for (int n = 0; n < VoiceCount; n++)
        {
            int slot = (m_searchFrom + n) % VoiceCount;
            if (Volatile.Read(ref m_ended[slot]) != m_generation[slot]) continue;
            int generation = m_generation[slot] + 1;
            if (!Post(new MixerCommand { Kind = MixerCommandKind.Start, Slot = slot, Generation = generation, Request = request })) return VoiceHandle.None;
            m_generation[slot] = generation;
            m_searchFrom = (slot + 1) % VoiceCount;
            return new VoiceHandle(slot, generation);
        }
        return VoiceHandle.None;
    }

    /// <summary>Whether the voice is still sounding (true from the moment it is asked for).</summary>
    public bool IsPlaying(VoiceHandle voice) =>
        voice.Slot is >= 0 and < VoiceCount && m_generation[voice.Slot] == voice.Generation
        && Volatile.Read(ref m_ended[voice.Slot]) != voice.Generation;

    public void SetVolume(VoiceHandle voice, float volume)
    {
        if (IsPlaying(voice)) Post(new MixerCommand { Kind = MixerCommandKind.Volume, Slot = voice.Slot, Generation = voice.Generation, Value = volume });
    }

    public void SetPosition(VoiceHandle voice, Vector3 position)
    {
        if (IsPlaying(voice)) Post(new MixerCommand { Kind = MixerCommandKind.Position, Slot = voice.Slot, Generation = voice.Generation, A = position });
    }

    public void Stop(VoiceHandle voice)
    {
        if (IsPlaying(voice)) Post(new MixerCommand { Kind = MixerCommandKind.Stop, Slot = voice.Slot, Generation = voice.Generation });
    }

    /// <summary>Where the ears are: the game camera's position and its right-hand direction.</summary>
    public void SetListener(Vector3 position, Vector3 right) =>
        Post(new MixerCommand { Kind = MixerCommandKind.Listener, A = position, B = right });

    /// <summary>How many voices are taken, as the game's side sees it.</summary>
    public int VoicesInUse
    {
        get
        {
            int n = 0;
            for (int i = 0; i < VoiceCount; i++) if (Volatile.Read(ref m_ended[i]) != m_generation[i]) n++;
            return n;
        }
    }

    bool Post(in MixerCommand command)
    {
        int head = m_queueHead;
        if (head - Volatile.Read(ref m_queueTail) >= QueueSize)
        {
            DroppedCommands++;
            return false;
        }
        m_queue[head & (QueueSize - 1)] = command;
        Volatile.Write(ref m_queueHead, head + 1);
        return true;
    }

    // ===================== the mixing side =====================

    /// <summary>Mixes interleaved stereo into <paramref name="stereo"/> (its length even), after taking the waiting messages.</summary>
    public void Render(Span<float> stereo)
    {
        m_reverbs ??= new[] { null, Reverb.For(ReverbPreset.Room), Reverb.For(ReverbPreset.Saloon), Reverb.For(ReverbPreset.Canyon) };
        TakeCommands();
        int frames = stereo.Length / 2;
        for (int at = 0; at < frames; at += BlockFrames)
        {
            int n = Math.Min(BlockFrames, frames - at);
            MixBlock(stereo.Slice(at * 2, n * 2), n);
        }
        m_limiter.Process(stereo);
        FramesDone += frames;
    }

    /// <summary>
    /// Lets <paramref name="frames"/> of time pass without making any sound: voices move on and end as if
    /// heard. Where there is no sound device this keeps the game's view of its voices true.
    /// </summary>
    public void AdvanceSilently(int frames)
    {
        TakeCommands();
        for (int slot = 0; slot < VoiceCount; slot++)
        {
            ref var v = ref m_voices[slot];
            if (!v.Active) continue;
            if (v.Stopping)
            {
                End(slot);
                continue;
            }
            v.Position += frames * (double)v.Step;
            if (v.Position >= v.Frames)
            {
                if (v.Loop) v.Position %= v.Frames;
                else End(slot);
            }
        }
        FramesDone += frames;
    }

    void TakeCommands()
    {
        int head = Volatile.Read(ref m_queueHead);
        int tail = m_queueTail;
        while (tail != head)
        {
            ref var c = ref m_queue[tail & (QueueSize - 1)];
            Apply(ref c);
            c.Request.Clip = null!;   // the queue holds no clip once it is taken
            tail++;
        }
        Volatile.Write(ref m_queueTail, tail);
    }

    void Apply(ref MixerCommand c)
    {
        switch (c.Kind)
        {
            case MixerCommandKind.Parameter:
                m_groupDecibels[c.Slot] = c.Value;
                RefreshGains();
                return;
            case MixerCommandKind.Listener:
                m_listener = c.A;
                m_listenerRight = c.B.LengthSquared() > 1e-12f ? Vector3.Normalize(c.B) : Vector3.UnitX;
                return;
            case MixerCommandKind.Start:
                StartVoice(c.Slot, c.Generation, in c.Request);
                return;
        }
        ref var v = ref m_voices[c.Slot];
        if (!v.Active || v.Generation != c.Generation) return;
        switch (c.Kind)
        {
            case MixerCommandKind.Stop: v.Stopping = true; break;
            case MixerCommandKind.Volume: v.Volume = Math.Clamp(float.IsNaN(c.Value) ? 0f : c.Value, 0f, 1f); break;
            case MixerCommandKind.Position: v.Place = c.A; break;
        }
    }

    void StartVoice(int slot, int generation, in VoiceRequest r)
    {
        var clip = r.Clip;
        ref var v = ref m_voices[slot];
        v = default;
        v.Active = true;
        v.Generation = generation;
        v.Data = clip.ReadySamples;
        v.Channels = clip.Channels;
        v.Frames = clip.Frames;
        v.Loop = r.Loop;
        v.Step = Math.Clamp(float.IsNaN(r.Pitch) || r.Pitch == 0 ? 1f : r.Pitch, 0.25f, 4f);
        v.Volume = Math.Clamp(float.IsNaN(r.Volume) ? 0f : r.Volume, 0f, 1f);
        v.Group = r.Group is >= 0 and < 3 ? r.Group : MasterGroup;
        v.Reverb = r.Reverb is >= ReverbPreset.None and <= ReverbPreset.Canyon ? r.Reverb : ReverbPreset.None;
        v.Blend = Math.Clamp(float.IsNaN(r.SpatialBlend) ? 0f : r.SpatialBlend, 0f, 1f);
        v.Place = r.Position;
        v.MinDistance = MathF.Max(0f, r.MinDistance);
        v.MaxDistance = r.MaxDistance > v.MinDistance ? r.MaxDistance : v.MinDistance + 15f;
        v.RollOff = r.RollOff;
        float start = float.IsNaN(r.StartTime) ? 0f : MathF.Max(0f, r.StartTime);
        v.Position = start * SampleRate;
        if (v.Position >= v.Frames) v.Position = v.Loop ? v.Position % v.Frames : v.Frames - 1;
        v.Fresh = true;
    }

    void End(int slot)
    {
        ref var v = ref m_voices[slot];
        v.Active = false;
        v.Data = null;
        Volatile.Write(ref m_ended[slot], v.Generation);
    }

    void RefreshGains()
    {
        for (int g = 0; g < s_groups.Length; g++)
        {
            float own = GainOf(m_groupDecibels[g]);
            int parent = s_groups[g].Parent;
            m_groupGain[g] = parent < 0 ? own : own * m_groupGain[parent];
        }
    }

    /// <summary>The gains of a voice's two channels now: its volume, its groups, its distance and side.</summary>
    void TargetGains(ref Voice v, out float left, out float right)
    {
        float gain = v.Stopping ? 0f : v.Volume * m_groupGain[v.Group];
        if (v.Blend <= 0f || gain == 0f)
        {
            left = right = gain;
            return;
        }
        var toVoice = v.Place - m_listener;
        float distance = toVoice.Length();
        float d = MathF.Min(distance, v.MaxDistance);
        float attenuation;
        if (v.RollOff == RollOff.Linear)
            attenuation = Math.Clamp(1f - (d - v.MinDistance) / (v.MaxDistance - v.MinDistance), 0f, 1f);
        else
            attenuation = v.MinDistance <= 0f || d <= v.MinDistance ? 1f : v.MinDistance / d;
        gain *= 1f + (attenuation - 1f) * v.Blend;
        float pan = distance > 1e-4f ? Vector3.Dot(toVoice / distance, m_listenerRight) * v.Blend : 0f;
        float angle = (pan + 1f) * MathF.PI / 4f;
        left = gain * MathF.Min(1f, MathF.Sqrt(2f) * MathF.Cos(angle));
        right = gain * MathF.Min(1f, MathF.Sqrt(2f) * MathF.Sin(angle));
    }

    void MixBlock(Span<float> stereo, int frames)
    {
        stereo.Clear();
        for (int p = 1; p < 4; p++)
        {
            if (m_sent[p]) Array.Clear(m_sends[p], 0, frames);
            m_sent[p] = false;
        }
        for (int slot = 0; slot < VoiceCount; slot++)
        {
            ref var v = ref m_voices[slot];
            if (!v.Active) continue;
            MixVoice(slot, ref v, stereo, frames);
        }
        for (int p = 1; p < 4; p++) m_reverbs![p]!.Process(m_sends[p], stereo, frames, m_sent[p]);
    }

    void MixVoice(int slot, ref Voice v, Span<float> stereo, int frames)
    {
        TargetGains(ref v, out float toLeft, out float toRight);
        if (v.Fresh)
        {
            v.GainLeft = toLeft;
            v.GainRight = toRight;
            v.Fresh = false;
        }
        float gl = v.GainLeft, gr = v.GainRight;
        float stepL = (toLeft - gl) / frames, stepR = (toRight - gr) / frames;
        var data = v.Data;
        int length = v.Frames, channels = v.Channels;
        double pos = v.Position;
        float step = v.Step;
        bool loop = v.Loop, ended = false;
        float[]? send = v.Reverb != ReverbPreset.None ? m_sends[(int)v.Reverb] : null;
        if (send != null) m_sent[(int)v.Reverb] = true;
        if (data == null)
        {
            // Silence of a length: only time passes.
            pos += step * (double)frames;
            if (pos >= length)
            {
                if (v.Loop) pos %= length;
                else ended = true;
            }
        }
        else if (channels == 1)
        {
            // The voice's place is kept as whole frames and a fraction: no conversions in the loop.
            int at = (int)pos;
            float frac = (float)(pos - at);
            int last = length - 1;
            ref float output = ref MemoryMarshal.GetReference(stereo);
            for (int i = 0; i < frames; i++)
            {
                gl += stepL;
                gr += stepR;
                float s0 = data[at];
                float s1 = at < last ? data[at + 1] : (loop ? data[0] : s0);
                float x = s0 + (s1 - s0) * frac;
                float ol = x * gl, or = x * gr;
                Unsafe.Add(ref output, 2 * i) += ol;
                Unsafe.Add(ref output, 2 * i + 1) += or;
                if (send != null) send[i] += (ol + or) * 0.5f;
                frac += step;
                if (frac >= 1f)
                {
                    int whole = (int)frac;
                    at += whole;
                    frac -= whole;
                    if (at >= length)
                    {
                        // A clip shorter than one step's stride wraps more than once.
                        if (loop) at %= length;
                        else { ended = true; break; }
                    }
                }
            }
            pos = at + (double)frac;
        }
        else
        {
            for (int i = 0; i < frames; i++)
            {
                gl += stepL;
                gr += stepR;
                int at = (int)pos;
                float frac = (float)(pos - at);
                int next = at + 1 < length ? at + 1 : (v.Loop ? 0 : at);
                float l0 = data[2 * at], r0 = data[2 * at + 1];
                float ol = (l0 + (data[2 * next] - l0) * frac) * gl;
                float or = (r0 + (data[2 * next + 1] - r0) * frac) * gr;
                stereo[2 * i] += ol;
                stereo[2 * i + 1] += or;
                if (send != null) send[i] += (ol + or) * 0.5f;
                pos += step;
                if (pos >= length)
                {
                    if (loop) pos %= length;
                    else { ended = true; break; }
                }
            }
        }
        v.GainLeft = toLeft;
        v.GainRight = toRight;
        v.Position = pos;
        if (ended || v.Stopping) End(slot);
    }

    struct Voice
    {
        public bool Active, Loop, Stopping, Fresh;
        public int Generation, Channels, Frames, Group;
        public float[]? Data;
        public double Position;
        public float Step, Volume, Blend, MinDistance, MaxDistance, GainLeft, GainRight;
        public ReverbPreset Reverb;
        public RollOff RollOff;
        public Vector3 Place;
    }
}
