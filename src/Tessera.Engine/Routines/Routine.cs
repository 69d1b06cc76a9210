/*
 * Runs iterator methods as routines spread over frames. The runner steps a routine once when it
 * starts and later from its per-frame pass, as soon as what was last yielded no longer holds it
 * back. A routine keeps a stack of enumerators, so a yielded enumerator runs to its end before the
 * one that yielded it goes on. Stopping a routine leaves it in the runner's list until a pass ends
 * and drops the finished ones.
 */
using System.Collections;

namespace Tessera.Engine;

/// <summary>A running frame-stepped routine hosted by a component.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    internal object? Waiting;
    internal int LastStepFrame = -1;

    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        _stack.Push(body);
    }

    public Component Host { get; }

    /// <summary>Ran to its end, was stopped, or its host went away.</summary>
    public bool IsDone { get; private set; }

    public void Stop()
    {
        IsDone = true;
        _stack.Clear();
        Waiting = null;
    }

    internal static Routine Finished(Component host)
    {
        var r = new Routine(host, Enumerable.Empty<object>().GetEnumerator());
        r.Stop();
        return r;
    }

    /// <summary>Whether what the routine yielded still holds it back.</summary>
    internal bool IsWaiting() => Waiting switch
    {
        null => false,
        YieldInstruction y => y.KeepWaiting,
        Routine r => !r.IsDone,
        _ => false,
    };

    /// <summary>Advances until the next yield that waits, or the end.</summary>
    internal void Step()
    {
        LastStepFrame = Time.FrameCount;
        Waiting = null;
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex, $"routine on {Host}");
                Stop();
                return;
            }
            // The body may have stopped its own routine inside MoveNext; the stack is then empty
            // and the Pop below would throw.
            if (IsDone) return;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    // The nested enumerator takes its first step in this same loop, so yielding it
                    // costs no frame by itself.
                    _stack.Push(nested);
                    continue;
                case YieldInstruction y:
                    y.Begin();
                    Waiting = y;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    Waiting = other;
                    return;
                default:
                    // null (or any other value) waits for the next frame.
                    Waiting = null;
                    return;
            }
        }
        IsDone = true;
    }
}

/// <summary>Steps every running routine once per frame, in the order they were started.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine> _running = new();

    public int Count => _running.Count;

    public Routine Start(Component host, IEnumerator body)
    {
        var r = new Routine(host, body);
        _running.Add(r);
        r.Step();
        return r;
    }

    public void StepAll()
    {
        var frame = Time.FrameCount;
        // Stepping a routine can start others, which are added to this list: a foreach would
        // throw, while the index loop goes on.
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsDone) continue;
            if (r.Host.IsDestroyed || !r.Host.GameObject.ActiveInHierarchy) { r.Stop(); continue; }
            // A routine started during this frame has already run to its first yield; the frame
            // check keeps it from a second step.
            if (r.LastStepFrame == frame || r.IsWaiting()) continue;
            r.Step();
        }
        _running.RemoveAll(static r => r.IsDone);
    }

    public void StopAll(Component host)
    {
        foreach (var r in _running)
            if (ReferenceEquals(r.Host, host)) r.Stop();
    }
}
