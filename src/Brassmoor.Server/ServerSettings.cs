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
    public string? TitleId { get; init; }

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
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1) { error = "--max-batch needs a whole number of 1 or more"; return null; }
                    settings = settings with { MaxBatch = n };
                    break;
            }
        }
        if (settings.Db.Length == 0) { error = "--db is required"; return null; }
        if (!BackendStores.IsValidLocation(settings.Db)) { error = "--db takes sqlite:FILE or postgres:CONNECTION"; return null; }
        return settings;
    }

    static bool IsKnown(string flag) => flag is "--urls" or "--db" or "--outbox" or "--title" or "--max-batch";
}
