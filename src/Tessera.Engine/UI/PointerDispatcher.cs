namespace Tessera.Engine.UI;

/// <summary>
/// Turns the frame's pointer state into pointer events: raycasts from the top of the drawn user interface
/// and delivers down, up, click, begin drag, drag, end drag, enter and exit to the handlers found.
/// </summary>
internal static partial class PointerDispatcher
{
    internal static void ProcessFrame(World world) { }

    internal static void Reset() { }
}
