using Brassmoor.Platform.Backend;

namespace Brassmoor.Backend;

/// <summary>The back-end's settings. The defaults are the ones a real server runs with.</summary>
public sealed record BackendServiceOptions
{
    /// <summary>PBKDF2-SHA256 iterations for new password hashes (old hashes keep their own count).</summary>
    public int PasswordIterations { get; init; } = Secrets.DefaultPasswordIterations;

    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromDays(7);

    public TimeSpan PlatformCodeLifetime { get; init; } = TimeSpan.FromMinutes(5);

    public TimeSpan RecoveryCodeLifetime { get; init; } = TimeSpan.FromHours(1);

    /// <summary>How long a remembered device's token logs in without the password.</summary>
    public TimeSpan DeviceTokenLifetime { get; init; } = TimeSpan.FromDays(90);

    public const int DefaultMaxGroupTextBytes = 256 * 1024;

    /// <summary>The largest save-group text a player may store, in UTF-8 bytes; every login answer tells the client.</summary>
    public int MaxGroupTextBytes { get; init; } = DefaultMaxGroupTextBytes;

    int? m_maxRequestBytes;

    /// <summary>
    /// The largest request body: unless set, room for all five groups at their limit in one write, each escaped
    /// to twice its size (a text of quotes and line ends, as the game's encoder writes it), and some to spare.
    /// </summary>
    public int MaxRequestBytes
    {
        get => m_maxRequestBytes ?? RequestBytesFor(MaxGroupTextBytes);
        init => m_maxRequestBytes = value;
    }

    public static int RequestBytesFor(int maxGroupTextBytes) =>
        (int)Math.Min(int.MaxValue - 1024 * 1024, (long)maxGroupTextBytes * 2 * SaveGroupWire.Groups.Count + 64 * 1024);

    /// <summary>The brakes on guessing and flooding.</summary>
    public BrakeOptions Brakes { get; init; } = new();

    /// <summary>When set, logins and recovery mails naming another title are refused.</summary>
    public string? TitleId { get; init; }

    /// <summary>Where recovery mails are also written as readable text, or null for the outbox table alone.</summary>
    public string? OutboxFile { get; init; }

    /// <summary>The service's log: failures only, never a password, ticket, code or e-mail address.</summary>
    public Action<string>? Log { get; init; }
}
