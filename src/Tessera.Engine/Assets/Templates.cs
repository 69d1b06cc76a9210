namespace Tessera.Engine;

/// <summary>
/// Templates (what the phone engine calls prefabs): named builders that create a ready tree of objects and
/// components. Screens, pop-ups and effects are registered by the path the game loads them by
/// ("Prefabs/UI/View/HomeView.prefab"); instantiating runs the builder under the given parent.
/// <para>
/// A builder runs under an inactive holder, so a component's Awake and OnEnable come only when the finished
/// tree is moved under its parent: every component sees its configured fields and the nodes they refer to
/// when it is created, as it would coming out of a saved template. References to other nodes of the same
/// template are resolved by path (<see cref="Node"/>); one that does not resolve is a
/// <see cref="TemplateLoadException"/> naming the template and the node.
/// </para>
/// </summary>
public static class Templates
{
    private static readonly Dictionary<string, Func<Transform?, GameObject>> Builders = new(StringComparer.Ordinal);
    private static readonly HashSet<Transform> RootHolders = new();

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
        var holder = Holder(_depth++);
        if (parent is null) RootHolders.Add(holder.Transform);
        try
        {
            GameObject go;
            try { go = build(holder.Transform); }
            catch (TemplateNodeException e) { throw new TemplateLoadException(path, e.Node, e.Message); }
            // A builder may make its root under the parent it was given, or elsewhere: either way it now moves
            // under the real parent, which is when its components wake.
            go.Transform.SetParent(parent, worldPositionStays: false);
            return go;
        }
        finally
        {
            _depth--;
            RootHolders.Remove(holder.Transform);
            // Whatever a builder left under the holder goes, as it went with a holder of its own before.
            var t = holder.Transform;
            for (var i = t.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(t.GetChild(i).GameObject);
        }
    }

    // The inactive holders builders run under, one per depth of instantiations inside builders, kept from one
    // instantiation to the next rather than made and destroyed each time (a deal instantiates dozens).
    private static readonly List<GameObject?> Holders = new();
    private static int _depth;

    private static GameObject Holder(int depth)
    {
        while (Holders.Count <= depth) Holders.Add(null);
        var holder = Holders[depth];
        if (holder is null || holder.IsDestroyed || !ReferenceEquals(holder.World, World.Current))
        {
            holder = new GameObject("(template being built)");
            holder.SetActive(false);
            EngineObject.DontDestroyOnLoad(holder);
            Holders[depth] = holder;
        }
        return holder;
    }

    /// <summary>Whether a builder given <paramref name="parent"/> is making a new root (no real parent).</summary>
    public static bool BuildsAsRoot(Transform? parent) => parent is null || RootHolders.Contains(parent);

    public static GameObject? TryInstantiate(string path, Transform? parent = null) =>
        Exists(path) ? Instantiate(path, parent) : null;

    public static void Clear() => Builders.Clear();

    /// <summary>
    /// The component <typeparamref name="T"/> on the node at <paramref name="path"/> below <paramref name="root"/>
    /// ("Panel/Icon"; "" is the root itself), for a builder wiring one part of its template to another.
    /// </summary>
    public static T Node<T>(Transform root, string path) where T : class
    {
        ArgumentNullException.ThrowIfNull(root);
        var node = path.Length == 0 ? root : root.Find(path);
        if (node is null) throw new TemplateNodeException(path, $"node \"{path}\" is not in the template");
        if (typeof(T) == typeof(GameObject)) return (node.GameObject as T)!;
        if (typeof(T).IsAssignableFrom(node.GetType())) return (node as T)!;
        return node.GameObject.GetComponent<T>()
               ?? throw new TemplateNodeException(path, $"node \"{path}\" has no {typeof(T).Name}");
    }

    // "X.prefab" and "X" name the same template; so do "Assets/Bundles/X" and "X".
    private static string Normalize(string path)
    {
        var p = path.Replace('\\', '/');
        if (p.StartsWith("Assets/Bundles/", StringComparison.Ordinal)) p = p["Assets/Bundles/".Length..];
        if (p.EndsWith(".prefab", StringComparison.Ordinal)) p = p[..^".prefab".Length];
        return p;
    }
}

/// <summary>A reference inside a template that names no node of it (raised while the template builds).</summary>
public sealed class TemplateNodeException(string node, string message) : Exception(message)
{
    public string Node { get; } = node;
}

/// <summary>A template that cannot be built: one of its node references does not resolve.</summary>
public sealed class TemplateLoadException(string template, string node, string detail)
    : Exception($"template \"{template}\": {detail}")
{
    public string Template { get; } = template;
    public string Node { get; } = node;
}
