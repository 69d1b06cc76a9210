using System.Collections;
using Tessera.Engine;

namespace Quenzo.Core;

/// <summary>
/// Runs timer tasks scheduled at absolute UTC times: checks them every frame, fires their callbacks on
/// the main thread, re-arms repeating tasks one period after their due time, and pauses single tasks.
/// Nothing in the game schedules through it; its server-time synchronisation does nothing.
/// </summary>
public sealed class TimerService : Singleton<TimerService>
{
    public static readonly TimeSpan MAX_PAUSE_TIME = TimeSpan.FromHours(24);
    public static readonly TimeSpan MIN_PAUSE_TIME = TimeSpan.FromMinutes(-5);
    public const int VAILD_OFFSET_TIME_IN_SECONDS = 600;
    public const int SYNC_SERVER_TIME_INTERVAL_IN_SECONDS = 300;
    public const int HourToSecond = 3600;

    private readonly SortedDictionary<DateTime, List<TimerTask>> _registeredEvents = new();
    private readonly TimeSpan _serverOffset = TimeSpan.Zero;
    private readonly DateTime _lastSyncedServerTime = DateTime.MinValue;
    private DateTime _lastPauseTime = DateTime.MinValue;
    private readonly List<TimerTask> _finishedEvents = new();
    private bool _onApplicationPaused;

    /// <summary>Raised with true when the application is paused and false when it resumes.</summary>
    public event Action<bool>? OnGameApplicationPaused;

    /// <summary>The device UTC time minus the server offset (zero: nothing sets it).</summary>
    public DateTime UtcNow => Time.UtcNow - _serverOffset;

    // The device UTC time, whatever its name says; kept for readers of the service's state.
    private DateTime _currentLocalTime => Time.UtcNow;

    public bool IsLocalTime => true;

    /// <summary>The minimum date until the first pause, then the device UTC time of that pause.</summary>
    internal DateTime LastPauseTime => _lastPauseTime;

    internal DateTime LastSyncedServerTime => _lastSyncedServerTime;

    internal bool IsApplicationPaused => _onApplicationPaused;

    public bool IsValidPauseDuration() => true;

    public void IsValidLocalTime(Action<bool>? callback) => callback?.Invoke(true);

    public void SyncTimeFromServer(Action<bool>? callback)
    {
    }

    public void RefreshServerTime(DateTime utcTimeFromServer)
    {
    }

    public void ForceUpdate()
    {
    }

    public TimerTask AddTimerTask(DateTime initialTime, DateTime scheduledTime, Action? callback, bool repetitive)
    {
        var task = new TimerTask(initialTime, scheduledTime, callback, repetitive);
        AddTimerEvent(task);
        return task;
    }

