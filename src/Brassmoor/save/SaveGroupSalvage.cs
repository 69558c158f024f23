using System.Text;
using System.Text.Json;

namespace Brassmoor.Save;

/// <summary>
/// Reads what can be read of a damaged group text: the entries that stand whole before the damage, in
/// their order. A text cut short in the middle of an entry gives every entry before that one.
/// </summary>
public static class SaveGroupSalvage
{
    /// <summary>The whole entries before the damage (none when the text is not a group at all).</summary>
    public static List<Manager_Saving.SaveProperties> Entries(string text)
    {
        var found = new List<Manager_Saving.SaveProperties>();
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 64 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return found;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool content = reader.ValueTextEquals("SaveContent");
                if (!reader.Read()) break;
                if (!content)
                {
                    reader.Skip();
                    continue;
                }
                if (reader.TokenType != JsonTokenType.StartArray) break;
                while (reader.Read() && reader.TokenType == JsonTokenType.StartObject)
                {
                    if (ReadEntry(ref reader, bytes) is not { } entry) return found;
                    found.Add(entry);
                }
                break;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // The damage (InvalidOperationException: half of a surrogate pair): what was read before it stands.
        }
        return found;
    }

    /// <summary>One entry object, the reader on its start; null when it does not end whole.</summary>
    static Manager_Saving.SaveProperties? ReadEntry(ref Utf8JsonReader reader, byte[] bytes)
    {
        var entry = new Manager_Saving.SaveProperties();
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject) return entry;
            if (reader.TokenType != JsonTokenType.PropertyName) return null;
            string name = reader.GetString() ?? "";
            if (!reader.Read()) return null;
            string value = reader.TokenType switch
            {
                JsonTokenType.String => reader.GetString() ?? "",
                JsonTokenType.Null => "",
                JsonTokenType.StartObject or JsonTokenType.StartArray => RawOf(ref reader, bytes),
                _ => Encoding.UTF8.GetString(reader.ValueSpan),
            };
            if (name == "ID") entry.ID = value;
            else if (name == "SaveValue") entry.SaveValue = value;
        }
        return null;
    }

    /// <summary>An object or list where a text was meant: its JSON as it stands, as the whole-text reader gives it.</summary>
    static string RawOf(ref Utf8JsonReader reader, byte[] bytes)
    {
        long start = reader.TokenStartIndex;
        reader.Skip();
        return Encoding.UTF8.GetString(bytes, (int)start, (int)(reader.BytesConsumed - start));
    }
}
