using System.Numerics;
using UAnimation;

/// <summary>
/// A lottery reel: image items glide through fixed places, the front one wrapping to the back, until the chosen image
/// stops at the chosen place. Advances on its <see cref="GameLoop"/>'s clock when bound, else on real time.
/// </summary>
public sealed class UIRunImage : GameLoopChild
{
    [Serialized] private float _duration = 1;
    [Serialized] private int _endItemIndex;
    [Serialized] private int _loopTimes = 10;
    [Serialized] private EaseFuncSelector _runEase = new();
    [Serialized] private List<UIRunImageItem> _imageItems = new();
    [Serialized] private List<Sprite> _imageSprites = new();
    [Serialized] private UIEvent? _uiEvent;

    // Front first; a move takes the front item to the back.
    private readonly List<UIRunImageItem> _runItemsQ = new();
    private readonly List<Vector3> _itemPositions = new();
    private RunStartTime _start;
    private int _totalRunTimes;
    private int _curRunTimes = -1;
    private int _totalItemCount;
    private EaseFunction _runEaseFunc = EaseFunc.Linear;

    public float duration { get => _duration; set => _duration = value; }

    public int endItemIndex { get => _endItemIndex; set => _endItemIndex = value; }

    public int loopTimes { get => _loopTimes; set => _loopTimes = value; }

    public EaseFuncSelector runEase { get => _runEase; set => _runEase = value; }

    public List<UIRunImageItem> imageItems => _imageItems;

    public List<Sprite> imageSprites => _imageSprites;

    public UIEvent? uiEvent { get => _uiEvent; set => _uiEvent = value; }

    /// <summary>The items in queue order, front first.</summary>
    public IReadOnlyList<UIRunImageItem> runItems => _runItemsQ;

    public int totalRunTimes => _totalRunTimes;

    public bool isRunning => _start.IsRunning;

    /// <summary>Starts a run; a target of -1 keeps the move count set before.</summary>
    public void Begin(int targetIndex = -1)
    {
        _start.Begin();
        if (targetIndex != -1)
            SetTargetIndex(targetIndex);
        _curRunTimes = -1;
        _uiEvent?.FireUIEvent(UIEventType.OnStart);
    }

    /// <summary>Makes the remaining moves at once and puts every item at its place.</summary>
    public void End()
    {
        while (_curRunTimes < _totalRunTimes)
            MoveOnce();
        for (var k = 0; k < _runItemsQ.Count; k++)
            _runItemsQ[k].Transform.LocalPosition = _itemPositions[k];
        _start.Clear();
        _totalRunTimes = 0;
        _curRunTimes = -1;
        _uiEvent?.FireUIEvent(UIEventType.OnEnd);
    }

    public void SetTargetIndex(int targetIndex) => _totalRunTimes = CalcRunItemTimes(targetIndex);

    /// <summary>Moves after which the image <paramref name="targetIndex"/> stands at the end place, after the full turns.</summary>
    public int CalcRunItemTimes(int targetIndex)
    {
        var place = _totalItemCount;
        for (var k = 0; k < _runItemsQ.Count; k++)
        {
            if (_runItemsQ[k].index == targetIndex)
            {
                place = k;
                break;
            }
        }
        return _loopTimes * _totalItemCount + place - 1 - _endItemIndex;
    }

    /// <summary>Advances the reel to <paramref name="time"/> on the widget's clock.</summary>
    public void RunUpdate(float delta, float time)
    {
        if (!_start.TryGetProgress(this, time, _duration, out var progress))
            return;
        if (progress >= 1)
        {
            End();
            return;
        }
        var travelled = _runEaseFunc(progress) * (_totalRunTimes + 1);
        var whole = (int)MathF.Floor(travelled);
        while (_curRunTimes < whole && _curRunTimes < _totalRunTimes)
            MoveOnce();
        // Behind the eased position (an overshoot held back by the count): the items wait this frame.
        if (whole != _curRunTimes)
            return;
        var r = travelled - whole;
        var last = _runItemsQ.Count - 1;
        for (var k = 0; k < last; k++)
            _runItemsQ[k].Transform.LocalPosition = Vector3.Lerp(_itemPositions[k + 1], _itemPositions[k], r);
        if (last >= 0)
            _runItemsQ[last].Transform.LocalPosition = _itemPositions[last];
    }

    public override void LoopUpdate(int msDelta, int msTime, float sDelta, float sTime) => RunUpdate(sDelta, sTime);

    protected override void Awake()
    {
        if (_imageItems.Count == 0)
            _imageItems.AddRange(GetComponentsInChildren<UIRunImageItem>(true));
        _totalItemCount = _imageItems.Count;
        for (var i = 0; i < _imageItems.Count; i++)
        {
            var item = _imageItems[i];
            if (_imageSprites.Count > 0 && item.image is { } image && (uint)item.index < (uint)_imageSprites.Count)
                image.sprite = _imageSprites[item.index];
            _itemPositions.Add(item.Transform.LocalPosition);
            _runItemsQ.Add(item);
        }
        _runEaseFunc = SelectedEase.Read(_runEase, EaseFunc.Linear, this);
    }

    protected override void Update()
    {
        if (!IsGameLoopBinded())
            RunUpdate(Time.deltaTime, Time.realtimeSinceStartup);
    }

    protected override void OnDestroy() => BindGameLoop(null);

    private void MoveOnce()
    {
        if (_runItemsQ.Count > 0)
        {
            var front = _runItemsQ[0];
            _runItemsQ.RemoveAt(0);
            _runItemsQ.Add(front);
        }
        _curRunTimes++;
    }
}
