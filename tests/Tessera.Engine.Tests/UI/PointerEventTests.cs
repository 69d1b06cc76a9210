/*
 * Checks which pointer events reach which objects, and in what order. Tests put images with small
 * recording components on a canvas, step once so that they can be hit, then drive the pointer
 * through the host and compare the recorded events. Probes write "name:Event" entries to one
 * shared list, so the list shows the order across objects as well as within one. Positions given
 * for a child count from its parent's bottom-left corner, while pointer positions are in canvas
 * space.
 */
using System.Numerics;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.UI;

public sealed class PointerEventTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _log = new();
    private readonly Canvas _canvas;

    public PointerEventTests() => _canvas = Ui.Canvas("C");
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The image gives the probe an area that can be hit; the probe records on the same object. The
    /// shared log is assigned before the first step, so no event comes before it.
    /// </summary>
    private PointerProbe Probe(string name, Component parent, Vector2 center, Vector2 size)
    {
        var p = Ui.Image(name, parent, center, size).GameObject.AddComponent<PointerProbe>();
        p.Log = _log;
        return p;
    }

    [Fact]
    public void A_tap_enters_presses_releases_and_clicks_in_order()
    {
        Probe("a", _canvas, new Vector2(300, 300), new Vector2(200, 200));
        _host.Step();

        _host.Click(new Vector2(300, 300));
        // Exit is only sent once the pointer leaves, so it is moved to an empty spot and another
        // frame is run.
        _host.MoveTo(new Vector2(900, 900));
        _host.Step();

        Assert.Equal(new[] { "a:Enter", "a:Down", "a:Up", "a:Click", "a:Exit" }, _log);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_are_both_delivered_and_click()
    {
        Probe("a", _canvas, new Vector2(300, 300), new Vector2(200, 200));
        _host.Step();

        _host.Tap(new Vector2(300, 300));
        Assert.Equal(new[] { "a:Enter", "a:Down", "a:Up", "a:Click" }, _log);
        Assert.False(Input.PointerHeld);

        // The next frame has no press of its own.
        _log.Clear();
        _host.Step();
        Assert.Empty(_log);
    }

    [Fact]
    public void Movement_under_the_threshold_still_clicks_and_beyond_it_drags()
    {
        Probe("a", _canvas, new Vector2(300, 300), new Vector2(400, 400));
        _host.Step();

        // Moves 6 px in all, which stays a click.
        _host.Drag(new Vector2(300, 300), new Vector2(306, 300), frames: 3);
        Assert.Contains("a:Click", _log);
        Assert.DoesNotContain("a:BeginDrag", _log);

        // The first 6 px stay under the threshold; an object that both drags and clicks still hears the click
        // (before the end of the drag) when released over itself, so handlers that must not click after a drag
        // check their own drag state.
        _log.Clear();
        _host.Drag(new Vector2(300, 300), new Vector2(324, 300), frames: 4);
        // At 6 px a frame the pointer reaches 306, 312, 318 and 324. The first is still under the
        // threshold; the drag begins at 312, and that frame and the next two each send a Drag.
        // Enter and Exit are filtered out because hovering is not what is tested here.
        Assert.Equal(new[] { "a:Down", "a:BeginDrag", "a:Drag", "a:Drag", "a:Drag", "a:Up", "a:Click", "a:EndDrag" },
            _log.Where(l => !l.EndsWith("Enter") && !l.EndsWith("Exit")));
    }

    [Theory]
    // The button's own press feedback draws its edge in from under the pointer: the press still clicks, once.
    [InlineData(false, new[] { "a:Click" })]
    // Something opened over it during the press takes the release: no click through it.
    [InlineData(true, new string[0])]
    public void A_press_near_the_edge_of_a_button_that_shrinks_while_held_clicks_it_once(bool coveredMeanwhile, string[] clicks)
    {
        // Covers the canvas from (0, 0), so positions inside it equal canvas positions. It also
        // lies under the button, so a pointer that the shrunken button no longer covers still hits
        // something.
        var backdrop = Ui.Image("backdrop", _canvas, new Vector2(540, 960), new Vector2(1080, 1920));
        var a = Probe("a", backdrop, new Vector2(300, 300), new Vector2(200, 100));
        _host.Step();

        // The button spans y 250 to 350, so the press lands 2 px inside its top edge. Scaled by
        // 0.9 about its centre it spans 255 to 345, and the same point lies outside it.
        _host.Press(new Vector2(300, 348));
        a.Transform.LocalScale = new Vector3(0.9f);
        // Its canvas has a higher order and it spans 100 to 500 on both axes, so it covers the
        // pointer before the release.
        if (coveredMeanwhile) Ui.Image("cover", Ui.Canvas("Top", order: 10), new Vector2(300, 300), new Vector2(400, 400));
        _host.Step();
        _host.Release();
        // The extra frames would reveal a second, late click.
        _host.Step(3);

        Assert.Equal(clicks, _log.Where(l => l.EndsWith("Click", StringComparison.Ordinal)));
    }

    [Fact]
    public void Releasing_over_another_object_clicks_neither()
    {
        Probe("a", _canvas, new Vector2(300, 300), new Vector2(100, 100));
        Probe("b", _canvas, new Vector2(800, 300), new Vector2(100, 100));
        _host.Step();

        _host.Press(new Vector2(300, 300));
        _host.MoveTo(new Vector2(800, 300));
        _host.Step();
        _host.Release();

        Assert.DoesNotContain(_log, l => l.EndsWith("Click"));
        // The release goes to the object that was pressed, while the object under the pointer gets
        // the drop.
        Assert.Contains("a:Up", _log);
        Assert.Contains("b:Drop", _log);
    }

    [Fact]
    public void A_drag_begun_inside_a_drag_handler_releases_the_pressed_child_without_a_click()
    {
        var list = Probe("list", _canvas, new Vector2(500, 500), new Vector2(600, 600));
        var clicks = new List<string>();
        Ui.Button("row", list, new Vector2(300, 300), new Vector2(200, 100), clicks);
        // The button reports only clicks, so a second component on it records its press and
        // release.
        list.Transform.Find("row")!.GameObject.AddComponent<PressProbe>().Log = _log;
        _host.Step();

        _host.Drag(new Vector2(500, 500), new Vector2(500, 600), frames: 5);

        Assert.Empty(clicks);
        // The row takes the press, but the drag goes to the list above it. Once the list begins
        // dragging, the row gets its Up, so it does not stay pressed.
        Assert.Equal(new[] { "row:Down", "list:BeginDrag", "row:Up" }, _log.Where(l => l is "row:Down" or "row:Up" or "list:BeginDrag"));
        Assert.Contains("list:EndDrag", _log);
    }

    private sealed class PressProbe : Component, IPointerDownHandler, IPointerUpHandler
    {
        public List<string>? Log;
        public void OnPointerDown(PointerEventData e) => Log?.Add(GameObject.Name + ":Down");
        public void OnPointerUp(PointerEventData e) => Log?.Add(GameObject.Name + ":Up");
    }

    [Fact]
    public void Hover_follows_the_pointer_up_to_the_common_ancestor()
    {
        var outer = Probe("outer", _canvas, new Vector2(500, 500), new Vector2(600, 600));
        // The outer probe starts at (200, 200), so this centre lies at (350, 500) in canvas space
        // and the right one's at (650, 500).
        Probe("left", outer, new Vector2(150, 300), new Vector2(200, 200));
        Probe("right", outer, new Vector2(450, 300), new Vector2(200, 200));
        _host.Step();

        _host.MoveTo(new Vector2(350, 500)); _host.Step();
        _host.MoveTo(new Vector2(650, 500)); _host.Step();
        _host.MoveTo(new Vector2(1000, 2000)); _host.Step();

        // Enter and Exit both run from the child up to its ancestor. Moving from left to right
        // sends nothing to outer, because it contains both and the pointer never left it.
        Assert.Equal(new[] { "left:Enter", "outer:Enter", "left:Exit", "right:Enter", "right:Exit", "outer:Exit" }, _log);
    }

    [Fact]
    public void Turning_the_pointer_off_mid_press_cancels_without_a_click()
    {
        Probe("a", _canvas, new Vector2(300, 300), new Vector2(200, 200));
        _host.Step();

        _host.Press(new Vector2(300, 300));
        // Turning the pointer off ends the press with Up and Exit. The button is released while
        // the pointer is still off, so no click follows; once it is on again, the pointer still
        // rests over the object and enters it afresh.
        Input.PointerEnabled = false;
        _host.Step();
        _host.Release();
        Input.PointerEnabled = true;
        _host.Step();

        Assert.Equal(new[] { "a:Enter", "a:Down", "a:Up", "a:Exit", "a:Enter" }, _log);
    }

    [Fact]
    public void Quick_presses_on_one_object_count_clicks()
    {
        var counts = new List<int>();
        var img = Ui.Image("a", _canvas, new Vector2(300, 300), new Vector2(200, 200));
        img.GameObject.AddComponent<ClickCounter>().Counts = counts;
        _host.Step();

        _host.Click(new Vector2(300, 300));
        _host.Click(new Vector2(300, 300));
        _host.StepSeconds(0.5f);
        _host.Click(new Vector2(300, 300));

        // The second click follows the first closely and counts 2; the half second before the
        // third starts the count again at 1.
        Assert.Equal(new[] { 1, 2, 1 }, counts);
    }

    private sealed class ClickCounter : Component, IPointerClickHandler
    {
        public List<int> Counts = new();
        public void OnPointerClick(PointerEventData e) => Counts.Add(e.ClickCount);
    }

    [Fact]
    public void Handlers_run_in_the_pointer_phase_before_updates()
    {
        var order = new List<string>();
        var img = Ui.Image("a", _canvas, new Vector2(300, 300), new Vector2(200, 200));
        var c = img.GameObject.AddComponent<OrderProbe>();
        c.Order = order;
        _host.Step();
        // Drops the update recorded by the first step, so that only the frame of the press is
        // compared.
        order.Clear();

        _host.Press(new Vector2(300, 300));

        Assert.Equal(new[] { "down", "update" }, order);
    }

    private sealed class OrderProbe : Component, IPointerDownHandler
    {
        public List<string> Order = new();
        public void OnPointerDown(PointerEventData e) => Order.Add("down");
        protected override void Update() => Order.Add("update");
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_frame_goes_on()
    {
        var img = Ui.Image("a", _canvas, new Vector2(300, 300), new Vector2(200, 200));
        img.GameObject.AddComponent<Thrower>();
        var clicks = new List<string>();
        // Sits on the same object as the throwing handler, so its click shows that the exception
        // on the press stopped neither later events nor the frame.
        var b = img.GameObject.AddComponent<Button>();
        b.OnClick.AddListener(() => clicks.Add("click"));
        _host.Step();

        // Opened after the setup step, so it captures only what the click logs; the using
        // declaration closes it when the test ends.
        using var log = Log.Capture();
        _host.Click(new Vector2(300, 300));

        Assert.Equal(new[] { "click" }, clicks);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    private sealed class Thrower : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("boom");
    }
}
