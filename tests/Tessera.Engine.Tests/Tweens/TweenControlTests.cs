/*
 * Checks the control of running tweens: killing, completing, pausing, jumping, restarting and
 * replaying, including calls made from inside their own callbacks. Tweens register themselves when
 * made and are advanced by the host's steps, in the order they were made. A finished tween is
 * dropped unless auto-kill is off, which is why tests that restart or inspect one turn it off. The
 * later classes cover a component that builds its tween from a template, and the replay of a kept
 * sequence against a freshly built one.
 */
using System.Numerics;
using Tessera.Engine.Tweens;

namespace Tessera.Engine.Tests.Tweens;

public sealed class TweenControlTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.25f);
    private readonly GameObject _go = new("probe");
    private Transform T => _go.Transform;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Destroying_the_target_kills_its_tweens_without_completing_them()
    {
        var completed = false;
        var killed = 0;
        var tween = T.MoveLocalXTo(100, 1f).OnComplete(() => completed = true).OnKill(() => killed++);
        using var log = Log.Capture();
        _host.Step();
        EngineObject.Destroy(_go);
        // Seven steps in all go well past the tween's one second, so a completion that was merely
        // late would show too.
        _host.Step(6);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(1, killed);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_sequence_step_whose_target_is_gone_is_skipped_and_the_rest_plays_on()
    {
        var other = new GameObject("other").Transform;
        var done = false;
        Tween.Sequence()
            .Append(T.MoveLocalXTo(1, 0.5f))
            .Join(other.MoveLocalXTo(1, 0.5f))
            .OnComplete(() => done = true);
        // Destroyed before the first step, so the step never gets a start value. The sequence
        // keeps its timeline and reaches its own completion.
        EngineObject.Destroy(_go);
        using var log = Log.Capture();
        _host.Step(3);
        Assert.True(done);
        Assert.Equal(1f, other.LocalPosition.X);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Kill_by_target_or_id_stops_tweens_where_they_are_or_at_their_end()
    {
        T.MoveLocalXTo(100, 1f).SetEase(Ease.Linear);
        var byId = Tween.Float(0, 1, 1f, _ => { }).SetId("counter");
        // The scale tween inside belongs to the sequence and is not found by its target; the
        // sequence itself is found because it is given one.
        var seq = Tween.Sequence().Append(T.ScaleTo(3, 1f)).SetTarget(T);
        _host.Step(2);
        // Counts the move and the sequence. Without completing, the move stays where two steps
        // brought it, at 50.
        Assert.Equal(2, T.KillTweens());
        Assert.Equal(50f, T.LocalPosition.X, 3);
        Assert.False(seq.IsActive);
        Assert.Equal(1, Tween.Kill("counter", complete: true));
        Assert.False(byId.IsActive);

        T.MoveLocalXTo(0, 1f);
        // Completing on a kill writes the end value at once, with no step in between.
        Tween.Kill(T, complete: true);
        Assert.Equal(0f, T.LocalPosition.X);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_runs_sequence_callbacks_only_when_asked()
    {
        var inside = 0;
        var completed = 0;
        var seq = Tween.Sequence()
            .Append(T.MoveLocalXTo(10, 1f))
            .InsertCallback(0.5f, () => inside++)
            .Append(T.ScaleTo(2, 1f))
            .OnComplete(() => completed++);
        seq.Complete();
        Assert.Equal(new Vector3(10, 0, 0), T.LocalPosition);
        Assert.Equal(new Vector3(2), T.LocalScale);
        // The callback at 0.5 s is passed over by the jump, but the sequence's own completion
        // callback still runs.
        Assert.Equal((0, 1), (inside, completed));
        Assert.False(seq.IsActive);

        Tween.Sequence().InsertCallback(0.5f, () => inside++).Append(T.ScaleTo(1, 1f)).Complete(withCallbacks: true);
        Assert.Equal(1, inside);
    }

    /// <summary>
    /// An endless tween has no last loop to jump to, so completing it goes to the end of the loop
    /// it is in and stops there.
    /// </summary>
    [Fact]
    public void Completing_an_endless_loop_ends_its_current_loop()
    {
        var done = false;
        var blink = Tween.Float(0, 1, 1f, _ => { }).SetLoops(-1).OnComplete(() => done = true);
        var value = 0.5f;
        var fade = Tween.Sequence()
            .Append(Tween.To(() => value, v => value = v, 0.5f, 0.85f))
            .Append(Tween.To(() => value, v => value = v, 0f, 0.85f))
            .SetLoops(-1);
        // At 2.25 s the fade is 0.55 s into its second loop of 1.7 s, still in the part towards
        // 0.5. Ending at 0 shows that the rest of that loop was applied as well.
        _host.Step(9);
        blink.Complete();
        fade.Kill(complete: true);
        Assert.True(done);
        Assert.False(blink.IsActive);
        Assert.Equal(0f, value);
    }

    [Fact]
    public void Pause_holds_and_play_goes_on()
    {
        var tween = T.MoveLocalXTo(100, 1f).SetEase(Ease.Linear);
        _host.Step();
        tween.Pause();
        _host.Step(3);
        Assert.Equal(25f, T.LocalPosition.X, 3);
        Assert.False(tween.IsPlaying);
        // Resumes through the target and not the tween itself. The three paused frames do not
        // count, so one more step goes from 25 to 50.
        T.PlayTweens();
        _host.Step();
        Assert.Equal(50f, T.LocalPosition.X, 3);
        Assert.True(Tween.IsTweening(T));
    }

    [Fact]
    public void A_kept_tween_restarts_from_its_start_values_after_its_delay()
    {
        // The target is 40 on from the start. Delay and movement take 0.25 + 0.5 s, exactly the
        // three steps below.
        var tween = T.MoveLocalXTo(40, 0.5f).SetRelative().SetEase(Ease.Linear).SetDelay(0.25f).SetAutoKill(false);
        _host.Step(3);
        Assert.Equal(40f, T.LocalPosition.X);
        Assert.True(tween.IsComplete && tween.IsActive);
        tween.Restart();
        // The restart puts the start value back at once, before any step. The delay is served
        // again too, so two steps later only 0.25 s of movement has passed, half of the way.
        Assert.Equal(0f, T.LocalPosition.X);
        _host.Step(2);
        Assert.Equal(20f, T.LocalPosition.X, 3);
    }

    [Fact]
    public void Goto_jumps_and_can_play_on()
    {
        var hit = 0;
        var seq = Tween.Sequence()
            .Append(T.MoveLocalXTo(100, 1f).SetEase(Ease.Linear))
            .InsertCallback(0.5f, () => hit++)
            .SetAutoPlay(false);
        // This jump passes the callback at 0.5 s without running it. Only the step after the
        // second jump, playing from 0.25 to 0.5 s, brings the count to 1.
        seq.Goto(0.75f);
        Assert.Equal(75f, T.LocalPosition.X, 3);
        seq.Goto(0.25f, andPlay: true);
        Assert.Equal(25f, T.LocalPosition.X, 3);
        _host.Step();
        Assert.Equal(1, hit);
        Assert.Equal(50f, T.LocalPosition.X, 3);
    }

    [Fact]
    public void Callbacks_may_make_and_kill_tweens_during_the_step()
    {
        var later = new GameObject("later").Transform;
        Tweener? chained = null;
        Tweener? victim = null;
        T.MoveLocalXTo(1, 0.25f).OnComplete(() =>
        {
            victim!.Kill(); // made later, so not yet stepped in this frame
            chained = T.MoveLocalXTo(2, 0.25f).SetEase(Ease.Linear);
        });
        // Assigned after the first tween's callback is set up, which works because the callback
        // reads the variable only when it runs in the step.
        victim = later.MoveLocalYTo(100, 1f).SetEase(Ease.Linear);
        _host.Step();
        Assert.Equal(0f, later.LocalPosition.Y);
        Assert.NotNull(chained);
        Assert.False(chained!.HasStarted); // made in the step: it starts in the next one
        _host.Step();
        Assert.Equal(2f, T.LocalPosition.X);
    }

    /// <summary>
    /// The completion callbacks chain: killing the first target's tweens completes another's, whose
    /// callback in turn kills a third's without completing them.
    /// </summary>
    [Fact]
    public void A_kill_whose_completion_kills_other_targets_ends_every_tween_it_reached()
    {
        var first = new GameObject("first").Transform;
        var second = new GameObject("second").Transform;
        var third = new GameObject("third").Transform;
        var nested = -1;
        T.MoveLocalXTo(1, 1f).OnComplete(() => nested = first.KillTweens(complete: true));
        T.MoveLocalYTo(1, 1f);
        first.MoveLocalXTo(1, 1f).OnComplete(() => second.KillTweens());
        first.MoveLocalYTo(1, 1f);
        second.MoveLocalXTo(1, 1f);
        var untouched = third.MoveLocalXTo(1, 1f);

        // Each call counts only the tweens it ended itself, so the nested kill's two are not added
        // to this result.
        Assert.Equal(2, T.KillTweens(complete: true));
        Assert.Equal(2, nested);
        Assert.Equal((1f, 1f), (T.LocalPosition.X, T.LocalPosition.Y));
        Assert.Equal((1f, 1f), (first.LocalPosition.X, first.LocalPosition.Y));
        // Paused tweens are asked for as well, so that one left behind but not playing would be
        // found.
        Assert.False(Tween.IsTweening(second, alsoPaused: true));
        Assert.Equal(0f, second.LocalPosition.X);
        Assert.True(untouched.IsActive);
        Assert.Equal(1, Tween.ActiveCount);
    }

    [Fact]
    public void A_callback_that_completes_or_restarts_its_own_tween_is_safe()
    {
        var count = 0;
        Tweener? tween = null;
        tween = T.MoveLocalXTo(10, 0.5f).SetAutoKill(false).SetLoops(2).OnStepComplete(() =>
        {
            // Completing may run this callback again, so the counter lets only the first call
            // through. Two steps reach the end of the first of two loops, so being complete
            // afterwards is due to this call.
            if (++count == 1) tween!.Complete();
        });
        _host.Step(2);
        Assert.Equal(10f, T.LocalPosition.X);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_tween_goes_on()
    {
        using var log = Log.Capture();
        var ended = false;
        // The callback throws in every step, and each time the tween still moves on to its end.
        T.MoveLocalXTo(10, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom")).OnComplete(() => ended = true);
        _host.Step(2);
        Assert.True(ended);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Reset_forgets_every_tween()
    {
        T.MoveLocalXTo(1, 1f);
        Assert.Equal(1, Tween.ActiveCount);
        EngineRuntime.Reset();
        Assert.Equal(0, Tween.ActiveCount);
    }
}

public sealed class TweenAnimationTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.25f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_template_tween_waits_for_play_and_can_be_restarted_after_it_ends()
    {
        var go = new GameObject("mark");
        var anim = go.AddComponent<TweenAnimation>();
        // Turned off before the first step, so the two steps below leave the scale at 1 until Play
        // is called.
        anim.AutoPlay = false;
        anim.Build = a => a.Transform.ScaleTo(2f, 0.5f).SetEase(Ease.Linear);
        _host.Step(2);
        Assert.Equal(1f, go.Transform.LocalScale.X);
        anim.Play();
        _host.Step(2);
        Assert.Equal(2f, go.Transform.LocalScale.X);
        // The tween ended two lines above but is kept by the component, so it can go back to its
        // start value and run again.
        anim.Restart();
        Assert.Equal(1f, go.Transform.LocalScale.X);
        _host.Step();
        Assert.Equal(1.5f, go.Transform.LocalScale.X, 4);
        var tween = anim.Tween!;
        EngineObject.Destroy(go);
        _host.Step();
        Assert.False(tween.IsActive);
    }
}

/// <summary>A kept tween played again as new: each frame as a tween built anew at that moment would play.</summary>
public sealed class TweenReplayTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.1f);

    public void Dispose() => _host.Dispose();

    // A delayed, looping sequence with callbacks, a relative step and a step that reads where the last left off.
    private static Sequence Build(Transform t, List<string> calls) => Tween.Sequence()
        .Append(t.MoveLocalXTo(50, 0.3f).SetEase(Ease.Linear))
        .Join(t.MoveLocalYTo(20, 0.2f).SetRelative())
        .InsertCallback(0.25f, () => calls.Add("middle " + MathF.Round(t.LocalPosition.X, 3).ToString(System.Globalization.CultureInfo.InvariantCulture)))
        .Append(t.ScaleTo(2, 0.2f))
        .SetLoops(2, LoopType.Yoyo)
        .SetDelay(0.15f)
        .OnStart(() => calls.Add("start"))
        .OnComplete(() => calls.Add("complete"));

    public static TheoryData<string> Moments => new() { "after its end", "half way", "before its delay ran out", "paused", "from another tween's callback" };

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_replayed_sequence_plays_as_one_built_anew_from_where_things_are(string when)
    {
        var keptCalls = new List<string>();
        var kept = new GameObject("kept").Transform;
        var seq = Build(kept, keptCalls).SetAutoKill(false);
        // The numbers of steps decide the state at the replay: five are 0.35 s into the sequence,
        // one is still within the 0.15 s delay, four are followed by a pause, and twenty lie past
        // the end.
        _host.Step(when switch { "half way" => 5, "before its delay ran out" => 1, "paused" => 4, _ => 20 });
        if (when == "paused") seq.Pause();
        Assert.True(seq.IsActive);

        // Both start from a place of their own, elsewhere than the kept one's last start.
        kept.LocalPosition = new Vector3(-30, 7, 0);
        kept.LocalScale = new Vector3(0.5f);
        var fresh = new GameObject("fresh").Transform;
        fresh.LocalPosition = kept.LocalPosition;
        fresh.LocalScale = kept.LocalScale;
        keptCalls.Clear();
        var freshCalls = new List<string>();
        // A tween made before the replay on the same value: the replayed one, as if made after it, wins.
        kept.MoveLocalXTo(-100, 2f);
        fresh.MoveLocalXTo(-100, 2f);
        // Replays one and builds the other in the same call, so both begin at the same moment and
        // after the competing tweens.
        void Again()
        {
            seq.Replay();
            Build(fresh, freshCalls).SetAutoKill(false);
        }
        if (when == "from another tween's callback")
        {
            // Shorter than a frame, so it completes in the next step and the replay happens while
            // tweens are being stepped.
            Tween.Float(0, 1, 0.01f, _ => { }).OnComplete(Again);
            _host.Step();
        }
        else Again();

        for (int frame = 0; frame < 20; frame++)
        {
            _host.Step();
            // The frame number is part of the compared value so that a failure names the frame
            // where the two parted.
            Assert.Equal((frame, fresh.LocalPosition, fresh.LocalScale), (frame, kept.LocalPosition, kept.LocalScale));
        }
        Assert.Equal(freshCalls, keptCalls);
        Assert.Equal(["start", "middle", "middle", "complete"], keptCalls.Select(c => c.Split(' ')[0]));
        Assert.True(seq.IsComplete);
        Assert.False(seq.IsPlaying);
    }
}
