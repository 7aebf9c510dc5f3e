/*
 * Runs the list's work for one frame and keeps mItemList filled around the viewport. Update
 * applies a due reset and a pending velocity change, moves the snap, then calls UpdateListView,
 * which repeats UpdateStep until a step reports nothing more to do. A step drops one edge row or
 * adds one, so the next step reads the edges afresh. The decisions rest on distances between a
 * row's sides and the viewport's edges, turned outward-positive for the four arrangements, so the
 * growing and recycling code needs no direction cases of its own.
 */
using System.Numerics;
using GameEngine.UI;

public sealed partial class UILoopListView
{
    /// <summary>
    /// Bounds one pass, so rows that keep reporting more work end in a logged error instead of
    /// hanging the frame.
    /// </summary>
    private const int MaxStepsPerPass = 9998;

    protected override void Update()
    {
        if (!mListViewInited)
            return;
        // Zero means no reset is scheduled. The comparison is "at or after", so a reset still runs
        // if the exact frame was missed.
        if (mNextDirtyFrame != 0 && Time.frameCount >= mNextDirtyFrame)
        {
            ResetListView();
            mNextDirtyFrame = 0;
        }
        if (mNeedAdjustVec)
        {
            // Applied once. The stored velocity replaces the current one only when both point the
            // same way along the list's axis: 500 with a stored 300 becomes 300, while a stopped
            // or reversed scroll keeps its own velocity.
            mNeedAdjustVec = false;
            var velocity = mScrollRect!.velocity;
            if (mIsVertList ? velocity.Y * mAdjustedVec.Y > 0 : velocity.X * mAdjustedVec.X > 0)
                mScrollRect.velocity = mAdjustedVec;
        }
        if (mSupportScrollBar)
            mItemPosMgr.Update(false);
        // The snap may move the content, so it goes before the pass that fills and trims the rows
        // around it.
        UpdateSnapMove(false);
        UpdateListView(mDistanceForRecycle0, mDistanceForRecycle1, mDistanceForNew0, mDistanceForNew1);
        // Rows given up through RecycleItemTmp during the pass are cleared after it has ended, not
        // while steps are still running.
        ClearAllTmpRecycledItem();
        mLastFrameContainerPos = mContainerTrans!.LocalPosition;
    }

    /// <summary>One growth-and-recycle pass: single edge changes until nothing is left to do.</summary>
    public void UpdateListView(float distanceForRecycle0, float distanceForRecycle1, float distanceForNew0, float distanceForNew1)
    {
        // Starts a new pass number. Rows stamped with this number are exempt from recycling until
        // the next pass, so a row cannot be made and dropped again within one pass.
        mListUpdateCheckFrameCount++;
        for (var steps = 0; steps < MaxStepsPerPass; steps++)
        {
            var more = mIsVertList
                ? UpdateForVertList(distanceForRecycle0, distanceForRecycle1, distanceForNew0, distanceForNew1)
                : UpdateForHorizontalList(distanceForRecycle0, distanceForRecycle1, distanceForNew0, distanceForNew1);
            if (!more)
                return;
        }
        EngineLog.LogError(mIsVertList
            ? "UpdateListView Vertical while loop " + 9999 + " times! something is wrong!"
            : "UpdateListView  Horizontal while loop " + 9999 + " times! something is wrong!", this);
    }

    private bool UpdateForVertList(float distanceForRecycle0, float distanceForRecycle1, float distanceForNew0, float distanceForNew1) =>
        UpdateStep(distanceForRecycle0, distanceForRecycle1, distanceForNew0, distanceForNew1);

    private bool UpdateForHorizontalList(float distanceForRecycle0, float distanceForRecycle1, float distanceForNew0, float distanceForNew1) =>
        UpdateStep(distanceForRecycle0, distanceForRecycle1, distanceForNew0, distanceForNew1);

