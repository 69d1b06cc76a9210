namespace Tessera.Engine;

/// <summary>
/// Templates (what the phone engine calls prefabs): named builders that create a ready tree of objects and
/// components. Screens, pop-ups and effects are registered by the path the game loads them by
/// ("Prefabs/UI/View/HomeView.prefab"); instantiating runs the builder under the given parent.
/// </summary>
public static class Templates
{
    private static readonly Dictionary<string, Func<Transform?, GameObject>> Builders = new(StringComparer.Ordinal);

    public static void Register(string path, Func<Transform?, GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(build);
        Builders[Normalize(path)] = build;
    }

    public static bool Exists(string path) => Builders.ContainsKey(Normalize(path));

    /// <summary>Forgets the template at <paramref name="path"/>; false when there was none.</summary>
    public static bool Unregister(string path) => Builders.Remove(Normalize(path));

    public static IEnumerable<string> Paths => Builders.Keys;

    /// <summary>Builds the template under <paramref name="parent"/> (null = a new root).</summary>
    public static GameObject Instantiate(string path, Transform? parent = null)
    {
        if (!Builders.TryGetValue(Normalize(path), out var build))
            throw new ResourceNotFoundException(path, "the registered templates");
        var go = build(parent);
        if (parent is not null && !ReferenceEquals(go.Transform.Parent, parent))
            go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    public static GameObject? TryInstantiate(string path, Transform? parent = null) =>
        Exists(path) ? Instantiate(path, parent) : null;

    public static void Clear() => Builders.Clear();

    // "X.prefab" and "X" name the same template; so do "Assets/Bundles/X" and "X".
    private static string Normalize(string path)
    {
        var p = path.Replace('\\', '/');
        if (p.StartsWith("Assets/Bundles/", StringComparison.Ordinal)) p = p["Assets/Bundles/".Length..];
        if (p.EndsWith(".prefab", StringComparison.Ordinal)) p = p[..^".prefab".Length];
        return p;
    }
}
