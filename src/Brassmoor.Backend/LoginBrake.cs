namespace Brassmoor.Backend;

/// <summary>
/// The brake on guessed passwords, device tokens and recovery codes. Failed tries are counted in three scopes,
/// each in a window that starts at its first failure and lasts <see cref="BrakeOptions.Window"/> (15 minutes):
/// <list type="bullet">
/// <item>one account from one address: 3 free failures, lockout at 10;</item>
/// <item>one address, whatever it tries: 20 free, lockout at 100;</item>
/// <item>one account from addresses that have not logged into it in the last 30 days: 50 free, lockout at 300.</item>
/// </list>
/// Past a scope's free failures each try must wait a gap after the scope's last failure: 1 s, doubling with every
/// further failure, at most 60 s. At the lockout every try is refused until the window is over. A refused try is
/// answered at once (429, with the whole seconds to wait) and costs no password hash: the brake is asked before the
/// hash runs. A try under way counts as a failure until it ends, so a burst sent all at once gets no more through
/// than tries sent one by one. A success clears the account's counts (the pair's and the account-wide one) and makes
/// the address known to the account; the address's own count stays, so a guesser cannot clear it with an account
/// of his own.
/// <para>
/// So a flood against other accounts from many addresses fills only those addresses' and accounts' counts, and a
/// flood against a player's own account from many addresses is held by the account-wide scope, which does not hold
/// back the addresses the player has logged in from: neither locks him out of his own account from his own address.
/// The counts live in memory, per server; they start empty when the server starts.
/// </para>
/// </summary>
public sealed class LoginBrake
{
    readonly BrakeOptions m_options;
    readonly TimeProvider m_clock;
    readonly object m_gate = new();
    readonly Dictionary<string, Tally> m_pairs = new(StringComparer.Ordinal);
    readonly Dictionary<string, Tally> m_addresses = new(StringComparer.Ordinal);
    readonly Dictionary<string, Tally> m_accounts = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<(string Address, long AtMs)>> m_known = new(StringComparer.Ordinal);
    long m_nextSweepMs;

    public LoginBrake(BrakeOptions options, TimeProvider clock)
    {
        m_options = options;
        m_clock = clock;
    }

    long NowMs => m_clock.GetUtcNow().ToUnixTimeMilliseconds();
    long WindowMs => (long)m_options.Window.TotalMilliseconds;

    /// <summary>
    /// Asks to try <paramref name="account"/> (an account's identifier, or a name no account has) from
    /// <paramref name="address"/>. Null when the try is refused, with the whole seconds to wait. Without
    /// <paramref name="accountWide"/> the account-wide scope neither holds the try back nor counts it (a device
    /// token cannot be guessed, so pressure on the account says nothing about it).
    /// </summary>
    public LoginAttempt? TryBegin(string account, string address, bool accountWide, out int retryAfterSeconds)
    {
        long now = NowMs;
        lock (m_gate)
        {
            Sweep(now);
            string pairKey = account + "\n" + address;
            bool known = IsKnown(account, address, now);
            var pair = Find(m_pairs, pairKey, now);
            var byAddress = Find(m_addresses, address, now);
            bool counted = accountWide && !known;
            var byAccount = counted ? Find(m_accounts, account, now) : null;
            long wait = Math.Max(WaitMs(pair, m_options.PerPair, now),
                Math.Max(WaitMs(byAddress, m_options.PerAddress, now), WaitMs(byAccount, m_options.PerAccount, now)));
            if (wait > 0)
            {
                retryAfterSeconds = Seconds(wait);
                return null;
            }
            var lane = known && (pair?.Failures ?? 0) < m_options.PerPair.Free ? HashLane.Known
                : Load(byAddress) < m_options.CleanAddressFailures ? HashLane.Clean
                : HashLane.Suspect;
            Get(m_pairs, pairKey).InFlight++;
            Get(m_addresses, address).InFlight++;
            if (counted) Get(m_accounts, account).InFlight++;
            retryAfterSeconds = 0;
            return new LoginAttempt(this, account, address, pairKey, counted, lane);
        }
    }

    /// <summary>The hash lane of a try that is not a guess at an account (a registration): by its address's record.</summary>
    public HashLane LaneOf(string address)
    {
        lock (m_gate) return Load(Find(m_addresses, address, NowMs)) < m_options.CleanAddressFailures ? HashLane.Clean : HashLane.Suspect;
    }

    /// <summary>Failures counted now against the account from the address, for tests and operators.</summary>
    public (int Pair, int Address, int Account) Failures(string account, string address)
    {
        long now = NowMs;
        lock (m_gate)
            return (Find(m_pairs, account + "\n" + address, now)?.Failures ?? 0, Find(m_addresses, address, now)?.Failures ?? 0,
                Find(m_accounts, account, now)?.Failures ?? 0);
    }

