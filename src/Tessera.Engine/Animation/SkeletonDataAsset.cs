using System.Collections.Concurrent;

namespace Tessera.Engine.Animation;

/// <summary>
/// A reference to skeleton data as a template holds it: by resource name ("Combo" for
/// assets/Spine/Combo.json), loaded on first use and shared, or wrapping data made in code. A file that is
/// missing or faulty is logged once, naming it, and gives no data.
/// </summary>
public sealed class SkeletonDataAsset
{
    private static readonly ConcurrentDictionary<string, SkeletonData?> Loaded = new(StringComparer.Ordinal);
    private SkeletonData? _data;

    // A fresh world may point the resources somewhere else.
    static SkeletonDataAsset() => EngineRuntime.OnReset(ClearCache);

    private SkeletonDataAsset(string name, SkeletonData? data)
    {
        Name = name;
        _data = data;
    }

    public string Name { get; }

    public static SkeletonDataAsset FromResource(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return new SkeletonDataAsset(name, null);
    }

    public static SkeletonDataAsset FromData(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new SkeletonDataAsset(data.Name, data);
    }

    /// <summary>The data, or null (logged) when the file cannot be loaded.</summary>
    public SkeletonData? GetSkeletonData() => _data ??= Loaded.GetOrAdd(Name, static name =>
    {
        try { return SkeletonData.Load(name); }
        catch (Exception ex) when (ex is IOException or InvalidDataException or ArgumentException)
        {
            Log.Error($"skeleton data \"{name}\" could not be loaded: {ex.Message}");
            return null;
        }
    });

    /// <summary>Forgets loaded files (tests, and the engine's reset point for changed assets).</summary>
    internal static void ClearCache() => Loaded.Clear();

    public override string ToString() => $"skeleton data \"{Name}\"";
}
