namespace Tessera.Engine.UI;

/// <summary>Reads the layout values of an object: the highest-priority element's, largest among equals.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, static e => e.MinWidth, 0);
    public static float GetMinHeight(RectTransform rect) => Get(rect, static e => e.MinHeight, 0);
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), Get(rect, static e => e.PreferredWidth, 0));
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), Get(rect, static e => e.PreferredHeight, 0));
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, static e => e.FlexibleWidth, 0);
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, static e => e.FlexibleHeight, 0);

    private static float Get(RectTransform rect, Func<ILayoutElement, float> property, float fallback)
    {
        var value = fallback;
        var best = int.MinValue;
        foreach (var c in rect.GameObject.Components)
        {
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled) continue;
            var priority = e.LayoutPriority;
            if (priority < best) continue;
            var v = property(e);
            if (v < 0) continue;
            if (priority > best) { value = v; best = priority; }
            else if (v > value) value = v;
        }
        return value;
    }
}

/// <summary>
/// Lays out a subtree now, as the frame's layout pass does (every frame before raycasting and drawing), for
/// code that reads positions right after changing what drives them.
/// </summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        LayoutPass.Run(root);
    }
}

/// <summary>
/// One layout pass over a subtree: for width, every element's inputs (children before parents), then every
/// controller (parents before children, self-sizing before groups); then the same for height.
/// </summary>
internal static class LayoutPass
{
    internal static void Run(RectTransform root)
    {
        Calculate(root, 0);
        Control(root, 0);
        Calculate(root, 1);
        Control(root, 1);
    }

    private static void Calculate(Transform t, int axis)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        foreach (var child in t.Children) Calculate(child, axis);
        foreach (var c in t.GameObject.Components)
        {
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled) continue;
            try
            {
                if (axis == 0) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
            }
            catch (Exception ex) { Log.Exception(ex, $"layout of {c}"); }
        }
    }

    private static void Control(Transform t, int axis)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        var components = t.GameObject.Components;
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var c in components)
            {
                if (c is not ILayoutController lc || !c.IsActiveAndEnabled) continue;
                if ((c is ILayoutSelfController) != (pass == 0)) continue;
                try
                {
                    if (axis == 0) lc.SetLayoutHorizontal(); else lc.SetLayoutVertical();
                }
                catch (Exception ex) { Log.Exception(ex, $"layout of {c}"); }
            }
        }
        foreach (var child in t.Children) Control(child, axis);
    }
}