    internal void End(LoginAttempt attempt, LoginAttempt.Outcome outcome)
    {
        long now = NowMs;
        lock (m_gate)
        {
            End(m_pairs, attempt.PairKey, outcome, now, clear: outcome == LoginAttempt.Outcome.Succeeded);
            End(m_addresses, attempt.Address, outcome, now, clear: false);
            if (attempt.AccountWide) End(m_accounts, attempt.Account, outcome, now, clear: outcome == LoginAttempt.Outcome.Succeeded);
            if (outcome != LoginAttempt.Outcome.Succeeded) return;
            // The account-wide count is cleared even when this try was not counted in it (a known address).
            if (m_accounts.TryGetValue(attempt.Account, out var account))
            {
                account.Failures = 0;
                if (account.InFlight == 0) m_accounts.Remove(attempt.Account);
            }
            Remember(attempt.Account, attempt.Address, now);
        }
    }

    void End(Dictionary<string, Tally> scope, string key, LoginAttempt.Outcome outcome, long now, bool clear)
    {
        var tally = Get(scope, key);
        tally.InFlight--;
        Refresh(tally, now);
        if (clear) tally.Failures = 0;
        else if (outcome == LoginAttempt.Outcome.Failed)
        {
            if (tally.Failures == 0) tally.WindowStartMs = now;
            tally.Failures++;
            tally.LastFailureMs = now;
        }
        if (tally.Failures == 0 && tally.InFlight == 0) scope.Remove(key);
    }

    /// <summary>How long a try must wait before this scope lets it through; 0 when it may go now.</summary>
    long WaitMs(Tally? tally, BrakeLimits limits, long now)
    {
        if (tally == null) return 0;
        int load = tally.Failures + tally.InFlight;
        if (load < limits.Free) return 0;
        if (tally.Failures >= limits.Lockout) return Math.Max(1, tally.WindowStartMs + WindowMs - now);
        // Past the free tries one goes at a time: while one is under way, the next waits for its gap at least.
        if (tally.InFlight > 0) return GapMs(load, limits);
        return Math.Max(0, tally.LastFailureMs + GapMs(tally.Failures, limits) - now);
    }

    long GapMs(int failures, BrakeLimits limits)
    {
        int doublings = Math.Clamp(failures - limits.Free, 0, 30);
        double gap = m_options.FirstGap.TotalMilliseconds * Math.Pow(2, doublings);
        return (long)Math.Min(gap, m_options.LongestGap.TotalMilliseconds);
    }

    static int Load(Tally? tally) => tally == null ? 0 : tally.Failures + tally.InFlight;

    /// <summary>The scope's tally with an ended window started over; null when it has none.</summary>
    Tally? Find(Dictionary<string, Tally> scope, string key, long now)
    {
        if (!scope.TryGetValue(key, out var tally)) return null;
        Refresh(tally, now);
        return tally;
    }

    static Tally Get(Dictionary<string, Tally> scope, string key)
    {
        if (!scope.TryGetValue(key, out var tally)) scope[key] = tally = new Tally();
        return tally;
    }

    void Refresh(Tally tally, long now)
    {
        if (tally.Failures > 0 && now >= tally.WindowStartMs + WindowMs) tally.Failures = 0;
    }

    bool IsKnown(string account, string address, long now) =>
        m_known.TryGetValue(account, out var list) && list.Exists(k => k.Address == address && now - k.AtMs < (long)m_options.KnownAddressLifetime.TotalMilliseconds);

    void Remember(string account, string address, long now)
    {
        if (!m_known.TryGetValue(account, out var list)) m_known[account] = list = new();
        list.RemoveAll(k => k.Address == address);
        list.Add((address, now));
        if (list.Count > m_options.KnownAddressesPerAccount) list.RemoveAt(0);
    }

    /// <summary>Once a minute, forgets counts whose window is over and known addresses past their lifetime.</summary>
    void Sweep(long now)
    {
        if (now < m_nextSweepMs) return;
        m_nextSweepMs = now + 60_000;
        foreach (var scope in new[] { m_pairs, m_addresses, m_accounts })
            foreach (var (key, tally) in scope.ToList())
            {
                Refresh(tally, now);
                if (tally.Failures == 0 && tally.InFlight == 0) scope.Remove(key);
            }
        long lifetime = (long)m_options.KnownAddressLifetime.TotalMilliseconds;
        foreach (var (account, list) in m_known.ToList())
        {
            list.RemoveAll(k => now - k.AtMs >= lifetime);
            if (list.Count == 0) m_known.Remove(account);
        }
    }

    /// <summary>Milliseconds as the whole seconds a client is told to wait (at least 1).</summary>
    public static int Seconds(long ms) => (int)Math.Clamp((ms + 999) / 1000, 1, int.MaxValue);

    sealed class Tally
    {
        public int Failures;
        public int InFlight;
        public long WindowStartMs;
        public long LastFailureMs;
    }
}
