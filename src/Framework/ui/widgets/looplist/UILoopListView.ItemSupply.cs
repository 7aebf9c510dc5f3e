/*
 * Supplies the loop list with items: it builds one pool per template, hands out an item for a row
 * and takes items back. GetNewItemByIndex chooses the template, draws from its pool and then
 * initialises, refreshes and places the item, either at once or through a task queue.
 * itemInitState steers this: 0 is not initialised, 1 is queued or being initialised, 2 is
 * initialised but waiting for its first refresh, and -1 is ready. InitItemPool must run first,
 * since a name without a pool yields no item.
 */
using System.Numerics;
using GameEngine.UI;

public sealed partial class UILoopListView
{
    public LoopListItemConfig? GetItemPrefabConfig(string prefabName)
    {
        foreach (var config in mItemPrefabConfigList)
        {
            if (!config.mItemPrefab.IsAlive())
            {
                EngineLog.LogError("A item prefab is null ", this);
                continue;
            }
            if (config.mItemPrefab.Name == prefabName)
                return config;
        }
        return null;
    }

    public UILoopListViewItem? NewListViewItem(string itemPrefabName)
    {
        if (!mItemPoolMap.TryGetValue(itemPrefabName, out var pool))
            return null;
        var item = pool.GetItem();
        var transform = item.cachedRectTransform;
        // A pooled item still has the transform of its last use, so it is attached without keeping
        // its world position and then reset.
        transform.SetParent(mContainerTrans, false);
        transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        item.parentListView = this;
        return item;
    }

    private void InitItemPool()
    {
        foreach (var config in mItemPrefabConfigList)
        {
            var template = config.mItemPrefab;
            if (!template.IsAlive())
            {
                EngineLog.LogError("A item prefab is null ", this);
                continue;
            }
            var prefabName = template.Name;
            // The template's name is the pool key, so the first template with a name wins and
            // later ones are skipped.
            if (mItemPoolMap.ContainsKey(prefabName))
            {
                EngineLog.LogError("A item prefab with name " + prefabName + " has existed!", this);
                continue;
            }
            if (template.Transform is not RectTransform rect)
            {
                EngineLog.LogError(prefabName + " RectTransform component is not found in the prefab", this);
                continue;
            }
            // Done before the pool is built, because Init instantiates copies straight away and
            // they take over the template's anchors, pivot and item component.
            PinTemplateToStartEdge(rect);
            var item = template.GetComponent<UILoopListViewItem>() ?? template.AddComponent<UILoopListViewItem>();
            if (item.isLoadingItem)
                mSupportPullLoading = true;
            var pool = new LoopListItemPool();
            pool.Init(template, config.mPadding, config.mStartPosOffset, config.mInitCreateCount, mContainerTrans!);
            mItemPoolMap.Add(prefabName, pool);
            mItemPoolList.Add(pool);
        }
    }

    // Anchors and pivot at the list's start edge make an item's local position its leading edge.
    private void PinTemplateToStartEdge(RectTransform rect)
    {
        var min = rect.anchorMin;
        var max = rect.anchorMax;
        var pivot = rect.pivot;
        // Only the scrolling axis is pinned. TopToBottom sets both Y anchors and the pivot's Y to
        // 1 and leaves X as the template has it.
        switch (mArrangeType)
        {
            case LoopListArrangeType.TopToBottom:
                min.Y = max.Y = pivot.Y = 1;
                break;
            case LoopListArrangeType.BottomToTop:
                min.Y = max.Y = pivot.Y = 0;
                break;
            case LoopListArrangeType.LeftToRight:
                min.X = max.X = pivot.X = 0;
                break;
            case LoopListArrangeType.RightToLeft:
                min.X = max.X = pivot.X = 1;
                break;
        }
        rect.anchorMin = min;
        rect.anchorMax = max;
        rect.pivot = pivot;
    }

    internal void RecycleItemTmp(UILoopListViewItem? item)
    {
        if (item is null || string.IsNullOrEmpty(item.itemPrefabName) || !mItemPoolMap.TryGetValue(item.itemPrefabName, out var pool))
            return;
        pool.RecycleItem(item);
        // The running show queue may still hold a task for this item, so it is told the id the
        // task was bound to.
        if (_asyncShowItemQueueTask.IsAlive() && _asyncShowItemQueueTask.IsRunning())
            _asyncShowItemQueueTask.CheckSameBindID(item.SceneObject.InstanceId);
    }

    internal void RecycleAllItem()
    {
        // Returned last to first because a pool hands out the latest return first. Rows 5, 6 and 7
        // of one template go back as 7, 6, 5, so the next request gets the item that showed row 5.
        for (var i = mItemList.Count - 1; i >= 0; i--)
            RecycleItemTmp(mItemList[i]);
        mItemList.Clear();
    }

    /// <summary>
    /// Deactivates the items that were returned and not handed out again, so it belongs after a
    /// refresh has drawn what it needs.
    /// </summary>
    internal void ClearAllTmpRecycledItem()
    {
        for (var i = 0; i < mItemPoolList.Count; i++)
            mItemPoolList[i].ClearTmpRecycledItem();
    }

