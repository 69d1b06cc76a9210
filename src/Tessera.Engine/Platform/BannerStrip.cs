using System.Numerics;
using Tessera.Engine.UI;

namespace Tessera.Engine.Platform;

/// <summary>
/// The desktop network's banner: a strip across the bottom (or top) of the design area, of the banner height,
/// drawn over the game and under full-screen ads. A tap on it reports a click.
/// </summary>
public sealed class BannerStrip : Component
{
    public const int SortingOrder = 31000;

    public static readonly Color StripColor = new(0.14f, 0.15f, 0.19f);

    private Canvas? _canvas;

    public RectTransform? Strip { get; private set; }

    internal Action? Clicked { get; set; }

    internal static BannerStrip Open(float height, BannerPosition position)
    {
        var canvas = OverlayBuild.RootCanvas("[Ad] Banner", SortingOrder);
        var banner = canvas.GameObject.AddComponent<BannerStrip>();
        banner._canvas = canvas;
        var edge = position == BannerPosition.TopCenter ? 1f : 0f;
        var strip = new GameObject("Strip", canvas.Transform).Transform;
        strip.AnchorMin = new Vector2(0, edge);
        strip.AnchorMax = new Vector2(1, edge);
        strip.Pivot = new Vector2(0.5f, edge);
        strip.SizeDelta = new Vector2(0, height);
        strip.AnchoredPosition = Vector2.Zero;
        strip.GameObject.AddComponent<Image>().Color = StripColor;
        var button = strip.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => banner.Clicked?.Invoke());
        var label = new GameObject("Label", strip).Transform;
        label.StretchToParent();
        OverlayBuild.Label(label, "Advertisement · Tessera Desktop", Math.Clamp(height * 0.3f, 20f, 56f), new Color(0.75f, 0.77f, 0.82f));
        banner.Strip = strip;
        return banner;
    }

    protected override void Update()
    {
        if (_canvas != null && _canvas.SortingLayerName != OverlayBuild.TopLayer) _canvas.SortingLayerName = OverlayBuild.TopLayer;
    }
}
