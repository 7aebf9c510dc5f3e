/*
 * Times nested spans of code and keeps running statistics for each path of keys. Begin pushes a
 * measurement on a stack and End pops the newest one, so every Begin needs one End, in reverse
 * order, even when profiling is switched off. The enclosing measurement supplies the parent part
 * of the real key, which also links the statistics into a tree. Each measurement records the time
 * spent on its own bookkeeping, and GetPerfTotalCostTime walks the tree to subtract that overhead
 * from a parent's total.
 */
using System.Globalization;

/// <summary>
/// Nested timing profiler: keyed Begin/End pairs, statistics per key path, and a correction for the
/// profiler's own overhead (and the calibrated cost of scripted calls) in the parents' times.
/// Main thread only.
/// </summary>
public sealed partial class GamePerf : Behaviour
{
    // A second profiler created while one lives leaves it in place.
    private static readonly SceneSingleton<GamePerf> Singleton = new(nameof(GamePerf),
        SceneSingletonOptions.FindExisting | SceneSingletonOptions.KeepAcrossSceneLoads | SceneSingletonOptions.FirstAdoptedStays);

    public static bool SHOW_LOG;
    /// <summary>
    /// Read only when a measurement begins, so one already open when this turns false is still
    /// recorded by its End.
    /// </summary>
    public static bool PERF_OPEN = true;

    private readonly Dictionary<string, GamePerfStat> allPerfStatList = new();
    // A null entry stands for a Begin that did nothing; its End pops it and closes nothing else.
    private readonly Stack<GamePerfingData?> perfingList = new();
    private Action? onStatRefresh;
    /// <summary>
    /// Milliseconds for luaCallTimes pairs together, not for one; a luaCallTimes of 0 means no
    /// calibration applies.
    /// </summary>
    private double luaCallCostTime;
    private int luaCallTimes;

    static GamePerf() => Engine.AddResetHandler(() =>
    {
        SHOW_LOG = false;
        PERF_OPEN = true;
    });

    public static GamePerf INSTANCE => Singleton.Instance;

    public static void Begin(string key) => Begin(key, null, false);

    public static void Begin(string key, SceneObject? obj, bool ignoreParent = false)
    {
        if (obj is not null)
        {
            // An object reference that is given but no longer alive counts as having no switcher,
            // so it is not profiled; a null reference skips the switch entirely.
            var switcher = obj.IsAlive() ? obj.GetComponent<GamePerfSwitcher>() : null;
            if (!switcher.IsAlive() || !switcher.isOpen)
            {
                INSTANCE.perfingList.Push(null);
                return;
            }
            // Objects sharing a key get separate statistics by name: key "Move" on an object named
            // "Boss" becomes "Move_Boss".
            if (switcher.isSingle)
                key = key + "_" + obj.Name;
        }
        INSTANCE.BeginPerf(key, ignoreParent);
    }

    public static void End() => INSTANCE.EndPerf(SHOW_LOG);

    public static void End(bool showLog) => INSTANCE.EndPerf(showLog);

    public static void Clear(string key = "") => INSTANCE.ClearPerf(key);

    /// <summary>Every stat in dictionary order, or those whose key (not real key) contains the filter.</summary>
    public static List<GamePerfStat> GetPerfList(string keyFilter = "")
    {
        // The list is new but holds the live statistics, which later measurements keep changing.
        var result = new List<GamePerfStat>();
        foreach (var stat in INSTANCE.allPerfStatList.Values)
        {
            if (string.IsNullOrEmpty(keyFilter) || stat.key.Contains(keyFilter, StringComparison.Ordinal))
                result.Add(stat);
        }
        return result;
    }

    public static void SetPerfListener(Action? onRefresh) => INSTANCE.onStatRefresh = onRefresh;

    public void SetPerfStatListener(Action? onStatRefresh) => this.onStatRefresh = onStatRefresh;

    /// <summary>The stat's own cost in ms: its total less the overhead measured inside it.</summary>
    public static double GetPerfTotalCostTime(GamePerfStat? stat)
    {
        if (stat is null)
            return 0;
        // Without children there is nothing nested to correct, so the calibrated call cost is not
        // subtracted either.
        if (stat.childList.Count == 0)
            return stat.totalCostTime;
        return stat.totalCostTime - INSTANCE.GetChildRunTime(stat, true);
    }

