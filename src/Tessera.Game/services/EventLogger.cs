using Tessera.Engine;

/// <summary>
/// Stand-in for the analytics facade until its sinks exist: keeps the events it was asked to send, in
/// order, and applies the once-only keys in the engine's preference store as the real facade does.
/// </summary>
public class EventLogger : Singleton<EventLogger>
{
    public readonly record struct SentEvent(string Name, IReadOnlyDictionary<string, string>? Parameters, bool AttributionOnly)
    {
        /// <summary>Sent to the maker's logger alone.</summary>
        public bool MakerLoggerOnly { get; init; }
    }

    private readonly List<SentEvent> _sent = new();

    public IReadOnlyList<SentEvent> Sent => _sent;

    public void LogEvent(string eventName, string logOnlyOnceKey = "") =>
        LogEvent(eventName, (IDictionary<string, string>?)null, logOnlyOnceKey);

    public void LogEvent(string eventName, string key, string value, string logOnlyOnceKey = "") =>
        LogEvent(eventName, new Dictionary<string, string> { [key] = value }, logOnlyOnceKey);

    public void LogEvent(string eventName, IDictionary<string, string>? parameters, string logOnlyOnceKey = "")
    {
        if (!PassOnce(logOnlyOnceKey, flush: false)) return;
        _sent.Add(new SentEvent(eventName, parameters == null ? null : new Dictionary<string, string>(parameters), false));
    }

    public void LogAdjustEvent(string eventName, string logOnlyOnceKey = "")
    {
        if (!PassOnce(logOnlyOnceKey, flush: true)) return;
        Log.Info(string.Format("AdjustEvent: {0}", eventName));
        _sent.Add(new SentEvent(eventName, null, true));
    }

    /// <summary>An event for the maker's logger only (typed values, kept as text here).</summary>
    public void LogPmEvent(string eventName, params object[] keysAndValues)
    {
        var parameters = new Dictionary<string, string>();
        for (int i = 0; i + 1 < keysAndValues.Length; i += 2)
            parameters[Convert.ToString(keysAndValues[i], System.Globalization.CultureInfo.InvariantCulture) ?? ""] =
                Convert.ToString(keysAndValues[i + 1], System.Globalization.CultureInfo.InvariantCulture) ?? "";
        _sent.Add(new SentEvent(eventName, parameters.Count == 0 ? null : parameters, false) { MakerLoggerOnly = true });
    }

    public void LogPmEvent(string eventName, IDictionary<string, object> parameters)
    {
        var text = parameters.ToDictionary(kv => kv.Key, kv => Convert.ToString(kv.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "");
        _sent.Add(new SentEvent(eventName, text, false) { MakerLoggerOnly = true });
    }

    /// <summary>An event for every sink except the maker's logger.</summary>
    public void OtherLogEvent(string eventName, IDictionary<string, string>? parameters, string logOnlyOnceKey = "")
    {
        if (!PassOnce(logOnlyOnceKey, flush: false)) return;
        _sent.Add(new SentEvent(eventName, parameters == null ? null : new Dictionary<string, string>(parameters), false));
    }

    private static bool PassOnce(string key, bool flush)
    {
        if (string.IsNullOrEmpty(key)) return true;
        if (Prefs.GetInt(key, 0) == 1) return false;
        Prefs.SetInt(key, 1);
        if (flush) Prefs.Save();
        return true;
    }
}
