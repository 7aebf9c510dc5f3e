/*
 * Exercises UISkeletonRenderer from loading its data to the pixels it produces. Renderer builds
 * one on the shared canvas, the host advances frames, and the tests then read the animation track,
 * the canvas material or a rendered frame. Changes to the grey and glow flags reach the drawing
 * only after RecalculateMasking and another step, so tests that flip them follow that order.
 */
using System.Numerics;
using System.Text;
using GameEngine.Tests.support;
using GameEngine.UI;
using TestSupport;

namespace GameEngine.Tests.ui.skeleton;

[Collection(EngineCollection.Name)]
public sealed class UISkeletonRendererTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before the canvas object is
    /// created.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _canvas = new("canvas", typeof(RectTransform), typeof(Canvas));
    private readonly List<string> _exceptions = new();

    /// <summary>
    /// Collects logged exceptions, so a test can tell a load failure that was reported in the log
    /// from one that was thrown to the caller.
    /// </summary>
    public UISkeletonRendererTests() => EngineLog.MessageReceived += (message, _, type) =>
    {
        if (type == LogType.Exception)
            _exceptions.Add(message);
    };

    public void Dispose() => _host.Dispose();

    /// <summary>A renderer with its skeleton origin at canvas pixel (100, 20), 40 pixels per skeleton unit.</summary>
    private UISkeletonRenderer Renderer(SkeletonAsset? asset, string startingAnimation = "")
    {
        var obj = new SceneObject("skeleton", typeof(RectTransform));
        var rt = (RectTransform)obj.Transform;
        rt.SetParent(_canvas.Transform, false);
        // With anchors and pivot at the lower left, the anchored position counts pixels from the
        // canvas corner.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(100, 20);
        var r = obj.AddComponent<UISkeletonRenderer>();
        r.startingAnimation = startingAnimation;
        r.startingLoop = true;
        r.meshScale = 40;
        // Assigned last because it loads the skeleton at once; the starting animation, loop and
        // scale are already in place by then. Null leaves the renderer invalid.
        r.skeletonAsset = asset;
        return r;
    }

    // "Move" takes the body from x 0 to 2 over its one second.
    [Theory]
    [InlineData(false, false, 1f, 1f, 0.25f)]
    [InlineData(true, false, 1f, 1f, 0f)]
    [InlineData(false, false, 2f, 0.5f, 0.25f)]
    [InlineData(false, true, 2f, 0.5f, 0.5f)]
    public void The_frame_update_advances_unless_frozen_by_the_chosen_frame_time_times_the_time_scale(
        bool freeze, bool unscaledTime, float timeScale, float engineTimeScale, float expectedTime)
    {
        // Started well after the clock's zero: a synchronised start would not begin at track time 0.
        _host.RunFrames(3, 0.1);
        var r = Renderer(SkeletonRig.Asset(), "Move");
        r.freeze = freeze;
        r.unscaledTime = unscaledTime;
        r.timeScale = timeScale;
        // The engine's scale counts only in scaled mode: 0.25·0.5·2 = 0.25 seconds, against 0.25·2
        // = 0.5 with unscaled time.
        Time.timeScale = engineTimeScale;
        _host.Step(0.25);

        var entry = r.State!.GetCurrentTrack()!;
        Assert.Equal((0, true, "Move"), (entry.TrackIndex, entry.Loop, entry.Animation.Name));
        Assert.Equal(expectedTime, entry.TrackTime, 4);
        // The body moves 2 units per second, so its position confirms that the pose was applied
        // and not just the track time advanced.
        Assert.Equal(2 * expectedTime, r.Skeleton!.FindBone("body")!.WorldX, 4);
    }

    [Fact]
    public void Grey_and_glow_switch_on_one_private_copy_of_the_masked_material_once_masking_is_recalculated()
    {
        var r = Renderer(SkeletonRig.Asset());
        _host.Step();
        var drawn = r.canvasRenderer.GetMaterial()!;
        // The canvas draws with an instance separate from r.material, so keywords set on it leave
        // the renderer's own material alone.
        Assert.NotSame(r.material, drawn);
        Assert.Same(SkeletonShaders.UI, drawn.shader);
        Assert.Empty(drawn.shaderKeywords);

        r.isGray = true;
        r.isHighLight = true;
        _host.Step();
        // A step alone does not apply the flags.
        Assert.Empty(r.canvasRenderer.GetMaterial()!.shaderKeywords);

        r.RecalculateMasking();
        _host.Step();
        // The same instance is updated in place; no new material is made for a change of flags.
        Assert.Same(drawn, r.canvasRenderer.GetMaterial());
        Assert.Equal(["UI_GREY", "UI_GLOW"], drawn.shaderKeywords);
        Assert.Empty(r.material.shaderKeywords);

        r.isGray = false;
        r.RecalculateMasking();
        _host.Step();
        Assert.Equal(["UI_GLOW"], drawn.shaderKeywords);
    }

    [Fact]
    public void It_is_valid_once_its_data_loads_tells_of_each_rebuild_and_a_malformed_asset_leaves_it_invalid()
    {
        var r = Renderer(null);
        var rebuilds = 0;
        r.OnRebuild += _ => rebuilds++;
        Assert.False(r.IsValid);

        r.skeletonAsset = SkeletonRig.Asset();
        Assert.True(r.IsValid);
        Assert.NotNull(r.Skeleton);
        // Without force, an already valid renderer is not rebuilt, so the count stays at 1.
        // Forcing it rebuilds and raises the event again.
        r.Initialize(false);
        Assert.Equal(1, rebuilds);
        r.Initialize(true);
        Assert.Equal(2, rebuilds);

        var broken = SkeletonRig.Asset();
        // The bone names a parent that is not defined, so the data cannot be loaded.
        broken.skeletonJson = new TextAsset(Encoding.UTF8.GetBytes("""{ "bones": [ { "name": "a", "parent": "nobody" } ] }"""), "broken.json");
        r.skeletonAsset = broken;
        // Assigning the bad asset and stepping must not throw; the failure is logged once. An
        // explicit Initialize(true) does throw, and neither path raises OnRebuild.
        _host.Step();
        Assert.False(r.IsValid);
        Assert.Null(r.State);
        Assert.Single(_exceptions);
        Assert.Throws<InvalidDataException>(() => r.Initialize(true));
        Assert.Equal(2, rebuilds);
    }

    [Fact]
    public void The_canvas_draws_the_parts_where_the_bones_put_them_grey_with_UI_GREY_brighter_with_UI_GLOW_and_tinted_by_the_colour()
    {
        _host.EnableRendering(200, 100);
        var r = Renderer(SkeletonRig.Asset());
        _host.Step();
        var frame = _host.RenderedFrame();
        // Body: a 40-pixel square around (100, 20); head: a 20-pixel square around (100, 60).
        AssertColor(SkeletonRig.BodyColor, frame.GetPixel32(100, 20));
        AssertColor(SkeletonRig.HeadColor, frame.GetPixel32(100, 60));
        // The head ends at y 70, so 80 shows the black background.
        AssertColor(new Color32(0, 0, 0, 255), frame.GetPixel32(100, 80));

        r.isGray = true;
        r.RecalculateMasking();
        _host.Step();
        AssertColor(new Color32(99, 99, 99, 255), _host.RenderedFrame().GetPixel32(100, 20));

        r.isGray = false;
        r.isHighLight = true;
        r.RecalculateMasking();
        _host.Step();
        // Each channel is 1.5 times the plain body colour, whose half appears in the tinted check
        // below.
        AssertColor(new Color32(240, 120, 60, 255), _host.RenderedFrame().GetPixel32(100, 20));

        // The graphic's colour tints the vertex colours.
        r.isHighLight = false;
        r.RecalculateMasking();
        r.color = new Color(0.5f, 0.5f, 0.5f, 1f);
        _host.Step();
        AssertColor(new Color32(80, 40, 20, 255), _host.RenderedFrame().GetPixel32(100, 20));
    }

    [Fact]
    public void Its_animating_rebuilds_allocate_nothing_before_drawing()
    {
        var r = Renderer(SkeletonRig.Asset(), "Move");
        _host.Step();
        // Remembered so the end of the test can show that the mesh really was rebuilt over 100
        // times; an idle renderer would also allocate nothing.
        var builds = r.canvasRenderer.meshUpdateCount;

        var bytes = SteadyAllocation.LeastPerWindow(_ => _host.Step(1 / 64.0));

        Assert.True(r.canvasRenderer.meshUpdateCount > builds + 100);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Under_a_mask_it_is_clipped_to_the_mask_graphic_s_rect()
    {
        _host.EnableRendering(200, 100);
        // A mask over the left half of the body: x 80 to 100.
        var maskObj = new SceneObject("mask", typeof(RectTransform));
        var mrt = (RectTransform)maskObj.Transform;
        mrt.SetParent(_canvas.Transform, false);
        mrt.anchorMin = mrt.anchorMax = mrt.pivot = Vector2.Zero;
        mrt.anchoredPosition = new Vector2(80, 0);
        mrt.sizeDelta = new Vector2(20, 100);
        maskObj.AddComponent<Image>();
        // The mask image is not drawn itself, but its rect still clips.
        maskObj.AddComponent<Mask>().showMaskGraphic = false;
        var r = Renderer(SkeletonRig.Asset());
        // Keeping the world position leaves the skeleton at pixel 100. Keeping the local one would
        // move it to 80 + 100 = 180, out of the mask altogether.
        r.Transform.SetParent(maskObj.Transform, true);
        _host.Step();

        var frame = _host.RenderedFrame();
        // The body spans x 80 to 120: 90 lies within the mask and shows it, 110 lies beyond and
        // stays black.
        AssertColor(SkeletonRig.BodyColor, frame.GetPixel32(90, 20));
        AssertColor(new Color32(0, 0, 0, 255), frame.GetPixel32(110, 20));
    }

    private static void AssertColor(Color32 expected, Color32 actual)
    {
        // Allows a difference of 2 per channel for rounding in rendering; alpha is not compared.
        Assert.True(Math.Abs(expected.R - actual.R) <= 2 && Math.Abs(expected.G - actual.G) <= 2 && Math.Abs(expected.B - actual.B) <= 2,
            $"Expected {expected}, got {actual}.");
    }
}
