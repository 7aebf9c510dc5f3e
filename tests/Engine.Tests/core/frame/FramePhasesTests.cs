/*
 * Checks the callbacks that code can hook into the phases of a frame: their order, their isolation
 * from one another's exceptions, and their lifetime. A hook runs until the handle returned by
 * FramePhases.Add is disposed, and it survives an engine reset. The tests therefore collect their
 * handles in _hooks, and Dispose releases them before the host, or they would run in later tests.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.core.frame;

[Collection(EngineCollection.Name)]
public sealed class FramePhasesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<IDisposable> _hooks = new();

    public FramePhasesTests() => EngineLog.WriteToConsole = false;

    public void Dispose()
    {
        foreach (var hook in _hooks)
            hook.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Hooks_run_by_order_then_registration_and_one_that_throws_does_not_stop_the_rest()
    {
        var calls = new List<string>();
        var logged = new List<string>();
        EngineLog.MessageReceived += (message, _, type) => { if (type == LogType.Exception) logged.Add(message); };
        _hooks.Add(FramePhases.Add(FramePhase.Layout, () => calls.Add("late"), order: 10));
        _hooks.Add(FramePhases.Add(FramePhase.Layout, () => calls.Add("first"), order: -10));
        // Has the default order and is registered just before "default", so that one running
        // proves the phase went on after the throw.
        _hooks.Add(FramePhases.Add(FramePhase.Layout, () => throw new InvalidOperationException("bad hook")));
        _hooks.Add(FramePhases.Add(FramePhase.Layout, () => calls.Add("default")));
        // Registered after the Layout hooks yet expected first: the phase decides before order or
        // registration does.
        _hooks.Add(FramePhases.Add(FramePhase.EventSystem, () => calls.Add("event system")));
        _hooks.Add(FramePhases.Add(FramePhase.Render, () => calls.Add("render")));

        _host.Step();

        Assert.Equal(["event system", "first", "default", "late", "render"], calls);
        Assert.Contains(logged, m => m.Contains("bad hook"));
    }

    [Fact]
    public void A_disposed_hook_stops_running_and_a_reset_keeps_the_others()
    {
        var runs = 0;
        var kept = 0;
        // Kept out of _hooks because the test disposes it itself, between the two frames.
        var removed = FramePhases.Add(FramePhase.Render, () => runs++);
        _hooks.Add(FramePhases.Add(FramePhase.Render, () => kept++));
        _host.Step();

        removed.Dispose();
        Engine.Reset();
        _host.Step();

        Assert.Equal(1, runs);
        Assert.Equal(2, kept);
    }
}
