/*
 * Checks that a pack load still running when the player is stopped, or is given another clip,
 * changes nothing once it finishes. The pack is registered with a server that withholds it, so the
 * test decides when the load ends: it starts playback, interrupts it, releases the pack and then
 * looks at the player's state.
 */
using Framework.Tests.support;
using TestSupport;

namespace Framework.Tests.animation.media;

/// <summary>A video clip in an on-demand pack that the loopback server holds back until told, so its load is still running.</summary>
[Collection(EngineCollection.Name)]
public sealed class MediaPlayerSlowLoadTests : IDisposable
{
    private const string Pack = "slowvideo";
    private const string SlowPath = "Assets/Game/video/slow.vclip";
    private readonly HeadlessHost _host = new();
    private readonly LoopbackHttpServer _server = new();
    private readonly TempFolder _sources = new();
    private readonly VideoPackage _package;

    public MediaPlayerSlowLoadTests()
    {
        _package = new VideoPackage(_host);
        HeldBackPack.Register(_server, _sources, Pack, SlowPath, "slow-video", TestClips.Make(4));
    }

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
        _sources.Dispose();
        _package.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pack_load_finishing_after_a_stop_or_another_clips_play_starts_nothing(bool thenOtherClip)
    {
        var media = new SceneObject("video").AddComponent<MediaPlayer>();
        var other = media.GetVideoClip(VideoPackage.OtherPath)!;
        media.PlayVideo(SlowPath, false, VideoSourceType.AssetBundle);
        _host.RunFrames(3);
        if (thenOtherClip)
            media.PlayVideo(other, true);
        else
            media.Stop();

        // A second request for the same path gives the test something to wait on, since the player
        // does not expose its own load. The 4 frames show that the withheld clip really arrived.
        var join = GameResLoader.INSTANCE.LoadAssetAsync<VideoClip>(SlowPath, GameResLoadMode.None);
        HeldBackPack.Release(_server, Pack);
        Assert.Equal(4ul, _host.PumpUntilDone(join)!.frameCount);
        // These extra frames give the player's own load time to act on its result, if it were
        // going to.
        _host.RunFrames(3);

        if (thenOtherClip)
        {
            Assert.Same(other, media.player.clip);
            Assert.True(media.player.isPlaying);
        }
        else
        {
            Assert.False(media.player.isPrepared);
            Assert.False(media.player.isPlaying);
        }
    }
}
