using System.Numerics;

namespace UAnimation;

public sealed partial class Tween
{
    /// <summary>Starts every action (applying time 0 at once when there is no delay) and rewinds; not running.</summary>
    public Tween Prepare()
    {
        for (var i = 0; i < State.ActionCount; i++)
        {
            var action = _actions[i];
            action.Go();
            if (State.DelaySeconds == 0f)
                action.Update(0f, 0f);
        }
        State.CurrentTime = 0f;
        return this;
    }

    public Tween Go()
    {
        Prepare();
        State.IsRunning = true;
        return this;
    }

    /// <summary>Starts; a given callback replaces the complete callback, none keeps the one set before.</summary>
    public Tween Go(Action? onComplete)
    {
        Prepare();
        State.IsRunning = true;
        if (onComplete is not null)
            _onComplete = onComplete;
        return this;
    }

    /// <summary>Starts from the end state and runs backwards at time scale −1.</summary>
    public Tween GoInverse()
    {
        Prepare();
        State.TimeScale = -1f;
        ApplyTime(State.Seconds);
        State.IsRunning = true;
        return this;
    }

    /// <summary>Values are given in world space: the parent's world-to-local matrix (unchanged without a parent).</summary>
    public Tween SetMatrixWorld()
    {
        if (Transform.Parent is { } parent)
        {
            _matrix = parent.WorldToLocalMatrix;
            _enableMatrix = true;
        }
        return this;
    }

    public Tween SetMatrixLocal()
    {
        _matrix = Matrix4x4.Identity;
        _enableMatrix = false;
        return this;
    }

    public Tween SetMatrix(Matrix4x4 matrix)
    {
        _matrix = matrix;
        _enableMatrix = true;
        return this;
    }

    /// <summary>Values are given in the space object's local frame: its local-to-world, then the parent's world-to-local.</summary>
    public Tween SetMatrixSpace(Transform space)
    {
        ArgumentNullException.ThrowIfNull(space);
        // Row vectors: the matrix applied first stands on the left.
        _matrix = Transform.Parent is { } parent ? space.LocalToWorldMatrix * parent.WorldToLocalMatrix : space.LocalToWorldMatrix;
        _enableMatrix = true;
        return this;
    }

    public override void LoopUpdate(int msDelta, int msTime, float sDelta, float sTime) => TweenBatch.Step(ref State, sDelta);

    protected override void Awake()
    {
        // From its first activation the tween's state moves into the batch, and its loop ticks it from there; a
        // tween that never wakes is never destroyed with a callback, so it keeps its state to itself.
        _slot = TweenBatch.Instance.Allocate(_ownState);
        RefreshLoopEntry();
    }

    protected override void Update()
    {
        if (IsGameLoopBinded())
            return;
        TweenBatch.Step(ref State, Math.Min(_ignoreSystemTimeScale ? Time.unscaledDeltaTime : Time.deltaTime, MaxFrameDelta));
    }

    protected override void OnDisable()
    {
        _onDisable?.Invoke();
        if (_destroyWhenDisable)
            Destroy();
    }

    protected override void OnDestroy()
    {
        try
        {
            _onDestroy?.Invoke();
            if (_locateToEndWhenDestroyed)
                ApplyTime(State.Seconds);
            State.Events?.Clear();
            Array.Clear(_actions, 0, State.ActionCount);
            State.ActionCount = 0;
            State.FirstAction = null;
            State.MoveTarget = null;
            _onComplete = null;
        }
        finally
        {
            if (_slot >= 0)
            {
                _ownState = TweenBatch.Instance.Free(_slot);
                _slot = -1;
            }
        }
    }

    /// <summary>
    /// One update step of <paramref name="delta"/> seconds. Callbacks may change or destroy the tween, so the state is
    /// read afresh after each.
    /// </summary>
    internal void Step(float delta)
    {
        if (!State.IsRunning)
            return;
        if (State.DelaySeconds >= 0f)
        {
            State.DelaySeconds -= delta;
            if (State.DelaySeconds > 0f)
                return;
            _onStart?.Invoke();
            if (_isPlaySync && State.Seconds > 0f)
                SyncPhase();
        }

        var fromTime = State.CurrentTime;
        ApplyTime(fromTime + State.TimeScale * delta);
        State.OnUpdate?.Invoke(Normalize(State.CurrentTime));
        FireEvents(fromTime, State.CurrentTime);

        if (State.Mode == TweenMode.Once && (State.TimeScale > 0f ? State.CurrentTime >= State.Seconds : State.CurrentTime <= 0f))
            Complete();
    }

    private void SyncPhase()
    {
        var s = GetSTime();
        if (State.Mode == TweenMode.PingPong)
            ApplyTime(s % (2f * State.Seconds));
        else if (State.Mode == TweenMode.Loop)
            ApplyTime(s % State.Seconds);
    }

    private void FireEvents(float fromTime, float toTime)
    {
        if (State.Events is not { } events)
            return;
        var low = Math.Min(fromTime, toTime);
        var high = Math.Max(fromTime, toTime);
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!e.fired && e.time >= low && e.time <= high)
                e.Invoke();
        }
    }

    internal void Complete()
    {
        // Stops here so that a second step in the same frame cannot complete it again before it is destroyed.
        State.IsRunning = false;
        _onComplete?.Invoke();
        for (var i = 0; i < State.ActionCount; i++)
            _actions[i].OnComplete();
        Destroy();
    }

    /// <summary>Sets the time and applies it to every action: eased, mode-adjusted progress and the linear ratio.</summary>
    private void ApplyTime(float value)
    {
        ref var state = ref State;
        state.CurrentTime = value;
        var p = Normalize(value);
        var m = TweenBatch.AdjustForMode(state.Mode, p);
        var transTime = state.Ease is { } ease ? ease(m) : m;
        // The first action straight from the state: one dependent load less before the object is written.
        if (State.FirstAction is not { } first)
            return;
        first.Update(transTime, p);
        for (var i = 1; i < State.ActionCount; i++)
            _actions[i].Update(transTime, p);
    }

    private float Normalize(float time) => TweenBatch.Normalize(State.Seconds, time);
}
