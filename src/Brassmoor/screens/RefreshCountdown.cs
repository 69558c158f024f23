namespace Brassmoor.Screens;

/// <summary>
/// A shop's countdown to its next renewal (the saloon's new faces, the stable's horses, the sheriff's bounties):
/// set from the server's time, counted down with the frame time, and run out once. A run-out is handed out once,
/// so a failed ask for the server's time is not repeated every frame; a new time with time left arms it again.
/// </summary>
public sealed class RefreshCountdown
{
    bool m_runOutTaken;

    /// <summary>Seconds left, never below 0 once counting down.</summary>
    public float Seconds { get; private set; }

    /// <summary>Sets the countdown from the next renewal and the server's time now.</summary>
    public void Set(DateTime next, DateTime now)
    {
        Seconds = (float)Math.Clamp((next - now).TotalSeconds, -1e9, 1e9);
        if (Seconds > 0) m_runOutTaken = false;
    }

    /// <summary>Counts <paramref name="dt"/> seconds off while time is left.</summary>
    public void CountDown(float dt)
    {
        if (Seconds > 0) Seconds = Math.Max(0, Seconds - dt);
    }

    /// <summary>True the first time it is asked after running out, until a new time arms it again.</summary>
    public bool TakeRunOut()
    {
        if (Seconds > 0 || m_runOutTaken) return false;
        m_runOutTaken = true;
        return true;
    }
}
