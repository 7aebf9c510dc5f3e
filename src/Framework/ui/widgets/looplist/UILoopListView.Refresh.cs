/*
 * Updates what the list shows after a new row count, new row content, a changed row size or a
 * replaced template. The refresh methods remember where a row stood, recycle, fetch rows through
 * GetNewItemByIndex, and then measure, size the container and lay out. The rows in mItemList have
 * to stay an unbroken run of indexes, because lookups turn a row index into a slot by subtraction.
 */
using System.Numerics;

public sealed partial class UILoopListView
{
    /// <summary>Sets the number of rows (cells in a grid list); a negative count is an unbounded list.</summary>
    public void SetListItemCount(int itemCount, int moveToIndex = -1, float moveToOffset = 0, bool refreshAll = false, bool asyncShow = false)
    {
        if (mItemGridCount > 1)
        {
            mGridTotalCount = itemCount;
            // Rounds up to whole rows: 10 cells at 3 per row give 3 + 1 = 4 rows, 9 cells give 3.
            itemCount = itemCount / mItemGridCount + (itemCount % mItemGridCount != 0 ? 1 : 0);
        }
        if (itemCount != mItemTotalCount)
        {
            ClearSnapData();
            mItemTotalCount = itemCount;
            // Without a fixed count there is no total length, so the content size comes from the
            // shown rows.
            if (itemCount < 0)
                mSupportScrollBar = false;
            mItemPosMgr.SetItemMaxCount(mSupportScrollBar ? itemCount : 0);
            if (itemCount == 0)
            {
                mNeedCheckNextMinItem = mNeedCheckNextMaxItem = false;
                mCurReadyMinItemIndex = mCurReadyMaxItemIndex = 0;
                RecycleAllItem();
                ClearAllTmpRecycledItem();
                UpdateContentSize();
            }
            else
            {
                mLeftSnapUpdateExtraCount = 1;
                mNeedCheckNextMinItem = mNeedCheckNextMaxItem = true;
                if (moveToIndex == -1)
                {
                    if (mItemList.Count == 0)
                        return;
                    // Rows shown beyond the new count no longer exist: cut from 20 to 8 with row
                    // 12 shown last, the list jumps to row 7.
                    if (mItemList[^1].itemIndex > itemCount - 1)
                        MoveToItemIndex(itemCount - 1, 0);
                    else
                    {
                        UpdateContentSize();
                        UpdateAllShownItemsPos();
                    }
                }
                else
                    MoveToItemIndex(moveToIndex, moveToOffset);
            }
        }
        else if (moveToIndex != -1)
            MoveToItemIndex(moveToIndex, moveToOffset);
        // With an unchanged count and no target row, nothing above touches the shown rows, so new
        // data for them needs refreshAll.
        if (refreshAll)
            RefreshAllItems();
        if (asyncShow)
            AsyncShow();
    }

    public void RefreshAllItems()
    {
        if (mItemList.Count > 0)
            RefreshAllItemsWithFirstIndex(mItemList[0].itemIndex);
    }

    /// <summary>Refills as many rows as are shown, from the given row on, keeping the scroll position.</summary>
    public void RefreshAllItemsWithFirstIndex(int firstItemIndex)
    {
        if (mItemList.Count == 0)
            return;
        // Read before recycling, since a recycled row may be handed out again and moved.
        var position = mItemList[0].cachedRectTransform.LocalPosition;
        var count = mItemList.Count;
        RecycleAllItem();
        for (var i = 0; i < count; i++)
        {
            var item = GetNewItemByIndex(firstItemIndex + i);
            // Stops rather than skips, as a hole would break the index-to-slot lookup.
            if (item is null)
                break;
            // The rows share one place for now. What counts is the first one's: the relayout
            // spaces the others behind it and uses it to hold the scroll position.
            PlaceAt(item, position);
            MeasureItem(item);
            mItemList.Add(item);
        }
        UpdateContentSize();
        UpdateAllShownItemsPos();
        ClearAllTmpRecycledItem();
    }

    /// <summary>
    /// Places one row and lets UpdateListView add its neighbours by the configured distances, so
    /// the number of shown rows may differ from before.
    /// </summary>
    public void RefreshAllShownItemWithFirstIndexAndPos(int firstItemIndex, Vector3 pos)
    {
        RecycleAllItem();
        var item = GetNewItemByIndex(firstItemIndex);
        if (item is null)
            return;
        PlaceAt(item, pos);
        MeasureItem(item);
        mItemList.Add(item);
        UpdateContentSize();
        UpdateAllShownItemsPos();
        UpdateListView(mDistanceForRecycle0, mDistanceForRecycle1, mDistanceForNew0, mDistanceForNew1);
        ClearAllTmpRecycledItem();
    }

    public void RefreshItem(int itemIndex)
    {
        var old = GetShownItemByItemIndex(itemIndex);
        if (old is null)
            return;
        // Position, slot and first index are saved while the old row is still in the list;
        // RemoveAt would change the first index if this row is the first.
        var position = old.cachedRectTransform.LocalPosition;
        var slot = mItemList.IndexOf(old);
        var firstIndex = mItemList[0].itemIndex;
        RecycleItemTmp(old);
        var item = GetNewItemByIndex(itemIndex);
        if (item is null)
        {
            // The old item is back in its pool already; the full refresh must not return it a second time.
            mItemList.RemoveAt(slot);
            if (mItemList.Count == 0)
                ClearAllTmpRecycledItem();
            else
                RefreshAllItemsWithFirstIndex(firstIndex);
            return;
        }
        // The new row has to be in its slot first, because OnItemSizeChanged looks it up by row
        // index.
        mItemList[slot] = item;
        PlaceAt(item, position);
        OnItemSizeChanged(itemIndex);
        ClearAllTmpRecycledItem();
    }

    public void OnItemSizeChanged(int itemIndex)
    {
        var item = GetShownItemByItemIndex(itemIndex);
        if (item is null)
            return;
        MeasureItem(item);
        UpdateContentSize();
        UpdateAllShownItemsPos();
    }

    /// <summary>Rebuilds the pool of a replaced template and the shown rows from the first shown one.</summary>
    public void OnItemPrefabChanged(string prefabName)
    {
        var config = GetItemPrefabConfig(prefabName);
        if (config is null || !mItemPoolMap.TryGetValue(prefabName, out var pool))
            return;
        var firstIndex = -1;
        var firstPos = Vector3.Zero;
        if (mItemList.Count > 0)
        {
            firstIndex = mItemList[0].itemIndex;
            firstPos = mItemList[0].cachedRectTransform.LocalPosition;
        }
        // The shown rows are recycled before the pool is emptied, so no instance of the old
        // template is left in the list.
        RecycleAllItem();
        ClearAllTmpRecycledItem();
        pool.DestroyAllItem();
        pool.Init(config.mItemPrefab!, config.mPadding, config.mStartPosOffset, config.mInitCreateCount, mContainerTrans!);
        if (firstIndex >= 0)
            RefreshAllShownItemWithFirstIndexAndPos(firstIndex, firstPos);
    }

    // Keeps the given position along the axis and puts the item at its own offset across it.
    private void PlaceAt(UILoopListViewItem item, Vector3 position)
    {
        item.cachedRectTransform.LocalPosition = mIsVertList
            ? new Vector3(item.startPosOffset, position.Y, position.Z)
            : new Vector3(position.X, item.startPosOffset, position.Z);
    }
}
