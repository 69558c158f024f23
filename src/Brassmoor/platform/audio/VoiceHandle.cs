namespace Brassmoor.Platform;

/// <summary>One started voice. A handle whose sound has ended or been stopped stays harmless: every call on it does nothing.</summary>
public readonly record struct VoiceHandle(int Slot, int Generation)
{
    /// <summary>A voice that never started (the sound was dropped).</summary>
    public static readonly VoiceHandle None = new(-1, 0);

    public bool IsNone => Slot < 0;
}
