namespace Tessera.Engine.UI;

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
