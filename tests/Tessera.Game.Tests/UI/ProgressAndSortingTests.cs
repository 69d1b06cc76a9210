/*
 * Checks the progress bar's value handling and the components that give sorting orders to
 * renderers, images and groups. The bar tests set a target value and compare it with the displayed
 * one, at once or after a number of frames. The sorting tests build small node trees and read back
 * the orders. Some orders are given by a direct call, others on waking or in a later frame, so the
 * tests step the host where a component needs it.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;
using UI.Common;

namespace Tessera.Game.Tests.UI;

public sealed class ProgressBarTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Builds a bar 600 units wide that shows its value either by the fill amount or by the width
    /// of its image. It stays inactive until the fields are set, because a bar that starts without
    /// its image disables itself. Only the filled form gets a highlight.
    /// </summary>
    private ProgressBar Bar(bool filled, float configured = 0)
    {
        var root = TemplateBuild.Node(_ui.Canvas.Transform, "Bar", Vector2.Zero, new Vector2(600, 60));
        root.GameObject.SetActive(false);
        var fill = TemplateBuild.Node(root, "Fill", Vector2.Zero, new Vector2(600, 60)).Image(UiColors.Green);
        if (filled) fill.Type = ImageType.Filled;
        var bar = root.With<ProgressBar>();
        bar._progressBar = fill;
        bar._progress = configured;
        if (filled) bar._progressHighLightRect = TemplateBuild.Node(fill.Transform, "HighLight", Vector2.Zero, new Vector2(20, 60));
        root.GameObject.SetActive(true);
        return bar;
    }

    [Fact]
    public void A_value_past_the_end_draws_a_full_bar_at_once_and_is_kept_as_one()
    {
        var bar = Bar(filled: false, configured: 0.4f);
        // The configured 0.4 does not survive the start: the bar begins at 0 with no width.
        Assert.Equal(0, bar.Progress);
        Assert.Equal(0, bar._progressBar!.RectTransform.SizeDelta.X, 3);
        bar.SetProgress(1.7f, false);
        // 1.7 is cut to 1 before it is stored, so the bar is 600 wide and not 1020.
        Assert.Equal(1, bar.Progress);
        Assert.Equal(1, bar.DisplayProgress);
        Assert.Equal(600, bar._progressBar.RectTransform.Rect.Width, 3);
        Assert.Equal(60, bar._progressBar.RectTransform.Rect.Height, 3);
    }

    [Fact]
    public void An_eased_bar_comes_within_a_ten_thousandth_after_98_frames_and_then_hides_its_highlight()
    {
        var bar = Bar(filled: true);
        bar.SetProgress(0.5f, true);
        var highlight = bar._progressHighLightRect!.GameObject;
        // The gap starts at 0.5 and is still at or above the threshold after 97 frames but below
        // it after 98. This fixes the easing speed, so a change to the rate or the frame length
        // breaks the count.
        _ui.Host.Step(97);
        Assert.True(MathF.Abs(bar.DisplayProgress - 0.5f) >= ProgressBar.ANIMATION_THREDHOLD, $"{bar.DisplayProgress} after 97 frames");
        Assert.True(highlight.ActiveSelf);
        _ui.Host.Step();
        Assert.True(MathF.Abs(bar.DisplayProgress - 0.5f) < ProgressBar.ANIMATION_THREDHOLD, $"{bar.DisplayProgress} after 98 frames");
        // The highlight is checked one frame after the value has arrived.
        _ui.Host.Step();
        Assert.False(highlight.ActiveSelf);
    }

    /// <summary>
    /// The position is measured from the middle of the 600-unit bar: (0.9 - 0.5) * 600 = 240, and
    /// 0.5 gives 0. Near either end, at 0.03 and 0.97, the highlight is hidden and its position is
    /// not checked.
    /// </summary>
    [Theory]
    [InlineData(0.03f, false, 0f)]
    [InlineData(0.5f, true, 0f)]
    [InlineData(0.9f, true, 240f)]
    [InlineData(0.97f, false, 0f)]
    public void The_highlight_rides_the_filled_edge_only_away_from_the_ends(float value, bool shown, float x)
    {
        var bar = Bar(filled: true);
        bar.SetProgress(value, false);
        var highlight = bar._progressHighLightRect!;
        Assert.Equal(value, bar._progressBar!.FillAmount, 4);
        Assert.Equal(shown, highlight.GameObject.ActiveSelf);
        if (shown) Assert.Equal(x, highlight.LocalPosition.X, 2);
    }

    [Fact]
    public void A_value_within_a_ten_thousandth_of_the_target_is_ignored()
    {
        var bar = Bar(filled: true);
        bar.SetProgress(0.5f, false);
        // The step of 0.00005 is below the threshold, so the stored target does not change.
        bar.SetProgress(0.50005f, false);
        Assert.Equal(0.5f, bar.Progress);
        // Setting the property moves only the target. The displayed value stays at 0.5 because no
        // frame has run yet.
        bar.Progress = 0.6f;
        Assert.Equal(0.6f, bar.Progress);
        Assert.Equal(0.5f, bar.DisplayProgress);
    }

    [Fact]
    public void A_bar_without_its_image_says_so_and_stays_idle()
    {
        // The capture starts before the bar is added, since the message is written while the bar
        // starts up.
        using var log = Log.Capture();
        var bar = _ui.Add<ProgressBar>("Bar", null, new Vector2(100, 10));
        Assert.Contains(log.Errors, l => l.Contains("progressBar Image must be set in the inspector"));
        Assert.False(bar.Enabled);
    }
}

public sealed class SortingTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    private static Renderer Part(Transform parent, string name) =>
        TemplateBuild.Node(parent, name, Vector2.Zero, new Vector2(10, 10)).With<ParticleSystemRenderer>();

    /// <summary>
    /// Builds a root with order 10 and two children, the first of which has a child of its own. The
    /// nesting is what tells depth-first numbering from numbering level by level.
    /// </summary>
    private (UIEffectDepth Depth, Renderer First, Renderer Grandchild, Renderer Second) Tree(bool same)
    {
        var root = TemplateBuild.Node(_ui.Canvas.Transform, "Effect", Vector2.Zero, new Vector2(10, 10));
        var depth = root.With<UIEffectDepth>();
        depth.order = 10;
        depth.same = same;
        var first = Part(root, "First");
        var grandchild = Part(first.Transform, "Grandchild");
        var second = Part(root, "Second");
        return (depth, first, grandchild, second);
    }

    [Fact]
    public void Effect_depth_numbers_its_subtree_depth_first_from_its_order()
    {
        var (depth, first, grandchild, second) = Tree(same: false);
        depth.SetDepth();
        // Numbering starts one above the root's order, and the grandchild comes before the second
        // child. Level by level, the second child would have got 12.
        Assert.Equal((11, 12, 13), (first.SortingOrder, grandchild.SortingOrder, second.SortingOrder));
        Assert.Equal(13, depth.GetFinalOrder());
        // The root counts as level 0, so a child's child is at level 2.
        Assert.Equal(2, depth.GetNodeLevel(grandchild.Transform));
    }

    [Fact]
    public void Effect_depth_with_same_gives_every_part_its_order()
    {
        var (depth, first, grandchild, second) = Tree(same: true);
        depth.SetDepth();
        Assert.Equal((10, 10, 10), (first.SortingOrder, grandchild.SortingOrder, second.SortingOrder));
    }

    /// <summary>
    /// Without isIgnoreThis the marked node still takes 11 and only its child is skipped. With it
    /// the node is skipped as well and uses up no number, so the second child gets 11. Skipped
    /// parts keep order 0.
    /// </summary>
    [Theory]
    [InlineData(false, 11, 0, 12)]
    [InlineData(true, 0, 0, 11)]
    public void An_ignore_marker_ends_the_numbering_of_its_branch(bool ignoreThis, int firstOrder, int grandchildOrder, int secondOrder)
    {
        var (depth, first, grandchild, second) = Tree(same: false);
        first.GameObject.AddComponent<IgnoreDepth>().isIgnoreThis = ignoreThis;
        depth.SetDepth();
        Assert.Equal((firstOrder, grandchildOrder, secondOrder), (first.SortingOrder, grandchild.SortingOrder, second.SortingOrder));
    }

    [Fact]
    public void Set_depth_numbers_once_for_an_unchanged_order_and_the_forced_form_numbers_again()
    {
        var (depth, first, _, second) = Tree(same: false);
        depth.SetDepth();
        // A value that numbering would never give here, so it shows whether the next call wrote to
        // the renderer.
        first.SortingOrder = 99;
        depth.SetDepth();
        Assert.Equal(99, first.SortingOrder);
        depth.SetDepthForce();
        Assert.Equal(11, first.SortingOrder);
        // The forced pass starts again from 10 and does not count on from 13.
        Assert.Equal(13, second.SortingOrder);
        Assert.Equal(13, depth.GetFinalOrder());
    }

    [Fact]
    public void In_image_mode_an_image_gets_a_canvas_of_its_own_in_the_screen_layer()
    {
        var root = TemplateBuild.Node(_ui.Canvas.Transform, "Effect", Vector2.Zero, new Vector2(10, 10));
        var depth = root.With<UIEffectDepth>();
        depth.order = 20;
        depth.mode = UIEffectDepth.DepthMode.Image;
        var image = TemplateBuild.Node(root, "Glow", Vector2.Zero, new Vector2(10, 10)).Image(Color.White);
        depth.SetDepth();
        // The image node had no canvas of its own. SetDepth adds one, because an image needs it to
        // carry a sorting order.
        var canvas = image.GetComponent<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(21, canvas.SortingOrder);
        Assert.Equal(ViewController.NormalLayer, canvas.SortingLayerName);
    }

    [Fact]
    public void A_sort_follower_keeps_its_group_five_above_the_screen_canvas_as_the_screen_moves()
    {
        var screen = _ui.NewCanvas("Screen40", 40);
        var effect = TemplateBuild.Node(screen.Transform, "Effect", Vector2.Zero, new Vector2(10, 10));
        var follower = effect.With<RenderSortComponent>();
        // The target is a plain node without a renderer, so the order comes from the canvas above
        // it: 40 + 5 = 45.
        follower.target = TemplateBuild.Node(screen.Transform, "Anchor", Vector2.Zero, new Vector2(10, 10)).GameObject;
        follower.offset = 5;
        _ui.Host.Step(2);
        var group = effect.GetComponent<SortingGroup>()!;
        Assert.Equal(45, group.SortingOrder);
        screen.SortingOrder = 50;
        // One frame is enough for the follower to pick up the new canvas order.
        _ui.Host.Step();
        Assert.Equal(55, group.SortingOrder);
    }

    [Fact]
    public void A_sort_follower_of_a_renderer_or_an_effect_depth_takes_their_order()
    {
        var (depth, first, _, _) = Tree(same: false);
        var node = TemplateBuild.Node(_ui.Canvas.Transform, "Follower", Vector2.Zero, new Vector2(10, 10));
        var follower = node.With<RenderSortComponent>();
        follower.targetRenderType = RenderSortType.UIEffectDepth;
        follower.target = depth.GameObject;
        follower.offset = 1;
        // The numbering has to be done before the follower reads it. It takes the final order, 13,
        // and adds its offset of 1 to get 14.
        depth.SetDepth();
        _ui.Host.Step(2);
        Assert.Equal(14, node.GetComponent<SortingGroup>()!.SortingOrder);

        var byRenderer = TemplateBuild.Node(_ui.Canvas.Transform, "ByRenderer", Vector2.Zero, new Vector2(10, 10)).With<RenderSortComponent>();
        byRenderer.targetRenderType = RenderSortType.Renderer;
        byRenderer.target = first.GameObject;
        byRenderer.offset = -1;
        _ui.Host.Step(2);
        // The first part has order 11, and a negative offset puts the follower just behind it at
        // 10.
        Assert.Equal(10, byRenderer.m_sortingGroup!.SortingOrder);
    }

    [Fact]
    public void Fixed_orders_go_to_their_renderers()
    {
        var node = TemplateBuild.Node(_ui.Canvas.Transform, "Fx", Vector2.Zero, new Vector2(10, 10));
        // The node is inactive while both components get their orders, so they wake with the
        // values set and with the renderer already present.
        node.GameObject.SetActive(false);
        var mesh = node.With<MeshRenderer>();
        node.With<WorkSpace.SortingLayerSet>().Layer = 7;
        var order = node.With<SortOrder>();
        order.MyOrder = 9;
        node.GameObject.SetActive(true);
        // The layer component writes its 7 on waking. The other writes its 9 only in the next
        // frame and so has the last word.
        Assert.Equal(7, mesh.SortingOrder);
        _ui.Host.Step();
        Assert.Equal(9, mesh.SortingOrder);
    }
}
