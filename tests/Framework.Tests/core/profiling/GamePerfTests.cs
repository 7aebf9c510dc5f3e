/*
 * Checks the GamePerf profiler, where Begin and End calls nest like a stack and each closed pair
 * adds to a stat found by its real key, the parent's key and its own joined by an underscore. Time
 * comes from the host's clock, which moves only when a test advances it, so costs are exact.
 * GamePerf is static, and each test expects to start from an empty list.
 */
using Framework.Tests.support;

namespace Framework.Tests.core.profiling;

[Collection(EngineCollection.Name)]
public sealed class GamePerfTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// ToDictionary raises on a repeated key, so this also checks that each real key has one stat.
    /// </summary>
    private static Dictionary<string, GamePerf.GamePerfStat> Stats() => GamePerf.GetPerfList().ToDictionary(s => s.realKey);

    private void Spend(double seconds) => _host.Clock.Advance(seconds);

    [Fact]
    public void Nested_pairs_record_child_stats_one_level_down()
    {
        GamePerf.Begin("A");
        Spend(0.010);
        GamePerf.Begin("B");
        Spend(0.020);
        GamePerf.End();
        GamePerf.End();

        var stats = Stats();
        Assert.Equal(["A", "A_B"], stats.Keys.Order());
        Assert.Equal(0, stats["A"].statLevel);
        Assert.Equal(["A_B"], stats["A"].childList);
        Assert.Equal(1, stats["A_B"].statLevel);
        Assert.Equal("B", stats["A_B"].key);
        Assert.Equal(20.0, stats["A_B"].lastCostTime);
        // A's cost includes its child: 10 ms of its own plus 20 in B.
        Assert.Equal(30.0, stats["A"].lastCostTime);
        Assert.Equal(1, stats["A"].totalTimes);
    }

    [Fact]
    public void Ignore_parent_records_the_inner_pair_at_top_level()
    {
        GamePerf.Begin("A");
        // The inner pair is still closed by the first End, but its key stays B instead of A_B and
        // A does not list it as a child.
        GamePerf.Begin("B", null, ignoreParent: true);
        GamePerf.End();
        GamePerf.End();

        var stats = Stats();
        Assert.Equal(0, stats["B"].statLevel);
        Assert.Empty(stats["A"].childList);
    }

    [Fact]
    public void Repeated_measurements_keep_rounded_records_and_unrounded_totals()
    {
        foreach (var seconds in new[] { 0.00124, 0.00136 })
        {
            GamePerf.Begin("K");
            Spend(seconds);
            GamePerf.End();
        }

        var stat = Stats()["K"];
        Assert.Equal(2, stat.totalTimes);
        // 1.24 and 1.36 ms are kept to one decimal in the records and in the last cost, while the
        // total is their sum.
        Assert.Equal([1.2, 1.4], stat.recordList);
        Assert.Equal(2.6, stat.totalCostTime, 6);
        Assert.Equal(1.4, stat.lastCostTime);
    }

    [Theory]
    // switcher on the object: none, open single, open not single, closed
    [InlineData("none", null)]
    [InlineData("single", "K_N")]
    [InlineData("shared", "K")]
    [InlineData("closed", null)]
    public void Object_switcher_gates_profiling_and_names_the_key(string switcher, string? expectedKey)
    {
        var obj = new SceneObject("N");
        if (switcher != "none")
        {
            var s = obj.AddComponent<GamePerfSwitcher>();
            SetField(s, "_isOpen", switcher != "closed");
            SetField(s, "_isSingle", switcher == "single");
        }

        // An object without a switcher, or with a closed one, records nothing. A single switcher
        // adds the object's name to the key, giving K_N; a shared one leaves K, so several objects
        // add to the same stat.
        GamePerf.Begin("K", obj);
        GamePerf.End();

        var keys = GamePerf.GetPerfList().Select(s => s.realKey).ToArray();
        Assert.Equal(expectedKey is null ? [] : [expectedKey], keys);
    }

    [Fact]
    public void A_begin_that_did_nothing_does_not_close_the_enclosing_measurement()
    {
        GamePerf.Begin("Outer");
        Spend(0.005);
        GamePerf.Begin("Gated", new SceneObject("no switcher"));
        // This End belongs to the gated Begin, so that Begin must leave its mark although it
        // measures nothing. Otherwise Outer would close here with 5 ms instead of 10.
        GamePerf.End();
        Spend(0.005);
        GamePerf.End();

        var stat = Assert.Single(GamePerf.GetPerfList());
        Assert.Equal("Outer", stat.realKey);
        Assert.Equal(10.0, stat.lastCostTime);
    }

    [Fact]
    public void Profiling_off_records_nothing_and_an_unmatched_end_does_nothing()
    {
        GamePerf.PERF_OPEN = false;
        GamePerf.Begin("K");
        GamePerf.End();
        // Profiling goes back on before the lone End, so that call meets an empty stack and not
        // the closed switch.
        GamePerf.PERF_OPEN = true;
        GamePerf.End();

        Assert.Empty(GamePerf.GetPerfList());
    }

    [Fact]
    public void Empty_key_is_reported()
    {
        using var log = new LogCapture();

        GamePerf.Begin("");
        GamePerf.End();

        // Exactly one message: the Begin reports the missing key, and its End stays silent.
        Assert.Equal(["[Default][[GamePerf] Perf Lose Key]"], log.Messages);
        Assert.Empty(GamePerf.GetPerfList());
    }

    [Fact]
    public void Show_log_writes_the_measurement_line_and_listener_hears_each_end()
    {
        using var log = new LogCapture();
        var refreshed = 0;
        GamePerf.SetPerfListener(() => refreshed++);
        // Moves the clock off zero so that BeginTime shows a real value. The line gives costs in
        // milliseconds (500) but begin and end times in seconds (1 and 1.5).
        _host.Clock.Advance(1);

        GamePerf.Begin("K");
        Spend(0.5);
        GamePerf.End(showLog: true);

        Assert.Equal(1, refreshed);
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogType.Warning, entry.Type);
        Assert.Equal("[GamePerf][Key[K] RealKey[K] CostTime[500] TotalCostTime[500] TotalTimes[1] AverageTime[500] BeginTime[1] EndTime[1.5]]", entry.Message);
    }

    [Fact]
    public void Own_cost_takes_out_the_calibrated_call_cost_of_descendants()
    {
        var perf = GamePerf.INSTANCE;
        // Calibration: each scripted Begin/End pair costs 2 ms beyond the profiler's own overhead.
        GamePerf.RefreshLuaCallTime("cal", 5, () =>
        {
            for (var i = 0; i < 5; i++)
            {
                GamePerf.Begin("cal");
                GamePerf.End();
                // Spent after End, so it falls outside the measured pair and counts as the cost of
                // the call itself: 10 ms over 5 pairs gives 2 ms each.
                Spend(0.002);
            }
        });
        Assert.Equal(2.0, perf.GetLuaCallCostTime(1), 6);

        GamePerf.Begin("P");
        for (var i = 0; i < 3; i++)
        {
            GamePerf.Begin("C");
            Spend(0.010);
            GamePerf.End();
        }
        GamePerf.End();

        var stat = Stats()["P"];
        // The three children of 10 ms lie wholly inside P. The scripted clock adds no call cost
        // here, so the full 8 ms correction shows as 30 - 8 = 22.
        Assert.Equal(30.0, stat.totalCostTime, 6);
        // P's own call (2 ms) and the three child calls (6 ms) come off.
        Assert.Equal(22.0, GamePerf.GetPerfTotalCostTime(stat), 6);
        Assert.Equal(0, GamePerf.GetPerfTotalCostTime(null));
    }

    [Fact]
    public void Clearing_a_key_removes_its_stat_and_the_parent_keeps_the_name()
    {
        GamePerf.Begin("A");
        GamePerf.Begin("B");
        GamePerf.End();
        GamePerf.End();

        GamePerf.Clear("A_B");

        Assert.Equal(["A"], GamePerf.GetPerfList().Select(s => s.realKey));
        // Clearing goes by real key and does not touch the parent, so code that walks childList
        // must expect names without a stat.
        Assert.Equal(["A_B"], Stats()["A"].childList);
        GamePerf.Clear();
        Assert.Empty(GamePerf.GetPerfList());
    }

    /// <summary>
    /// Reaches private instance fields by name. GetField returns null for an unknown name, so
    /// renaming a switcher field compiles but fails here when the test runs.
    /// </summary>
    private static void SetField(object target, string name, object value) =>
        target.GetType().GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(target, value);
}
