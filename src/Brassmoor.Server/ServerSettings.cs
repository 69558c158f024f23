using System.Globalization;
using Brassmoor.Backend;

namespace Brassmoor.Server;

/// <summary>The server's command line.</summary>
public sealed record ServerSettings
{
    public string Urls { get; init; } = "http://127.0.0.1:5080";
    public string Db { get; init; } = "";
    public string? OutboxFile { get; init; }
    public int MaxBatch { get; init; } = SqlBackendStore.DefaultMaxBatch;

    /// <summary>The most connections to PostgreSQL, or null for the connection string's or the store's default.</summary>
    public int? PoolSize { get; init; }
    public string? TitleId { get; init; }

    /// <summary>The largest save-group text, or null for the service's default.</summary>
    public int? MaxGroupBytes { get; init; }

    /// <summary>Accounts one address may make in an hour, or null for the service's default.</summary>
    public int? AccountsPerHour { get; init; }

    /// <summary>Login-type requests (logins, registrations, recovery) one address may send a second, with bursts of four times as many; 0 = no limit.</summary>
    public int LoginRate { get; init; } = 5;

    /// <summary>How long a refusal for too many tries is held before it is answered, in milliseconds (0 = at once).</summary>
    public int RefusalDelayMs { get; init; } = 1000;

    /// <summary>
    /// Proxies (a TLS terminator, a load balancer) whose X-Forwarded-For is believed: a request from one of them
    /// counts as from the address it names. From anywhere else the header is ignored. Empty: never believed.
    /// </summary>
    public IReadOnlyList<System.Net.IPAddress> TrustedProxies { get; init; } = [];

    /// <summary>With a seed, a store that holds no rival gangs yet is given the game's computer rivals of that seed.</summary>
    public int? RivalSeed { get; init; }

    public const int MinGroupBytes = 1024, MaxGroupBytesLimit = 64 * 1024 * 1024;

    public const string Usage = """
        usage: Brassmoor.Server --db sqlite:FILE|postgres:CONNECTION [options]
          --db sqlite:FILE          the embedded store, one SQLite file (made when missing)
          --db "postgres:CONN"      a PostgreSQL database several servers may share,
                                    e.g. "postgres:Host=127.0.0.1;Database=brassmoor;Username=game;Password=..."
          --urls URL[;URL]          where to listen (default http://127.0.0.1:5080)
          --outbox FILE             also write recovery mails to this text file
                                    (default: outbox.txt beside a SQLite file; none for PostgreSQL)
          --title ID                refuse logins for any other title identifier
          --max-batch N             most writes committed in one transaction (default 512; 1 = one per commit)
          --pool-size N             most connections to PostgreSQL, the writer's included (default 32, or
                                    the connection string's Maximum Pool Size); all servers on one database
                                    together must stay under its max_connections (100 on a stock install)
          --max-group-bytes N       the largest save-group text a player may store (default 262144);
                                    the request size limit follows it
          --accounts-per-hour N     accounts one address may make in an hour (default 10)
          --login-rate N            login, registration and recovery requests one address may send
                                    a second, in bursts of up to 4N (default 5; 0 = no limit)
          --refusal-delay-ms N      hold a "too many tries" answer this long (default 1000; 0 = at once)
          --trusted-proxy ADDRESS   a proxy in front of the server (repeatable): its X-Forwarded-For names
                                    the player's address, which the limits count; from anyone else it is ignored
          --rivals SEED             give a store without them the game's computer rival gangs of SEED
          --help                    this text
        """;

    /// <summary>Reads the arguments; null with <paramref name="error"/> set when they are wrong.</summary>
    public static ServerSettings? Parse(string[] args, out string? error, out bool help)
    {
        var settings = new ServerSettings();
        error = null;
        help = false;
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            if (flag is "--help" or "-h") { help = true; return null; }
            string? value = null;
            int eq = flag.IndexOf('=');
            if (flag.StartsWith("--", StringComparison.Ordinal) && eq > 0) { value = flag[(eq + 1)..]; flag = flag[..eq]; }
            else if (i + 1 < args.Length) value = args[++i];
            if (!IsKnown(flag)) { error = $"unknown option '{flag}'"; return null; }
            if (string.IsNullOrEmpty(value)) { error = $"{flag} needs a value"; return null; }
            switch (flag)
            {
                case "--urls": settings = settings with { Urls = value }; break;
                case "--db": settings = settings with { Db = value }; break;
                case "--outbox": settings = settings with { OutboxFile = value }; break;
                case "--title": settings = settings with { TitleId = value }; break;
                case "--max-batch":
                    if (!Whole(value, 1, int.MaxValue, out int n)) { error = "--max-batch needs a whole number of 1 or more"; return null; }
                    settings = settings with { MaxBatch = n };
                    break;
                case "--pool-size":
                    if (!Whole(value, 2, 10_000, out n)) { error = "--pool-size needs a whole number from 2 to 10000"; return null; }
                    settings = settings with { PoolSize = n };
                    break;
                case "--max-group-bytes":
                    if (!Whole(value, MinGroupBytes, MaxGroupBytesLimit, out n)) { error = $"--max-group-bytes needs a whole number from {MinGroupBytes} to {MaxGroupBytesLimit}"; return null; }
                    settings = settings with { MaxGroupBytes = n };
                    break;
                case "--accounts-per-hour":
                    if (!Whole(value, 0, int.MaxValue, out n)) { error = "--accounts-per-hour needs a whole number"; return null; }
                    settings = settings with { AccountsPerHour = n };
                    break;
                case "--login-rate":
                    if (!Whole(value, 0, int.MaxValue / 4, out n)) { error = "--login-rate needs a whole number"; return null; }
                    settings = settings with { LoginRate = n };
                    break;
                case "--trusted-proxy":
                    if (!System.Net.IPAddress.TryParse(value, out var proxy)) { error = "--trusted-proxy needs an IP address"; return null; }
                    settings = settings with { TrustedProxies = [.. settings.TrustedProxies, proxy] };
                    break;
                case "--rivals":
                    if (!Whole(value, 0, int.MaxValue, out n)) { error = "--rivals needs a whole number"; return null; }
                    settings = settings with { RivalSeed = n };
                    break;
                case "--refusal-delay-ms":
                    if (!Whole(value, 0, 60_000, out n)) { error = "--refusal-delay-ms needs a whole number from 0 to 60000"; return null; }
                    settings = settings with { RefusalDelayMs = n };
                    break;
            }
        }
        if (settings.Db.Length == 0) { error = "--db is required"; return null; }
        if (!BackendStores.IsValidLocation(settings.Db)) { error = "--db takes sqlite:FILE or postgres:CONNECTION"; return null; }
        return settings;
    }

    static bool IsKnown(string flag) => flag is "--urls" or "--db" or "--outbox" or "--title" or "--max-batch" or "--pool-size"
        or "--max-group-bytes" or "--accounts-per-hour" or "--login-rate" or "--refusal-delay-ms" or "--trusted-proxy"
        or "--rivals";

    static bool Whole(string text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
