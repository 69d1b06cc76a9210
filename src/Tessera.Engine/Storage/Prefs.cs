using System.Text.Json;
using System.Text.Json.Nodes;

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

    private enum Kind { Int, Float, String }

    private static Dictionary<string, (Kind Kind, object Value)>? _values;
    private static string? _path;
    private static bool _dirty;

    /// <summary>The file behind the store; by default in <see cref="Application.DataPath"/>.</summary>
    public static string FilePath
    {
        get => _path ??= Path.Combine(Application.DataPath, FileName);
        set { _path = value; _values = null; _dirty = false; }
    }

    public static bool IsDirty => _dirty;

    private static Dictionary<string, (Kind Kind, object Value)> Values => _values ??= Load(FilePath);

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Value : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.Value : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var e) && e.Kind == Kind.String ? (string)e.Value : defaultValue;

    public static void SetInt(string key, int value) => Set(key, Kind.Int, value);
    public static void SetFloat(string key, float value) => Set(key, Kind.Float, value);
    public static void SetString(string key, string value) => Set(key, Kind.String, value ?? "");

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

    private static void Set(string key, Kind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Values[key] = (kind, value);
        _dirty = true;
    }

    /// <summary>Writes the store to its file now (atomically). Failures are logged, never thrown.</summary>
    public static void Save()
    {
        var values = Values;
        var root = new JsonObject();
        foreach (var (key, (kind, value)) in values)
        {
            root[key] = kind switch
            {
                Kind.Int => new JsonObject { ["i"] = (int)value },
                Kind.Float => new JsonObject { ["f"] = (float)value },
                _ => new JsonObject { ["s"] = (string)value },
            };
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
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

    private static Dictionary<string, (Kind, object)> Load(string path)
    {
        var values = new Dictionary<string, (Kind, object)>(StringComparer.Ordinal);
        if (!File.Exists(path)) return values;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new JsonException("the file does not hold a JSON object");
            foreach (var (key, entry) in node)
            {
                if (entry is not JsonObject o || o.Count != 1) throw new JsonException($"entry \"{key}\" is not a typed value");
                var (tag, v) = o.First();
                values[key] = tag switch
                {
                    "i" => (Kind.Int, v!.GetValue<int>()),
                    "f" => (Kind.Float, v!.GetValue<float>()),
                    "s" => (Kind.String, v!.GetValue<string>()),
                    _ => throw new JsonException($"entry \"{key}\" has the unknown type \"{tag}\""),
                };
            }
            return values;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or NullReferenceException)
        {
            string moved;
            try { moved = AtomicFile.SetAside(path); }
            catch (IOException io) { moved = "(could not move: " + io.Message + ")"; }
            Log.Error($"Prefs: {path} is corrupt ({ex.Message}); set aside as {moved}, starting empty");
            return new Dictionary<string, (Kind, object)>(StringComparer.Ordinal);
        }
    }
}
