using System.Collections;

namespace Tessera.Engine;

/// <summary>
/// Base of every scene component. The engine calls, on the frame thread:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the component first finds its object active in the hierarchy —
/// at once inside <c>AddComponent</c> when the object is active, else when it is first activated.</item>
/// <item><see cref="OnEnable"/>: right after Awake, and every time the component becomes enabled and active
/// in the hierarchy again.</item>
/// <item><see cref="Start"/>: once, at the start of the next update phase after creation (the fixed point
/// where new components join the frame), before the component's first Update.</item>
/// <item><see cref="Update"/>: every frame while enabled and active, after the pointer events, on game time
/// (<see cref="Time.DeltaTime"/>).</item>
/// <item><see cref="LateUpdate"/>: every frame after every Update and every routine step.</item>
/// <item><see cref="OnDisable"/>: at once when the component is disabled or its object deactivated, and
/// before <see cref="OnDestroy"/>.</item>
/// <item><see cref="OnDestroy"/>: once, when destruction is carried out (end of the frame of the request).</item>
/// <item><see cref="OnApplicationPause"/>, <see cref="OnApplicationFocus"/>, <see cref="OnApplicationQuit"/>:
/// when the window is minimised or restored, gains or loses focus, and before the program ends; every live
/// component hears them, active or not.</item>
/// </list>
/// An exception thrown by a callback is logged with the object's name and the frame goes on.
/// Routines started on a component run while it is active and stop when it is deactivated or destroyed.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    /// <summary>What this component's type can be to the interface and layout passes.</summary>
    internal readonly UiRoles Roles;

    protected Component() => Roles = UiRoleTable.Of(GetType());

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Registered;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public RectTransform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? base.Name;
        set { if (_gameObject is not null) _gameObject.Name = value; else base.Name = value; }
    }

    /// <summary>Whether the component takes part in the frame; toggling calls OnEnable/OnDisable at once.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneShape.Changed();
            if (_gameObject is not null && !IsDestroyed) World.Current.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _gameObject is not null && _gameObject.ActiveInHierarchy && !IsDestroyed;

    internal virtual void Attach(GameObject go) => _gameObject = go;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void InvokeOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void InvokeOnApplicationQuit() => OnApplicationQuit();

    /// <summary>Whether the engine should call Update/LateUpdate at all (skips the call for plain data components).</summary>
    internal virtual bool WantsFrameCalls => true;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a frame-stepped routine hosted by this component. It runs at once up to its first yield,
    /// then is resumed in the routine phase of later frames. Yield null (next frame), a
    /// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>,
    /// <see cref="WaitWhile"/>, any <see cref="YieldInstruction"/>, a nested <see cref="IEnumerator"/>
    /// or another <see cref="Routine"/>. On an inactive host nothing runs: the error is logged and a
    /// finished routine is answered.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsActiveAndEnabledForRoutines)
        {
            Log.Error($"routine not started: host '{(_gameObject is null ? GetType().Name : _gameObject.Transform.Path)}' is inactive or destroyed");
            return Routine.Finished(this);
        }
        return World.Current.Routines.Start(this, routine);
    }

    private bool IsActiveAndEnabledForRoutines => _gameObject is not null && _gameObject.ActiveInHierarchy && !IsDestroyed && !IsDestroying;

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Host, this)) routine.Stop();
    }

    public void StopAllRoutines() => World.Current.Routines.StopAll(this);

    public override string ToString() => $"{GetType().Name} on '{(_gameObject is null ? "(detached)" : _gameObject.Transform.Path)}'";
}
