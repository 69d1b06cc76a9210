using Tessera.Engine;

namespace Tessera;

/// <summary>What the program runs once the window is open: the game's first scene, whose launcher starts everything.</summary>
internal static class Startup
{
    public const string FirstScene = "Launcher";

    public static readonly Color LetterboxColor = new(0.035f, 0.04f, 0.07f);

    public static void Build(EngineHost host, bool developerSwitch = false)
    {
        host.ClearColor = LetterboxColor;
        // The window shows the splash's backdrop before the launcher wakes; the splash's title, bar and
        // fonts follow in the next frames.
        host.DrawPlainFrame(UiColors.Background);
        // The splash's hand-over reads the saved records: the reader learns their types meanwhile.
        _ = Task.Run(Fenlo.Scripts.Data.GameRecordJson.WarmUp);
        World.Current.RegisterScene(FirstScene, () => CreateLauncher(developerSwitch));
        World.Current.LoadSceneNow(FirstScene);
    }

    /// <summary>The launcher with its developer switch set before it wakes (it copies the switch when it does).</summary>
    public static Launcher CreateLauncher(bool developerSwitch)
    {
        var go = new GameObject(nameof(Launcher));
        go.SetActive(false);
        var launcher = go.AddComponent<Launcher>();
        launcher.UseLogAndTest = developerSwitch;
        go.SetActive(true);
        return launcher;
    }
}
