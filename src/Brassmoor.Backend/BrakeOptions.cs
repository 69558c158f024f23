namespace Brassmoor.Backend;

/// <summary>
/// How many failed tries a scope of the login brake lets through at full speed (<see cref="Free"/>), and at how
/// many it refuses every try until its window is over (<see cref="Lockout"/>). Between the two, each try must
/// wait a gap after the last failure that doubles with every failure.
/// </summary>
public readonly record struct BrakeLimits(int Free, int Lockout);

/// <summary>
/// The numbers of the back-end's brakes (see <see cref="LoginBrake"/>, <see cref="HashQueue"/>). The defaults are
/// the ones a real server runs with.
/// </summary>
public sealed record BrakeOptions
{
    /// <summary>How long failures are remembered: a scope's count starts over this long after its first failure.</summary>
    public TimeSpan Window { get; init; } = TimeSpan.FromMinutes(15);

    /// <summary>One account from one address: the strictest, it is what a guesser at one account faces first.</summary>
    public BrakeLimits PerPair { get; init; } = new(Free: 3, Lockout: 10);

    /// <summary>One address, whatever accounts it tries: looser, so that a few players behind one address still get in.</summary>
    public BrakeLimits PerAddress { get; init; } = new(Free: 20, Lockout: 100);

    /// <summary>
    /// One account, from every address that has not logged into it lately: the loosest. An address the account
    /// logged in from within <see cref="KnownAddressLifetime"/> is not held back by it, so a flood at an account
    /// from many addresses does not keep its player out.
    /// </summary>
    public BrakeLimits PerAccount { get; init; } = new(Free: 50, Lockout: 300);

    /// <summary>The gap after the first failure past the free ones; it doubles with each further failure.</summary>
    public TimeSpan FirstGap { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan LongestGap { get; init; } = TimeSpan.FromSeconds(60);

    public TimeSpan KnownAddressLifetime { get; init; } = TimeSpan.FromDays(30);

    public int KnownAddressesPerAccount { get; init; } = 8;

    /// <summary>An address with fewer failures than this (its own typing slips) still counts as clean for the hash queue.</summary>
    public int CleanAddressFailures { get; init; } = 3;

    /// <summary>Wrong recovery codes an account takes before all its codes are revoked.</summary>
    public int RecoveryCodeTries { get; init; } = 5;

    /// <summary>Accounts one address may make in an hour (device logins that make one, registrations, platform logins).</summary>
    public int AccountsPerAddressPerHour { get; init; } = 10;

    /// <summary>Recovery-mail requests one address may make in an hour; past it the answer is 429.</summary>
    public int RecoveryMailsPerAddressPerHour { get; init; } = 20;

    /// <summary>Recovery mails one account is sent in an hour; past it the request is answered as usual and no mail goes.</summary>
    public int RecoveryMailsPerAccountPerHour { get; init; } = 5;

    /// <summary>Password hashes run at once.</summary>
    public int HashWorkers { get; init; } = Math.Max(2, Environment.ProcessorCount / 2);

    /// <summary>Hashes that may wait in each lane (known, clean, suspect); a try finding its lane full is refused at once.</summary>
    public int HashWaitingKnown { get; init; } = 64;

    public int HashWaitingClean { get; init; } = 64;

    public int HashWaitingSuspect { get; init; } = 32;

    /// <summary>The longest a try waits for a hash worker before it is refused as busy.</summary>
    public TimeSpan HashMaxWait { get; init; } = TimeSpan.FromSeconds(5);
}
