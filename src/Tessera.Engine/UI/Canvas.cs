namespace Tessera.Engine.UI;

/// <summary>
/// The drawing layers, bottom first, as a project sets them up once ("Default" is always one of them). They
/// are project settings, not scene state: the engine's reset point leaves them as they are.
/// </summary>
public static class SortingLayer
{
    private static readonly List<string> Names = ["Default"];
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    public static IReadOnlyList<string> Layers => Names;

    /// <summary>Sets the layers, bottom first; "Default" goes first when it is not named.</summary>
    public static void SetLayers(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var list = new List<string>();
        foreach (var n in names)
        {
            if (string.IsNullOrEmpty(n)) throw new ArgumentException("a sorting layer needs a name", nameof(names));
            if (list.Contains(n)) throw new ArgumentException($"sorting layer \"{n}\" is named twice", nameof(names));
            list.Add(n);
        }
        if (!list.Contains("Default")) list.Insert(0, "Default");
        Names.Clear();
        Names.AddRange(list);
        Warned.Clear();
    }

    /// <summary>The layer's place from the bottom, or -1 when there is no such layer.</summary>
    public static int IndexOf(string name) => Names.IndexOf(name);

    /// <summary>The place of a layer a canvas names; an unknown name sorts as "Default", with one warning.</summary>
    internal static int Resolve(string name, Canvas owner)
    {
        var i = Names.IndexOf(name);
        if (i >= 0) return i;
        if (Warned.Add(name)) Log.Warning($"{owner}: sorting layer \"{name}\" is not defined; drawn in \"Default\"");
        return Names.IndexOf("Default");
    }
}

/// <summary>
/// The root of a drawn user interface. A root canvas (one with no enabled canvas above it) lays out in the
/// design space, 1125 × 2436 units, centred on the screen and scaled by <see cref="Screen.DesignScale"/>
/// (matching height); the engine sets its rect transform every frame. A nested canvas draws as part of its
/// parent unless <see cref="OverrideSorting"/> is on: then it sorts on its own among all canvases.
/// Drawing order: sorting layer, then <see cref="SortingOrder"/>, then hierarchy order. A disabled canvas
/// hides everything under it. Every frame, before the pointer is raycast and again before drawing, the canvases
/// are laid out from scratch (layout groups, fitters, root rects): a per-frame pass, no dirty flags.
/// </summary>
public sealed class Canvas : Component
{
    private string _sortingLayerName = "Default";

    internal override bool WantsFrameCalls => false;

    public int SortingOrder { get; set; }

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = string.IsNullOrEmpty(value) ? "Default" : value;
    }

    /// <summary>A nested canvas that sorts by its own layer and order instead of drawing inside its parent.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>The nearest enabled canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null && c.Enabled) return c;
            }
            return null;
        }
    }

    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas; p is not null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    /// <summary>Screen pixels per design unit.</summary>
    public float ScaleFactor => Screen.DesignScale;

    /// <summary>The layer and order this canvas actually sorts by (its parent's when it does not override).</summary>
    public (string Layer, int Order) EffectiveSorting
    {
        get
        {
            var c = this;
            while (!c.OverrideSorting && c.ParentCanvas is { } p) c = p;
            return (c.SortingLayerName, c.SortingOrder);
        }
    }

    /// <summary>Lays out every canvas now (layout groups, fitters, root rects), as the frame does before drawing.</summary>
    public static void ForceUpdateCanvases() => UiFrame.Prepare(World.Current);
}

/// <summary>
/// Fades and gates a whole subtree: alpha multiplies down the tree, interactable and blocks-raycasts combine
/// with every group above, unless <see cref="IgnoreParentGroups"/> stops the inheritance here. A disabled group
/// has no effect.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    internal override bool WantsFrameCalls => false;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>When false, the controls below ignore the pointer (they still block it).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the graphics below are not hit: the pointer reaches what lies under them.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }
}

/// <summary>
/// The switch that lets a canvas receive the pointer (a screen's touch switch goes on its canvas). Canvases are
/// hit by default; under a disabled raycaster nothing is hit, unless an enabled raycaster further down (on a
/// nested canvas) turns it on again for its own subtree.
/// </summary>
public sealed class GraphicRaycaster : Component
{
    internal override bool WantsFrameCalls => false;
}

/// <summary>Clips everything under it (its own graphic included) to its rect, for drawing and for the pointer.</summary>
public sealed class RectMask2D : Component
{
    internal override bool WantsFrameCalls => false;
}

/// <summary>
/// Clips everything under it to its rect, like <see cref="RectMask2D"/> (no stencil: the clip is the rect's
/// screen bounds). With <see cref="ShowMaskGraphic"/> off the graphic on the mask's own object is not drawn,
/// though it still takes the pointer.
/// </summary>
public sealed class Mask : Component
{
    internal override bool WantsFrameCalls => false;

    public bool ShowMaskGraphic { get; set; } = true;
}
