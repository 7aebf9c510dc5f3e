/*
 * Runs a scene of 100 ticking behaviours and requires that 100 frames allocate no managed memory
 * on the thread that steps the host.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.core;

[Collection(EngineCollection.Name)]
public sealed class FrameAllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Ticking : Behaviour
    {
        public int Ticks;
        protected override void Update() => Ticks++;
        protected override void LateUpdate() => Ticks++;
    }

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        for (var i = 0; i < 100; i++)
            new SceneObject("b" + i).AddComponent<Ticking>();
        // Warm-up frames take the one-time costs, such as first calls and growing buffers, out of
        // the measurement.
        _host.RunFrames(5);
        // The counter covers this thread alone, so allocations on other threads neither fail the
        // test nor show up in it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFrames(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
