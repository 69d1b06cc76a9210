using System.Collections;
using Tessera.Engine;

/// <summary>An object ticked once per frame by <see cref="ThreadManager"/>.</summary>
public interface IUpdate
{
    void OnUpdate();
}

/// <summary>
/// A main-thread action queue with delayed calls, one background child task, and a list of objects
/// ticked in the late per-frame call. Work handed over from other threads runs in call order.
/// </summary>
public sealed class ThreadManager : Singleton<ThreadManager>
{
    private readonly object mainThreadDispatcherQueueLocker = new();
    private readonly Queue<Action?> mainThreadDispatcherQueue = new();
    private ITask? childThreadTask;
    private int mainThreadId;
    private readonly List<IUpdate?> listUpdate = new();

    /// <summary>Whether the caller runs on the thread that created the manager (the main thread).</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    protected override void Awake()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        base.Awake();
    }

    /// <summary>Starts the routine on the manager: at once on the main thread, else from the next drain.</summary>
    public void MainThread(IEnumerator? routine)
    {
        if (routine == null)
        {
            return;
        }
        if (IsMainThread)
        {
            StartRoutine(routine);
            return;
        }
        lock (mainThreadDispatcherQueueLocker)
        {
            mainThreadDispatcherQueue.Enqueue(() => StartRoutine(routine));
        }
    }

    /// <summary>Runs the action on the main thread: at once when already there, else from the next drain.</summary>
    public void MainThread(Action? action)
    {
        if (action == null)
        {
            return;
        }
        if (IsMainThread)
        {
            action();
            return;
        }
        MainThread(ActionWrapper(action));
    }

    public static IEnumerator ActionWrapper(Action action)
    {
        action();
        yield return null;
    }

    /// <summary>Runs the action <paramref name="delayTime"/> seconds of game time later, on the main thread.</summary>
    public void DealyCall(float delayTime, Action? action) => MainThread(DealyCallWarp(delayTime, action));

    public static IEnumerator DealyCallWarp(float delayTime, Action? action)
    {
        yield return new WaitForSeconds(delayTime);
        action?.Invoke();
    }

    /// <summary>Runs the action on the thread pool; only the first call in the manager's life does anything.</summary>
    public void ChildThread(Action? action)
    {
        if (action == null || childThreadTask != null)
        {
            return;
        }
        var runner = new ThreadRuner();
        childThreadTask = runner.Task(action);
        childThreadTask.Start();
    }

    public void AddUpdate(IUpdate obj)
    {
        if (!listUpdate.Contains(obj))
        {
            listUpdate.Add(obj);
        }
    }

    public void RemoveUpdate(IUpdate obj) => listUpdate.Remove(obj);

    protected override void LateUpdate()
    {
        // Entries added during the tick are ticked this frame; after a removal the entry that moves into
        // the current index waits for the next frame.
        for (var i = 0; i < listUpdate.Count; i++)
        {
            listUpdate[i]?.OnUpdate();
        }

        while (true)
        {
            Action? action;
            lock (mainThreadDispatcherQueueLocker)
            {
                if (mainThreadDispatcherQueue.Count == 0)
                {
                    break;
                }
                action = mainThreadDispatcherQueue.Dequeue();
            }
            action?.Invoke();
        }
    }
}
