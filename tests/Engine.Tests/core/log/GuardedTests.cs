/*
 * Checks Guarded, which runs callbacks so that an exception is logged instead of reaching the
 * caller. The callbacks are small static methods that count into _calls or throw, and the
 * constructor's listener collects what was logged in _logged. Further tests cover the places where
 * this matters: log listeners that throw while an entry is being delivered, and a behaviour that
 * throws on a host event. The log and the counter are static, so the tests rely on not running in
 * parallel.
 */
using System.Globalization;
using GameEngine.Tests.support;

namespace GameEngine.Tests.core.log;

[Collection(EngineCollection.Name)]
public sealed class GuardedTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<(string Message, string Stack, LogType Type)> _logged = new();

    public GuardedTests()
    {
        EngineLog.WriteToConsole = false;
        EngineLog.MessageReceived += (message, stack, type) => _logged.Add((message, stack, type));
    }

    public void Dispose()
    {
        // The echo switch is process-wide, so it is turned back on for the tests that follow.
        EngineLog.WriteToConsole = true;
        _host.Dispose();
    }

    /// <summary>
    /// Static so that static lambdas can reach it without capturing anything, which the allocation
    /// test needs. It keeps its value between tests, so a test that reads it must set it to zero
    /// first.
    /// </summary>
    private static int _calls;

    private static void Count() => _calls++;

    private static void CountWith(int value) => _calls += value;

    private static void ThrowingListener() => throw new InvalidOperationException("listener broke");

    [Fact]
    public void A_throwing_callback_is_logged_with_its_stack_and_the_caller_goes_on()
    {
        var ran = Guarded.Invoke(ThrowingListener);
        // Returns true because the callback finished; the throw just before leaves nothing behind.
        var after = Guarded.Invoke(static v => CountWith(v), 2);

        Assert.False(ran);
        Assert.True(after);
        var entry = Assert.Single(_logged);
        Assert.Equal(LogType.Exception, entry.Type);
        Assert.Equal("System.InvalidOperationException: listener broke", entry.Message);
        // Finding the thrower's name in the stack shows where the callback failed, not only where
        // it was caught.
        Assert.Contains(nameof(ThrowingListener), entry.Stack);
    }

    [Fact]
    public void Each_listener_runs_on_its_own_so_one_that_throws_does_not_stop_the_rest()
    {
        _calls = 0;
        Action listeners = Count;
        // The thrower sits between two counters. Invoking the combined delegate directly would end
        // at the throw and skip the last one.
        listeners += ThrowingListener;
        listeners += Count;
        Guarded.InvokeEach(listeners);
        Action<int> withArgument = CountWith;
        withArgument += static _ => throw new InvalidOperationException("second broke");
        withArgument += CountWith;
        Guarded.InvokeEach(withArgument, 10);

        // Two counts of 1 and two of 10 give 22, and the two throwers give one entry each.
        Assert.Equal(22, _calls);
        Assert.Equal(2, _logged.Count);
    }

    [Fact]
    public void A_function_that_throws_gives_false_and_the_default_result()
    {
        var ok = Guarded.TryInvoke(static (string s) => s.Length, "four", out var length);
        // Parsing "x" throws, so the call returns false and the out value is int's default, 0.
        var failed = Guarded.TryInvoke(static (string s) => int.Parse(s, CultureInfo.InvariantCulture), "x", out var parsed);

        Assert.True(ok);
        Assert.Equal(4, length);
        Assert.False(failed);
        Assert.Equal(0, parsed);
        // A single entry also shows that the successful call logged nothing.
        Assert.Equal(LogType.Exception, Assert.Single(_logged).Type);
    }

    [Fact]
    public void The_non_throwing_path_allocates_nothing()
    {
        // The delegates are built and combined before measuring, because combining them allocates.
        // The lambdas inside Round are static, so the compiler caches them after their first use.
        Action single = Count;
        Action multi = Count;
        multi += Count;
        multi += Count;
        Action<int, string, LogType> three = static (_, _, _) => _calls++;
        three += static (_, _, _) => _calls++;
        void Round()
        {
            Guarded.Invoke(single);
            Guarded.Invoke(static v => CountWith(v), 1);
            Guarded.Invoke(static (a, b) => _calls += a + b, 1, 2);
            // The multicast delegates matter here: GetInvocationList allocates a new array per
            // call, so walking the listeners that way would fail this test.
            Guarded.InvokeEach(multi);
            Guarded.InvokeEach(three, 1, "text", LogType.Log);
            Guarded.TryInvoke(static (int v) => v + 1, 1, out _);
        }
        Assert.Equal(0, SteadyAllocation.LeastPerWindow(_ => Round()));
    }

    /// <summary>
    /// A throwing log listener is itself reported through the log, which calls that listener again,
    /// so without a stop each report would cause another.
    /// </summary>
    [Fact]
    public void A_log_listener_that_always_throws_cannot_log_without_end_and_the_others_still_hear_every_entry()
    {
        var heardThreaded = new List<string>();
        // The throwers subscribe before the recording listeners, so those hear "hello" only if
        // delivery goes on past the exception.
        EngineLog.MessageReceivedThreaded += static (_, _, _) => throw new InvalidOperationException("threaded listener broke");
        EngineLog.MessageReceivedThreaded += (message, _, _) => heardThreaded.Add(message);
        EngineLog.MessageReceived += static (_, _, _) => throw new InvalidOperationException("listener broke");
        var afterThrower = new List<string>();
        EngineLog.MessageReceived += (message, _, _) => afterThrower.Add(message);

        EngineLog.Log("hello");

        Assert.Contains("hello", heardThreaded);
        Assert.Contains("hello", afterThrower);
        Assert.Contains(afterThrower, m => m.Contains("listener broke", StringComparison.Ordinal));
        // A loose bound: it tells a few reports from a runaway chain without fixing their number.
        Assert.True(afterThrower.Count < 10);
    }

    private sealed class FailingHostEvents : Behaviour
    {
        public bool Paused;
        protected override void OnApplicationFocus(bool focus) => throw new InvalidOperationException("focus broke");
        protected override void OnApplicationPause(bool pause) => Paused = pause;
    }

    [Fact]
    public void A_behaviour_whose_host_callback_throws_is_logged_against_it_and_the_next_event_still_arrives()
    {
        var behaviour = new SceneObject("host events").AddComponent<FailingHostEvents>();
        // Posted events wait until the host steps. Focus goes first, so Paused becoming true shows
        // that its exception did not hold up the event behind it.
        Engine.PostHostEvent(HostEventKind.Focus, true);
        Engine.PostHostEvent(HostEventKind.Pause, true);
        _host.Step();

        Assert.True(behaviour.Paused);
        Assert.Contains(_logged, e => e.Type == LogType.Exception && e.Message.Contains("focus broke", StringComparison.Ordinal));
    }
}
