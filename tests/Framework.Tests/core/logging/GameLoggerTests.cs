/*
 * Checks the in-memory log recorder: which EngineLog entries it keeps, how its capacity and filter
 * act, and how listeners hear of entries. The tests work on GameLogger.INSTANCE, which records
 * nothing until isOpen is set. Where a listener is expected to be called, GameMainThread.Init and
 * one host step come first; without that dispatcher, records are stored but listeners stay silent.
 * Reading back with GetLog(LogType.Exception) returns plain, error and exception entries alike, so
 * it serves as the unfiltered view.
 */
using Framework.Tests.support;

namespace Framework.Tests.core.logging;

[Collection(EngineCollection.Name)]
public sealed class GameLoggerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static GameLogger OpenLogger(int capacity = 1000)
    {
        // Capacity is set before capture opens, so no entry is stored under another limit. The
        // default of 1000 lies far above what the tests relying on it write, so nothing is dropped
        // there.
        var logger = GameLogger.INSTANCE;
        logger.Capacity = capacity;
        logger.isOpen = true;
        return logger;
    }

    [Fact]
    public void Ring_keeps_the_newest_records_and_a_smaller_capacity_drops_the_oldest()
    {
        var logger = OpenLogger(capacity: 3);
        // Five entries into three places push out 1 and 2.
        for (var i = 1; i <= 5; i++)
            EngineLog.Log("entry " + i);

        Assert.Equal(["entry 3", "entry 4", "entry 5"], logger.GetLog(LogType.Exception).Select(r => r.Condition));

        // Shrinking must trim what is already held, without waiting for another entry: of 3, 4 and
        // 5 just the newest stays.
        logger.Capacity = 1;
        Assert.Equal(["entry 5"], logger.GetLog(LogType.Exception).Select(r => r.Condition));
    }

    [Fact]
    public void Records_carry_type_stack_and_local_capture_time()
    {
        // 05:06:07.089 UTC plus eight hours gives 13:06:07.089, with the 89 milliseconds padded to
        // three digits. The clock is set before the entry is written because the time belongs to
        // the moment of capture.
        _host.SystemClock.UtcNow = new DateTime(2026, 3, 4, 5, 6, 7, 89, DateTimeKind.Utc);
        _host.SystemClock.LocalOffset = TimeSpan.FromHours(8);
        var logger = OpenLogger();

        EngineLog.LogError("boom");

        var record = Assert.Single(logger.GetLog(LogType.Exception));
        Assert.Equal(LogType.Error, record.Type);
        Assert.Equal("13:06:07.089", record.Time);
        Assert.NotEmpty(record.StackTrace);
    }

    [Fact]
    public void Nothing_is_captured_while_closed()
    {
        var logger = GameLogger.INSTANCE;
        EngineLog.Log("before");
        logger.isOpen = true;
        EngineLog.Log("during");
        // Quit ends capture but leaves the held records readable, so "during" is still there.
        // "before" is absent because fetching INSTANCE does not open capture.
        GameLogger.Quit();
        EngineLog.Log("after");

        Assert.Equal(["during"], logger.GetLog(LogType.Exception).Select(r => r.Condition));
    }

    [Fact]
    public void GetLog_filters_by_level_and_text_and_the_filter_then_governs_listeners()
    {
        GameMainThread.Init();
        _host.Step();
        var logger = OpenLogger();
        EngineLog.LogError("net error");
        EngineLog.LogWarning("net warning");
        EngineLog.Log("net log");
        EngineLog.LogError("disk error");

        // This call reads the store and also leaves its filter in force for listeners. Level
        // Warning admits warnings and errors, and the text must contain "net": "net log" fails on
        // level, "disk error" on text.
        var held = logger.GetLog(LogType.Warning, "net");

        Assert.Equal(["net error", "net warning"], held.Select(r => r.Condition));
        var heard = new List<string>();
        GameLogger.SetLogListener(r => heard.Add(r.Condition));
        // No step follows these three calls, so an entry written on the main thread must reach the
        // listener without waiting for a frame. The first fails on level, the second on text.
        EngineLog.Log("net log 2");
        EngineLog.LogWarning("disk warning");
        EngineLog.LogWarning("net warning 2");
        Assert.Equal(["net warning 2"], heard);
    }

    [Fact]
    public void Listeners_run_on_the_main_thread_for_entries_written_elsewhere()
    {
        GameMainThread.Init();
        _host.Step();
        OpenLogger();
        var heard = new List<(int Type, string Text, int Thread)>();
        GameLogger.SetLogMessageListener((type, text, _, _) => heard.Add((type, text, Environment.CurrentManagedThreadId)));

        var worker = new Thread(() => EngineLog.LogWarning("from worker"));
        worker.Start();
        // After Join the entry is certainly written, so the empty list proves that the worker did
        // not call the listener itself. The next step delivers it on this thread, which the
        // recorded thread id confirms.
        worker.Join();
        Assert.Empty(heard);
        _host.Step();

        Assert.Equal([((int)LogType.Warning, "from worker", Environment.CurrentManagedThreadId)], heard);
    }

    [Fact]
    public void A_listener_that_logs_hears_others_but_not_its_own_entries()
    {
        GameMainThread.Init();
        _host.Step();
        var logger = OpenLogger();
        var heard = new List<string>();
        // The listener logs from inside its own call. The echo is recorded but not handed back to
        // it, since otherwise each echo would cause another without end.
        GameLogger.SetLogListener(r =>
        {
            heard.Add(r.Condition);
            EngineLog.Log("echo of " + r.Condition);
        });

        EngineLog.Log("first");

        Assert.Equal(["first"], heard);
        Assert.Equal(["first", "echo of first"], logger.GetLog(LogType.Exception).Select(r => r.Condition));
    }

    [Fact]
    public void A_throwing_message_listener_is_logged_and_the_record_listener_still_hears_the_entry()
    {
        GameMainThread.Init();
        _host.Step();
        var logger = OpenLogger();
        var heard = new List<string>();
        // The exception must neither escape EngineLog.Log nor keep the second listener from its
        // turn; it ends up in the store as a record of type Exception.
        GameLogger.SetLogMessageListener(static (_, _, _, _) => throw new InvalidOperationException("message listener broke"));
        GameLogger.SetLogListener(r => heard.Add(r.Condition));

        EngineLog.Log("first");

        Assert.Equal(["first"], heard);
        Assert.Contains(logger.GetLog(LogType.Exception), r => r.Type == LogType.Exception && r.Condition.Contains("message listener broke", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_dispatcher_records_are_kept_but_listeners_are_not_called()
    {
        // GameMainThread.Init is left out on purpose, and the frames run below would expose a
        // delivery that was merely delayed.
        var logger = OpenLogger();
        var heard = 0;
        GameLogger.SetLogListener(_ => heard++);

        EngineLog.Log("kept");
        _host.RunFrames(2);

        Assert.Equal(0, heard);
        Assert.Single(logger.GetLog(LogType.Exception));
    }

    [Fact]
    public void Concurrent_writers_lose_nothing_within_capacity()
    {
        const int threads = 8, perThread = 500;
        // Capacity equals the 8 × 500 = 4000 entries exactly, so one lost or wrongly dropped
        // record shows.
        var logger = OpenLogger(capacity: threads * perThread);
        // Holds the workers back until all are started, so that their writes overlap.
        using var start = new ManualResetEventSlim();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.Wait();
            for (var i = 0; i < perThread; i++)
                EngineLog.Log($"t{t} #{i}");
        })).ToList();
        workers.ForEach(w => w.Start());
        start.Set();
        workers.ForEach(w => w.Join());

        // Each text is unique, so the set size also falls if one record is stored twice in place
        // of another.
        var held = logger.GetLog(LogType.Exception).Select(r => r.Condition).ToHashSet();
        Assert.Equal(threads * perThread, held.Count);
        Assert.Contains("t7 #499", held);
    }

    [Fact]
    public void Concurrent_writers_past_capacity_keep_about_the_capacity()
    {
        const int threads = 8, perThread = 500, capacity = 100;
        // 4000 entries go through a store of 100, so nearly every write must also drop one; the
        // accepted range is 92 to 108.
        var logger = OpenLogger(capacity);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (var i = 0; i < perThread; i++)
                EngineLog.Log("x");
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        // Count and drop are not atomic, so writers may overshoot by at most one record each.
        Assert.InRange(logger.Count, capacity - threads, capacity + threads);
    }

    [Fact]
    public void ShowLog_toggles_the_page_and_capture_only_when_there_is_a_page()
    {
        var logger = GameLogger.INSTANCE;
        // With no page assigned the call has no effect, so capture stays closed.
        logger.ShowLog(true);
        Assert.False(logger.isOpen);

        logger.logPage = new SceneObject("page");
        logger.ShowLog(true);
        Assert.True(logger.isOpen);
        logger.ShowLog(false);

        Assert.False(logger.isOpen);
        Assert.False(logger.logPage.ActiveSelf);
    }

    [Fact]
    public void Instance_is_found_in_the_scene_and_destroy_unsubscribes()
    {
        // Created before INSTANCE is first read, so the getter has to find this component and not
        // make its own.
        var existing = new SceneObject("mine").AddComponent<GameLogger>();
        Assert.Same(existing, GameLogger.INSTANCE);

        existing.isOpen = true;
        GameLogger.Destroy();
        // Static calls must be harmless once the logger is gone. The listener throws so that a
        // call to it would not pass quietly, and the zero count shows that the entry was not
        // recorded.
        GameLogger.Clear();
        GameLogger.SetLogListener(_ => throw new InvalidOperationException("no logger"));
        EngineLog.Log("after destroy");

        Assert.Equal(0, existing.Count);
        Assert.False(existing.IsAlive());
    }
}
