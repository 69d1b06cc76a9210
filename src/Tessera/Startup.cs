using Tessera.Engine;

namespace Tessera;

/// <summary>What the program shows once the window is open.</summary>
internal static class Startup
{
    public static void Build(EngineHost host)
    {
    }
}
