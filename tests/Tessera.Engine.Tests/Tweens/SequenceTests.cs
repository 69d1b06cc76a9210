/*
 * Checks how sequences lay out their steps on a timeline and play them. Each frame is worth 0.25
 * s, so something placed at time t is logged in frame t / 0.25, and what is placed at 0 in frame
 * 1, the first step. Most tests build a sequence, step the host and compare the marks left in the
 * shared log with the expected frames. Later ones cover loops, nesting and the rules on what may
 * be added and when.
 */
using System.Numerics;
using Tessera.Engine.Tweens;

namespace Tessera.Engine.Tests.Tweens;

public sealed class SequenceTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.25f);
    private readonly Transform _a = new GameObject("a").Transform;
    private readonly Transform _b = new GameObject("b").Transform;
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The frame number is read when the returned action runs, not when the mark is made.
    /// </summary>
    private Action Mark(string what) => () => _log.Add($"{what}@{Time.FrameCount}");

    [Fact]
    public void Append_join_insert_intervals_and_callbacks_run_at_their_times()
    {
        var seq = Tween.Sequence()
            .Append(_a.MoveLocalXTo(1, 1f).OnStart(Mark("append1")))            // 0 – 1
            .Append(_a.MoveLocalYTo(1, 1f).OnStart(Mark("append2")))            // 1 – 2
            .Join(_b.MoveLocalXTo(1, 0.5f).OnStart(Mark("join")))               // 1 – 1.5
            .Insert(0.5f, _b.ScaleTo(2, 0.25f).OnStart(Mark("insert")))         // 0.5 – 0.75
            .InsertCallback(0.25f, Mark("callback0.25"))
            .AppendInterval(0.5f)                                               // 2 – 2.5
            .AppendCallback(Mark("callback-end"))                              // 2.5
            .OnComplete(Mark("complete"));
        // Appended parts alone set this length: 1 + 1 + 0.5. The joined and inserted ones end
        // before it, and callbacks take no time.
        Assert.Equal(2.5f, seq.Duration);
        _host.Step(12);
        Assert.Equal(new[]
        {
            "append1@1", "callback0.25@1", "insert@2", "append2@4", "join@4", "callback-end@10", "complete@10",
        }, _log);
        Assert.Equal(new Vector3(1, 1, 0), _a.LocalPosition);
        Assert.Equal(new Vector3(2), _b.LocalScale);
    }

    [Fact]
    public void Join_after_an_interval_starts_with_the_interval()
    {
        // Join goes to the start of the last appended item, here the interval at 0.5 s, and not to
        // its end. The joined tween then runs from 0.5 to 1.5 s, past the interval's end at 1 s,
        // and so sets the duration.
        var seq = Tween.Sequence()
            .Append(_a.ScaleTo(2, 0.5f))
            .AppendInterval(0.5f)
            .Join(_a.MoveLocalXTo(1, 1f).OnStart(Mark("path")));
        Assert.Equal(1.5f, seq.Duration);
        _host.Step(3);
        Assert.Equal(new[] { "path@2" }, _log);
    }

    [Fact]
    public void Steps_on_one_value_follow_each_other_even_when_a_frame_spans_both()
    {
        Tween.Sequence()
            .Append(_a.ScaleTo(2, 0.25f).SetEase(Ease.Linear))
            .Append(_a.ScaleTo(1, 0.5f).SetEase(Ease.Linear));
        // One frame now covers all of the first step and half of the second. Had the second taken
        // its start value before the first was applied, it would go from 1 to 1 and show 1 here.
        _host.Backend.FrameTime = 0.5f;
        _host.Step();
        Assert.Equal(1.5f, _a.LocalScale.X, 4); // the second step started from 2
        _host.Step();
        Assert.Equal(1f, _a.LocalScale.X, 4);
    }

    [Fact]
    public void Prepend_and_prepend_interval_push_the_rest_later()
    {
        // The prepended tween pushes the first two items to 0.5 s, then the interval pushes
        // everything by another 0.25 s. That leaves the prepended tween at 0.25 s, and the
        // callback and the other tween at 0.75 s, which is frame 3.
        var seq = Tween.Sequence()
            .AppendCallback(Mark("was-at-0"))
            .Append(_a.MoveLocalXTo(1, 0.5f).OnStart(Mark("tween")))
            .Prepend(_b.MoveLocalXTo(1, 0.5f).OnStart(Mark("prepended")))
            .PrependInterval(0.25f);
        Assert.Equal(1.25f, seq.Duration);
        _host.Step(5);
        Assert.Equal(new[] { "prepended@1", "was-at-0@3", "tween@3" }, _log);
    }

    [Fact]
    public void A_nested_tween_delay_counts_inside_the_sequence()
    {
        // The delay becomes part of the step's length, 0.5 + 0.5, and the start callback waits
        // until the delay is over.
        var seq = Tween.Sequence().Append(_a.MoveLocalXTo(1, 0.5f).SetDelay(0.5f).OnStart(Mark("delayed")));
        Assert.Equal(1f, seq.Duration);
        _host.Step(4);
        Assert.Equal(new[] { "delayed@2" }, _log);
        Assert.Equal(1f, _a.LocalPosition.X);
    }

    [Fact]
    public void A_restarting_loop_puts_values_back_and_runs_its_callbacks_each_loop()
    {
        // A loop lasts 1 s, or four frames, and the callback sits at 0.5 s of each: 0.5, 1.5 and
        // 2.5 s are frames 2, 6 and 10. The twelve steps in all are just the three loops.
        var seq = Tween.Sequence()
            .Append(_a.MoveLocalXTo(10, 0.5f).SetEase(Ease.Linear))
            .Append(_a.MoveLocalXTo(0, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.5f, Mark("middle"))
            .SetLoops(3);
        _host.Step(5);
        Assert.Equal(5f, _a.LocalPosition.X, 3); // a quarter into the second loop, from the start again
        _host.Step(7);
        Assert.Equal(new[] { "middle@2", "middle@6", "middle@10" }, _log);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start_values()
    {
        Tween.Sequence()
            .Append(_a.MoveLocalXTo(10, 0.5f).SetEase(Ease.Linear))
            .Append(_a.ScaleTo(3, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // The first loop fills these four steps. The way back then undoes the steps in reverse
        // order, so the scale returns to 1 while the position still stands at 10, and the position
        // follows in the last two steps.
        _host.Step(4);
        Assert.Equal(10f, _a.LocalPosition.X);
        Assert.Equal(3f, _a.LocalScale.X);
        _host.Step(2);
        Assert.Equal(1f, _a.LocalScale.X, 4);
        Assert.Equal(10f, _a.LocalPosition.X);
        _host.Step(2);
        Assert.Equal(0f, _a.LocalPosition.X, 4);
        Assert.Equal(1f, _a.LocalScale.X, 4);
    }

    [Fact]
    public void Nested_sequences_run_on_the_outer_timeline()
    {
        var inner = Tween.Sequence()
            .AppendCallback(Mark("inner-start"))
            .Append(_a.MoveLocalXTo(1, 0.25f))
            .SetLoops(2);
        // The inner sequence takes 0.5 s with both its loops and sits at 0.5 to 1 s. Its callback
        // therefore fires at 0.5 and 0.75 s, and the outer one at 1 s.
        Tween.Sequence()
            .AppendInterval(0.5f)
            .Append(inner)
            .AppendCallback(Mark("outer-end"));
        _host.Step(5);
        Assert.Equal(new[] { "inner-start@2", "inner-start@3", "outer-end@4" }, _log);
    }

    [Fact]
    public void An_empty_sequence_completes_at_its_first_step()
    {
        // With no length to play, it still waits for a step to complete and does not do so while
        // being built.
        Tween.Sequence().OnComplete(Mark("done"));
        _host.Step();
        Assert.Equal(new[] { "done@1" }, _log);
    }

    /// <summary>
    /// Four rules are checked: nothing is added once the sequence has been stepped, an endless
    /// tween has no place on a timeline, a tween belongs to at most one sequence, and no step
    /// starts before 0.
    /// </summary>
    [Fact]
    public void A_sequence_is_built_before_it_plays()
    {
        var seq = Tween.Sequence().Append(_a.MoveLocalXTo(1, 1f));
        _host.Step();
        Assert.Throws<InvalidOperationException>(() => seq.Append(_a.MoveLocalYTo(1, 1f)));
        var endless = _b.ScaleTo(2, 1f).SetLoops(-1);
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(endless));
        var taken = _b.ScaleTo(2, 1f);
        Tween.Sequence().Append(taken);
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(taken));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Sequence().Insert(-1f, _b.ScaleTo(1, 1f)));
    }

    [Fact]
    public void A_tween_inside_a_sequence_answers_only_to_the_sequence()
    {
        var inner = _a.MoveLocalXTo(10, 1f).SetEase(Ease.Linear);
        Tween.Sequence().Append(inner);
        using var log = Log.Capture();
        inner.Pause();
        // The nested tween is not counted or killed through its target, and the pause is ignored
        // with a logged message. The position is therefore half way after two steps, as if neither
        // call had been made.
        Assert.Equal(0, _a.KillTweens());
        _host.Step(2);
        Assert.Equal(5f, _a.LocalPosition.X, 3);
        Assert.True(log.Contains("belongs to a sequence"));
    }
}
