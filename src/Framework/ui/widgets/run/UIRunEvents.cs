using UAnimation;

/// <summary>
/// A run of lights over a ring of child <see cref="UIEvent"/>s: steps the lit index along the ring a set number of
/// times, eased over the duration, firing leave and enter on the children, and stops on the target. Advances on its
/// <see cref="GameLoop"/>'s clock when bound, else on real time.
/// </summary>
public sealed class UIRunEvents : GameLoopChild
{
    public float duration = 3;
    public int loopTimes = 1;
    public EaseFuncSelector runEase = new();
    public List<UIEvent?> eventItems = new();
    public UIEvent? uiEvent;

    // The facade writes it before a run.
    internal int _currentIndex;
    private RunStartTime _start;
    private int _totalRunTimes;
    private int _curRunTimes;
    private int _totalItemCount;
    private EaseFunction _runEaseFunc = EaseFunc.Linear;

    /// <summary>The lit child.</summary>
    public int currentIndex => _currentIndex;

    public int totalRunTimes => _totalRunTimes;

    public int curRunTimes => _curRunTimes;

    public bool isRunning => _start.IsRunning;

    /// <summary>Starts a run; a target of -1 keeps the step count set before.</summary>
    public void Begin(int targetIndex = -1)
    {
        if (_totalItemCount == 0)
            return;
        if (targetIndex != -1)
            SetTargetIndex(targetIndex);
        _start.Begin();
        _curRunTimes = 0;
        uiEvent?.FireUIEvent(UIEventType.OnStart);
        FireChildEvent(_currentIndex, UIEventType.OnStart);
    }

    /// <summary>Makes the remaining steps at once and ends the run.</summary>
    public void End()
    {
        // Without children there is no ring to step along.
        while (_curRunTimes < _totalRunTimes && _totalItemCount > 0)
            StepOnce();
        _totalRunTimes = 0;
        _curRunTimes = 0;
        _start.Clear();
        uiEvent?.FireUIEvent(UIEventType.OnEnd);
        FireChildEvent(_currentIndex, UIEventType.OnEnd);
    }

    public void SetTargetIndex(int index) => _totalRunTimes = CalcRunItemTimes(_currentIndex, index);

    public void SetCurrentIndex(int index) => _currentIndex = index;

    /// <summary>Steps from <paramref name="currentIndex"/> to <paramref name="targetIndex"/> after <see cref="loopTimes"/> full turns.</summary>
    public int CalcRunItemTimes(int currentIndex, int targetIndex) =>
        targetIndex + (targetIndex < currentIndex ? _totalItemCount : 0) + _totalItemCount * loopTimes - currentIndex;

    public void FireChildEvent(int index, UIEventType type)
    {
        if ((uint)index < (uint)eventItems.Count && eventItems[index] is { } item)
            item.FireUIEvent(type);
    }

    public void FireChildEvent(int index, string name)
    {
        if ((uint)index < (uint)eventItems.Count && eventItems[index] is { } item)
            item.FireUIEvent(name);
    }

    /// <summary>Advances the run to <paramref name="time"/> on the widget's clock.</summary>
    public void RunUpdate(float delta, float time)
    {
        if (!_start.TryGetProgress(this, time, duration, out var progress))
            return;
        if (progress >= 1)
        {
            End();
            return;
        }
        // Truncation is the floor wherever a step can be due (at or above 0).
        // The linear ease is the identity: skipping its call spares each running run a delegate call per frame.
        var ease = _runEaseFunc;
        var due = (int)((ReferenceEquals(ease, EaseFunc.linear) ? progress : ease(progress)) * _totalRunTimes);
        // Steps never go back, and an overshooting ease never passes the count.
        while (_curRunTimes < due && _curRunTimes < _totalRunTimes)
            StepOnce();
    }

    public override void LoopUpdate(int msDelta, int msTime, float sDelta, float sTime) => RunUpdate(sDelta, sTime);

    protected override void Awake()
    {
        if (eventItems.Count == 0)
        {
            QVDebug.LogError("eventItems.Count == 0", QVLogFlags.UI, SceneObject);
            return;
        }
        _totalItemCount = eventItems.Count;
        _runEaseFunc = SelectedEase.Read(runEase, EaseFunc.Linear, this);
    }

    protected override void Update()
    {
        if (!IsGameLoopBinded())
            RunUpdate(Time.deltaTime, Time.realtimeSinceStartup);
    }

    protected override void OnDestroy() => BindGameLoop(null);

    private void StepOnce()
    {
        _curRunTimes++;
        FireChildEvent(_currentIndex, UIEventType.OnLeave);
        _currentIndex = (_currentIndex + 1) % _totalItemCount;
        FireChildEvent(_currentIndex, UIEventType.OnEnter);
    }
}