    // Both orientations share one step: the arrangement decides which corners face which viewport edge.
    private bool UpdateStep(float recycle0, float recycle1, float new0, float new1)
    {
        // Zero is the empty list; a negative total is unbounded and goes on to the normal steps.
        if (mItemTotalCount == 0)
        {
            if (mItemList.Count > 0)
                RecycleAllItem();
            return false;
        }
        if (mItemList.Count == 0)
            return ShowFirstItem();
        var first = mItemList[0];
        var last = mItemList[^1];
        // Recycling waits while the user drags, but growing does not. With a distance of 300, a
        // first row whose inner side lies 310 beyond the leading edge is dropped; at 300 exactly
        // it stays. If it was the only row, the next step finds the list empty and starts again
        // through ShowFirstItem.
        if (!mIsDraging && first.itemCreatedCheckFrameCount != mListUpdateCheckFrameCount && BeyondLeadingEdge(first, true) > recycle0)
        {
            mItemList.RemoveAt(0);
            RecycleAfterRemove(first);
            return true;
        }
        if (!mIsDraging && last.itemCreatedCheckFrameCount != mListUpdateCheckFrameCount && BeyondTrailingEdge(last, true) > recycle1)
        {
            mItemList.RemoveAt(mItemList.Count - 1);
            RecycleAfterRemove(last);
            return true;
        }
        // A row is added while the edge row's outer side is less than the "new" distance outside.
        // When nothing can follow, control falls through to the leading side, so a finished end
        // does not stop growth at the other.
        if (BeyondTrailingEdge(last, false) < new1 && GrowAfter(last))
            return true;
        return BeyondLeadingEdge(first, false) < new0 && GrowBefore(first);
    }

    private void RecycleAfterRemove(UILoopListViewItem item)
    {
        // The caller has already taken the row out of mItemList. With scroll bar support the
        // content size is left alone here; otherwise it is worked out again from the remaining
        // rows.
        RecycleItemTmp(item);
        if (mSupportScrollBar)
            return;
        UpdateContentSizeAndItemPos();
    }

    private bool ShowFirstItem()
    {
        var container = mContainerTrans!.LocalPosition;
        // How far the content has been scrolled towards later rows, as a positive distance. A
        // BottomToTop container at Y -250 gives 250. Content pulled past its start gives a
        // negative value, which is raised to 0.
        var start = mArrangeType switch
        {
            LoopListArrangeType.TopToBottom => container.Y,
            LoopListArrangeType.BottomToTop => -container.Y,
            LoopListArrangeType.LeftToRight => -container.X,
            _ => container.X,
        };
        start = Math.Max(start, 0);
        // Without scroll bar support the list restarts at row 0, placed at the current scroll
        // distance; with it, the row and its start are looked up from that distance.
        var index = 0;
        var rowStart = start;
        if (mSupportScrollBar)
            GetPlusItemIndexAndPosAtGivenPos(start, ref index, ref rowStart);
        var item = GetNewItemByIndex(index);
        if (item is null)
            return false;
        MeasureItem(item);
        mItemList.Add(item);
        SetLeading(item, RowDirection * rowStart);
        UpdateContentSize();
        return true;
    }

    private bool GrowAfter(UILoopListViewItem last)
    {
        // Reaching a row beyond the known range reopens the question whether another one follows.
        if (last.itemIndex > mCurReadyMaxItemIndex)
        {
            mCurReadyMaxItemIndex = last.itemIndex;
            mNeedCheckNextMaxItem = true;
        }
        var next = last.itemIndex + 1;
        // Past the known range, a new row is requested only while the flag is set. After row 10
        // was refused with 9 as the maximum, later steps stop here instead of asking again.
        if (next > mCurReadyMaxItemIndex && !mNeedCheckNextMaxItem)
            return false;
        var item = GetNewItemByIndex(next);
        if (item is null)
        {
            mNeedCheckNextMaxItem = false;
            if (mArrangeType != LoopListArrangeType.BottomToTop)
                mCurReadyMaxItemIndex = last.itemIndex;
            CheckIfNeedUpdateItemPos();
            return false;
        }
        MeasureItem(item);
        mItemList.Add(item);
        // The next row starts where the last one ends, padding included: with RowDirection -1, a
        // last row at -100 with size 40 and padding 10 puts it at -150.
        SetLeading(item, GetLeading(last) + RowDirection * (last.itemSize + last.padding));
        UpdateContentSizeAndItemPos();
        if (next > mCurReadyMaxItemIndex)
            mCurReadyMaxItemIndex = next;
        return true;
    }

