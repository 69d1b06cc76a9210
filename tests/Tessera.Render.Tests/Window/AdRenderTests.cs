/*
 * Runs an ad SDK and the game's ads controller inside the shared raylib window and checks the
 * result by reading pixels out of saved screenshots. FixedFrames wraps the window's backend, so
 * engine time advances by a set amount per frame whatever the real frame rate. The test starts the
 * SDK and controller, builds a small layout, shows the banner and probes the picture, then starts
 * an interstitial in the same session and probes a second picture. The engine runtime, data path
 * and log switch are shared by the process, so they are set before the host is built and put back
 * in a finally block.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Platform;
using Tessera.Engine.RaylibBackend;
using Tessera.Engine.UI;
using Xunit.Abstractions;
using Color = Tessera.Engine.Color;

namespace Tessera.Render.Tests.Window;

/// <summary>The desktop ad network in the real window: the banner strip under a layout moved up for it, then an interstitial over everything.</summary>
[Collection(WindowCollection.Name)]
public sealed class AdRenderTests(WindowFixture window, ITestOutputHelper output)
{
    /// <summary>
    /// The layout bar's colour, far from the strip and the dark backdrop, so a probe can tell which
    /// of them it hit.
    /// </summary>
    private static readonly Color Content = new(0.2f, 0.85f, 0.3f);

    /// <summary>The real window drawing frames of a fixed 1/60 s.</summary>
    private sealed class FixedFrames(RaylibBackend inner) : IBackend
    {
        /// <summary>
        /// Focus and the pointer button are overridden in BeginFrame, so a window that loses focus
        /// or a held mouse button on the desktop can't change the run. Screen size and pointer
        /// position still come from the real window.
        /// </summary>
        public string Name => "raylib, fixed frames";
        public ITextMeasurer Text => inner.Text;
        public IAudioOutput Audio => new SilentAudio();
        public FrameInput BeginFrame() => inner.BeginFrame() with { DeltaTime = 1f / 60f, Focused = true, PointerDown = false };
        public void Render(DrawList drawList, Color clearColor) => inner.Render(drawList, clearColor);
        public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);
        public string GetClipboard() => "";
        public void SetClipboard(string text) { }
        /// <summary>
        /// The inner backend belongs to the fixture and serves other tests, so disposing this
        /// wrapper leaves the window open.
        /// </summary>
        public void Dispose() { }
    }

    /// <summary>
    /// Turns 0 to 1 channels into the 0 to 255 range of a screenshot; 0.2 gives 51 and 0.85 gives
    /// 217.
    /// </summary>
    private static (int R, int G, int B) Rgb8(Color c) => ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));

    /// <summary>
    /// Compares channel by channel, so a difference of 14 in all three still passes while 15 in one
    /// of them fails.
    /// </summary>
    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance = 14) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>A screen layout whose content (a green bar along its bottom) sits in a banner widget's rectangle.</summary>
    private static BannerWidget Layout()
    {
        var go = new GameObject("Layout");
        // The object stays inactive while it is built, so activation at the end finds the banner
        // rectangle and its bar already in place.
        go.SetActive(false);
        go.AddComponent<Canvas>();
        var widget = go.AddComponent<BannerWidget>();
        widget.addBannerRect();
        var bar = new GameObject("Bar", widget.BannerRect!).Transform;
        // Anchored to both bottom corners with a bottom pivot, the bar spans the full width and
        // the lowest 120 units of its parent, so it rises with the parent's bottom edge.
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(0, 120);
        bar.GameObject.AddComponent<Image>().Color = Content;
        go.SetActive(true);
        return widget;
    }

    [Fact]
    public void The_banner_strip_sits_under_the_layout_moved_up_and_an_interstitial_covers_the_screen() => window.Run(backend =>
    {
        var dataDir = Directory.CreateTempSubdirectory("tessera-ad-render-").FullName;
        EngineRuntime.Reset(new ManualRealClock());
        Singletons.ResetGameState();
        Application.DataPath = dataDir;
        Log.ToConsole = false;
        using var host = new EngineHost(new FixedFrames(backend));
        try
        {
            // The options are set before the SDK starts. At 1/60 s a frame, the 0.2 s load takes
            // about 12 frames, well within the 30 run below, and the 2 s close delay takes 120,
            // far more than the 10 run after the interstitial starts.
            AdMediationSdk.Options = new AdMediationOptions { LoadDelaySeconds = 0.2f, InterstitialCloseDelaySeconds = 2f, BannerHeight = Global.BannerHeight };
            AdMediationSdk.InitializeSdk();
            host.RunFrame();
            AdsPlayController.Instance.Init();
            var widget = Layout();
            AdsPlayController.Instance.ShowBanner();
            for (var i = 0; i < 30; i++) host.RunFrame();
            Assert.True(Global.IsBannerActive, "the banner should be on screen");

            var path = Artifacts.PathFor("ad-banner.png");
            Assert.True(backend.SaveScreenshot(path), "the screenshot was not written");
            output.WriteLine($"screenshot: {path}");
            var pic = Picture.Load(path);
            // Design units become pixels through the height alone, and x is measured from the
            // middle of the screen, so the probes stay right when the picture is wider or narrower
            // than the design.
            var scale = pic.Height / Screen.DesignHeight;
            (int R, int G, int B) At(float designX, float designY) =>
                pic.At((int)MathF.Round((designX - Screen.DesignWidth / 2) * scale + pic.Width / 2f), (int)MathF.Round(designY * scale));

            var height = Global.BannerHeight;
            var strip = At(150, height / 2);
            Assert.True(Near(strip, Rgb8(BannerStrip.StripColor)), $"the banner strip should fill the bottom {height} units, got {strip}");
            // The raised bar covers height to height + 120, so this probe hits its middle and the
            // one at height + 200 lies 80 units above its top.
            var bar = At(150, height + 60);
            Assert.True(Near(bar, Rgb8(Content)), $"the layout's bar should sit just above the banner, got {bar}");
            var above = At(150, height + 200);
            Assert.False(Near(above, Rgb8(Content)), $"the bar should end 120 units above the banner, got {above}");
            // The pixels show where the bar ended up; this shows that it got there by the
            // rectangle's bottom edge rising by exactly the banner's height.
            Assert.Equal(new Vector2(0, height), widget.BannerRect!.OffsetMin);

            // With the last play set to the earliest possible time, the time elapsed since it is
            // as long as it can be when the interstitial is asked for.
            AdsPlayController.Instance.lastPlayTime = DateTime.MinValue;
            var answers = new List<bool>();
            AdsPlayController.Instance.StartPlayInterstitial(CommonEnum.INTERSTITIAL_PLACE.gameover, answers.Add);
            for (var i = 0; i < 10; i++) host.RunFrame();
            var adPath = Artifacts.PathFor("ad-interstitial.png");
            Assert.True(backend.SaveScreenshot(adPath), "the screenshot was not written");
            output.WriteLine($"screenshot: {adPath}");
            // AdAt reuses the scale taken from the first picture, which holds as long as both
            // screenshots have the same height.
            var ad = Picture.Load(adPath);
            (int R, int G, int B) AdAt(float designX, float designY) =>
                ad.At((int)MathF.Round((designX - Screen.DesignWidth / 2) * scale + ad.Width / 2f), (int)MathF.Round(designY * scale));

            var overlay = AdMediationSdk.CurrentOverlay!;
            // World rects are in screen pixels.
            var card = ((RectTransform)overlay.Transform.Find("Card")!).WorldRect;
            // Samples 16 pixels in from the card's lower left corner, to stay off its edge. No
            // design scaling is applied, since the rectangle is already in pixels.
            var cardColour = ad.At((int)(card.X + 16), (int)(card.Y + 16));
            Assert.True(cardColour.B > cardColour.R + 80 && cardColour.B > 150, $"the ad's card should be blue, got {cardColour}");
            var backdrop = AdAt(60, Screen.DesignHeight / 2);
            Assert.True(backdrop.R < 30 && backdrop.G < 30 && backdrop.B < 40, $"the backdrop should darken the whole screen, got {backdrop}");
            var overBanner = AdAt(150, height / 2);
            Assert.True(overBanner.R < 30 && overBanner.G < 30, $"the ad should cover the banner strip too, got {overBanner}");
            // Only 10 frames, about 0.17 s, have passed of the 2 s delay, so the ad can't be
            // closed yet and the callback must not have been answered.
            Assert.False(overlay.CanClose);
            Assert.Empty(answers);
        }
        finally
        {
            // The host stops before the runtime is reset, and the data folder it ran on is deleted
            // last.
            host.Shutdown();
            EngineRuntime.Reset();
            Log.ToConsole = true;
            Directory.Delete(dataDir, recursive: true);
        }
    });
}
