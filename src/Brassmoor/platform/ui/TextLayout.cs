/*
 * Finds the size and line breaks at which a text fits an area. Fit tries sizes from large to small
 * and calls WrapLines afresh for each, since the breaks depend on the size. It returns the first
 * result that fits, or the one at the smallest size.
 */
namespace Brassmoor.Platform;

/// <summary>
/// Fits a label's text into its rectangle: wraps at spaces (when the label wraps) and steps the size
/// down until every line fits, never below the label's smallest size.
/// </summary>
public static class TextLayout
{
    public readonly record struct Fitted(float FontSize, IReadOnlyList<string> Lines, bool Fits);

    public const float LineSpacing = 1.2f;

    public static Fitted Fit(string plainText, float fontSize, float minFontSize, bool wrap, FontFace face, RectF area, IFontMetrics metrics)
    {
        // From 14 with a minimum of 12.5 the sizes tried are 14, 13 and 12.5.
        for (float size = fontSize; ; size = Math.Max(minFontSize, size - 1))
        {
            var lines = wrap ? WrapLines(plainText, size, face, area.Width, metrics) : plainText.Split('\n');
            bool fits = lines.Count * size * LineSpacing <= area.Height + 0.5f
                && lines.All(l => metrics.Measure(l, size, face) <= area.Width + 0.5f);
            // At the minimum the lines are returned even if they overflow, with Fits false.
            if (fits || size <= minFontSize) return new Fitted(size, lines, fits);
        }
    }

    public static IReadOnlyList<string> WrapLines(string text, float size, FontFace face, float width, IFontMetrics metrics)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // A word too wide for the area stays whole on its own line, which makes Fit try a
                // smaller size.
                if (line.Length > 0 && metrics.Measure(candidate, size, face) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            // An empty paragraph still adds an empty line, so blank lines keep their height.
            lines.Add(line);
        }
        return lines;
    }
}
