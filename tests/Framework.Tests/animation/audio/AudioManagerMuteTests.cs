/*
 * Tests how a mute acts on single music and on a queue in its playing, paused and stopped states.
 * The constructor registers four built-in 1 s tracks and a static hook that names them by index
 * and records each index in _asked. Run moves time on in 0.1 s frames, so the contents of _asked
 * show whether the queue advanced while muted or afterwards.
 */
using Framework.Tests.support;

namespace Framework.Tests.animation.audio;

[Collection(EngineCollection.Name)]
public sealed class AudioManagerMuteTests : AudioTestBase
{
    private const double Frame = 0.1;

    private readonly List<int> _asked = new();

    public AudioManagerMuteTests()
    {
        for (var i = 1; i <= 4; i++)
            SoundPackage.AddBuiltinWav("bgm/mute" + i, 1f);
        // The hook is static, but xUnit builds a new instance per test, so each test gets a hook
        // that writes to its own list.
        AudioManager.MusicQueueFunc = (_, index) =>
        {
            _asked.Add(index);
            return "bgm/mute" + index;
        };
    }

    /// <summary>
    /// Rounding is needed because division can fall just short: 0.7 / 0.1 gives 6.999..., which a
    /// bare cast would cut to 6 frames.
    /// </summary>
    private void Run(double seconds) => Host.RunFrames((int)Math.Round(seconds / Frame), Frame);

    [Fact]
    public void Single_music_is_stopped_by_a_mute_and_plays_from_the_beginning_after_it()
    {
        Manager.PlayMusic(Clip("theme", 2f));
        Run(0.5);

        Manager.musicMute = true;
        Run(0.5);
        Assert.False(Manager.musicPlayer.isPlaying);
        Manager.musicMute = false;

        Assert.True(Manager.musicPlayer.isPlaying);
        Assert.Equal(0f, Manager.musicPlayer.time);
    }

    [Fact]
    public void A_playing_queue_muted_across_the_end_of_its_track_holds_that_track_and_replays_it_after_the_mute()
    {
        Manager.PlayMusicQueue("town");
        Run(0.5);

        Manager.musicMute = true;
        // By now 2.5 s have passed, well beyond the 1 s track, yet the queue has not asked for
        // track 2 and still counts as playing.
        Run(2);
        Assert.Equal([1], _asked);
        Assert.Equal(AudioManager.MusicQueue.Playing, Manager.musicQueue.state);

        Manager.musicMute = false;
        Assert.Equal(("mute1", 0f), (Manager.musicPlayer.clip!.Name, Manager.musicPlayer.time));
        Assert.True(Manager.musicPlayer.isPlaying);
        // Had the track resumed at 0.5 s it would have ended by now, at 1.2 s; replayed from 0 it
        // is at 0.7 s, so no new index is asked for.
        Run(0.7);
        Assert.Equal([1], _asked);
        // Now 1.2 s after the replay began, the track has ended and index 2 is requested.
        Run(0.5);
        Assert.Equal([1, 2], _asked);
        Assert.True(Manager.musicPlayer.isPlaying);
    }

    [Fact]
    public void A_paused_queue_stays_silent_after_the_mute_until_it_is_resumed()
    {
        Manager.PlayMusicQueue("town");
        Run(0.5);
        Manager.PauseMusicQueue(true);

        Manager.musicMute = true;
        Manager.musicMute = false;
        Run(2);
        Assert.False(Manager.musicPlayer.isPlaying);
        Assert.Equal((AudioManager.MusicQueue.Paused, 1), (Manager.musicQueue.state, _asked.Count));

        Manager.PauseMusicQueue(false);
        Assert.True(Manager.musicPlayer.isPlaying);
        // The mute also reset the paused track: 0.7 s after resuming it has not ended, as it would
        // have from 0.5 s.
        Run(0.7);
        Assert.Equal([1], _asked);
        Run(0.5);
        Assert.Equal([1, 2], _asked);
    }

    [Theory]
    [InlineData("never started")]
    [InlineData("after StopMusic")]
    [InlineData("after StopMusicQueue")]
    public void Unmuting_stopped_music_plays_nothing(string history)
    {
        if (history == "after StopMusic")
        {
            Manager.PlayMusic(Clip("theme", 2f));
            Manager.StopMusic();
        }
        else if (history == "after StopMusicQueue")
        {
            Manager.PlayMusicQueue("town");
            Run(0.3);
            Manager.StopMusicQueue();
        }

        Manager.musicMute = true;
        Manager.musicMute = false;
        Run(0.5);

        Assert.False(Manager.musicPlayer.isPlaying);
        Assert.False(Manager.musicMute);
        Assert.Equal(MusicMode.None, Manager.musicMode);
        // The hook is asked once in the StopMusicQueue case and not at all in the other two, so
        // unmuting requests no further track.
        Assert.True(_asked.Count <= 1);
    }
}
