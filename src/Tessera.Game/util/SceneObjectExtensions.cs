using System.Numerics;
using Tessera.Engine;

internal static class SceneArguments
{
    /// <summary>Raises the missing-object error for an absent or destroyed engine object.</summary>
    public static T Require<T>(T? obj, string name) where T : EngineObject =>
        obj == null ? throw new ArgumentNullException(name, $"{name} is missing or has been destroyed") : obj!;
}

public static class UnityExtension
{
    /// <summary>The object's T, adding one when it has none.</summary>
    public static T GetOrAddComponent<T>(this GameObject gameObject) where T : Component, new()
    {
        SceneArguments.Require(gameObject, nameof(gameObject));
        return gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();
    }
}

public static class UnityExtendtions
{
    public static T GetComponentIf<T>(this GameObject obj) where T : Component, new() => obj.GetOrAddComponent<T>();

    /// <summary>The object's component of exactly <paramref name="comp"/>'s type, adding one when it has none.</summary>
    public static Component GetComponentIf(this GameObject obj, Component comp)
    {
        SceneArguments.Require(obj, nameof(obj));
        ArgumentNullException.ThrowIfNull(comp);
        var type = comp.GetType();
        return obj.Components.FirstOrDefault(c => c.GetType() == type && !c.IsDestroyed) ?? obj.AddComponent(type);
    }

    /// <summary>The child found by name (or path), else a new empty child of that name.</summary>
    public static Transform FindChildIf(this Transform trans, string? name)
    {
        SceneArguments.Require(trans, nameof(trans));
        if (!string.IsNullOrEmpty(name))
        {
            var found = trans.Find(name);
            if (found != null)
            {
                return found;
            }
        }
        return AddEmptyChild(trans, name ?? string.Empty);
    }

    public static T? FindChildComponentIf<T>(this Transform trans, string? childName) where T : Component, new()
    {
        var child = FindChildIf(trans, childName);
        return child == null ? null : child.GameObject.GetComponentIf<T>();
    }

    /// <summary>A new scene object under <paramref name="trans"/>, reset, on the parent's layer.</summary>
    public static Transform AddEmptyChild(this Transform trans, string name)
    {
        SceneArguments.Require(trans, nameof(trans));
        var child = new GameObject(name, trans);
        ResetTransform(child.Transform);
        child.Layer = trans.GameObject.Layer;
        return child.Transform;
    }

    public static void ResetTransform(this Transform trans)
    {
        SceneArguments.Require(trans, nameof(trans));
        trans.LocalPosition = Vector3.Zero;
        trans.LocalRotation = 0;
        trans.LocalScale = Vector3.One;
    }

    /// <summary>Parents <paramref name="child"/> so that it fills the parent's rectangle.</summary>
    public static void AddChild(this Transform parent, RectTransform child)
    {
        SceneArguments.Require(parent, nameof(parent));
        SceneArguments.Require(child, nameof(child));
        child.SetParent(parent, false);
        child.LocalPosition = Vector3.Zero;
        child.LocalScale = Vector3.One;
        child.LocalEulerAngles = Vector3.Zero;
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.OffsetMin = Vector2.Zero;
        child.OffsetMax = Vector2.Zero;
    }

    public static Transform? GetLastChild(this Transform trans)
    {
        SceneArguments.Require(trans, nameof(trans));
        return trans.ChildCount == 0 ? null : trans.GetChild(trans.ChildCount - 1);
    }
}

public static class GameObjectExtensions
{
    public static void AddComponentByChecking<T>(this GameObject gameObject) where T : Component, new() =>
        gameObject.GetOrAddComponent<T>();

    /// <summary>Destroys, at the end of the frame, the child at <paramref name="ChildIndex"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No child at that index.</exception>
    public static void DestroyChild(this GameObject gameObject, int ChildIndex)
    {
        SceneArguments.Require(gameObject, nameof(gameObject));
        EngineObject.Destroy(gameObject.Transform.GetChild(ChildIndex).GameObject);
    }
}

public static class MonoExtensions
{
    /// <summary>The object's T, adding one when it has none; nothing for a missing object.</summary>
    public static T? Must<T>(this GameObject? gameObject) where T : Component, new() =>
        gameObject == null ? null : gameObject.GetOrAddComponent<T>();

    public static T? Must<T>(this RectTransform? transform) where T : Component, new() =>
        transform == null ? null : transform.GameObject.GetOrAddComponent<T>();

    public static T? Must<T>(this Transform? transform) where T : Component, new() =>
        transform == null ? null : transform.GameObject.GetOrAddComponent<T>();

    /// <summary>
    /// Destroys the object's T at once. <paramref name="allowDestroyingAssets"/> is passed on as the
    /// engine asks it; scene instances are all this engine destroys.
    /// </summary>
    public static void RemoveComponent<T>(this GameObject gameObject, bool allowDestroyingAssets = false) where T : Component
    {
        SceneArguments.Require(gameObject, nameof(gameObject));
        _ = allowDestroyingAssets;
        var component = gameObject.GetComponent<T>();
        if (component != null)
        {
            EngineObject.DestroyImmediate(component);
        }
    }

    public static void RemoveComponent<T>(this Transform transform, bool allowDestroyingAssets = false) where T : Component =>
        SceneArguments.Require(transform, nameof(transform)).GameObject.RemoveComponent<T>(allowDestroyingAssets);
}
