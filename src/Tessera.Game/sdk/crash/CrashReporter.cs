using System.Globalization;
using System.Text;
using Tessera.Engine;

/// <summary>
/// The desktop's crash reporter. Once its exception handler is on, every exception that escapes the game's
/// code — from a component's frame step, a routine or a queued action (the engine logs those and plays on),
/// or from the whole program — is written as a report into "crashes" in the data folder, where a player or a
/// tester finds it. A fault that repeats every frame is reported once a run; a run writes at most
/// <see cref="MaxPerRun"/> reports and the folder keeps the newest <see cref="MaxKept"/>.
/// </summary>
public static class CrashReporter
{
    public const string FolderName = "crashes";
    public const int MaxPerRun = 10;
    public const int MaxKept = 20;

    private static readonly object Gate = new();
    private static readonly HashSet<string> Seen = new(StringComparer.Ordinal);
    private static string _appId = "";
    private static bool _debugMode;
    private static bool _handlerOn;
    private static int _written;

    static CrashReporter()
    {
        Singletons.OnReset(static () =>
        {
            DisableExceptionHandler();
            lock (Gate)
            {
                Seen.Clear();
                _written = 0;
                _appId = "";
                _debugMode = false;
            }
        });
    }

    public static string Folder => Path.Combine(Application.DataPath, FolderName);

    /// <summary>Sets the reporting account's application id and whether reports are marked as a debug build's.</summary>
    public static void Init(string appId, bool debugMode)
    {
        lock (Gate)
        {
            _appId = appId;
            _debugMode = debugMode;
        }
    }

    public static void EnableExceptionHandler()
    {
        if (_handlerOn) return;
        _handlerOn = true;
        Log.ExceptionLogged += OnLogged;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    public static void DisableExceptionHandler()
    {
        if (!_handlerOn) return;
        _handlerOn = false;
        Log.ExceptionLogged -= OnLogged;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
    }

    private static void OnLogged(Exception ex, string? context) => Report(ex, context);

    private static void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex) Report(ex, e.IsTerminating ? "the program stopped" : "unhandled");
    }

    /// <summary>Writes a report of <paramref name="ex"/>; the report's path, or null when it was not written.</summary>
    public static string? Report(Exception ex, string? context)
    {
        string text, path;
        lock (Gate)
        {
            if (_written >= MaxPerRun || !Seen.Add(Fingerprint(ex))) return null;
            _written++;
            var now = DateTime.UtcNow;
            text = Describe(ex, context, now);
            path = Path.Combine(Folder, "crash-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" +
                                        _written.ToString(CultureInfo.InvariantCulture) + ".txt");
        }
        try
        {
            AtomicFile.WriteAllText(path, text);
            Prune();
            return File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log already holds the exception; a report that cannot be written is not a second fault.
            Log.Warning("Crash reporter: cannot write " + path + ": " + e.Message);
            return null;
        }
    }

    private static string Describe(Exception ex, string? context, DateTime now)
    {
        var b = new StringBuilder();
        b.Append("time: ").Append(now.ToString("o", CultureInfo.InvariantCulture)).Append('\n');
        b.Append("app: ").Append(_appId.Length == 0 ? "(no id)" : _appId).Append('\n');
        b.Append("build: ").Append(_debugMode ? "debug" : "release").Append('\n');
        b.Append("version: ").Append(Application.Version).Append('\n');
        b.Append("system: ").Append(Environment.OSVersion).Append(", .NET ").Append(Environment.Version).Append('\n');
        if (!string.IsNullOrEmpty(context)) b.Append("where: ").Append(context).Append('\n');
        b.Append('\n').Append(ex).Append('\n');
        return b.ToString();
    }

    /// <summary>The same fault thrown again from the same place: its type, its message and the first frame of its stack.</summary>
    private static string Fingerprint(Exception ex)
    {
        var stack = ex.StackTrace ?? "";
        var firstLine = stack.Split('\n', 2)[0].Trim();
        return ex.GetType().FullName + "|" + ex.Message + "|" + firstLine;
    }

    private static void Prune()
    {
        var reports = new DirectoryInfo(Folder).GetFiles("crash-*.txt").OrderByDescending(f => f.Name, StringComparer.Ordinal).Skip(MaxKept);
        foreach (var old in reports)
        {
            try { old.Delete(); } catch (IOException) { }
        }
    }
}
