/*
 * Exercises the helpers that move work between threads and frames: the main-thread dispatcher,
 * ThreadManager with its ThreadRuner tasks, ThreadMgr and CoroMgr. The test thread plays the main
 * thread and advances time by stepping the host, so callbacks from elsewhere are seen after a
 * step. Tests usually touch a manager's Instance first, so that it exists before other threads or
 * tasks use it. Singletons are reset before each test, as queues and managers would otherwise leak
 * between them.
 */
using System.Collections;
using Tessera.Engine;

namespace Tessera.Game.Tests.Util;

public sealed class TaskRunnerTests : IDisposable
{
    /// <summary>
    /// Ten steps make one second of game time; the step counts in the tests below depend on this
    /// value.
    /// </summary>
    private readonly TestHost _host = new(frameTime: 0.1f);
    /// <summary>
    /// Captured on the thread that builds the test and later steps the host, which callbacks are
    /// compared with.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public TaskRunnerTests() => Singletons.ResetGameState();

    public void Dispose() => _host.Dispose();

    // Pool threads finish on their own schedule: step frames (yielding the CPU) until they have handed over.
    private void StepUntilHandedOver(Func<bool> condition)
    {
        // Gives up after 5000 rounds of at least a millisecond or so, so a lost callback fails the
        // assertion instead of hanging the run. The condition is evaluated repeatedly and once
        // more at the end, so it must have no side effects.
        for (var i = 0; i < 5000 && !condition(); i++)
        {
            Thread.Sleep(1);
            _host.Step();
        }
        Assert.True(condition());
    }

    private static void OnOtherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        // Waiting for the thread means that whatever the action queued is in place on return. An
        // exception inside the action is not caught here and would end the process.
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void Work_queued_from_another_thread_runs_on_the_main_thread_in_the_next_frame()
    {
        var dispatcher = UnityMainThreadDispatcher.Instance;
        var ranOn = -1;
        OnOtherThread(() => UnityMainThreadDispatcher.Enqueue(() => ranOn = Environment.CurrentManagedThreadId, false));
        // The other thread has already finished, so the unchanged -1 shows the work was queued and
        // not run there.
        Assert.Equal(-1, ranOn);
        _host.Step();
        Assert.Equal(_mainThread, ranOn);
        Assert.NotNull(dispatcher);
    }

