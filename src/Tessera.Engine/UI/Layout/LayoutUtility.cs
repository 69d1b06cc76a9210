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
/// controller (parents before children, self-sizing before groups); then the same for height. The subtree is
/// gathered once per pass and each component is asked again whether it is active as its turn comes: walking
/// the whole tree for each of the four steps cost more than every layout call in it (the pass runs twice a
/// frame, and most of a frame's trees hold no controller at all).
/// </summary>
internal static class LayoutPass
{
    private sealed class Gathered
    {
        /// <summary>The active elements, children before parents.</summary>
        public readonly List<Component> Elements = new();
        /// <summary>The active controllers, parents before children, self-sizing before groups on each object.</summary>
        public readonly List<Component> Controllers = new();
    }

    // Kept and refilled; a pass started from a layout call (a rebuild asked for inside one) gets lists of its own.
    private static Gathered? _spare = new();

    internal static void Run(RectTransform root)
    {
        var lists = _spare ?? new Gathered();
        _spare = null;
        try
        {
            Gather(root, lists);
            if (lists.Controllers.Count == 0 && lists.Elements.Count == 0) return;
            for (var axis = 0; axis < 2; axis++)
            {
                foreach (var c in lists.Elements) Calculate(c, axis);
                foreach (var c in lists.Controllers) Control(c, axis);
            }
        }
        finally
        {
            lists.Elements.Clear();
            lists.Controllers.Clear();
            _spare = lists;
        }
    }

    private static void Gather(Transform t, Gathered into)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var components = go.Components;
        foreach (var c in components)
            if (c is ILayoutSelfController && c.IsActiveAndEnabled) into.Controllers.Add(c);
        foreach (var c in components)
            if (c is ILayoutController and not ILayoutSelfController && c.IsActiveAndEnabled) into.Controllers.Add(c);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Gather(children[i], into);
        foreach (var c in components)
            if (c is ILayoutElement && c.IsActiveAndEnabled) into.Elements.Add(c);
    }

    private static void Calculate(Component c, int axis)
    {
        if (!c.IsActiveAndEnabled) return;
        var e = (ILayoutElement)c;
        try
        {
            if (axis == 0) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
        }
        catch (Exception ex) { Log.Exception(ex, $"layout of {c}"); }
    }

    private static void Control(Component c, int axis)
    {
        if (!c.IsActiveAndEnabled) return;
        var lc = (ILayoutController)c;
        try
        {
            if (axis == 0) lc.SetLayoutHorizontal(); else lc.SetLayoutVertical();
        }
        catch (Exception ex) { Log.Exception(ex, $"layout of {c}"); }
    }
}
