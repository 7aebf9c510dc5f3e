using System.Diagnostics;

/// <summary>
/// A frame loop with two clocks, each in integer milliseconds and float seconds: the loop clock (real
/// time × <see cref="timeScale"/>, capped per update) and the game clock (advanced by the deltas the
/// loop callback returns). Each update ticks the bound children from the last bound to the first,
/// skipping inactive ones; children bound during an update join at the next. A tick allocates nothing.
/// </summary>
public sealed class GameLoop : Behaviour
{
    // The default loop is the one object of its kind not kept across scene loads.
    private static readonly SceneSingleton<GameLoop> Singleton = new(nameof(GameLoop), SceneSingletonOptions.FindExisting);

    /// <summary>Shared stopwatch for timing inside loop callbacks; every loop resets it after its callback.</summary>
    public static readonly Stopwatch SWGame = new();

    private float _timeScale = 1f;
    private int _maxDeltaTime = 99999;
    private bool _isLoopEnable;
    private bool _started;
    private double _startTime;
    // Real time consumed so far in whole milliseconds; the sub-millisecond rest carries to later updates.
    private long _consumedMs;
    private int _msTime;
    private double _sTime;
    private int _msGameTime;
    private double _sGameTime;
    private Func<int, int, int>? loopCallBack;
    // The tick reads this array alone: each entry holds its child and what the pass must know of it,
    // kept up to date by the child when its binding, activity or clock changes. Dropped entries become
    // holes, closed up after a pass once they are an eighth of the list.
    private LoopEntry[] _entries = [];
    // The one batch whose children this loop ticks from their slots; children of any other batch are called.
    private LoopBatch? _batch;
    private int _count;
    private int _holes;
    private readonly List<GameLoopChild> penddingChildList = new();

    static GameLoop() => Engine.AddResetHandler(() =>
    {
        SWGame.Reset();
    });

