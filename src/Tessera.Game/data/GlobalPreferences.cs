using Tessera.Engine;

/// <summary>
/// The player-data store of <see cref="DataManager"/>: typed values by key, kept in memory and written to
/// one file in the data folder, atomically. <see cref="Save"/> writes only when something changed and at
/// most once a second (real time): a save inside the second is held and written by <see cref="SaveIfDue"/>
/// (every frame), <see cref="Flush"/> (pause, focus loss, quit) or the engine's reset. A corrupt file is set
/// aside and logged, and the store starts empty.
/// </summary>
public sealed class GlobalPreferences
{
    public const string DefaultFileName = "global_prefs.json";

    /// <summary>Seconds between two writes of the file.</summary>
    public const double WriteInterval = 1.0;

    private static readonly List<WeakReference<GlobalPreferences>> Held = new();

    private readonly Dictionary<string, (StoredKind Kind, object Value)> _values;
    private readonly LaterWrite _serialised = new();
    // A failed write leaves the change to be written by the next save.
    private readonly Action _writeFailed;
    private volatile bool _changed;
    private double _lastWrite = double.NegativeInfinity;

    static GlobalPreferences()
    {
        // A reset ends a run the way a quit does: what was saved reaches the file.
        EngineRuntime.OnReset(FlushHeld);
    }

    public string FilePath { get; }

    public GlobalPreferences(string filePath)
    {
        FilePath = filePath;
        _writeFailed = () => _changed = true;
        _values = TypedValueFile.Read(filePath, "player data");
    }

    /// <summary>Whether a save is waiting for its second to pass.</summary>
    public bool HasHeldSave { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out var e) && e.Kind == StoredKind.Int ? (int)e.Value : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        _values.TryGetValue(key, out var e) && e.Kind == StoredKind.Float ? (float)e.Value : defaultValue;

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(key, out var e) && e.Kind == StoredKind.String ? (string)e.Value : defaultValue;

    public bool GetBool(string key, bool defaultValue) => GetInt(key, defaultValue ? 1 : 0) != 0;

    public void SetInt(string key, int value) => Set(key, StoredKind.Int, value);
    public void SetFloat(string key, float value) => Set(key, StoredKind.Float, float.IsFinite(value) ? value : 0f);
    public void SetString(string key, string value) => Set(key, StoredKind.String, value ?? "");
    public void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _changed = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _changed = true;
    }

    private void Set(string key, StoredKind kind, object value)
    {
        if (_values.TryGetValue(key, out var old) && old.Kind == kind && Equals(old.Value, value)) return;
        _values[key] = (kind, value);
        _changed = true;
    }

    /// <summary>Writes the changes, now or (inside a second of the last write) at the end of that second.</summary>
    public void Save()
    {
        if (!_changed) return;
        if (Time.RealClock.Seconds - _lastWrite >= WriteInterval)
        {
            Write();
            return;
        }
        if (HasHeldSave) return;
        HasHeldSave = true;
        lock (Held) Held.Add(new WeakReference<GlobalPreferences>(this));
    }

    /// <summary>Writes a held save once its second has passed.</summary>
    public void SaveIfDue()
    {
        if (HasHeldSave && Time.RealClock.Seconds - _lastWrite >= WriteInterval) Write();
    }

    /// <summary>Writes any change now.</summary>
    public void Flush()
    {
        if (_changed) Write();
    }

    // The store is serialised on the frame thread into a buffer of the writer thread's, which takes it over:
    // a save builds no text of the store, copies nothing and the frame never waits for the disk.
    private void Write()
    {
        HasHeldSave = false;
        _lastWrite = Time.RealClock.Seconds;
        if (AtomicFile.WritesStopped)
        {
            _changed = false;
            return;
        }
        _serialised.Begin();
        TypedValueFile.Write(_values, indented: false, _serialised);
        _changed = false;
        _serialised.WriteLater(FilePath, "player data", _writeFailed);
    }

    private static void FlushHeld()
    {
        GlobalPreferences[] held;
        lock (Held)
        {
            held = Held.Select(w => w.TryGetTarget(out var p) ? p : null).OfType<GlobalPreferences>().ToArray();
            Held.Clear();
        }
        // A folder removed since (a test's own) is not made again.
        foreach (var p in held)
            if (Directory.Exists(Path.GetDirectoryName(p.FilePath))) p.Flush();
        // The run that ends owns these writes: they are on disk before the next run starts.
        AtomicFile.Flush();
    }
}
