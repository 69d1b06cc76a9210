using System.Collections.Concurrent;

namespace Tessera.Engine;

/// <summary>
/// Hands work from any thread to the frame thread: posted actions run in the frame loop's main-thread
/// phase, in posting order. An action that throws is logged; the rest still run.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static int _frameThreadId = Environment.CurrentManagedThreadId;

    public static bool IsFrameThread => Environment.CurrentManagedThreadId == _frameThreadId;

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue(action);
    }

    internal static void BindToCurrentThread() => _frameThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next frame.</summary>
    internal static void Drain()
    {
        var n = Queue.Count;
        for (var i = 0; i < n && Queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception ex) { Log.Exception(ex, "main-thread action"); }
        }
    }

    internal static void Clear() => Queue.Clear();
}
