using System.Numerics;
using Tessera.Engine;

/// <summary>
/// The helpers every template builder uses, so builders read as a list of named parts. Coordinates are
/// design pixels of the 1125 × 2436 screen, y up; anchors and pivots are fractions of the parent's rect.
/// </summary>
public static class TemplateBuild
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>A root object named <paramref name="name"/> stretched over its parent (a screen root).</summary>
    public static GameObject Root(string name, Transform? parent)
    {
        var go = new GameObject(name, parent);
        go.Transform.StretchToParent();
        if (Templates.BuildsAsRoot(parent)) go.Transform.SizeDelta = new Vector2(Screen.DesignWidth, Screen.DesignHeight);
        return go;
    }

    /// <summary>A named child anchored at one point of its parent, placed by its pivot at <paramref name="position"/>.</summary>
    public static RectTransform Node(Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        var rt = go.Transform;
        rt.AnchorMin = rt.AnchorMax = anchor ?? Center;
        rt.Pivot = pivot ?? Center;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A named child stretched over its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretch(Transform parent, string name, float inset = 0)
    {
        var go = new GameObject(name, parent);
        var rt = go.Transform;
        rt.StretchToParent();
        rt.OffsetMin = new Vector2(inset, inset);
        rt.OffsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    /// <summary>Adds a component and returns it, for one-line wiring in builders.</summary>
    public static T With<T>(this RectTransform rt) where T : Component, new() => rt.GameObject.AddComponent<T>();
}
