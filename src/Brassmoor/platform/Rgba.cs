/*
 * Holds a colour as four bytes, with conversions to and from hex text and with fading and blending
 * that return new values. Hex wraps TryParseHex and throws where that returns false.
 */
using System.Globalization;

namespace Brassmoor.Platform;

/// <summary>A colour with alpha, 0..255 per channel. Parses "#RRGGBB" and "#RRGGBBAA".</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public static Rgba Hex(string hex) =>
        TryParseHex(hex, out var c) ? c : throw new FormatException($"'{hex}' is not a #RRGGBB or #RRGGBBAA colour");

    public static bool TryParseHex(ReadOnlySpan<char> hex, out Rgba colour)
    {
        colour = default;
        // The # is optional, so "FF8000" parses too.
        if (hex.Length > 0 && hex[0] == '#') hex = hex[1..];
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits move up a byte and gain alpha 255: FF8000 becomes FF8000FF, so both lengths
        // unpack alike below.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        colour = new Rgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>The same colour with its alpha multiplied by <paramref name="alpha"/> (0..1).</summary>
    public Rgba Faded(float alpha) => this with { A = (byte)Math.Clamp(MathF.Round(A * alpha), 0, 255) };

    /// <summary>
    /// Replaces the alpha, where Faded scales the present one; 0.5 gives 127.5, which rounds to the
    /// even 128.
    /// </summary>
    public Rgba WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255) };

    public Rgba Lerp(Rgba to, float t)
    {
        // Limiting t keeps each blended channel between its two ends, so the cast to byte cannot
        // overflow.
        t = Math.Clamp(t, 0f, 1f);
        static byte L(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);
        return new Rgba(L(R, to.R, t), L(G, to.G, t), L(B, to.B, t), L(A, to.A, t));
    }

    /// <summary>Six upper-case hex digits of red, green and blue.</summary>
    public string ToHexRgb() => $"{R:X2}{G:X2}{B:X2}";

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
