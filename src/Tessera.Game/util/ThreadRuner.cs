using Tessera.Engine;

/// <summary>Makes tasks that run on the thread pool.</summary>
public interface IThread
{
    ITask Task(Action action);

    ITask Task(Func<object?> function);
}

/// <summary>A task being set up; <see cref="Start"/> hands it to its runner.</summary>
public interface ITask
{
    ITask Delay(float seconds);

    ITask OnComplete(Action action);

    ITask OnComplete(Action<object?> action);

    ITask OnError(Action<Exception> action);

    ITaskHandler Start();
}

public interface ITaskHandler
{
    void Cancel();
}

/// <summary>
/// Runs actions or value-returning functions on the thread pool, optionally after a delay, and hands
/// completion and error callbacks back to the main thread through <see cref="ThreadManager"/>.
/// Delayed tasks start only when <see cref="Update"/> is called.
/// </summary>
public sealed class ThreadRuner : IThread
{
    private readonly List<ThreadTask> taskRunner = new();
    private readonly ReaderWriterLockSlim taskRunnerLocker = new();

    public ITask Task(Action action) => new ThreadTask(this) { Task = action, ReturnResult = false };

    public ITask Task(Func<object?> function) => new ThreadTask(this) { TaskWithResult = function, ReturnResult = true };

    /// <summary>Starts the task now, or keeps it pending when it has a delay. Any thread.</summary>
    /// <exception cref="InvalidOperationException">Started off the main thread before the <see cref="ThreadManager"/> exists.</exception>
    public ITaskHandler AddTask(ThreadTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        task.Manager = ResolveManager();
        task.StartTime = Time.GameTime;
        if (task.DelayTime > 0)
        {
            taskRunnerLocker.EnterWriteLock();
            try
            {
                taskRunner.Add(task);
            }
            finally
            {
                taskRunnerLocker.ExitWriteLock();
            }
        }
        else
        {
            ThreadPool.QueueUserWorkItem(ThreadExecuter, task);
        }
        return task;
    }

    /// <summary>Drops a pending task; one already handed to the pool runs on.</summary>
    public void Cancel(ThreadTask task)
    {
        taskRunnerLocker.EnterWriteLock();
        try
        {
            taskRunner.Remove(task);
        }
        finally
        {
            taskRunnerLocker.ExitWriteLock();
        }
    }

    /// <summary>Starts the pending tasks whose delay has passed on the game clock.</summary>
    public void Update()
    {
        taskRunnerLocker.EnterWriteLock();
        try
        {
            var due = new List<int>();
            for (var i = 0; i < taskRunner.Count; i++)
            {
                var task = taskRunner[i];
                if (Time.GameTime >= task.StartTime + task.DelayTime)
                {
                    ThreadPool.QueueUserWorkItem(ThreadExecuter, task);
                    due.Add(i);
                }
            }
            for (var i = due.Count - 1; i >= 0; i--)
            {
                taskRunner.RemoveAt(due[i]);
            }
        }
        finally
        {
            taskRunnerLocker.ExitWriteLock();
        }
    }

    // A pool thread must not create the manager (scene objects are made on the main thread only).
    private static ThreadManager ResolveManager()
    {
        if (ThreadManager.HasInstance || Tessera.Engine.MainThread.IsFrameThread)
        {
            return ThreadManager.Instance;
        }
        throw new InvalidOperationException("ThreadManager must exist before a task is started off the main thread");
    }

    private void ThreadExecuter(object? state)
    {
        try
        {
            if (state is ThreadTask task)
            {
                RunTaskThread(task);
            }
            else
            {
                Log.Error(string.Format("type '{0}' not supported!", state?.GetType()));
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "thread task");
        }
    }

    private static void RunTaskThread(ThreadTask task)
    {
        var manager = task.Manager!;
        try
        {
            object? result = null;
            if (task.ReturnResult)
            {
                result = task.TaskWithResult?.Invoke();
            }
            else
            {
                task.Task?.Invoke();
            }
            var complete = task.Complete;
            if (complete != null)
            {
                manager.MainThread(() => complete());
            }
            var completeWithResult = task.CompleteWithResult;
            if (completeWithResult != null)
            {
                manager.MainThread(() => completeWithResult(result));
            }
        }
        catch (Exception e)
        {
            var error = task.Error;
            if (error != null)
            {
                manager.MainThread(() => error(e));
            }
        }
    }
}

/// <summary>One task of a <see cref="ThreadRuner"/>: its work, its callbacks and its delay.</summary>
public sealed class ThreadTask : ITask, ITaskHandler
{
    private readonly ThreadRuner runner;

    public ThreadTask(ThreadRuner runner) => this.runner = runner ?? throw new ArgumentNullException(nameof(runner));

    public Func<object?>? TaskWithResult { get; set; }
    public Action? Task { get; set; }
    public Action<object?>? CompleteWithResult { get; set; }
    public Action? Complete { get; set; }
    public Action<Exception>? Error { get; set; }
    public bool ReturnResult { get; set; }
    public float DelayTime { get; set; }
    public float StartTime { get; set; }

    /// <summary>Where the callbacks go; fixed when the task is started.</summary>
    internal ThreadManager? Manager { get; set; }

    public ITask Delay(float time)
    {
        DelayTime = time;
        return this;
    }

    public ITask OnComplete(Action action)
    {
        Complete = action;
        return this;
    }

    public ITask OnComplete(Action<object?> action)
    {
        CompleteWithResult = action;
        return this;
    }

    public ITask OnError(Action<Exception> action)
    {
        Error = action;
        return this;
    }

    public ITaskHandler Start() => runner.AddTask(this);

    public void Cancel() => runner.Cancel(this);
}
