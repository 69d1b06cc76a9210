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
