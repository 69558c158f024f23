namespace Brassmoor.Platform;

/// <summary>One message from the game's thread to the mixing side.</summary>
internal struct MixerCommand
{
    public MixerCommandKind Kind;
    public int Slot;
    public int Generation;
    public float Value;
    public Vector3 A, B;
    public VoiceRequest Request;
}

internal enum MixerCommandKind
{
    Start,
    Stop,
    Volume,
    Position,
    Listener,
    Parameter,
}
