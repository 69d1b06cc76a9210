using System.Text.Json;
using System.Text.Json.Nodes;
using Tessera.Engine;

namespace PMUserService
{
    /// <summary>
    /// The store of the service clients' keys (user id, user record, remote configuration, archive copy)
    /// and of the local user cache: texts and integers by key in one file, "service_prefs.json" in the data
    /// folder, readable and writable by the owner only. Every change is written at once, atomically (a
    /// temporary file with the same permissions, then a rename). A corrupt file is set aside and logged, and
    /// the store starts empty.
    /// </summary>
    public static class ServicePrefs
    {
        public const string FileName = "service_prefs.json";

        private static Dictionary<string, JsonNode>? _values;
        private static string? _path;

        static ServicePrefs()
        {
            // The data folder changes with the engine's reset (a test host's own folder).
            EngineRuntime.OnReset(static () => { _values = null; _path = null; });
        }

        /// <summary>Forgets the in-memory store: the next read loads the file again.</summary>
        internal static void Reload() => _values = null;

        public static string FilePath => _path ??= Path.Combine(Application.DataPath, FileName);

        private static Dictionary<string, JsonNode> Values => _values ??= Load(FilePath);

        public static bool HasKey(string key) => Values.ContainsKey(key);

        public static string GetString(string key, string defaultValue = "") =>
            Values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue<string>(out var s) ? s : defaultValue;

        public static int GetInt(string key, int defaultValue = 0) =>
            Values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue<int>(out var i) ? i : defaultValue;

        public static void SetString(string key, string value)
        {
            Values[key] = JsonValue.Create(value ?? "");
            Save();
        }

        public static void SetInt(string key, int value)
        {
            Values[key] = JsonValue.Create(value);
            Save();
        }

        public static void DeleteKey(string key)
        {
            if (Values.Remove(key)) Save();
        }

        /// <summary>Forgets every key and removes the file: the next login finds no cached user.</summary>
        public static void DeleteAll()
        {
            _values = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
            try
            {
                File.Delete(FilePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"service store: cannot delete {FilePath}: {e.Message}");
            }
        }

        private static void Save()
        {
            var root = new JsonObject();
            foreach (var (key, value) in Values) root[key] = value.DeepClone();
            try
            {
                WriteOwnerOnly(FilePath, System.Text.Encoding.UTF8.GetBytes(root.ToJsonString()));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"service store: cannot write {FilePath}: {e.Message}");
            }
        }

        /// <summary>Writes a file that only its owner may read or write, atomically.</summary>
        public static void WriteOwnerOnly(string path, ReadOnlySpan<byte> bytes) => AtomicFile.WriteAllBytes(path, bytes);

        private static Dictionary<string, JsonNode> Load(string path) =>
            DataFile.ReadObject(path, "service store", static root =>
            {
                var values = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
                foreach (var (key, value) in root)
                {
                    if (value is not JsonValue v || !(DataFile.TryString(v, out _) || DataFile.TryInt(v, out _)))
                        throw new JsonException($"entry \"{key}\" is neither a text nor an integer");
                    values[key] = v.DeepClone();
                }
                return values;
            }, static () => new Dictionary<string, JsonNode>(StringComparer.Ordinal));
    }
}
