using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brassmoor.Gang;

/// <summary>
/// The compact JSON of the gang's saved records: keys in a fixed order, strings as strings, numbers as
/// numbers. Reading is forgiving: a missing key, a null or a value of the wrong kind reads as "" or 0, and
/// keys nobody knows are ignored.
/// </summary>
internal static class GangJson
{
    static readonly JsonWriterOptions s_options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Writes one object through <paramref name="fill"/> and returns its text.</summary>
    public static string Write(Action<Utf8JsonWriter> fill)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, s_options))
        {
            w.WriteStartObject();
            fill(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The root object of a text, or false when the text is not a JSON object.</summary>
    public static bool TryRead(string? text, out JsonDocument? document)
    {
        document = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                doc.Dispose();
                return false;
            }
            document = doc;
            return true;
        }
        // Not JSON, or text no JSON can hold (half of a surrogate pair).
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>A string; "" when missing, of another kind, or escaping half a surrogate pair (no text holds that).</summary>
    public static string Str(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String) return "";
        try { return v.GetString() ?? ""; }
        catch (InvalidOperationException) { return ""; }
    }

    /// <summary>A whole number: a JSON number or a numeric string, cut to its whole part and kept within an int; otherwise 0.</summary>
    public static int Int(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v)) return 0;
        if (v.ValueKind == JsonValueKind.Number) return v.TryGetInt32(out var i) ? i : SavedNumber.Read(v.GetRawText()) ?? 0;
        if (v.ValueKind == JsonValueKind.String) return SavedNumber.Read(Str(o, name)) ?? 0;
        return 0;
    }

    /// <summary>A whole number within <paramref name="range"/>: what <see cref="Int"/> reads, clamped.</summary>
    public static int Int(JsonElement o, string name, SaveRange range) => range.Clamp(Int(o, name));

    /// <summary>A finite number: a JSON number or a numeric string; NaN, infinities and anything else read as 0.</summary>
    public static float Float(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v)) return 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)) return f;
        if (v.ValueKind == JsonValueKind.String && float.TryParse(Str(o, name), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && float.IsFinite(s)) return s;
        return 0;
    }
}
