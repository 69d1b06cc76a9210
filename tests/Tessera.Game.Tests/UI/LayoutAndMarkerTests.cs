/*
 * Checks how elements fit themselves to the screen's shape and how text labels shift for the
 * Chinese layout. Both happen while a component starts up, so the screen size or the layout option
 * has to be set before the element is created. The layout tests change the size of the fixture's
 * backend and read the resulting scale, size and anchors. The label tests build nodes or whole
 * screen templates and compare their heights.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;

namespace Tessera.Game.Tests.UI;

public sealed class LayoutAdaptationTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Resizes the backend and runs one frame so that the engine takes the new size over before
    /// anything is added.
    /// </summary>
    private void ScreenOf(int width, int height)
    {
        _ui.Host.Backend.Width = width;
        _ui.Host.Backend.Height = height;
        _ui.Host.Step();
    }

    /// <summary>
    /// The class follows from height divided by width. 2.22 is X, 1.78 is ordinary and 1.33 is
    /// wide. With the tablet switch on, 1.4, 1.6 and 1.7 become Android tablet while 2.0 stays
    /// ordinary. With it off, 1.4 and 1.6 are ordinary too.
    /// </summary>
    [Theory]
    // screen, tablet switch, the class whose scale is used (X 2, ordinary 3, wide 4, Android tablet 5)
    [InlineData(1080, 2400, false, 2f)]
    [InlineData(1080, 1920, false, 3f)]
    [InlineData(1536, 2048, false, 4f)]
    [InlineData(1200, 1920, true, 5f)]
    [InlineData(1200, 1920, false, 3f)]
    [InlineData(1000, 2000, true, 3f)]
    [InlineData(1000, 1400, true, 5f)]
    [InlineData(1000, 1700, true, 5f)]
    [InlineData(1000, 1400, false, 3f)]
    public void An_element_takes_the_values_of_the_screen_aspect_class(int width, int height, bool tablet, float scale)
    {
        ScreenOf(width, height);
        // Every class gets a scale n and an offset of -n, so one expected number proves that both
        // values come from the same class.
        var helper = _ui.Add<IOSAdaptorHelper>("Element", null, new Vector2(200, 100), h =>
        {
            h.IphoneXScale = 2;
            h.IphoneXOffset = new Vector2(0, -2);
            h.Iphone8Scale = 3;
            h.Iphone8Offset = new Vector2(0, -3);
            h.IpadScale = 4;
            h.IpadOffset = new Vector2(0, -4);
            h.AndroidIpadScale = 5;
            h.AndroidIpadOffset = new Vector2(0, -5);
            h.AdaptorAndroidIpad = tablet;
        }, position: new Vector2(10, 20));
        Assert.Equal(new Vector3(scale, scale, scale), helper.Transform.LocalScale);
        // The offset is added to the element's own position: the X class gives 20 - 2 = 18.
        Assert.Equal(new Vector2(10, 20 - scale), helper.Transform.AnchoredPosition);
        Assert.Equal(new Vector2(200, 100), helper.oriSize);
    }

    [Fact]
    public void Keep_size_scale_grows_the_size_by_what_the_scale_takes_away()
    {
        // Only the X values are set and no screen size is chosen, so this relies on the fixture's
        // starting screen being in the X class.
        var helper = _ui.Add<IOSAdaptorHelper>("Element", null, new Vector2(200, 100), h =>
        {
            h.Type = AdaptorType.KeepSizeScale;
            h.IphoneXScale = 0.8f;
        });
        Assert.Equal(0.8f, helper.Transform.LocalScale.X, 5);
        Assert.Equal(0.8f, helper.Transform.LocalScale.Y, 5);
        // The size is divided by the scale, 200 / 0.8 = 250 and 100 / 0.8 = 125, so the element
        // still covers 200 by 100 on the screen.
        Assert.Equal(250f, helper.Transform.SizeDelta.X, 3);
        Assert.Equal(125f, helper.Transform.SizeDelta.Y, 3);
    }

    /// <summary>
    /// All rows use a factor of 0.5 on one axis. Scale halves the Y scale, Size halves the height
    /// to 50, and KeepSizeScale halves the X scale while doubling the width to 400.
    /// </summary>
    [Theory]
    [InlineData(AdaptorType.Scale, true, 1f, 0.5f, 200f, 100f)]
    [InlineData(AdaptorType.Size, true, 1f, 1f, 200f, 50f)]
    [InlineData(AdaptorType.KeepSizeScale, false, 0.5f, 1f, 400f, 100f)]
    public void One_axis_adaptation_leaves_the_other_alone(AdaptorType type, bool onlyY, float sx, float sy, float w, float h)
    {
        var helper = _ui.Add<IOSAdaptorHelper>("Element", null, new Vector2(200, 100), a =>
        {
            a.Type = type;
            a.OnlyY = onlyY;
            a.OnlyX = !onlyY;
            a.IphoneXScale = 0.5f;
        });
        Assert.Equal((sx, sy), (helper.Transform.LocalScale.X, helper.Transform.LocalScale.Y));
        Assert.Equal(new Vector2(w, h), helper.Transform.SizeDelta);
    }

    [Fact]
    public void Without_a_notch_the_safe_area_panel_spans_the_screen_and_the_tab_bar_grows_by_nothing()
    {
        ScreenOf(1080, 2400);
        var panel = _ui.Add<SafeAreaPanel>("TopBar", null, new Vector2(1125, 300), p => p.target = p.Transform);
        Assert.Equal(Vector2.Zero, panel.Transform.AnchorMin);
        Assert.Equal(Vector2.One, panel.Transform.AnchorMax);
        var content = TemplateBuild.Node(_ui.Canvas.Transform, "Tabs", Vector2.Zero, new Vector2(900, 220));
        _ui.Add<BottomTabAdaptive>("Adaptive", null, Vector2.Zero, b => b._bottomContent = content);
        _ui.Host.Step();
        // The bar's width delta goes from 900 to 0, while its height stays at 220 because there is
        // no inset to add.
        Assert.Equal(new Vector2(0, 220), content.SizeDelta);
    }

    [Fact]
    public void A_minimised_window_gives_the_safe_area_panel_the_last_real_screen()
    {
        ScreenOf(1080, 2400);
        // A minimised window reports a size of zero, which cannot serve as a divisor. The size set
        // just before is the one to fall back on.
        ScreenOf(0, 0);
        var panel = _ui.Add<SafeAreaPanel>("TopBar", null, new Vector2(1125, 300));
        Assert.Equal(Vector2.Zero, panel.Transform.AnchorMin);
        Assert.Equal(Vector2.One, panel.Transform.AnchorMax);
        var dpi = _ui.Add<Fenlo.Scripts.UI.HighDpiCompatibility>("Dpi", null, new Vector2(10, 10));
        Assert.Equal(1f, dpi.Transform.LocalScale.X, 5);
    }
}

public sealed class TextMarkerTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Creates a label at height 100 with the given marker. The node is inactive until both
    /// components are on it, so the marker finds its text when it wakes.
    /// </summary>
    private Text Label<TMarker>() where TMarker : Component, new()
    {
        var rt = TemplateBuild.Node(_ui.Canvas.Transform, "Label", new Vector2(0, 100), new Vector2(300, 80));
        rt.GameObject.SetActive(false);
        var text = rt.With<Text>();
        rt.With<TMarker>();
        rt.GameObject.SetActive(true);
        return text;
    }

    [Fact]
    public void Labels_move_only_when_the_chinese_layout_option_is_on_as_they_are_created()
    {
        // Created while the option is off. It must stay at 100 even after the option is turned on,
        // since the shift is applied only at creation.
        var before = Label<I18nText>();
        Assert.Equal(100f, before.Transform.AnchoredPosition.Y, 4);
        DebugOptions.Current.IsZhCNBoolean = true;
        var plain = Label<I18nText>();
        var rich = Label<I18nTMPText>();
        // The plain marker moves its label down by 6 units. The rich one only records its text and
        // leaves the position alone.
        Assert.Equal(94f, plain.Transform.AnchoredPosition.Y, 4);
        Assert.Same(plain, plain.GetComponent<I18nText>()!.m_Text);
        Assert.Equal(100f, rich.Transform.AnchoredPosition.Y, 4);
        Assert.Same(rich, rich.GetComponent<I18nTMPText>()!.m_Text);
        Assert.Equal(100f, before.Transform.AnchoredPosition.Y, 4);
    }

    [Fact]
    public void The_screens_translated_labels_carry_the_plain_marker_signs_none_and_the_crown_score_the_rich_one()
    {
        static float Y(GameObject root, string path) => ((RectTransform)root.Transform.Find(path)!).AnchoredPosition.Y;
        // The same screen is built once with the option off and once with it on. A label that sits
        // 6 lower in the second build carries the plain marker, and one at the same height does
        // not.
        var off = new SettingViewTemplate().Build(_ui.Canvas.Transform);
        DebugOptions.Current.IsZhCNBoolean = true;
        var on = new SettingViewTemplate().Build(_ui.Canvas.Transform);
        Assert.Equal(Y(off, "Root/Title") - 6, Y(on, "Root/Title"), 4);
        Assert.Equal(Y(off, "Root/Share/Text") - 6, Y(on, "Root/Share/Text"), 4);
        Assert.Equal(Y(off, "Root/Close/Text"), Y(on, "Root/Close/Text"), 4);

        var record = new NewRecordViewTemplate().Build(_ui.Canvas.Transform);
        // Inactive children are searched too, and Single throws unless exactly one rich marker
        // exists.
        var score = record.GetComponentsInChildren<I18nTMPText>(true).Single();
        Assert.Same(record.GetComponent<NewRecordView>()!.newScore, score.m_Text);
    }
}
