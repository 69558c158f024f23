namespace Brassmoor.Desktop;

/// <summary>
/// Puts a label's colours back onto its wrapped lines. The layout wraps the text without its markup;
/// this walks the same plain text and cuts the coloured runs at every line end, so a colour that
/// spans a line break carries on into the next line.
/// </summary>
internal static class RichLines
{
    public static List<List<TextRun>> Map(IReadOnlyList<TextRun> runs, IReadOnlyList<string> lines)
    {
        // The colour of every character of the plain text.
        var plain = new System.Text.StringBuilder();
        var colours = new List<Rgba?>();
        foreach (var run in runs)
        {
            plain.Append(run.Text);
            for (int i = 0; i < run.Text.Length; i++) colours.Add(run.Color);
        }
        var text = plain.ToString();

        var result = new List<List<TextRun>>(lines.Count);
        int cursor = 0;
        for (int k = 0; k < lines.Count; k++)
        {
            var line = lines[k];
            // Lines follow each other with exactly one space or line break between them.
            int start = k == 0 ? 0 : cursor + 1;
            if (start + line.Length > text.Length || string.CompareOrdinal(text, start, line, 0, line.Length) != 0)
                start = text.IndexOf(line, Math.Min(cursor, text.Length), StringComparison.Ordinal);
            var segments = new List<TextRun>();
            if (start < 0)
            {
                // A line that is not in the text (never made by the layout): the label's own colour.
                if (line.Length > 0) segments.Add(new TextRun(line, null));
                result.Add(segments);
                continue;
            }
            int i = 0;
            while (i < line.Length)
            {
                var colour = colours[start + i];
                int j = i + 1;
                while (j < line.Length && colours[start + j] == colour) j++;
                segments.Add(new TextRun(line[i..j], colour));
                i = j;
            }
            cursor = start + line.Length;
            result.Add(segments);
        }
        return result;
    }
}
