namespace Brassmoor.Platform;

/// <summary>
/// The window's size in pixels, as the platform last saw it, and how big the screens are drawn in it.
/// The screens are laid out for a 1280×720 canvas and scaled by min(width ÷ 1280, height ÷ 720) × the
/// player's UI scale, so they keep their look at every size; a window of another shape gets a wider or
/// taller canvas, never a squeezed one.
/// </summary>
public sealed class DisplayInfo
{
    public const float DesignWidth = 1280f;
    public const float DesignHeight = 720f;

    public const float MinUiScale = 0.75f;
    public const float MaxUiScale = 1.5f;

    float m_uiScale = 1f;

    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Aspect => Height <= 0 ? 16f / 9f : (float)Width / Height;

    /// <summary>The player's UI scale, 0.75 to 1.5 (anything else is brought within; nothing readable is 1).</summary>
    public float UiScale
    {
        get => m_uiScale;
        set => m_uiScale = ClampUiScale(value);
    }

    public static float ClampUiScale(float scale) => float.IsNaN(scale) ? 1f : Math.Clamp(scale, MinUiScale, MaxUiScale);

    /// <summary>
    /// Window pixels per canvas unit the player asks for: the window's fit, min(width ÷ 1280, height ÷ 720),
    /// times the UI scale. Each screen takes as much of it as its content still fits (see UiRoot.ScaleOf).
    /// </summary>
    public float CanvasScale => Width <= 0 || Height <= 0 ? 1f : Math.Min(Width / DesignWidth, Height / DesignHeight) * m_uiScale;
}
