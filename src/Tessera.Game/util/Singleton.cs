using Tessera.Engine;

/// <summary>
/// Base of the managers that are scene components. The first access to <see cref="Instance"/> creates a
/// scene object named after T's full type name carrying the one T, kept across scene loads. A second T
/// created by other means destroys its own object when it wakes, unless the subclass replaces the step.
/// </summary>
public abstract class Singleton<T> : Component where T : Component, new()
{
    private static T? instance;

    static Singleton()
    {
        Singletons.OnReset(static () => instance = null);
    }

    public static T Instance
    {
        get
        {
            if (instance == null)
            {
                var go = new GameObject(typeof(T).FullName ?? typeof(T).Name);
                var created = go.AddComponent<T>();
                instance = go.GetComponent<T>() ?? created;
                DontDestroyOnLoad(go);
            }
            return instance!;
        }
    }

    /// <summary>Whether an instance is registered and alive, without creating one.</summary>
    public static bool HasInstance => instance != null;

    /// <summary>The creation-time step; subclasses that replace it must not expect to be registered.</summary>
    protected override void Awake()
    {
        if (instance != null)
        {
            Destroy(GameObject);
            return;
        }
        instance = GameObject.GetComponent<T>();
        DontDestroyOnLoad(GameObject);
    }
}

/// <summary>Base of the plain-object managers: created under a lock on first access, kept for the process.</summary>
public abstract class SingletonClass<T> where T : class, new()
{
    private static readonly object _lock = new();
    private static T? _instance;

    static SingletonClass()
    {
        Singletons.OnReset(static () => { lock (_lock) _instance = null; });
    }

    public static T Instance
    {
        get
        {
            lock (_lock)
            {
                return _instance ??= new T();
            }
        }
    }
}
