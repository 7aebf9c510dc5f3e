/*
 * Exercises WorldSkeletonRenderer on the SkeletonRig asset: which clock advances it, when its mesh
 * and material change, what a camera sees and how it initialises again. Renderer() supplies a
 * looping renderer, and BodyX turns its pose into a number, since "Move" shifts the body by 2
 * units per second. An unbound renderer gets its time from the host's step, a bound one from
 * GameLoop.RunUpdate, which takes an absolute time in seconds. The camera test reads pixels after
 * each step, and the last two tests watch allocations and rebuilds.
 */
using System.Numerics;
using TestSupport;

namespace Framework.Tests.animation.skeleton.runtime;

[Collection(EngineCollection.Name)]
public sealed class WorldSkeletonRendererTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SkeletonAsset _asset = SkeletonRig.Asset();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// loop is set before AnimationName because assigning the name starts the track at once, with
    /// the loop flag it finds then.
    /// </summary>
    private WorldSkeletonRenderer Renderer(string animation = "Move")
    {
        var r = new SceneObject("skeleton").AddComponent<WorldSkeletonRenderer>();
        r.skeletonAsset = _asset;
        r.loop = true;
        r.AnimationName = animation;
        return r;
    }

    // "Move" takes the body from x 0 to 2 over its one second.
    private static float BodyX(WorldSkeletonRenderer r) => r.Skeleton!.FindBone("body")!.WorldX;

    /// <summary>
    /// The expected x is 0.25 s × timeScale × engineTimeScale × 2 units per second: the third row
    /// gives 0.25 × 1 × 0.5 × 2 = 0.25, and a scale of 0 leaves the body where it started.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(1f, 0.5f, 0.25f)]
    [InlineData(0f, 1f, 0f)]
    public void Unbound_it_advances_by_the_scaled_frame_time_times_its_own_scale(float timeScale, float engineTimeScale, float expectedX)
    {
        var r = Renderer();
        r.timeScale = timeScale;
        Time.timeScale = engineTimeScale;
        _host.Step(0.25);

        Assert.Equal(expectedX, BodyX(r), 4);
        Assert.Equal("Move", r.State!.GetCurrentTrack()!.Animation.Name);
    }

    [Fact]
    public void Bound_to_a_loop_it_advances_only_in_the_loop_update_and_reads_the_loop_clock_until_unbound()
    {
        var loop = new SceneObject("loop").AddComponent<GameLoop>();
        // The callback returns 0, yet the body moves below, so the renderer follows the loop's own
        // time and not the callback's result.
        loop.SetLoopCallBack((_, _) => 0);
        var r = new SceneObject("skeleton").AddComponent<WorldSkeletonRenderer>();
        r.skeletonAsset = _asset;
        r.loop = true;
        // Bound before it initialises: the tracks are made with the loop's clock.
        r.BindGameLoop(loop);
        r.AnimationName = "Move";
        // The first update sets the starting time; the second is 0.25 s later and moves the body
        // to 0.5.
        loop.RunUpdate(0);
        loop.RunUpdate(0.25);

        // The engine frame moves nothing while bound (the loop itself sits the frame out).
        loop.Enabled = false;
        // Had this frame counted, the body would stand at 0.7 instead of 0.5.
        _host.Step(0.1);
        Assert.Equal(0.5f, BodyX(r), 4);
        Assert.Equal(loop.GetSTime(false), r.State!.GetCurTime(), 4);

        // Unbinding hands the running track back to the engine's clock without moving it, so the
        // next 0.1 s adds 0.2 to the 0.5 already reached.
        r.BindGameLoop(null);
        Assert.Equal(Time.time, r.State.GetCurTime(), 4);
        _host.Step(0.1);
        Assert.Equal(0.7f, BodyX(r), 4);

        // Bound again after initialising, the running tracks are handed the loop as their clock.
        loop.Enabled = true;
        r.BindGameLoop(loop);
        loop.RunUpdate(1.0);
        Assert.Equal(loop.GetSTime(false), r.State.GetCurTime(), 4);
    }

    [Fact]
    public void The_animation_name_starts_track_0_in_phase_with_the_loop_clock_when_the_renderer_plays_synchronised()
    {
        var loop = new SceneObject("loop").AddComponent<GameLoop>();
        loop.SetLoopCallBack((_, _) => 0);
        loop.RunUpdate(0);
        // Whole lengths of the animation drop out of a loop clock of 2.25, which leaves the track
        // time of 0.25 expected below.
        loop.RunUpdate(2.25);
        var r = new SceneObject("skeleton").AddComponent<WorldSkeletonRenderer>();
        r.skeletonAsset = _asset;
        r.BindGameLoop(loop);
        r.loop = true;
        r.isSyncPlay = true;
        r.AnimationName = "Spin";

        var entry = r.State!.GetCurrentTrack()!;
        Assert.Equal(0, entry.TrackIndex);
        Assert.True(entry.Loop);
        Assert.Equal(0.25f, entry.TrackTime, 4);

        // Without synchronised play a new name starts at exactly 0, although the loop clock still
        // reads 2.25. An empty name clears the track.
        r.isSyncPlay = false;
        r.AnimationName = "Move";
        Assert.Equal(0f, r.State.GetCurrentTrack()!.TrackTime);
        r.AnimationName = "";
        Assert.Null(r.State.GetCurrentTrack());
    }

    [Fact]
    public void Grey_scale_is_clamped_onto_the_renderer_s_own_shared_material_and_a_repeat_changes_nothing()
    {
        var r = Renderer();
        // A second renderer on the same asset: its grey value staying 0 shows that the material
        // belongs to one renderer and is not shared across the asset.
        var other = Renderer();
        _host.Step();
        var shared = r.meshRenderer!.sharedMaterial!;

        r.SetSkeletonGrayScale(1.5f);
        Assert.Equal(1f, shared.GetFloat(MaterialEffects.GreyProperty));
        Assert.Equal(1f, r.grayScale);
        Assert.Equal(1f, r.realGrayScale);
        // The version changes when the material is written. Asking for 1 again equals the clamped
        // value already stored, so nothing may be written.
        var version = shared.Version;
        r.SetSkeletonGrayScale(1f);
        Assert.Equal(version, shared.Version);
        Assert.Equal(0f, other.meshRenderer!.sharedMaterial!.GetFloat(MaterialEffects.GreyProperty));
    }

    [Fact]
    public void The_mesh_is_rewritten_only_in_frames_that_changed_the_pose_or_colour()
    {
        var r = Renderer();
        _host.Step();
        var mesh = r.meshRenderer!.mesh!;
        Assert.True(mesh.vertexCount > 0);

        // Frozen time keeps the pose unchanged while frames go on running.
        r.timeScale = 0;
        var version = mesh.Version;
        _host.RunFrames(3);
        Assert.Equal(version, mesh.Version);

        r.Skeleton!.A = 0.5f;
        _host.Step();
        Assert.NotEqual(version, mesh.Version);
        // Half of 255 is 127.5, so either rounding is accepted.
        Assert.InRange(mesh.ColorData[0].A, (byte)127, (byte)128);
    }

    [Fact]
    public void A_world_camera_draws_the_parts_where_the_bones_put_them_and_grey_with_Grey_1()
    {
        _host.EnableRendering(200, 100);
        var camera = new SceneObject("camera", typeof(Camera)) { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.GetComponent<Camera>()!.orthographicSize = 1; // 50 pixels per unit; the origin is pixel (100, 50)
        camera.GetComponent<Camera>()!.backgroundColor = new Color(0, 0, 0, 1);
        var r = Renderer();
        // Half a unit down is 25 pixels, which puts the skeleton origin on row 25 and the head,
        // one unit higher, on row 75.
        r.Transform.Position = new Vector3(0, -0.5f, 0);
        r.timeScale = 0;
        _host.Step();

        // Body: a 50-pixel square around (100, 25); head: a 25-pixel square around (100, 75).
        var frame = _host.RenderedFrame();
        AssertColor(SkeletonRig.BodyColor, frame.GetPixel32(100, 25));
        AssertColor(SkeletonRig.HeadColor, frame.GetPixel32(100, 75));
        // This pixel and the body's swap roles later: after half a second the body is 1 unit, or
        // 50 pixels, further right.
        AssertColor(new Color32(0, 0, 0, 255), frame.GetPixel32(150, 25));

        // Half-way through "Move" the body is one unit to the right.
        r.timeScale = 1;
        _host.Step(0.5);
        frame = _host.RenderedFrame();
        AssertColor(SkeletonRig.BodyColor, frame.GetPixel32(150, 25));
        AssertColor(new Color32(0, 0, 0, 255), frame.GetPixel32(100, 25));

        r.SetSkeletonGrayScale(1);
        // Stops the animation so that the body is still at column 150 when the grey is read.
        r.timeScale = 0;
        _host.Step();
        AssertColor(new Color32(99, 99, 99, 255), _host.RenderedFrame().GetPixel32(150, 25));
    }

    /// <summary>
    /// Tolerates 2 levels per channel for rounding; alpha is left out.
    /// </summary>
    private static void AssertColor(Color32 expected, Color32 actual) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 2 && Math.Abs(expected.G - actual.G) <= 2 && Math.Abs(expected.B - actual.B) <= 2,
            $"Expected {expected}, got {actual}.");

    [Fact]
    public void An_animating_skeleton_allocates_nothing_per_frame()
    {
        var r = Renderer();
        // A second track runs beside "Move", so the measurement covers two animations applied
        // together.
        r.State!.SetAnimation(1, "Spin", true);
        var mesh = r.meshRenderer!.mesh!;
        var version = mesh.Version;

        var bytes = SteadyAllocation.LeastPerWindow(_ => _host.Step(1 / 64.0));

        // Proves that the mesh really was rewritten during the measurement; an idle skeleton would
        // pass the zero-byte check without showing anything.
        Assert.NotEqual(version, mesh.Version);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Resetting_the_loaded_data_and_initialising_again_reads_the_document_again_and_tells_the_followers()
    {
        var r = Renderer();
        var before = r.Skeleton!.Data;
        var rebuilds = 0;
        // Attached after the renderer has initialised, so the count covers the two Initialize
        // calls below.
        r.OnRebuild += _ => rebuilds++;

        // Without force an initialised renderer keeps its skeleton data and raises no rebuild,
        // which is why the final count is 1 and not 2.
        r.Initialize(false);
        Assert.Same(before, r.Skeleton!.Data);
        // Both the skeleton asset and its atlas drop what they loaded before the forced call, so
        // it has to build new data instead of reusing the cached one.
        _asset.ResetLoadedData();
        _asset.atlasAssets[0].ResetLoadedData();
        r.Initialize(true);

        Assert.NotSame(before, r.Skeleton!.Data);
        Assert.Equal(1, rebuilds);
        Assert.True(r.IsValid);
    }
}
