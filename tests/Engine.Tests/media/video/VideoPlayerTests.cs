/*
 * Plays small generated clips in a headless engine and checks what the player shows, reports and
 * does with its sound. The host advances time only when a test steps it, so frame numbers can be
 * worked out exactly: the default clips run at 30 frames a second and a step is usually 1/60 s,
 * two steps to a frame. The player's notifications land in one list, whose order and length the
 * tests compare. Each frame has its own red value, which tells the picture on show apart from the
 * frame number reported. Url sources read from a loopback server or a temporary folder.
 */
using GameEngine.Tests.support;
using TestSupport;

namespace GameEngine.Tests.media.video;

[Collection(EngineCollection.Name)]
public sealed class VideoPlayerTests : IDisposable
{
    private const float Frame60 = 1f / 60;
    private readonly HeadlessHost _host = new();
    private readonly LoopbackHttpServer _server = new();
    private readonly TempFolder _folder = new();
    private readonly List<string> _events = new();

    /// <summary>
    /// The host goes first, so the engine is down before the server and the folder its players may
    /// be reading from disappear.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Attaches the handlers before a source is set, so no notification is missed. Playback is left
    /// to each test's own Play call.
    /// </summary>
    private VideoPlayer NewPlayer()
    {
        var player = new SceneObject("video").AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        player.prepareCompleted += _ => _events.Add("prepared");
        player.loopPointReached += p => _events.Add("loop@" + p.frame);
        player.errorReceived += (_, message) => _events.Add("error: " + message);
        return player;
    }

    /// <summary>
    /// Returns with the clip prepared and frame 0 showing: the one step spent here completes the
    /// preparation and does not advance the clip. Step counts in the callers start from that point.
    /// </summary>
    private VideoPlayer PlayClip(int frames, bool loop = false, int sampleRate = 0, int audioPerFrame = 0)
    {
        var player = NewPlayer();
        player.clip = VideoClip.Decode(TestClips.Make(frames, sampleRate: sampleRate, audioPerFrame: audioPerFrame));
        player.isLooping = loop;
        player.Play();
        _host.Step(Frame60);
        Assert.True(player.isPrepared);
        return player;
    }

    [Fact]
    public void Frames_show_when_the_frame_clock_makes_them_due_and_late_ones_are_skipped()
    {
        var player = PlayClip(10);
        Assert.Equal(["prepared"], _events);
        Assert.True(player.isPlaying);
        Assert.Equal(0, player.frame);
        Assert.Equal(TestClips.Red(0), TestClips.ShownRed(player));

        // One step is 1/60 s, half a frame, so frame 0 stays; the second reaches 1/30 s and frame
        // 1 is due.
        _host.Step(Frame60);
        Assert.Equal(0, player.frame);
        _host.Step(Frame60);
        Assert.Equal(1, player.frame);
        var version = player.texture!.Version;
        _host.Step(0.1f); // 1/30 + 0.1 s: frame 4 is due, 2 and 3 are never decoded
        Assert.Equal(4, player.frame);
        // A rise of exactly one shows that the jump from frame 1 to 4 updated the texture once.
        Assert.Equal(version + 1, player.texture.Version);
        Assert.Equal(TestClips.Red(4), TestClips.ShownRed(player));
    }

    [Fact]
    public void A_one_shot_clip_reports_its_end_once_and_stops_on_the_last_frame()
    {
        var player = PlayClip(3);
        // Three frames last 0.1 s, or 6 steps. The other 6 run past the end, where a repeated
        // report would show up.
        _host.RunFrames(12, Frame60);

        Assert.Equal(["prepared", "loop@2"], _events);
        Assert.False(player.isPlaying);
        Assert.Equal(TestClips.Red(2), TestClips.ShownRed(player));

        // Playing again after the end rewinds at once and needs no new preparation, so two steps
        // already reach frame 1.
        player.Play();
        Assert.Equal(0, player.frame);
        _host.RunFrames(2, Frame60);
        Assert.True(player.isPlaying);
        Assert.Equal(1, player.frame);
    }

