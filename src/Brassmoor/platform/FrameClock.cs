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

    float m_frameDelta;

    /// <summary>Within the fixed-step pass: the frame time reads as the fixed step.</summary>
    internal void BeginFixedStep(float step)
    {
        m_frameDelta = DeltaTime;
        DeltaTime = step;
    }

    internal void EndFixedStep() => DeltaTime = m_frameDelta;

    internal void Advance(float deltaTime)
    {
        if (deltaTime < 0 || float.IsNaN(deltaTime)) deltaTime = 0;
        DeltaTime = deltaTime;
        Time += deltaTime;
        FrameCount++;
    }
}
