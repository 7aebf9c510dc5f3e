/*
 * Exercises routines, which are enumerators that a behaviour starts and the host resumes frame by
 * frame. Most tests record frame numbers or event names from inside an enumerator, step the host,
 * and compare the list with the expected order. Frame numbers begin at 0 for a fresh host, so a
 * recorded value tells exactly which step resumed the routine. The tests cover the kinds of wait,
 * nesting, stopping with its finally blocks, restarting and failures.
 */
using System.Collections;
using GameEngine.Tests.support;

namespace GameEngine.Tests.core.routines;

[Collection(EngineCollection.Name)]
public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Runner _runner;

    public RoutineTests() => _runner = new SceneObject("runner").AddComponent<Runner>();

    public void Dispose() => _host.Dispose();

    private sealed class Runner : Behaviour
    {
    }

    private sealed class Op : AsyncOperation
    {
        public void Finish() => Complete();
    }

    /// <summary>
    /// Holds its routine for as long as Waiting is true; a test clears the field to release it.
    /// </summary>
    private sealed class Flag : CustomYieldInstruction
    {
        public bool Waiting = true;
        public override bool KeepWaiting => Waiting;
    }

    /// <summary>
    /// Records the frame at the start and again after the wait, so one entry means still waiting
    /// and two mean resumed.
    /// </summary>
    private static IEnumerator Yielding(object? wait, List<int> resumedAt)
    {
        resumedAt.Add(Time.frameCount);
        yield return wait;
        resumedAt.Add(Time.frameCount);
    }

    [Fact]
    public void First_step_runs_synchronously_and_null_resumes_next_frame()
    {
        var steps = new List<int>();
        _runner.StartRoutine(Yielding(null, steps));
        // No step has run yet, so the entry for frame 0 can only come from inside StartRoutine.
        Assert.Equal([0], steps);
        _host.Step();
        Assert.Equal([0, 1], steps);
    }

    [Theory]
    [InlineData(1.0f, 0.25, 4)]   // 4 frames of 0.25 s reach 1 s
    [InlineData(0.5f, 0.1, 5)]
    public void WaitForSeconds_resumes_once_scaled_time_reaches_the_delay(float seconds, double frame, int expectedFrame)
    {
        var steps = new List<int>();
        _runner.StartRoutine(Yielding(new WaitForSeconds(seconds), steps));
        // Stops one frame short of the delay: with 0.5 s and 0.1 s frames, four frames give 0.4 s
        // and the routine must still wait, then the fifth resumes it.
        _host.RunFrames(expectedFrame - 1, frame);
        Assert.Single(steps);
        _host.Step(frame);
        Assert.Equal([0, expectedFrame], steps);
    }

    [Fact]
    public void Scaled_wait_stands_still_at_time_scale_zero_while_realtime_wait_goes_on()
    {
        Time.timeScale = 0;
        var scaled = new List<int>();
        var real = new List<int>();
        _runner.StartRoutine(Yielding(new WaitForSeconds(0.1f), scaled));
        _runner.StartRoutine(Yielding(new WaitForSecondsRealtime(0.1f), real));
        // Half a second of real time passes, enough for the 0.1 s realtime wait, while scaled time
        // gains nothing.
        _host.RunFrames(10, 0.05);
        Assert.Single(scaled);
        Assert.Equal(2, real.Count);
        Time.timeScale = 1;
        // At scale 1 these frames add 0.15 s, which covers the whole 0.1 s the scaled wait still
        // needs.
        _host.RunFrames(3, 0.05);
        Assert.Equal(2, scaled.Count);
    }

    [Fact]
    public void Custom_waits_async_operations_and_nested_routines_resume_when_done()
    {
        var flag = new Flag();
        var op = new Op();
        var flagSteps = new List<int>();
        var opSteps = new List<int>();
        _runner.StartRoutine(Yielding(flag, flagSteps));
        _runner.StartRoutine(Yielding(op, opSteps));
        var done = false;
        // The condition never becomes true, so done must still be false at the end of the test,
        // after seven frames.
        _runner.StartRoutine(WaitUntilThenSet(() => done = true));
        _host.RunFrames(3);
        Assert.Single(flagSteps);
        Assert.Single(opSteps);
        // Both waits are released between frames; the routines themselves go on only in the next
        // step.
        flag.Waiting = false;
        op.Finish();
        _host.Step();
        Assert.Equal(2, flagSteps.Count);
        Assert.Equal(2, opSteps.Count);

        var order = new List<string>();
        _runner.StartRoutine(Outer(order));
        _host.RunFrames(3);
        Assert.Equal(["outer start", "inner 1", "inner 2", "outer end"], order);
        Assert.False(done);
    }

    private static IEnumerator WaitUntilThenSet(Action set)
    {
        yield return new WaitUntil(() => false);
        set();
    }

    private static IEnumerator Outer(List<string> order)
    {
        order.Add("outer start");
        // Yielding a plain enumerator runs it as a nested routine, and this one resumes only when
        // the inner one has finished, so "inner 2" comes before "outer end".
        yield return Inner(order);
        order.Add("outer end");
    }

    private static IEnumerator Inner(List<string> order)
    {
        order.Add("inner 1");
        yield return null;
        order.Add("inner 2");
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_late_update_in_the_same_frame()
    {
        var order = new List<string>();
        var probe = new SceneObject("late").AddComponent<LateProbe>();
        probe.Order = order;
        // Runs the new probe through one frame first; clearing the list afterwards leaves only
        // entries from the frame under test.
        _host.Step();
        order.Clear();
        _runner.StartRoutine(EndOfFrame(order));
        _host.Step();
        Assert.Equal(["late", "end of frame"], order);
    }

    private sealed class LateProbe : Behaviour
    {
        public List<string> Order = new();
        protected override void LateUpdate() => Order.Add("late");
    }

    private static IEnumerator EndOfFrame(List<string> order)
    {
        // Moves the routine into the next frame before it asks for the end of one, so the
        // end-of-frame wait begins inside the frame whose LateUpdate is recorded.
        yield return null;
        yield return new WaitForEndOfFrame();
        order.Add("end of frame");
    }

    [Fact]
    public void Deactivation_stops_routines_and_a_half_run_enumerator_that_is_not_disposable_can_start_again()
    {
        var steps = new List<int>();
        // Without the wrapper the iterator would expose Dispose. A disposed C# iterator is
        // finished, so starting it again would add no entries.
        var body = new Undisposable(Counting(steps));
        _runner.StartRoutine(body);
        _host.Step();
        Assert.Equal([0, 1], steps);
        _runner.SceneObject.SetActive(false);
        _host.RunFrames(3);
        Assert.Equal([0, 1], steps);
        // Starting on an inactive object gives null and runs no first step either: the final list
        // has a single 4, from the restart below.
        Assert.Null(_runner.StartRoutine(Counting(steps)));
        _runner.SceneObject.SetActive(true);
        _runner.StartRoutine(body);
        // One step before the deactivation and three after it make frame 4, where the restarted
        // body continues its loop synchronously.
        Assert.Equal([0, 1, 4], steps);
    }

    [Fact]
    public void Disabling_the_behaviour_alone_keeps_its_routines_running()
    {
        var steps = new List<int>();
        _runner.StartRoutine(Counting(steps));
        // Only deactivating the scene object stops routines; a disabled behaviour still gets its
        // entries for frames 1 and 2.
        _runner.Enabled = false;
        _host.RunFrames(2);
        Assert.Equal([0, 1, 2], steps);
    }

    /// <summary>Hides the iterator's Dispose, as a caller does that means to resume a stopped enumerator.</summary>
    private sealed class Undisposable(IEnumerator inner) : IEnumerator
    {
        public object? Current => inner.Current;
        public bool MoveNext() => inner.MoveNext();
        public void Reset() => inner.Reset();
    }

    public static TheoryData<string> StopKinds => ["StopRoutine", "StopAllRoutines", "deactivation", "destroy", "itself"];

    [Theory]
    [MemberData(nameof(StopKinds))]
    public void Stopping_a_routine_runs_its_finally_blocks_from_the_innermost_out(string kind)
    {
        var events = new List<string>();
        var stopSelf = false;
        Routine? routine = null;
        // The lambda reads the variable when called, not now. StartRoutine runs the first step
        // before the assignment, but Inner asks selfStop only after its first yield, when the
        // variable is set.
        routine = _runner.StartRoutine(Outer(events, () => stopSelf ? routine : null));
        _host.Step();
        Assert.Equal(["outer", "inner"], events);

        switch (kind)
        {
            case "StopRoutine":
                _runner.StopRoutine(routine);
                break;
            case "StopAllRoutines":
                _runner.StopAllRoutines();
                break;
            case "deactivation":
                _runner.SceneObject.SetActive(false);
                break;
            case "destroy":
                Objects.DestroyImmediate(_runner.SceneObject);
                break;
            case "itself":
                // The flag makes the next resume call StopRoutine from within the routine's own
                // step, so this case needs a frame while the others stop at once.
                stopSelf = true;
                _host.Step();
                break;
        }

        // A self-stop adds "stop asked" before the finally entries, because disposal waits for the
        // running step to return.
        string[] expected = kind == "itself"
            ? ["outer", "inner", "stop asked", "inner finally", "outer finally"]
            : ["outer", "inner", "inner finally", "outer finally"];
        Assert.Equal(expected, events);
        Assert.True(routine!.IsDone);
        // Further frames must add nothing, which shows that the stopped routine is neither resumed
        // nor disposed a second time.
        _host.RunFrames(2);
        Assert.Equal(expected.Length, events.Count);
    }

    private IEnumerator Outer(List<string> events, Func<Routine?> selfStop)
    {
        events.Add("outer");
        try
        {
            yield return Inner(events, selfStop);
        }
        finally
        {
            events.Add("outer finally");
        }
    }

    private IEnumerator Inner(List<string> events, Func<Routine?> selfStop)
    {
        events.Add("inner");
        try
        {
            while (true)
            {
                // Suspends inside the try, so disposing the enumerator runs the finally block
                // below.
                yield return null;
                if (selfStop() is { } self)
                {
                    _runner.StopRoutine(self);
                    // Still running: the finally blocks must wait until this step has returned.
                    events.Add("stop asked");
                }
            }
        }
        finally
        {
            events.Add("inner finally");
        }
    }

    [Fact]
    public void A_failing_dispose_is_logged_and_the_outer_enumerators_are_still_disposed()
    {
        var logged = new List<string>();
        EngineLog.MessageReceived += (message, _, _) => logged.Add(message);
        var events = new List<string>();
        // A C# iterator runs its finally block on Dispose only if it is suspended inside the try.
        // The logged "finally failed" therefore also shows that the nested enumerator had already
        // started when the routine was stopped.
        var routine = _runner.StartRoutine(FailingFinally(events));

        _runner.StopRoutine(routine);
        _host.Step();

        Assert.Equal(["outer finally"], events);
        Assert.Contains(logged, m => m.Contains("finally failed"));
    }

    private static IEnumerator FailingFinally(List<string> events)
    {
        try
        {
            // The nested enumerator throws while being disposed, and "outer finally" must still be
            // recorded after that.
            yield return ThrowingFinally();
        }
        finally
        {
            events.Add("outer finally");
        }
    }

    private static IEnumerator ThrowingFinally()
    {
        try
        {
            yield return null;
        }
        finally
        {
            throw new InvalidOperationException("finally failed");
        }
    }

    /// <summary>
    /// Adds the frame number at the start and once per resume, and never ends by itself.
    /// </summary>
    private static IEnumerator Counting(List<int> steps)
    {
        while (true)
        {
            steps.Add(Time.frameCount);
            yield return null;
        }
    }

    [Fact]
    public void Exception_in_a_routine_is_logged_and_ends_only_that_routine()
    {
        var logged = new List<LogType>();
        EngineLog.MessageReceived += (_, _, t) => logged.Add(t);
        var steps = new List<int>();
        _runner.StartRoutine(Failing());
        _runner.StartRoutine(Counting(steps));
        _host.RunFrames(2);
        Assert.Contains(LogType.Exception, logged);
        // One entry from the start and one from each of the two frames, although the other routine
        // threw in the first frame.
        Assert.Equal(3, steps.Count);
    }

    private static IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("routine failed");
    }
}
