namespace Tessera.Engine;

/// <summary>
/// The engine's key-value preference store: ints, floats and strings by key, kept in memory and written
/// to one file ("prefs.json" in the data folder) by <see cref="Save"/>, atomically. A key holds one type;
/// reading it as another type answers the default. A corrupt file is set aside and the store starts empty.
/// The frame loop saves on pause, focus loss and quit.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    private static Dictionary<string, (StoredKind Kind, object Value)>? _values;
    private static string? _path;
    private static bool _dirty;

    /// <summary>The file behind the store; by default in <see cref="Application.DataPath"/>.</summary>
    public static string FilePath
    {
        get => _path ??= Path.Combine(Application.DataPath, FileName);
        set { _path = value; _values = null; _dirty = false; }
    }

    public static bool IsDirty => _dirty;

    private static Dictionary<string, (StoredKind Kind, object Value)> Values => _values ??= Load(FilePath);

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var e) && e.Kind == StoredKind.Int ? (int)e.Value : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var e) && e.Kind == StoredKind.Float ? (float)e.Value : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var e) && e.Kind == StoredKind.String ? (string)e.Value : defaultValue;

    public static void SetInt(string key, int value) => Set(key, StoredKind.Int, value);
    public static void SetFloat(string key, float value) => Set(key, StoredKind.Float, value);
    public static void SetString(string key, string value) => Set(key, StoredKind.String, value ?? "");

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) _dirty = true;
    }

    public static void DeleteAll()
    {
        Values.Clear();
        _dirty = true;
    }

    public static IEnumerable<string> Keys => Values.Keys;

    private static void Set(string key, StoredKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Values[key] = (kind, value);
        _dirty = true;
    }

    /// <summary>Writes the store to its file now (atomically). Failures are logged, never thrown.</summary>
    public static void Save()
    {
        var text = TypedValueFile.Write(Values, indented: true);
        try
        {
            AtomicFile.WriteAllText(FilePath, text);
            _dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Prefs: cannot write {FilePath}: {ex.Message}");
        }
    }

    /// <summary>Forgets the in-memory store (the next read loads the file again).</summary>
    public static void Reload()
    {
        _values = null;
        _dirty = false;
    }

    /// <summary>Back to the default file with nothing loaded (the engine's reset point).</summary>
    public static void Reset()
    {
        _path = null;
        _values = null;
        _dirty = false;
    }

    private static Dictionary<string, (StoredKind Kind, object Value)> Load(string path) => TypedValueFile.Read(path, "Prefs");
}
