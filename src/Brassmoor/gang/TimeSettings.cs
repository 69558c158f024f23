namespace Brassmoor.Gang;

/// <summary>
/// A saved date and time: the food pot's last fill and the saloon's and stable's next renewals. Written as
/// JSON with the keys second, minute, hour, day, month and year; read back to the minute.
/// </summary>
public sealed class TimeSettings
{
    public int second { get; set; }
    public int minute { get; set; }
    public int hour { get; set; }
    public int day { get; set; }
    public int month { get; set; }
    public int year { get; set; }

    public static TimeSettings From(DateTime time) => new()
    {
        second = time.Second,
        minute = time.Minute,
        hour = time.Hour,
        day = time.Day,
        month = time.Month,
        year = time.Year,
    };

    public string ToJson() => GangJson.Write(w =>
    {
        w.WriteNumber("second", second);
        w.WriteNumber("minute", minute);
        w.WriteNumber("hour", hour);
        w.WriteNumber("day", day);
        w.WriteNumber("month", month);
        w.WriteNumber("year", year);
    });

    /// <summary>The record of a saved text; missing keys read as 0. Null when the text is not a JSON object.</summary>
    public static TimeSettings? FromJson(string? text)
    {
        if (!GangJson.TryRead(text, out var doc)) return null;
        using (doc)
        {
            var o = doc!.RootElement;
            return new TimeSettings
            {
                second = GangJson.Int(o, "second"),
                minute = GangJson.Int(o, "minute"),
                hour = GangJson.Int(o, "hour"),
                day = GangJson.Int(o, "day"),
                month = GangJson.Int(o, "month"),
                year = GangJson.Int(o, "year"),
            };
        }
    }

    /// <summary>The date and time to the minute (the seconds are dropped), or null when it is no real date.</summary>
    public DateTime? ToDateTime()
    {
        if (year is < 1 or > 9999 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)) return null;
        if (hour is < 0 or > 23 || minute is < 0 or > 59) return null;
        return new DateTime(year, month, day, hour, minute, 0, DateTimeKind.Utc);
    }

    /// <summary>Reads a saved time; <paramref name="fallback"/> when the text holds no real date.</summary>
    public static DateTime Read(string? text, DateTime fallback) => FromJson(text)?.ToDateTime() ?? fallback;
}
