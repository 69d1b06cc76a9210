namespace Tessera.Engine;

/// <summary>
/// Every live scene object and the lifecycle bookkeeping of their components. Structural changes made
/// during a frame are applied at fixed points of the frame (see <see cref="EngineHost"/>):
/// components created in a frame get Start at the next <see cref="ApplyStarts"/> (the start of an update
/// phase); destruction asked for with <see cref="EngineObject.Destroy"/> is carried out at
/// <see cref="ApplyDestroys"/> (the end of the frame); scene loads happen right after that.
/// </summary>
public sealed class World
{
    private static World? _current;

    /// <summary>The world the frame loop runs; made on first use.</summary>
    public static World Current
    {
        get => _current ??= new World();
        internal set => _current = value;
    }

    /// <summary>Throws the whole scene away and starts an empty world (the engine's reset point).</summary>
    public static World Reset()
    {
        _current = new World();
        return _current;
    }

    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _behaviours = new();
    private readonly List<Component> _pendingStart = new();
    private List<EngineObject> _pendingDestroy = new();
    // The batch being destroyed; what its destruction asks for goes to the other list, for the next batch.
    private List<EngineObject> _destroying = new();
    private readonly List<(EngineObject Target, float At)> _delayedDestroy = new();
    private readonly Dictionary<string, Action> _scenes = new(StringComparer.Ordinal);
    private string? _pendingScene;

    internal RoutineRunner Routines { get; } = new();

    public string ActiveSceneName { get; private set; } = "";

    public IReadOnlyList<GameObject> Roots => _roots;

