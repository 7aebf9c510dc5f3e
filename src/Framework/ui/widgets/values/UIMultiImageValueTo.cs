/*
 * Moves a position linearly across stacked layers and draws it on a small, reused set of images.
 * ExecValueTo stores both ends and the speed and draws the first state; Update then derives the
 * position from the elapsed time, and End snaps to the exact target and goes idle. All of them
 * draw through Show, which picks image and colour from the layer index and reports each change of
 * layer. _beginTime carries the state: 0 is idle, -1 is waiting for the first frame, anything else
 * is the start time. Start calls Reset, so a move has to begin after Start to survive.
 */
using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>
/// A bar drawn as stacked layers: a position is a layer index plus a fill fraction of that layer; the
/// layer images and colours are reused cyclically as the position moves across layers.
/// </summary>
public sealed class UIMultiImageValueTo : Behaviour
{
    [Serialized] private EngineEvent _startEvent = new();
    [Serialized] public EngineEvent _singleEndEvent = new();
    [Serialized] private List<Image> _uiImageList = new();
    [Serialized] private List<Color> _uiColorList = new();
    private int _curImageIndex;
    private int _curColorIndex = -1;
    private int _curValueIndex;
    private Action? _onValueEnd;
    private Action<bool, int>? _onSingleEnd;
    private int _beginValueIndex;
    private float _beginPercent;
    private int _endValueIndex;
    private float _endPercent;
    private float _curPercent;
    private float _beginTime;
    private float _duration = 1f;
    private bool _isUpdateByDelta;
    private float _nowTime;
    private float _speed;
    private int _lastImageIndex = -1;
    /// <summary>
    /// Below layer 0, so the first Show after a reset counts as a rise to layer 0 and reports it.
    /// </summary>
    private int _lastValueIndex = -1;

    public EngineEvent startEvent => _startEvent;

    public List<Image> uiImageList => _uiImageList;

    public List<Color> uiColorList => _uiColorList;

    public int curImageIndex => _curImageIndex;

    public int curColorIndex => _curColorIndex;

    public int curValueIndex
    {
        get => _curValueIndex;
        set => _curValueIndex = value;
    }

    public float curPercent => _curPercent;

    public int imageCount => _uiImageList.Count;

    public int colorCount => _uiColorList.Count;

    /// <summary>The current layer's image: the first one when the index is outside the list, none without images.</summary>
    public Image? uiImage => ImageAt(_curImageIndex);

    /// <summary>The image shown before, found as <see cref="uiImage"/> is.</summary>
    public Image? uiLastImage => ImageAt(_lastImageIndex);

    public void SetSingleEndCallBack(Action<bool, int>? callBack) => _onSingleEnd = callBack;

    /// <summary>Starts moving; a negative begin fraction or index starts from the current one.</summary>
    public void ExecValueTo(float beginPercent, int beginValueIndex, float endPercent, int endValueIndex, float duration,
        Action? endAction = null, bool isUpdateByDelta = false)
    {
        _beginPercent = beginPercent < 0 ? _curPercent : beginPercent;
        _beginValueIndex = beginValueIndex < 0 ? _curValueIndex : beginValueIndex;
        _endPercent = endPercent;
        _endValueIndex = endValueIndex;
        _duration = duration;
        _onValueEnd = endAction;
        _isUpdateByDelta = isUpdateByDelta;
        _nowTime = -1f;
        if (duration <= 0)
        {
            // Without a duration the position jumps straight to the end, so the first Show draws
            // no begin state.
            _curValueIndex = _endValueIndex;
            _curPercent = _endPercent;
        }
        else
        {
            _curValueIndex = _beginValueIndex;
            _curPercent = _beginPercent;
        }
        _beginTime = -1f;
        // Layers per second over the combined position: from layer 1 at 0.5 to layer 3 at 0.25 in
        // 2 s is (3.25 - 1.5) / 2 = 0.875. It is negative for a falling bar.
        _speed = duration > 0 ? (_endValueIndex + _endPercent - (_beginValueIndex + _beginPercent)) / duration : 0f;
        Show();
        // A timed move that already stands at its target ends here without running the end action;
        // a duration of 0 or less does run it.
        if (duration <= 0 || (_curValueIndex == _endValueIndex && _curPercent == _endPercent))
            End(duration <= 0);
    }

