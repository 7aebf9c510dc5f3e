/*
 * Drives the media player through whole playbacks in a headless host, with clips from packs, the
 * package folder, built-in resources and a loopback server. The listeners that NewPlayer attaches
 * append to one shared event list, so a test can check both the order and the number of prepared,
 * complete and error events. Time moves only when a test pumps frames, at a fixed step, which
 * makes the frame counts in the checks exact. Many checks pump on after the expected event to
 * catch a second one.
 */
using Framework.Tests.support;
using GameEngine.UI;
using TestSupport;

namespace Framework.Tests.animation.media;

[Collection(EngineCollection.Name)]
public sealed class MediaPlayerTests : IDisposable
{
    /// <summary>
    /// The intro clip has 6 frames in 0.2 seconds, or 30 per second, so one clip frame lasts two of
    /// these steps.
    /// </summary>
    private const float Frame60 = 1f / 60;
    private readonly HeadlessHost _host = new();
    private readonly LoopbackHttpServer _server = new();
    private readonly VideoPackage _package;
    private readonly LogCapture _log;
    private readonly List<string> _events = new();

    public MediaPlayerTests()
    {
        _package = new VideoPackage(_host);
        _log = new LogCapture();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        _server.Dispose();
        _package.Dispose();
    }

    private MediaPlayer NewPlayer()
    {
        var media = new SceneObject("video").AddComponent<MediaPlayer>();
        media.SetPreparedListener(() => _events.Add("prepared"));
        media.SetCompleteListener(() => _events.Add("complete"));
        media.errorEvent.AddListener(() => _events.Add("error"));
        return media;
    }

    /// <summary>
    /// The condition is never true, so the pump always runs the full count.
    /// </summary>
    private void Frames(int count) => _host.PumpUntil(() => false, count, Frame60);

    /// <summary>
    /// The query runs again on each enumeration, so it reflects the log at the moment of the check.
    /// </summary>
    private IEnumerable<string> Warnings => _log.Entries.Where(e => e.Type == LogType.Warning).Select(e => e.Message);

    [Fact]
    public void A_pack_clip_prepares_shows_in_the_raw_image_plays_its_sound_and_completes_once()
    {
        var media = NewPlayer();
        media.PlayVideo(VideoPackage.IntroPath, false, VideoSourceType.AssetBundle);
        Assert.True(_host.PumpUntil(() => media.player.isPlaying, frameSeconds: Frame60));

        Assert.Equal(["prepared"], _events);
        Assert.Same(media.player.texture, media.GetComponent<RawImage>()!.texture);
        Assert.Equal(6ul, media.GetFrameCount());
        Assert.Equal(0.2, media.GetDuration(), 9);
        Assert.True(media.audioPlayer.isPlaying);
        Assert.Equal(6 * 266, media.audioPlayer.clip!.samples);

        // 30 steps are half a second, well past the clip's 0.2 seconds, so a repeated completion
        // would show up in the list.
        Frames(30);
        Assert.Equal(["prepared", "complete"], _events);
        Assert.False(media.player.isPlaying);
        Assert.False(media.audioPlayer.isPlaying);
    }

    [Fact]
    public void A_silent_clip_after_one_with_sound_plays_no_sound()
    {
        var media = NewPlayer();
        media.PlayVideo(VideoPackage.IntroPath, false, VideoSourceType.AssetBundle);
        // Sound must be running before the switch; otherwise its absence afterwards would prove
        // nothing.
        Assert.True(_host.PumpUntil(() => media.audioPlayer.isPlaying, frameSeconds: Frame60));

        media.PlayVideo(media.GetVideoClip(VideoPackage.OtherPath), false);
        Assert.True(_host.PumpUntil(() => media.player.isPlaying, frameSeconds: Frame60));
        Assert.False(media.audioPlayer.isPlaying);
    }