    /// <summary>The default loop: any loop of the loaded scenes, else a new object "GameLoop" (not kept across scene loads).</summary>
    public static GameLoop INSTANCE => Singleton.Instance;

    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value;
    }

    /// <summary>Cap of one update's real-time delta in ms; the loop clock advances at most timeScale × this.</summary>
    public int maxDeltaTime
    {
        get => _maxDeltaTime;
        set => _maxDeltaTime = value;
    }

    public bool isLoopEnable
    {
        get => _isLoopEnable;
        set => _isLoopEnable = value;
    }

    /// <summary>Real time of the first running update.</summary>
    public float startTime
    {
        get => (float)_startTime;
        set => _startTime = value;
    }

    /// <summary>Real time consumed by the loop clock so far, in whole milliseconds.</summary>
    public float totalTimeDelta
    {
        get => (float)(_consumedMs * 0.001);
        set => _consumedMs = (long)Math.Round(value * 1000.0);
    }

    public int msTime
    {
        get => _msTime;
        set => _msTime = value;
    }

    public float sTime
    {
        get => (float)_sTime;
        set => _sTime = value;
    }

    public int msGameTime
    {
        get => _msGameTime;
        set => _msGameTime = value;
    }

    public float sGameTime
    {
        get => (float)_sGameTime;
        set => _sGameTime = value;
    }

    internal int ChildCount => _count - _holes;

    internal int PendingCount => penddingChildList.Count;

    public static void SWStart() => SWGame.Start();

    public static void SWRestart() => SWGame.Restart();

    public static void SWStop() => SWGame.Stop();

    /// <summary>Sets the callback that returns the game clock's delta; null stops the loop.</summary>
    public void SetLoopCallBack(Func<int, int, int>? callBack)
    {
        loopCallBack = callBack;
        _isLoopEnable = callBack is not null;
    }

    /// <summary>Zeroes both clocks and unbinds every child; the real-time reference stays.</summary>
    public void Reset()
    {
        _msTime = 0;
        _sTime = 0;
        _msGameTime = 0;
        _sGameTime = 0;
        UnBindListed();
        UnBindChildList(penddingChildList);
    }

    private void UnBindListed()
    {
        for (var i = 0; i < _count; i++)
        {
            var child = _entries[i].Child;
            if (child is null)
                continue;
            if (child.loop == this)
                child.UnBindGameLoop(true);
            if (child.EntryLoop == this)
                child.EntryLoop = null;
        }
        Array.Clear(_entries, 0, _count);
        _count = 0;
        _holes = 0;
        for (var i = 0; i < penddingChildList.Count; i++)
        {
            var child = penddingChildList[i];
            if (child.EntryLoop == this)
                child.EntryLoop = null;
        }
    }

    public void UnBindChildList(List<GameLoopChild> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (var i = 0; i < list.Count; i++)
        {
            // An entry left behind by a child that has since moved to another loop is only dropped.
            var child = list[i];
            if (child.loop == this)
                child.UnBindGameLoop(true);
        }
        list.Clear();
    }

    /// <summary>Queues the child; it joins the tick pass from the next update. Called by <see cref="GameLoopChild.BindGameLoop"/>.</summary>
    public void BindLoopChild(GameLoopChild child)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.EntryLoop?.OnChildBindingChanged(child);
        child.EntryLoop = this;
        child.EntryIndex = PendingIndex(penddingChildList.Count);
        penddingChildList.Add(child);
    }

    // Pending entries are numbered below -1, so an index alone says listed (>= 0) or pending.
    private static int PendingIndex(int position) => -2 - position;

    internal void OnChildBindingChanged(GameLoopChild child)
    {
        if ((uint)child.EntryIndex < (uint)_count)
            _entries[child.EntryIndex].State |= LoopEntry.Check;
    }

    internal void OnChildActivityChanged(GameLoopChild child)
    {
        if ((uint)child.EntryIndex < (uint)_count)
            _entries[child.EntryIndex].SetFlag(LoopEntry.Inactive, !child.IsObjectActiveInHierarchy);
    }

    internal void OnChildClockChanged(GameLoopChild child)
    {
        if ((uint)child.EntryIndex < (uint)_count)
            _entries[child.EntryIndex].SetFlag(LoopEntry.GameClock, child.isGameLoop);
    }

    public int GetMSTime(bool isGame = false) => isGame ? _msGameTime : _msTime;

    public float GetSTime(bool isGame = false) => isGame ? (float)_sGameTime : (float)_sTime;

    protected override void Update() => RunUpdate(Time.RealtimeSinceStartupAsDouble);

    protected override void OnDestroy() => Singleton.Release(this);

    /// <summary>One loop update at real time <paramref name="realtime"/> (seconds since start-up).</summary>
    internal void RunUpdate(double realtime)
    {
        if (!_isLoopEnable || _timeScale <= 0)
            return;
        if (!_started)
        {
            // The first running update only takes the reference, also when real time reads 0.
            _started = true;
            _startTime = realtime;
            _consumedMs = 0;
            return;
        }
        // A hair of tolerance keeps representation error (16.9999… for 17 ms) from costing a millisecond.
        var realMs = (int)((realtime - _startTime) * 1000.0 - _consumedMs + 1e-6);
        _consumedMs += realMs;
        var msDelta = (int)((double)_timeScale * realMs);
        var cap = (double)_timeScale * _maxDeltaTime;
        if (cap < msDelta)
            msDelta = (int)cap;
        var sDelta = msDelta * 0.001f;
        _msTime += msDelta;
        _sTime += msDelta * 0.001;

        var gameMsDelta = 0;
        var gameSDelta = 0f;
        if (loopCallBack is { } callBack)
        {
            gameMsDelta = callBack(msDelta, _msTime);
            SWGame.Reset();
            _msGameTime += gameMsDelta;
            gameSDelta = gameMsDelta * 0.001f;
            _sGameTime += gameMsDelta * 0.001;
        }

        JoinPending();
        TickChildren(msDelta, sDelta, gameMsDelta, gameSDelta);
        if (_holes > 0 && _holes * 8 >= _count)
            CloseHoles();
    }

    private void JoinPending()
    {
        var pending = penddingChildList;
        if (pending.Count == 0)
            return;
        if (_entries.Length < _count + pending.Count)
            Array.Resize(ref _entries, Math.Max(_count + pending.Count, _entries.Length * 2));
        for (var i = 0; i < pending.Count; i++)
        {
            var child = pending[i];
            var index = _count++;
            // Only the child's latest binding is its live entry; an older one is checked and dropped.
            if (child.EntryLoop == this && child.EntryIndex == PendingIndex(i))
            {
                child.EntryIndex = index;
                _entries[index] = Entry(child);
            }
            else
            {
                _entries[index] = new LoopEntry(child, LoopEntry.Check, -1);
            }
        }
        pending.Clear();
    }

    private LoopEntry Entry(GameLoopChild child)
    {
        var state = StateOf(child);
        var slot = -1;
        if (child.Batch is { } batch && (_batch ??= batch) == batch)
        {
            slot = child.BatchSlot;
            state |= LoopEntry.Batched;
        }
        return new LoopEntry(child, state, slot);
    }

    private int StateOf(GameLoopChild child)
    {
        var state = child.loop != this || child.unBindingLoop is not null ? LoopEntry.Check : 0;
        if (!child.IsObjectActiveInHierarchy)
            state |= LoopEntry.Inactive;
        if (child.isGameLoop)
            state |= LoopEntry.GameClock;
        return state;
    }

    private void TickChildren(int msDelta, float sDelta, int gameMsDelta, float gameSDelta)
    {
        var msTime = _msTime;
        var sTime = (float)_sTime;
        var msGameTime = _msGameTime;
        var sGameTime = (float)_sGameTime;
        var entries = _entries;
        for (var i = _count - 1; i >= 0; i--)
        {
            var state = entries[i].State;
            if ((state & LoopEntry.Skip) != 0 && !Admits(i, out state))
                continue;
            if ((state & LoopEntry.Batched) != 0)
            {
                // Ticked from its slot: the child object itself is not touched.
                if ((state & LoopEntry.GameClock) != 0)
                    _batch!.Tick(entries[i].Slot, gameMsDelta, msGameTime, gameSDelta, sGameTime);
                else
                    _batch!.Tick(entries[i].Slot, msDelta, msTime, sDelta, sTime);
            }
            else if ((state & LoopEntry.GameClock) != 0)
                entries[i].Child!.LoopUpdate(gameMsDelta, msGameTime, gameSDelta, sGameTime);
            else
                entries[i].Child!.LoopUpdate(msDelta, msTime, sDelta, sTime);
            // A child may have emptied the list (Reset) from its own update.
            if (i > _count)
                i = _count;
        }
    }

    /// <summary>The uncommon cases of a tick pass: holes, inactive children, and entries whose child changed its binding.</summary>
    private bool Admits(int index, out int state)
    {
        ref var entry = ref _entries[index];
        state = entry.State;
        var child = entry.Child;
        if (child is null)
            return false;
        if (child.IsDestroyed || (state & LoopEntry.Check) != 0 && child.IsUnBinding(this))
        {
            child.UnBindGameLoop(false);
            Drop(index);
            return false;
        }
        if ((state & LoopEntry.Check) != 0)
        {
            // Left behind when the child moved on, or listed twice: drop the extra entry.
            if (child.loop != this || child.EntryLoop == this && child.EntryIndex != index)
            {
                Drop(index);
                return false;
            }
            // Back on a loop that still listed it: this entry is live again.
            child.EntryLoop = this;
            child.EntryIndex = index;
            entry = Entry(child);
            state = entry.State;
        }
        return (state & LoopEntry.Inactive) == 0;
    }

    private void Drop(int index)
    {
        ref var entry = ref _entries[index];
        var child = entry.Child;
        if (child is not null && child.EntryLoop == this && child.EntryIndex == index)
            child.EntryLoop = null;
        entry = new LoopEntry(null, LoopEntry.Skip, -1);
        _holes++;
    }

    private void CloseHoles()
    {
        var entries = _entries;
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var child = entries[i].Child;
            if (child is null)
                continue;
            if (kept != i)
            {
                entries[kept] = entries[i];
                if (child.EntryLoop == this && child.EntryIndex == i)
                    child.EntryIndex = kept;
            }
            kept++;
        }
        Array.Clear(entries, kept, _count - kept);
        _count = kept;
        _holes = 0;
    }

    private struct LoopEntry(GameLoopChild? child, int state, int slot)
    {
        public const int Inactive = 1;
        public const int Check = 2;
        public const int Skip = Inactive | Check;
        public const int GameClock = 4;
        public const int Batched = 8;

        public readonly GameLoopChild? Child = child;
        public int State = state;
        // The child's slot in the loop's batch, for a batched entry.
        public readonly int Slot = slot;

        public void SetFlag(int flag, bool on) => State = on ? State | flag : State & ~flag;
    }
}
