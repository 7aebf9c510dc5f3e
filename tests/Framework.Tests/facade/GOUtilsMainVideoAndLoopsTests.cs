/*
 * Checks GOUtilsMain's calls for video playback, for the game loop and for testing a point against
 * a rectangle. The video tests serve small clips from a package, a local file or a loopback server
 * and pump the host until the callbacks have written to _log. The loop tests set a loop callback,
 * bind recording children and compare their ticks or the loop's clocks across frames of 0.125 s.
 * The rectangle tests need no frames, since they compare world points with a transform directly.
 */
using System.Numerics;
using Framework.Tests.support;
using GameEngine.UI;

namespace Framework.Tests.facade;

[Collection(EngineCollection.Name)]
public sealed class GOUtilsMainVideoAndLoopsTests : IDisposable
{
    private const float Frame60 = 1f / 60;
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    private string Log() => string.Join(", ", _log);

    /// <summary>
    /// Each source kind holds a clip of a different length, 3 frames in the package, 2 in the local
    /// file and 4 on the server, so the frame count at the end proves which one was played.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void PlayVideo_adds_the_media_player_and_plays_from_the_source_kind(int sourceType)
    {
        using var package = new VideoPackage(_host);
        using var server = new LoopbackHttpServer();
        File.WriteAllBytes(Path.Combine(Application.packagePath, "local.vclip"), TestClips.Make(2));
        server.Answer("/web.vclip", 200, TestClips.Make(4));
        var name = sourceType switch { 0 => VideoPackage.OtherPath, 1 => "local.vclip", _ => server.Url("/web.vclip") };
        var obj = new SceneObject("video");

        // The completion callback is passed before the prepared one, although it fires second.
        GOUtilsMain.PlayVideo(obj, name, false, sourceType, () => _log.Add("complete"), () => _log.Add("prepared"));
        var media = obj.GetComponent<MediaPlayer>()!;

        Assert.True(_host.PumpUntil(() => _log.Contains("complete"), frameSeconds: Frame60));
        Assert.Equal("prepared, complete", Log());
        Assert.Equal(sourceType switch { 0 => 3ul, 1 => 2ul, _ => 4ul }, media.GetFrameCount());
    }

