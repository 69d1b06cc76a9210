using System.Globalization;
using System.Text.Json;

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
        Merge(values, Resources.TryLoadText("settings"), "assets/settings.json");
        var local = System.IO.Path.Combine(Application.DataPath, "settings.json");
        if (File.Exists(local))
        {
            try { Merge(values, File.ReadAllText(local), local); }
            catch (IOException ex) { Log.Error($"settings: cannot read {local}: {ex.Message}"); }
        }
        return values;
    }

    private static void Merge(Dictionary<string, string> into, string? json, string source)
    {
        if (string.IsNullOrWhiteSpace(json)) return;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"settings: {source} is not a JSON object; ignored");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                into[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => p.Value.GetRawText(),
                };
            }
        }
        catch (JsonException ex)
        {
            Log.Error($"settings: {source} is not valid JSON ({ex.Message}); ignored");
        }
    }
}