    [Fact]
    public void A_looping_clip_completes_at_the_end_of_every_pass()
    {
        var media = NewPlayer();
        media.PlayVideo(VideoPackage.OtherPath, true, VideoSourceType.AssetBundle);
        Assert.True(_host.PumpUntil(() => media.player.isPlaying, frameSeconds: Frame60));
        // The clip has 3 frames, so one pass takes 6 steps. Three passes and one spare step give
        // exactly three completions, while prepared is raised only for the first pass.
        Frames(6 * 3 + 1);

        Assert.Equal(["prepared", "complete", "complete", "complete"], _events);
        Assert.True(media.player.isPlaying);
    }

    [Fact]
    public void A_package_folder_name_plays_the_file_below_the_package_path()
    {
        File.WriteAllBytes(Path.Combine(Application.packagePath, "intro.mp4"), TestClips.Make(4));
        var media = NewPlayer();
        media.PlayVideo("intro.mp4", false, VideoSourceType.StreamingAssets);

        // The name is expanded to the full path as soon as PlayVideo returns, before any frame has
        // run.
        Assert.Equal(Application.packagePath + "/intro.mp4", media.videoName);
        Assert.Equal(media.videoName, media.player.url);
        Assert.True(_host.PumpUntil(() => media.player.isPlaying, frameSeconds: Frame60));
        Assert.Equal(4ul, media.GetFrameCount());
    }

    [Fact]
    public void A_url_plays_as_it_is()
    {
        _server.Answer("/v.vclip", 200, TestClips.Make(3));
        var media = NewPlayer();
        media.PlayVideo(_server.Url("/v.vclip"), false, VideoSourceType.Url);

        Assert.Equal(_server.Url("/v.vclip"), media.player.url);
        Assert.True(_host.PumpUntil(() => _events.Contains("complete"), frameSeconds: Frame60));
        Assert.Equal(["prepared", "complete"], _events);
    }

    [Fact]
    public void A_stream_stalled_mid_way_is_stopped_and_completed_once_60_frames_after_its_index_stopped_changing()
    {
        // Only the first of three chunks is sent, so playback starts and then runs out of data.
        _server.Chunked("/stall", TestClips.Make(30), 3);
        var media = NewPlayer();
        media.PlayVideo(_server.Url("/stall"), false, VideoSourceType.Url);
        _server.SendChunk("/stall");
        Assert.True(_host.PumpUntil(() => media.player.isPlaying, frameSeconds: Frame60, settle: false));

        // The loop steps one frame at a time and remembers when the shown index last changed. If
        // completion never comes, it ends after 400 frames with completedAt still -1, and the
        // check below fails.
        var lastChange = Time.frameCount;
        var shown = media.player.frame;
        var completedAt = -1;
        for (var i = 0; i < 400 && completedAt < 0; i++)
        {
            _host.PumpUntil(() => false, 1, Frame60, settle: false);
            if (_events.Contains("complete"))
                completedAt = Time.frameCount;
            else if (media.player.frame != shown)
                (shown, lastChange) = (media.player.frame, Time.frameCount);
        }

        // The first frame with an unchanged index is lastChange + 1, and the 60 frames are counted
        // from there: a last change at frame 20 means completion at frame 81.
        Assert.Equal(lastChange + 1 + 60, completedAt);
        // One chunk of three can hold at most about a third of the 30 frames.
        Assert.InRange(shown, 1, 10);
        // 70 more frames exceed another full watchdog period, so a second completion would be
        // seen.
        Frames(70);
        Assert.Equal(["prepared", "complete"], _events);
        Assert.False(media.player.isPlaying);
        Assert.False(media.player.isPrepared);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("404")]
    public void A_bad_video_logs_the_warning_and_fires_the_error_event(string kind)
    {
        // Cutting off the last 10 bytes leaves the third frame incomplete, which the expected
        // message reports as 2 of 3 frames.
        File.WriteAllBytes(Path.Combine(Application.packagePath, "cut.mp4"), TestClips.Make(3)[..^10]);
        _server.Answer("/gone", 404, "no");
        var media = NewPlayer();
        if (kind == "truncated")
            media.PlayVideo("cut.mp4", false, VideoSourceType.StreamingAssets);
        else
            media.PlayVideoByUrl(_server.Url("/gone"), false);
        Assert.True(_host.PumpUntil(() => _events.Count > 0, frameSeconds: Frame60));
        // The pump above stops at the first event; these frames would reveal a complete or a
        // second error following it.
        Frames(5);

        Assert.Equal(["error"], _events);
        var warning = Assert.Single(Warnings);
        Assert.StartsWith("[Default][MediaPlayer Video Error [", warning);
        Assert.Contains(kind == "truncated" ? "ends after 2 of its 3 frames" : "404", warning);
    }

