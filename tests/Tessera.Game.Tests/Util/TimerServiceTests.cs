/*
 * Drives the timer service and the time helpers from a test host whose wall clock moves when a
 * test advances it. Each test schedules work relative to the current fake time, moves the clock,
 * steps the host, and then checks what fired; stepping alone gives the service another pass
 * without moving time. The service is a singleton, so game state is reset before it is fetched for
 * each test. The second class checks epoch and calendar arithmetic against the same kind of fake
 * clock.
 */
using Duskmere.Core.Store;
using Quenzo.Core;
using Tessera.Engine;

namespace Tessera.Game.Tests.Util;

public sealed class TimerServiceTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly TestHost _host = new(utcNow: Start);
    private readonly TimerService _service;

    /// <summary>
    /// The field initialisers have already built the host when this body runs. The reset must come
    /// before the instance is fetched, or tasks from an earlier test could still be in the service.
    /// </summary>
    public TimerServiceTests()
    {
        Singletons.ResetGameState();
        _service = TimerService.Instance;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private DateTime Now => _host.WallClock.UtcNow;

    /// <summary>
    /// Moving the clock fires nothing by itself; the step afterwards lets the service see the new
    /// time. A long jump is therefore one pass, not many.
    /// </summary>
    private void Advance(TimeSpan by)
    {
        _host.WallClock.Advance(by);
        _host.Step();
    }

    /// <summary>
    /// Both ends of the span lie behind the clock, so progress stops at 1 and remaining time at
    /// zero instead of overshooting. Cancelling a finished task returns false.
    /// </summary>
    [Fact]
    public void A_task_scheduled_in_the_past_fires_in_the_next_pass_with_full_progress()
    {
        var fired = 0;
        var task = _service.AddTimerTask(Now.AddMinutes(-2), Now.AddMinutes(-1), () => fired++, false);
        _host.Step();
        Assert.Equal(1, fired);
        Assert.True(task.IsFinished);
        Assert.Equal(1f, task.ProgressPercent);
        Assert.Equal(TimeSpan.Zero, task.RemainingTime);
        Assert.False(_service.CancelTimerTask(task));
    }

    [Fact]
    public void Progress_and_remaining_time_follow_the_clock()
    {
        var task = _service.AddTimerTask(Now, Now.AddMinutes(10), null, false);
        Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(0.5f, task.ProgressPercent, 3);
        Assert.Equal(5, task.RemainingTime.TotalMinutes, 1);

        // A span of zero length has no fraction to compute: progress must be 0, not the result of
        // dividing by zero. The task is still unfinished because its due time is a minute ahead.
        var equal = _service.AddTimerTask(Now.AddMinutes(1), Now.AddMinutes(1), null, false);
        _host.Step();
        Assert.Equal(0f, equal.ProgressPercent);
        Assert.False(equal.IsFinished);
    }

    [Fact]
    public void Tasks_due_at_the_same_time_fire_in_the_order_added()
    {
        var order = new List<string>();
        var due = Now.AddSeconds(30);
        _service.AddTimerTask(Now, due, () => order.Add("first"), false);
        _service.AddTimerTask(Now, due, () => order.Add("second"), false);
        // Added last but due at 20 s, before the two due at 30 s. One jump makes all three due in
        // the same pass, so due time decides first and order of adding only breaks ties.
        _service.AddTimerTask(Now, due.AddSeconds(-10), () => order.Add("earlier"), false);
        Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(["earlier", "first", "second"], order);
    }

    [Fact]
    public void A_paused_task_stands_still_and_fires_later_by_the_time_it_was_paused()
    {
        var fired = false;
        var task = _service.AddTimerTask(Now, Now.AddSeconds(60), () => fired = true, false);
        Advance(TimeSpan.FromSeconds(30));
        var before = task.ProgressPercent;

        _service.PauseTimerTask(task);
        Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(before, task.ProgressPercent);
        _service.ResumeTimerTask(task);
        // Due at 60 s and paused from 30 s to 60 s, the task moves to 90 s on resuming. The steps
        // below reach 89 s, where it must still wait, and then exactly 90 s, where it fires.
        Assert.Equal(Start.AddSeconds(90), task.ScheduledTime);

        Advance(TimeSpan.FromSeconds(29));
        Assert.False(fired);
        Advance(TimeSpan.FromSeconds(1));
        Assert.True(fired);
    }

    [Fact]
    public void A_repeating_task_that_fell_behind_catches_up_one_period_per_frame()
    {
        var fired = 0;
        // The period is the span's length, 60 s, and the first due time is 150 s ago. Successive
        // due times are -150, -90, -30 and +30 s, so three steps each fire once and the next five
        // do nothing. The later advances reach +30 s, then +89 s (too early) and +90 s.
        _service.AddTimerTask(Now.AddSeconds(-210), Now.AddSeconds(-150), () => fired++, true);
        _host.Step();
        Assert.Equal(1, fired);
        _host.Step();
        Assert.Equal(2, fired);
        _host.Step();
        Assert.Equal(3, fired);
        _host.Step(5);
        Assert.Equal(3, fired);
        Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(4, fired);
        Advance(TimeSpan.FromSeconds(59));
        Assert.Equal(4, fired);
        Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(5, fired);
    }

    [Fact]
    public void Callbacks_may_cancel_and_add_tasks()
    {
        var order = new List<string>();
        // Declared before the callback so that the lambda can capture the variable; it is assigned
        // below, before the clock reaches the callback's due time.
        TimerService.TimerTask? later = null;
        _service.AddTimerTask(Now, Now.AddSeconds(1), () =>
        {
            order.Add("a");
            _service.CancelTimerTask(later);
            _service.AddTimerTask(Now, Now, () => order.Add("added"), false);
        }, false);
        later = _service.AddTimerTask(Now, Now.AddSeconds(5), () => order.Add("later"), false);
        Advance(TimeSpan.FromSeconds(1));
        // Gives the task added inside the callback a further pass to run in. The 10 s jump after
        // it goes past the cancelled task's due time at 5 s, proving that it stays silent.
        _host.Step();
        Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(["a", "added"], order);
    }

    [Fact]
    public void Changing_a_task_moves_it_and_cancel_all_empties_the_service()
    {
        var fired = 0;
        var task = _service.AddTimerTask(Now, Now.AddSeconds(5), () => fired++, false);
        // The change keeps the same task object but replaces its times and its callback. Had the
        // old 5 s entry survived, the count would be 1 after ten seconds; only the new callback
        // adds 10, at 20 s.
        Assert.Same(task, _service.ChangeTimerTask(task, Now, Now.AddSeconds(20), () => fired += 10, false));
        Assert.Null(_service.ChangeTimerTask(null, Now, Now, null, false));
        Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(0, fired);
        Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(10, fired);

        _service.AddTimerTask(Now, Now.AddSeconds(1), () => fired++, true);
        _service.CancelAllTimerTask();
        Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(10, fired);
    }

    [Fact]
    public void Application_pause_is_recorded_and_announced()
    {
        var heard = new List<bool>();
        _service.OnGameApplicationPaused += heard.Add;
        _host.Backend.Paused = true;
        _host.Step();
        var firstPause = _service.LastPauseTime;
        Assert.Equal(Now, firstPause);
        _host.Backend.Paused = false;
        Advance(TimeSpan.FromMinutes(1));
        _host.Backend.Paused = true;
        _host.Step();
        Assert.Equal([true, false, true], heard);
        // The second pause comes a minute after the first, yet the recorded time is still that of
        // the first. The event is raised on each change of state, in both directions.
        Assert.Equal(firstPause, _service.LastPauseTime);
        Assert.True(_service.IsApplicationPaused);
    }

    [Fact]
    public void Server_time_helpers_answer_locally()
    {
        bool? valid = null;
        // The answer is read straight after the call with no step between, so the callback must
        // run before the method returns. The sync callback below, by contrast, has not run by
        // then.
        _service.IsValidLocalTime(v => valid = v);
        Assert.True(valid);
        var synced = false;
        _service.SyncTimeFromServer(_ => synced = true);
        Assert.False(synced);
        Assert.Equal(Now, _service.UtcNow);
        Assert.True(_service.IsLocalTime);
    }
}

