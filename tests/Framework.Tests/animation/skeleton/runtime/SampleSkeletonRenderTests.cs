/*
 * Builds the sample pack into a temporary folder, loads the hero from it and compares single
 * pixels of a 200 × 200 frame with a colour read from the hero's own atlas. That colour, _skin, is
 * the reference for both tests; Luma and Glow turn it into the expected grey and highlighted
 * versions. One test draws through a world camera and the other on a canvas, and each steps the
 * host after a change before it reads the next frame.
 */
using System.Numerics;
using Framework.Tests.support;
using GameEngine.UI;
using GameTools;

namespace Framework.Tests.animation.skeleton.runtime;

/// <summary>
/// The authored sample hero from its built pack, drawn off-screen in its setup pose. Its head attachment is centred
/// 1.14 units above the skeleton origin (head bone at 1.0, attachment 0.14 above it).
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SampleSkeletonRenderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TempFolder _out = new();
    private readonly SkeletonAsset _hero;
    private readonly Color32 _skin;

    public SampleSkeletonRenderTests()
    {
        var built = PackBuilder.Build(Path.Combine(RepositoryContent.Root, "packs", "skeleton_sample"), _out.Path);
        _hero = ResourcePack.LoadFromFile(built.FilePath).LoadAsset<SkeletonAsset>("Assets/Game/skeleton/hero/hero.asset")!;
        // The head region's centre: the atlas's top-left 32 × 32 pixels.
        var atlas = _hero.atlasAssets[0].texture!;
        // Rows count from the bottom, so the top row is Height - 1 and the row 16 below it is
        // Height - 17.
        _skin = atlas.GetPixel32(16, atlas.Height - 17);
        _host.EnableRendering(200, 200);
    }

    public void Dispose()
    {
        // The host, with the objects that use the hero, goes before the folder its pack was built
        // into.
        _host.Dispose();
        _out.Dispose();
    }

    /// <summary>
    /// Weighted grey, rounded to the nearest level: (200, 100, 50) gives 59.8 + 58.7 + 5.7 = 124.2,
    /// so 124 in each channel.
    /// </summary>
    private static Color32 Luma(Color32 c)
    {
        var l = (byte)MathF.Round(0.299f * c.R + 0.587f * c.G + 0.114f * c.B);
        return new Color32(l, l, l, 255);
    }

    /// <summary>
    /// One and a half times each channel in integer arithmetic, so 101 gives 151. The cap is
    /// applied before the cast to byte: 200 gives 300 and must end at 255 rather than wrap around.
    /// </summary>
    private static Color32 Glow(Color32 c) =>
        new((byte)Math.Min(255, c.R * 3 / 2), (byte)Math.Min(255, c.G * 3 / 2), (byte)Math.Min(255, c.B * 3 / 2), 255);

    /// <summary>
    /// Allows 3 levels per channel for rounding on the way through the renderer; alpha is not
    /// compared.
    /// </summary>
    private static void AssertColor(Color32 expected, Color32 actual) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 3 && Math.Abs(expected.G - actual.G) <= 3 && Math.Abs(expected.B - actual.B) <= 3,
            $"Expected {expected}, got {actual}.");

    [Fact]
    public void Through_a_world_camera_the_head_is_where_its_bone_puts_it_and_grey_with_Grey_1()
    {
        var camera = new SceneObject("camera", typeof(Camera)) { Tag = Camera.MainCameraTag }.GetComponent<Camera>()!;
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.orthographicSize = 1; // 100 pixels per unit; the origin is pixel (100, 100)
        camera.backgroundColor = new Color(0, 0, 0, 1);
        var r = new SceneObject("hero").AddComponent<WorldSkeletonRenderer>();
        r.skeletonAsset = _hero;
        r.Transform.Position = new Vector3(0, -0.7f, 0);
        _host.Step();

        // WorldY is in skeleton space and ignores the object's position. The object's -0.7 cancels
        // the bone's 0.7, which leaves the attachment's 0.14: 14 pixels above the middle, hence
        // row 114 below.
        Assert.Equal(0.7f, r.Skeleton!.FindBone("head")!.WorldY, 4);
        AssertColor(_skin, _host.RenderedFrame().GetPixel32(100, 114));
        AssertColor(new Color32(0, 0, 0, 255), _host.RenderedFrame().GetPixel32(100, 160));

        r.SetSkeletonGrayScale(1);
        _host.Step();
        AssertColor(Luma(_skin), _host.RenderedFrame().GetPixel32(100, 114));
    }

    [Fact]
    public void On_a_canvas_the_head_is_where_its_bone_puts_it_grey_with_UI_GREY_and_brighter_with_UI_GLOW()
    {
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas));
        var obj = new SceneObject("hero", typeof(RectTransform));
        var rt = (RectTransform)obj.Transform;
        rt.SetParent(canvas.Transform, false);
        // With anchors and pivot at zero the position counts from the canvas's lower left corner,
        // so the skeleton origin lands on pixel (100, 20) and the head's centre on row 20 + 84 =
        // 104.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(100, 20);
        var r = obj.AddComponent<UISkeletonRenderer>();
        r.skeletonAsset = _hero;
        _host.Step();

        // 100 canvas units per skeleton unit: the head's centre is 84 pixels above the origin.
        AssertColor(_skin, _host.RenderedFrame().GetPixel32(100, 104));

        r.isGray = true;
        r.RecalculateMasking();
        _host.Step();
        AssertColor(Luma(_skin), _host.RenderedFrame().GetPixel32(100, 104));

        // Grey is switched off first, because the expected glow is computed from the plain skin
        // colour.
        r.isGray = false;
        r.isHighLight = true;
        r.RecalculateMasking();
        _host.Step();
        AssertColor(Glow(_skin), _host.RenderedFrame().GetPixel32(100, 104));
    }
}
