using System.Numerics;

namespace Tessera.Engine.UI;

/// <summary>
/// The user interface's per-frame pass, run before pointer events are raycast and again before the frame is
/// drawn (no dirty flags: every pass starts from the scene as it is, so the result depends only on the scene).
/// It finds the root canvases, sets their rects to the design space on the screen, lays out each canvas tree
/// (<see cref="LayoutPass"/>), then walks the trees into drawing units — each root canvas and each nested canvas
/// with override sorting — sorted by sorting layer, then sorting order, then hierarchy order, and lists every
/// drawn graphic in painter's order with the alpha of its canvas groups, its clip rect (the intersection of
/// the masks above it, in screen pixels) and whether the pointer can hit it.
/// <para>
/// A <see cref="SortingGroup"/> or an enabled <see cref="Renderer"/> also starts a unit, sorted among the
/// canvases by its own layer and order (a renderer inside a group by the group's, then by its own). Every
/// graphic under a mask is told the mask's rect (<see cref="Graphic.SetClipRect"/>, <see cref="Graphic.Cull"/>)
/// and told again when it leaves the mask; a graphic whose clip was set from outside its mask's tree (a clip
/// proxy serving it) is clipped by that rect too.
/// </para>
/// </summary>
internal static class UiFrame
{
    internal readonly struct Entry
    {
        public Entry(Graphic graphic, Matrix3x2 world, float alpha, Rect? clip, bool raycastable, bool drawn, int layer, int order)
        {
            Graphic = graphic; World = world; Alpha = alpha; Clip = clip; Raycastable = raycastable; Drawn = drawn; Layer = layer; Order = order;
        }

        public readonly Graphic Graphic;
        /// <summary>The graphic's local-to-world matrix as the pass found it.</summary>
        public readonly Matrix3x2 World;
        public readonly float Alpha;
        public readonly Rect? Clip;
        public readonly bool Raycastable;
        public readonly bool Drawn;
        public readonly int Layer;
        public readonly int Order;
    }

    /// <summary>What a node inherits: groups, raycaster switch, clip, and its parent's world matrix and local rect.</summary>
    private readonly record struct Context(GroupState Groups, bool RaycasterOn, Rect? Clip, Matrix3x2 ParentWorld, Rect ParentRect, bool HasParent,
        SortingGroup? Group = null);

    private sealed class Unit
    {
        public Transform Root = null!;
        public int Layer, Order, SubOrder, Sequence;
        public readonly List<Entry> Entries = new();
    }

    // Every list of the pass is kept and refilled: a frame's pass allocates nothing once they have grown.
    private static readonly List<Entry> Entries = new(DrawList.InitialCapacity);
    private static readonly List<Unit> Units = new();
    // Every unit ever made, in the order this pass makes them: the unit made at the same place in the last pass
    // is used again, so its list already holds about as many entries (the screen's canvas several hundred).
    private static readonly List<Unit> Made = new();
    private static int _made;
    private static readonly List<Canvas> Roots = new();
    private static readonly Comparison<Unit> ByDrawingOrder = static (a, b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Order != b.Order ? a.Order.CompareTo(b.Order)
        : a.SubOrder != b.SubOrder ? a.SubOrder.CompareTo(b.SubOrder) : a.Sequence.CompareTo(b.Sequence);

    internal static List<Entry> Prepare(World world)
    {
        var stage = FrameStages.Enter(FrameStage.UiWalk);
        Entries.Clear();
        foreach (var u in Units)
        {
            u.Entries.Clear();
            u.Root = null!;
        }
        Units.Clear();
        _made = 0;
        Roots.Clear();
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (!roots[i].IsDestroyed) FindRootCanvases(roots[i].Transform, Roots);
        foreach (var c in Roots) DriveRootRect(c);
        FrameStages.Enter(FrameStage.UiLayout);
        foreach (var c in Roots) LayoutPass.RunKept(c.Transform);
        FrameStages.Enter(FrameStage.UiWalk);
        foreach (var c in Roots) Walk(c.Transform, NewUnit(c), new Context(GroupState.None, true, null, Matrix3x2.Identity, Rect.Zero, false));

        Units.Sort(ByDrawingOrder);
        foreach (var u in Units) Entries.AddRange(u.Entries);
        FrameStages.Enter(stage);
        return Entries;
    }

    private static void FindRootCanvases(Transform t, List<Canvas> found)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var canvas = go.GetComponent<Canvas>();
        if (canvas is not null)
        {
            if (canvas.Enabled) found.Add(canvas);
            return;
        }
        foreach (var child in t.Children) FindRootCanvases(child, found);
    }

    /// <summary>Sets a root canvas's rect to the design space on the screen (also for a screen prepared ahead).</summary>
    internal static void DriveRootRect(Canvas c)
    {
        var rt = c.Transform;
        var ps = rt.Parent?.LossyScale ?? Vector3.One;
        if (ps.X == 0 || ps.Y == 0) return;
        var s = Screen.DesignScale;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SetSizeWithCurrentAnchors(0, Screen.DesignWidth);
        rt.SetSizeWithCurrentAnchors(1, Screen.DesignHeight);
        rt.Rotation = 0;
        rt.LocalScale = new Vector3(s / ps.X, s / ps.Y, 1);
        rt.Position = new Vector3(Screen.Width / 2f, Screen.Height / 2f, rt.Position.Z);
    }

