/*
 * Checks the timing and end states of UI animations: the transition overlay, a dialog's entrance,
 * the goal effect, the jumping block and the two looks of a tab. The tests build small node trees,
 * mostly on the canvas of UiFixture, start an animation, advance game time through _ui.Host and
 * read positions, alphas and callback counts. The time stepped before an assertion decides which
 * phase of the animation it sees.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;

namespace Tessera.Game.Tests.UI;

public sealed class DialogTransitionTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    private CommonTransitionView Overlay()
    {
        var go = new GameObject("CommonTransitionView");
        // The object stays inactive while its parts are attached, so canvasGroup is set before the
        // view first becomes active.
        go.SetActive(false);
        go.AddComponent<Canvas>();
        var view = go.AddComponent<CommonTransitionView>();
        view.canvasGroup = go.AddComponent<CanvasGroup>();
        go.SetActive(true);
        return view;
    }

    /// <summary>
    /// The rows sample the fade in, full cover, the fade out and the removal. The action counts as
    /// run only past 0.37 s, so the row at 0.3667 expects nearly full alpha with 0 runs, and the
    /// row at 0.5 expects a falling alpha with 1.
    /// </summary>
    [Theory]
    // time since the call, overlay alpha (NaN: the overlay is gone)
    [InlineData(0.1f, 0.3f, 0.95f)]
    [InlineData(0.3667f, 0.99f, 1f)]
    [InlineData(0.5f, 0.05f, 0.9f)]
    [InlineData(0.7f, float.NaN, float.NaN)]
    public void A_fade_whose_predicate_is_already_true_still_shows_for_its_full_fade_in(float time, float min, float max)
    {
        var view = Overlay();
        // Kept in a local because the last row still asks about the group after the overlay has
        // gone.
        var group = view.canvasGroup!;
        var ran = 0;
        _ui.Host.Step();
        view.Transition(() => true, () => ran++);
        var start = Time.GameTime;
        while (Time.GameTime - start < time - 1e-4f) _ui.Host.Step();
        if (float.IsNaN(min))
        {
            Assert.True(group.GameObject == null, "the overlay is removed after its fade out");
            Assert.Equal(1, ran);
            return;
        }
        Assert.InRange(group.Alpha, min, max);
        Assert.Equal(time > 0.37f ? 1 : 0, ran);
    }

    [Fact]
    public void A_fade_waits_for_its_predicate_before_acting_and_fading_out()
    {
        var view = Overlay();
        var ready = false;
        var ran = 0;
        view.Transition(() => ready, () => ran++);
        // One second outlasts the fade in, so the overlay must hold at full alpha for as long as
        // ready is false.
        _ui.Host.StepSeconds(1.0f);
        Assert.Equal(0, ran);
        Assert.Equal(1f, view.canvasGroup!.Alpha);
        ready = true;
        _ui.Host.Step();
        Assert.Equal(1, ran);
        _ui.Host.StepSeconds(0.35f);
        // The variable still holds its reference, so this is true only because the engine's
        // comparison treats a destroyed object as null.
        Assert.True(view == null);
    }

    private BaseDialogAnimation Dialog(List<string> log)
    {
        var root = TemplateBuild.Stretch(_ui.Canvas.Transform, "Dialog");
        var mask = TemplateBuild.Stretch(root, "Bg").Image(Color.Black);
        // The body starts with anchor and pivot in the corner and an offset of (40, 300), so the
        // slide test can tell that both have been moved to the centre once PlayAppearAnimation
        // returns.
        var content = TemplateBuild.Node(root, "Root", new Vector2(40, 300), new Vector2(900, 1200), anchor: Vector2.Zero, pivot: Vector2.Zero);
        var anim = root.With<BaseDialogAnimation>();
        anim.maskBg = mask;
        anim.content = content;
        anim.OnAppearAnimationFinished = () => log.Add("finished");
        return anim;
    }

    /// <summary>
    /// The middle row fits a quadratic ease out over 0.3 s: at half time a quarter of the way is
    /// left, so x is 1012.5 / 4 = 253.1 and the backdrop has three quarters of 0.7, which is 0.525.
    /// </summary>
    [Theory]
    // time, content x (centre anchored), backdrop alpha
    [InlineData(0f, 1012.5f, 0f)]
    [InlineData(0.15f, 253.1f, 0.525f)]
    [InlineData(0.3f, 0f, 0.7f)]
    public void The_dialog_body_slides_in_from_the_right_while_the_backdrop_darkens(float time, float x, float alpha)
    {
        var log = new List<string>();
        var dialog = Dialog(log);
        _ui.Host.Step();
        dialog.PlayAppearAnimation();
        Assert.Equal(new Vector2(0.5f, 0.5f), dialog.content!.Pivot);
        Assert.Equal(new Vector2(0.5f, 0.5f), dialog.content.AnchorMin);
        var start = Time.GameTime;
        // The first frame of a tween is the frame it was made in.
        while (Time.GameTime - start < time - 1f / 60 - 1e-4f) _ui.Host.Step();
        if (time == 0)
        {
            Assert.Equal(x, dialog.content.AnchoredPosition.X, 1);
            Assert.Equal(alpha, dialog.maskBg!.Color.A, 2);
            return;
        }
        // The loop stops one frame short, so this step lands on the sample time: for 0.15 s, eight
        // steps of 1/60 s and then the ninth.
        _ui.Host.Step();
        Assert.Equal(x, dialog.content.AnchoredPosition.X, 0);
        Assert.Equal(0, dialog.content.AnchoredPosition.Y, 3);
        Assert.Equal(alpha, dialog.maskBg!.Color.A, 2);
        Assert.Equal(time >= 0.3f ? 1 : 0, log.Count);
    }

    /// <summary>
    /// A longer growth takes more time, while a target equal to or below the start takes 0 and not
    /// a negative time, as 100 to 50 shows.
    /// </summary>
    [Theory]
    [InlineData(10f, 1000f, 1f / 3f)]
    [InlineData(10f, 500f, 0.2205f)]
    [InlineData(100f, 100f, 0f)]
    [InlineData(100f, 50f, 0f)]
    public void The_goal_radius_opens_over_a_time_set_by_its_growth(float from, float to, float seconds) =>
        Assert.Equal(seconds, GoalCompleteAnimation.RadiusSeconds(from, to), 4);

    [Fact]
    public void The_goal_effect_pops_the_icon_opens_the_hole_and_flies_the_icon_to_its_target()
    {
        var holder = TemplateBuild.Node(_ui.Canvas.Transform, "Goal", new Vector2(300, 800), new Vector2(200, 200));
        var icon = TemplateBuild.Node(holder, "Icon", new Vector2(20, 20), new Vector2(150, 200));
        var mask = TemplateBuild.Stretch(holder, "Mask").Image(Color.White);
        var anim = holder.With<GoalCompleteAnimation>();
        anim.goalIcon = icon;
        anim.Mask = mask;
        _ui.Host.Step();
        var done = 0;
        anim.Display(new Vector2(100, 2300), () => done++);
        Assert.Equal(Vector3.Zero, icon.LocalPosition);
        Assert.Equal(0.32f, icon.LocalScale.X, 4);
        var material = mask.Material!;
        Assert.Equal(Material.CircularRevealShader, material.Shader);
        // 125 is half the diagonal of the 150 by 200 icon (250 / 2), so at scale 0.32 the hole
        // opens from a radius of 40, just around the shrunken icon.
        Assert.Equal(0.32f * 125f, material.GetFloat(Material.SliderProperty), 3);
        Assert.Equal(Vector4.Zero, material.GetVector(Material.CenterProperty));
        var world = icon.Position;
        // The hole must grow to the icon's distance from the world origin, measured here before
        // the icon flies off.
        var end = new Vector2(world.X, world.Y).Length();

        _ui.Host.StepSeconds(0.1f);
        Assert.Equal(1f, icon.LocalScale.X, 3);
        _ui.Host.StepSeconds(0.25f);
        Assert.Equal(0, mask.Color.A, 3);
        Assert.Equal(end, material.GetFloat(Material.SliderProperty), 1);
        Assert.Equal(world.X, icon.Position.X, 2);
        _ui.Host.StepSeconds(0.7f);
        Assert.Equal(1, done);
        Assert.Equal(new Vector2(100, 2300), new Vector2(icon.Position.X, icon.Position.Y));
        Assert.Equal(0.135f, icon.LocalScale.X, 3);
    }

    [Fact]
    public void A_tap_during_a_jump_starts_another_and_every_jump_ends_where_the_block_first_stood()
    {
        var block = TemplateBuild.Node(_ui.Canvas.Transform, "Block", new Vector2(0, 300), new Vector2(120, 120));
        block.Image(Color.White);
        var button = block.With<Button>();
        var movement = block.With<BlockMovement>();
        _ui.Host.Step();
        var home = block.Position;
        _ui.Host.Click(new Vector2(home.X, home.Y));
        Assert.True(movement.IsJumping);
        _ui.Host.StepSeconds(0.3f);
        Assert.True(block.Position.Y > home.Y);
        // Starts the second jump while the block is in the air. If a jump took its current
        // position as the place to land, the block would end above home.
        movement.DoAnimation();
        _ui.Host.StepSeconds(0.3f);
        Assert.True(movement.IsJumping);
        Assert.True(_ui.Host.StepUntil(() => !movement.IsJumping, 300));
        Assert.Equal(home, block.Position);
        Assert.Equal(Vector3.One, block.LocalScale);
        Assert.Equal(0, block.LocalRotation);
    }

    [Fact]
    public void A_tab_shows_its_selected_and_unselected_looks()
    {
        var tabNode = TemplateBuild.Node(_ui.Canvas.Transform, "Tab", Vector2.Zero, new Vector2(200, 200));
        var tab = tabNode.With<HomeBottomTab>();
        tab.highlight = TemplateBuild.Node(tabNode, "Highlight", Vector2.Zero, new Vector2(200, 200)).GameObject;
        tab.tabName = TemplateWidgets.Label(tabNode, "Name", "Home", Vector2.Zero, new Vector2(200, 60), 40, Color.White);
        tab.tabImg = tabNode.Image(Color.White);
        tab.selectGradient = new PMCommon.UGUI.Graphics.VertexColorGradient(UiColors.Gold);
        tab.unselectGradient = new PMCommon.UGUI.Graphics.VertexColorGradient(UiColors.TextDim);
        tab.tabSelectSprite = Resources.TryLoadSprite(TemplateWidgets.ButtonSprite);
        tab.tabUnselectSprite = Resources.TryLoadSprite(TemplateWidgets.PanelSprite);
        tab.Select();
        Assert.True(tab.highlight.ActiveSelf);
        Assert.Equal(UiColors.Gold, tab.tabName.Color);
        Assert.Same(tab.tabSelectSprite, tab.tabImg.Sprite);
        // Runs after Select, so each look has to be switched back and cannot pass by keeping its
        // starting value.
        tab.UnSelect();
        Assert.False(tab.highlight.ActiveSelf);
        Assert.Equal(UiColors.TextDim, tab.tabName.Color);
        Assert.Same(tab.tabUnselectSprite, tab.tabImg.Sprite);
    }
}
