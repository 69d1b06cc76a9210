namespace Tessera.Engine;

/// <summary>
/// A count that moves whenever the scene's shape changes for the frame's passes: an object made, moved, reordered,
/// activated or deactivated, destroyed, a component added, removed, enabled or disabled. A pass that gathered what it
/// needs from a tree keeps its gathering while the count stands still. Counted atomically: an object destroyed on
/// another thread must never set the count back to one a pass already saw.
/// </summary>
internal static class SceneShape
{
    private static int _version;

    public static int Version => Volatile.Read(ref _version);

    public static void Changed() => Interlocked.Increment(ref _version);
}
