using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessera.Engine;

public enum StoredKind { Int, Float, String }

/// <summary>
/// The file form of the key-value stores: one JSON object whose members are the keys, each holding one
/// typed value ({"i": 3}, {"f": 0.5} or {"s": "text"}). Read through <see cref="DataFile"/>: a file with any
/// entry that is not one typed value of its kind (a float out of range, an integer with a fraction) is
/// damage as a whole.
/// </summary>
public static class TypedValueFile
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static Dictionary<string, (StoredKind Kind, object Value)> Read(string path, string owner) =>
        DataFile.ReadObject(path, owner, Entries, static () => new Dictionary<string, (StoredKind, object)>(StringComparer.Ordinal));

    private static Dictionary<string, (StoredKind, object)> Entries(JsonObject root)
    {
        var values = new Dictionary<string, (StoredKind, object)>(StringComparer.Ordinal);
        foreach (var (key, entry) in root)
        {
            if (entry is not JsonObject o || o.Count != 1) throw new JsonException($"entry \"{key}\" is not a typed value");
            var (tag, v) = o.First();
            values[key] = tag switch
            {
                "i" when DataFile.TryInt(v, out var i) => (StoredKind.Int, i),
                "f" when DataFile.TryFloat(v, out var f) => (StoredKind.Float, f),
                "s" when DataFile.TryString(v, out var s) => (StoredKind.String, s),
                "i" or "f" or "s" => throw new JsonException($"entry \"{key}\" does not hold a value of its type \"{tag}\""),
                _ => throw new JsonException($"entry \"{key}\" has the unknown type \"{tag}\""),
            };
        }
        return values;
    }

    public static string Write(IEnumerable<KeyValuePair<string, (StoredKind Kind, object Value)>> values, bool indented)
    {
        var root = new JsonObject();
        foreach (var (key, (kind, value)) in values)
        {
            root[key] = kind switch
            {
                StoredKind.Int => new JsonObject { ["i"] = (int)value },
                // A float is finite by the setters' rule; a stray infinity is kept out of the file rather than failing the write.
                StoredKind.Float => new JsonObject { ["f"] = float.IsFinite((float)value) ? (float)value : 0f },
                _ => new JsonObject { ["s"] = (string)value },
            };
        }
        return indented ? root.ToJsonString(Indented) : root.ToJsonString();
    }
}
