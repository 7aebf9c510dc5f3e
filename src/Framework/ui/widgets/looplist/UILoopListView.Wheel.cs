using GameEngine.UI;

public sealed partial class UILoopListView : IScrollHandler
{
    // Wheel notches not yet worth a whole row (a touchpad reports fractions).
    private float mWheelRows;

    /// <summary>
    /// The wheel over a snapping list moves it row by row: each notch aims the snap at the next row in the wheel's
    /// direction, counting on from a snap still under way. The scroll view on the same object moves the content by
    /// its own step first; the snap eases on from there, never back past where the step left the content. Without
    /// snapping the scroll view's step alone moves the list, which grows and recycles its rows as it goes.
    /// </summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (!mListViewInited || !mItemSnapEnable || mItemList.Count == 0)
            return;
        mWheelRows += WheelTowardsLaterRows(eventData.scrollDelta);
        var rows = (int)mWheelRows;
        if (rows == 0)
            return;
        mWheelRows -= rows;
        var moving = mCurSnapData.mSnapStatus is SnapStatus.TargetHasSet or SnapStatus.SnapMoving;
        var from = moving ? mCurSnapData.mSnapTargetIndex : mCurSnapNearestItemIndex;
        // The row nearest the snap point once the scroll view's step has moved the content (also the start when
        // the list has not looked for its nearest row yet).
        UpdateNearestSnapItem();
        if (from < 0)
            from = mCurSnapNearestItemIndex;
        if (from < 0)
            return;
        var target = rows > 0 ? Math.Max(from + rows, mCurSnapNearestItemIndex) : Math.Min(from + rows, mCurSnapNearestItemIndex);
        target = Math.Max(target, 0);
        if (mItemTotalCount > 0)
            target = Math.Min(target, mItemTotalCount - 1);
        SetSnapTargetItemIndex(target);
    }

    // The scroll view turns the wheel into content movement (up shows what is above; a vertical wheel moves a
    // horizontal-only view); the arrangement says which way that movement brings later rows in.
    private float WheelTowardsLaterRows(System.Numerics.Vector2 wheel)
    {
        var x = wheel.X;
        var y = -wheel.Y;
        var along = mIsVertList ? (Math.Abs(x) > Math.Abs(y) ? x : y) : (Math.Abs(y) > Math.Abs(x) ? y : x);
        return mArrangeType is LoopListArrangeType.TopToBottom or LoopListArrangeType.RightToLeft ? along : -along;
    }
}
