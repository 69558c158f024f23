using System.Globalization;

namespace Brassmoor.Gang;

/// <summary>
/// Reads the decimal texts of saved entries (amounts, counts, indices) forgivingly: a whole number as it
/// is, one too large for an int as the nearest int, a fractional or exponent form cut to its whole part;
/// anything else is no number.
/// </summary>
public static class SavedNumber
{
    /// <summary>The whole number of <paramref name="text"/>, or null when it holds none.</summary>
    public static int? Read(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var s = text.Trim();
        if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole)) return Saturate(whole);
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var real))
        {
            if (double.IsFinite(real)) return Saturate(Math.Truncate(real));
            // "1e400" is a huge number; "Infinity" and "NaN" are none.
            if (!double.IsNaN(real) && s.Any(char.IsAsciiDigit)) return real > 0 ? int.MaxValue : int.MinValue;
            return null;
        }
        // A whole number too long even for a long.
        var digits = s[0] is '+' or '-' ? s[1..] : s;
        if (digits.Length > 0 && digits.All(char.IsAsciiDigit)) return s[0] == '-' ? int.MinValue : int.MaxValue;
        return null;
    }

    /// <summary>The whole number of <paramref name="text"/> within <paramref name="range"/>; <paramref name="fallback"/> when it holds none.</summary>
    public static int Read(string? text, SaveRange range, int fallback) => Read(text) is { } value ? range.Clamp(value) : fallback;

    static int Saturate(long value) => value > int.MaxValue ? int.MaxValue : value < int.MinValue ? int.MinValue : (int)value;

    static int Saturate(double value) => value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;
}
