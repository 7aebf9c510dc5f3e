/*
 * Measures allocation per window of frames through SteadyAllocation, once for behaviours that only
 * count and once for one that allocates in Update. The second test guards the first: it shows that
 * a real per-frame allocation is not hidden by taking the least window.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.core.frame;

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
        Assert.Equal(0, SteadyAllocation.LeastPerWindow(_ => _host.RunFrames(1)));
    }

    private sealed class Allocating : Behaviour
    {
        public object? Last;
        /// <summary>
        /// Storing the object in a field lets it escape the method, so the JIT cannot optimise the
        /// allocation away.
        /// </summary>
        protected override void Update() => Last = new object();
    }

    [Fact]
    public void A_behaviour_allocating_every_frame_shows_in_every_window()
    {
        new SceneObject("a").AddComponent<Allocating>();
        Assert.True(SteadyAllocation.LeastPerWindow(_ => _host.RunFrames(1)) > 0);
    }
}
