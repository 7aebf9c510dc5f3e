/*
 * Places the shown rows along the scroll axis and keeps the container as long as the content. Row
 * sizes go into mItemPosMgr when the scroll bar is supported; otherwise the length is summed from
 * the rows in mItemList. A changed row is measured first, then the container is sized, then the
 * rows are positioned, because centring reads mRealContainerSize, which the sizing step sets. The
 * relayout moves the container against the rows, so the picture on screen stays where it was.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using GameEngine.UI;

public sealed partial class UILoopListView
{
    // +1 where rows run towards positive coordinates (BottomToTop, LeftToRight), -1 otherwise.
    private float RowDirection => mArrangeType is LoopListArrangeType.BottomToTop or LoopListArrangeType.LeftToRight ? 1 : -1;

    private float GetLeading(UILoopListViewItem item)
    {
        var position = item.cachedRectTransform.LocalPosition;
        return mIsVertList ? position.Y : position.X;
    }

    /// <summary>
    /// Overwrites the cross-axis coordinate with startPosOffset and sets Z to 0, so values put
    /// there by other code are lost.
    /// </summary>
    private void SetLeading(UILoopListViewItem item, float leading)
    {
        var position = mIsVertList ? new Vector3(item.startPosOffset, leading, 0) : new Vector3(leading, item.startPosOffset, 0);
        item.cachedRectTransform.LocalPosition = position;
    }

    private float GetContainerAxis()
    {
        var position = mContainerTrans!.LocalPosition;
        return mIsVertList ? position.Y : position.X;
    }

    private void SetContainerAxis(float value)
    {
        var position = mContainerTrans!.LocalPosition;
        if (mIsVertList)
            position.Y = value;
        else
            position.X = value;
        mContainerTrans.LocalPosition = position;
    }

    private void MeasureItem(UILoopListViewItem item)
    {
        if (mSupportScrollBar)
            SetItemSize(item.itemIndex, item.itemSize, item.padding);
    }

    /// <summary>
    /// Records size plus padding, and remembers the padding of the highest row index measured so
    /// far, because GetContentPanelSize takes it off the end of the total.
    /// </summary>
    private void SetItemSize(int itemIndex, float itemSize, float padding)
    {
        mItemPosMgr.SetItemSize(itemIndex, itemSize + padding);
        if (itemIndex < mLastItemIndex)
            return;
        mLastItemIndex = itemIndex;
        mLastItemPadding = padding;
    }

    private float GetItemPos(int itemIndex) => mItemPosMgr.GetItemPos(itemIndex);

    private void GetPlusItemIndexAndPosAtGivenPos(float pos, ref int index, ref float itemPos) =>
        mItemPosMgr.GetItemIndexAndPosAtGivenPos(pos, ref index, ref itemPos);

    /// <summary>
    /// Content length without the padding behind the last row. Three shown rows of 100 with padding
    /// 10 give 110 + 110 + 100 = 320; through mItemPosMgr the same rows total 330 and lose the last
    /// 10.
    /// </summary>
    private float GetContentPanelSize()
    {
        if (mSupportScrollBar)
            return mItemPosMgr.mTotalSize > 0 ? Math.Max(mItemPosMgr.mTotalSize - mLastItemPadding, 0) : 0;
        var items = CollectionsMarshal.AsSpan(mItemList);
        if (items.Length == 0)
            return 0;
        var size = items[^1].itemSize;
        for (var i = 0; i < items.Length - 1; i++)
            size += items[i].itemSizeWithPadding;
        return size;
    }

    private void UpdateContentSize() => UpdateContentSize(out _);

    /// <summary>
    /// Sizes the container to the content length (<paramref name="length"/>, as <see cref="GetContentPanelSize"/>
    /// gives it); true when the container's size changed, which may change the rows' own sizes.
    /// </summary>
    private bool UpdateContentSize(out float length)
    {
        length = GetContentPanelSize();
        var contentLength = length;
        var viewport = ViewPortSize;
        if (!mMoveContentNotFull)
        {
            var clamped = mScrollRect!.movementType == ScrollRect.MovementType.Clamped;
            // Content shorter than the viewport is clamped. The previous movement type waits in
            // mOriginMovementType, where -1 means nothing is stored, and comes back once the
            // content fills the viewport.
            if (mOriginMovementType == -1 && !clamped && length < viewport)
            {
                mOriginMovementType = (int)mScrollRect.movementType;
                mScrollRect.movementType = ScrollRect.MovementType.Clamped;
            }
            else if (mOriginMovementType != -1 && clamped && length >= viewport)
            {
                mScrollRect.movementType = (ScrollRect.MovementType)mOriginMovementType;
                mOriginMovementType = -1;
            }
        }
        // The container takes the whole viewport while mRealContainerSize keeps the true length
        // for centring; -1 there means the rows are not centred.
        if (mCenterAlign && contentLength < viewport)
        {
            mRealContainerSize = contentLength;
            contentLength = viewport;
        }
        else
            mRealContainerSize = -1;
        var rect = mContainerTrans!.rect;
        if (mIsVertList && rect.Height != contentLength)
            mContainerTrans.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, contentLength);
        else if (!mIsVertList && rect.Width != contentLength)
            mContainerTrans.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, contentLength);
        else
            return false;
        return true;
    }

    /// <summary>
    /// Sizes the container, then lays the rows out again if they no longer fit it. Each grow or recycle step of a
    /// pass does this, so the content length is summed once for both unless resizing the container could have
    /// changed a row.
    /// </summary>
    private void UpdateContentSizeAndItemPos()
    {
        var resized = UpdateContentSize(out var length);
        CheckIfNeedUpdateItemPos(resized ? GetContentPanelSize() : length);
    }

    /// <summary>Lays the shown rows out one after another and moves the container so nothing moves on screen.</summary>
    private void UpdateAllShownItemsPos()
    {
        if (mItemList.Count == 0)
            return;
        // A frame without time (time scale 0, the first frame) gives no speed rather than an infinite one.
        var delta = Time.deltaTime;
        // Container movement since mLastFrameContainerPos, read before the shift below so that the
        // shift does not count as speed: 8 units in 0.02 seconds give 400.
        var moved = mContainerTrans!.LocalPosition - mLastFrameContainerPos;
        mAdjustedVec = delta > 0 ? new Vector2(moved.X, moved.Y) / delta : Vector2.Zero;
        var direction = RowDirection;
        var start = 0f;
        // Viewport 500 and content 300 leave 200 free, so the first row starts at 100, or at -100
        // when rows run towards negative coordinates.
        if (mRealContainerSize != -1)
            start = (ViewPortSize - mRealContainerSize) * 0.5f * direction;
        if (mSupportScrollBar)
            start = GetItemPos(mItemList[0].itemIndex) * direction;
        var previous = GetLeading(mItemList[0]);
        var leading = start;
        for (var i = 0; i < mItemList.Count; i++)
        {
            var item = mItemList[i];
            SetLeading(item, leading);
            leading += direction * (item.itemSize + item.padding);
        }
        // If the first row goes from -250 to -200, shift is 50 and the container moves by -50, so
        // their sum, the place on screen, stays the same.
        var shift = start - previous;
        if (shift != 0)
            SetContainerAxis(GetContainerAxis() - shift);
        if (!mIsDraging || mPointerEventData is null)
            return;
        // The container may have moved under the pointer, so the scroll view's drag begins anew
        // from the cached event, and the measured velocity is put back afterwards.
        mScrollRect!.OnBeginDrag(mPointerEventData);
        mScrollRect.Rebuild(CanvasUpdate.PostLayout);
        mScrollRect.velocity = mAdjustedVec;
        mNeedAdjustVec = true;
    }

    private void CheckIfNeedUpdateItemPos()
    {
        if (mItemList.Count > 0)
            CheckIfNeedUpdateItemPos(GetContentPanelSize());
    }

    private void CheckIfNeedUpdateItemPos(float length)
    {
        if (mItemList.Count == 0)
            return;
        var direction = RowDirection;
        var first = mItemList[0];
        var last = mItemList[^1];
        // Multiplied by RowDirection, both values count forward from the content start: a last row
        // at -300 with size 100 ends at 400.
        var firstStart = direction * GetLeading(first);
        var lastEnd = direction * GetLeading(last) + last.itemSize;
        // A relayout is due when the first row lies before the start or the last one ends past the
        // content length, or when the row at mCurReadyMinItemIndex or mCurReadyMaxItemIndex does
        // not meet its end of the content exactly.
        if (firstStart < 0 || first.itemIndex == mCurReadyMinItemIndex && firstStart != 0 || length < lastEnd
            || last.itemIndex == mCurReadyMaxItemIndex && length != lastEnd)
            UpdateAllShownItemsPos();
    }
}