    internal UILoopListViewItem? GetNewItemByIndex(int index)
    {
        // The upper bound holds only for a positive total; with zero or a negative total, any
        // index from 0 up is accepted.
        if (index < 0 || mItemTotalCount > 0 && index >= mItemTotalCount)
            return null;
        // Without a handler, or when it gives an empty name, the first template is used. A name
        // that has no pool still ends in null.
        var prefabName = mOnGetItemPrefabName?.Invoke(index) ?? string.Empty;
        if (string.IsNullOrEmpty(prefabName) && mItemPrefabConfigList.Count > 0)
            prefabName = mItemPrefabConfigList[0].mItemPrefab?.Name ?? string.Empty;
        if (string.IsNullOrEmpty(prefabName))
            return null;
        var item = NewListViewItem(prefabName);
        if (item is null)
            return null;
        switch (item.itemInitState)
        {
            // For an item whose queued steps are still to come, a new row is enough:
            // InitQueuedItem and ShowQueuedItem read itemIndex when they run.
            case 1:
            case 2:
                PlaceItem(item, index);
                return item;
            // A negative mItemInitAsyncTime turns the queue off. Otherwise new items are queued
            // until the queue reports that its runs are used up, and the next case handles them at
            // once.
            case 0 when mItemInitAsyncTime >= 0 && (!_newItemQueueTask.IsAlive() || !_newItemQueueTask.isQueueExecOverTimes):
                QueueItemInit(item, prefabName, index);
                return item;
            case 0:
                item.itemInitState = 1;
                if (mItemGridCount > 1)
                    item.InitGrids(mItemGridCount);
                mOnItemInit?.Invoke(item, prefabName, index, false);
                if (mItemGridCount > 1 && mOnItemGridInit is not null)
                    item.OnGridInit(mOnItemGridInit, prefabName, index, false);
                item.SetLoadingState(1);
                item.itemInitState = -1;
                RefreshReadyItem(item, index);
                break;
            default:
                RefreshReadyItem(item, index);
                break;
        }
        PlaceItem(item, index);
        // An item drawn during a staggered show joins the end of it, so it is hidden again and
        // waits its turn.
        if (_asyncShowItemQueueTask.IsAlive() && _asyncShowItemQueueTask.IsRunning())
            QueueAsyncShow(item);
        return item;
    }

    private void RefreshReadyItem(UILoopListViewItem item, int index)
    {
        // The id is assigned once, on the first refresh of an item that did not get it from the
        // queue.
        if (item.itemId == -1)
            item.itemId = item.SceneObject.InstanceId;
        item.SceneObject.SetActive(true);
        item.OnItemRefresh(mOnItemRefresh, index, false);
        if (mItemGridCount > 1 && mOnItemGridRefresh is not null)
            item.OnGridRefresh(mOnItemGridRefresh, index, mGridTotalCount, false);
    }

    private void PlaceItem(UILoopListViewItem item, int index)
    {
        item.itemIndex = index;
        item.itemCreatedCheckFrameCount = mListUpdateCheckFrameCount;
        // Named "item_"/"line_" and index + 1; the text is made only if someone reads the name.
        item.SceneObject.SetName(mItemGridCount == 1 ? "item_" : "line_", index + 1);
        if (mNeedSortItemSibling)
            item.Transform.SetSiblingIndex(index);
    }

    // The queue runs one item per step until it first runs empty; after that every item initialises at once.
    private void QueueItemInit(UILoopListViewItem item, string prefabName, int index)
    {
        if (!_newItemQueueTask.IsAlive())
        {
            _newItemQueueTask = SceneObject.AddComponent<GameQueueTask>();
            _newItemQueueTask.maxQueueExecTimes = 1;
        }
        // Set before queueing, so that if the item is handed out again meanwhile it is only placed
        // and not queued a second time.
        item.itemInitState = 1;
        item.itemId = item.SceneObject.InstanceId;
        // Gives the item its row now, because the tasks take the row from the item and not from
        // this call.
        PlaceItem(item, index);
        _newItemQueueTask.ExecTask(() => InitQueuedItem(item, prefabName), () => ShowQueuedItem(item), item.SceneObject.InstanceId);
    }

    private float InitQueuedItem(UILoopListViewItem item, string prefabName)
    {
        if (item.itemInitState != 1)
            return 0;
        // Taken back before its turn: state 0 makes the next hand-out start the initialisation
        // over, and the handlers are not called for a row that is gone.
        if (item.isRecycled)
        {
            item.itemInitState = 0;
            return 0;
        }
        if (mItemGridCount > 1)
            item.InitGrids(mItemGridCount);
        mOnItemInit?.Invoke(item, prefabName, item.itemIndex, true);
        if (mItemGridCount > 1 && mOnItemGridInit is not null)
            item.OnGridInit(mOnItemGridInit, prefabName, item.itemIndex, true);
        item.SetLoadingState(1);
        // Lets ShowQueuedItem proceed; it does nothing for an item in another state.
        item.itemInitState = 2;
        return 0;
    }

    private float ShowQueuedItem(UILoopListViewItem item)
    {
        if (item.itemInitState != 2 || item.isRecycled)
            return 0;
        item.SceneObject.SetActive(true);
        item.OnItemRefresh(mOnItemRefresh, item.itemIndex, true);
        if (mItemGridCount > 1 && mOnItemGridRefresh is not null)
            item.OnGridRefresh(mOnItemGridRefresh, item.itemIndex, mGridTotalCount, true);
        PlaceItem(item, item.itemIndex);
        // Only now does the item count as ready, so later hand-outs refresh it directly and
        // AsyncShow accepts it.
        item.itemInitState = -1;
        return mItemInitAsyncTime;
    }
}
