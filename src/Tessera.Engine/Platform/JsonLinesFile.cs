using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tessera.Engine.Platform;

/// <summary>
/// One service's record in the data folder: one JSON object per line, appended as it happens, each with the
/// UTC time it was written ("time"). A file that reaches <see cref="MaxBytes"/> becomes the one old copy
/// and a new file starts. A service that cannot write (a full disk, a read-only folder) warns once and goes
/// on: analytics must never take the game down.
/// </summary>
public sealed class JsonLinesFile
{
    // Lines keep their texts' own characters: the files are read by people and tools, never shown on a web page.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly object _gate = new();
    private bool _warned;

    public JsonLinesFile(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName.IndexOfAny(['/', '\\']) >= 0)
            throw new ArgumentException("a record file is a plain file name in the data folder", nameof(fileName));
        FileName = fileName;
    }

    public string FileName { get; }

    public string FullPath => System.IO.Path.Combine(Application.DataPath, FileName);

    /// <summary>Appends one line: the time, then the members <paramref name="body"/> writes.</summary>
    public void Append(Action<Utf8JsonWriter> body)
    {
        string line;
        using (var buffer = new MemoryStream())
        {
            using (var w = new Utf8JsonWriter(buffer, WriterOptions))
            {
                w.WriteStartObject();
                w.WriteString("time", Time.UtcNow.ToString("o", CultureInfo.InvariantCulture));
                body(w);
                w.WriteEndObject();
            }
            line = Encoding.UTF8.GetString(buffer.ToArray());
        }
        lock (_gate)
        {
            try
            {
                var bytes = Encoding.UTF8.GetBytes(line + "\n");
                RotateIfFull(bytes.Length);
                using var fs = new FileStream(FullPath, AtomicFile.OwnerOnly(FileMode.Append));
                fs.Write(bytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (!_warned) Log.Warning($"{FileName}: records cannot be written ({ex.Message}); later ones are dropped silently");
                _warned = true;
            }
        }
    }

    /// <summary>Setting: the size in bytes at which a record file is moved to its one old copy ("name.1").</summary>
    public const string MaxBytesSetting = "Storage.RecordFileBytes";

    public static long MaxBytes => Math.Max(4096, Settings.GetInt(MaxBytesSetting, 1024 * 1024));

    /// <summary>The one old copy kept when the file reached <see cref="MaxBytes"/>.</summary>
    public string OldCopyPath => FullPath + ".1";

    private void RotateIfFull(int adding)
    {
        var info = new FileInfo(FullPath);
        if (!info.Exists || info.Length + adding <= MaxBytes) return;
        File.Move(FullPath, OldCopyPath, overwrite: true);
    }

    /// <summary>Every line of the file as a JSON object, oldest first; a line that is not one (read strictly) is skipped.</summary>
    public IReadOnlyList<JsonElement> ReadAll()
    {
        var list = new List<JsonElement>();
        string[] lines;
        lock (_gate)
        {
            if (!File.Exists(FullPath)) return list;
            lines = File.ReadAllLines(FullPath);
        }
        foreach (var l in lines)
        {
            if (string.IsNullOrWhiteSpace(l)) continue;
            try
            {
                DataFile.Validate(l);
                using var doc = JsonDocument.Parse(l);
                if (doc.RootElement.ValueKind == JsonValueKind.Object) list.Add(doc.RootElement.Clone());
            }
            catch (JsonException) { }
        }
        return list;
    }

    /// <summary>Writes a value of the kinds the services pass: texts, booleans, numbers, maps and lists.</summary>
    public static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case short sh: w.WriteNumberValue(sh); break;
            case byte by: w.WriteNumberValue(by); break;
            case uint ui: w.WriteNumberValue(ui); break;
            case ulong ul: w.WriteNumberValue(ul); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case float or double: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case IDictionary map:
                w.WriteStartObject();
                foreach (DictionaryEntry entry in map)
                {
                    w.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    WriteValue(w, entry.Value);
                }
                w.WriteEndObject();
                break;
            case IEnumerable items:
                w.WriteStartArray();
                foreach (var item in items) WriteValue(w, item);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>Writes a parameter map as a member (null when absent), keys in the map's order.</summary>
    public static void WriteMap<TValue>(Utf8JsonWriter w, string name, IEnumerable<KeyValuePair<string, TValue>>? map)
    {
        w.WritePropertyName(name);
        if (map is null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        foreach (var (k, v) in map)
        {
            w.WritePropertyName(k ?? "");
            WriteValue(w, v);
        }
        w.WriteEndObject();
    }
}
