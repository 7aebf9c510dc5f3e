using System.Numerics;
using UAnimation;

/// <summary>
/// Scrolls the <see cref="UILoopListView"/> on the same object frame by frame until a given row is the first shown
/// row, optionally easing the step and going on to an extra offset after it arrived.
/// </summary>
public sealed class UILoopListTweenMove : Behaviour
{
    private const float _baseSpeed = 5;
    // Near either end of the content the move stops, arrived or not.
    private const float EndTolerance = 0.00001f;

    [Serialized] private EaseFuncSelector _ease = new();
    private EaseFunction? _easeFunc;
    private bool _isMoving;
    [Serialized] private int _fromIndex;
    [Serialized] private int _toIndex;
    [Serialized] private float _speed = _baseSpeed;
    [Serialized] private Direction _direction = Direction.Down;
    private int _frameCounter;
    [Serialized] private float _offestFinalX;
    [Serialized] private float _offsetFinalY;
    private Vector3 _offsetEndPos;
    private bool _offsetEndPosSetUp;
    private Action? _onBegin;
    private Action? _onEnd;
    private UILoopListView? _loopList;

    /// <summary>Which way the content moves: the rows in the named direction come into view.</summary>
    public enum Direction
    {
        None = 0,
        Up = 1,
        Down = 2,
        Left = 3,
        Right = 4,
    }

    public EaseFuncSelector ease { get => _ease; set => _ease = value; }

    public bool isMoving => _isMoving;

    public float speed => _speed;

    public Direction direction => _direction;

    public int fromIndex => _fromIndex;

    public int toIndex => _toIndex;

    private UILoopListView? LoopList => _loopList.IsAlive() ? _loopList : _loopList = GetComponent<UILoopListView>();

    /// <summary>
    /// Starts a move until row <paramref name="toIndex"/> is the first shown row, at |toIndex − first| × speed per
    /// frame; direction 0 is the one that shows the target. A running move is replaced only when forced.
    /// </summary>
    public void TweenMoveToIndex(int toIndex, float speed, int direction, bool forceMove, float finalOffestX, float finalOffestY,
        Action? onBegin, Action? onEnd)
    {
        if (_isMoving && !forceMove)
            return;
        var list = LoopList;
        if (list is null || !list.ScrollRect.IsAlive() || list.ShownItemCount == 0)
            return;
        _fromIndex = list.GetShownItemByIndexWithoutCheck(0).itemIndex;
        _toIndex = toIndex;
        _direction = (Direction)direction;
        _offestFinalX = finalOffestX;
        _offsetFinalY = finalOffestY;
        _onBegin = onBegin;
        _onEnd = onEnd;
        _speed = Math.Abs(toIndex - _fromIndex) * speed;
        if (_speed == 0)
            return;
        if (_direction == Direction.None)
            _direction = TowardsTarget(list.ArrangeType, toIndex < _fromIndex);
        _offsetEndPosSetUp = false;
        _frameCounter = 0;
        _isMoving = true;
        Guarded.Invoke(_onBegin, this);
    }

    /// <summary>The designer's test: a forced move with the stored target, speed, direction and offsets, without callbacks.</summary>
    public void TestTweenMove() => TweenMoveToIndex(_toIndex, _speed, (int)_direction, true, _offestFinalX, _offsetFinalY, null, null);

    protected override void Start() => _ = LoopList;

    protected override void Update()
    {
        if (!_isMoving)
            return;
        var list = LoopList;
        if (list is null || list.ScrollRect is not { } scroll || !scroll.IsAlive() || list.ShownItemCount == 0 || list.ContainerTrans is not { } container)
            return;
        var first = list.GetShownItemByIndexWithoutCheck(0).itemIndex;
        var finished = Finished(container, first);
        if (finished || _frameCounter > 0 && AtContentEnd(scroll))
        {
            End(first);
            return;
        }
        var step = StepFactor(first) * _speed;
        var position = container.LocalPosition;
        switch (_direction)
        {
            case Direction.Down: position.Y += step; break;
            case Direction.Up: position.Y -= step; break;
            case Direction.Right: position.X -= step; break;
            case Direction.Left: position.X += step; break;
        }
        container.LocalPosition = position;
        _frameCounter++;
    }

    protected override void OnDestroy() => _onBegin = _onEnd = null;

    private static Direction TowardsTarget(LoopListArrangeType arrangement, bool backwards) => arrangement switch
    {
        LoopListArrangeType.TopToBottom => backwards ? Direction.Up : Direction.Down,
        LoopListArrangeType.BottomToTop => backwards ? Direction.Down : Direction.Up,
        LoopListArrangeType.LeftToRight => backwards ? Direction.Left : Direction.Right,
        _ => backwards ? Direction.Right : Direction.Left,
    };

    private bool Finished(Transform container, int first)
    {
        var arrived = _direction is Direction.Down or Direction.Right ? first >= _toIndex : first <= _toIndex;
        if (!arrived)
            return false;
        if (_offestFinalX == 0 && _offsetFinalY == 0)
            return true;
        var position = container.LocalPosition;
        if (!_offsetEndPosSetUp)
        {
            _offsetEndPos = position + new Vector3(_offestFinalX, _offsetFinalY, 0);
            _offsetEndPosSetUp = true;
        }
        var reached = _offestFinalX != 0 ? position.X >= _offsetEndPos.X : position.Y >= _offsetEndPos.Y;
        if (reached)
            container.LocalPosition = _offsetEndPos;
        return reached;
    }

    private bool AtContentEnd(GameEngine.UI.ScrollRect scroll)
    {
        var normalized = _direction is Direction.Up or Direction.Down ? scroll.verticalNormalizedPosition : scroll.horizontalNormalizedPosition;
        return MathF.Abs(normalized) < EndTolerance || MathF.Abs(normalized - 1) < EndTolerance;
    }

    // The ease is read once per move: a selector builds a new function on every read.
    private float StepFactor(int first)
    {
        if (!_ease.hasFunc)
        {
            _easeFunc = null;
            return 1;
        }
        if (_frameCounter == 0 || _easeFunc is null)
            _easeFunc = SelectedEase.Read(_ease, EaseFunc.Linear, this);
        var t = Math.Clamp((first - _fromIndex) / (_toIndex - _fromIndex + 0.00001f), 0, 1);
        return Math.Max(_easeFunc(t), 0.1f);
    }

    private void End(int first)
    {
        _speed = _baseSpeed;
        _fromIndex = first;
        _isMoving = false;
        Guarded.Invoke(_onEnd, this);
    }
}
