/*
 * Jumps to a given row by rebuilding the list around it instead of scrolling there.
 * MoveToItemIndex recycles the shown rows, places the requested one relative to the current
 * container position, and lets UpdateListView fill in its neighbours. AdjustPanelPos then corrects
 * the result at either end of the content.
 */
using System.Numerics;

public sealed partial class UILoopListView
{
    /// <summary>Shows row <paramref name="itemIndex"/> at <paramref name="offset"/> from the leading viewport edge.</summary>
    public void MoveToItemIndex(int itemIndex, float offset)
    {
        mScrollRect?.StopMovement();
        ClearSnapData();
        if (itemIndex < 0 || mItemTotalCount == 0)
            return;
        // An unbounded list has a negative count and skips this clamp.
        if (mItemTotalCount > 0 && itemIndex >= mItemTotalCount)
            itemIndex = mItemTotalCount - 1;
        var viewport = ViewPortSize;
        offset = Math.Clamp(offset, 0, viewport);
        var container = mContainerTrans!.LocalPosition;
        // Cancels the container's scroll, leaving out any overscroll, so the row lands offset away
        // from the leading edge. TopToBottom with the container at 300 and offset 20 gives -320,
        // which shows 20 below the top.
        var position = mArrangeType switch
        {
            LoopListArrangeType.TopToBottom => -Math.Max(container.Y, 0) - offset,
            LoopListArrangeType.BottomToTop => offset - Math.Min(container.Y, 0),
            LoopListArrangeType.LeftToRight => offset - Math.Min(container.X, 0),
            _ => -Math.Max(container.X, 0) - offset,
        };
        RecycleAllItem();
        var item = GetNewItemByIndex(itemIndex);
        if (item is null)
        {
            ClearAllTmpRecycledItem();
            return;
        }
        SetLeading(item, position);
        MeasureItem(item);
        mItemList.Add(item);
        UpdateContentSize();
        UpdateListView(viewport + 100, viewport + 100, viewport, viewport);
        AdjustPanelPos();
        ClearAllTmpRecycledItem();
    }

    // After a jump: no gap before row 0, none after the last row, and content that fits starts at the start.
    private void AdjustPanelPos()
    {
        if (mItemList.Count == 0)
            return;
        UpdateAllShownItemsPos();
        var fits = ViewPortSize >= GetContentPanelSize();
        ItemBoundsInViewPort(mItemList[0], out var firstLeft, out var firstBottom, out var firstRight, out var firstTop);
        ItemBoundsInViewPort(mItemList[^1], out var lastLeft, out var lastBottom, out var lastRight, out var lastTop);
        var v = mViewPortRectLocalCorners;
        // The gap is the empty space behind the last row: a last bottom of -460 over a viewport
        // bottom of -500 leaves 40.
        var (reset, gap) = mArrangeType switch
        {
            LoopListArrangeType.TopToBottom => (fits || firstTop < v[1].Y, lastBottom - v[0].Y),
            LoopListArrangeType.BottomToTop => (fits || firstBottom > v[0].Y, v[1].Y - lastTop),
            LoopListArrangeType.LeftToRight => (fits || firstLeft > v[0].X, v[2].X - lastRight),
            _ => (fits || firstRight < v[2].X, lastLeft - v[0].X),
        };
        var first = mItemList[0];
        if (reset)
        {
            SetContainerAxis(0);
            first.cachedRectTransform.LocalPosition = mIsVertList ? new Vector3(first.startPosOffset, 0, 0) : new Vector3(0, first.startPosOffset, 0);
            UpdateAllShownItemsPos();
            return;
        }
        if (gap <= 0)
            return;
        // Only the first row is displaced here. The relayout returns it to its start and hands the
        // displacement to the container, so the rows move together into the gap.
        SetLeading(first, GetLeading(first) + RowDirection * gap);
        UpdateAllShownItemsPos();
    }
}
