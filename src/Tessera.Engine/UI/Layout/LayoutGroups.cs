/*
 * Arranges child rects in a row or a column and reports the size the group itself needs. For each
 * axis an input step totals the children's minimum, preferred and flexible sizes, and a later set
 * step turns those totals and the group's actual size into positions.
 * CalculateLayoutInputHorizontal must come first, since it gathers the child list the other three
 * steps reuse. The row and column classes share both calculations and differ only in which axis
 * they stack along.
 */
using System.Numerics;

namespace Tessera.Engine.UI;

/// <summary>
/// Base of the layout groups: places the active children that do not ignore layout inside the rect less
/// <see cref="Padding"/>, aligned by <see cref="ChildAlignment"/>. Children are anchored to the group's
/// top-left corner on the axes the group drives.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup
{
    /// <summary>
    /// X holds the width totals and Y the height totals. The minimum and preferred totals include
    /// the padding; the flexible one does not.
    /// </summary>
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;
    /// <summary>
    /// Refilled only by the horizontal input step, so a child activated or added later takes no
    /// part until that step runs again.
    /// </summary>
    protected readonly List<RectTransform> RectChildren = new();

    internal override bool WantsFrameCalls => false;

    public RectOffset Padding { get; set; } = new();
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        foreach (var t in Transform.Children)
        {
            if (!t.GameObject.ActiveInHierarchy) continue;
            // An ignorer counts only while its own component is active and enabled; disabling it
            // brings the child back into the layout.
            if (t.GameObject.GetComponent<ILayoutIgnorer>() is { IgnoreLayout: true } ig && ((Component)ig).IsActiveAndEnabled) continue;
            // Children that get this far must have a RectTransform, as the cast throws on any
            // other transform.
            RectChildren.Add((RectTransform)t);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float MinWidth => _totalMin.X;
    public float PreferredWidth => _totalPreferred.X;
    public float FlexibleWidth => _totalFlexible.X;
    public float MinHeight => _totalMin.Y;
    public float PreferredHeight => _totalPreferred.Y;
    public float FlexibleHeight => _totalFlexible.Y;
    /// <summary>
    /// Below LayoutElement's default of 1, so a LayoutElement on the same object overrides the
    /// group for each value it sets to zero or more; those left at -1 still come from the group.
    /// </summary>
    public int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { _totalMin.X = min; _totalPreferred.X = preferred; _totalFlexible.X = flexible; }
        else { _totalMin.Y = min; _totalPreferred.Y = preferred; _totalFlexible.Y = flexible; }
    }

    /// <summary>0 at the left (or top), 0.5 in the middle, 1 at the right (or bottom).</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>The distance from the left (or top) edge where content of the given size starts.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        var available = axis == 0 ? Transform.Size.X : Transform.Size.Y;
        var surplus = available - required;
        // With width 200, padding 10 on each side and content 100, the surplus is 80, so centred
        // content starts at 10 + 40 = 50. Content that is too large gives a negative surplus, and
        // centring then spills it over both edges.
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at a distance from the group's left (axis 0) or top (axis 1) edge, keeping or setting its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        var s = size ?? (axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y);
        var aMin = child.AnchorMin;
        var aMax = child.AnchorMax;
        var sd = child.SizeDelta;
        var ap = child.AnchoredPosition;
        if (axis == 0)
        {
            // With both anchors on one edge, SizeDelta is the width itself and the position is
            // measured from that edge to the pivot.
            aMin.X = aMax.X = 0;
            sd.X = s;
            // At pos 10 with width 100 and pivot 0.5, the pivot lands at 60.
            ap.X = pos + s * child.Pivot.X;
        }
        else
        {
            aMin.Y = aMax.Y = 1;
            sd.Y = s;
            // Y grows upwards while pos grows downwards, hence the signs; the pivot is measured
            // from the bottom, so 1 - pivot is its share below the top. At pos 10 with height 40
            // and pivot 0.5 this gives -30.
            ap.Y = -pos - s * (1 - child.Pivot.Y);
        }
        child.AnchorMin = aMin;
        child.AnchorMax = aMax;
        child.SizeDelta = sd;
        child.AnchoredPosition = ap;
    }
}

/// <summary>Shared rules of <see cref="HorizontalLayoutGroup"/> and <see cref="VerticalLayoutGroup"/>.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Children's widths (heights) are set from their layout values; otherwise they keep their own.</summary>
    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;

    /// <summary>Extra space is shared out among children as if each were at least 1 flexible.</summary>
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        // True when the axis runs across the stacking direction: widths in a column, heights in a
        // row.
        var alongOtherAxis = isVertical ^ (axis == 1);
        foreach (var child in RectChildren)
        {
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
                // Across the stack children do not add up; the largest one decides.
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && RectChildren.Count > 0)
        {
            // The loop added a gap after each child, one too many. Padding 20, two children of 50
            // and spacing 10 give 20 + 60 + 60 - 10 = 130.
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Along the stack this relies on the totals CalcAlongAxis stored for the same axis; across it,
    /// each child is sized on its own.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = axis == 0 ? Transform.Size.X : Transform.Size.Y;
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        if (alongOtherAxis)
        {
            var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            foreach (var child in RectChildren)
            {
                GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
                // With 180 inside the padding, minimum 50 and preferred 100, a flexible child gets
                // 180 and any other gets 100.
                var required = Mathf.Clamp(inner, min, flexible > 0 ? size : preferred);
                var start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    var own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    // The child keeps its size and is aligned inside its slot: a slot of 180 and a
                    // child of 100, centred, shift it by 40.
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        var flexibleMultiplier = 0f;
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // With nothing flexible the whole block moves by the alignment, padding taken off
            // because GetStartOffset adds it again. Otherwise the surplus is split per flexible
            // unit: 100 over a total of 2 gives 50 each.
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        var minMaxLerp = 0f;
        // Equal totals would divide by zero. Size 150 between minimum 100 and preferred 200 gives
        // 0.5, so each child sits halfway; below the minimum it stays 0 and children overflow.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Mathf.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        foreach (var child in RectChildren)
        {
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            var childSize = Mathf.Lerp(min, preferred, minMaxLerp) + flexible * flexibleMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                var own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            // Advances by the slot, not the child's own size, so uncontrolled children keep their
            // places in the stack.
            pos += childSize + Spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            // Equal minimum and preferred keep an uncontrolled child's slot from shrinking below
            // its current size.
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their slot grows while they keep their size.
        if (expand) flexible = MathF.Max(flexible, 1);
    }
}

/// <summary>Places children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Must precede the totals, which would otherwise be taken from the previous pass's
        // children.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Places children one under another, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    /// <summary>
    /// In a layout pass this runs after widths are set, so heights that depend on width are already
    /// up to date.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}
