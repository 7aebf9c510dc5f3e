using Framework.Tests.Support;

namespace Framework.Tests.Animation.Audio;

[Collection(EngineCollection.Name)]
public sealed class AudioManagerQueueTests : IDisposable
{
    private const double Frame = 0.1;

    private readonly HeadlessHost _host = new();
    private readonly SoundPackage _content;
    private readonly LogCapture _log;
    private readonly AudioManager _manager;
    private readonly List<(string Queue, int Index, float Time)> _asked = new();

    public AudioManagerQueueTests()
    {
        _content = new SoundPackage(_host);
        _manager = AudioManager.INSTANCE;
        _log = new LogCapture();
        for (var i = 1; i <= 4; i++)
            _content.AddBuiltinWav("bgm/track" + i, 1f);
        AudioManager.MusicQueueFunc = (queue, index) =>
        {
            _asked.Add((queue, index, Time.time));
            return "bgm/track" + index;
        };
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        _content.Dispose();
    }

    private IEnumerable<string> Warnings => _log.Entries.Where(e => e.Type == LogType.Warning).Select(e => e.Message);

    private IEnumerable<int> AskedIndexes => _asked.Select(a => a.Index);

    private void Run(double seconds) => _host.RunFrames((int)Math.Round(seconds / Frame), Frame);

    [Fact]
    public void Tracks_follow_one_another_in_index_order_without_looping()
    {
        _manager.PlayMusicQueue("town", 0);

        Assert.Equal([("town", 1)], _asked.Select(a => (a.Queue, a.Index)));
        Assert.Equal((1, AudioManager.MusicQueue.Playing), (_manager.musicQueue.index, _manager.musicQueue.state));
        Assert.Equal("track1", _manager.musicPlayer.clip!.Name);
        Assert.False(_manager.musicPlayer.loop);

        Run(0.5);
        Assert.Equal([1], AskedIndexes);
        Run(1);
        Assert.Equal([1, 2], AskedIndexes);
        Assert.Equal(("track2", "bgm/track2"), (_manager.musicPlayer.clip!.Name, _manager.musicName));
        Run(1.1);
        Assert.Equal([1, 2, 3], AskedIndexes);
        Assert.Equal(MusicMode.Queue, _manager.musicMode);
    }

    [Fact]
    public void The_interval_passes_in_scaled_time_before_the_next_track_is_asked_for()
    {
        _manager.musicQueueInterval = 2;
        _manager.PlayMusicQueue("town");
        Run(1.1);
        Assert.Equal([1], AskedIndexes);

        // 1.9 s of the wait remain: 3.8 s at half speed.
        Time.timeScale = 0.5f;
        Run(3.6);
        Assert.Equal([1], AskedIndexes);
        Run(0.4);

        Assert.Equal([1, 2], AskedIndexes);
        Assert.InRange(_asked[1].Time - _asked[0].Time, 2.9f, 3.2f);
    }

    [Fact]
    public void A_negative_interval_is_stored_as_zero()
    {
        _manager.musicQueueInterval = -1;

        Assert.Equal(0f, _manager.musicQueueInterval);
    }

    [Fact]
    public void Pausing_holds_the_track_and_the_queue_until_resumed()
    {
        _manager.PlayMusicQueue("town");
        Run(0.5);

        _manager.PauseMusicQueue(true);
        Run(3);
        Assert.Equal([1], AskedIndexes);
        Assert.Equal(AudioManager.MusicQueue.Paused, _manager.musicQueue.state);
        Assert.False(_manager.musicPlayer.isPlaying);

        _manager.PauseMusicQueue(false);
        Assert.Equal(AudioManager.MusicQueue.Playing, _manager.musicQueue.state);
        Run(0.4);
        Assert.Equal([1], AskedIndexes);
        Run(0.3);
        Assert.Equal([1, 2], AskedIndexes);
    }

