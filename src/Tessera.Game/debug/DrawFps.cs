using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>
/// The frame-rate counter of the developers' overlay: counts the frames drawn and the unscaled time they took
/// and, once a second or more has gathered, shows frames per second in a box at the top left, white at 20 or
/// more, yellow above 15 and red otherwise.
/// </summary>
public class DrawFps : Component
{
    public static readonly Color Yellow = new(1f, 235 / 255f, 4 / 255f);

    /// <summary>The box as x, y from the top left, width and height, in design units.</summary>
    public static readonly Vector4 Box = new(50, 10, 250, 150);

    public float timee;
    public int frameCount;
    public float fps;
    public bool DrawFPS = true;

    public Text? Label { get; private set; }

    /// <summary>Puts the counter's box on <paramref name="parent"/> (the overlay's canvas).</summary>
    public static DrawFps Create(Transform parent)
    {
        var rt = new GameObject("Fps", parent).Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(Box.Z, Box.W);
        rt.AnchoredPosition = new Vector2(Box.X, -Box.Y);
        rt.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.55f);
        var text = new GameObject("Text", rt).Transform;
        text.StretchToParent();
        var label = text.GameObject.AddComponent<Text>();
        label.FontSize = 50;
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
