using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>
/// The frame-rate counter of the developers' overlay: counts the frames drawn and the unscaled time they took
/// and, once a second or more has gathered, shows frames per second in a box at the top left, white at 20 or
/// more, yellow above 15 and red otherwise. The box sits in the bottom left corner, which every screen leaves
/// free of buttons (the top left holds the pause and back buttons), and lets every touch through.
/// </summary>
public class DrawFps : Component
{
    public static readonly Color Yellow = new(1f, 235 / 255f, 4 / 255f);

    /// <summary>The box as x, y from the bottom left, width and height, in design units.</summary>
    public static readonly Vector4 Box = new(12, 8, 160, 56);

    public float timee;
    public int frameCount;
    public float fps;
    public bool DrawFPS = true;

    public Text? Label { get; private set; }

    /// <summary>Puts the counter's box on <paramref name="parent"/> (the overlay's canvas).</summary>
    public static DrawFps Create(Transform parent)
    {
        var rt = new GameObject("Fps", parent).Transform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(Box.Z, Box.W);
        rt.AnchoredPosition = new Vector2(Box.X, Box.Y);
        var back = rt.GameObject.AddComponent<Image>();
        back.Color = new Color(0, 0, 0, 0.55f);
        back.RaycastTarget = false;
        var text = new GameObject("Text", rt).Transform;
        text.StretchToParent();
        var label = text.GameObject.AddComponent<Text>();
        label.FontSize = 36;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        var counter = rt.GameObject.AddComponent<DrawFps>();
        counter.Label = label;
        counter.Show();
        return counter;
    }

    public static Color ColorFor(float fps) => fps >= 20 ? Color.White : fps > 15 ? Yellow : Color.Red;

    protected override void LateUpdate()
    {
        if (!DrawFPS) return;
        Count(Time.UnscaledDeltaTime);
    }

    /// <summary>One more frame drawn, <paramref name="seconds"/> after the last.</summary>
    public void Count(float seconds)
    {
        frameCount++;
        timee += seconds;
        if (timee >= 1f)
        {
            fps = frameCount / timee;
            frameCount = 0;
            timee = 0;
        }
        Show();
    }

    private void Show()
    {
        if (Label == null) return;
        Label.Value = fps.ToString("f2", CultureInfo.InvariantCulture);
        Label.Color = ColorFor(fps);
    }
}
