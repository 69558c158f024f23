using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brassmoor.Tests.FightFlow;

/// <summary>
/// Spoils saved texts the way a damaged disk, an older or newer game or a doctored save would: a field given
/// a huge, negative, fractional, wrong-kind or NaN-like value, a field gone, an unknown one added, the text
/// cut short or a character garbled. Every draw comes from its own seeded generator, so a run repeats.
/// </summary>
public sealed class JsonMutator
{
    /// <summary>Values a field may be given, as JSON text; the last two are not JSON at all.</summary>
    static readonly string[] s_values =
    {
        "2147483647", "-2147483648", "2147483648", "-2147483649", "-1", "0", "1", "99999999999999999999",
        "1e400", "-1e400", "1e39", "3.4e38", "12.75", "-0.5", "0.000001", "1.5e9",
        "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "\"12\"", "\"-7.5\"", "\"99999999999\"", "\"abc\"", "\"\"", "\"\\uD800\"",
        "true", "false", "null", "[]", "{}", "[1,2]", "{\"a\":1}",
        "NaN", "Infinity",
    };

    const string Garbage = "{}[]\":,.-+eE0123456789 \\abcnrtu\u00e9\u2603";

    public JsonMutator(int seed) => Random = new Random(seed);

    public Random Random { get; }

    /// <summary>A spoiled copy of <paramref name="json"/>: one to three spoilings.</summary>
    public string Mutate(string json)
    {
        int times = Random.Next(1, 4);
        for (int i = 0; i < times; i++) json = MutateOnce(json);
        return json;
    }

    /// <summary>A value from the list of bad ones.</summary>
    public string BadValue() => s_values[Random.Next(s_values.Length)];

    /// <summary>A spoiled decimal text: a bad value, or <paramref name="text"/> cut or garbled.</summary>
    public string MutateNumberText(string text) => Random.Next(3) switch
    {
        0 => BadValue().Trim('"'),
        1 => Garble(text),
        _ => Random.Next(2) == 0 ? "" : text + text,
    };

    string MutateOnce(string json) => Random.Next(12) switch
    {
        0 => Truncate(json),
        1 => Garble(json),
        2 => WithField(json, (o, key) => o.Remove(key)),
        3 => WithField(json, (o, _) => o["Unknown" + Random.Next(100)] = 1),
        _ => SetRaw(json),
    };

    public string Truncate(string json) => json.Length == 0 ? json : json[..Random.Next(json.Length)];

    public string Garble(string text)
    {
        var b = new StringBuilder(text);
        int at = b.Length == 0 ? 0 : Random.Next(b.Length);
        char c = Garbage[Random.Next(Garbage.Length)];
        switch (Random.Next(3))
        {
            case 0: b.Insert(at, c); break;
            case 1: if (b.Length > 0) b.Remove(at, 1); break;
            default: if (b.Length > 0) b[at] = c; break;
        }
        return b.ToString();
    }

    /// <summary>A field (mostly a numeric one) given a bad value, written as raw JSON text.</summary>
    string SetRaw(string json)
    {
        const string mark = "@@raw@@";
        var spoiled = WithField(json, (o, key) => o[key] = mark, preferNumbers: true);
        return spoiled.Replace("\"" + mark + "\"", BadValue(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Changes one field of the top object; text that is no JSON object, or one a JSON node cannot hold (a
    /// key twice, half a surrogate pair), is garbled instead.
    /// </summary>
    string WithField(string json, Action<JsonObject, string> change, bool preferNumbers = false)
    {
        try
        {
            if (JsonNode.Parse(json) is not JsonObject { Count: > 0 } o) return Garble(json);
            var keys = o.Select(p => p.Key).ToList();
            var numbers = keys.Where(k => o[k] is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList();
            var pool = preferNumbers && numbers.Count > 0 && Random.Next(4) > 0 ? numbers : keys;
            change(o, pool[Random.Next(pool.Count)]);
            return o.ToJsonString();
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return Garble(json);
        }
    }
}
