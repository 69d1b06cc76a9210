using System.Globalization;
using PMLogger;
using Tessera.Engine;

/// <summary>
/// The one door through which the game sends analytics events: it fans each event out to the registered sinks
/// (the social, attribution and further analytics adapters), sends events to the maker's logger service on a
/// path of its own, offers an attribution-only path, limits once-per-install events by a marker in the
/// preference store, and sends a second copy of white-listed events under the A/B-group suffix.
/// A sink that throws is logged; the other sinks still get the event and the caller never sees the failure.
/// A once-marker is written only after the event was handed to the sinks, so an event that never went out is
/// not marked as sent.
/// </summary>
public class EventLogger : Singleton<EventLogger>
{
    public const string OtherOncePrefix = "other_log_key_";
    public const string PmOncePrefix = "pm_log_key_";

    private static readonly ClassLog Log = new(nameof(EventLogger));

    /// <summary>Paths of the journal: every sink, every sink but mediation, the logger service, attribution only.</summary>
    public const string PathAll = "all", PathOther = "other", PathPm = "pm", PathAdjust = "adjust";

    private const int JournalSize = 500;

    /// <summary>One event as it was handed out, with its values as text.</summary>
    public readonly record struct SentEvent(string Name, string Path, IReadOnlyDictionary<string, string>? Parameters);

    private readonly List<SentEvent> _sent = new();

    public readonly List<IEventLogger> EventLoggers = new();

    /// <summary>The last events handed out, oldest first (what a debug view or a test looks at).</summary>
    public IReadOnlyList<SentEvent> Sent => _sent;

    /// <summary>The journal's events of one path, in order.</summary>
    public IEnumerable<SentEvent> SentOn(string path) => _sent.Where(e => e.Path == path);
    public AdjustEventLogger? m_AdjustEventLogger;

    public readonly Dictionary<string, string> utMap = new()
    {
        ["g"] = "good_user",
        ["m"] = "money_user",
        ["m2"] = "money_user",
        ["l"] = "lady_user",
    };

    /// <summary>The current user's type through <see cref="utMap"/>; "unknown" without a user, a type or a known code.</summary>
    public string UTString()
    {
        var ut = PMLClient.PMLUserInfoCache.Instance.CurrentUser?.ut;
        return !string.IsNullOrEmpty(ut) && utMap.TryGetValue(ut, out var type) ? type : "unknown";
    }

    /// <summary>Creates a sink of that type and appends it; the attribution sink is also kept apart.</summary>
    public void AddEventLogger<T>() where T : IEventLogger, new()
    {
        var sink = new T();
        EventLoggers.Add(sink);
        if (sink is AdjustEventLogger adjust) m_AdjustEventLogger = adjust;
    }

    // --- the sinks path -----------------------------------------------------------------------------

    public void LogEvent(string eventName, string? logOnlyOnceKey = null) =>
        LogEvent(eventName, (IDictionary<string, string>?)null, logOnlyOnceKey);

