using System.Text;
using System.Text.RegularExpressions;
using Brassmoor.Platform.Backend;

namespace Brassmoor.Tests.Save;

/// <summary>
/// A real saved game, damaged in many ways, restored by a fresh game: it always reaches the town, never
/// throws or hangs, and a group text it cannot read is never replaced before the player has closed the
/// message about it.
/// </summary>
public class RestoreFuzzTests
{
    static readonly int Cases = FuzzScale.Times(400);

    static readonly string[] s_keys = SaveGroupWire.Groups.Select(g => g.Key).ToArray();

    /// <summary>The five texts of a player who has hired a cowboy, trained nothing and waited in town.</summary>
    static Dictionary<string, string> RealSave()
    {
        var t = new TestGame(seed: 4);
        var id = t.LogInToTown();
        t.Play("click ButtonClick_Saloon", "wait-shown CanvasSaloon", "click ButtonHire", "click ButtonConfirm", "expect-text Text_Hire Owned",
            "click ButtonClick_Back", "wait-state Town", "wait 2");
        // A group nothing was written to yet (the signals) stands as an empty one.
        return s_keys.ToDictionary(k => k, k => t.Backend.StoredData(id, k) ?? """{"SaveContent":[],"CatalogHaveUnsavedChanges":false}""");
    }

    static readonly string[] s_absurd =
    {
        "2147483647", "-2147483648", "-1", "1e308", "-1e308", "1.5", "99999999999999999999", "\"NaN\"", "\"Infinity\"", "null",
        "\"\"", "true", "[]", "{}", "\"abc\"", "0", "\"\\uD800\"",
    };

    /// <summary>One way of damaging a text: within its records' numbers, its structure, or its bytes.</summary>
    static string Mutate(string text, Random r)
    {
        if (text.Length < 2) return "{\"SaveContent\":[{\"ID\":";
        switch (r.Next(6))
        {
            case 0: // a number inside a record (escaped inside the group's string values) made absurd
            case 1:
            {
                var numbers = Regex.Matches(text, @"(?<=\\"":)-?[0-9.eE+]+|(?<=""SaveValue"":"")-?[0-9]+(?="")").ToList();
                if (numbers.Count == 0) goto case 2;
                var m = numbers[r.Next(numbers.Count)];
                var absurd = s_absurd[r.Next(s_absurd.Length)];
                if (text[m.Index - 1] == '"' ) absurd = absurd.Trim('"').Replace("\"", ""); // inside a plain value text
                else absurd = absurd.Replace("\"", "\\\"");
                return text[..m.Index] + absurd + text[(m.Index + m.Length)..];
            }
            case 2: // cut short anywhere
                return text[..r.Next(text.Length)];
            case 3: // a byte changed
            {
                var chars = text.ToCharArray();
                const string junk = "{}[]\",:\\x0 \u00e9";
                chars[r.Next(chars.Length)] = junk[r.Next(junk.Length)];
                return new string(chars);
            }
            case 4: // a stretch repeated or dropped
            {
                int a = r.Next(text.Length), b = Math.Min(text.Length, a + r.Next(1, 40));
                return r.Next(2) == 0 ? text[..b] + text[a..] : text[..a] + text[b..];
            }
            default: // not a group at all
                return new[] { "", "null", "[]", "\"text\"", "{\"SaveContent\":5}", "{\"SaveContent\":[1,2]}", new string('{', 500) }[r.Next(7)];
        }
    }

    [Fact]
    public void DamagedSavesAreRestoredWithoutACrashAHangOrAnUnannouncedReplacement()
    {
        var real = RealSave();
        Assert.Contains("Cowboy_", real["CowboyData"]);
        var r = new Random(20261225);
        var failures = new List<string>();
        int damagedSeen = 0;
        var run = new Thread(() =>
        {
            for (int n = 0; n < Cases; n++)
            {
                var texts = new Dictionary<string, string>(real);
                int changes = 1 + r.Next(3);
                for (int c = 0; c < changes; c++)
                {
                    var key = s_keys[r.Next(s_keys.Length)];
                    texts[key] = Mutate(texts[key], r);
                }
                try
                {
                    if (RestoreOnce(texts) is { } problem) failures.Add($"case {n}: {problem}");
                    if (texts.Values.Any(t => !SaveGroupWire.IsReadableGroupText(t))) damagedSeen++;
                }
                catch (Exception e)
                {
                    failures.Add($"case {n}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}\ntexts: {string.Join("\n", texts.Values)}");
                }
            }
        }, 64 * 1024 * 1024);
        run.Start();
        Assert.True(run.Join(TimeSpan.FromMinutes(3) * Math.Max(1, Cases / 400)), "a restore hung");
        Assert.True(failures.Count == 0, string.Join("\n\n", failures.Take(5)));
        Assert.InRange(damagedSeen, Cases / 4, Cases); // the mix holds plenty of unreadable texts
    }

    /// <summary>Restores one damaged save; what went wrong, or null.</summary>
    static string? RestoreOnce(Dictionary<string, string> texts)
    {
        var t = new TestGame(seed: 7);
        t.Frame();
        var id = t.Backend.CreateAccountForTests("device-1");
        foreach (var (key, text) in texts) t.Backend.SetStoredData(id, key, text);
        var unreadable = texts.Where(kv => !SaveGroupWire.IsReadableGroupText(kv.Value)).Select(kv => kv.Key).ToList();

        t.LogIn("device-1");
        if (!t.Host.RunUntil(() => t.States.CurrentGameState == GameState.Town, 10f)) return "the town was never reached";
        t.RunFor(4f);
        foreach (var key in unreadable)
            if (t.Backend.StoredData(id, key) != texts[key]) return $"{key} was replaced before its message was read";
        if (unreadable.Count == 0) return null;
        if (UI_ScreenPrompt.Instance.Shown?.title != "Save damaged") return "no message about the damage is on screen";

        // Closed: the salvage replaces the damaged texts, which the back-end keeps aside.
        t.Play("click ButtonClick_ClosePrompt");
        t.RunFor(2f);
        foreach (var key in unreadable)
            if (!t.Backend.DamagedTexts.Contains((id, key, texts[key]))) return $"the damaged {key} was not kept aside";
        return null;
    }
}
