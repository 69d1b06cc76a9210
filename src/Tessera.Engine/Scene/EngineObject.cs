namespace Tessera.Engine;

/// <summary>
/// Base of everything that lives in the scene. A destroyed object compares equal to null, so
/// <c>if (obj == null)</c> is true both for a missing reference and for an object whose
/// destruction has been carried out (at the end of the frame in which it was asked for).
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    private bool _destroyed;

    /// <summary>Set when destruction has been carried out.</summary>
    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            if (_destroyed == value) return;
            _destroyed = value;
            SceneShape.Changed();
        }
    }

    /// <summary>Set from the moment destruction was asked for until it is carried out.</summary>
    public bool IsDestroying { get; internal set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed, bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => $"{GetType().Name} '{Name}'";

    /// <summary>Asks for destruction at the end of this frame (or after <paramref name="delay"/> game seconds).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        World.Current.RequestDestroy(obj, delay);
    }

    /// <summary>Destroys at once. Prefer <see cref="Destroy"/> inside a frame.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        World.Current.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject
            ?? throw new ArgumentException("only scene objects and components can be kept across scene loads", nameof(obj));
        var root = go.Transform.Root.GameObject;
        root.Persistent = true;
    }
}