    /// <summary>
    /// An unknown kind still adds the media player, but it must log a warning, send no request and
    /// call neither callback. The URL is one that would play as kind 2, so only the kind can be the
    /// reason.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void PlayVideo_from_a_source_kind_outside_the_three_plays_nothing(int sourceType)
    {
        using var server = new LoopbackHttpServer();
        using var log = new LogCapture();
        server.Answer("/web.vclip", 200, TestClips.Make(4));
        var obj = new SceneObject("video");

        GOUtilsMain.PlayVideo(obj, server.Url("/web.vclip"), false, sourceType, () => _log.Add("complete"), () => _log.Add("prepared"));

        // Waits the full 120 frames, because the condition is expected to stay false.
        Assert.False(_host.PumpUntil(() => _log.Count > 0, maxFrames: 120, frameSeconds: Frame60));
        Assert.Equal(0, server.RequestCount("/web.vclip"));
        Assert.False(obj.GetComponent<MediaPlayer>()!.player.isPlaying);
        Assert.Contains(log.Entries, e => e.Type == LogType.Warning && e.Message.Contains($"Unknown Source [{sourceType}]", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null callback keeps the one from the earlier call, so without replacements the second play
    /// logs the first pair again. Clearing a callback by passing null does not work here, unlike
    /// with SetTweenEvent.
    /// </summary>
    [Theory]
    [InlineData(false, "first prepared, first complete, first prepared, first complete")]
    [InlineData(true, "first prepared, first complete, second prepared, second complete")]
    public void PlayVideo_replaces_the_callbacks_it_is_given_and_keeps_the_others(bool replace, string expected)
    {
        using var package = new VideoPackage(_host);
        var obj = new SceneObject("video");
        GOUtilsMain.PlayVideo(obj, VideoPackage.OtherPath, false, 0, () => _log.Add("first complete"), () => _log.Add("first prepared"));
        Assert.True(_host.PumpUntil(() => _log.Count == 2, frameSeconds: Frame60));

        GOUtilsMain.PlayVideo(obj, VideoPackage.OtherPath, false, 0,
            replace ? () => _log.Add("second complete") : null, replace ? () => _log.Add("second prepared") : null);
        Assert.True(_host.PumpUntil(() => _log.Count == 4, frameSeconds: Frame60));

        Assert.Equal(expected, Log());
        Assert.Single(obj.GetComponents<MediaPlayer>());
    }

    /// <summary>
    /// Passing null disables the loop but leaves the component in place, so the bound child must
    /// stop ticking while the object still has exactly one loop.
    /// </summary>
    [Fact]
    public void SetLoopCallBack_adds_and_runs_the_loop_and_none_stops_it()
    {
        var obj = new SceneObject("loop");
        var child = RecordingChild.Make("child");

        GOUtilsMain.SetLoopCallBack(obj, (ms, _) => ms);
        var loop = obj.GetComponent<GameLoop>()!;
        Assert.True(loop.isLoopEnable);
        child.BindGameLoop(loop);
        _host.RunFrames(4, 0.125);
        var ticks = child.Ticks;
        GOUtilsMain.SetLoopCallBack(obj, null);
        _host.RunFrames(4, 0.125);

        // Guards the next comparison, which would also hold if the child had never ticked at all.
        Assert.True(ticks > 0);
        Assert.Equal(ticks, child.Ticks);
        Assert.False(loop.isLoopEnable);
        Assert.Single(obj.GetComponents<GameLoop>());
    }

    /// <summary>
    /// The cap applies before the scale: a frame of 125 ms capped at 50 and scaled by 2 gives 100,
    /// where the opposite order would give 50.
    /// </summary>
    [Theory]
    [InlineData(1f, 99999, 125)]
    [InlineData(2f, 99999, 250)]
    [InlineData(1f, 50, 50)]
    [InlineData(2f, 50, 100)]
    public void The_loops_time_scale_and_frame_cap_shape_each_frames_delta(float timeScale, int maxDelta, int msPerFrame)
    {
        var obj = new SceneObject("loop");
        GOUtilsMain.SetLoopCallBack(obj, (ms, _) => ms);
        GOUtilsMain.SetLoopTimeScale(obj, timeScale);
        GOUtilsMain.SetLoopMaxDeltaTime(obj, maxDelta);
        var loop = obj.GetComponent<GameLoop>()!;
        // One frame runs before the clock is read, so that only the two frames after it are
        // measured.
        _host.Step(0.125);
        var before = loop.msTime;

        _host.RunFrames(2, 0.125);

        Assert.Equal(2 * msPerFrame, loop.msTime - before);
    }

    /// <summary>
    /// One child has ticked and the other was bound after the last frame, so it has not ticked yet.
    /// The reset must release both, and further frames must tick neither.
    /// </summary>
    [Fact]
    public void ResetLoop_zeroes_the_clocks_and_unbinds_the_children()
    {
        var obj = new SceneObject("loop");
        GOUtilsMain.SetLoopCallBack(obj, (ms, _) => ms);
        var loop = obj.GetComponent<GameLoop>()!;
        var bound = RecordingChild.Make("bound");
        bound.BindGameLoop(loop);
        _host.RunFrames(4, 0.125);
        var waiting = RecordingChild.Make("waiting");
        waiting.BindGameLoop(loop);

        GOUtilsMain.ResetLoop(obj);
        Assert.Equal((0, 0f, 0, 0f), (loop.msTime, loop.sTime, loop.msGameTime, loop.sGameTime));
        // Read after the reset, so a tick in either of the two following frames would show.
        var ticks = bound.Ticks;
        _host.RunFrames(2, 0.125);

        Assert.False(bound.IsGameLoopBinded());
        Assert.False(waiting.IsGameLoopBinded());
        Assert.Equal((ticks, 0), (bound.Ticks, waiting.Ticks));
    }

    /// <summary>
    /// Scale, cap and reset do nothing on an object without a loop, and the calls on a destroyed
    /// object must not throw.
    /// </summary>
    [Fact]
    public void Loop_operations_add_no_loop_except_SetLoopCallBack()
    {
        var bare = new SceneObject("bare");
        var gone = new SceneObject("gone");
        Objects.DestroyImmediate(gone);

        GOUtilsMain.SetLoopTimeScale(bare, 2);
        GOUtilsMain.SetLoopMaxDeltaTime(bare, 10);
        GOUtilsMain.ResetLoop(bare);
        GOUtilsMain.SetLoopCallBack(gone, (ms, _) => ms);
        GOUtilsMain.PlayVideo(gone, "x", false, 0, null, null);

        // The one component left is the object's transform.
        Assert.Single(bare.GetComponents<Component>());
    }

    /// <summary>
    /// The rectangle covers x 100 to 300 and y 100 to 200 in the world. Its edges count as inside,
    /// as (300, 200) and (100, 100) show, one unit beyond them is outside, and z plays no part, as
    /// the row with z 50 shows.
    /// </summary>
    [Theory]
    [InlineData(150f, 120f, 0f, true)]
    [InlineData(300f, 200f, 0f, true)]
    [InlineData(100f, 100f, 50f, true)]
    [InlineData(301f, 150f, 0f, false)]
    [InlineData(99f, 150f, 0f, false)]
    [InlineData(150f, 201f, 0f, false)]
    public void IsPositionInRect_takes_the_world_point_into_the_rectangle_and_tests_x_and_y(float x, float y, float z, bool inside)
    {
        // A 100 × 50 rectangle under a parent scaled by 2: 200 × 100 in the world from (100, 100).
        var parent = (RectTransform)new SceneObject("parent", typeof(RectTransform)).Transform;
        parent.sizeDelta = Vector2.Zero;
        parent.LocalScale = new Vector3(2, 2, 1);
        var rect = PointerCanvas.AddRect("rect", parent, 50, 50, 100, 50);

        Assert.Equal(inside, GOUtilsMain.IsPositionInRect(rect.SceneObject, x, y, z));
        Assert.Equal(inside, GOUtilsMain.IsPositionInRect(rect, x, y, z));
    }

    [Fact]
    public void IsPositionInRect_is_false_for_a_transform_that_is_no_rectangle_and_for_a_missing_object()
    {
        // Has a plain transform, which has no area, so even its own position is not inside.
        var plain = new SceneObject("plain");
        var gone = PointerCanvas.AddRect("gone", new SceneObject("parent", typeof(RectTransform)).Transform, 0, 0, 100, 100);
        Objects.DestroyImmediate(gone.SceneObject);

        Assert.False(GOUtilsMain.IsPositionInRect(plain, 0, 0, 0));
        // The point (50, 50) would lie in the middle of the rectangle if it still existed, so only
        // the destruction can make the answer false.
        Assert.False(GOUtilsMain.IsPositionInRect(gone.SceneObject, 50, 50, 0));
        Assert.False(GOUtilsMain.IsPositionInRect(gone, 50, 50, 0));
        Assert.False(GOUtilsMain.IsPositionInRect((SceneObject?)null, 0, 0, 0));
        Assert.False(GOUtilsMain.IsPositionInRect((RectTransform?)null, 0, 0, 0));
    }
}
