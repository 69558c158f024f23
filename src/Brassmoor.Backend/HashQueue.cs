namespace Brassmoor.Backend;

/// <summary>
/// Runs the password hashes (slow on purpose: PBKDF2 of 600,000 rounds takes a core about a quarter of a second)
/// on a few threads of their own, so a flood of logins can neither starve the rest of the back-end nor queue
/// without end. Each lane waits in its own bounded line; a try finding its line full is refused at once with the
/// seconds to wait. Known logins are served first and have a worker to themselves: clean and suspect tries run on
/// at most all workers but one, and suspect ones on at most all but two (at least one). So a player logging in
/// from his usual address waits for no flood, and a fresh address waits for no failing one. A try that has waited
/// its longest (a lower lane can wait while the ones above stay busy) is refused like one finding its line full.
/// </summary>
public sealed class HashQueue : IDisposable
{
    readonly object m_gate = new();
    readonly Queue<Job>[] m_waiting = [new(), new(), new()];
    readonly int[] m_live = new int[3];
    readonly int[] m_limits;
    readonly int[] m_running = new int[3];
    readonly Thread[] m_workers;
    readonly int m_workerCount;
    readonly TimeSpan m_maxWait;
    double m_averageMs = 250;
    long m_hashes;
    bool m_stopping;

    public HashQueue(int workers, int waitingKnown, int waitingClean, int waitingSuspect, TimeSpan? maxWait = null)
    {
        m_workerCount = Math.Max(1, workers);
        m_maxWait = maxWait ?? TimeSpan.FromSeconds(5);
        m_limits = [waitingKnown, waitingClean, waitingSuspect];
        m_workers = new Thread[m_workerCount];
        for (int i = 0; i < m_workers.Length; i++)
        {
            m_workers[i] = new Thread(WorkerLoop) { IsBackground = true, Name = $"backend-hash-{i}" };
            m_workers[i].Start();
        }
    }

    /// <summary>How many hashes have run: a refused try leaves it as it was.</summary>
    public long HashesRun => Interlocked.Read(ref m_hashes);

    /// <summary>Runs <paramref name="work"/> on a hash worker; throws <see cref="HashQueueFullException"/> when its lane is full.</summary>
    public Task<T> RunAsync<T>(HashLane lane, Func<T> work, CancellationToken cancel = default)
    {
        var job = new Job<T>(lane, work);
        int i = (int)lane;
        job.Expiry = new Timer(_ =>
        {
            int seconds;
            lock (m_gate)
            {
                if (!Drop(job)) return;
                seconds = EstimateSeconds(i);
            }
            job.Fail(new HashQueueFullException(seconds));
        }, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        lock (m_gate)
        {
            if (m_stopping || (m_live[i] >= m_limits[i] && !CanStart(i)))
            {
                job.Expiry.Dispose();
                ObjectDisposedException.ThrowIf(m_stopping, this);
                throw new HashQueueFullException(EstimateSeconds(i));
            }
            m_waiting[i].Enqueue(job);
            m_live[i]++;
            job.Expiry.Change(m_maxWait, Timeout.InfiniteTimeSpan);
            Monitor.PulseAll(m_gate);
        }
        if (cancel.CanBeCanceled)
            job.Registration = cancel.Register(() =>
            {
                lock (m_gate)
                    if (!Drop(job)) return;
                job.Cancel(cancel);
            });
        return job.Task;
    }

    /// <summary>Takes a job that is still waiting out of its line's count; false when it has started or gone.</summary>
    bool Drop(Job job)
    {
        if (job.State != JobState.Waiting) return false;
        job.State = JobState.Dropped;
        m_live[(int)job.Lane]--;
        // Tries run out of time oldest first, so the dropped ones leave from the front, even of a line no worker serves.
        var line = m_waiting[(int)job.Lane];
        while (line.Count > 0 && line.Peek().State == JobState.Dropped) line.Dequeue();
        return true;
    }

    /// <summary>Whether a job of the lane may start on a free worker now.</summary>
    bool CanStart(int lane)
    {
        int busy = m_running[0] + m_running[1] + m_running[2];
        if (busy >= m_workerCount) return false;
        if (lane == (int)HashLane.Known) return true;
        if (m_running[1] + m_running[2] >= Math.Max(1, m_workerCount - 1)) return false;
        return lane == (int)HashLane.Clean || m_running[2] < Math.Max(1, m_workerCount - 2);
    }

    Job? TakeLocked()
    {
        for (int lane = 0; lane < 3; lane++)
        {
            var line = m_waiting[lane];
            while (line.Count > 0 && line.Peek().State == JobState.Dropped) line.Dequeue();
            if (line.Count == 0 || !CanStart(lane)) continue;
            var job = line.Dequeue();
            job.State = JobState.Running;
            job.Expiry?.Dispose();
            m_live[lane]--;
            m_running[lane]++;
            return job;
        }
        return null;
    }

    void WorkerLoop()
    {
        while (true)
        {
            Job? job;
            lock (m_gate)
            {
                while ((job = TakeLocked()) == null)
                {
                    if (m_stopping) return;
                    Monitor.Wait(m_gate);
                }
            }
            long started = Environment.TickCount64;
            Interlocked.Increment(ref m_hashes);
            job.Run();
            lock (m_gate)
            {
                m_running[(int)job.Lane]--;
                m_averageMs = m_averageMs * 0.9 + Math.Max(1, Environment.TickCount64 - started) * 0.1;
                Monitor.PulseAll(m_gate);
            }
        }
    }

    /// <summary>Roughly how long the lane's line takes to clear, in whole seconds (at least 1).</summary>
    int EstimateSeconds(int lane)
    {
        int ahead = 0;
        for (int i = 0; i <= lane; i++) ahead += m_live[i];
        int workers = lane == 0 ? m_workerCount : Math.Max(1, m_workerCount - lane);
        return LoginBrake.Seconds((long)(ahead * m_averageMs / workers));
    }

    public void Dispose()
    {
        List<Job> left = new();
        lock (m_gate)
        {
            if (m_stopping) return;
            m_stopping = true;
            foreach (var line in m_waiting)
                while (line.Count > 0)
                {
                    var job = line.Dequeue();
                    if (Drop(job)) left.Add(job);
                }
            Monitor.PulseAll(m_gate);
        }
        foreach (var job in left) job.Abandon();
        foreach (var worker in m_workers) worker.Join();
    }

    enum JobState { Waiting, Running, Dropped }

    abstract class Job(HashLane lane)
    {
        public HashLane Lane { get; } = lane;
        public JobState State { get; set; }
        public CancellationTokenRegistration Registration { get; set; }
        public Timer? Expiry { get; set; }
        public abstract void Run();
        public abstract void Cancel(CancellationToken cancel);
        public abstract void Fail(Exception e);
        public void Abandon() => Fail(new ObjectDisposedException(nameof(HashQueue)));
    }

    sealed class Job<T>(HashLane lane, Func<T> work) : Job(lane)
    {
        readonly TaskCompletionSource<T> m_done = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task<T> Task => m_done.Task;

        public override void Run()
        {
            Registration.Dispose();
            try { m_done.TrySetResult(work()); }
            catch (Exception e) { m_done.TrySetException(e); }
        }

        public override void Cancel(CancellationToken cancel)
        {
            Expiry?.Dispose();
            m_done.TrySetCanceled(cancel);
        }

        public override void Fail(Exception e)
        {
            Expiry?.Dispose();
            Registration.Dispose();
            m_done.TrySetException(e);
        }
    }
}
