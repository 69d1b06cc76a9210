/*
 * Runs the show and hide animations on a headless host and compares alpha, scale or position with
 * the expected timeline. Most tests build a component through UiFixture.Add, which wakes it only
 * after configuration, then step frames and read values at chosen times. Times count from the
 * first stepped frame, since that step sets the origin. xUnit makes a new instance of the class
 * per test, so each test has its own UiFixture, released in Dispose.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;

namespace Tessera.Game.Tests.UI;

public sealed class ShowHideAnimationTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Builds the timeline the fade tests share. The delay is 0.5 s, and intervalTime is the gap
    /// between the starts of two steps, not a pause after one ends. So the first fade runs from 0.5
    /// to 0.8 s and the second from 0.6 to 0.9 s, overlapping. Changing a number here shifts the
    /// expected times in those tests.
    /// </summary>
    private (FadeAnimation Fade, CanvasGroup First, CanvasGroup Second, Renderer Renderer) TwoSteps()
    {
        CanvasGroup? first = null, second = null;
        Renderer? renderer = null;
        // Add runs this callback before it returns, so the three locals are set by the time the
        // tuple is built; that is why the null-forgiving marks hold.
        var fade = _ui.Add<FadeAnimation>("Panel", null, new Vector2(600, 600), f =>
        {
            first = TemplateBuild.Node(f.Transform, "A", Vector2.Zero, new Vector2(100, 100)).With<CanvasGroup>();
            second = TemplateBuild.Node(f.Transform, "B", Vector2.Zero, new Vector2(100, 100)).With<CanvasGroup>();
            renderer = TemplateBuild.Node(f.Transform, "Effect", Vector2.Zero, new Vector2(100, 100)).With<ParticleSystemRenderer>();
            f.m_DelayTime = 0.5f;
            f.m_FadeParams =
            [
                new FadeParam { canvasGroup = first, costTime = 0.3f, intervalTime = 0.1f },
                new FadeParam { canvasGroup = second, renderers = [renderer], costTime = 0.3f, intervalTime = 0.1f },
            ];
        });
        return (fade, first!, second!, renderer!);
    }

    [Fact]
    public void Fade_steps_start_in_turn_and_a_group_blocks_touches_only_once_it_is_in()
    {
        var (_, first, second, renderer) = TwoSteps();
        // No frame has run yet: waking alone must already make the groups and the renderer
        // transparent, or the panel would flash at full opacity.
        Assert.Equal(0, first.Alpha);
        Assert.False(first.BlocksRaycasts);
        Assert.Equal(0, renderer.Material.Color.A);

        var a = _ui.Sample(1.2f, () => first.Alpha);
        Assert.Equal(0, UiFixture.At(a, 0.45f));
        Assert.InRange(UiFixture.At(a, 0.6f), 0.05f, 0.99f);
        Assert.Equal(1, UiFixture.At(a, 0.85f), 3);
    }

    [Theory]
    // time since the first frame, first group alpha range, second group alpha range, first group blocks touches
    [InlineData(0.45f, 0f, 0f, 0f, 0f, false)]
    [InlineData(0.58f, 0.05f, 0.99f, 0f, 0f, false)]
    [InlineData(0.65f, 0.3f, 0.99f, 0.01f, 0.6f, false)]
    [InlineData(0.75f, 0.9f, 1f, 0.3f, 0.99f, false)]
    [InlineData(0.85f, 1f, 1f, 0.6f, 1f, true)]
    [InlineData(1.0f, 1f, 1f, 1f, 1f, true)]
    public void Fade_timeline(float time, float aMin, float aMax, float bMin, float bMax, bool blocks)
    {
        var (_, first, second, renderer) = TwoSteps();
        // This step fixes the time origin, as UiFixture.Sample does. The small tolerance in the
        // loop below keeps float rounding from adding one more frame.
        _ui.Host.Step();
        var start = Time.GameTime;
        while (Time.GameTime - start < time - 1e-4f)
            _ui.Host.Step();
        // At a linear pace, 0.65 s puts the first group at 0.15 / 0.3 = 0.5 and the second at 0.05
        // / 0.3 = 0.17; the ranges are wide enough to allow for easing and frame rounding.
        Assert.InRange(first.Alpha, aMin, aMax);
        Assert.InRange(second.Alpha, bMin, bMax);
        Assert.Equal(second.Alpha, renderer.Material.Color.A, 3);
        Assert.Equal(blocks, first.BlocksRaycasts);
    }

    [Fact]
    public void The_second_fade_starts_at_six_tenths_and_the_first_group_blocks_from_eight_tenths()
    {
        var (_, first, second, _) = TwoSteps();
        _ui.Host.Step();
        var start = Time.GameTime;
        float? secondStarts = null, blocksFrom = null;
        while (Time.GameTime - start < 1.2f)
        {
            _ui.Host.Step();
            var t = Time.GameTime - start;
            // Keeps only the first frame in which the condition holds; later frames must not
            // overwrite it.
            if (secondStarts == null && second.Alpha > 0) secondStarts = t;
            if (blocksFrom == null && first.BlocksRaycasts) blocksFrom = t;
        }
        // Frame times: a fade moves already in the frame it is made, so it ends one frame before its full time.
        Assert.InRange(secondStarts!.Value, 0.6f - 1.5f / 60, 0.6f + 1.5f / 60);
        // The margin is one and a half frames at 60 per second, 0.025 s either way, so a start or
        // end that is one frame off still passes.
        Assert.InRange(blocksFrom!.Value, 0.8f - 1.5f / 60, 0.8f + 1.5f / 60);
    }

    [Fact]
    public void A_fade_destroyed_during_its_delay_fades_nothing()
    {
        var (fade, first, second, renderer) = TwoSteps();
        // 0.2 s lies inside the 0.5 s delay, and the 1.5 s after the destroy would cover the whole
        // 0.9 s timeline if the routine were still running.
        _ui.Host.StepSeconds(0.2f);
        EngineObject.Destroy(fade);
        _ui.Host.StepSeconds(1.5f);
        Assert.Equal(0, first.Alpha);
        Assert.Equal(0, second.Alpha);
        Assert.Equal(0, renderer.Material.Color.A);
        Assert.False(first.BlocksRaycasts);
    }

    [Fact]
    public void Fading_out_goes_step_by_step_and_leaves_the_object_inactive()
    {
        var (fade, first, second, _) = TwoSteps();
        // By 1.2 s the fade in, which ends at 0.9 s, is complete, so the fade out starts from full
        // alpha.
        _ui.Host.StepSeconds(1.2f);
        fade.StartRoutine(fade.PlayFadeOut());
        _ui.Host.StepSeconds(0.25f);
        // Fading out does not wait for the 0.5 s delay again: after 0.25 s of a 0.3 s fade a
        // linear pace leaves about 0.17. The second group started 0.1 s later and must still be
        // more opaque.
        Assert.True(first.Alpha < 0.2f);
        Assert.True(second.Alpha > first.Alpha);
        _ui.Host.StepSeconds(0.6f);
        Assert.False(fade.GameObject.ActiveSelf);
        Assert.False(first.BlocksRaycasts);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.18f, 0f)]
    [InlineData(0.45f, 1.1f)]
    [InlineData(0.6f, 1f)]
    public void Scale_show_pops_past_its_size_after_its_delay(float time, float scale)
    {
        var show = _ui.Add<ScaleShowAnimation>("Icon", null, new Vector2(100, 100), s => s.DelayTime = 0.2f);
        // The scale stays at 0 through the 0.2 s delay, overshoots to about 1.1 near 0.45 s and
        // settles at 1. Values are compared to one decimal, the final one to four.
        var samples = _ui.Sample(0.7f, () => show.Transform.LocalScale.X);
        Assert.Equal(scale, UiFixture.At(samples, time), 1);
        Assert.Equal(1f, samples[^1].Value, 4);
    }

    [Fact]
    public void Yoyo_bumps_once_and_comes_back()
    {
        var yoyo = _ui.Add<YoyoAnimation>("Icon", null, new Vector2(100, 100));
        var samples = _ui.Sample(0.7f, () => yoyo.Transform.LocalScale.X);
        Assert.Equal(1.1f, samples.Max(s => s.Value), 2);
        Assert.Equal(1f, samples[^1].Value, 4);
    }

    /// <summary>
    /// Places a 40 wide shine on a 300 wide button. Its x of -170 is -(300 + 40) / 2, just outside
    /// the left edge, so a full pass of 340 ends at 170, just outside the right edge.
    /// </summary>
    private FlashWidget Flash(Action<FlashWidget>? configure = null)
    {
        var button = TemplateBuild.Node(_ui.Canvas.Transform, "Button", Vector2.Zero, new Vector2(300, 120));
        return _ui.Add<FlashWidget>("Flash", button, new Vector2(40, 120), configure, new Vector2(-170, 0));
    }

    [Fact]
    public void Flash_travels_the_parent_width_plus_its_own_each_pass_and_starts_again_from_its_place()
    {
        var flash = Flash();
        var samples = _ui.Sample(2.0f, () => flash.Transform.LocalPosition.X);
        Assert.True(flash.GameObject.ActiveSelf);
        // The last sample may fall in a pass or in a pause, so either a running animation or a
        // place near the start is accepted.
        Assert.True(flash.IsPlaying || samples[^1].Value < -100);
        Assert.True(samples.Min(s => s.Value) >= -170f);
        Assert.Equal(-170f + 340f, samples.Max(s => s.Value), 1);
        // Pass, pause of 0.8 s, then the next pass from the start again.
        Assert.Equal(170f, UiFixture.At(samples, 1.2f), 1);
        Assert.InRange(UiFixture.At(samples, 1.7f), -170f, 0f);
    }

    [Fact]
    public void Flash_once_hides_the_shine_and_calls_back_after_one_pass()
    {
        var flash = Flash();
        _ui.Host.Step();
        var done = 0;
        flash.PlayFlashOnce(() => done++);
        // The callback has to arrive between 1.0 and 1.7 s after the call, and only once; the
        // counter would show a second one.
        _ui.Host.StepSeconds(1.0f);
        Assert.Equal(0, done);
        _ui.Host.StepSeconds(0.7f);
        Assert.Equal(1, done);
        Assert.False(flash.GameObject.ActiveSelf);
    }

    [Fact]
    public void Transition_helpers_fade_in_fully_and_out_only_to_a_fifth()
    {
        var panel = _ui.Add<Image>("Panel", null, new Vector2(100, 100));
        var ends = new List<float>();
        // Each callback records the alpha at the moment its fade ends, so the list order is the
        // order of completion: the fade out first with 0.2, then the fade in with 1.
        TransitionUtil.FadeOut(panel.GameObject, () => ends.Add(panel.GetComponent<CanvasGroup>()!.Alpha));
        _ui.Host.StepSeconds(0.3f);
        TransitionUtil.FadeInto(panel.GameObject, () => ends.Add(panel.GetComponent<CanvasGroup>()!.Alpha));
        _ui.Host.StepSeconds(0.4f);
        Assert.Equal(2, ends.Count);
        Assert.Equal(0.2f, ends[0], 4);
        Assert.Equal(1f, ends[1], 4);
    }
}
