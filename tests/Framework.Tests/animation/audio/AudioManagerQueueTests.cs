/*
 * Tests the music queue, which asks a static hook for the name of each track by index, plays it
 * without looping and asks for the next index when it ends. The constructor registers four 1 s
 * tracks and a hook that records every request with its time. Run advances the host in 0.1 s
 * frames, so tests compare the recorded indexes with the time elapsed. Other tests cover pausing,
 * stopping, switching to single music, muting and the warnings for refused calls.
 */
using Framework.Tests.support;

namespace Framework.Tests.animation.audio;

[Collection(EngineCollection.Name)]
public sealed class AudioManagerQueueTests : AudioTestBase
{
    private const double Frame = 0.1;

    /// <summary>
    /// The scaled time of each request is kept so that the gap between two tracks can be measured.
    /// </summary>
    private readonly List<(string Queue, int Index, float Time)> _asked = new();

    public AudioManagerQueueTests()
    {
        for (var i = 1; i <= 4; i++)
            SoundPackage.AddBuiltinWav("bgm/track" + i, 1f);
        // Set again for every test because the hook is static and some tests below replace or
        // clear it.
        AudioManager.MusicQueueFunc = (queue, index) =>
        {
            _asked.Add((queue, index, Time.time));
            return "bgm/track" + index;
        };
    }

    private IEnumerable<int> AskedIndexes => _asked.Select(a => a.Index);

    /// <summary>
    /// Rounds because 0.3 / 0.1 comes out just below 3 and a plain cast would lose a frame.
    /// </summary>
    private void Run(double seconds) => Host.RunFrames((int)Math.Round(seconds / Frame), Frame);

    [Fact]
    public void Tracks_follow_one_another_in_index_order_without_looping()
    {
        Manager.PlayMusicQueue("town", 0);

        // No frame has run yet: the first track is asked for within the PlayMusicQueue call, and
        // indexes start at 1 when 0 is passed.
        Assert.Equal([("town", 1)], _asked.Select(a => (a.Queue, a.Index)));
        Assert.Equal((1, AudioManager.MusicQueue.Playing), (Manager.musicQueue.index, Manager.musicQueue.state));
        Assert.Equal("track1", Manager.musicPlayer.clip!.Name);
        Assert.False(Manager.musicPlayer.loop);

        Run(0.5);
        Assert.Equal([1], AskedIndexes);
        // Total time is 1.5 s, past the end of track 1 at about 1 s; the next run reaches 2.6 s,
        // past the end of track 2 at about 2 s.
        Run(1);
        Assert.Equal([1, 2], AskedIndexes);
        Assert.Equal(("track2", "bgm/track2"), (Manager.musicPlayer.clip!.Name, Manager.musicName));
        Run(1.1);
        Assert.Equal([1, 2, 3], AskedIndexes);
        Assert.Equal(MusicMode.Queue, Manager.musicMode);
    }

    [Fact]
    public void The_interval_passes_in_scaled_time_before_the_next_track_is_asked_for()
    {
        Manager.musicQueueInterval = 2;
        Manager.PlayMusicQueue("town");
        // The 1 s track has ended and the 2 s interval has begun, so no second request is due yet.
        Run(1.1);
        Assert.Equal([1], AskedIndexes);

        // 1.9 s of the wait remain: 3.8 s at half speed.
        Time.timeScale = 0.5f;
        // At half speed 3.6 s count as 1.8 s, just short of the remaining 1.9 s; the 0.4 s that
        // follow add 0.2 s and complete the wait.
        Run(3.6);
        Assert.Equal([1], AskedIndexes);
        Run(0.4);

        Assert.Equal([1, 2], AskedIndexes);
        // One second of track plus the 2 s interval gives about 3 s of scaled time, with room for
        // frame steps.
        Assert.InRange(_asked[1].Time - _asked[0].Time, 2.9f, 3.2f);
    }

    [Fact]
    public void A_negative_interval_is_stored_as_zero()
    {
        Manager.musicQueueInterval = -1;

        Assert.Equal(0f, Manager.musicQueueInterval);
    }

    [Fact]
    public void Pausing_holds_the_track_and_the_queue_until_resumed()
    {
        Manager.PlayMusicQueue("town");
        Run(0.5);

        Manager.PauseMusicQueue(true);
        // Three seconds would cover the rest of the track and more, so a single request shows that
        // the queue stands still.
        Run(3);
        Assert.Equal([1], AskedIndexes);
        Assert.Equal(AudioManager.MusicQueue.Paused, Manager.musicQueue.state);
        Assert.False(Manager.musicPlayer.isPlaying);

        Manager.PauseMusicQueue(false);
        Assert.Equal(AudioManager.MusicQueue.Playing, Manager.musicQueue.state);
        // Playback goes on from 0.5 s, reaching 0.9 s here and passing the end of the track in the
        // next 0.3 s. A restart would have delayed the second request.
        Run(0.4);
        Assert.Equal([1], AskedIndexes);
        Run(0.3);
        Assert.Equal([1, 2], AskedIndexes);
    }

    [Fact]
    public void Stopping_ends_the_queue_and_a_second_stop_warns()
    {
        Manager.PlayMusicQueue("town");
        Run(0.5);

        Manager.StopMusicQueue();
        // Time runs on after the stop to show that no pending track change is left behind.
        Run(2);
        Manager.StopMusicQueue();

        Assert.Equal((MusicMode.None, AudioManager.MusicQueue.Stopped), (Manager.musicMode, Manager.musicQueue.state));
        Assert.False(Manager.musicPlayer.isPlaying);
        Assert.Equal([1], AskedIndexes);
        Assert.Equal(["[Default][StopMusicQueue - _musicMode[None] != 2]"], Warnings);
    }

