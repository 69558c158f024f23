/*
 * Turns Rgba colours into Raylib's, channel by channel.
 */
using Color = Raylib_cs.Color;

namespace Brassmoor.Desktop;

internal static class Colours
{
    public static Color Of(Rgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Multiplies the colour's own alpha, clamped to fit a byte: 200 at 0.5 gives 100.
    /// </summary>
    public static Color Of(Rgba c, float alpha) =>
        new(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(c.A * alpha), 0, 255));
}
