/*
 * Brings the list to rest with a row at a chosen point of the viewport, and handles the drag and
 * scroll bar input that suspends this. UpdateSnapMove does one step per call: it refreshes the
 * nearest row, waits until nothing is held and the speed is low, and then moves the container. The
 * status in mCurSnapData goes from NoTargetSet through TargetHasSet and SnapMoving to
 * SnapMoveFinish, where it stays until the data is cleared or another target is set.
 */
using System.Numerics;
using GameEngine.UI;

public sealed partial class UILoopListView
{
    public void ClearSnapData() => mCurSnapData.Clear();

    public void ForceSnapUpdateCheck()
    {
        if (mLeftSnapUpdateExtraCount <= 0)
            mLeftSnapUpdateExtraCount = 1;
    }

    /// <summary>
    /// Merely records the wish. The next UpdateSnapMove that gets past its checks starts the
    /// movement, or drops the target if that row is not shown then.
    /// </summary>
    public void SetSnapTargetItemIndex(int itemIndex)
    {
        mCurSnapData.mSnapTargetIndex = itemIndex;
        mCurSnapData.mSnapStatus = SnapStatus.TargetHasSet;
    }

    /// <summary>
    /// Subject to the same waits as an ordinary step: while the list is dragged or still fast,
    /// nothing moves.
    /// </summary>
    public void FinishSnapImmediately() => UpdateSnapMove(true);

    public void UpdateAllShownItemSnapData()
    {
        if (!mItemSnapEnable || mItemList.Count == 0)
            return;
        var viewportPoint = ViewPortSnapPoint();
        var edge = FirstItemSnapEdge();
        for (var i = 0; i < mItemList.Count; i++)
        {
            var item = mItemList[i];
            // How far the container has to move along the axis to bring the row's snap point onto
            // the viewport's: points at -250 and -230 give -20.
            item.distanceWithViewPortSnapCenter = viewportPoint - ItemSnapPoint(edge, item.itemSize);
            edge += RowDirection * item.itemSizeWithPadding;
        }
    }

    /// <summary>
    /// Measured from the viewport edge where the rows begin, which counts as 0. TopToBottom with
    /// pivot 0.25 in a height of 400 gives -(1 - 0.25) * 400 = -300.
    /// </summary>
    private float ViewPortSnapPoint() => mArrangeType switch
    {
        LoopListArrangeType.TopToBottom => -(1 - mViewPortSnapPivot.Y) * ViewPortHeight,
        LoopListArrangeType.BottomToTop => mViewPortSnapPivot.Y * ViewPortHeight,
        LoopListArrangeType.LeftToRight => mViewPortSnapPivot.X * ViewPortWidth,
        _ => -(1 - mViewPortSnapPivot.X) * ViewPortWidth,
    };

    // The first item's leading edge in viewport space; later items step from it by size and padding.
    private float FirstItemSnapEdge()
    {
        ItemBoundsInViewPort(mItemList[0], out var left, out var bottom, out var right, out var top);
        return mArrangeType switch
        {
            LoopListArrangeType.TopToBottom => top,
            LoopListArrangeType.BottomToTop => bottom,
            LoopListArrangeType.LeftToRight => left,
            _ => right,
        };
    }

    /// <summary>
    /// A TopToBottom row with its top at -180, size 100 and pivot 0.5 has its snap point at -180 -
    /// 50 = -230.
    /// </summary>
    private float ItemSnapPoint(float edge, float size) => mArrangeType switch
    {
        LoopListArrangeType.TopToBottom => edge - size * (1 - mItemSnapPivot.Y),
        LoopListArrangeType.BottomToTop => edge + size * mItemSnapPivot.Y,
        LoopListArrangeType.LeftToRight => edge + size * mItemSnapPivot.X,
        _ => edge - size * (1 - mItemSnapPivot.X),
    };

    /// <summary>
    /// Needs at least one shown row, which UpdateSnapMove checks first.
    /// </summary>
    private void UpdateNearestSnapItem()
    {
        var viewportPoint = ViewPortSnapPoint();
        var edge = FirstItemSnapEdge();
        var nearest = 0;
        var best = Math.Abs(viewportPoint - ItemSnapPoint(edge, mItemList[0].itemSize));
        var nearestIndex = -1;
        if (best < float.MaxValue)
        {
            for (var i = 1; i < mItemList.Count; i++)
            {
                edge += RowDirection * mItemList[i - 1].itemSizeWithPadding;
                var distance = Math.Abs(viewportPoint - ItemSnapPoint(edge, mItemList[i].itemSize));
                // Distances shrink towards the snap point and grow behind it, so the search ends
                // at the first that is not smaller: 120, 20, 80 picks the second row. A tie keeps
                // the earlier one.
                if (distance >= best)
                    break;
                best = distance;
                nearest = i;
            }
            nearestIndex = mItemList[nearest].itemIndex;
        }
        if (nearestIndex == mCurSnapNearestItemIndex)
            return;
        // Stored before the callback, which therefore sees the new value and is not repeated while
        // the nearest row stays the same.
        mCurSnapNearestItemIndex = nearestIndex;
        if (nearestIndex >= 0)
            mOnSnapNearestChanged?.Invoke(this, mItemList[nearest]);
    }