public sealed class TimeUtilsTests : IDisposable
{
    /// <summary>
    /// The day before a leap day, with a 250 ms part, so that both calendar rollover and
    /// millisecond precision are put to the test.
    /// </summary>
    private readonly TestHost _host = new(utcNow: new DateTime(2024, 2, 28, 15, 30, 0, 250, DateTimeKind.Utc));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Epoch_milliseconds_come_from_the_engine_clock()
    {
        Assert.Equal(new DateTime(1970, 1, 1), TimeUtils.UtcMillisecondsToDateTime(0));
        Assert.Equal(new DateTime(2024, 2, 28, 15, 30, 0, 250), TimeUtils.UtcMillisecondsToDateTime(TimeUtils.UTCMilliSeconds));
        // Ten hours on from 15:30 UTC is 01:30 on the 29th, so the local date is already a day
        // ahead. Tomorrow takes its argument's date as given: adding the offset to 15:00 on the
        // 28th would wrongly lead to 1 March.
        _host.WallClock.UtcOffset = TimeSpan.FromHours(10);
        Assert.Equal(new DateTime(2024, 2, 29), TimeUtils.Today);
        Assert.Equal(new DateTime(2024, 2, 29), TimeUtils.Tomorrow(new DateTime(2024, 2, 28, 15, 0, 0)));
    }

    /// <summary>
    /// The third row is -60,000 ms against +60,000 ms. Division by a day's milliseconds that
    /// truncates toward zero puts both in day 0, so days before the epoch need rounding down.
    /// </summary>
    [Theory]
    [InlineData("2024-01-01 23:59", "2024-01-02 00:01", false)]
    [InlineData("2024-01-02 00:00", "2024-01-02 23:59", true)]
    [InlineData("1969-12-31 23:59", "1970-01-01 00:01", false)]
    [InlineData("1969-12-31 00:00", "1969-12-31 23:00", true)]
    public void Same_day_of_epoch_milliseconds_follows_the_utc_calendar(string a, string b, bool expected)
    {
        static long Ms(string t) => (long)(DateTime.Parse(t, System.Globalization.CultureInfo.InvariantCulture) - TimeUtils.Epoch).TotalMilliseconds;
        Assert.Equal(expected, TimeUtils.IsSameDay(Ms(a), Ms(b)));
    }

    /// <summary>
    /// In the last row the first date is the later one and they are 23 hours apart, so neither a
    /// negative difference nor one under a day may count as the same day.
    /// </summary>
    [Theory]
    [InlineData("2024-01-01 01:00", "2024-01-02 00:00", false)]  // 23 hours apart on different dates
    [InlineData("2024-01-01 00:00", "2024-01-01 23:59", true)]
    [InlineData("2024-01-02 10:00", "2024-01-01 11:00", false)]
    public void Same_day_of_dates_follows_the_calendar(string a, string b, bool expected)
    {
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        Assert.Equal(expected, TimeUtils.IsSameDay(DateTime.Parse(a, culture), DateTime.Parse(b, culture)));
    }
}
