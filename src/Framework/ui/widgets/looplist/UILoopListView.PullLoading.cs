/*
 * Turns a drag past the end of the content into a load request, through a loading row that is
 * either the first or the last of the list. A drag event chooses between None and Pulling by how
 * far that row is pulled out, and the end of the drag turns Pulling into Loading. While the row
 * known from an earlier drag is Loading or Loaded, both handlers leave it alone.
 */
using System.Numerics;
using GameEngine.UI;

public sealed partial class UILoopListView
{
    private UILoopListViewLoadingItem? mPullLoadingItem;

    /// <summary>The pull-to-load row the list holds once a drag found it.</summary>
    public UILoopListViewLoadingItem? PullLoadingItem => mPullLoadingItem;

    /// <summary>After every drag event: opens the loading row while the content is pulled past it, collapses it otherwise.</summary>
    public void OnPullLoadingDrag(PointerEventData eventData)
    {
        if (!mSupportPullLoading || IsBusyLoading(mPullLoadingItem))
            return;
        mPullLoadingItem ??= FindPullLoadingItem();
        var item = mPullLoadingItem;
        if (item is null || mContainerTrans is null)
            return;
        if (mArrangeType is not (LoopListArrangeType.TopToBottom or LoopListArrangeType.LeftToRight))
            return;
        var container = mContainerTrans.LocalPosition;
        var viewport = ViewPortSize;
        var size = item.loadingItemSize;
        var first = item.itemIndex == 0;
        bool pulling;
        Vector3 position;
        if (mArrangeType == LoopListArrangeType.TopToBottom)
        {
            // With size 80, a first row counts as pulled once the container is below -80. A last
            // row in a viewport of 500 does so when its top reaches -420, since -420 + 500 = 80.
            pulling = first ? container.Y < -size : GetItemCornerPosInViewPort(item, ItemCornerEnum.LeftTop).Y + viewport >= size;
            // An opened row is put at the edge of the content: a first row its own size before the
            // start, a last row at the far end.
            position = first ? new Vector3(0, size, 0) : new Vector3(0, -mContainerTrans.rect.Height, 0);
        }
        else
        {
            pulling = first ? container.X > size : viewport - GetItemCornerPosInViewPort(item, ItemCornerEnum.LeftTop).X >= size;
            position = first ? new Vector3(-size, 0, 0) : new Vector3(mContainerTrans.rect.Width, 0, 0);
        }
        if (!pulling)
        {
            item.SetLoadingState((int)LoopListPullLoadingState.None);
            return;
        }
        item.SetLoadingState((int)LoopListPullLoadingState.Pulling);
        item.cachedRectTransform.LocalPosition = position;
    }

    /// <summary>At the end of a drag: lays the rows out with the loading row's size and starts loading when it was pulled open.</summary>
    public void OnPullLoadingEndDrag(PointerEventData eventData)
    {
        var item = mPullLoadingItem;
        if (item is null || IsBusyLoading(item))
            return;
        // The rows are measured and laid out again before the state becomes Loading. OnEndDrag has
        // cleared the drag state by then, so this relayout does not restart the scroll view's
        // drag.
        OnItemSizeChanged(item.itemIndex);
        if (item.loadingState == LoopListPullLoadingState.Pulling)
            item.SetLoadingState((int)LoopListPullLoadingState.Loading);
    }

    private static bool IsBusyLoading(UILoopListViewLoadingItem? item) =>
        item is { loadingState: LoopListPullLoadingState.Loaded or LoopListPullLoadingState.Loading };

    private UILoopListViewLoadingItem? FindPullLoadingItem()
    {
        var item = GetShownItemByItemIndex(0);
        if (item is null || !item.isLoadingItem)
            item = GetShownItemByItemIndex(mItemTotalCount - 1);
        return item is { isLoadingItem: true } ? item as UILoopListViewLoadingItem : null;
    }
}
