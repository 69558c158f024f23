namespace Brassmoor.Platform;

/// <summary>Headless text measure: a fixed advance per character, a little wider than the real fonts.</summary>
public sealed class ApproxFontMetrics : IFontMetrics
{
    public float Measure(string text, float size, FontFace face) =>
        text.Length * size * (face == FontFace.Title ? 0.62f : 0.56f);
}
