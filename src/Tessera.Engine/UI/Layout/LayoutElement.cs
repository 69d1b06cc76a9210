namespace Tessera.Engine.UI;

/// <summary>Layout values an object sets by hand, above what its texts and images say.</summary>
public sealed class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    internal override bool WantsFrameCalls => false;

    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
    public int LayoutPriority { get; set; } = 1;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}

/// <summary>How a <see cref="ContentSizeFitter"/> sizes one axis.</summary>
public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rect to the minimum or preferred size of what is on it (a text, a layout group).</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController
{
    internal override bool WantsFrameCalls => false;

    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);
    public void SetLayoutVertical() => Fit(1, VerticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(Transform, axis) : LayoutUtility.GetPreferredSize(Transform, axis);
        Transform.SetSizeWithCurrentAnchors(axis, size);
    }
}
