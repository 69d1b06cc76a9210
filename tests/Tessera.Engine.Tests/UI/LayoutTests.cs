/*
 * Checks where layout groups, grids and size fitters place their children, both during a frame and
 * through an immediate rebuild. Tests build a small tree under a box on the canvas, set the
 * group's options, step the host so that the layout pass runs, then compare world rects with
 * hand-computed edges. World y grows upwards, so stacking from the top means subtracting from the
 * box's top edge at 700. The last tests cover a rebuild nested inside the running pass and groups
 * that join the tree between two frames.
 */
using System.Numerics;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly Canvas _canvas;

    public LayoutTests() => _canvas = Ui.Canvas("C");
    public void Dispose() => _host.Dispose();

    /// <summary>A 400 × 600 box whose bottom-left corner is at (100, 100).</summary>
    private RectTransform Box() => Ui.Rect("Box", _canvas, new Vector2(300, 400), new Vector2(400, 600));

    /// <summary>
    /// Makes a child of the given size. A LayoutElement is added only if one of the heights is zero
    /// or more; both values are then copied, so a height left out stays at -1. With neither given,
    /// the group sees no LayoutElement on the child.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, Vector2 size, float preferredHeight = -1, float flexibleHeight = -1)
    {
        var rt = new GameObject(name, parent).Transform;
        rt.SizeDelta = size;
        if (preferredHeight >= 0 || flexibleHeight >= 0)
        {
            var e = rt.GameObject.AddComponent<LayoutElement>();
            e.PreferredHeight = preferredHeight;
            e.FlexibleHeight = flexibleHeight;
        }
        return rt;
    }

    [Fact]
    public void A_vertical_group_stacks_children_from_the_top_with_padding_and_spacing()
    {
        var box = Box();
        var g = box.GameObject.AddComponent<VerticalLayoutGroup>();
        // The arguments are left, right, top, bottom: children span x 100 + 10 = 110 to 500 - 20 =
        // 480 and start 30 below the top.
        g.Padding = new RectOffset(10, 20, 30, 0);
        g.Spacing = 5;
        g.ChildControlWidth = true;
        g.ChildForceExpandWidth = true;
        g.ChildControlHeight = false;
        g.ChildForceExpandHeight = false;
        g.ChildAlignment = TextAnchor.UpperCenter;
        var a = Child(box, "a", new Vector2(50, 100));
        var b = Child(box, "b", new Vector2(50, 40));
        // This child and the inactive one must add neither height nor spacing; if either counted,
        // the preferred height below would exceed 175.
        Child(box, "ignored", new Vector2(50, 40)).GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        Child(box, "inactive", new Vector2(50, 40)).GameObject.SetActive(false);
        _host.Step();

        // With the box's top at 700, a spans y 570 to 670; after the spacing of 5, b spans 525 to
        // 565.
        Assert.Equal(Rect.MinMax(110, 700 - 30 - 100, 480, 700 - 30), a.WorldRect);
        Assert.Equal(Rect.MinMax(110, 700 - 30 - 100 - 5 - 40, 480, 700 - 30 - 100 - 5), b.WorldRect);
        Assert.Equal(30 + 100 + 5 + 40, g.PreferredHeight);
    }

    [Fact]
    public void A_horizontal_group_shares_extra_space_by_flexibility_and_aligns_across()
    {
        var box = Box();
        var g = box.GameObject.AddComponent<HorizontalLayoutGroup>();
        g.ChildForceExpandWidth = false;
        g.ChildControlHeight = false;
        g.ChildForceExpandHeight = false;
        g.ChildAlignment = TextAnchor.MiddleLeft;
        var fixedOne = Child(box, "fixed", new Vector2(0, 50));
        fixedOne.GameObject.AddComponent<LayoutElement>().PreferredWidth = 100;
        var flex = Child(box, "flex", new Vector2(0, 80));
        var e = flex.GameObject.AddComponent<LayoutElement>();
        e.PreferredWidth = 50;
        e.FlexibleWidth = 1;
        _host.Step();

        // The preferred widths take 100 + 50 of the 400 available. The remaining 250 goes to the
        // only flexible child, which becomes 300 wide and spans x 200 to 500. Across the row each
        // child is centred on y 400, so a height of 50 gives 375 to 425 and a height of 80 gives
        // 360 to 440.
        Assert.Equal(Rect.MinMax(100, 375, 200, 425), fixedOne.WorldRect);
        Assert.Equal(Rect.MinMax(200, 360, 500, 440), flex.WorldRect);
    }

    /// <summary>
    /// Two columns and four cells make a 2 × 2 block. From the lower right along rows, cells 0 and
    /// 1 fill the bottom row from right to left, so cell 2 sits at the top right, (230, 670). Along
    /// the vertical axis, cell 1 goes below cell 0 rather than beside it.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 1, 230f, 670f)]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 2, 160f, 600f)]
    [InlineData(GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Horizontal, 2, 230f, 670f)]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, 1, 160f, 600f)]
    public void A_grid_fills_cells_from_its_start_corner(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, int index, float x, float y)
    {
        var box = Box();
        var g = box.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(60, 60);
        g.Spacing = new Vector2(10, 10);
        g.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        g.ConstraintCount = 2;
        g.StartCorner = corner;
        g.StartAxis = axis;
        g.Padding = new RectOffset(30, 0, 0, 0);
        // The cells start with no size; the grid gives them theirs from CellSize.
        var cells = Enumerable.Range(0, 4).Select(i => Child(box, "cell" + i, Vector2.Zero)).ToList();
        _host.Step();

        // Cell centres: columns at x 160 and 230 (padding 30 from x = 100), rows at y 670 and 600 (from the top at 700).
        Assert.Equal(new Vector2(x, y), cells[index].WorldRect.Center);
    }

    [Fact]
    public void A_fitter_sizes_a_group_to_its_texts_and_the_frame_lays_out_before_drawing()
    {
        var box = Box();
        var g = box.GameObject.AddComponent<VerticalLayoutGroup>();
        g.ChildForceExpandHeight = false;
        var fitter = box.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var t = new GameObject("label", box).AddComponent<Text>();
        t.FontSize = 20;
        t.Value = "one two three four five";
        _host.Step();

        // One line of this text at font size 20 is 24 high, and it fits the box's width of 400.
        Assert.Equal(24f, box.Size.Y, 2);

        // Only the width changes; the height is passed back as the fitter left it. At 100 wide the
        // text wraps to three lines, so the rebuild must measure the text again at the new width
        // before it fits the height. No step follows, so the sizes below come from the immediate
        // rebuild alone.
        box.SizeDelta = new Vector2(100, box.SizeDelta.Y);
        LayoutRebuilder.ForceRebuildLayoutImmediate(box);
        Assert.Equal(3 * 24f, box.Size.Y, 2);
        Assert.Equal(3, t.LineCount);
    }
    /// <summary>Lays out its own subtree again from inside the frame's pass, as a control that measures its content might.</summary>
    private sealed class RebuildsInside : Component, ILayoutSelfController
    {
        public RectTransform? Target;
        /// <summary>
        /// Lets the test prove that the nested rebuild ran; without that, its position checks could
        /// pass for the wrong reason.
        /// </summary>
        public int Calls;

        /// <summary>
        /// Runs in the middle of the horizontal pass, so the rebuild of the target starts and
        /// finishes while the outer pass still has objects to visit.
        /// </summary>
        public void SetLayoutHorizontal()
        {
            Calls++;
            if (Target is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(Target);
        }

        public void SetLayoutVertical() { }
    }

    [Fact]
    public void A_rebuild_asked_for_inside_the_frames_pass_leaves_the_rest_of_the_pass_laid_out()
    {
        var box = Box();
        var outer = box.GameObject.AddComponent<VerticalLayoutGroup>();
        outer.ChildForceExpandHeight = false;
        outer.ChildControlHeight = false;
        var first = Child(box, "first", new Vector2(50, 100));
        var rebuilder = first.GameObject.AddComponent<RebuildsInside>();
        var inner = Child(first, "inner", new Vector2(50, 100));
        inner.GameObject.AddComponent<VerticalLayoutGroup>().Padding = new RectOffset(0, 0, 7, 0);
        var innerChild = Child(inner, "innerChild", new Vector2(10, 10));
        rebuilder.Target = inner;
        // Comes after the rebuilding child among the box's children, so it shows whether the outer
        // pass carried on properly after the nested one.
        var second = Child(box, "second", new Vector2(50, 40));
        second.GameObject.AddComponent<VerticalLayoutGroup>().Padding = new RectOffset(0, 0, 3, 0);
        var secondChild = Child(second, "secondChild", new Vector2(10, 10));
        _host.Step();

        Assert.True(rebuilder.Calls > 0);
        // Three separate results: the nested rebuild applied its padding of 7, the outer group put
        // the second child below the first one's 100, and the second child's own group still
        // applied its padding of 3.
        Assert.Equal(inner.WorldRect.YMax - 7, innerChild.WorldRect.YMax, 3);
        Assert.Equal(700 - 100, second.WorldRect.YMax, 3);
        Assert.Equal(second.WorldRect.YMax - 3, secondChild.WorldRect.YMax, 3);
    }

    [Theory]
    [InlineData("made")]
    [InlineData("activated")]
    [InlineData("enabled")]
    [InlineData("added")]
    [InlineData("moved in")]
    public void A_layout_group_that_joins_the_tree_between_frames_is_laid_out_in_the_next(string how)
    {
        // A frame with a group already laid out, then a second group joins the canvas's tree and the frame runs again.
        var box = Box();
        var first = box.GameObject.AddComponent<VerticalLayoutGroup>();
        first.ChildControlHeight = first.ChildForceExpandHeight = false;
        var holder = Child(box, "holder", new Vector2(50, 200));
        var outside = new GameObject("outside").Transform;
        RectTransform? late = null;
        VerticalLayoutGroup? group = null;
        // Builds a group with one item under the given parent and stores both in the captured
        // variables, so that the second switch can act on what the first one made. The holder has
        // no layout group of its own, so nothing above positions this group.
        void Make(Transform parent)
        {
            late = Child((RectTransform)parent, "late", new Vector2(50, 100));
            late.AnchorMin = late.AnchorMax = Vector2.Zero;
            late.AnchoredPosition = new Vector2(25, 100);
            group = late.GameObject.AddComponent<VerticalLayoutGroup>();
            group.Padding = new RectOffset(0, 0, 9, 0);
            group.ChildControlHeight = group.ChildForceExpandHeight = false;
            Child(late, "item", new Vector2(10, 10));
        }
        // Prepares the state before the first frame. "made" has no case here because nothing of
        // the late group may exist yet; the other cases leave it inactive, disabled, removed or
        // outside the canvas.
        switch (how)
        {
            case "activated": Make(holder); late!.GameObject.SetActive(false); break;
            case "enabled": Make(holder); group!.Enabled = false; break;
            case "added":
                Make(holder);
                EngineObject.DestroyImmediate(group!);
                break;
            case "moved in": Make(outside); break;
        }
        _host.Step();

        // Each case brings the group in by a different route, and each has to get it laid out in
        // the very next frame.
        switch (how)
        {
            case "made": Make(holder); break;
            case "activated": late!.GameObject.SetActive(true); break;
            case "enabled": group!.Enabled = true; break;
            case "added":
                group = late!.GameObject.AddComponent<VerticalLayoutGroup>();
                group.Padding = new RectOffset(0, 0, 9, 0);
                group.ChildControlHeight = group.ChildForceExpandHeight = false;
                break;
            case "moved in": late!.SetParent(holder, worldPositionStays: false); break;
        }
        _host.Step();

        // The item's top lies 9 below its parent's only if the late group ran and applied its top
        // padding.
        Assert.Equal(late!.WorldRect.YMax - 9, ((RectTransform)late.GetChild(0)).WorldRect.YMax, 3);
    }
}
