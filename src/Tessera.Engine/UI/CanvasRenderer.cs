namespace Tessera.Engine.UI;

/// <summary>Walks every canvas in sorting order and emits what its graphics draw.</summary>
internal static partial class CanvasRenderer
{
    internal static void BuildDrawList(World world, DrawList list) { }
}
