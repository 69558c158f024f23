namespace Brassmoor.Backend;

/// <summary>The back-end's settings. The defaults are the ones a real server runs with.</summary>
public sealed record BackendServiceOptions
{
    /// <summary>PBKDF2-SHA256 iterations for new password hashes (old hashes keep their own count).</summary>
    public int PasswordIterations { get; init; } = Secrets.DefaultPasswordIterations;

    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromDays(7);

    public TimeSpan PlatformCodeLifetime { get; init; } = TimeSpan.FromMinutes(5);

    public TimeSpan RecoveryCodeLifetime { get; init; } = TimeSpan.FromHours(1);

    /// <summary>The largest save-group text a player may store, in UTF-8 bytes.</summary>
    public int MaxGroupTextBytes { get; init; } = 256 * 1024;

    /// <summary>The largest request body. A group text at its limit still fits, escaped inside its request.</summary>
    public int MaxRequestBytes { get; init; } = 2 * 1024 * 1024;

    /// <summary>When set, logins and recovery mails naming another title are refused.</summary>
    public string? TitleId { get; init; }

    /// <summary>Where recovery mails are also written as readable text, or null for the outbox table alone.</summary>
    public string? OutboxFile { get; init; }

    /// <summary>The service's log: failures only, never a password, ticket, code or e-mail address.</summary>
    public Action<string>? Log { get; init; }
}
