using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Xunit.Abstractions;

namespace Tessera.Render.Tests.Window;

/// <summary>A fresh game world on the real window: a data folder of its own, reset singletons and templates, all torn down after.</summary>
internal static class GameWorld
{
    public static void Run(WindowFixture window, string folderPrefix, Action<ScriptedWindow> body) => window.Run(backend =>
    {
        var dataDir = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        EngineRuntime.Reset(new ManualRealClock());
        Application.DataPath = dataDir;
        Log.ToConsole = false;
        Singletons.ResetGameState();
        TemplateRegistry.RegisterAll();
        var driver = new ScriptedWindow(backend);
        try
        {
            body(driver);
        }
        finally
        {
            driver.Host.Shutdown();
            EngineRuntime.Reset();
            Singletons.ResetGameState();
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    });

    /// <summary>Saves the window as <paramref name="name"/> among the kept pictures and answers it.</summary>
    public static Picture Shot(ScriptedWindow driver, ITestOutputHelper output, string name)
    {
        var path = Artifacts.PathFor(name);
        Assert.True(driver.SaveScreenshot(path), "the screenshot was not written");
        output.WriteLine($"screenshot: {path}");
        return Picture.Load(path);
    }

    /// <summary>A fresh world whose launcher has the developer switch on, stepped to the home screen, then <paramref name="scenario"/>.</summary>
    public static void RunDeveloperGame(WindowFixture window, string folderPrefix, Action<ScriptedWindow> scenario) => Run(window, folderPrefix, driver =>
    {
        DataManager.Instance.SetNewUserGuideShowing(true);
        DataManager.Instance.SetClearGuideData(true);
        var go = new GameObject("Launcher");
        go.SetActive(false);
        go.AddComponent<Launcher>().UseLogAndTest = true;
        go.SetActive(true);
        Assert.True(driver.StepUntil(() => ViewController.GetView<HomeView>("HomeView") != null
                                           && ViewController.GetTopView<View>("SplashView") == null), "the home screen never opened");
        scenario(driver);
    });

    /// <summary>From home, the adventure button: the journey map, settled.</summary>
    public static AdventureView HomeToMap(ScriptedWindow driver)
    {
        driver.Click(ViewController.GetView<HomeView>("HomeView")!.Transform.Find("Adventure/BtnAdventure")!);
        Assert.True(driver.StepUntil(() => ViewController.GetView<AdventureView>(GameConfig.UI.ADVENTURE_VIEW) != null), "the journey map never opened");
        driver.Step(30);
        return ViewController.GetView<AdventureView>(GameConfig.UI.ADVENTURE_VIEW)!;
    }

    /// <summary>The map's Play button: the level's screen once its targets have flown in.</summary>
    public static AdventureGameView PlayFromMap(ScriptedWindow driver, AdventureView map)
    {
        driver.Click(map.Transform.Find("Bottom/Play")!);
        Assert.True(driver.StepUntil(() => ViewController.GetView<AdventureGameView>(GameConfig.UI.GAME_VIEW_ADVENTURE) != null
                                           && !SlotManager.Instance.AreSlotsEmpty()), "the level never started");
        driver.StepSeconds(2.5f);
        return ViewController.GetView<AdventureGameView>(GameConfig.UI.GAME_VIEW_ADVENTURE)!;
    }
}
