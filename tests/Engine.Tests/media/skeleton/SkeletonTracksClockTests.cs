/*
 * Checks the engine-time fallback of SkeletonTracks when no Clock is set, with a headless host
 * that moves the time on.
 */
namespace GameEngine.Tests.media.skeleton;

[Collection(EngineCollection.Name)]
public sealed class SkeletonTracksClockTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Without_a_clock_synchronised_loops_take_their_phase_from_the_scaled_engine_time()
    {
        var tracks = new SkeletonTracks(SkeletonData.FromJson(SkeletonDocuments.Rig));
        _host.RunFrames(3, 0.25f);
        // Set after three frames, so only the last step is doubled: 0.75 + 0.2 = 0.95.
        Time.timeScale = 2;
        _host.Step(0.1f);

        Assert.Equal(Time.time, tracks.GetCurTime());
        Assert.Equal(0.95f, Time.time, 4);
        // Run lasts 0.5 s: 950 ms fmod 500 ms.
        Assert.Equal(0.45f, tracks.SetAnimation(0, "Run", true, isSyncPlay: true).TrackTime, 4);
    }
}
