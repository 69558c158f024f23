namespace Brassmoor.Backend;

/// <summary>Opens a store from its command-line form: <c>sqlite:FILE</c> or <c>postgres:CONNECTION</c>.</summary>
public static class BackendStores
{
    public static bool IsValidLocation(string location) =>
        (location.StartsWith("sqlite:", StringComparison.Ordinal) && location.Length > "sqlite:".Length)
        || (location.StartsWith("postgres:", StringComparison.Ordinal) && location.Length > "postgres:".Length);

    /// <summary>Opens the store; <paramref name="poolSize"/> bounds PostgreSQL's connections (SQLite opens what its readers need).</summary>
    public static IBackendStore Open(string location, int maxBatch = SqlBackendStore.DefaultMaxBatch, int? poolSize = null)
    {
        if (location.StartsWith("sqlite:", StringComparison.Ordinal)) return SqliteBackendStore.Open(location["sqlite:".Length..], maxBatch);
        if (location.StartsWith("postgres:", StringComparison.Ordinal)) return PostgresBackendStore.Open(location["postgres:".Length..], maxBatch, poolSize);
        throw new ArgumentException("A store is sqlite:FILE or postgres:CONNECTION", nameof(location));
    }

    /// <summary>The folder of a SQLite store's file (where its outbox file goes), or null for PostgreSQL.</summary>
    public static string? DataFolderOf(string location) =>
        location.StartsWith("sqlite:", StringComparison.Ordinal) ? Path.GetDirectoryName(Path.GetFullPath(location["sqlite:".Length..])) : null;
}
