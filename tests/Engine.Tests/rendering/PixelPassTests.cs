/*
 * Checks that Graphics.Blit gives the same picture whether a pass runs on pixel kernels or is
 * drawn by Skia. The choice depends on the source and the effect: a Texture2D source, or an effect
 * that offers only a filter, goes through Skia, while blits between render textures can use the
 * kernels. Each test fills its sources, blits along the paths to compare and reads the results
 * back as bytes. Effects are registered under a shader name before a material with that shader is
 * used.
 */
using GameEngine.Tests.support;
using SkiaSharp;

namespace GameEngine.Tests.rendering;

[Collection(EngineCollection.Name)]
public sealed class PixelPassTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // Hard edges and noise: the worst case for any difference between two blurs.
    private static Texture2D Pattern(int width, int height)
    {
        var random = new Random(7);
        var texture = new Texture2D(width, height);
        var pixels = texture.GetPixels32();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Cells 3 wide and 2 high alternate between noise and white. At y = 0, x = 3 gives
                // 1 + 0, odd, so white; at y = 2 it gives 1 + 1, even, so noise. All pixels are
                // opaque.
                pixels[y * width + x] = (x / 3 + y / 2) % 2 == 0
                    ? new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255)
                    : new Color32(255, 255, 255, 255);
            }
        }
        texture.Apply();
        return texture;
    }

    private static byte[] Bytes(Texture texture)
    {
        // Reading into a bitmap of fixed layout converts any texture format to four bytes per
        // pixel, so that results can be compared byte by byte.
        using var bitmap = new SKBitmap(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        texture.GetImage().ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0);
        return bitmap.GetPixelSpan().ToArray();
    }

    // Offers the blur's filter alone, so its blits draw through Skia.
    private sealed class FilterOnly(SeparableBlurEffect blur) : MaterialEffect
    {
        /// <summary>
        /// The spread is read from the material passed in, so one blur instance can serve both
        /// shaders, provided both materials are given the same value.
        /// </summary>
        public override SKImageFilter? CreatePassFilter(Material material, int pass) => blur.CreatePassFilter(material, pass);
    }

    [Theory]
    [InlineData(1, 1.2f, 5, 9)]
    [InlineData(2, 1.2f, 5, 9)]
    [InlineData(1, 0.75f, 12, 4)]
    [InlineData(1, 2.75f, 37, 23)]
    [InlineData(2, 2.75f, 37, 23)]
    [InlineData(1, 1.75f, 80, 3)]
    [InlineData(2, 6f, 9, 40)]
    public void A_blur_pass_between_render_textures_draws_what_the_skia_filter_draws(int pass, float sigma, int width, int height)
    {
        var blur = new SeparableBlurEffect("_Spread");
        MaterialEffects.Register("Test/Blur", blur);
        MaterialEffects.Register("Test/BlurFilter", new FilterOnly(blur));
        var material = new Material(Shader.Create("Test/Blur"));
        material.SetFloat("_Spread", sigma);
        var filterMaterial = new Material(Shader.Create("Test/BlurFilter"));
        filterMaterial.SetFloat("_Spread", sigma);
        var pattern = Pattern(width, height);
        var source = new RenderTexture(width, height, 0, RenderTextureFormat.RGB111110Float);
        // The pattern is first copied into a render texture, as a blit straight from the Texture2D
        // would not reach the kernel.
        Graphics.Blit(pattern, source);
        var bySkia = new RenderTexture(width, height, 0, RenderTextureFormat.RGB111110Float);
        var byKernel = new RenderTexture(width, height, 0, RenderTextureFormat.RGB111110Float);

        Graphics.Blit(source, bySkia, filterMaterial, pass);
        Graphics.Blit(source, byKernel, material, pass);

        // The kernel's weights are 256ths: a wide kernel's sums are off by a few levels at most.
        Assert.InRange(WorstDifference(Bytes(bySkia), Bytes(byKernel)), 0, 3);
    }

    /// <summary>
    /// Covers shrinking, by a whole factor and by uneven ones, and enlarging.
    /// </summary>
    [Theory]
    [InlineData(40, 24, 10, 6)]
    [InlineData(64, 32, 20, 11)]
    [InlineData(10, 6, 37, 23)]
    [InlineData(13, 7, 64, 32)]
    public void A_scaled_copy_between_render_textures_samples_as_skia_does(int width, int height, int toWidth, int toHeight)
    {
        var source = new RenderTexture(width, height);
        Graphics.Blit(Pattern(width, height), source);
        var bySkia = new RenderTexture(toWidth, toHeight, 0, RenderTextureFormat.RGB111110Float);
        var byScaler = new RenderTexture(toWidth, toHeight, 0, RenderTextureFormat.RGB111110Float);

        // A texture's pixels are not a render texture's, so that copy is drawn by Skia.
        Graphics.Blit(source.ToTexture2D(), bySkia);
        // Source and target are both render textures here, so the scaler does the copy.
        Graphics.Blit(source, byScaler);

        Assert.InRange(WorstDifference(Bytes(bySkia), Bytes(byScaler)), 0, 1);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_blur_from_a_texture_clamps_its_edges_as_one_from_a_render_texture_does(int pass)
    {
        MaterialEffects.Register("Test/Blur", new SeparableBlurEffect("_Spread"));
        var material = new Material(Shader.Create("Test/Blur"));
        material.SetFloat("_Spread", 2f);
        // Opaque grey with a white square in the top-left corner, touching both edges.
        var texture = new Texture2D(16, 12);
        var pixels = texture.GetPixels32();
        // Rows count from the bottom, so y from 7 to 11 is the top; the white square is 5 by 5.
        for (var y = 0; y < 12; y++)
        {
            for (var x = 0; x < 16; x++)
                pixels[y * 16 + x] = x < 5 && y >= 7 ? new Color32(255, 255, 255, 255) : new Color32(60, 60, 60, 255);
        }
        texture.Apply();
        // Holds the same picture as a render texture, so the two blurs differ only in the kind of
        // source.
        var copy = new RenderTexture(16, 12);
        Graphics.Blit(texture, copy);
        var fromTexture = new RenderTexture(16, 12);
        var fromRenderTexture = new RenderTexture(16, 12);

        Graphics.Blit(texture, fromTexture, material, pass);
        Graphics.Blit(copy, fromRenderTexture, material, pass);

        // Every fourth byte is alpha. If the blur took the outside of the image as transparent,
        // instead of repeating the edge, alpha would fall below 255 along the border.
        var bytes = Bytes(fromTexture);
        for (var i = 3; i < bytes.Length; i += 4)
            Assert.Equal(255, bytes[i]);
        Assert.InRange(WorstDifference(Bytes(fromRenderTexture), bytes), 0, 3);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_blur_pass_of_a_spread_that_is_not_finite_copies_the_source_as_it_is(float sigma)
    {
        var blur = new SeparableBlurEffect("_Spread");
        MaterialEffects.Register("Test/Blur", blur);
        var material = new Material(Shader.Create("Test/Blur"));
        material.SetFloat("_Spread", sigma);
        var source = new RenderTexture(9, 5, 0, RenderTextureFormat.RGB111110Float);
        // The result is compared with this render texture and not with the pattern, so any change
        // made by its format is on both sides.
        Graphics.Blit(Pattern(9, 5), source);
        var target = new RenderTexture(9, 5, 0, RenderTextureFormat.RGB111110Float);

        Graphics.Blit(source, target, material, 1);
        Graphics.Blit(source, target, material, 2);

        // Equality is exact: a plain copy weighs and rounds nothing, so no tolerance is due.
        Assert.Equal(Bytes(source), Bytes(target));
    }

    [Fact]
    public void A_kernel_writing_a_render_texture_leaves_an_image_taken_of_it_before_as_it_was()
    {
        var target = new RenderTexture(8, 8, 0, RenderTextureFormat.RGB111110Float);
        Graphics.Blit(Solid(new Color32(255, 0, 0, 255)), target);
        // A shader keeps the snapshot alive past the texture's own reference, as the renderer's shader cache does.
        using var held = target.GetImage().ToShader();
        // Twice the target's size, so the blit has to scale, and being a render texture it takes
        // the kernel path.
        var green = new RenderTexture(16, 16);
        Graphics.Blit(Solid(new Color32(0, 255, 0, 255)), green);

        Graphics.Blit(green, target);

        // The target must show the new green while the image taken earlier stays red. Writing into
        // pixels still shared with that image would turn both green, so the two asserts only hold
        // together if the pixels are parted before the write.
        Assert.Equal(new SKColor(0, 255, 0), Color(target.GetImage().ToShader()));
        Assert.Equal(new SKColor(255, 0, 0), Color(held));
    }

    private static Texture2D Solid(Color32 color)
    {
        var texture = new Texture2D(4, 4);
        texture.GetPixels32().Fill(color);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Draws the shader onto a single pixel in Src mode, which replaces and does not blend, so the
    /// result is the shader's own colour at the top-left corner. The colour is returned as a value,
    /// before the surface whose memory it was read from is disposed.
    /// </summary>
    private static SKColor Color(SKShader shader)
    {
        using var surface = SKSurface.Create(new SKImageInfo(1, 1, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var paint = new SKPaint { Shader = shader, BlendMode = SKBlendMode.Src };
        surface.Canvas.DrawRect(0, 0, 1, 1, paint);
        using var pixels = surface.PeekPixels();
        return pixels.GetPixelColor(0, 0);
    }

    /// <summary>
    /// Gives the largest gap between bytes at the same place, 0 for equal arrays; 10 against 13
    /// counts as 3. The arrays must have equal lengths: a shorter second one throws, and extra
    /// bytes in it are not compared.
    /// </summary>
    private static int WorstDifference(byte[] expected, byte[] actual)
    {
        var worst = 0;
        for (var i = 0; i < expected.Length; i++)
            worst = Math.Max(worst, Math.Abs(expected[i] - actual[i]));
        return worst;
    }
}
