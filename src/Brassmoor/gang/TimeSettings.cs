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

    // ---- What a saved time can hold ----

    public static readonly SaveRange SecondRange = new(0, 59);
    public static readonly SaveRange MinuteRange = new(0, 59);
    public static readonly SaveRange HourRange = new(0, 23);
    /// <summary>A day of any month; a day its month does not have (30 February) makes no date either.</summary>
    public static readonly SaveRange DayRange = new(1, 31);
    public static readonly SaveRange MonthRange = new(1, 12);
    /// <summary>The years a date can have; a first renewal with no server time yet is dated year 1.</summary>
    public static readonly SaveRange YearRange = new(1, 9999);

    /// <summary>
    /// The record of a saved text, or null when it names no real date: not a JSON object, or a field outside
    /// its calendar range (month 13, year 0, 30 February). Missing keys read as 0, which names no date.
    /// </summary>
    public static TimeSettings? FromJson(string? text)
    {
        if (!GangJson.TryRead(text, out var doc)) return null;
        TimeSettings record;
        using (doc)
        {
            var o = doc!.RootElement;
            record = new TimeSettings
            {
                second = GangJson.Int(o, "second"),
                minute = GangJson.Int(o, "minute"),
                hour = GangJson.Int(o, "hour"),
                day = GangJson.Int(o, "day"),
                month = GangJson.Int(o, "month"),
                year = GangJson.Int(o, "year"),
            };
        }
        return record.IsDate ? record : null;
    }

    /// <summary>Every field lies in its calendar range and the day is one its month has.</summary>
    public bool IsDate =>
        SecondRange.Contains(second) && MinuteRange.Contains(minute) && HourRange.Contains(hour)
        && YearRange.Contains(year) && MonthRange.Contains(month) && DayRange.Contains(day) && day <= DateTime.DaysInMonth(year, month);

    /// <summary>The date and time to the minute (the seconds are dropped), or null when it is no real date.</summary>
    public DateTime? ToDateTime() => IsDate ? new DateTime(year, month, day, hour, minute, 0, DateTimeKind.Utc) : null;

    /// <summary>Reads a saved time; <paramref name="fallback"/> when the text holds no real date.</summary>
    public static DateTime Read(string? text, DateTime fallback) => FromJson(text)?.ToDateTime() ?? fallback;
}
