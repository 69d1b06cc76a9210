using Tessera.Demo;
using Tessera.Engine;

namespace Tessera;

/// <summary>What the program shows once the window is open: the engine demo, until the game's launcher exists.</summary>
internal static class Startup
{
    public static readonly Color LetterboxColor = new(0.035f, 0.04f, 0.07f);

    public static void Build(EngineHost host)
    {
        host.ClearColor = LetterboxColor;
        DemoScene.Register(World.Current);
        World.Current.LoadSceneNow(DemoScene.Name);
    }
}
