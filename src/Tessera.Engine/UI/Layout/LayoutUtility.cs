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
/// frame, and most of a frame's trees hold no controller at all). An object none of whose components has a layout
/// role (<see cref="UiRoles"/>) is passed by without looking at its components.
/// </summary>
internal static class LayoutPass
{
    private sealed class Gathered
    {
        /// <summary>The active elements, children before parents.</summary>
        public readonly List<Component> Elements = new();
        /// <summary>The active controllers, parents before children, self-sizing before groups on each object.</summary>
        public readonly List<Component> Controllers = new();
        /// <summary>The scene's shape the lists were gathered at (<see cref="SceneShape"/>; kept lists only).</summary>
        public int Version;
        /// <summary>A kept gathering being laid out: a pass of the same tree inside one of its layout calls gathers anew.</summary>
        public bool InUse;
    }

    // The frame's root canvases' gatherings, kept while the scene's shape stands still: most frames move, resize and
    // recolour things but add, remove, activate and reparent nothing, and the gathering was most of the pass.
    private static readonly Dictionary<Transform, Gathered> Kept = new();
    private const int MaxKept = 16;

    /// <summary>
    /// The frame pass's layout of a root canvas: the same calls as <see cref="Run"/>, from the last pass's gathering
    /// when nothing was made, destroyed, moved in the tree, activated, deactivated, enabled or disabled since (the
    /// lists then hold what a new gathering would).
    /// </summary>
    internal static void RunKept(RectTransform root)
    {
        if (!Kept.TryGetValue(root, out var lists))
        {
            if (Kept.Count >= MaxKept) ForgetGone();
            Kept[root] = lists = new Gathered { Version = SceneShape.Version - 1 };
        }
        if (lists.InUse)
        {
            Run(root);
            return;
        }
        lists.InUse = true;
        try
        {
            if (lists.Version != SceneShape.Version)
            {
                lists.Elements.Clear();
                lists.Controllers.Clear();
                lists.Version = SceneShape.Version;
                Gather(root, lists);
            }
            Lay(lists);
        }
        finally { lists.InUse = false; }
    }

    /// <summary>Drops the gatherings of canvases destroyed since (all of them when that leaves too many).</summary>
    private static void ForgetGone()
    {
        var gone = new List<Transform>();
        foreach (var (root, lists) in Kept)
            if (root.IsDestroyed && !lists.InUse) gone.Add(root);
        foreach (var root in gone) Kept.Remove(root);
        if (Kept.Count >= MaxKept)
            foreach (var root in Kept.Where(p => !p.Value.InUse).Select(p => p.Key).ToList()) Kept.Remove(root);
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
            Lay(lists);
        }
        finally
        {
            lists.Elements.Clear();
            lists.Controllers.Clear();
            _spare = lists;
        }
    }

    private static void Lay(Gathered lists)
    {
        // An element's inputs are read by the controllers above it alone: a tree without one has nothing to lay out.
        if (lists.Controllers.Count == 0) return;
        for (var axis = 0; axis < 2; axis++)
        {
            foreach (var c in lists.Elements) Calculate(c, axis);
            foreach (var c in lists.Controllers) Control(c, axis);
        }
    }

    private static void Gather(Transform t, Gathered into)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var roles = go.Roles;
        var components = go.Components;
        if ((roles & UiRoles.LayoutSelfController) != 0)
            foreach (var c in components)
                if ((c.Roles & UiRoles.LayoutSelfController) != 0 && c.IsActiveAndEnabled) into.Controllers.Add(c);
        if ((roles & UiRoles.LayoutController) != 0)
            foreach (var c in components)
                if ((c.Roles & UiRoles.LayoutController) != 0 && c.IsActiveAndEnabled) into.Controllers.Add(c);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Gather(children[i], into);
        if ((roles & UiRoles.LayoutElement) != 0)
            foreach (var c in components)
                if ((c.Roles & UiRoles.LayoutElement) != 0 && c.IsActiveAndEnabled) into.Elements.Add(c);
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
