/*
 * Checks that Application.isPlaying is true from a host's construction to its disposal, even after
 * an Engine.Reset in between, and false before and after.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.platform.application;

[Collection(EngineCollection.Name)]
public sealed class ApplicationIsPlayingTests
{
    [Fact]
    public void Is_playing_only_while_a_host_drives_frames()
    {
        Assert.False(Application.isPlaying);

        var host = new HeadlessHost();
        Assert.True(Application.isPlaying);
        host.RunFrames(2);
        Engine.Reset();
        Assert.True(Application.isPlaying);

        host.Dispose();
        Assert.False(Application.isPlaying);
    }
}