    // ---- roots -------------------------------------------------------------------------------

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public GameObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Contains('/'))
        {
            var parts = path.TrimStart('/');
            var slash = parts.IndexOf('/');
            var rootName = slash < 0 ? parts : parts[..slash];
            foreach (var root in _roots)
            {
                if (root.IsDestroyed || root.Name != rootName || !root.ActiveInHierarchy) continue;
                if (slash < 0) return root;
                var t = root.Transform.Find(parts[(slash + 1)..]);
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var root in _roots)
            if (!root.IsDestroyed && root.ActiveInHierarchy && root.Name == path) return root;
        foreach (var root in _roots)
        {
            var found = FindByName(root.Transform, path);
            if (found is not null) return found;
        }
        return null;

        static GameObject? FindByName(Transform t, string name)
        {
            foreach (var c in t.Children)
            {
                if (!c.GameObject.ActiveInHierarchy) continue;
                if (c.GameObject.Name == name) return c.GameObject;
                var deeper = FindByName(c, name);
                if (deeper is not null) return deeper;
            }
            return null;
        }
    }

    /// <summary>Every live component of type T in the world, in hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots.ToArray())
            if (!root.IsDestroyed) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    // ---- lifecycle ---------------------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        if (c.GameObject.ActiveInHierarchy) Activate(c);
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, static x => x.InvokeAwake(), "Awake");
            if (c.IsDestroyed || c.IsDestroying || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Call(c, static x => x.InvokeOnEnable(), "OnEnable");
        }
        if (!c.Registered && c.WantsFrameCalls)
        {
            c.Registered = true;
            _pendingStart.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, static x => x.InvokeOnDisable(), "OnDisable");
        }
        Routines.StopAll(c);
    }

    internal void RefreshComponent(Component c)
    {
        if (c.GameObject.ActiveInHierarchy && c.Enabled) Activate(c);
        else if (c.GameObject.ActiveInHierarchy && !c.Enabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, static x => x.InvokeOnDisable(), "OnDisable");
        }
    }

    internal void RefreshActive(GameObject go)
    {
        var now = go.ComputeActiveInHierarchy();
        if (now == go.ActiveInHierarchyCached) return;
        go.ActiveInHierarchyCached = now;
        SceneShape.Changed();
        // Callbacks may add or remove components and children: the ones there now are called, from copies
        // rented for the call (activation runs for every node of a tree that moves, so copies add up).
        var list = go.ComponentList;
        int n = list.Count;
        var components = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        list.CopyTo(components);
        try
        {
            for (var i = 0; i < n; i++)
            {
                var c = components[i];
                if (c.IsDestroyed) continue;
                if (now) Activate(c); else Deactivate(c);
            }
        }
        finally
        {
            Array.Clear(components, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(components);
        }
        var t = go.Transform;
        int m = t.ChildCount;
        if (m == 0) return;
        var children = System.Buffers.ArrayPool<Transform>.Shared.Rent(m);
        for (var i = 0; i < m; i++) children[i] = t.GetChild(i);
        try
        {
            for (var i = 0; i < m; i++)
                if (!children[i].IsDestroyed) RefreshActive(children[i].GameObject);
        }
        finally
        {
            Array.Clear(children, 0, m);
            System.Buffers.ArrayPool<Transform>.Shared.Return(children);
        }
    }

    /// <summary>The fixed point where components created since the last one get Start and join the frame.</summary>
    internal void ApplyStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Components on inactive objects wait here frame after frame: while nothing can start or be dropped,
        // the list is left as it is instead of being copied.
        var ready = false;
        foreach (var c in _pendingStart)
            if (c.IsDestroyed || c.IsActiveAndEnabled) { ready = true; break; }
        if (!ready) return;
        var batch = _pendingStart.ToArray();
        _pendingStart.Clear();
        foreach (var c in batch)
        {
            if (c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) { _pendingStart.Add(c); continue; }
            c.Started = true;
            _behaviours.Add(c);
            Call(c, static x => x.InvokeStart(), "Start");
        }
    }

    internal void RunUpdate()
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _behaviours[i];
            if (c.IsActiveAndEnabled) Call(c, static x => x.InvokeUpdate(), "Update");
        }
    }

    internal void RunLateUpdate()
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _behaviours[i];
            if (c.IsActiveAndEnabled) Call(c, static x => x.InvokeLateUpdate(), "LateUpdate");
        }
    }

    internal void BroadcastApplicationEvent(Action<Component> call, string what)
    {
        foreach (var root in _roots.ToArray())
        {
            if (root.IsDestroyed) continue;
            foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
                if (c.Awoken && !c.IsDestroyed && c is not Transform) Call(c, call, what);
        }
    }

    private static void Call(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception ex) { Log.Exception(ex, $"{what} of {c}"); }
    }

    // ---- destruction -------------------------------------------------------------------------

    internal void RequestDestroy(EngineObject obj, float delay)
    {
        if (obj is Transform)
            throw new InvalidOperationException($"the transform of '{((Transform)obj).Path}' cannot be destroyed on its own; destroy the object");
        if (delay > 0)
        {
            _delayedDestroy.Add((obj, Time.GameTime + delay));
            return;
        }
        if (obj.IsDestroying) return;
        obj.IsDestroying = true;
        _pendingDestroy.Add(obj);
    }

    /// <summary>The fixed point at the end of the frame where asked-for destruction is carried out.</summary>
    internal void ApplyDestroys()
    {
        for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (target, at) = _delayedDestroy[i];
            if (Time.GameTime < at) continue;
            _delayedDestroy.RemoveAt(i);
            if (!target.IsDestroyed) RequestDestroy(target, 0);
        }
        while (_pendingDestroy.Count > 0)
        {
            (_destroying, _pendingDestroy) = (_pendingDestroy, _destroying);
            try
            {
                foreach (var obj in _destroying) DestroyNow(obj);
            }
            finally { _destroying.Clear(); }
        }
        if (_pendingScene is not null)
        {
            var name = _pendingScene;
            _pendingScene = null;
            SwitchScene(name);
        }
        if (_behaviours.Count > 0 && _behaviours.Exists(static c => c.IsDestroyed))
            _behaviours.RemoveAll(static c => c.IsDestroyed);
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                go.Transform.DetachFromParentForDestroy();
                break;
            case Transform t:
                throw new InvalidOperationException($"the transform of '{t.Path}' cannot be destroyed on its own; destroy the object");
            case Component c:
                DestroyComponent(c);
                c.GameObject.RemoveComponent(c);
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    private void DestroyTree(GameObject go)
    {
        foreach (var child in go.Transform.Children.ToArray()) DestroyTree(child.GameObject);
        foreach (var c in go.ComponentList.ToArray()) DestroyComponent(c);
        go.IsDestroyed = true;
        go.IsDestroying = false;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, static x => x.InvokeOnDisable(), "OnDisable");
        }
        Routines.StopAll(c);
        if (c.Awoken) Call(c, static x => x.InvokeOnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        c.IsDestroying = false;
    }

    // ---- scenes ------------------------------------------------------------------------------

    /// <summary>Registers a scene: a builder that creates its objects.</summary>
    public void RegisterScene(string name, Action build) => _scenes[name] = build;

    /// <summary>Loads a scene at the end of this frame: every root not kept across loads is destroyed, then the builder runs.</summary>
    public void LoadScene(string name)
    {
        if (!_scenes.ContainsKey(name)) throw new ArgumentException($"no scene named \"{name}\" is registered", nameof(name));
        _pendingScene = name;
    }

    /// <summary>Loads a scene at once (start-up, tests).</summary>
    public void LoadSceneNow(string name)
    {
        if (!_scenes.ContainsKey(name)) throw new ArgumentException($"no scene named \"{name}\" is registered", nameof(name));
        SwitchScene(name);
    }

    private void SwitchScene(string name)
    {
        foreach (var root in _roots.ToArray())
            if (!root.Persistent && !root.IsDestroyed) DestroyNow(root);
        ActiveSceneName = name;
        _scenes[name]();
    }

    /// <summary>Quits the program after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;
}
