using System.Text.Json;

namespace Brassmoor.Platform.Backend;

/// <summary>
/// The five save groups as the back-end knows them: the data key each is stored under, the server function
/// that stores one, and the parameter property that carries its text. "updateReadOnlyData" stores any of
/// the five at once, in one transaction: its parameter object holds one text property per group it writes.
/// </summary>
public static class SaveGroupWire
{
    public sealed record Group(string Key, string Function, string Property);

    /// <summary>In the order the game reads and writes them.</summary>
    public static readonly IReadOnlyList<Group> Groups =
    [
        new("InventoryData", "updateReadOnlyInventoryData", "inventoryData"),
        new("SignalData", "updateReadOnlySignalData", "signalData"),
        new("PlayerData", "updateReadOnlyPlayerData", "playerData"),
        new("MiscData", "updateReadOnlyMiscData", "miscData"),
        new("CowboyData", "updateReadOnlyCowboyData", "cowboyData"),
    ];

    /// <summary>Stores every group its parameters carry, all or none.</summary>
    public const string UpdateAllFunction = "updateReadOnlyData";

    public static Group? ByProperty(string property) => Groups.FirstOrDefault(g => g.Property == property);

    public static Group? ByFunction(string function) => Groups.FirstOrDefault(g => g.Function == function);

    /// <summary>
    /// Whether a stored text is a save group the game can read whole: a JSON object whose "SaveContent", when
    /// present, is a list of objects. The back-end keeps a text failing this aside before it replaces it.
    /// </summary>
    public static bool IsReadableGroupText(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("SaveContent", out var content)) return true;
            if (content.ValueKind != JsonValueKind.Array) return false;
            foreach (var item in content.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) return false;
                // A text holding half of a surrogate pair is JSON, but no text the game can read. Only the two
                // fields the game reads count: it ignores the others, as it ignores unknown keys.
                foreach (var field in item.EnumerateObject())
                    if (field.Name is "ID" or "SaveValue" && field.Value.ValueKind == JsonValueKind.String) _ = field.Value.GetString();
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }
}
