using System.Globalization;
using System.Text.Json;

namespace Brassmoor.Content;

/// <summary>
/// One JSON object of a content file, read field by field. Every field read is remembered, so
/// <see cref="Done"/> can refuse fields nobody knows (a misspelt field is an error, not a silent default).
/// Every failure names the file and the asset.
/// </summary>
internal sealed class JsonAsset
{
    readonly JsonElement m_element;
    readonly HashSet<string> m_read = new(StringComparer.Ordinal);

    public JsonAsset(string file, string asset, JsonElement element)
    {
        File = file;
        Asset = asset;
        if (element.ValueKind != JsonValueKind.Object) throw Fail($"should be a JSON object, not {Describe(element)}");
        m_element = element;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
            if (!seen.Add(property.Name)) throw Fail($"has the field '{property.Name}' twice");
    }

    public string File { get; }

    /// <summary>How faults name the asset: its ID and name once they are known.</summary>
    public string Asset { get; set; }

    /// <summary>The asset read from element <paramref name="index"/> of a list, labelled by its ID and name.</summary>
    public static JsonAsset InList(string file, int index, JsonElement element)
    {
        var asset = new JsonAsset(file, $"entry {index + 1}", element);
        if (element.TryGetProperty("ID", out var id) && id.ValueKind == JsonValueKind.String)
        {
            asset.Asset = id.GetString()!;
            if (element.TryGetProperty("Name", out var name) && name.ValueKind == JsonValueKind.String)
                asset.Asset += $" \"{name.GetString()}\"";
        }
        return asset;
    }

    public bool Has(string field) => m_element.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;

    public IEnumerable<string> FieldNames => m_element.EnumerateObject().Select(p => p.Name);

    public string Text(string field) => OptionalText(field) ?? throw Fail($"has no '{field}'");

    public string? OptionalText(string field)
    {
        if (!TryGet(field, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw Fail($"'{field}' should be text, not {Describe(v)}");
        return v.GetString();
    }

    public int Int(string field, int? fallback = null)
    {
        if (!TryGet(field, out var v)) return fallback ?? throw Fail($"has no '{field}'");
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int value))
            throw Fail($"'{field}' should be a whole number, not {Describe(v)}");
        return value;
    }

    public float Float(string field, float? fallback = null)
    {
        if (!TryGet(field, out var v)) return fallback ?? throw Fail($"has no '{field}'");
        if (v.ValueKind != JsonValueKind.Number) throw Fail($"'{field}' should be a number, not {Describe(v)}");
        return (float)v.GetDouble();
    }

    public bool Bool(string field, bool? fallback = null)
    {
        if (!TryGet(field, out var v)) return fallback ?? throw Fail($"has no '{field}'");
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail($"'{field}' should be true or false, not {Describe(v)}"),
        };
    }

    /// <summary>An enumeration value written by its name, exactly as the game spells it.</summary>
    public T Enum<T>(string field, T? fallback = null) where T : struct, Enum
    {
        var text = OptionalText(field);
        if (text == null) return fallback ?? throw Fail($"has no '{field}'");
        if (System.Enum.GetNames<T>().Contains(text, StringComparer.Ordinal)) return System.Enum.Parse<T>(text);
        throw Fail($"'{field}' is \"{text}\", which is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }

    public Rgba Color(string field)
    {
        var text = Text(field);
        if (text.Length != 7 || text[0] != '#' || !Rgba.TryParseHex(text, out var colour))
            throw Fail($"'{field}' is \"{text}\", which is not a colour written #RRGGBB");
        return colour;
    }

    public JsonAsset Object(string field) =>
        OptionalObject(field) ?? throw Fail($"has no '{field}'");

    public JsonAsset? OptionalObject(string field)
    {
        if (!TryGet(field, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Object) throw Fail($"'{field}' should be a JSON object, not {Describe(v)}");
        return new JsonAsset(File, Asset + $" ({field})", v);
    }

    /// <summary>The objects of a list field (none when it is left out).</summary>
    public List<JsonAsset> List(string field)
    {
        var list = new List<JsonAsset>();
        if (!TryGet(field, out var v)) return list;
        if (v.ValueKind != JsonValueKind.Array) throw Fail($"'{field}' should be a list, not {Describe(v)}");
        int i = 0;
        foreach (var e in v.EnumerateArray()) list.Add(new JsonAsset(File, $"{Asset} ({field} {++i})".TrimStart(), e));
        return list;
    }

    /// <summary>The texts of a list field, or null when it is left out.</summary>
    public List<string>? Texts(string field) => Values(field, "text", JsonValueKind.String, e => e.GetString()!);

    /// <summary>The whole numbers of a list field, or null when it is left out.</summary>
    public List<int>? Ints(string field) => Values(field, "a whole number", JsonValueKind.Number,
        e => e.TryGetInt32(out int n) ? n : throw Fail($"'{field}' holds {e.GetRawText()}, not a whole number"));

    /// <summary>The raw elements of a list field, or null when it is left out.</summary>
    public List<JsonElement>? Elements(string field) => Values(field, "any", JsonValueKind.Undefined, e => e.Clone());

    List<T>? Values<T>(string field, string what, JsonValueKind kind, Func<JsonElement, T> read)
    {
        if (!TryGet(field, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Array) throw Fail($"'{field}' should be a list, not {Describe(v)}");
        var list = new List<T>();
        foreach (var e in v.EnumerateArray())
        {
            if (kind != JsonValueKind.Undefined && e.ValueKind != kind) throw Fail($"'{field}' should hold {what}, not {Describe(e)}");
            list.Add(read(e));
        }
        return list;
    }

    /// <summary>Reads the object with <paramref name="read"/> and then refuses any field it did not read.</summary>
    public T ReadWhole<T>(Func<JsonAsset, T> read)
    {
        var result = read(this);
        Done();
        return result;
    }

    /// <summary>Refuses any field that was not read.</summary>
    public void Done()
    {
        foreach (var property in m_element.EnumerateObject())
            if (!m_read.Contains(property.Name))
                throw Fail($"has the unknown field '{property.Name}'");
    }

    public ContentException Fail(string problem) => new(File, Asset, problem);

    bool TryGet(string field, out JsonElement value)
    {
        m_read.Add(field);
        return m_element.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null;
    }

    static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{v.GetString()}\"",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => v.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture),
    };
}