    /// <summary>Measures what one scripted Begin/End pair costs beyond the profiler's own overhead.</summary>
    public static void RefreshLuaCallTime(string key, int count, Action? callBack)
    {
        if (callBack is null)
            return;
        var perf = INSTANCE;
        // Old totals under the key must go first, or their overhead would be subtracted from this
        // run's elapsed time.
        perf.ClearPerf(key);
        var t0 = Time.RealtimeSinceStartupAsDouble;
        callBack();
        var elapsedMs = (Time.RealtimeSinceStartupAsDouble - t0) * 1000;
        // The lookup uses the plain key as a real key, so calibration takes effect only if the
        // callback's pairs ran under this key with no enclosing measurement.
        if (perf.allPerfStatList.TryGetValue(key, out var stat))
        {
            perf.luaCallCostTime = elapsedMs - stat.totalRunTime;
            perf.luaCallTimes = count;
            perf.ClearPerf(key);
            QVDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, "GamePerf RefreshLuaCall {0} {1} {2}",
                count, perf.luaCallCostTime, perf.luaCallCostTime / count));
            return;
        }
        perf.ClearPerf(key);
    }

    /// <summary>
    /// Scales the calibration linearly: 12 ms measured over 1000 pairs makes 50 pairs cost 0.6 ms.
    /// </summary>
    public double GetLuaCallCostTime(int count) => luaCallTimes == 0 ? 0 : luaCallCostTime * count / luaCallTimes;

    /// <summary>Overhead to take out of a stat: its children's profiler cost and calibrated call cost, recursively.</summary>
    public double GetChildRunTime(GamePerfStat? stat, bool isTop = true)
    {
        if (stat is null)
            return 0;
        // The top's own overhead lies outside its measured span, but its children's lies inside.
        // With 0.1 ms calibrated per pair, a top measured 2 times and a child measured 10 times
        // with 3 ms of overhead give 0.2 + 3 + 1 = 4.2 ms.
        var total = isTop ? 0 : stat.totalRunTime;
        if (luaCallTimes != 0)
            total += luaCallCostTime * stat.totalTimes / luaCallTimes;
        foreach (var childKey in stat.childList)
        {
            // A child whose statistics were cleared stays in the list and is skipped here.
            if (allPerfStatList.TryGetValue(childKey, out var child))
                total += GetChildRunTime(child, false);
        }
        return total;
    }

    protected override void Awake() => Singleton.Adopt(this);

    protected override void OnDestroy()
    {
        Singleton.Release(this);
        onStatRefresh = null;
    }

    /// <summary>
    /// The parent key passed in is itself a real key, so paths grow with depth: "c" inside "a_b"
    /// becomes "a_b_c".
    /// </summary>
    internal static string RealKeyOf(string key, string parentKey) =>
        string.IsNullOrEmpty(parentKey) ? key : parentKey + "_" + key;

    private void BeginPerf(string key, bool ignoreParent)
    {
        if (!PERF_OPEN)
        {
            perfingList.Push(null);
            return;
        }
        if (string.IsNullOrEmpty(key))
        {
            QVDebug.LogError("[GamePerf] Perf Lose Key");
            perfingList.Push(null);
            return;
        }
        var t0 = Time.RealtimeSinceStartupAsDouble;
        var parent = ignoreParent ? null : TopMeasurement();
        // An empty parent key marks a root measurement.
        var data = new GamePerfingData(key, parent?.realKey ?? string.Empty);
        if (!allPerfStatList.ContainsKey(data.realKey))
        {
            var stat = new GamePerfStat(key, data.parentKey);
            // A root, or a child whose parent's statistics were cleared, finds nothing here and
            // stays at level 0 without a link.
            if (allPerfStatList.TryGetValue(data.parentKey, out var parentStat))
            {
                parentStat.childList.Add(data.realKey);
                stat.statLevel = parentStat.statLevel + 1;
            }
            allPerfStatList[data.realKey] = stat;
        }
        perfingList.Push(data);
        // Taken after all bookkeeping, so that work counts as overhead and stays out of this span,
        // though it still falls inside the parent's.
        var now = Time.RealtimeSinceStartupAsDouble;
        data.runTime += now - t0;
        data.beginTime = now;
    }

    private GamePerfingData? TopMeasurement()
    {
        // The enclosing measurement is the nearest real one; placeholders stand for nothing.
        foreach (var data in perfingList)
        {
            if (data is not null)
                return data;
        }
        return null;
    }

    private void EndPerf(bool showLog)
    {
        if (perfingList.Count == 0)
            return;
        // Read before any other work, so that the cost of ending is not counted in the span.
        var t1 = Time.RealtimeSinceStartupAsDouble;
        var data = perfingList.Pop();
        // The entry is already popped, so a placeholder, or a key cleared while it was being
        // measured, is dropped without upsetting the outer pairs.
        if (data is null || !allPerfStatList.TryGetValue(data.realKey, out var stat))
            return;
        var cost = (t1 - data.beginTime) * 1000;
        var rounded = Math.Round(cost, 1, MidpointRounding.ToEven);
        stat.lastCostTime = rounded;
        stat.recordList.Add(rounded);
        stat.totalTimes++;
        // The total adds the unrounded cost, so short spans are not lost: 0.04 ms is recorded as 0
        // but still adds 0.04 here.
        stat.totalCostTime += cost;
        if (showLog)
        {
            QVDebug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "Key[{0}] RealKey[{1}] CostTime[{2}] TotalCostTime[{3}] TotalTimes[{4}] AverageTime[{5}] BeginTime[{6}] EndTime[{7}]",
                data.key, data.realKey, stat.lastCostTime, stat.totalCostTime, stat.totalTimes,
                Math.Round(stat.totalCostTime / stat.totalTimes, 1, MidpointRounding.ToEven), data.beginTime, t1), QVLogFlags.GamePerf);
        }
        onStatRefresh?.Invoke();
        // Comes last so that logging and the listener count as overhead; the listener therefore
        // sees totalRunTime without this measurement's share.
        stat.totalRunTime += (data.runTime + (Time.RealtimeSinceStartupAsDouble - t1)) * 1000;
    }

    /// <summary>
    /// Takes a real key and removes that entry alone, leaving its children's statistics; open
    /// measurements stay on the stack for their End.
    /// </summary>
    private void ClearPerf(string key)
    {
        if (string.IsNullOrEmpty(key))
            allPerfStatList.Clear();
        else
            allPerfStatList.Remove(key);
    }
}
