using System.Collections;
using Tessera.Engine;

/// <summary>
/// The game's hand-over to the main thread: platform and service callbacks queue their work here from
/// any thread, and the dispatcher starts it in its next per-frame call. Work queued as held waits until
/// <see cref="DelayLaunch"/> is set. The queues are static, so queued work survives a replaced instance.
/// </summary>
public sealed class UnityMainThreadDispatcher : Singleton<UnityMainThreadDispatcher>
{
    private static readonly Queue<Action> _executionQueue = new();
    private static readonly Queue<Action> _delayExecutionQueue = new();

    /// <summary>Releases the held queue while true. Nothing in the game sets it.</summary>
    public bool DelayLaunch;

    static UnityMainThreadDispatcher()
    {
        Singletons.OnReset(static () =>
        {
            lock (_executionQueue)
            {
                _executionQueue.Clear();
            }
            lock (_delayExecutionQueue)
            {
                _delayExecutionQueue.Clear();
            }
        });
    }

    /// <summary>Queues the start of a routine on the dispatcher; held work goes to the second queue.</summary>
    public static void Enqueue(IEnumerator routine, bool isDelay)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var queue = isDelay ? _delayExecutionQueue : _executionQueue;
        lock (queue)
        {
            queue.Enqueue(() => Instance.StartRoutine(routine));
        }
    }

    public static void Enqueue(Action action, bool isDelay) => Enqueue(ActionWrapper(action), isDelay);

    /// <summary>Runs the action <paramref name="seconds"/> of game time after the dispatcher picks it up.</summary>
    public static void Enqueue(Action action, float seconds, bool isDelay) => Enqueue(ActionWrapperDelay(action, seconds), isDelay);

    public static IEnumerator ActionWrapper(Action action)
    {
        action();
        yield return null;
    }

    public static IEnumerator ActionWrapperDelay(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    // Each queue's monitor is held while its work runs, so a producer on another thread waits for the
    // drain; work queued by the running actions on this thread joins the same drain.
    protected override void Update()
    {
        lock (_executionQueue)
        {
            while (_executionQueue.Count > 0)
            {
                _executionQueue.Dequeue().Invoke();
            }
        }
        lock (_delayExecutionQueue)
        {
            while (DelayLaunch && _delayExecutionQueue.Count > 0)
            {
                _delayExecutionQueue.Dequeue().Invoke();
            }
        }
    }
}
