public sealed partial class UILoopListView
{
    /// <summary>Hides the shown items and shows them again one by one, <see cref="ItemShowAsyncTime"/> seconds apart.</summary>
    public void AsyncShow()
    {
        if (mItemList.Count == 0 || mItemShowAsyncTime == -1)
            return;
        for (var i = 0; i < mItemList.Count; i++)
        {
            // One item that has not finished its first initialisation and refresh stops the whole
            // call, before anything is hidden.
            if (mItemList[i].itemInitState != -1)
                return;
        }
        if (!_asyncShowItemQueueTask.IsAlive())
            _asyncShowItemQueueTask = SceneObject.AddComponent<GameQueueTask>();
        for (var i = 0; i < mItemList.Count; i++)
            mItemList[i].SceneObject.SetActive(false);
        var queue = _asyncShowItemQueueTask;
        // The tasks are queued inside the callback, so they cover the items in the list when it
        // runs.
        queue.CancelAll(() =>
        {
            queue.Clear();
            for (var i = 0; i < mItemList.Count; i++)
                QueueAsyncShow(mItemList[i]);
        });
    }

    private void QueueAsyncShow(UILoopListViewItem item)
    {
        item.SceneObject.SetActive(false);
        // Bound to the item's instance id, the same id RecycleItemTmp passes to the queue when the
        // item is taken back.
        _asyncShowItemQueueTask!.ExecTask(() =>
        {
            item.AsyncShow();
            return mItemShowAsyncTime;
        }, item.SceneObject.InstanceId);
    }
}
