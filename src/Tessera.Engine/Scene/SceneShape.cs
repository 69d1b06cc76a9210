namespace Tessera.Engine;

/// <summary>
/// A count that moves whenever the scene's shape changes for the frame's passes: an object made, moved, reordered,
/// activated or deactivated, destroyed, a component added, removed, enabled or disabled. A pass that gathered what it
/// needs from a tree keeps its gathering while the count stands still. Main thread, as every change it counts.
/// </summary>
internal static class SceneShape
{
    public static int Version { get; private set; }

    public static void Changed() => Version++;
}
