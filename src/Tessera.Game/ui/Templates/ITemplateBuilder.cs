using System.Reflection;
using Tessera.Engine;

/// <summary>
/// One template of the game (a screen, pop-up, effect or board piece): the path the game loads it by and the
/// builder of its tree. Every non-abstract class implementing this with a parameterless constructor is found
/// and registered at start-up (<see cref="TemplateRegistry.RegisterAll"/>); adding a template is adding a class.
/// </summary>
public interface ITemplateBuilder
{
    /// <summary>The game's own path, as it loads it: "Prefabs/UI/View/HomeView.prefab", "SplashView".</summary>
    string Path { get; }

    /// <summary>Creates the template's tree under <paramref name="parent"/> (null = a new root) and returns its root.</summary>
    GameObject Build(Transform? parent);
}

/// <summary>Registers every template builder of the game with the engine's template registry.</summary>
public static class TemplateRegistry
{
    private static readonly object Gate = new();
    private static bool s_Registered;

    /// <summary>The builders found in the game assembly, in a stable order (by type name).</summary>
    public static IReadOnlyList<Type> BuilderTypes { get; } = typeof(ITemplateBuilder).Assembly.GetTypes()
        .Where(t => typeof(ITemplateBuilder).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface
                    && t.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) != null)
        .OrderBy(t => t.FullName, StringComparer.Ordinal)
        .ToArray();

    /// <summary>Registers every builder once per process; two builders of one path is a programming error.</summary>
    public static void RegisterAll()
    {
        lock (Gate)
        {
            if (s_Registered) return;
            var seen = new Dictionary<string, Type>(StringComparer.Ordinal);
            foreach (var type in BuilderTypes)
            {
                var builder = (ITemplateBuilder)Activator.CreateInstance(type)!;
                var key = Normalize(builder.Path);
                if (seen.TryGetValue(key, out var other))
                    throw new InvalidOperationException($"template \"{builder.Path}\" is built by both {other.Name} and {type.Name}");
                seen[key] = type;
                Templates.Register(builder.Path, builder.Build);
            }
            s_Registered = true;
        }
    }

    /// <summary>
    /// Puts back the game's own template at <paramref name="path"/> after a test replaced or removed it
    /// (templates are registered once per process), or forgets the path when the game has none.
    /// </summary>
    public static void Restore(string path)
    {
        var key = Normalize(path);
        foreach (var type in BuilderTypes)
        {
            var builder = (ITemplateBuilder)Activator.CreateInstance(type)!;
            if (Normalize(builder.Path) != key) continue;
            Templates.Register(builder.Path, builder.Build);
            return;
        }
        Templates.Unregister(path);
    }

    private static string Normalize(string path)
    {
        var p = path.Replace('\\', '/');
        if (p.StartsWith("Assets/Bundles/", StringComparison.Ordinal)) p = p["Assets/Bundles/".Length..];
        return p.EndsWith(".prefab", StringComparison.Ordinal) ? p[..^".prefab".Length] : p;
    }
}
