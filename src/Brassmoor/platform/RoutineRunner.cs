namespace Brassmoor.Platform;

/// <summary>Runs the timed routines once per frame, after the behaviours' updates.</summary>
public sealed class RoutineRunner
{
    readonly FrameClock m_clock;
    List<Routine> m_running = new();
    List<Routine> m_spare = new();

    internal RoutineRunner(FrameClock clock) => m_clock = clock;

    public int Count => m_running.Count;

    /// <summary>Starts a routine: it runs at once up to its first wait.</summary>
    public Routine Start(GameBehaviour? owner, IEnumerator<Wait?> body)
    {
        var routine = new Routine(owner, body);
        if (routine.Step(m_clock)) m_running.Add(routine);
        return routine;
    }

    internal void Tick()
    {
        // Routines started during this tick have already run their first step; they go on next frame.
        var current = m_running;
        m_running = m_spare;
        m_running.Clear();
        foreach (var routine in current)
            if (routine.Step(m_clock)) m_running.Add(routine);
        current.Clear();
        m_spare = current;
    }
}
