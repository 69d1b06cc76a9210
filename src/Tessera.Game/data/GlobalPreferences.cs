using System.Text.Json;
using System.Text.Json.Nodes;
using Tessera.Engine;

/// <summary>
/// The player-data store of <see cref="DataManager"/>: typed values by key, kept in memory until
/// <see cref="Save"/> writes them to one file in the data folder, atomically. A corrupt file is set aside
/// and logged, and the store starts empty.
/// </summary>
public sealed class GlobalPreferences
{
    public const string DefaultFileName = "global_prefs.json";

    private enum Kind { Int, Float, String }

    private readonly Dictionary<string, (Kind Kind, object Value)> _values = new(StringComparer.Ordinal);

    public string FilePath { get; }

    public GlobalPreferences(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Value : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.Value : defaultValue;

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? (string)e.Value : defaultValue;

    public bool GetBool(string key, bool defaultValue) => GetInt(key, defaultValue ? 1 : 0) != 0;

    public void SetInt(string key, int value) => _values[key] = (Kind.Int, value);
    public void SetFloat(string key, float value) => _values[key] = (Kind.Float, value);
    public void SetString(string key, string value) => _values[key] = (Kind.String, value ?? "");
    public void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();

    public void Save()
    {
        var root = new JsonObject();
        foreach (var (key, (kind, value)) in _values)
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
            AtomicFile.WriteAllText(FilePath, root.ToJsonString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"player data: cannot write {FilePath}: {e.Message}");
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                ?? throw new JsonException("the file does not hold a JSON object");
            foreach (var (key, entry) in node)
            {
                if (entry is not JsonObject o || o.Count != 1) throw new JsonException($"entry \"{key}\" is not a typed value");
                var (tag, v) = o.First();
                _values[key] = tag switch
                {
                    "i" => (Kind.Int, v!.GetValue<int>()),
                    "f" => (Kind.Float, v!.GetValue<float>()),
                    "s" => (Kind.String, v!.GetValue<string>()),
                    _ => throw new JsonException($"entry \"{key}\" has the unknown type \"{tag}\""),
                };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException or IOException)
        {
            _values.Clear();
            string moved;
            try { moved = AtomicFile.SetAside(FilePath); }
            catch (IOException io) { moved = "(could not move: " + io.Message + ")"; }
            Log.Error($"player data: {FilePath} is corrupt ({e.Message}); set aside as {moved}, starting fresh");
        }
    }
}
