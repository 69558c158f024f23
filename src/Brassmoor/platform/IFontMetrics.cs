namespace Brassmoor.Platform;

/// <summary>Measures text as it will be drawn, so layout can wrap and shrink texts to fit their panels.</summary>
public interface IFontMetrics
{
    /// <summary>Width in canvas units of <paramref name="text"/> (no markup) at <paramref name="size"/>.</summary>
    float Measure(string text, float size, FontFace face);
}
