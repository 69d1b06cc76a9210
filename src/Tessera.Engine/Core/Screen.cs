using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// The game's screen in pixels: origin bottom-left, y up. On the desktop it is the letterboxed area of the
/// window that keeps the design aspect; the backend converts window coordinates into it.
/// </summary>
public static class Screen
{
    /// <summary>The size the user interface is designed for.</summary>
    public const float DesignWidth = 1125f;
    public const float DesignHeight = 2436f;

    public static int Width { get; internal set; } = (int)DesignWidth;
    public static int Height { get; internal set; } = (int)DesignHeight;

    /// <summary>The safe area in screen pixels; on a desktop window it is the whole screen.</summary>
    public static Rect SafeArea => new(0, 0, Width, Height);

    /// <summary>The display's resolution the game renders at; on the desktop the screen itself.</summary>
    public static (int Width, int Height) CurrentResolution => (Width, Height);

    public static float Dpi { get; internal set; } = 96f;

    /// <summary>Screen pixels per design unit (the canvas scale when matching height).</summary>
    public static float DesignScale => Height / DesignHeight;

    public static Vector2 DesignToScreen(Vector2 design) => design * DesignScale;
    public static Vector2 ScreenToDesign(Vector2 screen) => DesignScale == 0 ? screen : screen / DesignScale;

    /// <summary>
    /// Takes the backend's size for this frame. A minimised window reports no size: the last real size stays,
    /// so nothing divides by zero and anchors keep their places.
    /// </summary>
    internal static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Width = width;
        Height = height;
    }
}
