using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessera.Engine;

/// <summary>
/// Deployment settings (hosts, keys, switches). Values come from the built-in assets/settings.json,
/// overlaid by settings.json in the data folder, overlaid by environment variables named
/// "TESSERA_" + key. Values are never logged by this class.
/// </summary>
public static class Settings
{
    private static Dictionary<string, string>? _values;
    private static readonly Dictionary<string, string> Overrides = new(StringComparer.Ordinal);

    public static string GetString(string key, string defaultValue = "")
    {
        if (Overrides.TryGetValue(key, out var o)) return o;
        var env = Environment.GetEnvironmentVariable("TESSERA_" + key);
        if (env is not null) return env;
        return Values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        int.TryParse(GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        float.TryParse(GetString(key, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static bool GetBool(string key, bool defaultValue = false) => GetString(key, "").ToLowerInvariant() switch
    {
        "true" or "1" or "yes" or "on" => true,
        "false" or "0" or "no" or "off" => false,
        _ => defaultValue,
    };

    public static bool Has(string key) =>
        Overrides.ContainsKey(key) || Environment.GetEnvironmentVariable("TESSERA_" + key) is not null || Values.ContainsKey(key);

    /// <summary>Sets a value for this run only (command line, tests).</summary>
    public static void Set(string key, string value) => Overrides[key] = value;

    /// <summary>Forgets overrides and re-reads the files on next use.</summary>
    public static void Reset()
    {
        Overrides.Clear();
        _values = null;
    }

    private static Dictionary<string, string> Values => _values ??= Load();

    private static Dictionary<string, string> Load()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var builtIn = Resources.TryLoadText("settings");
        if (!string.IsNullOrWhiteSpace(builtIn))
        {
            try { Merge(values, builtIn); }
            catch (JsonException ex) { Log.Error($"settings: assets/settings.json is not valid JSON ({ex.Message}); ignored"); }
        }
        // The data folder's file is the player's: a damaged one is set aside like any data file.
        var local = System.IO.Path.Combine(Application.DataPath, "settings.json");
        var overlay = DataFile.Read(local, "settings", static text =>
        {
            var read = new Dictionary<string, string>(StringComparer.Ordinal);
            if (!string.IsNullOrWhiteSpace(text)) Merge(read, text);
            return read;
        }, static () => new Dictionary<string, string>(StringComparer.Ordinal));
        foreach (var (key, value) in overlay) values[key] = value;
        return values;
    }

    private static void Merge(Dictionary<string, string> into, string json)
    {
        if (DataFile.Parse(json, DataFile.Lenient) is not JsonObject root) throw new JsonException("not a JSON object");
        foreach (var (name, value) in root)
        {
            into[name] = value switch
            {
                null => "null",
                JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
                _ => value.ToJsonString(),
            };
        }
    }
}
