using Tessera.Engine;

namespace Tessera;

/// <summary>What the program runs once the window is open: the game's first scene, whose launcher starts everything.</summary>
internal static class Startup
{
    public const string FirstScene = "Launcher";

    public static readonly Color LetterboxColor = new(0.035f, 0.04f, 0.07f);

    public static void Build(EngineHost host)
    {
        host.ClearColor = LetterboxColor;
        World.Current.RegisterScene(FirstScene, static () => new GameObject(nameof(Launcher)).AddComponent<Launcher>());
        World.Current.LoadSceneNow(FirstScene);
    }
}
