namespace Brassmoor.Backend;

/// <summary>
/// One try the <see cref="LoginBrake"/> let through. It ends once: failed, succeeded, or (disposed without either,
/// e.g. refused by a busy hash queue) abandoned, which counts neither way.
/// </summary>
public sealed class LoginAttempt : IDisposable
{
    internal enum Outcome { Abandoned, Failed, Succeeded }

    readonly LoginBrake m_brake;
    int m_ended;

    internal LoginAttempt(LoginBrake brake, string account, string address, string pairKey, bool accountWide, HashLane lane)
    {
        m_brake = brake;
        Account = account;
        Address = address;
        PairKey = pairKey;
        AccountWide = accountWide;
        Lane = lane;
    }

    public string Account { get; }
    public string Address { get; }
    internal string PairKey { get; }
    internal bool AccountWide { get; }

    /// <summary>Where the try's password hash queues: known addresses first, then clean ones, then the rest.</summary>
    public HashLane Lane { get; }

    public void Failed() => End(Outcome.Failed);

    public void Succeeded() => End(Outcome.Succeeded);

    public void Dispose() => End(Outcome.Abandoned);

    void End(Outcome outcome)
    {
        if (Interlocked.Exchange(ref m_ended, 1) == 0) m_brake.End(this, outcome);
    }
}
