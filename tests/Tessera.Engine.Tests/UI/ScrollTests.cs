/*
 * Drives scroll views with a simulated pointer and wheel, and checks content offset, visible cells
 * and clicks. View builds a 400 × 300 masked viewport with content hung from its top edge, and
 * List turns that into a recycling list with 100-unit cells. The provider notes in _shown which
 * index a cell currently shows, and the cell's button reads that note when clicked, so both follow
 * a cell through reuse. Offsets grow upwards: 0 is the start, and the content height minus 300 is
 * the end.
 */
using System.Numerics;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.UI;

public sealed class ScrollTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly Canvas _canvas;
    private readonly List<string> _clicks = new();
    private readonly Dictionary<GameObject, int> _shown = new();

    /// <summary>The viewport is 400 × 300 with its top edge at y = 1150.</summary>
    private static readonly Vector2 ViewCenter = new(500, 1000);

    public ScrollTests() => _canvas = Ui.Canvas("C");
    public void Dispose() => _host.Dispose();

    private T View<T>(out RectTransform content) where T : ScrollRect, new()
    {
        var view = Ui.Image("View", _canvas, ViewCenter, new Vector2(400, 300));
        view.GameObject.AddComponent<RectMask2D>();
        content = new GameObject("Content", view.Transform).Transform;
        // Anchors along the top edge and a top pivot make AnchoredPosition.Y the scrolled
        // distance, and a zero SizeDelta.X means the full viewport width.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var s = view.GameObject.AddComponent<T>();
        s.Content = content;
        s.Horizontal = false;
        return s;
    }

    private LoopScrollRect List(int count)
    {
        var list = View<LoopScrollRect>(out _);
        list.Movement = ScrollRect.MovementType.Clamped;
        // Clamping and no inertia make the content stop exactly where the pointer leaves it, so
        // tests can assert exact offsets.
        list.Inertia = false;
        list.CellTemplate = parent =>
        {
            var cell = new GameObject("Cell", parent);
            cell.Transform.AnchorMin = new Vector2(0, 1);
            cell.Transform.AnchorMax = new Vector2(1, 1);
            cell.Transform.SizeDelta = new Vector2(0, 100);
            cell.AddComponent<Image>();
            var b = cell.AddComponent<Button>();
            // The index is looked up at click time. Capturing it here would report the first index
            // a recycled cell ever had.
            b.OnClick.AddListener(() => _clicks.Add("cell" + _shown[cell]));
            return cell;
        };
        list.ProvideCell = (cell, index) => _shown[cell] = index;
        // Set last, so the template and provider are in place before there is anything to build.
        list.TotalCount = count;
        return list;
    }

    /// <summary>
    /// Valid only for an index now in view; GetCell has no cell to give for others.
    /// </summary>
    private float CellTop(LoopScrollRect list, int index) => list.GetCell(index)!.Transform.WorldRect.YMax;

    [Fact]
    public void A_recycling_list_builds_only_the_cells_in_view_and_reuses_them_as_it_scrolls()
    {
        var list = List(100);
        _host.Step();
        Assert.Equal(new[] { 0, 1, 2 }, list.VisibleIndices);
        Assert.Equal(3, list.CellsCreated);
        Assert.Equal(1150f, CellTop(list, 0), 2);

        // The drag begins 25 units in (past the threshold), so the content moves 225.
        _host.Drag(ViewCenter, ViewCenter + new Vector2(0, 250), frames: 10);
        // An offset of 225 shows content from 225 to 525, which touches cells 2 (200 to 300)
        // through 5 (500 to 600). One more cell than before is needed, hence 4 created.
        Assert.Equal(new[] { 2, 3, 4, 5 }, list.VisibleIndices);
        Assert.Equal(4, list.CellsCreated);
        Assert.Equal(1150f + 225 - 200, CellTop(list, 2), 2);
        Assert.All(list.VisibleIndices, i => Assert.Equal(i, _shown[list.GetCell(i)!]));

        list.RefillCells(97);
        _host.Step();
        // Cell 97 starts at 9700, which is also the furthest offset (10000 − 300), so clamping
        // leaves it flush with the top edge.
        Assert.Equal(new[] { 97, 98, 99 }, list.VisibleIndices);
        Assert.Equal(1150f, CellTop(list, 97), 2);
        Assert.Equal(4, list.CellsCreated);
        Assert.Equal(100 * 100, list.Content!.Size.Y);
    }

    [Fact]
    public void Named_templates_give_cells_their_own_extent()
    {
        var list = List(0);
        list.AddCellTemplate("date", parent =>
        {
            var row = new GameObject("Date", parent);
            row.Transform.SizeDelta = new Vector2(400, 50);
            row.AddComponent<Image>();
            return row;
        });
        // Indices 0, 3 and 6 are 50 high and a null name falls back to the 100-high cell. Cell 3
        // spans 280 to 330, so its first 20 units are still in view; cell 4 starts at 340.
        list.TemplateForIndex = i => i % 3 == 0 ? "date" : null;
        list.Spacing = 10;
        list.TotalCount = 7;
        _host.Step();

        Assert.Equal(new[] { 0, 1, 2, 3 }, list.VisibleIndices);
        Assert.Equal("Date", list.GetCell(0)!.Name);
        Assert.Equal("Cell", list.GetCell(1)!.Name);
        Assert.Equal(1150f - (50 + 10 + 100 + 10 + 100 + 10), CellTop(list, 3), 2);
        Assert.Equal(3 * 50 + 4 * 100 + 6 * 10, list.Content!.Size.Y);
    }

    [Fact]
    public void A_tap_on_a_cell_clicks_it_and_a_drag_over_it_scrolls_instead()
    {
        var list = List(20);
        _host.Step();

        _host.Click(new Vector2(500, 1150 - 150));
        _host.Drag(new Vector2(500, 1100), new Vector2(500, 1200), frames: 5);

        // The tap lands 150 below the top, inside cell 1. The drag starts on cell 0, so a stray
        // click would add "cell0".
        Assert.Equal(new[] { "cell1" }, _clicks);
        Assert.True(list.Content!.AnchoredPosition.Y > 0);
    }

    [Fact]
    public void The_wheel_and_the_normalised_position_move_the_content()
    {
        var list = List(10);
        _host.Step();

        // The pointer must be over the view for the wheel to reach it.
        _host.MoveTo(ViewCenter);
        _host.Backend.Scroll = -1;
        _host.Step();
        Assert.Equal(60f, list.Content!.AnchoredPosition.Y, 2);
        Assert.Equal(new[] { 0, 1, 2, 3 }, list.VisibleIndices);

        list.VerticalNormalizedPosition = 0;
        _host.Step();
        // Normalised 0 is the bottom end. Cell 6 ends exactly at 700 and is not counted as
        // visible.
        Assert.Equal(1000f - 300f, list.Content.AnchoredPosition.Y, 2);
        Assert.Equal(new[] { 7, 8, 9 }, list.VisibleIndices);
        Assert.Equal(0f, list.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void An_elastic_view_pulled_past_its_end_springs_back_and_a_flick_glides()
    {
        var view = View<ScrollRect>(out var content);
        content.SizeDelta = new Vector2(0, 1000);
        _host.Step();

        _host.Drag(ViewCenter, ViewCenter - new Vector2(0, 200), frames: 4);
        var pulled = content.AnchoredPosition.Y;
        // Dragging down at the start pulls the offset below 0; the range only asks that the
        // content followed part of the 200-unit drag.
        Assert.InRange(pulled, -175f, -1f);
        _host.StepSeconds(1f);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);

        _host.Drag(ViewCenter, ViewCenter + new Vector2(0, 200), frames: 4);
        var released = content.AnchoredPosition.Y;
        _host.Step(5);
        Assert.True(content.AnchoredPosition.Y > released, "inertia carries the content on");
        _host.StepSeconds(5f);
        Assert.Equal(Vector2.Zero, view.Velocity);
        // The glide must end within the content: 1000 − 300 = 700, with a little room for
        // rounding.
        Assert.InRange(content.AnchoredPosition.Y, 0f, 700.01f);
    }
}
