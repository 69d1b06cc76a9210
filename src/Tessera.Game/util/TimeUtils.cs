using System.Globalization;
using Tessera.Engine;

namespace Duskmere.Core.Store;

/// <summary>Dates and Unix-epoch milliseconds, read from the engine's wall clock.</summary>
public static class TimeUtils
{
    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, 0);

    private const long MillisecondsPerDay = 86_400_000;

    /// <summary>Today's local date at 00:00.</summary>
    public static DateTime Today => DateTime.SpecifyKind(Time.Now.Date, DateTimeKind.Local);

    /// <summary>The day after the given date, at 00:00.</summary>
    public static DateTime Tomorrow(DateTime date) => date.Date.AddDays(1);

    /// <summary>Milliseconds from the epoch to the current UTC time, the fraction cut off.</summary>
    public static long UTCMilliSeconds => (long)(Time.UtcNow - Epoch).TotalMilliseconds;

    public static DateTime UtcMillisecondsToDateTime(long ms) => Epoch.AddMilliseconds(ms);

    /// <summary>Whether two epoch millisecond counts fall on the same UTC calendar day.</summary>
    public static bool IsSameDay(long ms1, long ms2) => DayNumber(ms1) == DayNumber(ms2);

    // Rounds toward the earlier day, so the last moment before the epoch is not taken for its first day.
    private static long DayNumber(long ms)
    {
        var day = ms / MillisecondsPerDay;
        return ms % MillisecondsPerDay < 0 ? day - 1 : day;
    }

    /// <summary>Whether two date-times fall on the same calendar date (each read as given).</summary>
    public static bool IsSameDay(DateTime date1, DateTime date2) => date1.Date == date2.Date;

    /// <summary>
    /// What <see cref="DateTime.TryParseExact(string?, string?, IFormatProvider?, DateTimeStyles, out DateTime)"/>
    /// answers with the invariant culture and no styles. A text of exactly the format's shape, for a format of
    /// fixed-width numbers ("yyyy", "MM", "dd", "HH", "mm", "ss") between marks, is read here; anything else is
    /// left to the library. The library's exact parse looks the culture's collation up to match the marks,
    /// and that loads the collation code and tables (several MB resident) that nothing else the game shows
    /// needs.
    /// </summary>
    public static bool TryParseExactInvariant(string? text, string format, out DateTime value) =>
        text is not null && TryReadFixed(text, format, out value) ||
        DateTime.TryParseExact(text, format, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);

    private static bool TryReadFixed(string text, string format, out DateTime value)
    {
        value = default;
        if (text.Length != format.Length) return false;
        int year = 0, month = 0, day = 0, hour = 0, minute = 0, second = 0, seen = 0;
        for (var i = 0; i < format.Length;)
        {
            var c = format[i];
            var run = 1;
            while (i + run < format.Length && format[i + run] == c) run++;
            if (!char.IsAsciiLetter(c))
            {
                // Quotes, escapes and custom-format marks are the library's to read.
                if (c is '\'' or '"' or '\\' or '%') return false;
                for (var k = 0; k < run; k++)
                    if (text[i + k] != c) return false;
                i += run;
                continue;
            }
            var field = (c, run) switch
            {
                ('y', 4) => 0,
                ('M', 2) => 1,
                ('d', 2) => 2,
                ('H', 2) => 3,
                ('m', 2) => 4,
                ('s', 2) => 5,
                _ => -1,
            };
            // Another letter, width or a field given twice: the library's.
            if (field < 0 || (seen & 1 << field) != 0 || !AsciiNumber.TryRead(text, i, run, out var n)) return false;
            seen |= 1 << field;
            switch (field)
            {
                case 0: year = n; break;
                case 1: month = n; break;
                case 2: day = n; break;
                case 3: hour = n; break;
                case 4: minute = n; break;
                default: second = n; break;
            }
            i += run;
        }
        if ((seen & 0b111) != 0b111 || year < 1 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month) ||
            hour > 23 || minute > 59 || second > 59) return false;
        value = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Unspecified);
        return true;
    }
}
