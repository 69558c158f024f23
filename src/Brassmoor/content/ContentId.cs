namespace Brassmoor.Content;

/// <summary>
/// Content identifiers: four lower-case hexadecimal digits (the start of a new GUID's text) for items,
/// traits, abilities, scene keys, cowboys and horses; the whole GUID text for cosmetics and quests.
/// </summary>
public static class ContentId
{
    /// <summary>A new four-digit identifier.</summary>
    public static string New() => Guid.NewGuid().ToString()[..4];

    /// <summary>A new whole-GUID identifier.</summary>
    public static string NewGuid() => Guid.NewGuid().ToString();

    public static bool IsShort(string? id) =>
        id is { Length: 4 } && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    public static bool IsGuid(string? id) =>
        id is { Length: 36 } && Guid.TryParseExact(id, "D", out _) && !id.Any(char.IsUpper);
}
