using System.Text.Json;

namespace Brassmoor.Tests.FightFlow;

/// <summary>Checks on the simulator's result line.</summary>
public static class ResultLine
{
    /// <summary>
    /// The line is one JSON object whose every number is finite, and the fight it tells of has ended: with a
    /// winner, or with the reason it could not be fought.
    /// </summary>
    public static JsonElement AssertReadable(string line)
    {
        JsonElement root;
        using (var doc = JsonDocument.Parse(line)) root = doc.RootElement.Clone();
        AssertFinite(root, line);
        if (!root.TryGetProperty("error", out _))
            Assert.Contains(root.GetProperty("winner").GetString(), new[] { "player", "computer" });
        return root;
    }

    static void AssertFinite(JsonElement e, string line)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                Assert.True(e.TryGetDouble(out var d) && double.IsFinite(d), $"{e.GetRawText()} in {line}");
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) AssertFinite(p.Value, line);
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) AssertFinite(item, line);
                break;
        }
    }
}