    [Fact]
    public void Pause_ends_the_watchdog_play_resumes_seek_moves_and_stop_stops_sound_and_picture()
    {
        var media = NewPlayer();
        media.PlayVideo(VideoPackage.IntroPath, false, VideoSourceType.AssetBundle);
        Assert.True(_host.PumpUntil(() => media.player.isPlaying, frameSeconds: Frame60));

        media.Pause();
        Assert.False(media.audioPlayer.isPlaying);
        Frames(100); // far past the watchdog's 60 frames: a pause is not a stall
        Assert.Equal(["prepared"], _events);
        // Seeking works while paused: the picture shown must be that of frame 4 at once, with no
        // frame pumped in between.
        media.SetFrameIndex(4);
        Assert.Equal(TestClips.Red(4), TestClips.ShownRed(media.player));
        media.Play();
        Assert.True(media.player.isPlaying);
        Assert.True(media.audioPlayer.isPlaying);
        // From frame 4 of 6 about four steps remain, so a single step leaves the clip unfinished
        // and the stop below truly interrupts it. No completion may follow, even 30 frames later.
        Frames(1);
        media.Stop();
        Assert.False(media.player.isPlaying);
        Assert.False(media.audioPlayer.isPlaying);
        Frames(30);
        Assert.Equal(["prepared"], _events);
    }

    [Fact]
    public void A_pack_load_finishing_after_a_stop_or_another_play_starts_nothing()
    {
        var media = NewPlayer();
        media.PlayVideo(VideoPackage.IntroPath, false, VideoSourceType.AssetBundle);
        // The stop comes before any frame has run, so the load has had no chance to deliver its
        // clip. Not even prepared may be raised.
        media.Stop();
        Frames(10);
        Assert.Empty(_events);
        Assert.False(media.player.isPrepared);

        var other = media.GetVideoClip(VideoPackage.OtherPath)!;
        media.PlayVideo(VideoPackage.IntroPath, false, VideoSourceType.AssetBundle);
        media.PlayVideo(other, false);
        Frames(10);
        Assert.Same(other, media.player.clip);
        // The frame count tells the clips apart: 3 for this one, 6 for the intro whose load was
        // overtaken.
        Assert.Equal(3ul, media.GetFrameCount());
    }

    [Fact]
    public void GetVideoClip_reads_the_packs_then_the_built_in_resources()
    {
        // A built-in resource is asked for by its path below the resources folder, without the
        // extension: videos/logo finds this file. The different frame counts show which source
        // answered.
        var resource = Path.Combine(ContentPaths.ResourcesFolder, "videos", "logo.vclip");
        Directory.CreateDirectory(Path.GetDirectoryName(resource)!);
        File.WriteAllBytes(resource, TestClips.Make(2));
        var media = NewPlayer();

        Assert.Equal(3ul, media.GetVideoClip(VideoPackage.OtherPath)!.frameCount);
        Assert.Equal(2ul, media.GetVideoClip("videos/logo")!.frameCount);
        Assert.Null(media.GetVideoClip(""));
        Assert.Null(media.GetVideoClip("videos/none"));
    }
}
