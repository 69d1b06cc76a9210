using Tessera.Engine;

namespace Brevant;

/// <summary>What a send delivers to the listeners of its key.</summary>
public sealed class Notification
{
    public GameObject? sender;
    public object[]? param;
    public uint name;

    public Notification()
    {
    }

    public Notification(GameObject? sender, object[]? param, uint name)
    {
        this.sender = sender;
        this.param = param;
        this.name = name;
    }
}

/// <summary>
/// A publish/subscribe dispatcher keyed by unsigned event keys; a send reaches the key's listeners
/// synchronously, in registration order. Only <see cref="Instance"/> is thread-safe: registration,
/// removal and sending belong to the main thread.
/// </summary>
public sealed class NotificationManager
{
    public delegate void NotificationDelegate(Notification notification);

    private static readonly object _lock = new();
    private static NotificationManager? instance;

    private readonly Dictionary<uint, NotificationDelegate?> eventListeners = new();

    static NotificationManager()
    {
        Singletons.OnReset(static () =>
        {
            lock (_lock)
            {
                instance = null;
            }
        });
    }

    public static NotificationManager Instance
    {
        get
        {
            lock (_lock)
            {
                return instance ??= new NotificationManager();
            }
        }
    }

    /// <summary>Appends a listener to the key's combination; the same listener twice runs twice.</summary>
    public void RegisterListener(uint key, NotificationDelegate? listener)
    {
        eventListeners.TryGetValue(key, out var combined);
        eventListeners[key] = combined + listener;
    }

    public bool HasEventListener(uint key) => eventListeners.ContainsKey(key);

    /// <summary>Removes the most recent occurrence of the listener; the key goes with its last listener.</summary>
    public void RemoveListener(uint key, NotificationDelegate? listener)
    {
        if (!eventListeners.TryGetValue(key, out var combined))
        {
            return;
        }
        var rest = combined - listener;
        if (rest == null)
        {
            eventListeners.Remove(key);
        }
        else
        {
            eventListeners[key] = rest;
        }
    }

    public void RemoveListener(uint key) => eventListeners.Remove(key);

    /// <summary>Delivers a notification to the key's listeners on the calling thread; a throwing listener stops the rest.</summary>
    public void SendNotification(uint key, GameObject? sender, params object[]? param)
    {
        if (eventListeners.TryGetValue(key, out var combined) && combined != null)
        {
            combined(new Notification(sender, param, key));
        }
    }

    public void SendNotification(uint key, params object[]? param) => SendNotification(key, null, param);
}
