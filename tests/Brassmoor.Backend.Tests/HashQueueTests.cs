using System.Collections.Concurrent;

namespace Brassmoor.Backend.Tests;

/// <summary>The hash queue: known logins first and on a worker of their own, bounded lines refused at once.</summary>
public sealed class HashQueueTests
{
    [Fact]
    public async Task Lanes_keep_a_worker_for_known_logins_serve_in_order_and_refuse_when_full()
    {
        using var queue = new HashQueue(workers: 3, waitingKnown: 2, waitingClean: 2, waitingSuspect: 2);
        using var gate = new ManualResetEventSlim(false);
        var started = new ConcurrentQueue<string>();
        Task<string> Run(HashLane lane, string name, CancellationToken cancel = default) =>
            queue.RunAsync(lane, () => { started.Enqueue(name); gate.Wait(); return name; }, cancel);
        void WaitStarted(int count) => Assert.True(SpinWait.SpinUntil(() => started.Count >= count, 10_000), $"{started.Count} of {count} started");

        // Suspect tries take at most all workers but two, suspect and clean together all but one.
        var jobs = new List<Task<string>> { Run(HashLane.Suspect, "s1"), Run(HashLane.Suspect, "s2"), Run(HashLane.Clean, "c1"), Run(HashLane.Clean, "c2") };
        WaitStarted(2);
        Thread.Sleep(50);
        Assert.Equal(2, started.Count);
        Assert.True(started.Count(n => n.StartsWith('s')) <= 1, string.Join(" ", started));
        // The last worker is there for a known login at once, though others were waiting before it.
        jobs.Add(Run(HashLane.Known, "k1"));
        WaitStarted(3);
        Assert.Contains("k1", started);

        // Each line holds two: a third is refused at once, with a time to come back.
        jobs.Add(Run(HashLane.Suspect, "s3"));
        var full = Assert.Throws<HashQueueFullException>(() => { _ = Run(HashLane.Suspect, "s4"); });
        Assert.True(full.RetryAfterSeconds >= 1);
        // A try whose client went away leaves its line and never runs.
        using var gone = new CancellationTokenSource();
        var dropped = Run(HashLane.Clean, "c3", gone.Token);
        gone.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => dropped);
        jobs.Add(Run(HashLane.Clean, "c4"));

        gate.Set();
        await Task.WhenAll(jobs);
        var order = started.ToList();
        Assert.Equal(7, order.Count);
        Assert.DoesNotContain("c3", order);
        Assert.True(order.IndexOf("c2") < order.IndexOf("s2") && order.IndexOf("c4") < order.IndexOf("s2"), string.Join(" ", order));
        Assert.Equal(7, queue.HashesRun);
    }
}
