namespace Tessera.Engine.UI;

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
