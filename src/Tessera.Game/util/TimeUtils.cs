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
}
