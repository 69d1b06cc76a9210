using System.Numerics;
using Tessera.Demo;
using Tessera.Engine;
using Tessera.Engine.RaylibBackend;
using Tessera.Engine.UI;
using Tessera.Render.Tests.Plain;
using Xunit.Abstractions;

namespace Tessera.Render.Tests.Window;

/// <summary>The demo screen through the real program and the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class DemoTests(WindowFixture window, ITestOutputHelper output)
{
    /// <summary>A design point (1125 × 2436, y up) as a pixel of a game screen of the given size.</summary>
    private static (int X, int Y) ToPixel(Vector2 design, int width, int height)
    {
        var scale = height / Screen.DesignHeight;
        return ((int)MathF.Round((design.X - Screen.DesignWidth / 2) * scale + width / 2f), (int)MathF.Round(design.Y * scale));
    }

    /// <summary>Where the classic screen draws the centre of board tile (row, column), rows from the top, in design units.</summary>
    private static Vector2 TileCentre(int row, int column) =>
        new(Screen.DesignWidth / 2 + (column - 3.5f) * 126f, Screen.DesignHeight / 2 + 150f + (3.5f - row) * 126f);

    [Fact]
    public void The_programs_screenshot_shows_the_first_tutorial_board_for_a_new_player()
    {
        var path = Artifacts.PathFor("program-first-start.png");
        File.Delete(path);
        var dataDir = Directory.CreateTempSubdirectory("tessera-program-").FullName;
        try
        {
            var (code, stdout, stderr) = ProgramProcess.Run(["--screenshot", path, "--data-dir", dataDir]);
            Assert.True(code == 0, $"Tessera exited with {code}:\n{stdout}\n{stderr}");
            Assert.True(File.Exists(Path.Combine(dataDir, "prefs.json")), "the program saved no preferences in its data folder");
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
        output.WriteLine($"screenshot: {path}");
        var pic = Picture.Load(path);
        (int R, int G, int B) At(Vector2 design)
        {
            var (x, y) = ToPixel(design, pic.Width, pic.Height);
            return pic.At(x, y);
        }

        var green = At(TileCentre(0, 3));
        Assert.True(green.G > green.R + 40 && green.G > green.B + 40, $"tile (0, 3) should hold a green piece, got {green}");
        var yellow = At(TileCentre(2, 4));
        Assert.True(yellow.R > yellow.B + 80 && yellow.G > yellow.B + 60, $"tile (2, 4) should hold a yellow piece, got {yellow}");
        var empty = At(TileCentre(0, 0));
        Assert.True(empty.R < 90 && empty.G < 90 && empty.B < 130, $"tile (0, 0) should be empty, got {empty}");
    }

    /// <summary>Runs <paramref name="test"/> on the demo screen in the real window, in a fresh world and data folder.</summary>
    private void OnDemoScreen(Action<EngineHost, RaylibBackend> test) => window.Run(backend =>
    {
        var dataDir = Directory.CreateTempSubdirectory("tessera-demo-").FullName;
        EngineRuntime.Reset();
        Application.DataPath = dataDir;
        var host = new EngineHost(backend);
        try
        {
            DemoScene.Register(World.Current);
            World.Current.LoadSceneNow(DemoScene.Name);
            test(host, backend);
        }
        finally
        {
            host.Shutdown();
            EngineRuntime.Reset();
            Directory.Delete(dataDir, recursive: true);
        }
    });

    /// <summary>
    /// Moves the real pointer to window pixel (x, y downward) and runs frames until the window reports it there.
    /// A move made by an earlier test can still wait in the window's event queue (nothing polled it while other
    /// tests ran); its late motion event would put the pointer back where that test left it.
    /// </summary>
    private static void MovePointer(EngineHost host, int x, int y)
    {
        var target = new Vector2(x, y);
        for (var attempt = 0; attempt < 50; attempt++)
        {
            Raylib_cs.Raylib.SetMousePosition(x, y);
            host.RunFrame();
            host.RunFrame();
            if (Raylib_cs.Raylib.GetMousePosition() == target) return;
        }
        Assert.Fail($"the window never reported the pointer at {target}, last {Raylib_cs.Raylib.GetMousePosition()}");
    }

    [Fact]
    public void A_tap_pressed_and_released_between_two_frames_clicks_the_button() => OnDemoScreen((host, _) =>
    {
        var counter = GameObject.Find("DemoCanvas/Counter")!.GetComponent<Text>()!;
        var (x, y) = ToPixel(DemoScene.ButtonCentre, WindowFixture.Width, WindowFixture.Height);
        MovePointer(host, x, WindowFixture.Height - y);
        for (var i = 0; i < 10; i++) host.RunFrame();

        XTestPointer.Click();
        Thread.Sleep(50); // both events wait for the window's next poll
        for (var i = 0; i < 40; i++) host.RunFrame();

        Assert.Equal("Clicks: 1", counter.Value);
    });

    /// <summary>
    /// Runs frames until the game clock has moved on by <paramref name="seconds"/>: a tween of that
    /// length has then ended, however many frames a busy or an idle machine needed for it.
    /// </summary>
    private static void RunFor(EngineHost host, float seconds)
    {
        var until = Time.UnscaledTime + seconds;
        // Frames are never shorter than a millisecond or two, so the cap is only a guard against a stopped clock.
        for (var i = 0; i < 20000 && Time.UnscaledTime < until; i++) host.RunFrame();
        Assert.True(Time.UnscaledTime >= until, "the game clock stopped");
    }

    [Fact]
    public void The_button_grows_and_lights_up_under_the_real_mouse() => OnDemoScreen((host, backend) =>
    {
        var button = GameObject.Find("DemoCanvas/Button")!.GetComponent<Button>()!;
        // The pointer may still be over the button from an earlier test: it rests at full size once it leaves.
        MovePointer(host, 5, 5);
        RunFor(host, 0.6f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);

        var (x, y) = ToPixel(DemoScene.ButtonCentre - new Vector2(250, 0), WindowFixture.Width, WindowFixture.Height);
        MovePointer(host, x, WindowFixture.Height - y);   // the window counts y downward
        // The grow tween (0.18 s, overshooting on its way) has ended: the button rests at its hover size.
        RunFor(host, 0.6f);

        Assert.Equal(SelectionState.Highlighted, button.CurrentSelectionState);
        Assert.Equal(1.06f, button.Transform.LocalScale.X, 3);
        var path = Artifacts.PathFor("demo-hover.png");
        Assert.True(backend.SaveScreenshot(path));
        output.WriteLine($"screenshot: {path}");
    });
}