    [Fact]
    public void A_looping_clip_reports_the_end_of_every_pass_and_starts_again()
    {
        var player = PlayClip(3, loop: true);
        _host.RunFrames(6 * 3 + 1, Frame60); // three passes of 0.1 s each, and one frame into the fourth

        // The handler reads the frame during the notification, so the 2 shows that the end is
        // reported before the clip rewinds.
        Assert.Equal(["prepared", "loop@2", "loop@2", "loop@2"], _events);
        Assert.True(player.isPlaying);
        Assert.Equal(0, player.frame);
    }

    [Fact]
    public void Pause_holds_the_frame_play_resumes_seek_jumps_and_stop_forgets()
    {
        var player = PlayClip(30);
        Assert.Equal(30ul, player.frameCount);
        Assert.Equal(1.0, player.length, 9);

        player.Pause();
        // Ten steps would have led to frame 5 had the clip been running.
        _host.RunFrames(10, Frame60);
        Assert.Equal(0, player.frame);
        Assert.False(player.isPlaying);
        player.frame = 20;
        // The picture is checked without a step in between: a seek while paused must update the
        // texture immediately.
        Assert.Equal(TestClips.Red(20), TestClips.ShownRed(player));
        player.Play();
        _host.RunFrames(2, Frame60);
        Assert.Equal(21, player.frame);

        player.Stop();
        Assert.False(player.isPlaying);
        Assert.False(player.isPrepared);
        Assert.Equal(-1, player.frame);
    }

    [Fact]
    public void Sound_plays_through_the_target_audio_source_and_stops_with_the_video()
    {
        var audio = new SceneObject("sound").AddComponent<AudioSource>();
        var player = NewPlayer();
        // At 8000 Hz a frame of 1/30 s spans 266.7 samples, rounded down to 266. The source
        // receives the whole track as one clip, 6 * 266 = 1596 samples.
        player.clip = VideoClip.Decode(TestClips.Make(6, sampleRate: 8000, audioPerFrame: 266));
        player.SetTargetAudioSource(0, audio);
        player.Play();
        _host.Step(Frame60);

        Assert.True(audio.isPlaying);
        Assert.Equal(6 * 266, audio.clip!.samples);
        // Pause, Play and Stop must reach the audio source within the call itself, as no step runs
        // between them and the checks.
        player.Pause();
        Assert.False(audio.isPlaying);
        player.Play();
        Assert.True(audio.isPlaying);
        player.Stop();
        Assert.False(audio.isPlaying);

        // Stop dropped the preparation, so the next Play prepares anew and needs a step before the
        // silence means anything.
        player.EnableAudioTrack(0, false);
        player.Play();
        _host.Step(Frame60);
        Assert.False(audio.isPlaying);
    }

    [Fact]
    public void A_stopped_video_takes_its_sound_back_so_the_source_cannot_replay_it_under_another_clip()
    {
        var audio = new SceneObject("sound").AddComponent<AudioSource>();
        var player = NewPlayer();
        player.clip = VideoClip.Decode(TestClips.Make(6, sampleRate: 8000, audioPerFrame: 266));
        player.SetTargetAudioSource(0, audio);
        player.Play();
        _host.Step(Frame60);
        Assert.NotNull(audio.clip);

        player.Stop();
        Assert.Null(audio.clip);
        // The second clip has no sound, so nothing replaces what Stop took from the source. Were
        // the old clip still there, Play below would start it.
        player.clip = VideoClip.Decode(TestClips.Make(3));
        player.Play();
        _host.Step(Frame60);
        audio.Play(); // as a caller starting the source beside the video does
        Assert.False(audio.isPlaying);
    }

    [Fact]
    public void A_seek_before_the_player_is_prepared_starts_playback_at_that_frame()
    {
        var player = NewPlayer();
        player.clip = VideoClip.Decode(TestClips.Make(10));
        player.Prepare();
        // No step has run since Prepare, so the player is not ready and has to remember the seek.
        // Play must neither reset it to 0 nor cause a second prepared notification.
        player.frame = 5;
        player.Play();
        _host.Step(Frame60);

        Assert.Equal(["prepared"], _events);
        Assert.Equal(5, player.frame);
        Assert.Equal(TestClips.Red(5), TestClips.ShownRed(player));
    }