    [Fact]
    public void Stopping_ends_the_queue_and_a_second_stop_warns()
    {
        _manager.PlayMusicQueue("town");
        Run(0.5);

        _manager.StopMusicQueue();
        Run(2);
        _manager.StopMusicQueue();

        Assert.Equal((MusicMode.None, AudioManager.MusicQueue.Stopped), (_manager.musicMode, _manager.musicQueue.state));
        Assert.False(_manager.musicPlayer.isPlaying);
        Assert.Equal([1], AskedIndexes);
        Assert.Equal(["[Default][StopMusicQueue - _musicMode[None] != 2]"], Warnings);
    }

    [Fact]
    public void Single_music_stops_the_queue_first()
    {
        _manager.PlayMusicQueue("town");

        _manager.PlayMusic(AudioClip.Create("theme", 8000, 1, 8000));
        Run(3);

        Assert.Equal((MusicMode.Single, AudioManager.MusicQueue.Stopped), (_manager.musicMode, _manager.musicQueue.state));
        Assert.Equal(("theme", true), (_manager.musicPlayer.clip!.Name, _manager.musicPlayer.isPlaying));
        Assert.Equal([1], AskedIndexes);
        Assert.Equal(["[Default][PlayMusic - _musicMode == 2]"], Warnings);
    }

    [Fact]
    public void Queue_operations_in_the_wrong_mode_or_state_warn_and_change_nothing()
    {
        _manager.PlayMusic(AudioClip.Create("theme", 8000, 1, 8000));
        _manager.StopMusicQueue();
        _manager.PauseMusicQueue(true);
        Assert.True(_manager.musicPlayer.isPlaying);

        _manager.PlayMusicQueue("town");
        _manager.PauseMusicQueue(false);

        Assert.Equal(
            [
                "[Default][StopMusicQueue - _musicMode[Single] != 2]",
                "[Default][PauseMusicQueue - isPause[True] - _musicMode[Single] != 2]",
                "[Default][PauseMusicQueue - isPause[False] - state[1] != 2]",
            ],
            Warnings);
        Assert.Equal(AudioManager.MusicQueue.Playing, _manager.musicQueue.state);
    }

    [Fact]
    public void Starting_without_a_name_or_a_hook_warns_but_switches_to_queue_mode()
    {
        _manager.PlayMusicQueue("");
        Assert.Equal(MusicMode.None, _manager.musicMode);
        _manager.PlayMusicQueue("", 3);
        Assert.Equal((MusicMode.Queue, 3), (_manager.musicMode, _manager.musicQueue.index));
        AudioManager.MusicQueueFunc = null;
        _manager.PlayMusicQueue("town", 2);
        _manager.StopMusicQueue();

        Assert.Equal(
            [
                "[Default][PlayMusicQueue - string.IsNullOrEmpty(queueName[])]",
                "[Default][PlayMusicQueue - string.IsNullOrEmpty(queueName[])]",
                "[Default][PlayMusicQueue - MusicQueueFunc == null]",
                "[Default][StopMusicQueue - state[0] != 1 && state != 2]",
            ],
            Warnings);
        Assert.Equal(MusicMode.Queue, _manager.musicMode);
    }

    [Fact]
    public void A_hook_that_names_no_track_moves_on_a_frame_at_a_time()
    {
        AudioManager.MusicQueueFunc = (_, index) =>
        {
            _asked.Add(("", index, Time.time));
            return index < 3 ? "" : "bgm/missing";
        };

        _manager.PlayMusicQueue("town");
        _host.RunFrames(3, Frame);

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
        _manager.musicMute = true;
        _manager.PlayMusicQueue("town");
        Run(2);

        Assert.Equal((AudioManager.MusicQueue.Paused, "track1"), (_manager.musicQueue.state, _manager.musicPlayer.clip!.Name));
        Assert.False(_manager.musicPlayer.isPlaying);
        Assert.Equal([1], AskedIndexes);

        _manager.musicMute = false;
        _manager.PauseMusicQueue(false);
        Assert.Equal(AudioManager.MusicQueue.Playing, _manager.musicQueue.state);
        Run(1.1);
        Assert.Equal([1, 2], AskedIndexes);
        Assert.True(_manager.musicPlayer.isPlaying);
    }
}
