namespace Tessera.Engine;

/// <summary>
/// The global publish/subscribe messenger keyed by event name. A listener is registered with the argument
/// list of its event (none to three typed arguments); a broadcast calls every listener registered under the
/// name at that moment, synchronously, in registration order. A listener that throws is logged and the
/// others still run; a listener whose argument list differs from the broadcast's is skipped with an error.
/// </summary>
public static class Messenger
{
    private static readonly Dictionary<string, List<Delegate>> Listeners = new(StringComparer.Ordinal);

    public static void AddListener(string name, Action listener) => Add(name, listener);
    public static void AddListener<T>(string name, Action<T> listener) => Add(name, listener);
    public static void AddListener<T1, T2>(string name, Action<T1, T2> listener) => Add(name, listener);
    public static void AddListener<T1, T2, T3>(string name, Action<T1, T2, T3> listener) => Add(name, listener);

    public static void RemoveListener(string name, Action listener) => Remove(name, listener);
    public static void RemoveListener<T>(string name, Action<T> listener) => Remove(name, listener);
    public static void RemoveListener<T1, T2>(string name, Action<T1, T2> listener) => Remove(name, listener);
    public static void RemoveListener<T1, T2, T3>(string name, Action<T1, T2, T3> listener) => Remove(name, listener);

    public static void Broadcast(string name) =>
        Dispatch(name, "()", static d => d is Action a ? Run(a) : false);

    public static void Broadcast<T>(string name, T arg) =>
        Dispatch(name, $"({typeof(T).Name})", d => d is Action<T> a ? Run(() => a(arg)) : false);

    public static void Broadcast<T1, T2>(string name, T1 arg1, T2 arg2) =>
        Dispatch(name, $"({typeof(T1).Name}, {typeof(T2).Name})", d => d is Action<T1, T2> a ? Run(() => a(arg1, arg2)) : false);

    public static void Broadcast<T1, T2, T3>(string name, T1 arg1, T2 arg2, T3 arg3) =>
        Dispatch(name, $"({typeof(T1).Name}, {typeof(T2).Name}, {typeof(T3).Name})", d => d is Action<T1, T2, T3> a ? Run(() => a(arg1, arg2, arg3)) : false);

    public static int ListenerCount(string name) => Listeners.TryGetValue(name, out var l) ? l.Count : 0;

    /// <summary>Removes every listener (the engine's reset point).</summary>
    public static void Clear() => Listeners.Clear();

    private static void Add(string name, Delegate listener)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(listener);
        if (!Listeners.TryGetValue(name, out var list)) Listeners[name] = list = new List<Delegate>();
        list.Add(listener);
    }

    private static void Remove(string name, Delegate listener)
    {
        if (!Listeners.TryGetValue(name, out var list)) return;
        var i = list.LastIndexOf(listener);
        if (i >= 0) list.RemoveAt(i);
        if (list.Count == 0) Listeners.Remove(name);
    }

    private static void Dispatch(string name, string signature, Func<Delegate, bool> invoke)
    {
        if (!Listeners.TryGetValue(name, out var list) || list.Count == 0) return;
        foreach (var d in list.ToArray())
        {
            try
            {
                if (!invoke(d))
                    Log.Error($"Messenger: listener of \"{name}\" takes {Describe(d)}, broadcast sends {signature}");
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Messenger: listener of \"{name}\"");
            }
        }
    }

    private static bool Run(Action a)
    {
        a();
        return true;
    }

    private static string Describe(Delegate d) =>
        "(" + string.Join(", ", d.Method.GetParameters().Select(p => p.ParameterType.Name)) + ")";
}
