/*
 * Checks how the mask images choose their material and pass mask offset and scale on to the
 * shader. The constructor registers the shaders the images look up by name; each test then builds
 * an image on a fresh canvas, changes its properties and steps the host before reading the result.
 * Most checks read the material used for rendering, with its version number showing whether
 * anything was written to it; the last one compares rendered pixels.
 */
using System.Numerics;
using GameEngine.UI;

namespace Framework.Tests.animation.media;

[Collection(EngineCollection.Name)]
public sealed class MaskImageTests : IDisposable
{
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private readonly HeadlessHost _host = new();

    public MaskImageTests()
    {
        // The game's mask shaders, as the client registers them.
        Shader.Create("UI/UI-Mask", [.. Shader.CommonProperties, "_Mask"]);
        MaterialEffects.Register("UI/UI-Mask", new AlphaMaskEffect("_Mask"));
        Shader.Create("UI/UI-Mask-2", [.. Shader.CommonProperties, "_Mask_1", "_Mask_2"]);
        MaterialEffects.Register("UI/UI-Mask-2", new AlphaMaskEffect("_Mask_1", "_Mask_2"));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With anchors and pivot at zero the image's lower left corner sits on the canvas origin, so a
    /// 100 × 100 image covers pixels 0 to 100 and a pixel divided by 100 is its texture coordinate.
    /// </summary>
    private static T OnCanvas<T>(float width = 100, float height = 100) where T : Image
    {
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas));
        var obj = new SceneObject(typeof(T).Name, typeof(RectTransform));
        var rt = (RectTransform)obj.Transform;
        rt.SetParent(canvas.Transform, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(width, height);
        return obj.AddComponent<T>();
    }

    [Fact]
    public void The_mask_shader_replaces_another_before_the_first_frame_and_one_copy_carries_offset_and_scale()
    {
        var image = OnCanvas<UIMaskImage>();
        image.offset = new Vector2(0.25f, 0.5f);
        _host.Step();

        Assert.Equal("UI/UI-Mask", image.material.shader.Name);
        var drawn = image.materialForRendering;
        // Offset and scale go to a separate copy, so the assigned material stays free of per-image
        // values. The copy must also survive later changes: the new scale below has to arrive in
        // this same object.
        Assert.NotSame(image.material, drawn);
        Assert.Equal(new Vector2(0.25f, 0.5f), drawn.GetTextureOffset("_Mask"));
        Assert.Equal(Vector2.One, drawn.GetTextureScale("_Mask"));

        image.scale = new Vector2(2, 3);
        _host.Step();
        Assert.Same(drawn, image.materialForRendering);
        Assert.Equal(new Vector2(2, 3), drawn.GetTextureScale("_Mask"));
    }

    [Fact]
    public void A_material_with_the_mask_shader_is_kept()
    {
        var image = OnCanvas<UIMaskImage>();
        var own = new Material(Shader.Find("UI/UI-Mask")!);
        image.material = own;
        _host.Step();
        Assert.Same(own, image.material);
    }

    [Fact]
    public void A_near_equal_offset_or_scale_changes_nothing()
    {
        var image = OnCanvas<UIMaskImage>();
        _host.Step();
        var drawn = image.materialForRendering;
        var version = drawn.Version;

        // A difference of 1e-6 counts as equal and is dropped, not stored: the scale must still
        // read exactly one afterwards, and the version must not move. The later step of 1e-4 is
        // large enough to be written.
        image.offset = new Vector2(0, 1e-6f);
        image.scale = new Vector2(1 + 1e-6f, 1);
        image.offset = Vector2.Zero;
        _host.Step();
        Assert.Equal(version, drawn.Version);
        Assert.Equal(Vector2.Zero, image.offset);
        Assert.Equal(Vector2.One, image.scale);

        image.offset = new Vector2(0, 1e-4f);
        _host.Step();
        Assert.NotEqual(version, drawn.Version);
    }

    [Fact]
    public void Multi_mask_setters_keep_999999_coordinates_and_ignore_indexes_past_the_count()
    {
        var image = OnCanvas<UIMultiMaskImage>();
        _host.Step();
        Assert.Equal("UI/UI-Mask-2", image.material.shader.Name);

        // Index 0 addresses _Mask_1 and index 1 _Mask_2. A coordinate of 999999 keeps its current
        // value: the offset goes from 0.3,0.7 to 0.3,0.5, and the scale from 1,1 to -1,1. Indexes
        // 2 and -1 lie outside the two masks and must leave no trace.
        image.SetMaskOffset(1, 0.3f, 0.7f);
        image.SetMaskOffset(1, 999999, 0.5f);
        image.SetMaskScale(0, -1, 999999);
        image.SetMaskOffset(2, 9, 9);
        image.SetMaskOffset(-1, 9, 9);
        _host.Step();

        var drawn = image.materialForRendering;
        Assert.Equal(new Vector2(0.3f, 0.5f), drawn.GetTextureOffset("_Mask_2"));
        Assert.Equal(new Vector2(-1, 1), drawn.GetTextureScale("_Mask_1"));
        Assert.Equal(Vector2.Zero, drawn.GetTextureOffset("_Mask_1"));
        Assert.Equal(Vector2.One, drawn.GetTextureScale("_Mask_2"));
        Assert.False(drawn.HasProperty("_Mask_3"));
        var version = drawn.Version;
        // With both coordinates kept there is nothing to write, so the version stays as it was.
        image.SetMaskOffset(1, 999999, 999999);
        _host.Step();
        Assert.Equal(version, drawn.Version);
    }

    [Fact]
    public void Off_screen_the_mask_cuts_the_image_where_it_is_clear_and_follows_its_offset()
    {
        _host.EnableRendering(200, 200);
        var image = OnCanvas<UIMaskImage>();
        var sprite = new Texture2D(4, 4);
        sprite.GetPixels32().Fill(Green);
        sprite.Apply();
        image.sprite = Sprite.Create(sprite);
        var mask = new Texture2D(4, 1);
        // The left half of the mask is opaque and the right half clear. Pixel 20 samples it at
        // 0.2, in the opaque half, and shows green; pixel 80 samples it at 0.8, in the clear half,
        // and shows the black background.
        mask.SetPixels32([new(255, 255, 255, 255), new(255, 255, 255, 255), default, default]);
        mask.Apply();
        var material = new Material(Shader.Find("UI/UI-Mask")!);
        material.SetTexture("_Mask", mask);
        image.material = material;
        _host.Step();

        var frame = _host.RenderedFrame();
        Assert.Equal(Green, frame.GetPixel32(20, 50));
        Assert.Equal(new Color32(0, 0, 0, 255), frame.GetPixel32(80, 50));

        // The offset is added to the mask coordinate, so pixel 80 now samples at 0.8 - 0.5 = 0.3,
        // in the opaque half.
        image.offset = new Vector2(-0.5f, 0);
        _host.Step();
        Assert.Equal(Green, _host.RenderedFrame().GetPixel32(80, 50));
    }
}
