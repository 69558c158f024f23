using System.Data.Common;
using System.Net.Sockets;

namespace Brassmoor.Server;

/// <summary>
/// What the server says when it cannot start: one line naming what failed (the port, the database, the SQLite
/// file) and why, with no stack trace and never a password.
/// </summary>
public static class StartupFailure
{
    public static string Describe(Exception e, ServerSettings settings)
    {
        string line = e switch
        {
            _ when Find<SocketException>(e) is { SocketErrorCode: SocketError.AddressAlreadyInUse } =>
                $"cannot listen on {settings.Urls}: the port is already in use",
            _ when Find<SocketException>(e) is { SocketErrorCode: SocketError.AccessDenied } =>
                $"cannot listen on {settings.Urls}: permission denied",
            _ when Find<Brassmoor.Backend.StoreRefusedException>(e) is { } refused => refused.Message,
            _ when settings.Db.StartsWith("postgres:", StringComparison.Ordinal) =>
                $"the PostgreSQL store could not be opened ({Where(settings.Db)}): {Innermost(e)}",
            _ when settings.Db.StartsWith("sqlite:", StringComparison.Ordinal) && (e is DbException or IOException or UnauthorizedAccessException) =>
                $"the SQLite store {settings.Db["sqlite:".Length..]} could not be opened: {Innermost(e)}",
            IOException or InvalidOperationException or FormatException or UriFormatException => $"cannot listen on {settings.Urls}: {Innermost(e)}",
            _ => $"could not start: {e.GetType().Name}: {Innermost(e)}",
        };
        return "Brassmoor.Server: " + Scrub(OneLine(line), settings.Db);
    }

    static T? Find<T>(Exception? e) where T : Exception
    {
        for (; e != null; e = e.InnerException)
            if (e is T found) return found;
        return null;
    }

    /// <summary>The messages from the outermost to the innermost cause, without repeats.</summary>
    static string Innermost(Exception e)
    {
        var parts = new List<string>();
        for (Exception? x = e; x != null; x = x.InnerException)
            if (!string.IsNullOrWhiteSpace(x.Message) && !parts.Exists(p => p.Contains(x.Message, StringComparison.Ordinal))) parts.Add(x.Message.Trim());
        return string.Join(": ", parts);
    }

    /// <summary>Host, port and database of a PostgreSQL location, as the start-up line names them.</summary>
    static string Where(string db)
    {
        try
        {
            var b = new Npgsql.NpgsqlConnectionStringBuilder(db["postgres:".Length..]);
            return $"{b.Host}:{b.Port}/{b.Database} as {b.Username}";
        }
        catch (ArgumentException) { return "a connection string that cannot be read"; }
    }

    static string OneLine(string text) => string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    /// <summary>Takes out the connection's password, should a message ever repeat it.</summary>
    static string Scrub(string line, string db)
    {
        if (!db.StartsWith("postgres:", StringComparison.Ordinal)) return line;
        string? password;
        try { password = new Npgsql.NpgsqlConnectionStringBuilder(db["postgres:".Length..]).Password; }
        catch (ArgumentException) { return line.Replace(db, "postgres:…", StringComparison.Ordinal); }
        return string.IsNullOrEmpty(password) ? line : line.Replace(password, "***", StringComparison.Ordinal);
    }
}
