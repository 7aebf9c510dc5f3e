using System.Diagnostics;
using System.Runtime.InteropServices;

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
    // Entries dropped during a tick pass are set to null and closed up once after it.
    private readonly List<GameLoopChild?> childList = new();
    private int _droppedInPass;
    private readonly List<GameLoopChild> penddingChildList = new();
    private int _updateSerial;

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

    internal int ChildCount => childList.Count;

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
        for (var i = 0; i < childList.Count; i++)
        {
            var child = childList[i];
            if (child is not null && child.loop == this)
                child.UnBindGameLoop(true);
        }
        childList.Clear();
        _droppedInPass = 0;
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
        penddingChildList.Add(child);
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

        for (var i = 0; i < penddingChildList.Count; i++)
            childList.Add(penddingChildList[i]);
        penddingChildList.Clear();

        TickChildren(msDelta, sDelta, gameMsDelta, gameSDelta);
        if (_droppedInPass > 0)
        {
            childList.RemoveAll(static c => c is null);
            _droppedInPass = 0;
        }
    }

    private void TickChildren(int msDelta, float sDelta, int gameMsDelta, float gameSDelta)
    {
        var stamp = ((long)InstanceId << 32) | (uint)++_updateSerial;
        var msTime = _msTime;
        var sTime = (float)_sTime;
        var msGameTime = _msGameTime;
        var sGameTime = (float)_sGameTime;
        var children = CollectionsMarshal.AsSpan(childList);
        for (var i = children.Length - 1; i >= 0; i--)
        {
            var child = children[i];
            if (child is null)
                continue;
            // The child's own copy of its object's activity (false once it is being destroyed): the pass
            // touches the child and nothing else.
            var active = child.IsObjectActiveInHierarchy;
            if ((!active || child.unBindingLoop is not null || child.loop != this || child.TickStamp == stamp)
                && DropsChild(child, i, stamp))
                continue;
            child.TickStamp = stamp;
            if (!active)
                continue;
            if (child.isGameLoop)
                child.LoopUpdate(gameMsDelta, msGameTime, gameSDelta, sGameTime);
            else
                child.LoopUpdate(msDelta, msTime, sDelta, sTime);
            // A child may have emptied the list (Reset) from its own update.
            if (childList.Count != children.Length)
            {
                i = Math.Min(i, childList.Count);
                children = CollectionsMarshal.AsSpan(childList);
            }
        }
    }

    /// <summary>The uncommon cases of a tick pass; true when the entry at <paramref name="index"/> was removed.</summary>
    private bool DropsChild(GameLoopChild child, int index, long stamp)
    {
        if (child.IsDestroyed || child.IsUnBinding(this))
        {
            child.UnBindGameLoop(false);
            Drop(index);
            return true;
        }
        if (child.loop != this || child.TickStamp == stamp)
        {
            // Left behind when the child moved on, or listed twice: drop the extra entry.
            Drop(index);
            return true;
        }
        return false;
    }

    private void Drop(int index)
    {
        childList[index] = null;
        _droppedInPass++;
    }
}
