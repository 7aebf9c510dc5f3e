/*
 * Tests single music on the audio manager: volume, looping, pausing, muting, stopping and lookup
 * by name. Each test starts a clip, runs frames to move the playback position, then changes
 * something and reads musicPlayer, musicMode or the captured warnings. Position is the main
 * evidence: about 0.5 s after 30 frames means playback went on, and 0 means it restarted.
 */
using Framework.Tests.support;

namespace Framework.Tests.animation.audio;

[Collection(EngineCollection.Name)]
public sealed class AudioManagerMusicTests : AudioTestBase
{
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void Music_volume_is_clamped_and_reaches_the_playing_music_at_once(float set, float expected)
    {
        // Music is started before the volume changes, so the assertion covers the player already
        // in use and not just the stored value.
        Manager.PlayMusic(Clip("theme", 2f));

        Manager.musicVolume = set;

        Assert.Equal((expected, expected), (Manager.musicVolume, Manager.musicPlayer.volume));
        // A second clip must take over the clamped volume as well.
        Manager.PlayMusic(Clip("other", 2f));
        Assert.Equal(expected, Manager.musicPlayer.volume);
    }

    [Fact]
    public void Single_music_loops_and_the_same_clip_does_not_restart()
    {
        var theme = Clip("theme", 1f);
        Manager.PlayMusic(theme);
        Host.RunFrames(30);

        Manager.PlayMusic(theme);

        Assert.Equal(MusicMode.Single, Manager.musicMode);
        Assert.True(Manager.musicPlayer.loop);
        Assert.InRange(Manager.musicPlayer.time, 0.4f, 0.6f);
        // With the first 30 frames this makes about 1.5 s, past the end of the 1 s clip, so still
        // playing proves the loop.
        Host.RunFrames(60);
        Assert.True(Manager.musicPlayer.isPlaying);
        Assert.Equal("MusicPlayer", Manager.musicPlayer.SceneObject.Name);
        Assert.Equal(Manager.Transform, Manager.musicPlayer.Transform.Parent);
    }

    [Fact]
    public void Another_clip_or_a_paused_one_starts_from_the_beginning()
    {
        var theme = Clip("theme", 2f);
        Manager.PlayMusic(theme);
        Host.RunFrames(30);
        Manager.PauseMusic(true);
        Assert.False(Manager.musicPlayer.isPlaying);

        // The same clip is ignored only while it is playing; paused, it is started again from 0.
        Manager.PlayMusic(theme);

        Assert.Equal(0f, Manager.musicPlayer.time);
        Assert.True(Manager.musicPlayer.isPlaying);
    }

    [Fact]
    public void Pause_music_pauses_and_resumes_where_it_was()
    {
        Manager.PlayMusic(Clip("theme", 2f));
        Host.RunFrames(30);

        Manager.PauseMusic(true);
        // Without the pause these frames would carry the position to about 1 s, outside the range
        // checked below.
        Host.RunFrames(30);
        var pausedAt = Manager.musicPlayer.time;
        Manager.PauseMusic(false);

        Assert.InRange(pausedAt, 0.4f, 0.6f);
        Assert.True(Manager.musicPlayer.isPlaying);
        Assert.Equal(pausedAt, Manager.musicPlayer.time);
    }

    [Fact]
    public void Muting_stops_the_music_and_unmuting_plays_it_from_the_beginning()
    {
        var theme = Clip("theme", 2f);
        Manager.PlayMusic(theme);
        Host.RunFrames(30);

        Manager.musicMute = true;
        Assert.False(Manager.musicPlayer.isPlaying);
        // Music requested during the mute is silent but becomes the current clip, and unmuting
        // then plays it instead of theme.
        Manager.PlayMusic(Clip("quiet", 2f));
        Assert.False(Manager.musicPlayer.isPlaying);

        Manager.musicMute = false;
        Assert.True(Manager.musicPlayer.isPlaying);
        Assert.Equal("quiet", Manager.musicPlayer.clip!.Name);
        Assert.Equal(0f, Manager.musicPlayer.time);
        // Muting works by stopping playback, so the player's own mute flag stays off.
        Assert.False(Manager.musicPlayer.mute);
    }

    [Fact]
    public void Stop_music_ends_single_music_and_warns_in_any_other_mode()
    {
        Manager.PlayMusic(Clip("theme", 2f));

        Manager.StopMusic();
        // The first stop sets the mode to None, so the second finds no single music and warns.
        Manager.StopMusic();

        Assert.Equal(MusicMode.None, Manager.musicMode);
        Assert.False(Manager.musicPlayer.isPlaying);
        Assert.Equal(["[Default][StopMusic - _musicMode[None] != 1]"], Warnings);
    }

    [Fact]
    public void Named_music_comes_from_the_lookup_and_failures_warn_with_the_name()
    {
        SoundPackage.AddBuiltinWav("bgm/town", 1f);

        Manager.PlayMusic("");
        Manager.PlayMusic("bgm/missing");
        Manager.PlayMusic((AudioClip?)null);
        // The mode is already Single although none of the three calls found a clip, so a failed
        // request still switches the mode.
        Assert.Equal(MusicMode.Single, Manager.musicMode);
        Manager.PlayMusic("bgm/town");
        Host.RunFrames(2);

        Assert.Equal("town", Manager.musicPlayer.clip!.Name);
        Assert.True(Manager.musicPlayer.isPlaying && Manager.musicPlayer.loop);
        // musicName keeps the full requested name, while the clip is named after its last part,
        // town.
        Assert.Equal("bgm/town", Manager.musicName);
        Assert.Equal(
            [
                "[Default][PlayMusic - string.IsNullOrEmpty([])]",
                "[Default][PlayMusic - audioClip == null[bgm/missing]]",
                "[Default][PlayMusic - audioClip == null]",
            ],
            Warnings);
    }
}
