using System.Numerics;

namespace Tessera.Engine.RaylibBackend;

/// <summary>
/// The game screen inside the window: the largest rectangle of the design aspect (1125 × 2436) that
/// fits, centred, with bars on the other axis. <see cref="X"/> and <see cref="Y"/> are its top-left corner
/// in window pixels (Raylib's y-down space); the game sees its own pixels with the origin at the bottom left.
/// </summary>
public readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    public static Viewport Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        const double aspect = Screen.DesignWidth / Screen.DesignHeight;
        int w, h;
        if (windowWidth >= windowHeight * aspect)
        {
            h = windowHeight;
            w = Math.Clamp((int)Math.Round(h * aspect), 1, windowWidth);
        }
        else
        {
            w = windowWidth;
            h = Math.Clamp((int)Math.Round(w / aspect), 1, windowHeight);
        }
        return new Viewport((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point (y down) as a game-screen point (origin bottom-left, y up).</summary>
    public Vector2 WindowToScreen(Vector2 window) => new(window.X - X, Y + Height - window.Y);

    /// <summary>The window size that shows the design aspect at most <paramref name="fraction"/> of the monitor.</summary>
    public static (int Width, int Height) WindowSizeFor(int monitorWidth, int monitorHeight, float fraction = 0.88f)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (450, 974);
        var h = (int)(monitorHeight * fraction);
        var w = (int)Math.Round(h * Screen.DesignWidth / Screen.DesignHeight);
        if (w > monitorWidth * fraction)
        {
            w = (int)(monitorWidth * fraction);
            h = (int)Math.Round(w * Screen.DesignHeight / Screen.DesignWidth);
        }
        return (Math.Max(w, 120), Math.Max(h, 260));
    }
}
