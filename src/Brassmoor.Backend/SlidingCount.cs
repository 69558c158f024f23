namespace Brassmoor.Backend;

/// <summary>
/// Counts events per key over the last <c>period</c> (a sliding window): accounts made by an address, recovery
/// mails asked for. A take is a reservation that can be given back when the event did not happen after all.
/// </summary>
public sealed class SlidingCount
{
    readonly TimeProvider m_clock;
    readonly long m_periodMs;
    readonly object m_gate = new();
    readonly Dictionary<string, List<long>> m_events = new(StringComparer.Ordinal);
    long m_nextSweepMs;

    public SlidingCount(TimeProvider clock, TimeSpan period)
    {
        m_clock = clock;
        m_periodMs = (long)period.TotalMilliseconds;
    }

    /// <summary>Takes one of the key's <paramref name="limit"/> events; false, with the whole seconds until one frees, when none is left.</summary>
    public bool TryTake(string key, int limit, out int retryAfterSeconds)
    {
        long now = m_clock.GetUtcNow().ToUnixTimeMilliseconds();
        lock (m_gate)
        {
            Sweep(now);
            if (!m_events.TryGetValue(key, out var times)) m_events[key] = times = new List<long>();
            times.RemoveAll(t => t <= now - m_periodMs);
            if (times.Count >= limit)
            {
                retryAfterSeconds = limit <= 0 ? LoginBrake.Seconds(m_periodMs) : LoginBrake.Seconds(times[0] + m_periodMs - now);
                return false;
            }
            times.Add(now);
            retryAfterSeconds = 0;
            return true;
        }
    }

    /// <summary>Gives back the key's latest take.</summary>
    public void GiveBack(string key)
    {
        lock (m_gate)
        {
            if (m_events.TryGetValue(key, out var times) && times.Count > 0) times.RemoveAt(times.Count - 1);
        }
    }

    void Sweep(long now)
    {
        if (now < m_nextSweepMs) return;
        m_nextSweepMs = now + 60_000;
        foreach (var (key, times) in m_events.ToList())
        {
            times.RemoveAll(t => t <= now - m_periodMs);
            if (times.Count == 0) m_events.Remove(key);
        }
    }
}
