using System.Globalization;

public partial class Util
{
    /// <summary>Whole days from the start date to the end date (texts such as "yyyy-MM-dd"), cut toward zero.</summary>
    public static int DateDiff(string dateStartShortTime, string dateEndShortTime)
    {
        var start = DateTime.Parse(dateStartShortTime, CultureInfo.CurrentCulture);
        var end = DateTime.Parse(dateEndShortTime, CultureInfo.CurrentCulture);
        return (end - start).Days;
    }

    /// <summary>Seconds as "hh:mm:ss"; hours are not capped at 24.</summary>
    public static string GetHMSTime(float time)
    {
        double seconds = time;
        var h = Math.Floor(seconds / 3600);
        var m = Math.Floor(seconds / 60 - 60 * h);
        var s = Math.Floor(seconds - 60 * m - 3600 * h);
        return h.ToString("00", CultureInfo.CurrentCulture) + ":" + m.ToString("00", CultureInfo.CurrentCulture) + ":" +
               s.ToString("00", CultureInfo.CurrentCulture);
    }

    public static string GetMonthName(string m_month) => m_month switch
    {
        "1" => "January",
        "2" => "February",
        "3" => "March",
        "4" => "April",
        "5" => "May",
        "6" => "June",
        "7" => "July",
        "8" => "August",
        "9" => "September",
        "10" => "October",
        "11" => "November",
        "12" => "December",
        _ => m_month,
    };

    /// <summary>Whether the two dates fall in the same calendar week, weeks running Monday to Sunday.</summary>
    public static bool IsInSameWeek(DateTime dtmS, DateTime dtmE) => WeekStart(dtmS) == WeekStart(dtmE);

    private static DateTime WeekStart(DateTime date)
    {
        var daysSinceMonday = ((int)date.DayOfWeek + 6) % 7;
        return date.Date.AddDays(-daysSinceMonday);
    }
}
