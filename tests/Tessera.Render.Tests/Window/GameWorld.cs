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
}
