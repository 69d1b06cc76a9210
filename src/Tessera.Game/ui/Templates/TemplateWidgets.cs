using System.Numerics;
using PMCommon;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>The widget helpers of the template builders: images, texts by language key, buttons, bars.</summary>
public static class TemplateWidgets
{
    /// <summary>The white rounded panel every screen tints; nine-sliced so it stretches cleanly.</summary>
    public const string PanelSprite = "Sprites/Demo/panel";
    public const string ButtonSprite = "Sprites/Demo/button";
    public const string DotSprite = "Sprites/Demo/particle";
    public const string RingSprite = "Sprites/UI/ring";

    /// <summary>The rim of the rounded panel, hollow: marks a tile or a cell without covering it.</summary>
    public const string OutlineSprite = "Sprites/UI/outline";

    /// <summary>How far the rounding of a button face reaches in from its ends, in design units (the button sprite's corner radius).</summary>
    public const float ButtonCorner = 48;

    /// <summary>
    /// A node over the whole screen whose content moves up by the banner's height while the bottom banner
    /// shows (a screen's lower content: the board, the slots, the holder hint, the play buttons), so the
    /// strip covers none of it.
    /// </summary>
    /// <param name="restsLower">
    /// The content is placed for the banner shown, because the screen has no room above it to move into: while
    /// no banner shows it sits lower by the banner's height, and the banner lifts it to its place.
    /// </param>
    public static GameObject BannerFollower(string name, Transform parent, bool restsLower = false)
    {
        var rt = TemplateBuild.Stretch(parent, name);
        if (restsLower)
        {
            // The widget owns the offsets; the anchors carry the drop (the screen is the design height tall).
            var drop = Global.BannerHeight / Screen.DesignHeight;
            rt.AnchorMin = new Vector2(0, -drop);
            rt.AnchorMax = new Vector2(1, 1 - drop);
        }
        // The widget reads its rectangle when it is enabled: set it first.
        rt.GameObject.SetActive(false);
        rt.GameObject.AddComponent<BannerWidget>().BannerRect = rt;
        rt.GameObject.SetActive(true);
        return rt.GameObject;
    }

    /// <summary>
    /// A countdown ring filling <paramref name="parent"/>: the track, and over it the same ring filled
    /// clockwise from the top; the fill draws only its sector of the ring. Answers the fill.
    /// </summary>
    public static Image CountdownRing(Transform parent)
    {
        TemplateBuild.Stretch(parent, "Track").Image(UiColors.Track, RingSprite);
        var progress = TemplateBuild.Stretch(parent, "Progress").Image(UiColors.Orange, RingSprite);
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Radial360;
        progress.FillOrigin = (int)Origin360.Top;
        progress.FillAmount = 0;
        return progress;
    }

    private static readonly Dictionary<(string, float), Sprite?> Sliced = new();

    /// <summary>A sprite by path with nine-slice borders of <paramref name="border"/> pixels; cached per path and border.</summary>
    public static Sprite? SlicedSprite(string path, float border)
    {
        if (Sliced.TryGetValue((path, border), out var s) && s != null) return s;
        var tex = Resources.TryLoadTexture(path);
        s = tex == null ? null : new Sprite(tex, new Rect(0, 0, tex.Width, tex.Height), border: new Vector4(border), name: path);
        Sliced[(path, border)] = s;
        return s;
    }

