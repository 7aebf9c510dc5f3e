using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>
/// Moves a value of the component <typeparamref name="T"/> on the same object from one value to another
/// over time: ticked by its <see cref="GameLoop"/> when bound, else by the engine's per-frame update.
/// </summary>
public abstract class UIComponentValueTo<T> : GameLoopChild where T : Component
{
    // Cut of one unbound by-delta step, so a hitch does not jump the animation.
    internal const float MaxUnboundStep = 0.2f;

    [Serialized] protected EngineEvent _startEvent = new();
    [Serialized] protected EngineEvent _endEvent = new();
    protected T? _comp;
    protected Action? _onValueEnd;
    protected float _beginPercent;
    protected float _endPercent;
    protected float _curPercent;
    protected float _beginTime = -2f;
    [Serialized] protected float _duration = 1f;
    [Serialized] protected float _delta;
    protected bool _isUpdateByDelta;
    protected float _nowTime;
    protected float _lastUpdateTime;

    public EngineEvent startEvent => _startEvent;

    public EngineEvent endEvent => _endEvent;

    /// <summary>The driven component, found on first use.</summary>
    public T? Comp
    {
        get
        {
            if (_comp is null && GetComponent<T>() is { } found)
            {
                _comp = found;
                OnInit(found);
            }
            return _comp;
        }
    }

    public float curPercent => _curPercent;

    /// <summary>Whether an animation is started or running.</summary>
    public bool isRunning => _beginTime > -2f;

    protected abstract void OnInit(T comp);

    protected abstract void SetProgress(float progress);

    /// <summary>Starts an animation; a negative <paramref name="beginPercent"/> starts from the current value, no loop runs it on the per-frame update.</summary>
    public void ExecValueTo(float beginPercent, float endPercent, float duration, float delta = 0f,
        Action? endAction = null, bool isUpdateByDelta = false, GameLoop? loop = null)
    {
        if (beginPercent < 0)
            beginPercent = _curPercent;
        _beginPercent = beginPercent;
        _endPercent = endPercent;
        _duration = duration;
        _delta = delta;
        _onValueEnd = endAction;
        _isUpdateByDelta = isUpdateByDelta;
        _beginTime = -1f;
        _nowTime = -1f;
        BindGameLoop(loop);
        _curPercent = duration <= 0 ? endPercent : beginPercent;
        ShowProgress(_curPercent);
        _startEvent.Invoke();
        if (duration <= 0)
            End(true);
        else if (beginPercent == endPercent)
            End(false);
    }

    /// <summary>With <paramref name="fireEnd"/>, ends now with the end action; without, freezes at the current value.</summary>
    public void Stop(bool fireEnd)
    {
        if (fireEnd)
            End(true);
        else
            _beginTime = -2f;
    }

    public override void LoopUpdate(int msDelta, int msTime, float sDelta, float sTime) => Tick(sDelta, sTime, true);

    protected override void Update()
    {
        if (_loop is null)
            Tick(Time.deltaTime, Time.realtimeSinceStartup, false);
    }

    protected override void OnDestroy()
    {
        BindGameLoop(null);
        _onValueEnd = null;
    }

    private void Tick(float delta, float time, bool loopDriven)
    {
        if (_beginTime == -1f)
        {
            _beginTime = time;
            _nowTime = time;
        }
        if (_beginTime < 0)
            return;
        if (_isUpdateByDelta)
        {
            if (!loopDriven && delta > MaxUnboundStep)
                delta = MaxUnboundStep;
            time = _nowTime + delta;
        }
        _nowTime = time;
        if (_delta != 0 && (int)time - (int)_lastUpdateTime < _delta)
            return;
        _lastUpdateTime = time;
        var elapsed = time - _beginTime;
        if (elapsed < _duration)
        {
            _curPercent = _beginPercent + elapsed * (_endPercent - _beginPercent) / _duration;
            ShowProgress(_curPercent);
            if (_curPercent == _endPercent)
                End(true);
        }
        else
        {
            End(true);
        }
    }

    private void ShowProgress(float value)
    {
        // Resolving the component runs OnInit before the first value is shown.
        if (_comp is not null || Comp is not null)
            SetProgress(value);
    }

    private void End(bool runEndAction)
    {
        _curPercent = _endPercent;
        ShowProgress(_curPercent);
        _beginTime = -2f;
        _isUpdateByDelta = false;
        _nowTime = 0f;
        TryUnBindGameLoop();
        _endEvent.Invoke();
        if (runEndAction)
            Guarded.Invoke(_onValueEnd, this);
    }
}
