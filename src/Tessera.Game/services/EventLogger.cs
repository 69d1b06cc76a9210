using System.Globalization;
using System.Text.Json;
using Tessera.Engine;

/// <summary>
/// STAND-IN for the analytics facade until its sinks exist. It applies the once-only keys in the engine's
/// preference store as the real facade does, keeps the events it was asked to send in order (for tests),
/// and writes each one as a JSON line to "events.jsonl" in the data folder: {"path","name","params"}, where
/// path is "all" (every sink), "other" (every sink but mediation), "pm" (the maker's logger service) or
/// "adjust" (attribution only).
/// </summary>
public class EventLogger : Singleton<EventLogger>
{
    public const string FileName = "events.jsonl";

    public readonly record struct SentEvent(string Name, IReadOnlyDictionary<string, string>? Parameters, bool AttributionOnly, string Path = "all")
    {
        /// <summary>Sent to the maker's logger alone.</summary>
        public bool MakerLoggerOnly => Path == "pm";
    }

    private readonly List<SentEvent> _sent = new();

    public IReadOnlyList<SentEvent> Sent => _sent;

    /// <summary>The events of one path, in order.</summary>
    public IEnumerable<SentEvent> SentOn(string path) => _sent.Where(e => e.Path == path);

    public void LogEvent(string eventName, string logOnlyOnceKey = "") =>
        LogEvent(eventName, (IDictionary<string, string>?)null, logOnlyOnceKey);

    public void LogEvent(string eventName, string key, string value, string logOnlyOnceKey = "") =>
        LogEvent(eventName, new Dictionary<string, string> { [key] = value }, logOnlyOnceKey);

    public void LogEvent(string eventName, IDictionary<string, string>? parameters, string logOnlyOnceKey = "")
    {
        if (!PassOnce(logOnlyOnceKey, flush: true)) return;
        Record(eventName, parameters == null ? null : new Dictionary<string, string>(parameters), "all");
    }

    /// <summary>Key/value text pairs in order: key1, value1, key2, value2 …</summary>
    public void LogEventPairs(string eventName, params string[] keysAndValues)
    {
        var map = new Dictionary<string, string>();
        for (int i = 0; i + 1 < keysAndValues.Length; i += 2) map[keysAndValues[i]] = keysAndValues[i + 1];
        LogEvent(eventName, map);
    }

    public void OtherLogEvent(string eventName, IDictionary<string, string>? parameters, string logOnlyOnceKey = "")
    {
        if (!PassOnce(string.IsNullOrEmpty(logOnlyOnceKey) ? "" : "other_log_key_" + logOnlyOnceKey, flush: true)) return;
        Record(eventName, parameters == null ? null : new Dictionary<string, string>(parameters), "other");
    }

    /// <summary>The maker's logger service only; values keep their kind in the line written.</summary>
    public void LogPmEvent(string eventName, IDictionary<string, object>? parameters = null, string logOnlyOnceKey = "")
    {
        if (!PassOnce(string.IsNullOrEmpty(logOnlyOnceKey) ? "" : "pm_log_key_" + logOnlyOnceKey, flush: true)) return;
        Record(eventName, parameters == null ? null : parameters.ToDictionary(p => p.Key, p => Text(p.Value)), "pm", parameters);
    }

    /// <summary>Key/value pairs of any kind in order: key1, value1, key2, value2 …; a repeated key overwrites.</summary>
    public void LogPmEvent(string eventName, params object[] keysAndValues) => LogPmEventPairs(eventName, keysAndValues);

    /// <summary>Key/value pairs of any kind in order: key1, value1, key2, value2 …; a repeated key overwrites.</summary>
    public void LogPmEventPairs(string eventName, params object[] keysAndValues)
    {
        var map = new Dictionary<string, object>();
        for (int i = 0; i + 1 < keysAndValues.Length; i += 2) map[(string)keysAndValues[i]] = keysAndValues[i + 1];
        LogPmEvent(eventName, map);
    }

    public void LogAdjustEvent(string eventName, string logOnlyOnceKey = "")
    {
        if (!PassOnce(logOnlyOnceKey, flush: true)) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "AdjustEvent: {0}", eventName));
        _sent.Add(new SentEvent(eventName, null, true, "adjust"));
        WriteLine("adjust", eventName, null);
    }

    private void Record(string name, Dictionary<string, string>? texts, string path, IDictionary<string, object>? typed = null)
    {
        Log.Info(texts == null
            ? $"EventLogger: {name}"
            : $"EventLogger: {name}, keys:{string.Join("_", texts.Keys)}, values:{string.Join("_", texts.Values)}");
        _sent.Add(new SentEvent(name, texts, false, path));
        WriteLine(path, name, typed != null ? typed.ToDictionary(p => p.Key, p => (object?)p.Value) : texts?.ToDictionary(p => p.Key, p => (object?)p.Value));
    }

    private static string Text(object? value) => value switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static void WriteLine(string path, string name, Dictionary<string, object?>? parameters)
    {
        try
        {
            var line = JsonSerializer.Serialize(new Dictionary<string, object?> { ["path"] = path, ["name"] = name, ["params"] = parameters });
            Directory.CreateDirectory(Application.DataPath);
            File.AppendAllText(System.IO.Path.Combine(Application.DataPath, FileName), line + "\n");
        }
        catch (IOException e)
        {
            Log.Warning("event line not written: " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning("event line not written: " + e.Message);
        }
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