    [Fact]
    public void Single_music_stops_the_queue_first()
    {
        Manager.PlayMusicQueue("town");

        Manager.PlayMusic(AudioClip.Create("theme", 8000, 1, 8000));
        // The clip has 8000 samples at 8000 Hz, so it lasts 1 s; still playing after 3 s means it
        // loops, and the queue has asked for nothing more.
        Run(3);

        Assert.Equal((MusicMode.Single, AudioManager.MusicQueue.Stopped), (Manager.musicMode, Manager.musicQueue.state));
        Assert.Equal(("theme", true), (Manager.musicPlayer.clip!.Name, Manager.musicPlayer.isPlaying));
        Assert.Equal([1], AskedIndexes);
        // Replacing a running queue is allowed but leaves this warning.
        Assert.Equal(["[Default][PlayMusic - _musicMode == 2]"], Warnings);
    }

    [Fact]
    public void Queue_operations_in_the_wrong_mode_or_state_warn_and_change_nothing()
    {
        Manager.PlayMusic(AudioClip.Create("theme", 8000, 1, 8000));
        Manager.StopMusicQueue();
        Manager.PauseMusicQueue(true);
        // The refused queue calls must not have paused or stopped the single music.
        Assert.True(Manager.musicPlayer.isPlaying);

        // Starting a queue over single music is accepted without a warning, unlike the reverse.
        Manager.PlayMusicQueue("town");
        // Resuming needs the paused state, 2; the queue is in state 1, playing, so the call only
        // warns.
        Manager.PauseMusicQueue(false);

        Assert.Equal(
            [
                "[Default][StopMusicQueue - _musicMode[Single] != 2]",
                "[Default][PauseMusicQueue - isPause[True] - _musicMode[Single] != 2]",
                "[Default][PauseMusicQueue - isPause[False] - state[1] != 2]",
            ],
            Warnings);
        Assert.Equal(AudioManager.MusicQueue.Playing, Manager.musicQueue.state);
    }

    [Fact]
    public void Starting_without_a_name_or_a_hook_warns_but_switches_to_queue_mode()
    {
        Manager.PlayMusicQueue("");
        Assert.Equal(MusicMode.None, Manager.musicMode);
        // With no index the mode stays None, but an explicit index of 3 is stored and the mode
        // becomes Queue, although the empty name is refused in both calls.
        Manager.PlayMusicQueue("", 3);
        Assert.Equal((MusicMode.Queue, 3), (Manager.musicMode, Manager.musicQueue.index));
        AudioManager.MusicQueueFunc = null;
        Manager.PlayMusicQueue("town", 2);
        // The queue never reached the playing or paused state, so the stop is refused with state 0
        // and the mode stays Queue.
        Manager.StopMusicQueue();

        Assert.Equal(
            [
                "[Default][PlayMusicQueue - string.IsNullOrEmpty(queueName[])]",
                "[Default][PlayMusicQueue - string.IsNullOrEmpty(queueName[])]",
                "[Default][PlayMusicQueue - MusicQueueFunc == null]",
                "[Default][StopMusicQueue - state[0] != 1 && state != 2]",
            ],
            Warnings);
        Assert.Equal(MusicMode.Queue, Manager.musicMode);
    }

    [Fact]
    public void A_hook_that_names_no_track_moves_on_a_frame_at_a_time()
    {
        AudioManager.MusicQueueFunc = (_, index) =>
        {
            _asked.Add(("", index, Time.time));
            // Indexes 1 and 2 give an empty name, and 3 onwards a name with no clip, so both kinds
            // of failure occur in one run.
            return index < 3 ? "" : "bgm/missing";
        };

        Manager.PlayMusicQueue("town");
        Host.RunFrames(3, Frame);

        // One request comes from the start call and one from each of the three frames: a track
        // that fails to load is skipped in the next frame, not retried or looped over at once.
        Assert.Equal([1, 2, 3, 4], AskedIndexes);
        Assert.Equal(
            [
                "[Default][PlayMusic - string.IsNullOrEmpty([])]",
                "[Default][PlayMusic - string.IsNullOrEmpty([])]",
                "[Default][PlayMusic - audioClip == null[bgm/missing]]",
                "[Default][PlayMusic - audioClip == null[bgm/missing]]",
            ],
            Warnings);
    }

    [Fact]
    public void A_queue_started_while_muted_loads_its_track_and_waits_for_resume()
    {
        Manager.musicMute = true;
        Manager.PlayMusicQueue("town");
        Run(2);

        // The track is loaded but the queue goes straight to Paused, so 2 s of muted time use up
        // none of it.
        Assert.Equal((AudioManager.MusicQueue.Paused, "track1"), (Manager.musicQueue.state, Manager.musicPlayer.clip!.Name));
        Assert.False(Manager.musicPlayer.isPlaying);
        Assert.Equal([1], AskedIndexes);

        Manager.musicMute = false;
        // The queue counts as paused, so it takes this call as well as the unmute to start it.
        Manager.PauseMusicQueue(false);
        Assert.Equal(AudioManager.MusicQueue.Playing, Manager.musicQueue.state);
        // Long enough for the whole 1 s track, which starts at the resume, so index 2 follows.
        Run(1.1);
        Assert.Equal([1, 2], AskedIndexes);
        Assert.True(Manager.musicPlayer.isPlaying);
    }
}