    /// <summary>Back to the start: every index, fraction and the clock at 0, idle; nothing is redrawn.</summary>
    public void Reset()
    {
        // Listeners run before the fields are cleared, so they still read the previous position.
        _startEvent.Invoke();
        _curImageIndex = 0;
        _curColorIndex = 0;
        _curValueIndex = 0;
        _beginValueIndex = 0;
        _beginPercent = 0;
        _endValueIndex = 0;
        _endPercent = 0;
        _curPercent = 0;
        _beginTime = 0;
        _nowTime = 0;
        _speed = 0;
        _lastImageIndex = -1;
        _lastValueIndex = -1;
        _duration = 1f;
        _isUpdateByDelta = false;
    }

    protected override void Start() => Reset();

    protected override void Update()
    {
        if (_beginTime == 0)
            return;
        var realtime = Time.realtimeSinceStartup;
        // The clock starts at the first frame, so time spent between ExecValueTo and that frame
        // does not shorten the move.
        if (_beginTime == -1f)
        {
            _beginTime = realtime;
            _nowTime = realtime;
        }
        // By delta, the clock is the sum of capped frame steps, so a long stall delays the move
        // instead of skipping part of it; otherwise real time counts in full.
        var time = _isUpdateByDelta ? _nowTime + Math.Min(Time.deltaTime, UIComponentValueTo<Image>.MaxUnboundStep) : realtime;
        _nowTime = time;
        var elapsed = time - _beginTime;
        if (elapsed >= _duration)
        {
            End(true);
            return;
        }
        var v = elapsed * _speed + _beginPercent;
        // Floor, not a cast, keeps the fraction from 0 up when falling: from layer 2 at 0.25 with
        // v = -0.25, floor gives -1, so the position is layer 1 at 0.75.
        var layers = MathF.Floor(v);
        _curValueIndex = _beginValueIndex + (int)layers;
        _curPercent = v - layers;
        Show();
        if (_curPercent == _endPercent && _curValueIndex == _endValueIndex)
            End(true);
    }

    protected override void OnDestroy()
    {
        _onValueEnd = null;
        _onSingleEnd = null;
        _startEvent.RemoveAllListeners();
        _singleEndEvent.RemoveAllListeners();
    }

    private Image? ImageAt(int index)
    {
        if (_uiImageList.Count == 0)
            return null;
        return index >= 0 && index < _uiImageList.Count ? _uiImageList[index] : _uiImageList[0];
    }

    private void End(bool runEndAction)
    {
        _curValueIndex = _endValueIndex;
        _curPercent = _endPercent;
        // Reports a layer change if the end lies in another layer than the last frame drew; when
        // the layer is the same, only the fill is written.
        Show();
        // Idle is set before the end action runs, so that action can start a new move without it
        // being cancelled here.
        _beginTime = 0;
        _isUpdateByDelta = false;
        _nowTime = 0;
        if (runEndAction)
            Guarded.Invoke(_onValueEnd, this);
    }

    private void Show()
    {
        var images = _uiImageList.Count;
        // With three images, layer 4 uses image 1. The remainder of a negative layer is zero or
        // negative, and Max turns it into 0.
        _curImageIndex = images > 0 ? Math.Max(0, _curValueIndex % images) : 0;
        _curColorIndex = _uiColorList.Count > 0 ? Math.Max(0, _curValueIndex % _uiColorList.Count) : -1;
        var current = uiImage;
        if (_curValueIndex > _lastValueIndex)
        {
            // The layer being left may have been drawn below full by its last frame, so it is
            // filled up here. With a single image this is the current one too, and the fill
            // written further down replaces it.
            if (uiLastImage is { } last)
                last.fillAmount = 1f;
            if (current is not null)
            {
                // The last sibling is drawn on top, so the new layer covers the one it rises over.
                current.Transform.SetAsLastSibling();
                if (_curColorIndex >= 0)
                    current.color = _uiColorList[_curColorIndex];
            }
            Guarded.Invoke(_onSingleEnd, true, _curValueIndex, this);
            _singleEndEvent.Invoke();
        }
        else if (_curValueIndex < _lastValueIndex)
        {
            // When falling, the image being left goes behind its siblings, which uncovers the
            // layer below.
            uiLastImage?.Transform.SetAsFirstSibling();
            Guarded.Invoke(_onSingleEnd, false, _curValueIndex, this);
            _singleEndEvent.Invoke();
        }
        if (current is not null)
            current.fillAmount = _curPercent;
        // Stored last, because the comparison and uiLastImage above need the layer and image of
        // the previous call.
        _lastImageIndex = _curImageIndex;
        _lastValueIndex = _curValueIndex;
    }
}
