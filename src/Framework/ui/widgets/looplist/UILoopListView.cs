/*
 * Holds the settings, live rows and running state that the list's update, snap and wheel code
 * share, and exposes them to callers and to the rows. Most accessors hand the field straight
 * through, so setting one does not by itself rebuild or move anything. Rows send their custom
 * events back through FireCustomEvent, which passes them to the single registered handler.
 * OnDestroy lets go of the row callbacks.
 */
using System.Numerics;
using GameEngine.UI;

/// <summary>
/// A virtualised list on a scroll view's object: keeps only the rows near the viewport alive as pooled items
/// and calls back for every row it shows.
/// </summary>
public sealed partial class UILoopListView : UIDragBehaviour
{
    private readonly Dictionary<string, LoopListItemPool> mItemPoolMap = new();
    private readonly List<LoopListItemPool> mItemPoolList = new();
    /// <summary>
    /// Live rows in rising index order without gaps: the update pass appends the last index plus
    /// one and inserts the first index minus one. The first entry faces the leading edge and the
    /// last the trailing edge, and recycling depends on that.
    /// </summary>
    private readonly List<UILoopListViewItem> mItemList = new();
    [Serialized] private List<LoopListItemConfig> mItemPrefabConfigList = new();
    [Serialized] private LoopListArrangeType mArrangeType = LoopListArrangeType.TopToBottom;
    [Serialized] private bool mCenterAlign;
    [Serialized] private bool mMoveContentNotFull = true;
    [Serialized] private bool mNeedSortItemSibling;
    [Serialized] private float mItemInitAsyncTime = -1;
    [Serialized] private float mItemShowAsyncTime = -1;
    [Serialized] private bool mItemSnapEnable;
    /// <summary>
    /// When on, Update refreshes mItemPosMgr each frame, an empty list finds its first row from the
    /// scroll position, and recycling leaves the content size alone. When off, an empty list starts
    /// at row 0 and recycling updates the size.
    /// </summary>
    [Serialized] private bool mSupportScrollBar = true;
    [Serialized] private Vector2 mViewPortSnapPivot;
    [Serialized] private Vector2 mItemSnapPivot;
    [Serialized] private int mItemGridCount = 1;
    private Func<int, string>? mOnGetItemPrefabName;
    private Action<UILoopListViewItem, string, int, bool>? mOnItemInit;
    private Action<UILoopListViewItem, int, bool>? mOnItemRefresh;
    private Action<UILoopListViewItem, string, int, bool>? mOnItemGridInit;
    private Action<UILoopListViewItem, int, bool>? mOnItemGridRefresh;
    private Action<string, int, int>? mCustomEvent;
    private float mRealContainerSize = -1;
    private int mOriginMovementType = -1;
    /// <summary>
    /// Frame from which Update resets the list; 0 means none is scheduled.
    /// </summary>
    private int mNextDirtyFrame;
    /// <summary>
    /// Lowest and highest row index known to be obtainable. Inside this range the update pass asks
    /// for rows freely; outside it, the two flags below decide.
    /// </summary>
    private int mCurReadyMinItemIndex;
    private int mCurReadyMaxItemIndex;
    /// <summary>
    /// Cleared when a row beyond the range is refused, so that the request is not repeated each
    /// frame, and set again when an edge row lies outside the known range.
    /// </summary>
    private bool mNeedCheckNextMinItem = true;
    private bool mNeedCheckNextMaxItem = true;
    private UIListViewItemPosMgr mItemPosMgr = new(20);
    /// <summary>
    /// While true, the update pass adds rows but recycles none at the edges.
    /// </summary>
    private bool mIsDraging;
    private PointerEventData? mPointerEventData;
    private int mLastItemIndex;
    private float mLastItemPadding;
    private float mSmoothDumpVel;
    /// <summary>
    /// Content position at the end of the last Update, after snapping and growth.
    /// </summary>
    private Vector3 mLastFrameContainerPos;
    /// <summary>
    /// Velocity to hand to the scroll view at the next Update, valid only while mNeedAdjustVec is
    /// set.
    /// </summary>
    private Vector2 mAdjustedVec;
    private bool mNeedAdjustVec;
    private readonly SnapData mCurSnapData = new();
    private Vector3 mLastSnapCheckPos;
    private int mItemTotalCount;
    private int mGridTotalCount;
    private GameQueueTask? _asyncShowItemQueueTask;
    private RectTransform? mContainerTrans;
    private ScrollRect? mScrollRect;
    private RectTransform? mScrollRectTransform;
    private RectTransform? mViewPortRectTransform;
    private float mItemDefaultWithPaddingSize = 20;
    private bool mIsVertList;
    /// <summary>
    /// Scratch buffer overwritten by each corner query, so read the values out before asking about
    /// another row.
    /// </summary>
    private readonly Vector3[] mItemWorldCorners = new Vector3[4];
    /// <summary>
    /// Viewport corners in its own space: entry 0 supplies the bottom and left edges, 1 the top, 2
    /// the right. Edge distances are measured against them, so stale corners would make rows appear
    /// or vanish at the wrong place.
    /// </summary>
    private readonly Vector3[] mViewPortRectLocalCorners = new Vector3[4];
    /// <summary>
    /// Suffix 0 is the leading edge, 1 the trailing edge. Recycling starts farther out than growth:
    /// a row dropped at 310 leaves a neighbour about 310 out, which is not below 200, so it is not
    /// fetched straight back. Keep the recycle distance larger than the new distance, or rows at
    /// the edge will be swapped over and over.
    /// </summary>
    private float mDistanceForRecycle0 = 300;
    private float mDistanceForNew0 = 200;
    private float mDistanceForRecycle1 = 300;
    private float mDistanceForNew1 = 200;
    public Action? mOnBeginDragAction;
    public Action? mOnDragingAction;
    public Action? mOnEndDragAction;
    private float mSmoothDumpRate = 0.3f;
    private float mSnapFinishThreshold = 0.1f;
    private float mSnapVecThreshold = 145;
    public Action<UILoopListView, UILoopListViewItem>? mOnSnapItemFinished;
    public Action<UILoopListView, UILoopListViewItem>? mOnSnapNearestChanged;
    /// <summary>
    /// Below 0 means no nearest row is known; the wheel handler then looks for one and gives up if
    /// there is still none.
    /// </summary>
    private int mCurSnapNearestItemIndex = -1;
    private bool mSnapStepRefused;
    private int mLeftSnapUpdateExtraCount = 1;
    private ClickEventListener? mScrollBarClickEventListener;
    private bool mListViewInited;
    /// <summary>
    /// Number of the current update pass, compared with the stamp on a row to tell whether it was
    /// made in this pass.
    /// </summary>
    private int mListUpdateCheckFrameCount;
    private bool mSupportPullLoading;
    private GameQueueTask? _newItemQueueTask;

