namespace Tessera.Engine.UI;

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
