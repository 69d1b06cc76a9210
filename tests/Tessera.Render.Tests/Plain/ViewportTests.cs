using System.Numerics;
using Tessera.Engine.RaylibBackend;

namespace Tessera.Render.Tests.Plain;

public sealed class ViewportTests
{
    [Theory]
    [InlineData(450, 974, 0, 0, 450, 974)]      // the design aspect fills the window
    [InlineData(800, 974, 175, 0, 450, 974)]    // wide: bars left and right
    [InlineData(450, 1200, 0, 113, 450, 974)]   // tall: bars above and below
    [InlineData(1125, 2436, 0, 0, 1125, 2436)]
    [InlineData(0, 0, 0, 0, 1, 1)]              // a minimised window never gives an empty screen
    public void Fit_keeps_the_design_aspect_centred(int ww, int wh, int x, int y, int w, int h) =>
        Assert.Equal(new Viewport(x, y, w, h), Viewport.Fit(ww, wh));

    [Theory]
    [InlineData(0, 0, 0, 974)]            // the window's top-left is the screen's top-left
    [InlineData(0, 974, 0, 0)]
    [InlineData(185, 954, 10, 20)]        // inside the bars: shifted by the left bar, y counted from the bottom
    [InlineData(100, 500, -75, 474)]      // over the left bar: outside the screen, not clamped
    public void Window_points_become_y_up_screen_points(float wx, float wy, float sx, float sy)
    {
        var viewport = wx == 0 ? new Viewport(0, 0, 450, 974) : Viewport.Fit(800, 974);
        Assert.Equal(new Vector2(sx, sy), viewport.WindowToScreen(new Vector2(wx, wy)));
    }

    [Theory]
    [InlineData(1920, 1080, 439, 950)]
    [InlineData(1280, 1024, 416, 901)]
    [InlineData(3840, 2160, 877, 1900)]
    [InlineData(0, 0, 450, 974)]          // no monitor facts: a sensible default
    public void The_window_is_the_design_aspect_at_most_most_of_the_monitor(int mw, int mh, int w, int h) =>
        Assert.Equal((w, h), Viewport.WindowSizeFor(mw, mh));
}
