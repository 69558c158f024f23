using Raylib_cs;

namespace Brassmoor.Desktop;

/// <summary>
/// The game's fonts: a sans for running text, a bold sans for buttons and a bold serif for titles.
/// Each is rasterised at a few pixel sizes when first needed; text is drawn from the size just above
/// the one asked for, so it stays sharp at every window size. Measuring uses exactly the atlas and
/// pixel size that drawing will, so a text that measures inside its box is drawn inside it.
/// </summary>
internal sealed class RaylibFontMetrics : IFontMetrics, IDisposable
{
    /// <summary>Which font a text is drawn in.</summary>
    public enum Style { Body, Bold, Title }

    static readonly int[] s_atlasSizes = { 14, 20, 28, 40, 56, 80, 112, 160 };

    static readonly int[] s_codepoints = Enumerable.Range(32, 95)
        .Concat(Enumerable.Range(160, 96))
        .Concat(new[] { 0x2022, 0x201C, 0x201D, 0x2019, 0x2018, 0x2014, 0x2013, 0x00D7, 0x2026, 0x20AC })
        .Distinct()
        .ToArray();

    readonly Dictionary<(Style, int), Font> m_fonts = new();
    readonly Dictionary<Style, string> m_files;
    readonly DisplayInfo m_display;

    public RaylibFontMetrics(string fontFolder, DisplayInfo display)
    {
        m_display = display;
        m_files = new()
        {
            [Style.Body] = Path.Combine(fontFolder, "DejaVuSans.ttf"),
            [Style.Bold] = Path.Combine(fontFolder, "DejaVuSans-Bold.ttf"),
            [Style.Title] = Path.Combine(fontFolder, "DejaVuSerif-Bold.ttf"),
        };
        foreach (var file in m_files.Values)
            if (!File.Exists(file)) throw new FileNotFoundException($"The font {file} is missing.", file);
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale => m_display.CanvasScale;

    public static Style StyleOf(FontFace face) => face == FontFace.Title ? Style.Title : Style.Body;

    public float Measure(string text, float size, FontFace face) => Measure(text, size, StyleOf(face));

    /// <summary>Width in canvas units of <paramref name="text"/> at <paramref name="size"/> canvas units.</summary>
    public float Measure(string text, float size, Style style)
    {
        if (text.Length == 0 || size <= 0) return 0;
        float scale = Scale;
        float px = size * scale;
        return Raylib.MeasureTextEx(FontFor(style, px), text, px, 0).X / scale;
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="pixelPosition"/>.</summary>
    public void Draw(string text, Vector2 pixelPosition, float pixelSize, Style style, Color colour)
    {
        if (text.Length == 0 || pixelSize <= 0.5f || colour.A == 0) return;
        Raylib.DrawTextEx(FontFor(style, pixelSize), text, pixelPosition, pixelSize, 0, colour);
    }

    /// <summary>Width in pixels of a line drawn at <paramref name="pixelSize"/>.</summary>
    public float MeasurePixels(string text, float pixelSize, Style style) =>
        text.Length == 0 ? 0 : Raylib.MeasureTextEx(FontFor(style, pixelSize), text, pixelSize, 0).X;

    Font FontFor(Style style, float pixelSize)
    {
        int atlas = s_atlasSizes[^1];
        foreach (var s in s_atlasSizes)
            if (s >= pixelSize * 0.92f) { atlas = s; break; }
        if (m_fonts.TryGetValue((style, atlas), out var font)) return font;
        font = Raylib.LoadFontEx(m_files[style], atlas, s_codepoints, s_codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        m_fonts[(style, atlas)] = font;
        return font;
    }

    public void Dispose()
    {
        foreach (var font in m_fonts.Values) Raylib.UnloadFont(font);
        m_fonts.Clear();
    }
}
