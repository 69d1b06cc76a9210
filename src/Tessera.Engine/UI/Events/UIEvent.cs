namespace Tessera.Engine.UI;

/// <summary>
/// A list of listeners raised by a control (a button's click, a toggle's change). Listeners run in the order
/// they were added, on a snapshot, so one may add or remove listeners while the event runs; a listener that
/// throws is logged and the others still run.
/// </summary>
public class UIEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes every registration of the listener.</summary>
    public void RemoveListener(Action listener) => _listeners.RemoveAll(l => l == listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { Log.Exception(ex, "UI event listener"); }
        }
    }
}

/// <summary>A <see cref="UIEvent"/> with one argument (a toggle's state, a slider's value, a field's text).</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners.RemoveAll(l => l == listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception ex) { Log.Exception(ex, "UI event listener"); }
        }
    }
}