    [Fact]
    public void The_wrapping_routine_ends_one_frame_after_its_action()
    {
        var ran = false;
        var wrapper = UnityMainThreadDispatcher.ActionWrapper(() => ran = true);
        var routine = UnityMainThreadDispatcher.Instance.StartRoutine(wrapper);
        // StartRoutine runs the routine up to its first yield within the call, so the action is
        // done before any step while the routine itself is still open.
        Assert.True(ran);
        Assert.False(routine.IsDone);
        _host.Step();
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Held_work_waits_for_delay_launch_then_runs_in_queue_order()
    {
        var dispatcher = UnityMainThreadDispatcher.Instance;
        var order = new List<int>();
        UnityMainThreadDispatcher.Enqueue(() => order.Add(1), true);
        UnityMainThreadDispatcher.Enqueue(() => order.Add(2), true);
        // Queued last but not held, so it runs first; the two held actions keep their places until
        // DelayLaunch is set.
        UnityMainThreadDispatcher.Enqueue(() => order.Add(0), false);
        _host.Step(5);
        Assert.Equal([0], order);

        dispatcher.DelayLaunch = true;
        _host.Step();
        Assert.Equal([0, 1, 2], order);
    }

    [Fact]
    public void Delayed_enqueue_runs_after_its_seconds_of_game_time()
    {
        // The call's result is unused; reading Instance is what creates the dispatcher.
        UnityMainThreadDispatcher.Instance.GetHashCode();
        var ran = false;
        UnityMainThreadDispatcher.Enqueue(() => ran = true, 2.0f, false);
        // Twenty frames add up to about 2.0 s and the action must still be waiting; the two
        // further frames leave some slack, so the exact frame is not fixed.
        _host.Step(20);
        Assert.False(ran);
        _host.Step(2);
        Assert.True(ran);
    }

    [Fact]
    public void Child_thread_runs_only_the_first_action()
    {
        var manager = ThreadManager.Instance;
        using var first = new ManualResetEventSlim();
        var second = false;
        manager.ChildThread(first.Set);
        manager.ChildThread(() => second = true);
        // Proves that the first action really ran on its thread before the second is checked for
        // silence.
        Assert.True(first.Wait(TimeSpan.FromSeconds(10)));
        _host.Step(3);
        Assert.False(second);
    }

    [Fact]
    public void A_function_task_hands_complete_then_its_result_to_the_main_thread()
    {
        ThreadManager.Instance.GetHashCode();
        var calls = new List<string>();
        var threads = new HashSet<int>();
        new ThreadRuner().Task(() => 42)
            .OnComplete(() => { calls.Add("complete"); threads.Add(Environment.CurrentManagedThreadId); })
            .OnComplete(r => { calls.Add("result " + r); threads.Add(Environment.CurrentManagedThreadId); })
            .Start();
        // The list and set have no lock; that works because both callbacks run on the main thread,
        // as asserted below.
        StepUntilHandedOver(() => calls.Count == 2);
        Assert.Equal(["complete", "result 42"], calls);
        Assert.Equal([_mainThread], threads);

        // Starts as a text because an action task reports null as its result; a null start could
        // not show that the callback ran.
        object? actionResult = "unset";
        new ThreadRuner().Task(() => { }).OnComplete(r => actionResult = r).Start();
        StepUntilHandedOver(() => actionResult == null);
    }

    [Fact]
    public void A_throwing_task_calls_its_error_handler_instead_of_complete()
    {
        ThreadManager.Instance.GetHashCode();
        Exception? error = null;
        var completed = false;
        new ThreadRuner().Task(() => throw new InvalidOperationException("boom"))
            .OnComplete(() => completed = true)
            .OnError(e => error = e)
            .Start();
        StepUntilHandedOver(() => error != null);
        // The handler receives the thrown exception with its own message, not a wrapper's.
        Assert.Equal("boom", error!.Message);
        Assert.False(completed);
    }

    [Fact]
    public void A_delayed_task_stays_pending_until_its_runner_is_updated()
    {
        ThreadManager.Instance.GetHashCode();
        var runner = new ThreadRuner();
        var ran = false;
        runner.Task(() => { ran = true; }).Delay(1).OnComplete(() => { }).Start();
        // Thirty frames are 3 s of game time, yet the task has not run, because stepping the host
        // does not update this runner.
        _host.Step(30);
        Assert.False(ran);

        var cancelled = false;
        var handle = runner.Task(() => { cancelled = true; }).Delay(1).Start();
        handle.Cancel();
        _host.Step(11);
        // Eleven more frames have passed since the second task was started, so this one update
        // starts the first task while the cancelled one must stay silent.
        runner.Update();
        StepUntilHandedOver(() => ran);
        Assert.False(cancelled);
    }

    [Fact]
    public void Starting_a_task_off_the_main_thread_without_a_manager_is_a_clear_error()
    {
        Exception? error = null;
        // No manager is touched beforehand, and the constructor has reset the singletons, so the
        // task starts with none in place.
        OnOtherThread(() =>
        {
            // The exception is carried out in a variable, since one left unhandled on a raw thread
            // would end the process.
            try
            {
                new ThreadRuner().Task(() => { }).Start();
            }
            catch (Exception e)
            {
                error = e;
            }
        });
        Assert.IsType<InvalidOperationException>(error);
    }

    [Fact]
    public void Main_thread_hand_over_runs_at_once_on_the_main_thread_and_in_order_from_elsewhere()
    {
        var manager = ThreadManager.Instance;
        var order = new List<string>();
        // Called from the main thread, the action runs inside the call, so no step is needed
        // before the check.
        manager.MainThread(() => order.Add("now"));
        Assert.Equal(["now"], order);

        OnOtherThread(() =>
        {
            manager.MainThread(() => order.Add("a"));
            manager.MainThread(Routine());
            manager.DealyCall(0.5f, () => order.Add("late"));
        });
        // One frame runs the queued action and then the routine, in the order they were handed
        // over. The 0.5 s call is still waiting and is due within the next five frames.
        _host.Step();
        Assert.Equal(["now", "a", "routine"], order);
        _host.Step(5);
        Assert.Equal(["now", "a", "routine", "late"], order);

        IEnumerator Routine()
        {
            order.Add("routine");
            yield break;
        }
    }

    [Fact]
    public void An_update_object_registered_twice_is_ticked_once_per_frame()
    {
        var manager = ThreadManager.Instance;
        var ticker = new Ticker();
        manager.AddUpdate(ticker);
        // The second registration has no effect: three frames give 3 ticks, not 6, and a single
        // removal stops them.
        manager.AddUpdate(ticker);
        _host.Step(3);
        Assert.Equal(3, ticker.Ticks);
        manager.RemoveUpdate(ticker);
        _host.Step();
        Assert.Equal(3, ticker.Ticks);
    }

    private sealed class Ticker : IUpdate
    {
        public int Ticks;

        public void OnUpdate() => Ticks++;
    }

    [Fact]
    public void Thread_mgr_runs_one_queued_action_per_frame()
    {
        var mgr = ThreadMgr.Instance;
        var ran = new List<int>();
        mgr.ActionsQueue.Enqueue(() => ran.Add(1));
        // A null entry uses up a frame of its own without an error, which is why the second step
        // adds nothing and 3 arrives on the third.
        mgr.ActionsQueue.Enqueue(null);
        mgr.ActionsQueue.Enqueue(() => ran.Add(3));
        _host.Step();
        Assert.Equal([1], ran);
        _host.Step();
        Assert.Equal([1], ran);
        _host.Step();
        Assert.Equal([1, 3], ran);
    }

    [Fact]
    public void Coro_mgr_waits_outlive_the_object_that_asked()
    {
        var asker = new GameObject("asker");
        var ran = false;
        CoroMgr.Wait(0.5f, () => ran = true);
        EngineObject.Destroy(asker);
        // Four frames are 0.4 s, short of the 0.5 s wait; the next two bring it to 0.6 s.
        _host.Step(4);
        Assert.False(ran);
        _host.Step(2);
        Assert.True(ran);
    }

    [Fact]
    public void Coro_mgr_wait_with_a_routine_ends_when_that_routine_ends_and_can_be_stopped()
    {
        var steps = 0;
        var handle = CoroMgr.Wait(0.2f, Counting());
        // Two frames cover the 0.2 s wait and run the routine to its yield. The third frame
        // resumes it, and the handle is done one frame later.
        _host.Step(2);
        Assert.Equal(1, steps);
        _host.Step();
        Assert.Equal(2, steps);
        Assert.False(handle.IsDone);
        _host.Step();
        Assert.True(handle.IsDone);

        var stopped = CoroMgr.Wait(1f, () => steps = 100);
        CoroMgr.StopCoro(stopped);
        // Fifteen frames are 1.5 s, well past the 1 s wait, so the stopped action would have run
        // by now.
        _host.Step(15);
        Assert.NotEqual(100, steps);

        IEnumerator Counting()
        {
            steps++;
            yield return null;
            steps++;
        }
    }
}
