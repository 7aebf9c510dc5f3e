/*
 * Renders a green image through a material with two mask textures and reads pixels back, to check
 * how AlphaMaskEffect applies them. The constructor enables rendering and registers the shader
 * name with its effect, which MaskedImage relies on when it looks the shader up. Tests then change
 * the material, step the host and sample the new frame through Pixel. The last test draws nothing
 * and checks only how a material stores and copies texture offsets and scales.
 */
using System.Numerics;
using GameEngine.Tests.support;
using GameEngine.UI;

using static GameEngine.Tests.rendering.CanvasPlacement;

namespace GameEngine.Tests.rendering;

[Collection(EngineCollection.Name)]
public sealed class AlphaMaskTests : IDisposable
{
    private const string MaskShader = "Test/TwoMasks";
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Black = new(0, 0, 0, 255);
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Runs before each test. The property names given to the shader and to the effect must match
    /// those MaskedImage sets, or the masks would not reach the effect.
    /// </summary>
    public AlphaMaskTests()
    {
        _host.EnableRendering(320, 240);
        Shader.Create(MaskShader, "_MainTex", "_Across", "_Up");
        MaterialEffects.Register(MaskShader, new AlphaMaskEffect("_Across", "_Up"));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A 4-texel strip whose first two texels are opaque and the other two clear, across (x) or up (y, from the bottom).</summary>
    private static Texture2D HalfStrip(bool across)
    {
        // A strip has size 1 in the other direction, so it varies along one axis only and the two
        // masks can be told apart.
        var t = across ? new Texture2D(4, 1) : new Texture2D(1, 4);
        var pixels = t.GetPixels32();
        // The pixels are written in place and published by Apply. Texels 0 and 1 get alpha 255,
        // texels 2 and 3 get 0, so the edge lies at uv 0.5.
        for (var i = 0; i < 4; i++)
            pixels[i] = new Color32(255, 255, 255, (byte)(i < 2 ? 255 : 0));
        t.Apply();
        return t;
    }

    /// <summary>
    /// The image covers 100 by 100 pixels from the frame's origin, so a pixel's uv is its position
    /// divided by 100: pixel 25 lies in a mask's opaque half and pixel 75 in its clear half.
    /// </summary>
    private (Image Image, Material Material) MaskedImage()
    {
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas));
        var image = Add<Image>(canvas, 0, 0, 100, 100);
        var sprite = new Texture2D(8, 8);
        sprite.GetPixels32().Fill(Green);
        sprite.Apply();
        image.sprite = Sprite.Create(sprite);
        var material = new Material(Shader.Find(MaskShader)!);
        material.SetTexture("_Across", HalfStrip(across: true));
        material.SetTexture("_Up", HalfStrip(across: false));
        image.material = material;
        return (image, material);
    }

    /// <summary>
    /// Reads the frame already rendered, so a change shows only after another step.
    /// </summary>
    private Color32 Pixel(int x, int y) => _host.RenderedFrame().GetPixel32(x, y);

    [Fact]
    public void A_paint_shader_multiplies_the_graphic_by_both_mask_alphas()
    {
        MaskedImage();
        _host.Step();

        // The alphas multiply: (25, 25) is opaque in both masks, while the other three points have
        // a zero from at least one and show the black background.
        Assert.Equal(Green, Pixel(25, 25));
        Assert.Equal(Black, Pixel(75, 25));
        Assert.Equal(Black, Pixel(25, 75));
        Assert.Equal(Black, Pixel(75, 75));
    }

    [Fact]
    public void Masks_are_sampled_at_uv_times_scale_plus_offset_and_a_change_redraws()
    {
        var (image, material) = MaskedImage();
        _host.Step();
        Assert.Equal(Green, Pixel(35, 25));

        material.SetTextureScale("_Across", new Vector2(2, 1));
        // The image still holds the same material object, so it is told here that the contents
        // have changed.
        image.SetMaterialDirty();
        _host.Step();
        Assert.Equal(Black, Pixel(35, 25)); // uv 0.35 reads the mask at 0.7
        // uv 0.10 reads the mask at 0.2, still in the opaque half, so the scale shrinks the
        // visible part and does not hide the image.
        Assert.Equal(Green, Pixel(10, 25));

        // Scale goes back to one so that the offset alone explains the next picture.
        material.SetTextureScale("_Across", Vector2.One);
        material.SetTextureOffset("_Up", new Vector2(0, -0.5f));
        image.SetMaterialDirty();
        _host.Step();
        Assert.Equal(Green, Pixel(25, 75)); // uv 0.75 reads the mask at 0.25
        // The offset moved only the upward mask; across, uv 0.75 still falls in the clear half.
        Assert.Equal(Black, Pixel(75, 75));
    }

    [Fact]
    public void A_mask_property_without_a_texture_masks_nothing()
    {
        var (_, material) = MaskedImage();
        material.SetTexture("_Across", null);
        material.SetTexture("_Up", null);
        _host.Step();

        // This point is black with both masks set, so green here means that a missing texture
        // counts as fully opaque.
        Assert.Equal(Green, Pixel(75, 75));
    }

    [Fact]
    public void Texture_offsets_and_scales_default_to_none_and_are_copied_with_the_material()
    {
        var material = new Material(Shader.Find(Shader.UIDefault)!);
        Assert.Equal(Vector2.Zero, material.GetTextureOffset("_Mask"));
        Assert.Equal(Vector2.One, material.GetTextureScale("_Mask"));
        var version = material.Version;

        material.SetTextureOffset("_Mask", new Vector2(0.25f, -1));
        material.SetTextureScale("_Mask", new Vector2(3, 4));
        var copy = new Material(material);
        // Changing the original after the copy shows that the copy has its own values, as it must
        // still answer (0.25, -1) below.
        material.SetTextureOffset("_Mask", Vector2.Zero);

        Assert.True(material.Version > version);
        Assert.Equal(new Vector2(0.25f, -1), copy.GetTextureOffset("_Mask"));
        Assert.Equal(new Vector2(3, 4), copy.GetTextureScale("_Mask"));
        // The source has no scale set for this name, so the copy must fall back to one; copying
        // replaces the old properties and does not merge with them.
        copy.CopyPropertiesFromMaterial(new Material(Shader.Find(Shader.UIDefault)!));
        Assert.Equal(Vector2.One, copy.GetTextureScale("_Mask"));
    }
}
