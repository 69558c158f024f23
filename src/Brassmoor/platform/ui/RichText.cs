/*
 * Splits marked-up text into coloured runs in one pass from left to right. Parse keeps a stack of
 * open colours and a buffer of plain characters, and flushes the buffer before each change to the
 * stack, so a run carries the colour its characters were read under. Strip joins the texts of
 * those runs.
 */
namespace Brassmoor.Platform;

/// <summary>
/// The colour markup of the game's texts: &lt;color=#RRGGBB&gt; or &lt;color=#RRGGBBAA&gt; … &lt;/color&gt;, nestable.
/// Anything that is not a well-formed colour tag is shown as it stands.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var colours = new Stack<Rgba>();
        var current = new System.Text.StringBuilder();
        int i = 0;
        void Flush()
        {
            // Tags standing side by side add no empty run.
            if (current.Length == 0) return;
            runs.Add(new TextRun(current.ToString(), colours.Count > 0 ? colours.Peek() : null));
            current.Clear();
        }
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (TryOpen(text, i, out var colour, out int length))
                {
                    Flush();
                    colours.Push(colour);
                    i += length;
                    continue;
                }
                // With no colour open, a closing tag falls through and is kept as text.
                if (string.CompareOrdinal(text, i, "</color>", 0, 8) == 0 && colours.Count > 0)
                {
                    Flush();
                    colours.Pop();
                    i += 8;
                    continue;
                }
            }
            current.Append(text[i++]);
        }
        // Emits what follows the last tag, even when a colour was left unclosed.
        Flush();
        return runs;
    }

    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        return string.Concat(Parse(text).Select(r => r.Text));
    }

    /// <summary>
    /// On success, length spans the whole tag: with the value #FF0000 the closing bracket is at at
    /// + 14, so length is 15.
    /// </summary>
    static bool TryOpen(string text, int at, out Rgba colour, out int length)
    {
        colour = default;
        length = 0;
        const string open = "<color=";
        if (string.CompareOrdinal(text, at, open, 0, open.Length) != 0) return false;
        int close = text.IndexOf('>', at + open.Length);
        if (close < 0) return false;
        var value = text.AsSpan(at + open.Length, close - at - open.Length);
        if (value.Length == 0 || value[0] != '#' || !Rgba.TryParseHex(value, out colour)) return false;
        length = close - at + 1;
        return true;
    }
}
