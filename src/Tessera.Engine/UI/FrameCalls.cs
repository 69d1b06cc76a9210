using System.Collections.Concurrent;
using System.Reflection;

namespace Tessera.Engine.UI;

/// <summary>
/// Whether a component type has frame work of its own: it overrides Start, Update or LateUpdate. User-interface
/// components without any stay out of the frame's update list (a screen holds hundreds of them); a derived
/// class that adds one joins it as usual.
/// </summary>
internal static class FrameCalls
{
    private static readonly ConcurrentDictionary<Type, bool> Known = new();

    internal static bool Wanted(Type type) => Known.GetOrAdd(type, static t =>
        Overrides(t, "Start") || Overrides(t, "Update") || Overrides(t, "LateUpdate"));

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
