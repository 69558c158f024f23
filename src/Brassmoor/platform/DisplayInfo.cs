namespace Brassmoor.Platform;

/// <summary>The window's size in pixels, as the platform last saw it.</summary>
public sealed class DisplayInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Aspect => Height <= 0 ? 16f / 9f : (float)Width / Height;
}
