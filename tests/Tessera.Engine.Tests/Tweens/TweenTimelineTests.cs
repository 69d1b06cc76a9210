/*
 * Checks tween positions, loops, easing, time scale and callbacks by stepping a test host one
 * frame at a time. A test creates a tween, advances with Step or StepSeconds, then reads the
 * transform, the tween's flags or values caught by setters and callbacks. xUnit builds a new
 * instance for each test and each data row and disposes it afterwards, so the host and the probe
 * transform start fresh. Creating a tween moves nothing by itself; progress comes from the steps.
 */
using System.Numerics;
using Tessera.Engine.Tweens;

namespace Tessera.Engine.Tests.Tweens;

/// <summary>Tween timelines at known frames. Frames of 0.25 s keep every position exact in binary.</summary>
public sealed class TweenTimelineTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.25f);
    /// <summary>
    /// Field initializers run in textual order, so the host exists before this object is made; keep
    /// the two in this order.
    /// </summary>
    private readonly Transform _t = new GameObject("probe").Transform;

    public void Dispose() => _host.Dispose();

    private float X => _t.LocalPosition.X;

    /// <summary>
    /// Linear over 1 s gives 25 units per frame. The last position is compared without a tolerance,
    /// because the tween must land exactly on its end value.
    /// </summary>
    [Fact]
    public void A_tween_moves_from_the_first_step_after_it_is_made_and_ends_at_its_end_value()
    {
        var tween = _t.MoveLocalXTo(100, 1f).SetEase(Ease.Linear);
        Assert.Equal(0f, X);
        _host.Step();
        Assert.Equal(25f, X, 3);
        _host.Step(2);
        Assert.Equal(75f, X, 3);
        Assert.True(tween.IsPlaying);
        _host.Step();
        Assert.Equal(100f, X);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive); // killed at its end by default
    }

    /// <summary>
    /// Out-quadratic at half time gives 1 - (1 - 0.5)² = 0.75, hence 75; a linear tween would be at
    /// 50.
    /// </summary>
    [Fact]
    public void The_default_ease_is_out_quadratic()
    {
        _t.MoveLocalXTo(100, 1f);
        _host.Step(2);
        Assert.Equal(75f, X, 3);
    }

    /// <summary>
    /// The delay lasts two frames. The probe is moved to 20 during it, so the tween runs from 20 to
    /// 100 and half way is 20 + 80 × 0.5 = 60. A start value read at creation would give 50 there.
    /// </summary>
    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_the_delay_ends()
    {
        var started = -1;
        _t.MoveLocalXTo(100, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = Time.FrameCount);
        _host.Step();
        _t.LocalPosition = new Vector3(20, 0, 0);
        _host.Step();
        Assert.Equal(2, started);
        Assert.Equal(20f, X, 3);
        _host.Step(2);
        Assert.Equal(60f, X, 3);
        _host.Step(2);
        Assert.Equal(100f, X);
    }

    /// <summary>
    /// Samples are taken every two frames, so every second one falls on a loop boundary. There
    /// Restart already shows the next loop's start (0), except after its last loop, where it stays
    /// at 100. Yoyo ends at 0 after an even number of loops and at 100 after an odd one;
    /// Incremental adds 100 per loop.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, new[] { 50f, 0f, 50f, 100f })]
    [InlineData(LoopType.Yoyo, 2, new[] { 50f, 100f, 50f, 0f })]
    [InlineData(LoopType.Yoyo, 3, new[] { 50f, 100f, 50f, 0f, 50f, 100f })]
    [InlineData(LoopType.Incremental, 2, new[] { 50f, 100f, 150f, 200f })]
    public void Loops_play_each_loop_their_way_and_end_where_their_type_says(LoopType type, int loops, float[] everyHalfSecond)
    {
        var steps = 0;
        var tween = _t.MoveLocalXTo(100, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);
        for (var i = 0; i < everyHalfSecond.Length; i++)
        {
            _host.Step(2);
            Assert.Equal(everyHalfSecond[i], X, 3);
        }
        // The callback fires once per loop, the last one included.
        Assert.Equal(loops, steps);
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// Ten seconds hold four loops of 2.5 s, and 4 × -180 = -720. The angle must therefore build up
    /// without being wrapped into one turn.
    /// </summary>
    [Fact]
    public void An_endless_loop_never_completes()
    {
        var tween = _t.RotateLocalTo(-180, 2.5f).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        _host.StepSeconds(10f);
        Assert.Equal(-720f, _t.LocalRotation, 2);
        Assert.True(tween.IsPlaying);
        Assert.Equal(4, tween.CompletedLoops);
    }

    /// <summary>
    /// Y goes from 7 to 7 - 4 = 3, while X keeps its 5.
    /// </summary>
    [Fact]
    public void A_relative_tween_adds_its_end_to_the_start()
    {
        _t.LocalPosition = new Vector3(5, 7, 0);
        _t.MoveLocalYTo(-4, 0.5f).SetRelative();
        _host.Step(2);
        Assert.Equal(new Vector3(5, 3, 0), _t.LocalPosition);
    }

    /// <summary>
    /// After 0.5 s the X tween is half way and the Y tween has finished. If either wrote the whole
    /// position back from its own start, the other axis would be lost.
    /// </summary>
    [Fact]
    public void Single_axis_tweens_on_one_transform_leave_each_other_alone()
    {
        _t.MoveXTo(100, 1f).SetEase(Ease.Linear);
        _t.MoveYTo(-40, 0.5f).SetEase(Ease.Linear);
        _host.Step(2);
        Assert.Equal(new Vector3(50, -40, 0), _t.Position);
    }

    [Fact]
    public void Scaled_tweens_stand_still_at_time_scale_zero_and_unscaled_ones_run_on()
    {
        Time.TimeScale = 0f;
        var other = new GameObject("other").Transform;
        _t.MoveLocalXTo(100, 1f).SetEase(Ease.Linear);
        other.MoveLocalXTo(100, 1f).SetEase(Ease.Linear).SetUnscaled();
        _host.Step(2);
        Assert.Equal(0f, X);
        Assert.Equal(50f, other.LocalPosition.X, 3);
        // At double speed one frame counts as 0.5 s for the scaled tween, which goes from 0 to 50;
        // the unscaled one still gains 25.
        Time.TimeScale = 2f;
        _host.Step();
        Assert.Equal(50f, X, 3);
        Assert.Equal(75f, other.LocalPosition.X, 3);
    }

    [Fact]
    public void Value_tweens_drive_any_property()
    {
        var f = 0f;
        var i = 0;
        var v2 = Vector2.Zero;
        var c = Color.Black;
        var steps = new List<float>();
        Tween.To(() => f, x => f = x, 8f, 1f).SetEase(Ease.Linear);
        Tween.To(() => i, x => i = x, 10, 1f).SetEase(Ease.Linear);
        Tween.To(() => v2, x => v2 = x, new Vector2(4, -4), 1f).SetEase(Ease.Linear);
        Tween.To(() => c, x => c = x, Color.White, 1f).SetEase(Ease.Linear);
        Tween.Float(1f, 0f, 0.5f, steps.Add).SetEase(Ease.Linear);
        _host.Step();
        Assert.Equal(2f, f, 4);
        Assert.Equal(2, i); // 2.5 rounds half to even
        Assert.Equal(new Vector2(1, -1), v2);
        Assert.Equal(0.25f, c.G, 4);
        // Five frames have now run, one more than the 1 s tweens need. The 0.5 s float tween ended
        // after two, and its setter must not be called again, so the list holds two values.
        _host.Step(4);
        Assert.Equal(10, i);
        Assert.Equal(new[] { 0.5f, 0f }, steps);
    }

    /// <summary>
    /// Each frame advances the count by one. The start value 0 is not passed to the setter, so the
    /// list begins at 1.
    /// </summary>
    [Fact]
    public void Int_tween_counts_through_every_step_with_a_per_step_setter()
    {
        var shown = new List<int>();
        Tween.Int(0, 4, 1f, shown.Add).SetEase(Ease.Linear);
        _host.Step(4);
        Assert.Equal(new[] { 1, 2, 3, 4 }, shown);
    }

    /// <summary>
    /// The curve, not the end value, decides where the tween finishes: it peaks at 1 half way,
    /// giving 100, and returns to 0 at the end.
    /// </summary>
    [Fact]
    public void A_custom_curve_eases_the_tween()
    {
        var upAndBack = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
        _t.MoveLocalXTo(100, 1f).SetEase(upAndBack);
        _host.Step(2);
        Assert.Equal(100f, X, 3);
        _host.Step(2);
        Assert.Equal(0f, X, 3);
    }

    [Fact]
    public void A_zero_duration_tween_lands_on_its_end_at_the_next_step()
    {
        var done = 0;
        _t.ScaleTo(2f, 0f).OnComplete(() => done++);
        _host.Step();
        Assert.Equal(new Vector3(2), _t.LocalScale);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Two loops of 0.5 s take four frames. The fourth ends the second loop and the whole tween, so
    /// "step", "complete" and "kill" come from that one frame, in that order.
    /// </summary>
    [Fact]
    public void Callbacks_come_in_their_order()
    {
        var log = new List<string>();
        _t.MoveLocalXTo(1, 0.5f).SetLoops(2)
            .OnStart(() => log.Add("start"))
            .OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        _host.Step(4);
        Assert.Equal(new[] { "start", "step", "step", "complete", "kill" }, log);
    }
}
