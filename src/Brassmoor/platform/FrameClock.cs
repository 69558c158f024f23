namespace Brassmoor.Platform;

/// <summary>
/// The game's only notion of time: the frame time of the frame under way and the game time since start.
/// Logic never reads the wall clock; a headless run steps this with a fixed frame time.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Seconds since the previous frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Game seconds since the game started.</summary>
    public double Time { get; private set; }

    /// <summary>Frames run so far (the frame under way included).</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float deltaTime)
    {
        if (deltaTime < 0 || float.IsNaN(deltaTime)) deltaTime = 0;
        DeltaTime = deltaTime;
        Time += deltaTime;
        FrameCount++;
    }
}
