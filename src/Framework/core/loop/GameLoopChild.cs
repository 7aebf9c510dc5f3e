/// <summary>
/// Base of everything a <see cref="GameLoop"/> drives. A child binds to one loop, picks its game or loop
/// clock, and receives <see cref="LoopUpdate"/> once per update of that loop. Binding and leaving during a
/// tick pass are deferred (pending list, leaving mark), so the loop's list is never changed while walked. A copy
/// (or a child read from a document) starts unbound: no loop lists it, so it must not keep a loop of the saved fields.
/// </summary>
public abstract class GameLoopChild : Behaviour, ISerializationCallbacks
{
    [Serialized] protected GameLoop? _loop;
    [Serialized] protected bool _isGameLoop;
    [Serialized] protected GameLoop? _unBindingLoop;

    // The child's one live entry: the loop that listed it last and where (see GameLoop's entry indices).
    // Every change the tick must know of (binding, activity, clock) is written into that entry, so the
    // tick reads the loop's own array and touches the child only to call it.
    internal GameLoop? EntryLoop;
    internal int EntryIndex;

    /// <summary>The loop the child belongs to. Setting a loop binds to it; setting null leaves the current loop.</summary>
    public GameLoop? loop
    {
        get => _loop;
        set => BindGameLoop(value);
    }

    public bool isGameLoop
    {
        get => _isGameLoop;
        set
        {
            _isGameLoop = value;
            EntryLoop?.OnChildClockChanged(this);
        }
    }

    /// <summary>The loop this child is leaving; that loop drops it at its next tick pass.</summary>
    public GameLoop? unBindingLoop => _unBindingLoop;

    public virtual void BindGameLoop(GameLoop? loop)
    {
        if (loop is not null && _unBindingLoop == loop)
        {
            _unBindingLoop = null;
            OnBindingChanged();
            if (_loop != loop)
            {
                // Back to a loop that still lists it: leave the other one, register nowhere again.
                TryUnBindGameLoop();
                _loop = loop;
            }
            return;
        }
        if (_loop == loop)
            return;
        TryUnBindGameLoop();
        _loop = loop;
        OnBindingChanged();
        loop?.BindLoopChild(this);
    }

    public virtual void TryUnBindGameLoop()
    {
        _unBindingLoop = _loop;
        OnBindingChanged();
    }

    public virtual bool UnBindGameLoop(bool force = false)
    {
        OnBindingChanged();
        if (force)
        {
            _loop = null;
            _unBindingLoop = null;
            return true;
        }
        if (_unBindingLoop is null)
            return false;
        if (_loop == _unBindingLoop)
        {
            _loop = null;
            _unBindingLoop = null;
            return true;
        }
        _unBindingLoop = null;
        return false;
    }

    public abstract void LoopUpdate(int msDelta, int msTime, float sDelta, float sTime);

    /// <summary>The batch that keeps this child's per-update state, with its slot there; a loop then ticks the slot.</summary>
    internal virtual LoopBatch? Batch => null;

    internal virtual int BatchSlot => -1;

    /// <summary>Has the loop that lists this child read its entry again at its next pass (its batch slot changed).</summary>
    internal void RefreshLoopEntry() => EntryLoop?.OnChildBindingChanged(this);

    public bool IsGameLoopBinded() => _loop.IsAlive();

    /// <summary>With a loop: whether the child is leaving that loop; without: whether it is leaving any.</summary>
    public bool IsUnBinding(GameLoop? loop = null) => loop is null ? _unBindingLoop is not null : _unBindingLoop == loop;

    /// <summary>Current time of the child's clock in ms; unbound, real time since start-up.</summary>
    public int GetMSTime()
    {
        var bound = _loop;
        return bound.IsAlive() ? bound.GetMSTime(_isGameLoop) : (int)(Time.RealtimeSinceStartupAsDouble * 1000);
    }

    /// <summary>Current time of the child's clock in seconds; unbound, real time since start-up.</summary>
    public float GetSTime()
    {
        var bound = _loop;
        return bound.IsAlive() ? bound.GetSTime(_isGameLoop) : Time.realtimeSinceStartup;
    }

    public void BindBattleLoop()
    {
    }

    protected sealed override void OnObjectActivityChanged() => EntryLoop?.OnChildActivityChanged(this);

    void ISerializationCallbacks.OnBeforeSerialize()
    {
    }

    void ISerializationCallbacks.OnAfterDeserialize()
    {
        _loop = null;
        _unBindingLoop = null;
    }

    // The loop re-reads the child's binding at its next pass.
    private void OnBindingChanged() => EntryLoop?.OnChildBindingChanged(this);
}
