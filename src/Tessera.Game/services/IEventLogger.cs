/// <summary>One analytics sink of the event logger. A sink reads a map only during the call: it may be a pooled bag.</summary>
public interface IEventLogger
{
    void LogEvent(string eventName, string? key, string? value);
    void LogEvent(string eventName, IDictionary<string, string>? dict);
    void calEvent(string eventName, string? key, string? value, int number);
    void calEvent(string eventName, IDictionary<string, string>? dict, int number);
}

/// <summary>
/// A pooled argument bag for one event: a typed map and a text map. Whoever takes one fills a map, hands it to a
/// sink or to the logger service, and releases the bag as soon as that call returns.
/// </summary>
public sealed class EventReferenceArgs
{
    private static readonly Stack<EventReferenceArgs> Pool = new();

    public string EventName = "";
    public readonly Dictionary<string, object?> EventObjs = new();
    public readonly Dictionary<string, string> EventStrs = new();

    private EventReferenceArgs()
    {
    }

    public static EventReferenceArgs Create(string eventName)
    {
        EventReferenceArgs bag;
        lock (Pool) bag = Pool.Count > 0 ? Pool.Pop() : new EventReferenceArgs();
        bag.EventName = eventName ?? "";
        return bag;
    }

    public static void Release(EventReferenceArgs? bag)
    {
        if (bag == null) return;
        bag.Clear();
        lock (Pool) Pool.Push(bag);
    }

    public void Clear()
    {
        EventName = "";
        EventObjs.Clear();
        EventStrs.Clear();
    }
}