    private bool GrowBefore(UILoopListViewItem first)
    {
        // Mirrors GrowAfter at the low end, with its own limit and flag.
        if (first.itemIndex < mCurReadyMinItemIndex)
        {
            mCurReadyMinItemIndex = first.itemIndex;
            mNeedCheckNextMinItem = true;
        }
        var previous = first.itemIndex - 1;
        if (previous < mCurReadyMinItemIndex && !mNeedCheckNextMinItem)
            return false;
        var item = GetNewItemByIndex(previous);
        if (item is null)
        {
            mNeedCheckNextMinItem = false;
            if (mArrangeType != LoopListArrangeType.BottomToTop)
                mCurReadyMinItemIndex = first.itemIndex;
            return false;
        }
        MeasureItem(item);
        mItemList.Insert(0, item);
        // Uses the new row's own size and padding, not the first row's, because the new row fills
        // the space before it. With RowDirection -1, a first row at -100 and a new one of 40 plus
        // 10 gives -50.
        SetLeading(item, GetLeading(first) - RowDirection * (item.itemSize + item.padding));
        UpdateContentSizeAndItemPos();
        if (previous < mCurReadyMinItemIndex)
            mCurReadyMinItemIndex = previous;
        return true;
    }

    // How far the item's inner (facing the viewport) or outer side lies beyond the leading edge, outward positive.
    private float BeyondLeadingEdge(UILoopListViewItem item, bool inner)
    {
        // For LeftToRight with the viewport's left edge at 0, a row from -350 to -310 gives 310
        // for its inner side and 350 for its outer side.
        ItemBoundsInViewPort(item, out var left, out var bottom, out var right, out var top);
        return mArrangeType switch
        {
            LoopListArrangeType.TopToBottom => (inner ? bottom : top) - mViewPortRectLocalCorners[1].Y,
            LoopListArrangeType.BottomToTop => mViewPortRectLocalCorners[0].Y - (inner ? top : bottom),
            LoopListArrangeType.LeftToRight => mViewPortRectLocalCorners[0].X - (inner ? right : left),
            _ => (inner ? left : right) - mViewPortRectLocalCorners[2].X,
        };
    }

    private float BeyondTrailingEdge(UILoopListViewItem item, bool inner)
    {
        // Negative means the side has not reached the edge: for TopToBottom, a viewport bottom of
        // -600 and a row bottom of -580 give -20, so the list still grows.
        ItemBoundsInViewPort(item, out var left, out var bottom, out var right, out var top);
        return mArrangeType switch
        {
            LoopListArrangeType.TopToBottom => mViewPortRectLocalCorners[0].Y - (inner ? top : bottom),
            LoopListArrangeType.BottomToTop => (inner ? bottom : top) - mViewPortRectLocalCorners[1].Y,
            LoopListArrangeType.LeftToRight => (inner ? left : right) - mViewPortRectLocalCorners[2].X,
            _ => mViewPortRectLocalCorners[0].X - (inner ? right : left),
        };
    }

    private void ItemBoundsInViewPort(UILoopListViewItem item, out float left, out float bottom, out float right, out float top)
    {
        // Two opposite corners are enough as long as the row is not rotated or mirrored against
        // the viewport; otherwise min and max would no longer be its true bounds.
        item.cachedRectTransform.GetWorldCorners(mItemWorldCorners);
        var viewport = mViewPortRectTransform!;
        var min = viewport.InverseTransformPoint(mItemWorldCorners[0]);
        var max = viewport.InverseTransformPoint(mItemWorldCorners[2]);
        left = min.X;
        bottom = min.Y;
        right = max.X;
        top = max.Y;
    }

    public Vector3 GetItemCornerPosInViewPort(UILoopListViewItem item, ItemCornerEnum corner = ItemCornerEnum.LeftBottom)
    {
        // The enum value is used directly as the corner index, so its order must match the one
        // GetWorldCorners fills in.
        item.cachedRectTransform.GetWorldCorners(mItemWorldCorners);
        return mViewPortRectTransform!.InverseTransformPoint(mItemWorldCorners[(int)corner]);
    }
}
