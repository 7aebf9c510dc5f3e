using System.Collections.Concurrent;
using System.Globalization;

/// <summary>
/// Captures the engine log, from whichever thread writes it, into a ring of records for the on-screen
/// log page. Listeners hear of records that pass the level and text filters, on the main thread.
/// </summary>
public sealed partial class GameLogger : Behaviour
{
    private static readonly SceneSingleton<GameLogger> Singleton =
        new(nameof(GameLogger), SceneSingletonOptions.FindExisting | SceneSingletonOptions.KeepAcrossSceneLoads);

    public SceneObject? logPage;
    [Serialized] private volatile bool _isOpen;
    [Serialized] private volatile int _capacity = 1000;
    [Serialized] private volatile string _conditionFilter = string.Empty;
    [Serialized] private volatile int _levelFilter = (int)LogType.Exception;
    private readonly ConcurrentQueue<Log> logQ = new();
    private readonly SendOrPostCallback _deliver;
    private readonly Action<string, string, LogType> _capture;
    // Thread that is running the listeners now; a record it logs meanwhile is kept but not reported back.
    private int _deliveringThreadId;

    public Action<int, string, string, string>? onLogMessageReceived;
    public Action<Log>? onLogReceived;

    public GameLogger()
    {
        _deliver = Deliver;
        _capture = Capture;
    }

    public static GameLogger INSTANCE => Singleton.Instance;

    public bool isOpen
    {
        get => _isOpen;
        set => _isOpen = value;
    }

    public string conditionFilter
    {
        get => _conditionFilter;
        set => _conditionFilter = value ?? string.Empty;
    }

    public LogType levelFilter
    {
        get => (LogType)_levelFilter;
        set => _levelFilter = (int)value;
    }

    /// <summary>Size of the ring; lowering it drops the oldest records until they fit.</summary>
    public int Capacity
    {
        get => _capacity;
        set
        {
            _capacity = value;
            while (logQ.Count > Math.Max(value, 0) && logQ.TryDequeue(out _))
            {
            }
        }
    }

    /// <summary>Sets the filters (they govern the listeners from now on) and returns the held records that pass, oldest first.</summary>
    public Log[] GetLog(LogType level, string filter = "")
    {
        levelFilter = level;
        conditionFilter = filter;
        var passing = new List<Log>();
        foreach (var record in logQ)
        {
            if (Passes(record))
                passing.Add(record);
        }
        return passing.ToArray();
    }

    public void ShowLog(bool show)
    {
        if (!logPage.IsAlive())
            return;
        logPage.SetActive(show);
        isOpen = show;
    }

    public static void Destroy() => Singleton.DestroyInstance(immediately: true);

    public static void Clear() => Singleton.Current?.logQ.Clear();

    public static void Quit()
    {
        var instance = Singleton.Current;
        if (instance is not null)
            instance.isOpen = false;
    }

    public static void SetLogMessageListener(Action<int, string, string, string>? listener)
    {
        var instance = Singleton.Current;
        if (instance is not null)
            instance.onLogMessageReceived = listener;
    }

    public static void SetLogListener(Action<Log>? listener)
    {
        var instance = Singleton.Current;
        if (instance is not null)
            instance.onLogReceived = listener;
    }

    internal int Count => logQ.Count;

    protected override void Awake()
    {
        Singleton.Adopt(this);
        EngineLog.MessageReceivedThreaded += _capture;
    }

    protected override void OnDestroy()
    {
        EngineLog.MessageReceivedThreaded -= _capture;
        Singleton.Release(this);
        onLogMessageReceived = null;
        onLogReceived = null;
    }

    // Runs on the thread that wrote the entry.
    private void Capture(string condition, string stackTrace, LogType type)
    {
        if (!_isOpen)
            return;
        var record = new Log(condition, stackTrace, type, SystemClock.Current.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture));
        // Count and drop are not atomic: concurrent writers may overshoot the capacity briefly.
        if (logQ.Count >= _capacity)
            logQ.TryDequeue(out _);
        logQ.Enqueue(record);
        if (onLogMessageReceived is null && onLogReceived is null)
            return;
        if (!Passes(record) || Volatile.Read(ref _deliveringThreadId) == Environment.CurrentManagedThreadId)
            return;
        GameMainThread.Current?.Post(_deliver, record);
    }

    private bool Passes(Log record)
    {
        if ((int)record.Type > _levelFilter)
            return false;
        var filter = _conditionFilter;
        return filter.Length == 0 || record.Condition.Contains(filter, StringComparison.Ordinal);
    }

    // Runs on the main thread.
    private void Deliver(object? state)
    {
        var record = (Log)state!;
        var outer = _deliveringThreadId;
        _deliveringThreadId = Environment.CurrentManagedThreadId;
        try
        {
            Guarded.Invoke(onLogMessageReceived, (int)record.Type, record.Condition, record.StackTrace, record.Time, this);
            Guarded.Invoke(onLogReceived, record, this);
        }
        finally
        {
            _deliveringThreadId = outer;
        }
    }
}
