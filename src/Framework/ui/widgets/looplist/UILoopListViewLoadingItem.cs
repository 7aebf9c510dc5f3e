/*
 * Adds the pull-to-load states to a row. SetLoadingState moves between them, sizes the row along
 * the list's axis, and then fires the designer event followed by the code callback registered
 * through SetLoadingEvent. Pulling opens the row, Loading keeps the size it has, and a finished
 * load collapses it and refreshes the list's rows.
 */
using System.Globalization;
using GameEngine.UI;

/// <summary>
/// The pull-to-load row of a <see cref="UILoopListView"/>: collapsed while idle, opened to its loading size while
/// the user pulls past it, held in Loading until the updatable code reports the rows loaded.
/// </summary>
public class UILoopListViewLoadingItem : UILoopListViewItem
{
    [Serialized] private EngineEvent _pullingEvent = new();
    [Serialized] private EngineEvent _loadingEvent = new();
    [Serialized] private EngineEvent _loadedEvent = new();
    [Serialized] private float _loadingItemSize = 100;
    /// <summary>
    /// Between calls this is None, Pulling or Loading; Loaded is turned into None as soon as it is
    /// handled.
    /// </summary>
    private LoopListPullLoadingState _loadingState = LoopListPullLoadingState.None;
    private Action<int>? _onPulling;
    private Action<int>? _onLoading;
    private Action<int>? _onLoaded;

    // Set at construction too: a template that never wakes (kept inactive) still turns pull-to-load on.
    public UILoopListViewLoadingItem() => isLoadingItem = true;

    public EngineEvent pullingEvent => _pullingEvent;

    public EngineEvent loadingEvent => _loadingEvent;

    public EngineEvent loadedEvent => _loadedEvent;

    public float loadingItemSize { get => _loadingItemSize; set => _loadingItemSize = value; }

    public LoopListPullLoadingState loadingState => _loadingState;

    public override void SetLoadingState(int state)
    {
        // Repeating the current state does nothing, so events fire on changes and not on each
        // frame of a pull.
        if (state == (int)_loadingState)
            return;
        QVDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, "SetPullLoadingState {0} {1}", _loadingState, state), QVLogFlags.Default, this);
        _loadingState = (LoopListPullLoadingState)state;
        switch (_loadingState)
        {
            case LoopListPullLoadingState.Loading:
                _loadingEvent.Invoke();
                Guarded.Invoke(_onLoading, itemIndex, this);
                break;
            case LoopListPullLoadingState.Pulling:
                SetSizeAlongAxis(_loadingItemSize);
                _pullingEvent.Invoke();
                Guarded.Invoke(_onPulling, itemIndex, this);
                break;
            default:
                // Handles None and Loaded alike: both collapse the row and report it as loaded.
                SetSizeAlongAxis(0);
                // Set before the event and callback, so both already see an idle row and may start
                // a new pull.
                _loadingState = LoopListPullLoadingState.None;
                _loadedEvent.Invoke();
                Guarded.Invoke(_onLoaded, itemIndex, this);
                // Tests the requested state, because the stored one is None by now. The refresh
                // comes last, after the callback has had its chance to update the data.
                if (state == (int)LoopListPullLoadingState.Loaded)
                    _parentListView?.RefreshAllItems();
                break;
        }
    }

    public override void SetLoadingEvent(int state, Action<int>? onEvent)
    {
        // One callback per state, where a new one replaces the old and null removes it. States
        // other than Loading and Pulling share the loaded callback, matching SetLoadingState.
        switch (state)
        {
            case (int)LoopListPullLoadingState.Loading:
                _onLoading = onEvent;
                break;
            case (int)LoopListPullLoadingState.Pulling:
                _onPulling = onEvent;
                break;
            default:
                _onLoaded = onEvent;
                break;
        }
    }

    protected override void Awake() => isLoadingItem = true;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _onPulling = _onLoading = _onLoaded = null;
    }

    private void SetSizeAlongAxis(float size)
    {
        // Falls back to vertical without a list, as itemSize does, so the size set here is the
        // size the row reports.
        var vertical = _parentListView is null || _parentListView.IsVertList;
        cachedRectTransform.SetSizeWithCurrentAnchors(vertical ? RectTransform.Axis.Vertical : RectTransform.Axis.Horizontal, size);
    }
}
