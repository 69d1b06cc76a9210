/*
 * Checks what the UI draws and in which order, by building canvases and reading the item list of
 * the last frame. Each test builds its tree, steps the host, and then compares names, colours or
 * clip rectangles; nothing is in the list before a step. The sorting layers are static state, so
 * the constructor sets them before each test and Dispose sets them again afterwards. Items are
 * listed in drawing order, so a later one is painted over an earlier one.
 */
using System.Numerics;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.UI;

public sealed class DrawOrderTests : IDisposable
{
    private readonly TestHost _host = new();

    /// <summary>
    /// The order of the names is the drawing order: "Top" comes after "UI".
    /// </summary>
    public DrawOrderTests() => SortingLayer.SetLayers("UI", "Top");
    public void Dispose()
    {
        // The layers outlive this instance, so without this call later tests would run with this
        // class's layers.
        SortingLayer.SetLayers("Default");
        _host.Dispose();
    }

    /// <summary>
    /// Gives the object names of the quads in drawing order, leaving out clip items. Each quad's
    /// source must be a component; a null source would throw here.
    /// </summary>
    private List<string> DrawnNames() =>
        _host.LastFrame.Items.Where(i => i.Kind == DrawKind.Quad).Select(i => ((Component)i.Source!).GameObject.Name).ToList();

    /// <summary>
    /// Canvases are created in an order unlike the expected one, so creation order alone cannot
    /// pass. "top" has order -5 but comes last, because the layer is compared first. The nested
    /// canvas without an override stays between its siblings ui20-a and ui20-b. The overriding one
    /// leaves its parent, of order 0, and is sorted as 30. The two canvases of equal order keep
    /// hierarchy order.
    /// </summary>
    [Fact]
    public void Canvases_draw_by_layer_then_order_then_hierarchy()
    {
        var top = Ui.Canvas("TopLayer", order: -5, layer: "Top");
        Ui.Image("top", top, new Vector2(100, 100), new Vector2(10, 10));
        var ui20 = Ui.Canvas("Ui20", order: 20, layer: "UI");
        Ui.Image("ui20-a", ui20, new Vector2(100, 100), new Vector2(10, 10));
        var nested = Ui.Stretch(new GameObject("Nested", ui20.Transform).Transform).GameObject.AddComponent<Canvas>();
        Ui.Image("nested-plain", nested, new Vector2(100, 100), new Vector2(10, 10));
        Ui.Image("ui20-b", ui20, new Vector2(100, 100), new Vector2(10, 10));
        var ui0 = Ui.Canvas("Ui0", order: 0, layer: "UI");
        Ui.Image("ui0", ui0, new Vector2(100, 100), new Vector2(10, 10));
        var over = Ui.Stretch(new GameObject("Override", ui0.Transform).Transform).GameObject.AddComponent<Canvas>();
        over.OverrideSorting = true;
        over.SortingLayerName = "UI";
        over.SortingOrder = 30;
        Ui.Image("override30", over, new Vector2(100, 100), new Vector2(10, 10));
        var tie = Ui.Canvas("Ui0-later", order: 0, layer: "UI");
        Ui.Image("ui0-later", tie, new Vector2(100, 100), new Vector2(10, 10));
        _host.Step();

        Assert.Equal(new[] { "ui0", "ui0-later", "ui20-a", "nested-plain", "ui20-b", "override30", "top" }, DrawnNames());
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_hidden_things_draw_nothing()
    {
        var c = Ui.Canvas("C", layer: "UI");
        var panel = Ui.Stretch(new GameObject("Panel", c.Transform).Transform);
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Ui.Image("inner", panel, new Vector2(100, 100), new Vector2(10, 10), new Color(1, 1, 1, 0.8f));
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var ignoring = Ui.Image("ignoring", panel, new Vector2(100, 100), new Vector2(10, 10));
        ignoring.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        Ui.Image("inactive", panel, new Vector2(100, 100), new Vector2(10, 10)).GameObject.SetActive(false);
        Ui.Image("disabled", panel, new Vector2(100, 100), new Vector2(10, 10)).Enabled = false;
        var mask = Ui.Image("mask", panel, new Vector2(100, 100), new Vector2(10, 10));
        mask.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        _host.Step();

        var quads = _host.LastFrame.Items.Where(i => i.Kind == DrawKind.Quad).ToList();
        Assert.Equal(new[] { "inner", "ignoring" }, DrawnNames());
        // The image's own 0.8 times its group's 0.5 times the panel's 0.5 is 0.2.
        Assert.Equal(0.2f, quads[0].Color.A, 4);
        // This group ignores its parents, so the panel's 0.5 does not apply.
        Assert.Equal(1f, quads[1].Color.A, 4);
    }

    /// <summary>
    /// The viewport covers 400 to 600 on both axes. The inner mask is centred 150 from its lower
    /// left corner, at 550, and covers 450 to 650, so the common part is 450 to 600.
    /// </summary>
    [Fact]
    public void Masked_content_is_clipped_to_the_mask_rect_and_culled_outside_it()
    {
        var c = Ui.Canvas("C", layer: "UI");
        var viewport = Ui.Rect("Viewport", c, new Vector2(500, 500), new Vector2(200, 200));
        viewport.GameObject.AddComponent<RectMask2D>();
        var inner = Ui.Rect("Inner", viewport, new Vector2(150, 150), new Vector2(200, 200));
        inner.GameObject.AddComponent<RectMask2D>();
        Ui.Image("inside", inner, new Vector2(50, 50), new Vector2(20, 20));
        // Its centre is at 450 + 190 = 640, within the inner mask but beyond the viewport's edge
        // at 600. It gets no quad at all, rather than a clipped one.
        Ui.Image("outside", inner, new Vector2(190, 190), new Vector2(10, 10));
        Ui.Image("after", c, new Vector2(50, 50), new Vector2(20, 20));
        _host.Step();

        var items = _host.LastFrame.Items;
        // Nested masks yield one clip holding the intersection, not one per mask, and it is popped
        // before the unmasked image is drawn.
        Assert.Equal(new[] { DrawKind.PushClip, DrawKind.Quad, DrawKind.PopClip, DrawKind.Quad }, items.Select(i => i.Kind));
        Assert.Equal(Rect.MinMax(450, 450, 600, 600), items[0].Clip);
        Assert.Equal("after", ((Component)items[3].Source!).GameObject.Name);
    }

    [Fact]
    public void A_colour_tint_fades_on_unscaled_time()
    {
        var c = Ui.Canvas("C", layer: "UI");
        var button = Ui.Button("b", c, new Vector2(300, 300), new Vector2(100, 100));
        _host.Step();
        Assert.Equal(1f, _host.LastFrame.Quads(button.Image!).Single().Color.R, 3);

        _host.Press(new Vector2(300, 300));
        _host.StepSeconds(0.2f);
        Assert.Equal(0.784f, _host.LastFrame.Quads(button.Image!).Single().Color.R, 3);

        // The button is disabled with no release after the press, so the disabled tint has to take
        // over from the pressed one.
        button.Interactable = false;
        _host.StepSeconds(0.2f);
        Assert.Equal(0.5f, _host.LastFrame.Quads(button.Image!).Single().Color.A, 3);
    }
}
