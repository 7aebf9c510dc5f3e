/*
 * Exercises calls scheduled by method name on a behaviour, driven frame by frame through a
 * headless host. Each test schedules calls on a Caller, steps the host, then reads the caller's
 * Calls list and IsInvoking. The tests cover scaled timing, cancellation, destruction and names
 * that match no method.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.core.routines;

[Collection(EngineCollection.Name)]
public sealed class DelayedCallTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Caller _caller = new SceneObject("caller").AddComponent<Caller>();

    public void Dispose() => _host.Dispose();

    private sealed class Caller : Behaviour
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Private, unlike Pong, so the tests also cover finding a non-public method by its name.
        /// </summary>
        private void Ping() => Calls.Add("ping");

        public void Pong() => Calls.Add("pong");
    }

    [Fact]
    public void A_delayed_call_waits_for_scaled_time_and_runs_while_its_object_is_inactive()
    {
        Time.timeScale = 0.5f;
        _caller.InvokeDelayed("Ping", 1f);
        _caller.SceneObject.SetActive(false);

        // 0.2 s frames at half speed: 0.1 s of game time each.
        _host.RunFrames(9, 0.2f);
        // Nine frames give 0.9 s of game time, short of the 1 s delay; the tenth reaches it.
        Assert.Empty(_caller.Calls);
        Assert.True(_caller.IsInvoking("Ping"));

        _host.Step(0.2f);
        Assert.Equal(["ping"], _caller.Calls);
        Assert.False(_caller.IsInvoking());

        // Another second of game time passes without a second ping, so the call does not repeat.
        _host.RunFrames(10, 0.2f);
        Assert.Single(_caller.Calls);
    }

    [Fact]
    public void Cancelling_by_name_keeps_other_calls_and_destruction_drops_them_all()
    {
        _caller.InvokeDelayed("Ping", 0.1f);
        _caller.InvokeDelayed("Pong", 0.1f);
        _caller.CancelInvoke("Ping");
        _host.Step(0.2f);
        Assert.Equal(["pong"], _caller.Calls);

        _caller.InvokeDelayed("Pong", 0.1f);
        // The second Pong is still pending here, so the list staying at one entry shows that
        // destruction dropped it.
        Objects.DestroyImmediate(_caller);
        _host.Step(0.2f);
        Assert.Equal(["pong"], _caller.Calls);
        Assert.False(_caller.IsInvoking());
    }

    [Fact]
    public void An_unknown_method_is_reported_and_not_scheduled()
    {
        var errors = new List<string>();
        void Collect(string message, string stackTrace, LogType type)
        {
            if (type == LogType.Error)
                errors.Add(message);
        }
        EngineLog.MessageReceived += Collect;
        // The error must arrive during this call, since the handler is removed straight after it
        // and no frame runs.
        _caller.InvokeDelayed("Missing", 0f);
        EngineLog.MessageReceived -= Collect;
        Assert.False(_caller.IsInvoking());
        Assert.Single(errors, e => e.Contains("Caller.Missing"));
    }
}
