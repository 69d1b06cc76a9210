namespace Tessera.Engine;

/// <summary>
/// A named node of the scene: a <see cref="RectTransform"/> (always present), components, an active
/// flag. Created objects join the current world at once as roots (or under the given parent).
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;
    internal bool ActiveInHierarchyCached;

    /// <summary>The roles of every component in <see cref="ComponentList"/> (a destroyed one may still count until it leaves the list).</summary>
    internal UiRoles Roles { get; private set; }

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        World = World.Current;
        Transform = new RectTransform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
        Roles = Transform.Roles;
        if (parent is not null)
        {
            parent.GameObject.ThrowIfDestroyed();
            Transform.SetParentCore(parent, keepWorld: false);
        }
        else
        {
            World.AddRoot(this);
        }
        ActiveInHierarchyCached = ComputeActiveInHierarchy();
        SceneShape.Changed();
    }

    public World World { get; }

    public RectTransform Transform { get; }

    /// <summary>Kept across scene loads (set by <see cref="EngineObject.DontDestroyOnLoad"/> on the root).</summary>
    public bool Persistent { get; internal set; }

    public string Tag { get; set; } = "";
    public int Layer { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => ActiveInHierarchyCached && !IsDestroyed;

    public ListView<Component> Components => new(ComponentList);

    /// <summary>
    /// Activates or deactivates this object. Components whose object becomes active in the hierarchy get
    /// Awake (first time only) and OnEnable at once; those that become inactive get OnDisable at once and
    /// lose their routines.
    /// </summary>
    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (_activeSelf == value) return;
        _activeSelf = value;
        World.RefreshActive(this);
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf) return false;
        var parent = Transform.Parent;
        return parent is null || parent.GameObject.ActiveInHierarchyCached;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        ThrowIfDestroyed();
        if (component is Transform)
            throw new InvalidOperationException($"'{Name}' already has its transform");
        component.Attach(this);
        ComponentList.Add(component);
        Roles |= component.Roles;
        SceneShape.Changed();
        World.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        ComponentList.Remove(component);
        SceneShape.Changed();
        var roles = UiRoles.None;
        foreach (var c in ComponentList) roles |= c.Roles;
        Roles = roles;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class =>
        ComponentList.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    /// <summary>This object's component, else the first in its descendants, depth first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(this, list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The same components as <see cref="GetComponentsInChildren{T}(bool)"/>, in the same order, into <paramref name="results"/> (cleared first): no array is made.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(this, results, includeInactive);
    }

    private static void CollectInChildren<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchy) return;
        foreach (var c in go.ComponentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in go.Transform.Children) CollectInChildren(child.GameObject, list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform as Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Finds an active object. "A/B/C" walks from a root named "A" down by child names (a leading '/'
    /// requires a root); a name without '/' matches any active object of that name, roots first.
    /// </summary>
    public static GameObject? Find(string path) => World.Current.Find(path);

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new InvalidOperationException($"scene object '{Name}' has been destroyed");
    }

    public override string ToString() => $"GameObject '{Transform.Path}'";
}
