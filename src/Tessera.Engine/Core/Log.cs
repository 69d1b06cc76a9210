namespace Tessera.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log. Messages go to standard error and to any attached sinks. <see cref="Enabled"/>
/// is the game's debug switch: when it is off only errors are written.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    // Replaced whole when a sink comes or goes, so that writing a message copies nothing.
    private static Action<LogLevel, string>[] _sinks = [];

    /// <summary>The debug switch. Errors are always written.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Whether messages are also written to standard error.</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex, string? context = null)
    {
        Write(LogLevel.Error, context is null ? ex.ToString() : context + ": " + ex);
        var watchers = ExceptionLogged;
        if (watchers is null) return;
        foreach (var watcher in watchers.GetInvocationList())
        {
            try { ((Action<Exception, string?>)watcher)(ex, context); }
            catch { /* a broken watcher must not take the log down */ }
        }
    }

    /// <summary>Raised after an exception is logged (one that escaped a component, a routine or a queued action).</summary>
    public static event Action<Exception, string?>? ExceptionLogged;

    public static void Write(LogLevel level, string message)
    {
        if (!Enabled && level != LogLevel.Error) return;
        Action<LogLevel, string>[] sinks;
        lock (Gate)
        {
            sinks = _sinks;
            if (ToConsole) Console.Error.WriteLine(level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" } + message);
        }
        foreach (var sink in sinks)
        {
            try { sink(level, message); }
            catch { /* a broken sink must not take the log down */ }
        }
    }

    public static void AddSink(Action<LogLevel, string> sink) { lock (Gate) _sinks = [.. _sinks, sink]; }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (Gate)
        {
            int at = Array.IndexOf(_sinks, sink);
            if (at >= 0) _sinks = [.. _sinks[..at], .. _sinks[(at + 1)..]];
        }
    }

    /// <summary>Collects messages until disposed; for tests.</summary>
    public static LogCapture Capture() => new();
}

public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _entries = new();
    private readonly Action<LogLevel, string> _sink;

    internal LogCapture()
    {
        _sink = (l, m) => { lock (_entries) _entries.Add((l, m)); };
        Log.AddSink(_sink);
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));
    public void Dispose() => Log.RemoveSink(_sink);
}
