namespace Brassmoor.Server;

/// <summary>
/// Holds "too many tries" answers a moment before they go out. A guesser who waits for each answer, as most
/// do, is slowed to one try per delay per connection, and his refusals cost the server a timer rather than a
/// busy loop. Only so many answers are held at once; past that they go out at once.
/// </summary>
public sealed class RefusalDelay(TimeSpan delay, int maxHeld = 8192)
{
    int m_held;

    public async Task HoldAsync(CancellationToken cancel)
    {
        if (delay <= TimeSpan.Zero) return;
        if (Interlocked.Increment(ref m_held) > maxHeld)
        {
            Interlocked.Decrement(ref m_held);
            return;
        }
        try { await Task.Delay(delay, cancel); }
        catch (OperationCanceledException) { }
        finally { Interlocked.Decrement(ref m_held); }
    }
}
