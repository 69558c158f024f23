using System.Collections.Concurrent;

namespace Brassmoor.Platform;

/// <summary>
/// Hands work from other threads (back-end answers) to the game's main thread: posted actions run
/// at the start of the next frame, in the order they were posted, each exactly once.
/// </summary>
public sealed class MainThreadDispatcher
{
    readonly ConcurrentQueue<Action> m_queue = new();

    public void Post(Action action) => m_queue.Enqueue(action);

    public bool IsEmpty => m_queue.IsEmpty;

    internal void Drain(GameLog log)
    {
        // Only what was queued before this frame; what the actions post runs next frame.
        for (int n = m_queue.Count; n > 0 && m_queue.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { log.Error($"A main-thread callback failed: {e}"); }
        }
    }
}
