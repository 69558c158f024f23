namespace Brassmoor.Platform;

/// <summary>
/// No sound device and no clips: every call is accepted and recorded, nothing is heard. Voices started
/// with clips of their own still run their length (tests time sequences with silent clips).
/// </summary>
public sealed class NullAudio : MixerAudio
{
    public NullAudio(Func<string, AudioClip?>? clips = null) : base(clips) { }
}