    [Fact]
    public void Frames_are_copied_into_the_target_render_texture()
    {
        var player = NewPlayer();
        player.clip = VideoClip.Decode(TestClips.Make(3));
        player.renderMode = VideoRenderMode.RenderTexture;
        player.targetTexture = new RenderTexture(TestClips.Width, TestClips.Height);
        player.Play();
        // The first step prepares and shows frame 0; the next two add 1/30 s and bring frame 1.
        _host.RunFrames(3, Frame60);

        Assert.Same(player.targetTexture, player.texture);
        Assert.Equal(TestClips.Red(1), player.targetTexture.ToTexture2D().GetPixel32(0, 0).R);
    }

    [Fact]
    public void A_url_stream_shows_frames_as_they_arrive_and_holds_the_frame_while_the_server_stalls()
    {
        var bytes = TestClips.Make(12);
        _server.Chunked("/clip", bytes, 4); // three frames a piece, give or take the piece edges
        var player = NewPlayer();
        player.source = VideoSource.Url;
        player.url = _server.Url("/clip");
        player.Play();
        _server.SendChunk("/clip");
        Assert.True(_host.PumpUntil(() => player.isPrepared, settle: false));

        // The condition is never true, so all 60 steps run. That is one second, longer than the
        // whole 0.4 s clip, so only missing data can hold the frame back.
        _host.PumpUntil(() => false, 60, Frame60, settle: false);
        var held = player.frame;
        Assert.InRange(held, 0, 3);
        Assert.True(player.isPlaying);
        _host.PumpUntil(() => false, 30, Frame60, settle: false);
        Assert.Equal(held, player.frame);

        for (var i = 0; i < 4; i++)
            _server.SendChunk("/clip");
        // Waiting also ends when playback stops, since the player may finish between two checks.
        // The check below rules out that an error stopped it.
        Assert.True(_host.PumpUntil(() => player.frame == 11 || !player.isPlaying, settle: false));
        Assert.DoesNotContain(_events, e => e.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_path_and_a_file_address_both_play()
    {
        // The content is in the clip format despite the mp4 extension, so the player must go by
        // the bytes and not by the name.
        var path = Path.Combine(_folder.Path, "intro.mp4");
        File.WriteAllBytes(path, TestClips.Make(3));
        foreach (var address in new[] { path, new Uri(path).AbsoluteUri })
        {
            var player = NewPlayer();
            player.source = VideoSource.Url;
            player.url = address;
            player.Play();
            Assert.True(_host.PumpUntil(() => player.isPrepared));
            Assert.True(player.isPlaying);
            Assert.Equal(3ul, player.frameCount);
        }
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("missing")]
    [InlineData("404")]
    [InlineData("relative")]
    [InlineData("garbage frame")]
    public void A_bad_source_gives_one_error_with_a_message_and_stops(string kind)
    {
        var path = Path.Combine(_folder.Path, "cut.vclip");
        File.WriteAllBytes(path, TestClips.Make(3)[..^10]);
        var garbage = Path.Combine(_folder.Path, "garbage.vclip");
        // The header is valid and declares one frame, but the payload is no image, so the fault
        // appears only on decoding it. Both usings close before the player opens the file.
        using (var file = File.Create(garbage))
        using (var writer = new VideoClipWriter(file, new VideoClipHeader(8, 6, 30, 1, 1, 0, 0)))
            writer.AddFrame("not an image"u8);
        _server.Answer("/gone", 404, "no");
        var player = NewPlayer();
        player.source = VideoSource.Url;
        player.url = kind switch
        {
            "truncated" => path,
            "missing" => path + ".gone",
            "404" => _server.Url("/gone"),
            "garbage frame" => garbage,
            _ => "videos/intro.vclip",
        };
        player.Play();
        _host.PumpUntil(() => _events.Count > 0);
        // Extra frames after the first event give a second error, or a late prepared notification,
        // the chance to appear before the list is checked for a single entry.
        _host.RunFrames(3, Frame60);

        var error = Assert.Single(_events);
        Assert.StartsWith("error: ", error);
        Assert.True(error.Length > "error: ".Length + 5, error);
        Assert.False(player.isPlaying);
        Assert.False(player.isPrepared);
        if (kind == "truncated")
            Assert.Contains("ends after 2 of its 3 frames", error);
    }
}
