namespace Brassmoor.Platform;

/// <summary>
/// A timed routine: a method that runs a step, waits (seconds, a frame, a condition) and goes on.
/// It stops when its body ends, when it is stopped, or when its owner is destroyed.
/// </summary>
public sealed class Routine
{
    readonly IEnumerator<Wait?> m_body;
    Wait? m_wait;

    internal Routine(GameBehaviour? owner, IEnumerator<Wait?> body)
    {
        Owner = owner;
        m_body = body;
    }

    public GameBehaviour? Owner { get; }

    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    /// <summary>Runs the body up to its next wait. Returns false once the routine has ended.</summary>
    internal bool Step(FrameClock clock)
    {
        if (IsDone) return false;
        if (Owner is { IsDestroyed: true }) { IsDone = true; return false; }
        if (m_wait != null && !m_wait.Ready(clock)) return true;
        if (!m_body.MoveNext()) { IsDone = true; return false; }
        m_wait = (m_body.Current ?? Wait.Frame).Begin(clock);
        return true;
    }
}
