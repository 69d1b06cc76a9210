namespace Tessera.Engine;

/// <summary>
/// The engine's key-value preference store: ints, floats and strings by key, kept in memory and written
/// to one file ("prefs.json" in the data folder) by <see cref="Save"/>, atomically. A key holds one type;
/// reading it as another type answers the default. A corrupt file is set aside and the store starts empty.
/// The frame loop saves on pause, focus loss and quit. A save serialises the store on the calling thread into
/// a buffer of the writer thread's and hands it over (<see cref="LaterWrite"/>): the frame never waits for the
/// disk, and the file on disk is always one whole save.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    private static Dictionary<string, (StoredKind Kind, object Value)>? _values;
    private static string? _path;
    private static volatile bool _dirty;
    private static readonly LaterWrite Serialised = new();
    // A failed write leaves the store to be saved again by the next flush.
    private static readonly Action WriteFailed = static () => _dirty = true;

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
        Values.TryGetValue(key, out var e) && e.Kind == StoredKind.String ? e.Value.ToString()! : defaultValue;

    public static void SetInt(string key, int value) => Set(key, StoredKind.Int, value);
    public static void SetFloat(string key, float value) => Set(key, StoredKind.Float, value);
    public static void SetString(string key, string value) => Set(key, StoredKind.String, value ?? "");

    /// <summary>
    /// Sets a text value given as UTF-8 (a record serialised straight into bytes): read back it is the same
    /// string <see cref="SetString"/> would have stored, and the file holds the same bytes, but setting it
    /// again and again reuses one buffer and builds no string.
    /// </summary>
    /// <exception cref="ArgumentException">The bytes are not valid UTF-8.</exception>
    public static void SetUtf8String(string key, ReadOnlySpan<byte> utf8)
    {
        ArgumentNullException.ThrowIfNull(key);
        var values = Values;
        if (values.TryGetValue(key, out var e) && e.Value is Utf8Text held)
        {
            held.Set(utf8);
        }
        else
        {
            held = Reserved != null && Reserved.Remove(key, out var reserved) ? reserved : new Utf8Text();
            held.Set(utf8);
            values[key] = (StoredKind.String, held);
        }
        _dirty = true;
    }

    // Room made for texts not yet given as UTF-8, taken by the first SetUtf8String of their key.
    private static Dictionary<string, Utf8Text>? Reserved;

    /// <summary>
    /// Makes room for texts of up to <paramref name="capacity"/> bytes given to <see cref="SetUtf8String"/> under
    /// <paramref name="key"/>, so that setting them grows no buffer (a record that gains a little with every
    /// move, its room made while nothing waits). The stored value does not change.
    /// </summary>
    public static void ReserveUtf8String(string key, int capacity)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.TryGetValue(key, out var e) && e.Value is Utf8Text held)
        {
            held.Reserve(capacity);
            return;
        }
        Reserved ??= new Dictionary<string, Utf8Text>(StringComparer.Ordinal);
        if (!Reserved.TryGetValue(key, out var room)) Reserved[key] = room = new Utf8Text();
        room.Reserve(capacity);
    }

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

    /// <summary>
    /// Saves the store: its bytes as they are now go to the writer thread, which writes the file atomically.
    /// Failures are logged there, never thrown, and leave the store to be saved again.
    /// </summary>
    public static void Save()
    {
        if (AtomicFile.WritesStopped)
        {
            _dirty = false;
            return;
        }
        Serialised.Begin();
        TypedValueFile.Write(Values, indented: true, Serialised);
        _dirty = false;
        Serialised.WriteLater(FilePath, "Prefs", WriteFailed);
    }

    /// <summary>Saves the store and waits until the file is on disk (the program's last save before it ends).</summary>
    public static void SaveAndFlush()
    {
        Save();
        AtomicFile.Flush();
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