    /// <summary>An image on this node: a solid colour, or the sprite at <paramref name="sprite"/> tinted.</summary>
    public static Image Image(this RectTransform rt, Color color, string? sprite = null, bool sliced = false)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        if (sprite != null)
        {
            image.Sprite = sliced ? SlicedSprite(sprite, 40) : Resources.TryLoadSprite(sprite);
            if (sliced) image.Type = ImageType.Sliced;
        }
        return image;
    }

    /// <summary>A rounded panel: a named child with the tinted panel sprite.</summary>
    public static Image Panel(Transform parent, string name, Vector2 position, Vector2 size, Color color, Vector2? anchor = null)
    {
        var rt = TemplateBuild.Node(parent, name, position, size, anchor);
        return rt.Image(color, PanelSprite, sliced: true);
    }

    /// <summary>A named text. Its value is <paramref name="text"/> as given.</summary>
    public static Text Label(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? anchor = null)
    {
        var rt = TemplateBuild.Node(parent, name, position, size, anchor);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = alignment;
        // Big numbers may be taller than their box: they are drawn whole rather than cut.
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// A named text showing the text of <paramref name="key"/> in the player's language (the key itself when
    /// "Language" has none); it shrinks to fit its box, since a translation may be longer than the English.
    /// </summary>
    public static Text LabelKey(Transform parent, string name, string key, Vector2 position, Vector2 size, float fontSize,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? anchor = null) =>
        FitToBox(Label(parent, name, Localized(key), position, size, fontSize, color, alignment, anchor));

    /// <summary>The text of <paramref name="key"/> in the player's language, from "Language"; the key itself when it has none.</summary>
    public static string Localized(string key) => Global.GetLocalizationText(key) ?? key;

    /// <summary>Draws the text at its font size when it fits its box, else at the largest size down to half that does.</summary>
    private static Text FitToBox(Text t)
    {
        t.ResizeTextMaxSize = t.FontSize;
        t.ResizeTextMinSize = MathF.Floor(t.FontSize / 2);
        t.ResizeTextForBestFit = true;
        return t;
    }

    /// <summary>
    /// A named button (<see cref="NormalClickButton"/>) with a tinted face and an optional centred label; the
    /// handler is bound to its click.
    /// </summary>
    public static NormalClickButton Button(Transform parent, string name, Vector2 position, Vector2 size, Color face,
        string? label, Action? onClick, float fontSize = 56, Color? labelColor = null, Vector2? anchor = null)
    {
        var rt = TemplateBuild.Node(parent, name, position, size, anchor);
        var image = rt.Image(face, ButtonSprite, sliced: true);
        var button = rt.GameObject.AddComponent<NormalClickButton>();
        button.TargetGraphic = image;
        if (label != null)
            FitToBox(Label(rt, "Text", label, Vector2.Zero, size, fontSize, labelColor ?? Color.White));
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A horizontal bar: a dark track and a filled image (left to right) named "Fill".</summary>
    public static Image Bar(Transform parent, string name, Vector2 position, Vector2 size, Color track, Color fill, Vector2? anchor = null)
    {
        var rt = TemplateBuild.Node(parent, name, position, size, anchor);
        rt.Image(track, PanelSprite, sliced: true);
        var f = TemplateBuild.Stretch(rt, "Fill", 6).Image(fill);
        f.Type = ImageType.Filled;
        f.FillMethod = FillMethod.Horizontal;
        f.FillOrigin = 0;
        f.FillAmount = 0;
        return f;
    }

    /// <summary>
    /// The shine that sweeps across a call-to-action button again and again: a narrow light strip clipped to
    /// the button's straight middle, between its rounded ends, so it never shows past a corner.
    /// </summary>
    public static FlashWidget Shine(RectTransform button)
    {
        var clip = TemplateBuild.Stretch(button, "Shine");
        clip.OffsetMin = new Vector2(ButtonCorner, 0);
        clip.OffsetMax = new Vector2(-ButtonCorner, 0);
        clip.With<RectMask2D>();
        var size = button.SizeDelta - new Vector2(2 * ButtonCorner, 0);
        var strip = TemplateBuild.Node(clip, "Flash", new Vector2(-size.X / 2 - 40, 0), new Vector2(80, size.Y));
        var image = strip.Image(new Color(1, 1, 1, 0.28f));
        image.RaycastTarget = false;
        strip.LocalRotation = -14;
        return strip.With<FlashWidget>();
    }

    /// <summary>A full-screen dimming layer that also swallows touches to the screens below.</summary>
    public static Image Dim(Transform parent, float alpha = 0.72f)
    {
        var image = TemplateBuild.Stretch(parent, "Bg").Image(new Color(0.03f, 0.04f, 0.09f, alpha));
        return image;
    }
}

/// <summary>The game's screen colours.</summary>
public static class UiColors
{
    public static readonly Color Background = new(0.09f, 0.11f, 0.22f);
    public static readonly Color BackgroundTop = new(0.16f, 0.19f, 0.38f);
    public static readonly Color Panel = new(0.17f, 0.21f, 0.42f);
    public static readonly Color PanelLight = new(0.25f, 0.30f, 0.56f);
    public static readonly Color Gold = new(1f, 0.80f, 0.25f);
    public static readonly Color Green = new(0.30f, 0.80f, 0.42f);
    public static readonly Color Blue = new(0.27f, 0.60f, 0.98f);
    public static readonly Color Red = new(0.93f, 0.32f, 0.36f);
    public static readonly Color Orange = new(0.98f, 0.58f, 0.22f);
    public static readonly Color Text = new(0.96f, 0.97f, 1f);
    public static readonly Color TextDim = new(0.70f, 0.75f, 0.90f);
    public static readonly Color Track = new(0.06f, 0.08f, 0.17f);
}
