/*
 * Checks camera image effects, that is behaviours overriding OnRenderImage, and the Graphics.Blit
 * calls they are made of. Some tests set up a camera, add one of the private effect behaviours and
 * step a 200 × 100 host; others blit between textures without a frame. Custom effects are
 * registered under a shader name before a material with that shader is drawn.
 * RenderTexture.Version and Renderer.RenderVersion tell whether something was drawn again. Pixel
 * counts rows from the top of a texture, RenderedFrame().GetPixel32 from the bottom of the frame.
 */
using System.Numerics;
using GameEngine.Tests.support;
using SkiaSharp;

namespace GameEngine.Tests.rendering;

/// <summary>
/// The effect registry, the pool of temporaries and the SystemInfo switch are static, so these
/// tests must not run beside others that use them; one xUnit collection keeps them in sequence.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ImageEffectTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ImageEffectTests() => _host.EnableRendering(200, 100);

    public void Dispose() => _host.Dispose();

    private static Camera MakeCamera()
    {
        var obj = new SceneObject("camera", typeof(Camera));
        obj.Transform.Position = new Vector3(0, 0, -10);
        var cam = obj.GetComponent<Camera>()!;
        cam.orthographicSize = 1;
        cam.backgroundColor = new Color(0, 0, 1, 1);
        return cam;
    }

    /// <summary>
    /// With orthographicSize 1 the 100-pixel height shows 2 units, 50 pixels each. The 20-texel
    /// square at 50 per unit is therefore 20 pixels wide, and its centre (-1, 0.5) falls on frame
    /// pixel (50, 75).
    /// </summary>
    private static void RedSquareTopLeft()
    {
        var texture = new Texture2D(20, 20);
        texture.GetPixels32().Fill(new Color32(255, 0, 0, 255));
        texture.Apply();
        var obj = new SceneObject("sprite", typeof(SpriteRenderer));
        obj.Transform.Position = new Vector3(-1f, 0.5f, 0);
        obj.GetComponent<SpriteRenderer>()!.sprite = new Sprite(texture, new Rect(0, 0, 20, 20), new Vector2(0.5f, 0.5f), 50f);
    }

    /// <summary>
    /// Copies the whole image into a bitmap it can read. Row 0 is the top, so a y used with
    /// GetPixel32 on a frame does not carry over.
    /// </summary>
    private static Color32 Pixel(Texture texture, int x, int y)
    {
        using var bitmap = new SKBitmap(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        texture.GetImage().ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0);
        var c = bitmap.GetPixel(x, y);
        return new Color32(c.Red, c.Green, c.Blue, c.Alpha);
    }

    private static Material Grey()
    {
        var material = new Material(Shader.Find(Shader.UIDefault)!);
        material.EnableKeyword(MaterialEffects.GreyKeyword);
        return material;
    }

    /// <summary>
    /// Has no OnRenderImage, so the engine must pass over it when it looks for effects.
    /// </summary>
    private sealed class NoImageEffect : Behaviour;

    private sealed class CopyEffect : Behaviour
    {
        public Material? Material { get; set; }
        public List<(int Width, int Height, RenderTexture? Destination)> Calls { get; } = new();

        /// <summary>
        /// A null destination stands for the frame. The call is recorded before the blit, and with
        /// no Material set the blit is a plain copy.
        /// </summary>
        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Calls.Add((source.Width, source.Height, destination));
            Graphics.Blit(source, destination, Material);
        }
    }

    [Fact]
    public void An_overriding_behaviour_gets_the_camera_image_and_its_frame_destination_is_shown()
    {
        var cam = MakeCamera();
        RedSquareTopLeft();
        _host.Step();
        var plain = _host.RenderedFrame().GetPixels32().ToArray();

        cam.SceneObject.AddComponent<NoImageEffect>();
        var effect = cam.SceneObject.AddComponent<CopyEffect>();
        _host.Step();

        // The plain behaviour takes no part: the effect is last and writes the frame, unchanged and upright.
        Assert.Equal([(200, 100, null)], effect.Calls);
        Assert.Equal(plain, _host.RenderedFrame().GetPixels32().ToArray());

        effect.Material = Grey();
        _host.Step();
        // (190, 90) is far from the red square, so this is the blue background turned grey: 29 is
        // about 0.114 of 255, where an even average would give 85.
        Assert.Equal(new Color32(29, 29, 29, 255), _host.RenderedFrame().GetPixel32(190, 90));

        effect.Enabled = false;
        _host.Step();
        Assert.Equal(plain, _host.RenderedFrame().GetPixels32().ToArray());
    }

    [Fact]
    public void A_target_camera_effect_writes_its_target_texture()
    {
        var cam = MakeCamera();
        var target = new RenderTexture(40, 20);
        cam.targetTexture = target;
        var effect = cam.SceneObject.AddComponent<CopyEffect>();
        effect.Material = Grey();
        _host.Step();

        // The effect gets the target's size, not the frame's, and the target itself as destination
        // instead of null.
        Assert.Equal([(40, 20, target)], effect.Calls);
        Assert.Equal(new Color32(29, 29, 29, 255), Pixel(target, 5, 5));
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    public void Blit_passes_blur_across_or_down(int pass, bool across, bool down)
    {
        // The effect is given the name of the material property it reads, so it must match the
        // name passed to SetFloat below.
        MaterialEffects.Register("Test/Blur", new SeparableBlurEffect("_Spread"));
        var material = new Material(Shader.Create("Test/Blur"));
        material.SetFloat("_Spread", 3f);
        // Red on the left half, blue on the right; the top half is white.
        var source = new Texture2D(32, 32);
        var pixels = source.GetPixels32();
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++)
                pixels[y * 32 + x] = y >= 16 ? new Color32(255, 255, 255, 255) : x < 16 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255);
        }
        source.Apply();
        var dest = new RenderTexture(32, 32);

        Graphics.Blit(source, dest, material, pass);

        // The blit keeps the texture upright: image rows 0-15 are the white top, 16 the first red/blue row.
        var nearVerticalEdge = Pixel(dest, 15, 24);
        // The first row under the white half, 12 columns from the blue: green can only come down
        // from the white. The sample before it is the last red column, 9 rows from the white,
        // where blue can only come from the side.
        var nearHorizontalEdge = Pixel(dest, 4, 16);
        Assert.Equal(across, nearVerticalEdge.B > 20);
        Assert.Equal(down, nearHorizontalEdge.G > 20);
    }

    private sealed class QuarterEffect : Behaviour
    {
        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            var small = RenderTexture.GetTemporary(source.Width / 4, source.Height / 4);
            Graphics.Blit(source, small);
            Graphics.Blit(small, destination);
            // Released after the last blit that reads it, since the pool may then hand the texture
            // to another caller.
            RenderTexture.ReleaseTemporary(small);
        }
    }

    [Fact]
    public void A_small_result_is_scaled_over_the_frame_which_is_not_drawn_again_while_the_picture_stays()
    {
        var cam = MakeCamera();
        RedSquareTopLeft();
        cam.SceneObject.AddComponent<QuarterEffect>();
        _host.RunFrames(2);
        // Two frames have run by now, so this version belongs to a settled picture; the next two
        // repeat the effect's blits without a redraw.
        var version = _host.Renderer!.RenderVersion;
        Assert.Equal(new Color32(255, 0, 0, 255), _host.RenderedFrame().GetPixel32(50, 75));
        Assert.Equal(new Color32(0, 0, 255, 255), _host.RenderedFrame().GetPixel32(150, 25));

        _host.RunFrames(2);
        Assert.Equal(version, _host.Renderer.RenderVersion);

        cam.backgroundColor = new Color(0, 1, 0, 1);
        _host.Step();
        Assert.NotEqual(version, _host.Renderer.RenderVersion);
        Assert.Equal(new Color32(0, 255, 0, 255), _host.RenderedFrame().GetPixel32(150, 25));
    }

    [Fact]
    public void A_blit_the_destination_already_holds_is_skipped_and_any_changed_input_draws_again()
    {
        MaterialEffects.Register("Test/Blur", new SeparableBlurEffect("_Spread"));
        var material = new Material(Shader.Create("Test/Blur"));
        material.SetFloat("_Spread", 2f);
        var source = new Texture2D(8, 8);
        source.GetPixels32().Fill(new Color32(255, 0, 0, 255));
        source.Apply();
        var dest = new RenderTexture(8, 8);
        Graphics.Blit(source, dest, material, 1);
        var drawn = dest.Version;

        Graphics.Blit(source, dest, material, 1);
        Assert.Equal(drawn, dest.Version);

        material.SetFloat("_Spread", 3f);
        Graphics.Blit(source, dest, material, 1);
        Assert.NotEqual(drawn, dest.Version);

        drawn = dest.Version;
        // Apply counts as a change of the source even though no pixel was edited.
        source.Apply();
        Graphics.Blit(source, dest, material, 1);
        Assert.NotEqual(drawn, dest.Version);

        // A plain copy of the very pixels the destination holds leaves it as it is; other pixels are copied.
        var twin = new RenderTexture(8, 8);
        Graphics.Blit(dest, twin);
        drawn = twin.Version;
        // The source is a different texture with the same pixels, so the skip has to rest on
        // content and not on which texture was drawn last.
        Graphics.Blit(RenderTextureOf(dest), twin);
        Assert.Equal(drawn, twin.Version);
        Graphics.Blit(source, twin);
        Assert.NotEqual(drawn, twin.Version);
    }

    private static RenderTexture RenderTextureOf(RenderTexture texture)
    {
        var copy = new RenderTexture(texture.Width, texture.Height);
        Graphics.Blit(texture, copy);
        return copy;
    }

    [Fact]
    public void A_blit_to_the_frame_outside_image_effects_is_refused()
    {
        var source = new RenderTexture(4, 4);
        // Null means the frame, which is a valid destination only while OnRenderImage runs.
        Assert.Throws<InvalidOperationException>(() => Graphics.Blit(source, null));
    }

    [Fact]
    public void Temporaries_are_pooled_by_size_depth_and_format()
    {
        var packed = RenderTexture.GetTemporary(16, 8, 0, RenderTextureFormat.RGB111110Float);
        Assert.Equal(RenderTextureFormat.RGB111110Float, packed.format);
        Graphics.Blit(new RenderTexture(4, 4), packed);
        RenderTexture.ReleaseTemporary(packed);

        Assert.NotSame(packed, RenderTexture.GetTemporary(16, 8));
        // Each request differs from the released texture in its depth or format, so it must get
        // another one and leave the match for the last request.
        Assert.NotSame(packed, RenderTexture.GetTemporary(16, 8, 24, RenderTextureFormat.RGB111110Float));
        Assert.Same(packed, RenderTexture.GetTemporary(16, 8, 0, RenderTextureFormat.RGB111110Float));
    }

    [Fact]
    public void The_image_effects_switch_is_settable_and_back_on_after_a_reset()
    {
        Assert.True(SystemInfo.supportsImageEffects);
        SystemInfo.supportsImageEffects = false;
        Engine.Reset();
        Assert.True(SystemInfo.supportsImageEffects);
    }

    /// <summary>
    /// From (100, 50, 20), no keyword changes nothing and glow multiplies by 1.5 to (150, 75, 30).
    /// Cover mixes in half blue: 100 × 0.5 = 50, 50 × 0.5 = 25, and 20 × 0.5 + 255 × 0.5 = 137.5,
    /// rounded to 138.
    /// </summary>
    [Theory]
    [InlineData("", 1f, 100, 50, 20)]
    [InlineData("UI_GLOW", 1.5f, 150, 75, 30)]
    [InlineData("UI_COVER", 1f, 50, 25, 138)]
    public void Glow_brightens_by_its_factor_and_cover_tints_by_its_alpha(string keyword, float factor, int r, int g, int b)
    {
        MaterialEffects.Register("Test/Advanced", new GlowCoverEffect());
        var material = new Material(Shader.Create("Test/Advanced", GlowCoverEffect.Properties));
        if (keyword.Length > 0)
            material.EnableKeyword(keyword);
        // Both properties are set in all three cases, so the keyword alone decides which of them
        // takes effect.
        material.SetFloat(GlowCoverEffect.GlowFactorProperty, factor);
        material.SetColor(GlowCoverEffect.ColorCoverProperty, new Color(0, 0, 1, 0.5f));
        var source = new Texture2D(4, 4);
        source.GetPixels32().Fill(new Color32(100, 50, 20, 255));
        source.Apply();
        var dest = new RenderTexture(4, 4);

        Graphics.Blit(source, dest, material);

        var pixel = Pixel(dest, 1, 1);
        Assert.InRange(pixel.R, r - 1, r + 1);
        Assert.InRange(pixel.G, g - 1, g + 1);
        Assert.InRange(pixel.B, b - 1, b + 1);
    }
}
