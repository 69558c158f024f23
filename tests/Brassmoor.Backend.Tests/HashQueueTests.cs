using System.Collections.Concurrent;

namespace Brassmoor.Backend.Tests;

/// <summary>The hash queue: known logins first and on a worker of their own, bounded lines refused at once.</summary>
public sealed class HashQueueTests
{
    [Fact]
    public async Task Lanes_keep_a_worker_for_known_logins_serve_in_order_and_refuse_when_full()
    {
        using var queue = new HashQueue(workers: 3, waitingKnown: 2, waitingClean: 2, waitingSuspect: 2);
        var gates = new ConcurrentDictionary<string, ManualResetEventSlim>();
        ManualResetEventSlim Gate(string name) => gates.GetOrAdd(name, _ => new ManualResetEventSlim(false));
        var started = new ConcurrentQueue<string>();
        Task<string> Run(HashLane lane, string name, CancellationToken cancel = default) =>
            queue.RunAsync(lane, () => { started.Enqueue(name); Gate(name).Wait(); return name; }, cancel);
        void WaitStarted(int count) => Assert.True(SpinWait.SpinUntil(() => started.Count >= count, 10_000), $"{started.Count} of {count} started");
        void StillStarted(int count)
        {
            Thread.Sleep(50);
            Assert.Equal(count, started.Count);
        }
        try
        {
            // Suspect tries take at most all workers but two, suspect and clean together all but one.
            var jobs = new List<Task<string>> { Run(HashLane.Suspect, "s1") };
            WaitStarted(1);
            jobs.Add(Run(HashLane.Suspect, "s2"));
            jobs.Add(Run(HashLane.Clean, "c1"));
            WaitStarted(2);
            jobs.Add(Run(HashLane.Clean, "c2"));
            StillStarted(2);
            // The last worker is there for a known login at once, though others were waiting before it.
            jobs.Add(Run(HashLane.Known, "k1"));
            WaitStarted(3);
            Assert.Equal(["s1", "c1", "k1"], started);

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

            // One worker freed at a time: a clean try goes before the suspect ones that waited longer...
            Gate("s1").Set();
            WaitStarted(4);
            Assert.Equal("c2", started.Last());
            StillStarted(4);
            // ...the known lane's worker, freed, takes no other lane's try...
            Gate("k1").Set();
            StillStarted(4);
            // ...and the next freed one goes to the clean lane first again.
            Gate("c1").Set();
            WaitStarted(5);
            Assert.Equal("c4", started.Last());

            foreach (var name in new[] { "s2", "s3", "c2", "c4" }) Gate(name).Set();
            await Task.WhenAll(jobs).WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Equal(7, started.Count);
            Assert.DoesNotContain("c3", started);
            Assert.Equal(7, queue.HashesRun);
        }
        finally
        {
            // Whatever failed, the workers are let go, or the queue could not stop.
            foreach (var name in new[] { "s1", "s2", "s3", "c1", "c2", "c4", "k1" }) Gate(name).Set();
        }
    }

    [Fact]
    public async Task A_try_kept_waiting_by_the_lanes_above_is_refused_once_it_has_waited_its_longest()
    {
        using var queue = new HashQueue(workers: 3, waitingKnown: 8, waitingClean: 8, waitingSuspect: 8, maxWait: TimeSpan.FromMilliseconds(300));
        using var gate = new ManualResetEventSlim(false);
        int Busy() { gate.Wait(); return 0; }
        try
        {
            // Clean tries hold the two workers that clean and suspect ones may use: the suspect try waits, then is told to come back.
            var clean = new[] { queue.RunAsync(HashLane.Clean, Busy), queue.RunAsync(HashLane.Clean, Busy) };
            var starved = queue.RunAsync(HashLane.Suspect, () => 1);
            var refused = await Assert.ThrowsAsync<HashQueueFullException>(() => starved.WaitAsync(TimeSpan.FromSeconds(20)));
            Assert.True(refused.RetryAfterSeconds >= 1);
            // The known lane's worker was free all along.
            Assert.Equal(7, await queue.RunAsync(HashLane.Known, () => 7).WaitAsync(TimeSpan.FromSeconds(20)));
            gate.Set();
            await Task.WhenAll(clean).WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Equal(3, queue.HashesRun);
        }
        finally { gate.Set(); }
    }
}
