/*
 * Checks that each fixed step reads its own step time and that a reset puts the fixed clock back
 * to zero.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.core.time;

[Collection(EngineCollection.Name)]
public sealed class FixedTimeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class StepRecorder : Behaviour
    {
        public readonly List<float> Times = new();

        protected override void FixedUpdate() => Times.Add(Time.fixedTime);
    }

    [Fact]
    public void Each_fixed_step_sees_its_own_time_and_a_reset_starts_again_at_zero()
    {
        Time.fixedDeltaTime = 0.25f;
        var recorder = new SceneObject("steps").AddComponent<StepRecorder>();

        // Total time runs 0.3, 0.6, 0.75 s, so each frame crosses one multiple of 0.25 s and the
        // remainder carries over to the next.
        _host.Step(0.3);
        _host.Step(0.3);
        _host.Step(0.15);

        Assert.Equal([0.25f, 0.5f, 0.75f], recorder.Times);
        Engine.Reset();
        Assert.Equal(0f, Time.fixedTime);
    }
}