    private void UpdateCurSnapData()
    {
        if (mItemList.Count == 0)
        {
            ClearSnapData();
            return;
        }
        if (mCurSnapData.mSnapStatus == SnapStatus.NoTargetSet)
        {
            if (GetShownItemByItemIndex(mCurSnapNearestItemIndex) is null)
                return;
            SetSnapTargetItemIndex(mCurSnapNearestItemIndex);
        }
        // A snap already moving keeps its target value, and a finished one is not started again.
        if (mCurSnapData.mSnapStatus != SnapStatus.TargetHasSet)
            return;
        var target = GetShownItemByItemIndex(mCurSnapData.mSnapTargetIndex);
        if (target is null)
        {
            ClearSnapData();
            return;
        }
        UpdateAllShownItemSnapData();
        mSnapStepRefused = false;
        mCurSnapData.mSnapStatus = SnapStatus.SnapMoving;
        // The distance is fixed at the start; mCurSnapVal then runs from 0 towards it.
        mCurSnapData.mTargetSnapVal = target.distanceWithViewPortSnapCenter;
        mCurSnapData.mCurSnapVal = 0;
    }

    private void UpdateSnapMove(bool immediate)
    {
        if (!mItemSnapEnable || mItemList.Count == 0)
            return;
        var position = mContainerTrans!.LocalPosition;
        var axis = mIsVertList ? position.Y : position.X;
        var lastAxis = mIsVertList ? mLastSnapCheckPos.Y : mLastSnapCheckPos.X;
        mLastSnapCheckPos = position;
        // An unmoved container is checked just while extra checks are left, since rows can change
        // size or count without any scrolling.
        if (axis != lastAxis)
            UpdateNearestSnapItem();
        else if (mLeftSnapUpdateExtraCount > 0)
        {
            mLeftSnapUpdateExtraCount--;
            UpdateNearestSnapItem();
        }
        if (mScrollBarClickEventListener.IsAlive() && mScrollBarClickEventListener.IsPressed || mIsDraging)
            return;
        var velocity = mIsVertList ? mScrollRect!.velocity.Y : mScrollRect!.velocity.X;
        if (Math.Abs(velocity) >= mSnapVecThreshold)
            return;
        UpdateCurSnapData();
        if (mCurSnapData.mSnapStatus != SnapStatus.SnapMoving)
            return;
        // Remaining inertia would move the container on top of the snap steps.
        if (velocity != 0)
            mScrollRect.StopMovement();
        var old = mCurSnapData.mCurSnapVal;
        var next = Mathf.SmoothDamp(old, mCurSnapData.mTargetSnapVal, ref mSmoothDumpVel, mSmoothDumpRate, float.PositiveInfinity, Time.deltaTime);
        mCurSnapData.mCurSnapVal = next;
        var finishing = immediate || Math.Abs(mCurSnapData.mTargetSnapVal - next) < mSnapFinishThreshold;
        var target = axis + (finishing ? mCurSnapData.mTargetSnapVal - next : next - old);
        // One refused step marks the whole snap; the mark is lifted when the next snap starts.
        if (InScrollRange(target))
            SetContainerAxis(target);
        else
            mSnapStepRefused = true;
        if (!finishing)
            return;
        mCurSnapData.mSnapStatus = SnapStatus.SnapMoveFinish;
        // A snap the scroll range held back (a row near an end of the list cannot reach the snap point) finishes
        // without a report: the row it names would not be where the report says.
        var finished = GetShownItemByItemIndex(mCurSnapNearestItemIndex);
        if (finished is not null && !mSnapStepRefused)
            mOnSnapItemFinished?.Invoke(this, finished);
    }

    /// <summary>
    /// For TopToBottom, a viewport bottom at -500 and a container height of 1200 allow 0 to 700. A
    /// container shorter than the viewport leaves no allowed value.
    /// </summary>
    private bool InScrollRange(float value)
    {
        var v = mViewPortRectLocalCorners;
        var rect = mContainerTrans!.rect;
        return mArrangeType switch
        {
            LoopListArrangeType.TopToBottom => value >= 0 && value <= v[0].Y + rect.Height,
            LoopListArrangeType.BottomToTop => value >= v[1].Y - rect.Height && value <= 0,
            LoopListArrangeType.LeftToRight => value >= v[2].X - rect.Width && value <= 0,
            _ => value >= 0 && value <= v[1].X + rect.Width,
        };
    }

    public void OnPointerDownInScrollBar(SceneObject obj) => ClearSnapData();

    public void OnPointerUpInScrollBar(SceneObject obj) => ForceSnapUpdateCheck();

    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        mIsDraging = true;
        CacheDragPointerEventData(eventData);
        ClearSnapData();
        mOnBeginDragAction?.Invoke();
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        // Copied before the callback and the loading row run, because a relayout during the drag
        // restarts it from this copy.
        CacheDragPointerEventData(eventData);
        mOnDragingAction?.Invoke();
        OnPullLoadingDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        // The drag state is cleared before the callback and the loading row run, so a relayout
        // they cause does not restart a drag that is over.
        mIsDraging = false;
        mPointerEventData = null;
        mOnEndDragAction?.Invoke();
        ForceSnapUpdateCheck();
        OnPullLoadingEndDrag(eventData);
    }

    // The list keeps its own copy: the re-layout during a drag restarts the scroll view's drag from it.
    private void CacheDragPointerEventData(PointerEventData eventData)
    {
        if (mPointerEventData is null)
        {
            // Without an event system the copy stays null, and UpdateAllShownItemsPos then leaves
            // the scroll view's drag alone.
            var eventSystem = EventSystem.current;
            if (eventSystem is null)
                return;
            mPointerEventData = new PointerEventData(eventSystem);
        }
        mPointerEventData.button = eventData.button;
        mPointerEventData.position = eventData.position;
        mPointerEventData.pointerPressRaycast = eventData.pointerPressRaycast;
        mPointerEventData.pointerCurrentRaycast = eventData.pointerCurrentRaycast;
    }
}
