using System.Globalization;
using System.Text.Json.Nodes;

namespace Tessera.Engine.Platform;

/// <summary>One local notification as the game asks for it.</summary>
public sealed record NotificationRequest(int Id, long DelayMilliseconds, string Title, string Message, string Channel)
{
    public bool Sound { get; init; } = true;
    public bool Vibrate { get; init; } = true;
    public bool Lights { get; init; } = true;
    public string LargeIcon { get; init; } = "";
    public string? SoundName { get; init; }
    public Color BackgroundColor { get; init; } = Color.Black;
}

/// <summary>A notification waiting in the schedule, with the UTC moment it is due.</summary>
public sealed record ScheduledNotification(int Id, DateTime FireAtUtc, string Title, string Message, string Channel);

/// <summary>
/// The desktop stand-in of the phone's local notifications: a desktop shows nothing, so the scheduler only
/// keeps the schedule, in "notifications.json" in the data folder (written atomically after each change). A
/// notification whose moment has passed counts as delivered until the delivered ones are cleared.
/// </summary>
public static class LocalNotifications
{
    public const string FileName = "notifications.json";

    public static IReadOnlyList<ScheduledNotification> Scheduled => Load();

    /// <summary>Schedules a notification; one with the same id replaces the earlier one.</summary>
    public static void Send(NotificationRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var list = Load().Where(n => n.Id != request.Id).ToList();
        var due = Time.UtcNow.AddMilliseconds(Math.Max(0, request.DelayMilliseconds));
        list.Add(new ScheduledNotification(request.Id, due, request.Title ?? "", request.Message ?? "", request.Channel ?? ""));
        Save(list);
    }

    public static void Cancel(int id)
    {
        var list = Load();
        var kept = list.Where(n => n.Id != id).ToList();
        if (kept.Count != list.Count) Save(kept);
    }

    /// <summary>Forgets every notification that has already been due.</summary>
    public static void ClearDelivered()
    {
        var now = Time.UtcNow;
        var list = Load();
        var kept = list.Where(n => n.FireAtUtc > now).ToList();
        if (kept.Count != list.Count) Save(kept);
    }

    private static List<ScheduledNotification> Load()
    {
        var state = StateFile.Read(FileName);
        var list = new List<ScheduledNotification>();
        if (state["scheduled"] is not JsonArray items) return list;
        var dropped = false;
        foreach (var node in items)
        {
            if (node is not JsonObject o)
            {
                dropped = true;
                continue;
            }
            if (DataFile.TryInt(o["id"], out var id) && DataFile.TryString(o["fireAtUtc"], out var when) && TryReadMoment(when, out var at))
            {
                list.Add(new ScheduledNotification(id, at, Str(o, "title"), Str(o, "message"), Str(o, "channel")));
                continue;
            }
            Log.Error($"{FileName}: an entry without a whole id and a time cannot be read and is dropped");
            dropped = true;
        }
        // The file keeps only what reads, so the next start does not meet the same entry again.
        if (dropped) Save(list);
        return list;
    }

    /// <summary>
    /// A stored moment as UTC. The file's own form (the round-trip form of a UTC time,
    /// "yyyy-MM-ddTHH:mm:ss.fffffffZ") is read here; anything else by the library's general reader, which
    /// looks the culture's collation up and so loads the collation code and tables (about 1 MB resident)
    /// that nothing else in a game needs.
    /// </summary>
    internal static bool TryReadMoment(string text, out DateTime utc)
    {
        if (text.Length == 28 && text[4] == '-' && text[7] == '-' && text[10] == 'T' && text[13] == ':' && text[16] == ':' && text[19] == '.' && text[27] == 'Z'
            && AsciiNumber.TryRead(text, 0, 4, out var year) && AsciiNumber.TryRead(text, 5, 2, out var month) && AsciiNumber.TryRead(text, 8, 2, out var day)
            && AsciiNumber.TryRead(text, 11, 2, out var hour) && AsciiNumber.TryRead(text, 14, 2, out var minute) && AsciiNumber.TryRead(text, 17, 2, out var second) && AsciiNumber.TryRead(text, 20, 7, out var ticks)
            && year >= 1 && month is >= 1 and <= 12 && day >= 1 && day <= DateTime.DaysInMonth(year, month) && hour < 24 && minute < 60 && second < 60)
        {
            utc = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc).AddTicks(ticks);
            return true;
        }
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);
    }

    private static string Str(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    private static void Save(List<ScheduledNotification> list)
    {
        var items = new JsonArray();
        foreach (var n in list.OrderBy(n => n.FireAtUtc).ThenBy(n => n.Id))
        {
            items.Add(new JsonObject
            {
                ["id"] = n.Id,
                ["fireAtUtc"] = n.FireAtUtc.ToString("o", CultureInfo.InvariantCulture),
                ["title"] = n.Title,
                ["message"] = n.Message,
                ["channel"] = n.Channel,
            });
        }
        StateFile.Write(FileName, new JsonObject { ["scheduled"] = items });
    }
}
