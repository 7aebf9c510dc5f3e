/*
 * Checks which music request wins when a clip's load finishes late. The constructor registers the
 * track's pack on a loopback server that withholds it, and each test makes its music requests
 * while that load is pending. ReleaseSlowTrack then lets the pack through and pumps the host until
 * the load is done, so the assertions see the state after the late completion.
 */
using Framework.Tests.support;
using TestSupport;

namespace Framework.Tests.animation.audio;

/// <summary>Music whose clip comes from an on-demand pack that the loopback server holds back until told.</summary>
[Collection(EngineCollection.Name)]
public sealed class AudioManagerSlowLoadTests : AudioTestBase
{
    private const string Pack = "slowmusic";
    private const string SlowTrack = "bgm/slow";
    private readonly LoopbackHttpServer _server = new();
    private readonly TempFolder _sources = new();

    public AudioManagerSlowLoadTests()
    {
        HeldBackPack.Register(_server, _sources, Pack, "Assets/Game/" + SlowTrack + ".wav", "slow-track", SilentWav.Create(3f, SoundPackage.Frequency));
    }

    public override void Dispose()
    {
        _server.Dispose();
        _sources.Dispose();
        base.Dispose();
    }

    /// <summary>Lets the held pack through and waits until the slow track's load has completed everywhere.</summary>
    private void ReleaseSlowTrack()
    {
        // Asks for the same clip before the release, which gives the test a task of its own to
        // pump on. The three extra frames afterwards let the manager's pending request finish too.
        var join = Manager.GetAudioClip(SlowTrack).AsTask();
        HeldBackPack.Release(_server, Pack);
        Assert.NotNull(Host.PumpUntilDone(join));
        Host.RunFrames(3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_slow_load_overtaken_by_a_later_play_is_dropped(bool laterIsTheClipPlaying)
    {
        var later = Clip("later", 5f);
        // With true, the later clip is already playing when it is requested again, so a request
        // that changes no clip must still cancel the pending load.
        if (laterIsTheClipPlaying)
            Manager.PlayMusic(later);
        Manager.PlayMusic(SlowTrack);
        Host.RunFrames(3);
        Manager.PlayMusic(later);

        ReleaseSlowTrack();

        Assert.Equal(("later", true), (Manager.musicPlayer.clip!.Name, Manager.musicPlayer.isPlaying));
        Assert.Equal(MusicMode.Single, Manager.musicMode);
    }

    [Fact]
    public void A_slow_load_overtaken_by_a_stop_plays_nothing()
    {
        Manager.PlayMusic(Clip("before", 5f));
        Manager.PlayMusic(SlowTrack);
        Host.RunFrames(3);
        // The stop has to end the clip that is playing and also cancel the load that has not
        // arrived yet.
        Manager.StopMusic();

        ReleaseSlowTrack();

        Assert.False(Manager.musicPlayer.isPlaying);
        Assert.Equal(MusicMode.None, Manager.musicMode);
    }

    [Fact]
    public void A_slow_load_that_stays_the_latest_request_plays()
    {
        Manager.PlayMusic(SlowTrack);

        ReleaseSlowTrack();

        Assert.Equal(("slow", true), (Manager.musicPlayer.clip!.Name, Manager.musicPlayer.isPlaying));
    }
}