    public void LogEvent(string eventName, string? key, string? value, string? logOnlyOnceKey = null)
    {
        if (IsMarked(logOnlyOnceKey)) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "EventLogger: {0}, key:{1}, value:{2}", eventName, key, Shown(key, value)));
        Journal(eventName, PathAll, key == null ? null : new Dictionary<string, string> { [key] = value ?? "" });
        FanOut(eventName, s => s.LogEvent(eventName, key, value), skipMediation: false);
        if (NeedsAbCopy(eventName))
        {
            var name2 = eventName + Global.GetABModeSuffix();
            Log.Info(string.Format(CultureInfo.InvariantCulture, ">>>>>>[EventLogger]: {0}, key:{1}, value:{2}", name2, key, Shown(key, value)));
            FanOut(name2, s => s.LogEvent(name2, key, value), skipMediation: true);
        }
        Mark(logOnlyOnceKey);
    }

    public void LogEvent(string eventName, string k1, string? v1, string k2, string? v2, string? logOnlyOnceKey = null) =>
        LogEvent(eventName, Map(k1, v1, k2, v2), logOnlyOnceKey);

    public void LogEvent(string eventName, string k1, string? v1, string k2, string? v2, string k3, string? v3, string? logOnlyOnceKey = null) =>
        LogEvent(eventName, Map(k1, v1, k2, v2, k3, v3), logOnlyOnceKey);

    public void LogEvent(string eventName, string k1, string? v1, string k2, string? v2, string k3, string? v3, string k4, string? v4, string? logOnlyOnceKey = null) =>
        LogEvent(eventName, Map(k1, v1, k2, v2, k3, v3, k4, v4), logOnlyOnceKey);

    public void LogEvent(string eventName, string k1, string? v1, string k2, string? v2, string k3, string? v3, string k4, string? v4, string k5, string? v5, string? logOnlyOnceKey = null) =>
        LogEvent(eventName, Map(k1, v1, k2, v2, k3, v3, k4, v4, k5, v5), logOnlyOnceKey);

    public void LogEvent(string eventName, IDictionary<string, string>? dict, string? logOnlyOnceKey = null)
    {
        if (IsMarked(logOnlyOnceKey)) return;
        Journal(eventName, PathAll, dict);
        SendMap(eventName, dict, skipMediation: false);
        Mark(logOnlyOnceKey);
    }

    /// <summary>Every sink but the maker's logger-service sink.</summary>
    public void OtherLogEvent(string eventName, IDictionary<string, string>? dict, string? logOnlyOnceKey = null)
    {
        var once = string.IsNullOrEmpty(logOnlyOnceKey) ? null : OtherOncePrefix + logOnlyOnceKey;
        if (IsMarked(once)) return;
        Journal(eventName, PathOther, dict);
        SendMap(eventName, dict, skipMediation: true);
        Mark(once);
    }

    private void SendMap(string eventName, IDictionary<string, string>? dict, bool skipMediation)
    {
        Log.Info(MapLine("EventLogger: ", eventName, dict));
        FanOut(eventName, s => s.LogEvent(eventName, dict), skipMediation);
        if (!NeedsAbCopy(eventName)) return;
        var name2 = eventName + Global.GetABModeSuffix();
        Log.Info(MapLine(">>>>>>[EventLogger]: ", name2, dict));
        FanOut(name2, s => s.LogEvent(name2, dict), skipMediation: true);
    }

    public void calEvent(string eventName, string? key, string? value, int number, string? logOnlyOnceKey = null)
    {
        if (IsMarked(logOnlyOnceKey)) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "EventLogger: {0}, key:{1}, value:{2}, number:{3}", eventName, key, value, number));
        FanOut(eventName, s => s.calEvent(eventName, key, value, number), skipMediation: false);
        Mark(logOnlyOnceKey);
    }

    public void calEvent(string eventName, IDictionary<string, string>? dict, int number, string? logOnlyOnceKey = null)
    {
        if (IsMarked(logOnlyOnceKey)) return;
        if (dict != null) Log.Info(MapLine("EventLogger: ", eventName, dict));
        FanOut(eventName, s => s.calEvent(eventName, dict, number), skipMediation: false);
        Mark(logOnlyOnceKey);
    }

    // --- the logger-service path --------------------------------------------------------------------

    public void LogPmEvent(string eventName) => LogPmEvent(eventName, (IDictionary<string, object>?)null);

    public void LogPmEvent(string eventName, IDictionary<string, object>? parameters, string? logOnlyOnceKey = null)
    {
        var once = string.IsNullOrEmpty(logOnlyOnceKey) ? null : PmOncePrefix + logOnlyOnceKey;
        if (IsMarked(once)) return;
        Log.Info(parameters == null
            ? string.Format(CultureInfo.InvariantCulture, "PMLogger: {0}", eventName)
            : string.Format(CultureInfo.InvariantCulture, "PMLogger: {0}, keys:{1}, values:{2}", eventName,
                string.Join("_", parameters.Keys), string.Join("_", parameters.Values.Select(TextOf))));
        Journal(eventName, PathPm, parameters?.ToDictionary(p => p.Key, p => TextOf(p.Value)));
        try
        {
            PMLoggerSDK.Instance.LogEvent(eventName, parameters);
        }
        catch (Exception ex)
        {
            Tessera.Engine.Log.Exception(ex, "logger service, event " + eventName);
            return;
        }
        Mark(once);
    }

    public void LogPmEvent(string eventName, string k1, object? v1) => SendPairs(eventName, k1, v1);
    public void LogPmEvent(string eventName, string k1, object? v1, string k2, object? v2) => SendPairs(eventName, k1, v1, k2, v2);
    public void LogPmEvent(string eventName, string k1, object? v1, string k2, object? v2, string k3, object? v3) =>
        SendPairs(eventName, k1, v1, k2, v2, k3, v3);
    public void LogPmEvent(string eventName, string k1, object? v1, string k2, object? v2, string k3, object? v3, string k4, object? v4) =>
        SendPairs(eventName, k1, v1, k2, v2, k3, v3, k4, v4);
    public void LogPmEvent(string eventName, string k1, object? v1, string k2, object? v2, string k3, object? v3, string k4, object? v4, string k5, object? v5) =>
        SendPairs(eventName, k1, v1, k2, v2, k3, v3, k4, v4, k5, v5);
    public void LogPmEvent(string eventName, string k1, object? v1, string k2, object? v2, string k3, object? v3, string k4, object? v4, string k5, object? v5, string k6, object? v6) =>
        SendPairs(eventName, k1, v1, k2, v2, k3, v3, k4, v4, k5, v5, k6, v6);

    private void SendPairs(string eventName, params object?[] keysAndValues)
    {
        var bag = EventReferenceArgs.Create(eventName);
        try
        {
            for (var i = 0; i + 1 < keysAndValues.Length; i += 2)
            {
                if (keysAndValues[i] is string key) bag.EventObjs[key] = keysAndValues[i + 1]!;
            }
            LogPmEvent(eventName, bag.EventObjs!);
        }
        finally
        {
            EventReferenceArgs.Release(bag);
        }
    }

    // --- the attribution path -----------------------------------------------------------------------

    public void LogAdjustEvent(string eventName, string? logOnlyOnceKey = null)
    {
        var sink = m_AdjustEventLogger;
        if (sink == null) return;
        if (IsMarked(logOnlyOnceKey)) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "AdjustEvent: {0}", eventName));
        Journal(eventName, PathAdjust, null);
        try
        {
            sink.LogEvent(eventName, (IDictionary<string, string>?)null);
        }
        catch (Exception ex)
        {
            Tessera.Engine.Log.Exception(ex, "attribution sink, event " + eventName);
            return;
        }
        Mark(logOnlyOnceKey);
    }

    private void Journal(string name, string path, IDictionary<string, string>? parameters)
    {
        if (_sent.Count >= JournalSize) _sent.RemoveAt(0);
        _sent.Add(new SentEvent(name, path, parameters == null ? null : new Dictionary<string, string>(parameters)));
    }

    // --- rules --------------------------------------------------------------------------------------

    private void FanOut(string eventName, Action<IEventLogger> send, bool skipMediation)
    {
        foreach (var sink in EventLoggers.ToArray())
        {
            if (skipMediation && sink is MediationEventLogger) continue;
            try
            {
                send(sink);
            }
            catch (Exception ex)
            {
                Tessera.Engine.Log.Exception(ex, "analytics sink " + sink.GetType().Name + ", event " + eventName);
            }
        }
    }

    private static bool NeedsAbCopy(string eventName)
    {
        if (!Env.ABTestEnabled) return false;
        var list = Global.RemoteConfig.EventsNeedAddSuffixWhiteList;
        return !string.IsNullOrEmpty(list) && !string.IsNullOrEmpty(eventName)
               && list.ToLowerInvariant().Contains(eventName.ToLowerInvariant(), StringComparison.Ordinal);
    }

    private static bool IsMarked(string? onceKey) => !string.IsNullOrEmpty(onceKey) && Prefs.GetInt(onceKey, 0) == 1;

    private static void Mark(string? onceKey)
    {
        if (string.IsNullOrEmpty(onceKey)) return;
        Prefs.SetInt(onceKey, 1);
        Prefs.Save();
    }

    private static string MapLine(string prefix, string eventName, IDictionary<string, string>? dict) => dict == null
        ? string.Format(CultureInfo.InvariantCulture, "{0}{1}", prefix, eventName)
        : string.Format(CultureInfo.InvariantCulture, "{0}{1}, keys:{2}, values:{3}", prefix, eventName, string.Join("_", dict.Keys),
            string.Join("_", dict.Select(p => Shown(p.Key, p.Value))));

    /// <summary>Device identifiers go to the services but never into the log: the log shows their length.</summary>
    private static readonly HashSet<string> IdentifierKeys = new(StringComparer.Ordinal) { "adid" };

    private static string? Shown(string? key, string? value) =>
        key != null && IdentifierKeys.Contains(key) ? "<" + (value?.Length ?? 0).ToString(CultureInfo.InvariantCulture) + " chars>" : value;

    private static Dictionary<string, string> Map(params string?[] keysAndValues)
    {
        var map = new Dictionary<string, string>();
        for (var i = 0; i + 1 < keysAndValues.Length; i += 2)
        {
            if (keysAndValues[i] is { } key) map[key] = keysAndValues[i + 1] ?? "";
        }
        return map;
    }

    private static string TextOf(object? value) => value switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
