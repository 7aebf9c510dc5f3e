/*
 * Wires the list to its ScrollRect and answers simple questions about the rows on show.
 * InitListView finds the container and viewport, creates mItemPosMgr and the pools, stores the
 * callbacks and ends in ResetListView, so it has to run before the list is filled. The reset is
 * also handed to UIScreenAdpter as a listener and can therefore run again later. The lookups
 * distinguish a row's index in the whole list from its slot in mItemList.
 */
using System.Numerics;
using GameEngine.UI;

public sealed partial class UILoopListView
{
    public void InitListView(int itemTotalCount, Func<int, string>? onGetItemPrefabName,
        Action<UILoopListViewItem, string, int, bool>? onItemInit, Action<UILoopListViewItem, int, bool>? onItemRefresh,
        Action<UILoopListViewItem, string, int, bool>? onItemGridInit, Action<UILoopListViewItem, int, bool>? onItemGridRefresh,
        Action<string, int, int>? onCustomEvent, LoopListViewInitParam? initParam = null)
    {
        // Without initParam the distances, snap settings and default row size keep the values they
        // already have.
        if (initParam is not null)
        {
            mDistanceForRecycle0 = initParam.mDistanceForRecycle0;
            mDistanceForNew0 = initParam.mDistanceForNew0;
            mDistanceForRecycle1 = initParam.mDistanceForRecycle1;
            mDistanceForNew1 = initParam.mDistanceForNew1;
            mSmoothDumpRate = initParam.mSmoothDumpRate;
            mSnapFinishThreshold = initParam.mSnapFinishThreshold;
            mSnapVecThreshold = initParam.mSnapVecThreshold;
            mItemDefaultWithPaddingSize = initParam.mItemDefaultWithPaddingSize;
        }
        mScrollRect = GetComponent<ScrollRect>();
        if (!mScrollRect.IsAlive())
        {
            EngineLog.LogError("ListView Init Failed! ScrollRect component not found!", this);
            return;
        }
        // A recycle distance above the distance for new rows leaves a margin, so that a row at the
        // border is not added and dropped in turn. A wrong pair is logged and set-up goes on.
        if (mDistanceForRecycle0 <= mDistanceForNew0)
            EngineLog.LogError("mDistanceForRecycle0 should be bigger than mDistanceForNew0", this);
        if (mDistanceForRecycle1 <= mDistanceForNew1)
            EngineLog.LogError("mDistanceForRecycle1 should be bigger than mDistanceForNew1", this);
        ClearSnapData();
        // Built after initParam has been applied, because the default row size is passed in here.
        mItemPosMgr = new UIListViewItemPosMgr(mItemDefaultWithPaddingSize);
        mScrollRectTransform = mScrollRect.rectTransform;
        mContainerTrans = mScrollRect.content;
        // A scroll view without a separate viewport uses its own rectangle.
        mViewPortRectTransform = mScrollRect.viewport ?? mScrollRectTransform;
        if (mScrollRect.horizontalScrollbarVisibility == ScrollRect.ScrollbarVisibility.AutoHideAndExpandViewport && mScrollRect.horizontalScrollbar.IsAlive())
            EngineLog.LogError("ScrollRect.horizontalScrollbarVisibility cannot be set to AutoHideAndExpandViewport", this);
        if (mScrollRect.verticalScrollbarVisibility == ScrollRect.ScrollbarVisibility.AutoHideAndExpandViewport && mScrollRect.verticalScrollbar.IsAlive())
            EngineLog.LogError("ScrollRect.verticalScrollbarVisibility cannot be set to AutoHideAndExpandViewport", this);
        // A LayoutGroup would set the row positions itself and fight with those this list writes.
        if (mContainerTrans is not null)
            GOUtilsMain.RemoveComponent(mContainerTrans.SceneObject, typeof(LayoutGroup));
        mIsVertList = mArrangeType is LoopListArrangeType.TopToBottom or LoopListArrangeType.BottomToTop;
        mScrollRect.horizontal = !mIsVertList;
        mScrollRect.vertical = mIsVertList;
        var scrollbar = mIsVertList ? mScrollRect.verticalScrollbar : mScrollRect.horizontalScrollbar;
        mScrollBarClickEventListener = null;
        if (scrollbar.IsAlive())
            mScrollBarClickEventListener = ClickEventListener.Get(scrollbar.SceneObject);
        InitItemPool();
        mOnGetItemPrefabName = onGetItemPrefabName;
        mOnItemInit = onItemInit;
        mOnItemRefresh = onItemRefresh;
        mOnItemGridInit = onItemGridInit;
        mOnItemGridRefresh = onItemGridRefresh;
        mCustomEvent = onCustomEvent;
        if (mListViewInited)
            EngineLog.LogError("LoopListView.InitListView method can be called only once.", this);
        mListViewInited = true;
        ResetListView();
        GetComponent<UIScreenAdpter>()?.SetAutoWidthListener(ResetListView);
    }

    /// <summary>Re-reads the viewport and moves the content back to the list's start.</summary>
    public void ResetListView()
    {
        // AdjustPanelPos and InScrollRange work from these cached corners, so a viewport that
        // changed size needs another call.
        mViewPortRectTransform?.GetLocalCorners(mViewPortRectLocalCorners);
        if (mContainerTrans is not null)
            mContainerTrans.LocalPosition = Vector3.Zero;
        // Grants one nearest-row check even if the container does not move; a larger pending count
        // is kept.
        if (mLeftSnapUpdateExtraCount <= 0)
            mLeftSnapUpdateExtraCount = 1;
    }

    /// <summary>
    /// Stores the frame two ahead: called in frame 100 it gives 102.
    /// </summary>
    public void SetListViewDirty() => mNextDirtyFrame = Time.frameCount + 2;

    public UILoopListViewItem? GetShownItemByItemIndex(int itemIndex)
    {
        // With rows 5 to 9 shown, index 7 is slot 7 - 5 = 2, while 4 and 10 give null. This relies
        // on the shown indexes being consecutive.
        if (mItemList.Count == 0 || itemIndex < mItemList[0].itemIndex || itemIndex > mItemList[^1].itemIndex)
            return null;
        return mItemList[itemIndex - mItemList[0].itemIndex];
    }

    public UILoopListViewItem? GetShownItemByIndex(int index) => index < 0 || index >= mItemList.Count ? null : mItemList[index];

    /// <summary>
    /// Takes a slot, not a row index; one outside the list throws.
    /// </summary>
    public UILoopListViewItem GetShownItemByIndexWithoutCheck(int index) => mItemList[index];

    public int GetIndexInShownItemList(UILoopListViewItem? item) => item is null ? -1 : mItemList.IndexOf(item);

    public void DoActionForEachShownItem(Action<UILoopListViewItem, object?>? action, object? param)
    {
        if (action is null)
            return;
        // The count is read anew on each turn, so an action may change the list without an
        // enumeration error, but removing the current row makes the loop pass over the next.
        for (var i = 0; i < mItemList.Count; i++)
            action(mItemList[i], param);
    }

    public float ViewPortWidth => mViewPortRectTransform?.rect.Width ?? 0;

    public float ViewPortHeight => mViewPortRectTransform?.rect.Height ?? 0;

    public float ViewPortSize => mIsVertList ? ViewPortHeight : ViewPortWidth;

    public float Progress => mScrollRect is null ? 0 : mIsVertList ? mScrollRect.verticalNormalizedPosition : mScrollRect.horizontalNormalizedPosition;
}
