/*
 * Checks which object a pointer position hits when canvases, groups, masks and filters overlap.
 * Most tests stack buttons or images over one point, step the host once, click there and compare
 * the names collected by the buttons' click handlers; one asks the event system for the full list
 * of hits instead. An empty list of clicks means that no button took the click, even if something
 * was hit. Sorting layers are static state, so the constructor sets them and Dispose puts back the
 * single default layer.
 */
using System.Numerics;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.UI;

public sealed class RaycastTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _clicks = new();
    private static readonly Vector2 At = new(500, 500);

    /// <summary>
    /// Later names rank higher: a canvas on "Top" is hit before one on "UI", whatever their orders.
    /// </summary>
    public RaycastTests() => SortingLayer.SetLayers("Default", "UI", "Top");
    public void Dispose()
    {
        SortingLayer.SetLayers("Default");
        _host.Dispose();
    }

    /// <summary>
    /// Each value names the one change made to the plain arrangement, in which the upper button
    /// covers the lower one.
    /// </summary>
    public enum Setup
    {
        Plain, UpperGroupLetsThrough, UpperGroupNotInteractable, UpperCanvasDisabled, UpperObjectInactive, UpperRaycasterOff,
        LowerInNestedOverrideCanvas, LowerInNestedCanvasWithoutOverride, LowerOnHigherLayer, UpperNotRaycastTarget,
        UpperClippedAway, PointerDisabled, UpperButtonDisabled, UpperGroupIgnoresParentThatLetsThrough,
    }

    /// <summary>
    /// A null expectation means that neither button clicks. A group that is not interactable and a
    /// disabled button both still take the hit, so the lower button is not reached; letting the
    /// pointer through needs the target to be gone, hidden, clipped or not blocking.
    /// </summary>
    [Theory]
    [InlineData(Setup.Plain, "upper")]
    [InlineData(Setup.UpperGroupLetsThrough, "lower")]
    [InlineData(Setup.UpperGroupNotInteractable, null)]
    [InlineData(Setup.UpperCanvasDisabled, "lower")]
    [InlineData(Setup.UpperObjectInactive, "lower")]
    [InlineData(Setup.UpperRaycasterOff, "lower")]
    [InlineData(Setup.LowerInNestedOverrideCanvas, "lower")]
    [InlineData(Setup.LowerInNestedCanvasWithoutOverride, "upper")]
    [InlineData(Setup.LowerOnHigherLayer, "lower")]
    [InlineData(Setup.UpperNotRaycastTarget, "lower")]
    [InlineData(Setup.UpperClippedAway, "lower")]
    [InlineData(Setup.PointerDisabled, null)]
    [InlineData(Setup.UpperButtonDisabled, null)]
    [InlineData(Setup.UpperGroupIgnoresParentThatLetsThrough, "upper")]
    public void A_click_reaches_the_topmost_button_that_takes_the_pointer(Setup setup, string? expected)
    {
        var lowerCanvas = Ui.Canvas("LowerCanvas", order: 0, layer: "UI");
        var upperCanvas = Ui.Canvas("UpperCanvas", order: 5, layer: "UI");
        Component lowerParent = lowerCanvas;
        if (setup is Setup.LowerInNestedOverrideCanvas or Setup.LowerInNestedCanvasWithoutOverride)
        {
            var nested = Ui.Stretch(new GameObject("Nested", lowerCanvas.Transform).Transform).GameObject.AddComponent<Canvas>();
            // With the override, order 10 beats the upper canvas's 5 on the same layer. Without
            // it, the nested canvas's own order does not count and it stays with its parent at 0.
            nested.OverrideSorting = setup == Setup.LowerInNestedOverrideCanvas;
            nested.SortingLayerName = "UI";
            nested.SortingOrder = 10;
            lowerParent = nested;
        }
        Ui.Button("lower", lowerParent, At, new Vector2(200, 200), _clicks);
        // Stands between the upper canvas and its button, so groups added to it act on the button
        // as a parent's would.
        var panel = Ui.Stretch(new GameObject("Panel", upperCanvas.Transform).Transform);
        var upper = Ui.Button("upper", panel, At, new Vector2(200, 200), _clicks);

        switch (setup)
        {
            case Setup.UpperGroupLetsThrough:
                panel.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case Setup.UpperGroupNotInteractable:
                panel.GameObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case Setup.UpperCanvasDisabled:
                upperCanvas.Enabled = false;
                break;
            case Setup.UpperObjectInactive:
                upper.GameObject.SetActive(false);
                break;
            case Setup.UpperRaycasterOff:
                upperCanvas.GameObject.AddComponent<GraphicRaycaster>().Enabled = false;
                break;
            case Setup.LowerOnHigherLayer:
                // The lower canvas keeps order 0 against 5 and still wins, because the layer is
                // compared before the order.
                lowerCanvas.SortingLayerName = "Top";
                break;
            case Setup.UpperNotRaycastTarget:
                upper.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case Setup.UpperClippedAway:
                // Spans 50 to 150 on both axes, far from the click.
                var mask = Ui.Rect("Mask", upperCanvas, new Vector2(100, 100), new Vector2(100, 100));
                mask.GameObject.AddComponent<RectMask2D>();
                // Keeping the world position leaves the button under the click, so only the mask
                // can stop it from being hit.
                upper.Transform.SetParent(mask, worldPositionStays: true);
                break;
            case Setup.PointerDisabled:
                Input.PointerEnabled = false;
                break;
            case Setup.UpperButtonDisabled:
                upper.Enabled = false;
                break;
            case Setup.UpperGroupIgnoresParentThatLetsThrough:
                panel.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                var own = upper.GameObject.AddComponent<CanvasGroup>();
                // The button's own group cuts it off from the panel's group, so it blocks the
                // pointer again.
                own.IgnoreParentGroups = true;
                break;
        }

        _host.Step();
        _host.Click(At);

        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, _clicks);
    }

    [Fact]
    public void Later_siblings_are_hit_first_and_a_hit_without_handler_bubbles_to_the_nearest_one()
    {
        var canvas = Ui.Canvas("C");
        var button = Ui.Button("button", canvas, At, new Vector2(300, 300), _clicks);
        // Centred at (500, 500), on top of the button, and has no click handler of its own, so the
        // click on it must go up to the button.
        Ui.Image("label", button, new Vector2(150, 150), new Vector2(100, 100));
        // Spans x 570 to 670 and the first button reaches 650, so the second click at x 620 lies
        // inside both and the later sibling has to win.
        Ui.Button("later", canvas, At + new Vector2(120, 0), new Vector2(100, 100), _clicks);
        _host.Step();

        _host.Click(At);
        _host.Click(At + new Vector2(120, 0));

        Assert.Equal(new[] { "button", "later" }, _clicks);
    }

    [Fact]
    public void A_filter_up_the_hierarchy_lets_the_pointer_through_where_it_refuses()
    {
        var lower = Ui.Canvas("Lower");
        Ui.Button("target", lower, At, new Vector2(100, 100), _clicks);
        var upper = Ui.Canvas("Upper", order: 1);
        // Covers the whole design space of 1125 × 2436, so without the filter it would take both
        // clicks.
        var overlay = Ui.Button("overlay", Ui.Stretch(new GameObject("Guide", upper.Transform).Transform), new Vector2(562, 1218), new Vector2(1125, 2436), _clicks);
        overlay.GameObject.AddComponent<HoleFilter>().Hole = new Rect(450, 450, 100, 100);
        _host.Step();

        _host.Click(At);
        _host.Click(new Vector2(900, 900));

        Assert.Equal(new[] { "target", "overlay" }, _clicks);
    }

    private sealed class HoleFilter : Component, ICanvasRaycastFilter
    {
        public Rect Hole;
        /// <summary>
        /// Refuses points inside the hole, so a hit there is dropped and the search goes on to what
        /// lies below; other points count as usual.
        /// </summary>
        public bool IsRaycastLocationValid(Vector2 screenPoint) => !Hole.Contains(screenPoint);
    }

    [Fact]
    public void Raycast_all_lists_every_hit_from_the_top()
    {
        var a = Ui.Canvas("A");
        Ui.Image("bottom", a, At, new Vector2(100, 100));
        var b = Ui.Canvas("B", order: 3);
        Ui.Image("top", b, At, new Vector2(100, 100));
        Ui.Image("elsewhere", b, new Vector2(900, 900), new Vector2(100, 100));
        _host.Step();

        var hits = new List<RaycastResult>();
        EventSystem.RaycastAll(At, hits);

        // The canvas with the higher order comes first. The third image spans 850 to 950, so it
        // does not contain the point and is not listed.
        Assert.Equal(new[] { "top", "bottom" }, hits.Select(h => h.GameObject!.Name));
        Assert.Equal(3, hits[0].SortingOrder);
    }

    [Fact]
    public void The_root_canvas_scales_the_design_space_onto_the_screen()
    {
        // A screen of 375 × 812 is exactly a third of the design space on both axes, so one scale
        // fits both.
        _host.Backend.Width = 1125 / 3;
        _host.Backend.Height = 2436 / 3;
        var canvas = Ui.Canvas("C");
        var corner = Ui.Button("corner", canvas, new Vector2(100, 200), new Vector2(100, 100), _clicks);
        _host.Step();

        // The canvas keeps its size in design units; only world positions shrink.
        Assert.Equal(new Vector2(1125, 2436), canvas.Transform.Size);
        var world = corner.Transform.WorldRect;
        // In design units the button starts at (50, 150) and is 100 wide; a third of that is about
        // (16.67, 50) and 33.33.
        Assert.Equal(50f / 3, world.X, 3);
        Assert.Equal(150f / 3, world.Y, 3);
        Assert.Equal(100f / 3, world.Width, 3);

        // The point is in design units: the button's world rect ends at x 50, so (100, 200) hits
        // it only after scaling by a third.
        _host.Click(new Vector2(100, 200));
        Assert.Equal(new[] { "corner" }, _clicks);
    }
}
