using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;

public enum AdaptorFrequency
{
    Once = 0,
    Force = 1,
}

public enum AdaptorType
{
    Scale = 0,
    Size = 1,
    KeepSizeScale = 2,
}

/// <summary>
/// Adapts one element, once when created, to the screen's aspect class: very tall phones (aspect above 2.0),
/// wide screens (below 1.4), Android tablets (1.4 to 1.7, when enabled) and ordinary phones; each class has
/// its scale and offset.
/// </summary>
public class IOSAdaptorHelper : Component
{
    public AdaptorFrequency Frequency = AdaptorFrequency.Once;
    public bool OnlyAdaptorIOS = true;
    public AdaptorType Type = AdaptorType.Scale;
    public bool OnlyX;
    public bool OnlyY;
    public float Iphone8Scale = 1;
    public Vector2 Iphone8Offset;
    public float IphoneXScale = 1;
    public Vector2 IphoneXOffset;
    public float IpadScale = 1;
    public Vector2 IpadOffset;
    public bool AdaptorAndroidIpad;
    public float AndroidIpadScale = 1;
    public Vector2 AndroidIpadOffset;
    public Vector3 oriVector;
    public Vector2 oriSize;
    public Vector2 oriPos;

    public bool IsActiveAndroidPad() => AdaptorAndroidIpad;

    /// <summary>The display's resolution against the rendering screen size (1 when they agree).</summary>
    public float GetAdaptionScale()
    {
        var (resWidth, resHeight) = Screen.CurrentResolution;
        if (resWidth <= 0 || Screen.Height <= 0) return 1f;
        return MathF.Round(resHeight / (float)Screen.Height * Screen.Width, MidpointRounding.ToEven) / resWidth;
    }

    /// <summary>The scale and offset of the screen's aspect class.</summary>
    public (float Scale, Vector2 Offset) ClassValues()
    {
        var aspect = Screen.Width <= 0 ? 0 : Screen.Height / (float)Screen.Width;
        if (aspect > 2.0f) return (IphoneXScale, IphoneXOffset);
        if (aspect < 1.4f) return (IpadScale, IpadOffset);
        if (AdaptorAndroidIpad && aspect is >= 1.4f and <= 1.7f) return (AndroidIpadScale, AndroidIpadOffset);
        return (Iphone8Scale, Iphone8Offset);
    }

    protected override void Awake()
    {
        var rt = Transform;
        oriVector = rt.LocalScale;
        oriSize = rt.SizeDelta;
        oriPos = rt.AnchoredPosition;
        var k = OnlyAdaptorIOS ? 1f : 1f / GetAdaptionScale();
        var (classScale, offset) = ClassValues();
        var s = k * classScale;
        rt.AnchoredPosition = oriPos + offset;
        var (x, y, z) = (oriVector.X, oriVector.Y, oriVector.Z);
        var (w, h) = (oriSize.X, oriSize.Y);
        if (OnlyY)
        {
            if (Type != AdaptorType.Size) rt.LocalScale = new Vector3(x, y * s, z);
            if (Type == AdaptorType.Size) rt.SizeDelta = new Vector2(w, h * s);
            if (Type == AdaptorType.KeepSizeScale) rt.SizeDelta = new Vector2(w, h / s);
        }
        else if (OnlyX)
        {
            if (Type != AdaptorType.Size) rt.LocalScale = new Vector3(x * s, y, z);
            if (Type == AdaptorType.Size) rt.SizeDelta = new Vector2(w * s, h);
            if (Type == AdaptorType.KeepSizeScale) rt.SizeDelta = new Vector2(w / s, h);
        }
        else if (Type == AdaptorType.Scale) rt.LocalScale = oriVector * s;
        else if (Type == AdaptorType.Size) rt.SizeDelta = oriSize * s;
        else KeepSize(rt, s);
    }

    // Scaled by s, an element keeps its drawn size by growing its size (or, stretched by its anchors, its insets) by 1/s.
    private void KeepSize(RectTransform rt, float s)
    {
        rt.LocalScale = oriVector * s;
        if (Vector2.DistanceSquared(rt.SizeDelta, Vector2.Zero) >= 1e-10f)
        {
            rt.SizeDelta = oriSize / s;
            return;
        }
        var rect = rt.Rect;
        if (rt.Pivot.Y == 1f)
            rt.OffsetMin = new Vector2(rt.OffsetMin.X, rect.Height * (s - oriVector.Y) / s);
        else if (rt.Pivot.X == 0f)
        {
            rt.OffsetMax = new Vector2(rect.Width * (oriVector.X - s) / s, rt.OffsetMax.Y);
            Log.Info($"{this}: offsetMax {rt.OffsetMax}");
        }
        else if (rt.Pivot.X == 0.5f)
        {
            var b = rect.Width * (oriVector.X - s) / s * 0.5f;
            rt.OffsetMax = new Vector2(b, rt.OffsetMax.Y);
            rt.OffsetMin = new Vector2(-b, 0);
        }
    }
}

/// <summary>Fits its target between the screen's safe-area edges (the whole window on the desktop).</summary>
public class SafeAreaPanel : Component
{
    public RectTransform? target;

    protected override void Awake() => ApplySafeArea();

    public void ApplySafeArea()
    {
        var rt = target ?? Transform;
        var area = Screen.SafeArea;
        var size = new Vector2(Screen.Width, Screen.Height);
        rt.AnchorMin = area.Position / size;
        rt.AnchorMax = (area.Position + area.Size) / size;
    }
}

/// <summary>Makes a bottom tab bar taller by a quarter of what the safe area leaves free at the screen's edges.</summary>
public class BottomTabAdaptive : Component
{
    public RectTransform? _bottomContent;

    protected override void Start()
    {
        if (_bottomContent == null) return;
        var area = Screen.SafeArea;
        var extra = (Screen.Height - area.Height + 2 * area.Y) / 4;
        _bottomContent.SizeDelta = new Vector2(0, _bottomContent.SizeDelta.Y + extra);
    }
}

namespace Fenlo.Scripts.UI
{
    /// <summary>Scales its element by the screen's height against the design height, over the canvas's own scale.</summary>
    public class HighDpiCompatibility : Component
    {
        protected override void Awake()
        {
            var canvas = GetComponentInParent<Canvas>();
            var canvasScale = canvas?.ScaleFactor ?? 1f;
            if (canvasScale <= 0) return;
            var f = Screen.Height / Screen.DesignHeight / canvasScale;
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(s.X * f, s.Y * f, 0);
        }
    }
}
