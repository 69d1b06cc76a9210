using System.Numerics;
using Tessera.Demo;
using Tessera.Engine;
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

    [Fact]
    public void The_programs_screenshot_shows_the_demo_tiles_text_and_button()
    {
        var path = Artifacts.PathFor("demo.png");
        File.Delete(path);
        var dataDir = Directory.CreateTempSubdirectory("tessera-demo-").FullName;
        try
        {
            var (code, stdout, stderr) = ProgramProcess.Run(["--screenshot", path, "--data-dir", dataDir]);
            Assert.True(code == 0, $"Tessera exited with {code}:\n{stdout}\n{stderr}");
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

        var blue = At(DemoScene.CellCentre(0, 0));
        Assert.True(blue.B > blue.R + 80 && blue.B > blue.G + 20, $"the bottom-left tile should be blue, got {blue}");
        var orange = At(DemoScene.CellCentre(4, 0));
        Assert.True(orange.R > orange.G + 40 && orange.G > orange.B + 40, $"tile (4, 0) should be orange, got {orange}");
        var slot = At(DemoScene.CellCentre(3, 0));
        Assert.True(slot.R < 90 && slot.G < 90 && slot.B < 120 && slot.B > slot.R, $"cell (3, 0) should be an empty slate slot, got {slot}");
        var green = At(DemoScene.ButtonCentre - new Vector2(300, 45));   // left of and below the label
        Assert.True(green.G > green.R + 60 && green.G > green.B + 30, $"the button should be green, got {green}");

        // Text: light pixels where each line is, none in the empty band between the card and the board.
        int Light(Vector2 centre, Vector2 size)
        {
            var (x0, y0) = ToPixel(centre - size / 2, pic.Width, pic.Height);
            var (x1, y1) = ToPixel(centre + size / 2, pic.Width, pic.Height);
            var n = 0;
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                    if (pic.At(x, y) is var c && c.R > 180 && c.G > 180 && c.B > 180) n++;
            return n;
        }
        var cardBottom = DemoScene.CardCentre - new Vector2(0, 125);
        Assert.True(Light(DemoScene.TitleCentre, new Vector2(700, 180)) > 800, "the title is missing");
        Assert.True(Light(cardBottom + new Vector2(0, 190), new Vector2(900, 50)) > 150, "the English line is missing");
        Assert.True(Light(cardBottom + new Vector2(0, 125), new Vector2(900, 50)) > 150, "the Russian line is missing");
        Assert.True(Light(cardBottom + new Vector2(0, 60), new Vector2(900, 50)) > 150, "the Japanese line is missing");
        Assert.Equal(0, Light(new Vector2(562.5f, 1735), new Vector2(900, 16)));
    }

    [Fact]
    public void The_button_grows_and_lights_up_under_the_real_mouse() => window.Run(backend =>
    {
        var dataDir = Directory.CreateTempSubdirectory("tessera-demo-").FullName;
        EngineRuntime.Reset();
        Application.DataPath = dataDir;
        var host = new EngineHost(backend);
        try
        {
            DemoScene.Register(World.Current);
            World.Current.LoadSceneNow(DemoScene.Name);
            var button = GameObject.Find("DemoCanvas/Button")!.GetComponent<Button>()!;
            Raylib_cs.Raylib.SetMousePosition(5, 5);
            for (var i = 0; i < 5; i++) host.RunFrame();
            Assert.Equal(1f, button.Transform.LocalScale.X, 3);

            var (x, y) = ToPixel(DemoScene.ButtonCentre - new Vector2(250, 0), WindowFixture.Width, WindowFixture.Height);
            Raylib_cs.Raylib.SetMousePosition(x, WindowFixture.Height - y);   // the window counts y downward
            for (var i = 0; i < 40 && button.Transform.LocalScale.X < 1.059f; i++) host.RunFrame();

            Assert.Equal(SelectionState.Highlighted, button.CurrentSelectionState);
            Assert.InRange(button.Transform.LocalScale.X, 1.055f, 1.065f);
            var path = Artifacts.PathFor("demo-hover.png");
            Assert.True(backend.SaveScreenshot(path));
            output.WriteLine($"screenshot: {path}");
        }
        finally
        {
            host.Shutdown();
            EngineRuntime.Reset();
            Directory.Delete(dataDir, recursive: true);
        }
    });
}