    public void AddTimerEvent(TimerTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!_registeredEvents.TryGetValue(task.ScheduledTime, out var list))
        {
            _registeredEvents[task.ScheduledTime] = list = new List<TimerTask>();
        }
        list.Add(task);
    }

    public bool CancelTimerTask(TimerTask? task) => task != null && RemoveTimerTask(task);

    /// <summary>Removes the task from the list under its current scheduled time.</summary>
    public bool RemoveTimerTask(TimerTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!_registeredEvents.TryGetValue(task.ScheduledTime, out var list))
        {
            return false;
        }
        var removed = list.Remove(task);
        if (list.Count == 0)
        {
            _registeredEvents.Remove(task.ScheduledTime);
        }
        return removed;
    }

    public void PauseTimerTask(TimerTask? task)
    {
        if (task != null && !task.IsFinished)
        {
            task.Pause(UtcNow);
        }
    }

    /// <summary>Moves a paused task later by the time it spent paused.</summary>
    public void ResumeTimerTask(TimerTask? task)
    {
        if (task == null || task.IsFinished)
        {
            return;
        }
        task.Resume(UtcNow, out var away);
        if (away > TimeSpan.Zero)
        {
            ChangeTimerTask(task, task.InitialTime + away, task.ScheduledTime + away, task.TimerScheduledCallback, task.IsRepetitive);
        }
    }

    public TimerTask? ChangeTimerTask(TimerTask? task, DateTime initialTime, DateTime scheduledTime, Action? callback, bool repetitive)
    {
        if (task == null)
        {
            return null;
        }
        RemoveTimerTask(task);
        task.Init(initialTime, scheduledTime, callback, repetitive);
        AddTimerEvent(task);
        return task;
    }

    public void CancelAllTimerTask() => _registeredEvents.Clear();

    /// <summary>One pass: update every task, then fire the finished ones, re-arming those that repeat.</summary>
    public void ProcessPendingTimer()
    {
        if (_registeredEvents.Count == 0)
        {
            return;
        }
        foreach (var list in _registeredEvents.Values)
        {
            foreach (var task in list)
            {
                task.Update(UtcNow);
                if (task.IsFinished)
                {
                    _finishedEvents.Add(task);
                }
            }
        }

        // Callbacks may add, change or cancel tasks: this walk is over the finished list only.
        foreach (var task in _finishedEvents)
        {
            if (task.IsRepetitive)
            {
                var dueTime = task.ScheduledTime;
                ChangeTimerTask(task, dueTime, dueTime + task.InitialRemainingTime, task.TimerScheduledCallback, true);
            }
            else
            {
                RemoveTimerTask(task);
            }
            task.TimerScheduledCallback?.Invoke();
        }
        _finishedEvents.Clear();
    }

    protected override void Start() => StartRoutine(SyncServerTimeLoop());

    protected override void Update() => ProcessPendingTimer();

    protected override void OnApplicationPause(bool paused)
    {
        _onApplicationPaused = paused;
        if (paused && _lastPauseTime == DateTime.MinValue)
        {
            _lastPauseTime = _currentLocalTime;
        }
        OnGameApplicationPaused?.Invoke(paused);
    }

    private static IEnumerator SyncServerTimeLoop()
    {
        while (true)
        {
            yield return new WaitForSeconds(SYNC_SERVER_TIME_INTERVAL_IN_SECONDS);
        }
    }

    /// <summary>One scheduled callback with its period and pause state.</summary>
    public sealed class TimerTask
    {
        private DateTime _initialTime;
        private DateTime _scheduledTime;
        private TimeSpan _curRemainingTime;
        private TimeSpan _initialRemainingTime;
        private bool _isFinished;
        private float _progress;
        private Action? _timerScheduledCallback;
        private bool _repetitive;
        private DateTime _pauseTime;

        public TimerTask(DateTime initialTime, DateTime scheduledTime, Action? callback, bool repetitive)
        {
            _pauseTime = DateTime.MinValue;
            Init(initialTime, scheduledTime, callback, repetitive);
        }

        public DateTime InitialTime => _initialTime;
        public DateTime ScheduledTime => _scheduledTime;
        public TimeSpan RemainingTime => _curRemainingTime;
        public TimeSpan InitialRemainingTime => _initialRemainingTime;
        public bool IsFinished => _isFinished;
        public float ProgressPercent => _progress;
        public bool IsRepetitive => _repetitive;
        public Action? TimerScheduledCallback => _timerScheduledCallback;

        /// <summary>Sets the period and callback; the finished flag, progress and pause state stay.</summary>
        public void Init(DateTime initialTime, DateTime scheduledTime, Action? callback, bool repetitive)
        {
            _initialTime = initialTime;
            _scheduledTime = scheduledTime;
            _curRemainingTime = _initialRemainingTime = scheduledTime - initialTime;
            _timerScheduledCallback = callback;
            _repetitive = repetitive;
        }

        public void ChangeTimer(DateTime initialTime, DateTime scheduledTime, Action? callback, bool repetitive) =>
            Init(initialTime, scheduledTime, callback, repetitive);

        public void Pause(DateTime pauseTime) => _pauseTime = pauseTime;

        public void Resume(DateTime resumeTime, out TimeSpan away)
        {
            away = _pauseTime != DateTime.MinValue ? resumeTime - _pauseTime : TimeSpan.Zero;
            _pauseTime = DateTime.MinValue;
        }

        public void Update(DateTime now)
        {
            if (_pauseTime != DateTime.MinValue)
            {
                return;
            }
            _curRemainingTime = _scheduledTime - now;
            if (_curRemainingTime.TotalSeconds <= 0)
            {
                _isFinished = true;
                _curRemainingTime = TimeSpan.Zero;
                _progress = 1f;
                return;
            }
            _isFinished = false;
            var initial = (float)_initialRemainingTime.TotalSeconds;
            var current = (float)_curRemainingTime.TotalSeconds;
            _progress = initial == 0 ? 0 : Math.Clamp((current - initial) / (0 - initial), 0f, 1f);
        }
    }
}
