namespace Tessera.Engine.UI;

/// <summary>
/// The drawing layers, bottom first, as a project sets them up once ("Default" is always one of them). They
/// are project settings, not scene state: the engine's reset point leaves them as they are.
/// </summary>
public static class SortingLayer
{
    private static readonly List<string> Names = ["Default"];
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    public static IReadOnlyList<string> Layers => Names;

    /// <summary>Sets the layers, bottom first; "Default" goes first when it is not named.</summary>
    public static void SetLayers(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var list = new List<string>();
        foreach (var n in names)
        {
            if (string.IsNullOrEmpty(n)) throw new ArgumentException("a sorting layer needs a name", nameof(names));
            if (list.Contains(n)) throw new ArgumentException($"sorting layer \"{n}\" is named twice", nameof(names));
            list.Add(n);
        }
        if (!list.Contains("Default")) list.Insert(0, "Default");
        Names.Clear();
        Names.AddRange(list);
        Warned.Clear();
    }

    /// <summary>The layer's place from the bottom, or -1 when there is no such layer.</summary>
    public static int IndexOf(string name) => Names.IndexOf(name);

    /// <summary>The place of a layer a canvas, renderer or sorting group names; an unknown name sorts as "Default", with one warning.</summary>
    internal static int Resolve(string name, Component owner)
    {
        var i = Names.IndexOf(name);
        if (i >= 0) return i;
        if (Warned.Add(name)) Log.Warning($"{owner}: sorting layer \"{name}\" is not defined; drawn in \"Default\"");
        return Names.IndexOf("Default");
    }
}
