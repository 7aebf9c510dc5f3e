/*
 * Shared arithmetic for groups that run along a single axis; a subclass passes the axis and its
 * own direction. CalcAlongAxis must run first for an axis, since it collects nothing itself but
 * stores the totals of rectChildren in the base class. SetChildrenAlongAxis then compares those
 * totals with the rect's real size to decide how far children grow from minimum to preferred and
 * beyond. Both read child sizes through GetChildSizes, so measuring and placing follow the same
 * rules.
 */
namespace GameEngine.UI;

/// <summary>
/// Lays children out in one row or column. Along the axis each child gets its min size, then a share
/// of the space up to its preferred size (all children by the same fraction), then a share of what is
/// left by its flexible size; across the axis each child fills the inner size between its min and (when
/// flexible) the full size or else its preferred size. Sizes are set only for axes the group controls;
/// forced expansion treats every child as at least flexible 1.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Serialized]
    private float _spacing;
    [Serialized]
    private bool _childForceExpandWidth = true;
    [Serialized]
    private bool _childForceExpandHeight = true;
    [Serialized]
    private bool _childControlWidth = true;
    [Serialized]
    private bool _childControlHeight = true;
    [Serialized]
    private bool _childScaleWidth;
    [Serialized]
    private bool _childScaleHeight;
    [Serialized]
    private bool _reverseArrangement;

    /// <summary>Space between neighbouring children.</summary>
    public float spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    public bool childForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => SetProperty(ref _childForceExpandWidth, value);
    }

    public bool childForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => SetProperty(ref _childForceExpandHeight, value);
    }

    public bool childControlWidth
    {
        get => _childControlWidth;
        set => SetProperty(ref _childControlWidth, value);
    }

    public bool childControlHeight
    {
        get => _childControlHeight;
        set => SetProperty(ref _childControlHeight, value);
    }

    /// <summary>Whether children's local scale counts in their sizes along the width.</summary>
    public bool childScaleWidth
    {
        get => _childScaleWidth;
        set => SetProperty(ref _childScaleWidth, value);
    }

    public bool childScaleHeight
    {
        get => _childScaleHeight;
        set => SetProperty(ref _childScaleHeight, value);
    }

    /// <summary>Lays children out last first.</summary>
    public bool reverseArrangement
    {
        get => _reverseArrangement;
        set => SetProperty(ref _reverseArrangement, value);
    }

    /// <summary>Totals of the children along one axis; <paramref name="isVertical"/> says which axis the group runs along.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        var controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        var useScale = axis == 0 ? _childScaleWidth : _childScaleHeight;
        var forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;

        var totalMin = combinedPadding;
        var totalPreferred = combinedPadding;
        var totalFlexible = 0f;
        // True when the axis being handled crosses the group's direction: a vertical group on axis
        // 0, or a horizontal one on axis 1.
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = rectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (useScale)
            {
                var scale = axis == 0 ? child.LocalScale.X : child.LocalScale.Y;
                min *= scale;
                preferred *= scale;
                flexible *= scale;
            }
            if (alongOtherAxis)
            {
                // Across the group children lie side by side, so the largest one decides the
                // total. Starting from the padding means an empty group reports just its padding.
                totalMin = Math.Max(min + combinedPadding, totalMin);
                totalPreferred = Math.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                // Adds a gap after each child; the surplus one is removed after the loop. Three
                // children of 50 with spacing 10 sum to 180, then 170, plus padding.
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // Without the count test, an empty group would subtract a gap that was never added.
        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        // Keeps preferred at or above minimum, so the interpolation during placement never runs
        // backwards.
        totalPreferred = Math.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>Places and sizes the children along one axis.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = AxisOf(rectTransform.rect.Size, axis);
        var controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        var useScale = axis == 0 ? _childScaleWidth : _childScaleHeight;
        var forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = rectChildren;
        var count = children.Count;

        if (alongOtherAxis)
        {
            var innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (var n = 0; n < count; n++)
            {
                // Reversal changes only the order of visiting; here, across the group, each child
                // is placed independently, so it does not move them.
                var child = children[_reverseArrangement ? count - 1 - n : n];
                GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                var scale = useScale ? (axis == 0 ? child.LocalScale.X : child.LocalScale.Y) : 1f;
                // With an inner size of 200, a child with minimum 50 and preferred 120 gets 120,
                // or the full 200 if flexible. The inner Max keeps the upper bound from dropping
                // below the minimum, which would make Math.Clamp throw.
                var requiredSpace = Math.Clamp(innerSize, min, Math.Max(min, flexible > 0 ? size : preferred));
                var startOffset = GetStartOffset(axis, requiredSpace * scale);
                if (controlSize)
                {
                    SetChildAlongAxisWithScale(child, axis, startOffset, requiredSpace, scale);
                }
                else
                {
                    // The child keeps its size and is aligned within its slot: a 60 wide child in
                    // a slot of 100, centred, moves by 40 * 0.5 = 20.
                    var offsetInCell = (requiredSpace - AxisOf(child.sizeDelta, axis)) * alignment;
                    SetChildAlongAxisWithScale(child, axis, startOffset + offsetInCell, scale);
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        var flexibleMultiplier = 0f;
        // These totals come from the last CalcAlongAxis on this axis, padding included, so they
        // must match the current children.
        var totalPreferred = GetTotalPreferredSize(axis);
        var totalMin = GetTotalMinSize(axis);
        var totalFlexible = GetTotalFlexibleSize(axis);
        var surplus = size - totalPreferred;
        if (surplus > 0)
        {
            // With nothing flexible, the surplus goes around the block by alignment; padding is
            // subtracted because GetStartOffset adds it again. Otherwise the surplus is shared by
            // weight: 100 left over and a total flexibility of 2 give 50 per unit.
            if (totalFlexible == 0)
                pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical));
            else if (totalFlexible > 0)
                flexibleMultiplier = surplus / totalFlexible;
        }
        var minMaxLerp = 0f;
        // Equal totals are skipped to avoid dividing by zero. A size of 150 between totals of 100
        // and 200 gives 0.5, so each child gets halfway to its preferred size. Below the total
        // minimum the clamp gives 0, and children keep their minimum and overflow.
        if (totalMin != totalPreferred)
            minMaxLerp = Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f);

        for (var n = 0; n < count; n++)
        {
            var child = children[_reverseArrangement ? count - 1 - n : n];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            var scale = useScale ? (axis == 0 ? child.LocalScale.X : child.LocalScale.Y) : 1f;
            var childSize = min + (preferred - min) * minMaxLerp + flexible * flexibleMultiplier;
            if (controlSize)
            {
                SetChildAlongAxisWithScale(child, axis, pos, childSize, scale);
            }
            else
            {
                var offsetInCell = (childSize - AxisOf(child.sizeDelta, axis)) * alignment;
                SetChildAlongAxisWithScale(child, axis, pos + offsetInCell, scale);
            }
            // Advances by the scaled size, matching the scaled totals from CalcAlongAxis.
            pos += childSize * scale + _spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            // A child the group does not control counts as rigid at its current size.
            min = AxisOf(child.sizeDelta, axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their slot grows, but not the child itself.
        if (forceExpand)
            flexible = Math.Max(flexible, 1);
    }
}
