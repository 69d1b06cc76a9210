/*
 * Renders small UI scenes in the real window and judges them by the colour of single pixels in a
 * saved screenshot. Each test passes a build callback to Scene, which resets the engine state,
 * lets the callback create canvases, steps some frames, saves the picture and loads it. Scene also
 * stores that picture in a static field, which Px reads to turn design points into pixels, so Px
 * works only after Scene has returned. Near then compares the sampled pixel with the expected
 * colour.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;
using UI.Common;
using Xunit.Abstractions;
using Color = Tessera.Engine.Color;

namespace Tessera.Render.Tests.Window;

/// <summary>The common components in the real window: the circular reveal, a progress bar and an effect sorted between screens.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiCommonRenderTests(WindowFixture window, ITestOutputHelper output)
{
    private static readonly Color Dark = new(0.1f, 0.1f, 0.15f);

    /// <summary>Builds a scene in a fresh world on the window, steps it, and hands back the screenshot.</summary>
    private Picture Scene(string name, Action<Func<string, int, Canvas>> build, Action<ScriptedWindow>? step = null)
    {
        var path = Artifacts.PathFor(name);
        window.Run(backend =>
        {
            // Engine state is static, so it is reset before anything is built and again in the
            // finally block, which also runs when a scene fails.
            EngineRuntime.Reset(new ManualRealClock());
            Log.ToConsole = false;
            Singletons.ResetGameState();
            SortingLayer.SetLayers("Default", ViewController.NormalLayer, ViewController.TopLayer);
            var driver = new ScriptedWindow(backend);
            try
            {
                // Canvases from this factory share one sorting layer, so the order number is what
                // separates them.
                build((canvasName, order) =>
                {
                    var go = new GameObject(canvasName);
                    var canvas = go.AddComponent<Canvas>();
                    canvas.SortingLayerName = ViewController.NormalLayer;
                    canvas.SortingOrder = order;
                    return canvas;
                });
                // The driver creates its host on first use, so these frames are the first to run,
                // after the whole scene has been built.
                driver.Step(3);
                step?.Invoke(driver);
                // The picture must be saved before the finally block shuts the host down.
                Assert.True(driver.SaveScreenshot(path), "the screenshot was not written");
            }
            finally
            {
                // If build throws before any step, this access creates the host and then shuts it
                // down.
                driver.Host.Shutdown();
                EngineRuntime.Reset();
                Singletons.ResetGameState();
            }
        });
        output.WriteLine($"screenshot: {path}");
        return s_Shown = Picture.Load(path);
    }

    private static Picture? s_Shown;

    /// <summary>A design point as a pixel of the last picture (the window shows the design size scaled to its height).</summary>
    private static (int X, int Y) Px(Vector2 design)
    {
        // The height factor is used for x as well, with no side offset, so it relies on the
        // picture keeping the design's proportions.
        var scale = s_Shown!.Height / Screen.DesignHeight;
        return ((int)(design.X * scale), (int)(design.Y * scale));
    }

    private static void Near(Color expected, (int R, int G, int B) actual, int tolerance, string what) =>
        Assert.True(Picture.Distance(Picture.Rgb(expected), actual) <= tolerance, $"{what}: expected about {Picture.Rgb(expected)}, got {actual}");

    [Fact]
    public void A_circular_reveal_half_open_shows_what_lies_under_it_inside_the_circle()
    {
        var pic = Scene("uicommon-reveal-half-open.png", canvas =>
        {
            var screen = canvas("Screen", 0).Transform;
            TemplateBuild.Stretch(screen, "Bg").Image(UiColors.Green);
            var goal = TemplateBuild.Node(screen, "Goal", Vector2.Zero, new Vector2(1125, 2436));
            var mask = TemplateBuild.Stretch(goal, "Mask").Image(UiColors.Panel);
            mask.Material = new Material(Material.CircularRevealShader);
            mask.Material.SetVector(Material.CenterProperty, Vector4.Zero);
            // Half of the way to the screen's corner.
            mask.Material.SetFloat(Material.SliderProperty, new Vector2(1125, 2436).Length() / 4);
        });
        // The diagonal of 1125 by 2436 is about 2683, so the radius is about 671 and the corner
        // lies about 1342 from the centre.
        var radius = new Vector2(1125, 2436).Length() / 4;
        var centre = new Vector2(1125 / 2f, 2436 / 2f);
        var (cx, cy) = Px(centre);
        Near(UiColors.Green, pic.At(cx, cy), 20, "the hole's centre");
        var (ix, iy) = Px(centre + new Vector2(radius * 0.8f, 0));
        Near(UiColors.Green, pic.At(ix, iy), 20, "inside the hole");
        // The outside sample goes vertically, about 805 from the centre and within the half height
        // of 1218. Sideways it would leave the screen, whose half width is only 562.5.
        var (ox, oy) = Px(centre + new Vector2(0, radius * 1.2f));
        Near(UiColors.Panel, pic.At(ox, oy), 20, "outside the hole");
        Near(UiColors.Panel, pic.At(5, 5), 20, "the screen's corner");
    }

    [Fact]
    public void A_progress_bar_draws_its_fill_and_its_highlight_on_the_filled_edge()
    {
        ProgressBar? bar = null;
        var pic = Scene("uicommon-progress-bar.png", canvas =>
        {
            var screen = canvas("Screen", 0).Transform;
            TemplateBuild.Stretch(screen, "Bg").Image(Dark);
            var track = TemplateBuild.Node(screen, "Bar", Vector2.Zero, new Vector2(900, 90));
            track.Image(UiColors.Track);
            // The track stays inactive until the bar's fill and highlight fields are assigned.
            track.GameObject.SetActive(false);
            var fill = TemplateBuild.Stretch(track, "Fill").Image(UiColors.Green);
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            var highlight = TemplateBuild.Node(fill.Transform, "HighLight", Vector2.Zero, new Vector2(24, 90));
            highlight.Image(Color.White);
            bar = track.With<ProgressBar>();
            bar._progressBar = fill;
            bar._progressHighLightRect = highlight;
            track.GameObject.SetActive(true);
        }, driver =>
        {
            bar!.SetProgress(0.6f, true);
            // 0.4 seconds at 60 frames a second is 24 frames.
            driver.StepSeconds(0.4f);
        });
        // The range allows for a display value still short of 0.6; the edge below is computed from
        // the value reached.
        Assert.InRange(bar!.DisplayProgress, 0.5f, 0.6f);
        var left = 1125 / 2f - 450;
        // The bar starts at 112.5, so a value of 0.6 puts the edge at 652.5. The highlight is 24
        // wide and was built at the middle, 562.5, so at that value it is hit only if it has
        // moved.
        var edge = left + 900 * bar.DisplayProgress;
        var (fx, fy) = Px(new Vector2(left + 60, 1218));
        Near(UiColors.Green, pic.At(fx, fy), 25, "the filled part");
        var (ex, ey) = Px(new Vector2(left + 860, 1218));
        Near(UiColors.Track, pic.At(ex, ey), 25, "the empty part");
        var (hx, hy) = Px(new Vector2(edge, 1218));
        Near(Color.White, pic.At(hx, hy), 30, "the highlight on the filled edge");
    }

    [Fact]
    public void An_effect_following_a_screen_lies_above_it_and_below_the_next_screen()
    {
        var pic = Scene("uicommon-effect-between-screens.png", canvas =>
        {
            var lower = canvas("Screen40", 40).Transform;
            TemplateBuild.Stretch(lower, "Bg").Image(UiColors.Blue);
            var effect = TemplateBuild.Node(lower, "Effect", Vector2.Zero, new Vector2(700, 700));
            effect.GameObject.SetActive(false);
            var group = effect.With<SortingGroup>();
            group.SortingLayerName = ViewController.NormalLayer;
            var follow = effect.With<RenderSortComponent>();
            follow.target = effect.GameObject;
            // The effect has to land between the canvas orders 40 and 50 for the samples below to
            // hold.
            follow.offset = 5;
            effect.Image(UiColors.Orange);
            effect.GameObject.SetActive(true);
            // Drawn later in the lower screen's own tree, yet under the effect.
            TemplateBuild.Node(lower, "Cover", Vector2.Zero, new Vector2(900, 200)).Image(UiColors.Panel);
            var upper = canvas("Screen50", 50).Transform;
            TemplateBuild.Node(upper, "Half", new Vector2(1125 / 4f, 0), new Vector2(1125 / 2f, 2436)).Image(UiColors.Red);
        });
        // x = 80 lies left of both the cover, which starts at 112.5, and the effect, which starts
        // at 212.5.
        var (bx, by) = Px(new Vector2(80, 1218));
        Near(UiColors.Blue, pic.At(bx, by), 20, "the lower screen");
        // At x = 362.5 the cover and the effect overlap, so orange shows that the effect beats a
        // later sibling.
        var (lx, ly) = Px(new Vector2(1125 / 2f - 200, 1218));
        Near(UiColors.Orange, pic.At(lx, ly), 20, "the effect over the lower screen");
        // At x = 762.5 the red half, which starts at 562.5, overlaps the effect, so red proves the
        // upper canvas wins.
        var (ux, uy) = Px(new Vector2(1125 / 2f + 200, 1218));
        Near(UiColors.Red, pic.At(ux, uy), 20, "the next screen over the effect");
    }
}
