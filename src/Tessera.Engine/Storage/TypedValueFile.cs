using System.Buffers;
using System.Text;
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

    private static readonly JsonEncodedText IntTag = JsonEncodedText.Encode("i");
    private static readonly JsonEncodedText FloatTag = JsonEncodedText.Encode("f");
    private static readonly JsonEncodedText StringTag = JsonEncodedText.Encode("s");

    // One writer of each form per thread, pointed at each new output in turn: a save allocates none.
    [ThreadStatic] private static Utf8JsonWriter? _indentedWriter;
    [ThreadStatic] private static Utf8JsonWriter? _compactWriter;

    public static string Write(Dictionary<string, (StoredKind Kind, object Value)> values, bool indented)
    {
        var output = new ArrayBufferWriter<byte>();
        Write(values, indented, output);
        return Encoding.UTF8.GetString(output.WrittenSpan);
    }

    /// <summary>
    /// Writes the file form of <paramref name="values"/> as UTF-8 to <paramref name="output"/>. A text value is a
    /// <see cref="string"/> or a <see cref="Utf8Text"/>; both write the same bytes.
    /// </summary>
    public static void Write(Dictionary<string, (StoredKind Kind, object Value)> values, bool indented, IBufferWriter<byte> output)
    {
        var writer = indented
            ? _indentedWriter ??= new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true })
            : _compactWriter ??= new Utf8JsonWriter(output);
        writer.Reset(output);
        writer.WriteStartObject();
        foreach (var (key, (kind, value)) in values)
        {
            writer.WritePropertyName(key);
            writer.WriteStartObject();
            switch (kind)
            {
                case StoredKind.Int:
                    writer.WriteNumber(IntTag, (int)value);
                    break;
                case StoredKind.Float:
                    // A float is finite by the setters' rule; a stray infinity is kept out of the file rather than failing the write.
                    var f = (float)value;
                    writer.WriteNumber(FloatTag, float.IsFinite(f) ? f : 0f);
                    break;
                default:
                    if (value is Utf8Text utf8) WriteLong(writer, utf8.Bytes);
                    else writer.WriteString(StringTag, (string)value);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.Flush();
    }

    // Whole characters at a time, at most this many bytes (the escaping's scratch for one is small and kept).
    private const int Segment = 1024;

    /// <summary>
    /// A long text written in segments: the same bytes as one <see cref="Utf8JsonWriter.WriteString(JsonEncodedText, ReadOnlySpan{byte})"/>,
    /// whose escaping would rent a scratch buffer six times the text's length (a new one each time a growing
    /// record passes the next size).
    /// </summary>
    private static void WriteLong(Utf8JsonWriter writer, ReadOnlySpan<byte> utf8)
    {
        writer.WritePropertyName(StringTag);
        if (utf8.Length <= Segment)
        {
            writer.WriteStringValue(utf8);
            return;
        }
        int at = 0;
        while (true)
        {
            int end = Math.Min(utf8.Length, at + Segment);
            // A segment ends before a character's continuation bytes, never inside one.
            while (end < utf8.Length && end > at + 1 && (utf8[end] & 0xC0) == 0x80) end--;
            bool last = end == utf8.Length;
            writer.WriteStringValueSegment(utf8[at..end], last);
            if (last) return;
            at = end;
        }
    }
}

/// <summary>
/// A text value kept as UTF-8 (a record serialised straight into bytes, saved many times and seldom read):
/// it becomes a string only when read. Setting it again reuses its buffer; <see cref="Reserve"/> grows the
/// buffer ahead of a text that grows.
/// </summary>
public sealed class Utf8Text
{
    private byte[] _bytes = Array.Empty<byte>();
    private int _length;
    private string? _text;

    public ReadOnlySpan<byte> Bytes => _bytes.AsSpan(0, _length);

    /// <summary>Copies <paramref name="utf8"/> in; throws <see cref="ArgumentException"/> when it is not valid UTF-8.</summary>
    public void Set(ReadOnlySpan<byte> utf8)
    {
        if (!System.Text.Unicode.Utf8.IsValid(utf8)) throw new ArgumentException("the text is not valid UTF-8", nameof(utf8));
        if (_bytes.Length < utf8.Length) _bytes = new byte[utf8.Length + utf8.Length / 2];
        utf8.CopyTo(_bytes);
        _length = utf8.Length;
        _text = null;
    }

    /// <summary>Makes room for texts of up to <paramref name="capacity"/> bytes; the text held stays as it is.</summary>
    public void Reserve(int capacity)
    {
        if (_bytes.Length >= capacity) return;
        var larger = new byte[capacity];
        Bytes.CopyTo(larger);
        _bytes = larger;
    }

    public override string ToString() => _text ??= Encoding.UTF8.GetString(Bytes);
}
