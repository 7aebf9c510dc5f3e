using Framework.Tests.Support;

namespace Framework.Tests.Animation.Audio;

[Collection(EngineCollection.Name)]
public sealed class AudioManagerMusicTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SoundPackage _content;
    private readonly LogCapture _log;
    private readonly AudioManager _manager;

    public AudioManagerMusicTests()
    {
        _content = new SoundPackage(_host);
        _manager = AudioManager.INSTANCE;
        _log = new LogCapture();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        _content.Dispose();
    }

    private IEnumerable<string> Warnings => _log.Entries.Where(e => e.Type == LogType.Warning).Select(e => e.Message);

    private static AudioClip Clip(string name, float seconds) =>
        AudioClip.Create(name, (int)(seconds * SoundPackage.Frequency), 1, SoundPackage.Frequency);

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void Music_volume_is_clamped_and_reaches_the_playing_music_at_once(float set, float expected)
    {
        _manager.PlayMusic(Clip("theme", 2f));

        _manager.musicVolume = set;

        Assert.Equal((expected, expected), (_manager.musicVolume, _manager.musicPlayer.volume));
        _manager.PlayMusic(Clip("other", 2f));
        Assert.Equal(expected, _manager.musicPlayer.volume);
    }

    [Fact]
    public void Single_music_loops_and_the_same_clip_does_not_restart()
    {
        var theme = Clip("theme", 1f);
        _manager.PlayMusic(theme);
        _host.RunFrames(30);

        _manager.PlayMusic(theme);

        Assert.Equal(MusicMode.Single, _manager.musicMode);
        Assert.True(_manager.musicPlayer.loop);
        Assert.InRange(_manager.musicPlayer.time, 0.4f, 0.6f);
        _host.RunFrames(60);
        Assert.True(_manager.musicPlayer.isPlaying);
        Assert.Equal("MusicPlayer", _manager.musicPlayer.SceneObject.Name);
        Assert.Equal(_manager.Transform, _manager.musicPlayer.Transform.Parent);
    }

    [Fact]
    public void Another_clip_or_a_paused_one_starts_from_the_beginning()
    {
        var theme = Clip("theme", 2f);
        _manager.PlayMusic(theme);
        _host.RunFrames(30);
        _manager.PauseMusic(true);
        Assert.False(_manager.musicPlayer.isPlaying);

        _manager.PlayMusic(theme);

        Assert.Equal(0f, _manager.musicPlayer.time);
        Assert.True(_manager.musicPlayer.isPlaying);
    }

    [Fact]
    public void Pause_music_pauses_and_resumes_where_it_was()
    {
        _manager.PlayMusic(Clip("theme", 2f));
        _host.RunFrames(30);

        _manager.PauseMusic(true);
        _host.RunFrames(30);
        var pausedAt = _manager.musicPlayer.time;
        _manager.PauseMusic(false);

        Assert.InRange(pausedAt, 0.4f, 0.6f);
        Assert.True(_manager.musicPlayer.isPlaying);
        Assert.Equal(pausedAt, _manager.musicPlayer.time);
    }

    [Fact]
    public void Muting_stops_the_music_and_unmuting_plays_it_from_the_beginning()
    {
        var theme = Clip("theme", 2f);
        _manager.PlayMusic(theme);
        _host.RunFrames(30);

        _manager.musicMute = true;
        Assert.False(_manager.musicPlayer.isPlaying);
        _manager.PlayMusic(Clip("quiet", 2f));
        Assert.False(_manager.musicPlayer.isPlaying);

        _manager.musicMute = false;
        Assert.True(_manager.musicPlayer.isPlaying);
        Assert.Equal("quiet", _manager.musicPlayer.clip!.Name);
        Assert.Equal(0f, _manager.musicPlayer.time);
        Assert.False(_manager.musicPlayer.mute);
    }

    [Fact]
    public void Stop_music_ends_single_music_and_warns_in_any_other_mode()
    {
        _manager.PlayMusic(Clip("theme", 2f));

        _manager.StopMusic();
        _manager.StopMusic();

        Assert.Equal(MusicMode.None, _manager.musicMode);
        Assert.False(_manager.musicPlayer.isPlaying);
        Assert.Equal(["[Default][StopMusic - _musicMode[None] != 1]"], Warnings);
    }

    [Fact]
    public void Named_music_comes_from_the_lookup_and_failures_warn_with_the_name()
    {
        _content.AddBuiltinWav("bgm/town", 1f);

        _manager.PlayMusic("");
        _manager.PlayMusic("bgm/missing");
        _manager.PlayMusic((AudioClip?)null);
        Assert.Equal(MusicMode.Single, _manager.musicMode);
        _manager.PlayMusic("bgm/town");
        _host.RunFrames(2);

        Assert.Equal("town", _manager.musicPlayer.clip!.Name);
        Assert.True(_manager.musicPlayer.isPlaying && _manager.musicPlayer.loop);
        Assert.Equal("bgm/town", _manager.musicName);
        Assert.Equal(
            [
                "[Default][PlayMusic - string.IsNullOrEmpty([])]",
                "[Default][PlayMusic - audioClip == null[bgm/missing]]",
                "[Default][PlayMusic - audioClip == null]",
            ],
            Warnings);
    }
}