    private static Unit NewUnit(Canvas c) => NewUnit(c.Transform, SortingLayer.Resolve(c.SortingLayerName, c), c.SortingOrder, 0);

    private static Unit NewUnit(Transform root, int layer, int order, int subOrder)
    {
        if (_made == Made.Count) Made.Add(new Unit());
        var u = Made[_made++];
        u.Root = root;
        u.Layer = layer;
        u.Order = order;
        u.SubOrder = subOrder;
        u.Sequence = Units.Count;
        Units.Add(u);
        return u;
    }

    /// <summary>The unit a sorting group or renderer on a node starts, or null when the node draws in its parent's unit.</summary>
    private static Unit? SortingUnit(UiRoles roles, ListView<Component> components, ref Context ctx)
    {
        if ((roles & UiRoles.Sorting) == 0) return null;
        foreach (var c in components)
        {
            if (c is SortingGroup g && g.IsActiveAndEnabled)
            {
                ctx = ctx with { Group = g };
                return NewUnit(g.Transform, SortingLayer.Resolve(g.SortingLayerName, g), g.SortingOrder, 0);
            }
        }
        foreach (var c in components)
        {
            if (c is not Renderer r || !r.IsActiveAndEnabled) continue;
            return ctx.Group is { } group
                ? NewUnit(r.Transform, SortingLayer.Resolve(group.SortingLayerName, group), group.SortingOrder, r.SortingOrder)
                : NewUnit(r.Transform, SortingLayer.Resolve(r.SortingLayerName, r), r.SortingOrder, 0);
        }
        return null;
    }

    private static void Walk(Transform t, Unit unit, Context ctx)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var components = go.Components;
        var roles = go.Roles;

        if (!ReferenceEquals(t, unit.Root))
        {
            if ((roles & UiRoles.Canvas) != 0)
                foreach (var c in components)
                {
                    if (c is not Canvas nested) continue;
                    if (!nested.Enabled) return;
                    if (nested.OverrideSorting)
                    {
                        Walk(t, NewUnit(nested), ctx);
                        return;
                    }
                    break;
                }
            var sorted = SortingUnit(roles, components, ref ctx);
            if (sorted is not null)
            {
                Walk(t, sorted, ctx);
                return;
            }
        }

        var groups = ctx.Groups;
        var raycasterOn = ctx.RaycasterOn;
        var clip = ctx.Clip;
        Graphic? graphic = null;
        Mask? mask = null;
        var clips = false;
        if ((roles & UiRoles.Drawing) != 0)
            foreach (var c in components)
            {
                if ((c.Roles & UiRoles.Drawing) == 0) continue;
                switch (c)
                {
                    case CanvasGroup g when g.IsActiveAndEnabled:
                        groups = groups.Apply(g);
                        break;
                    case GraphicRaycaster r:
                        raycasterOn = r.IsActiveAndEnabled;
                        break;
                    case RectMask2D m when m.IsActiveAndEnabled:
                        clips = true;
                        break;
                    case Mask m when m.IsActiveAndEnabled:
                        clips = true;
                        mask = m;
                        break;
                    case Graphic gr when graphic is null && gr.IsActiveAndEnabled:
                        graphic = gr;
                        break;
                    case Selectable s when s.IsActiveAndEnabled:
                        s.RefreshState(groups.Interactable);
                        break;
                }
            }
        // World matrices are built top-down here once, rather than up the parent chain for every graphic.
        var rt = (RectTransform)t;
        Matrix3x2 world;
        Rect rect;
        if (ctx.HasParent)
        {
            var size = rt.SizeIn(ctx.ParentRect.Size);
            rect = new Rect(-rt.Pivot.X * size.X, -rt.Pivot.Y * size.Y, size.X, size.Y);
            world = rt.LocalMatrix(rt.LocalPositionIn(ctx.ParentRect)) * ctx.ParentWorld;
        }
        else
        {
            rect = rt.Rect;
            world = rt.LocalToWorld;
        }
        if (clips)
        {
            var r = Bounds(rect, world);
            clip = clip is { } outer ? outer.Intersect(r) : r;
        }
        if (graphic is not null)
        {
            var drawn = mask is null || mask.ShowMaskGraphic;
            graphic.TellTreeClip(clip);
            var own = clip;
            if (graphic.ClipRect is { } set) own = own is { } outer ? outer.Intersect(set) : set;
            // A culled graphic (wholly outside the clip it was told) is neither drawn nor hit.
            var culled = graphic.CullRect is { } cull && !cull.Overlaps(Bounds(rect, world));
            unit.Entries.Add(new Entry(graphic, world, groups.Alpha, own,
                !culled && graphic.RaycastTarget && groups.BlocksRaycasts && raycasterOn, drawn && !culled, unit.Layer, unit.Order));
        }
        var inner = new Context(groups, raycasterOn, clip, world, rect, true, ctx.Group);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], unit, inner);
    }

    private static Rect Bounds(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var c = Vector2.Transform(r.Max, m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        return Rect.MinMax(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }
}
