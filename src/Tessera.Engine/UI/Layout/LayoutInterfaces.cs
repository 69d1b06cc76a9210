namespace Tessera.Engine.UI;

/// <summary>
/// Something that has a size it needs and would like: texts, images, layout groups, <see cref="LayoutElement"/>.
/// Values below zero mean "no opinion". Inputs are computed for width first, then height (so a height may
/// depend on the width just set), children before parents.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }

    /// <summary>Among several elements on one object, the values of the highest priority win.</summary>
    int LayoutPriority { get; }
}

/// <summary>Something that sets rect transforms from layout inputs, parents before children.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that places its children.</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A controller that sizes its own object; runs before the groups on the same object.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>Left out of its parent's layout group when <see cref="IgnoreLayout"/> is set.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

/// <summary>Inner space of a layout group, in design units.</summary>
public sealed class RectOffset
{
    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public int Left { get; set; }
    public int Right { get; set; }
    public int Top { get; set; }
    public int Bottom { get; set; }
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;

    public override string ToString() => $"(left {Left}, right {Right}, top {Top}, bottom {Bottom})";
}

/// <summary>Where content sits in its box: nine positions, rows from the top.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