    /// <summary>
    /// Returns the live list, not a copy; adding or removing entries changes what the update pass
    /// takes for the edges.
    /// </summary>
    public List<UILoopListViewItem> ItemList => mItemList;

    public List<LoopListItemConfig> ItemPrefabConfigList => mItemPrefabConfigList;

    /// <summary>
    /// Setting this does not change mIsVertList, which separately selects the axis for sizes and
    /// velocity.
    /// </summary>
    public LoopListArrangeType ArrangeType { get => mArrangeType; set => mArrangeType = value; }

    public bool IsVertList => mIsVertList;

    /// <summary>Rows (lines in a grid list); below 0 the list is unbounded.</summary>
    public int ItemTotalCount { get => mItemTotalCount; internal set => mItemTotalCount = value; }

    public int GridTotalCount { get => mGridTotalCount; internal set => mGridTotalCount = value; }

    public int ItemGridCount { get => mItemGridCount; set => mItemGridCount = value; }

    public bool SupportScrollBar { get => mSupportScrollBar; set => mSupportScrollBar = value; }

    public bool ItemSnapEnable { get => mItemSnapEnable; set => mItemSnapEnable = value; }

    public bool NeedSortItemSibling { get => mNeedSortItemSibling; set => mNeedSortItemSibling = value; }

    public float ItemInitAsyncTime { get => mItemInitAsyncTime; set => mItemInitAsyncTime = value; }

    public float ItemShowAsyncTime { get => mItemShowAsyncTime; set => mItemShowAsyncTime = value; }

    public bool CenterAlign { get => mCenterAlign; set => mCenterAlign = value; }

    public bool MoveContentNotFull { get => mMoveContentNotFull; set => mMoveContentNotFull = value; }

    public Vector2 ViewPortSnapPivot { get => mViewPortSnapPivot; set => mViewPortSnapPivot = value; }

    public Vector2 ItemSnapPivot { get => mItemSnapPivot; set => mItemSnapPivot = value; }

    public RectTransform? ContainerTrans => mContainerTrans;

    public ScrollRect? ScrollRect => mScrollRect;

    public int CurSnapNearestItemIndex => mCurSnapNearestItemIndex;

    public bool SupportPullLoading => mSupportPullLoading;

    public bool ListViewInited => mListViewInited;

    public bool IsDraging => mIsDraging;

    public SnapData CurSnapData => mCurSnapData;

    internal UIListViewItemPosMgr ItemPosMgr => mItemPosMgr;

    internal Vector2 AdjustedVec => mAdjustedVec;

    internal int CurReadyMaxItemIndex => mCurReadyMaxItemIndex;

    internal bool NeedCheckNextMaxItem => mNeedCheckNextMaxItem;

    public int ShownItemCount => mItemList.Count;

    public float SnapFinishThreshold => mSnapFinishThreshold;

    internal List<LoopListItemPool> ItemPools => mItemPoolList;

    internal GameQueueTask? NewItemQueueTask => _newItemQueueTask;

    internal int ListUpdateCheckFrameCount { get => mListUpdateCheckFrameCount; set => mListUpdateCheckFrameCount = value; }

    public void SetCustomEvent(Action<string, int, int>? onCustomEvent) => mCustomEvent = onCustomEvent;

    /// <summary>
    /// An event from the list itself carries -1 as row index and the list's own instance id; rows
    /// use the other overload with theirs.
    /// </summary>
    public void FireCustomEvent(string eventName) => mCustomEvent?.Invoke(eventName, -1, SceneObject.InstanceId);

    public void FireCustomEvent(string eventName, int itemIndex, int instanceID) => mCustomEvent?.Invoke(eventName, itemIndex, instanceID);

    protected override void OnDestroy()
    {
        // The callbacks would otherwise keep their targets reachable for as long as something
        // still holds the destroyed list.
        mOnGetItemPrefabName = null;
        mOnItemInit = null;
        mOnItemRefresh = null;
        mOnItemGridInit = null;
        mOnItemGridRefresh = null;
    }
}
