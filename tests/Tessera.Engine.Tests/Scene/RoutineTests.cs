/*
 * Checks how routines started on a component advance when frames are stepped by hand. Each step of
 * the host is worth 0.1 s, so the expected frame numbers follow from the waits that the iterator
 * helpers yield. The host is created by a field initialiser, which runs before the constructor
 * body, so it exists by the time the owning component is made. Routine bodies write to a shared
 * log, which records both their order and the frame they ran in.
 */
using System.Collections;
using Tessera.Engine;

namespace Tessera.Engine.Tests.Scene;

public sealed class RoutineTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.1f);
    private readonly Component _hostComponent;
    private readonly List<string> _log = new();

    public RoutineTests() => _hostComponent = new GameObject("host").AddComponent<Plain>();
    public void Dispose() => _host.Dispose();

    private sealed class Plain : Component;

    private IEnumerator Sequence()
    {
        _log.Add("start@" + Time.FrameCount);
        yield return null;
        _log.Add("frame@" + Time.FrameCount);
        yield return new WaitForSeconds(0.25f);
        _log.Add("seconds@" + Time.FrameCount);
        yield return Child();
        _log.Add("after-child@" + Time.FrameCount);
    }

    private IEnumerator Child()
    {
        _log.Add("child@" + Time.FrameCount);
        yield return null;
    }

    /// <summary>
    /// Starting runs the body at once up to its first yield, hence start@0. The 0.25 s wait begins
    /// in frame 1 at 0.1 s and is due at 0.35 s, which the steps first pass in frame 4 at 0.4 s.
    /// The child starts in that same frame, and its parent goes on in the frame the child ends.
    /// </summary>
    [Fact]
    public void Steps_follow_frames_and_game_time()
    {
        var r = _hostComponent.StartRoutine(Sequence());
        _host.Step(6);
        Assert.Equal(new[] { "start@0", "frame@1", "seconds@4", "child@4", "after-child@5" }, _log);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Game_seconds_follow_time_scale_and_real_seconds_do_not()
    {
        // Half speed gives 0.05 game seconds a frame, so 0.3 s takes six frames, against three in
        // real time.
        Time.TimeScale = 0.5f;
        var scaled = _hostComponent.StartRoutine(Wait(new WaitForSeconds(0.3f)));
        var real = _hostComponent.StartRoutine(Wait(new WaitForSecondsRealtime(0.3f)));
        _host.Step(3);
        Assert.True(real.IsDone);
        Assert.False(scaled.IsDone);
        _host.Step(3);
        Assert.True(scaled.IsDone);
    }

    private static IEnumerator Wait(object what)
    {
        yield return what;
    }

    [Fact]
    public void Wait_until_and_waiting_on_another_routine()
    {
        var flag = false;
        var first = _hostComponent.StartRoutine(Wait(new WaitUntil(() => flag)));
        var second = _hostComponent.StartRoutine(Wait(first));
        _host.Step(3);
        Assert.False(second.IsDone);
        flag = true;
        // One step is enough for both: the flag ends the first routine and the one waiting on it
        // ends in the same frame.
        _host.Step(1);
        Assert.True(first.IsDone);
        Assert.True(second.IsDone);
    }

    [Fact]
    public void Stop_one_stop_all_and_deactivation_end_routines()
    {
        var a = _hostComponent.StartRoutine(Forever());
        var b = _hostComponent.StartRoutine(Forever());
        _hostComponent.StopRoutine(a);
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);
        _hostComponent.StopAllRoutines();
        Assert.True(b.IsDone);

        var c = _hostComponent.StartRoutine(Forever());
        _hostComponent.GameObject.SetActive(false);
        Assert.True(c.IsDone);
        using var log = Log.Capture();
        // Starting on an inactive object hands back a routine that is already done and logs one
        // error.
        var d = _hostComponent.StartRoutine(Forever());
        Assert.True(d.IsDone);
        Assert.Single(log.Errors);
    }

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void A_throwing_routine_ends_and_is_logged()
    {
        using var log = Log.Capture();
        var r = _hostComponent.StartRoutine(Throws());
        _host.Step(2);
        Assert.True(r.IsDone);
        Assert.Contains(log.Errors, e => e.Contains("routine on"));
    }

    private static IEnumerator Throws()
    {
        // Yielding first moves the throw out of StartRoutine and into a step.
        yield return null;
        throw new InvalidOperationException("bad");
    }
}
