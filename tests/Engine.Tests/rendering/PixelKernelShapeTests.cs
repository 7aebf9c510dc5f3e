/*
 * Runs GaussianBlurPass and BilinearScaler directly on byte arrays, without a host or textures.
 * The blur is checked against a plain weighted sum worked out for each byte, the scaler against
 * Skia drawing the same image into a copy of the same background. Sources are seeded noise, so a
 * failing case repeats exactly. Both tests fill the padding of the destination rows with one known
 * byte and look for it afterwards.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace GameEngine.Tests.rendering;

/// <summary>
/// The pixel kernels over awkward shapes: single pixels and lines, widths off the vector width, rows with padding
/// after the pixels, areas and clips that start or end between pixels. Padding bytes must come through untouched.
/// </summary>
public sealed class PixelKernelShapeTests
{
    private const byte Canary = 0xAB;

    /// <summary>
    /// rowBytes must be a multiple of 4, otherwise the groups of four would drift off the pixels
    /// from the second row on. The padding gets noise too, so a kernel that reads past a row's end
    /// is likely to give a wrong result.
    /// </summary>
    private static byte[] Noise(int rowBytes, int height, int seed, bool opaque)
    {
        var random = new Random(seed);
        var bytes = new byte[rowBytes * height];
        random.NextBytes(bytes);
        // Premultiplied: no colour above its alpha.
        for (var i = 0; i + 3 < bytes.Length; i += 4)
        {
            if (opaque)
                bytes[i + 3] = 255;
            // Alpha is read but not changed here, as c stops at 2. A colour byte of 200 under
            // alpha 100 becomes 200 * 100 / 255 = 78.
            for (var c = 0; c < 3; c++)
                bytes[i + c] = (byte)(bytes[i + c] * bytes[i + 3] / 255);
        }
        return bytes;
    }

    private static byte[] Padded(int height, int rowBytes)
    {
        var bytes = new byte[rowBytes * height];
        Array.Fill(bytes, Canary);
        return bytes;
    }

    private static void AssertPaddingKept(byte[] bytes, int width, int rowBytes)
    {
        for (var i = 0; i < bytes.Length; i++)
        {
            // The remainder is the byte's offset in its row. With 3 pixels and rows of 16 bytes,
            // offsets 12 to 15 are padding.
            if (i % rowBytes >= width * 4)
                Assert.True(bytes[i] == Canary, $"padding byte {i} was written");
        }
    }

    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(1, 7, 0)]
    [InlineData(7, 1, 12)]
    [InlineData(3, 5, 4)]
    [InlineData(4, 4, 0)]
    [InlineData(8, 3, 4)]
    [InlineData(9, 2, 0)]
    [InlineData(17, 3, 20)]
    [InlineData(1021, 2, 12)]
    public void A_blur_pass_writes_each_pixel_as_its_kernel_weighs_the_clamped_neighbours(int width, int height, int padding)
    {
        foreach (var sigma in new[] { 0.75f, 2.75f })
        {
            var weights = GaussianBlurPass.Weights(sigma);
            // The middle weight belongs to the pixel itself, with radius neighbours on either
            // side.
            var radius = weights.Length / 2;
            var rowBytes = width * 4 + padding;
            var source = Noise(rowBytes, height, width * 31 + height, opaque: false);
            foreach (var across in new[] { true, false })
            {
                using var pass = new GaussianBlurPass(sigma, across);
                var destination = Padded(height, rowBytes);

                pass.Run(source, destination, width, height, rowBytes);

                AssertPaddingKept(destination, width, rowBytes);
                for (var y = 0; y < height; y++)
                {
                    for (var i = 0; i < width * 4; i++)
                    {
                        var sum = 0;
                        for (var k = 0; k < weights.Length; k++)
                        {
                            // i / 4 is the pixel's column and i % 4 its channel, so each channel
                            // is summed apart. For column 0 every k below radius clamps to column
                            // 0, which repeats the edge pixel; in an image one pixel wide all
                            // weights fall on that pixel.
                            var x = across ? Math.Clamp(i / 4 + k - radius, 0, width - 1) : i / 4;
                            var row = across ? y : Math.Clamp(y + k - radius, 0, height - 1);
                            sum += weights[k] * source[row * rowBytes + x * 4 + i % 4];
                        }
                        // The weights are in 256ths, so adding 128 before the shift rounds to
                        // nearest: a sum of 384, or 1.5, gives 2. The match must be exact, with no
                        // tolerance.
                        Assert.True((sum + 128) >> 8 == destination[y * rowBytes + i], $"sigma {sigma} across {across}: byte {i} of row {y}");
                    }
                }
            }
        }
    }

    [Theory]
    // Source size, the device area it is mapped onto, the clip, the target's size; rows up; drawn over.
    [InlineData(1, 1, 0f, 0f, 5f, 3f, 0, 0, 5, 3, 5, 3, false, false)]
    [InlineData(1, 9, 0.5f, 0.25f, 3.5f, 3.75f, 0, 0, 4, 4, 4, 4, true, false)]
    [InlineData(9, 1, -2.3f, 0f, 11.6f, 1f, 0, 0, 9, 1, 9, 1, false, true)]
    [InlineData(7, 5, 0.3f, -2.2f, 13.7f, 6.6f, 1, 0, 9, 4, 12, 6, false, true)]
    [InlineData(33, 17, 2.5f, 1.5f, 9.5f, 6.5f, 0, 0, 12, 8, 12, 8, true, true)]
    [InlineData(5, 3, 3f, 1f, 6f, 2f, 0, 0, 10, 3, 10, 3, false, false)]
    [InlineData(6, 6, -40f, -30f, 90f, 70f, 2, 1, 21, 13, 23, 15, false, true)]
    public void A_scaled_image_writes_what_skia_draws_for_that_rectangle_and_clip(int width, int height,
        float left, float top, float right, float bottom, int clipLeft, int clipTop, int clipRight, int clipBottom,
        int targetWidth, int targetHeight, bool rowsUp, bool over)
    {
        // Source and target have different padding, so using one's row length for the other would
        // show.
        var sourceRowBytes = width * 4 + 8;
        var targetRowBytes = targetWidth * 4 + 12;
        // An image that replaces the background is opaque; one drawn over it has varying alpha, so
        // that blending matters.
        var source = Noise(sourceRowBytes, height, width + 7 * height, opaque: !over);
        var background = Noise(targetRowBytes, targetHeight, 99, opaque: true);
        for (var i = 0; i < background.Length; i++)
        {
            if (i % targetRowBytes >= targetWidth * 4)
                background[i] = Canary;
        }
        var byScaler = (byte[])background.Clone();
        var bySkia = (byte[])background.Clone();
        // The device pixels whose centres the rectangle covers, within the clip, as the renderer picks them.
        static int Edge(float v) => (int)MathF.Floor(v + 0.5f);
        // The upper bounds are exclusive. For edges 2.5 and 9.5 the columns are 3 to 9: a centre
        // exactly on the left edge is out, one on the right edge is in. For 0.3 and 13.7 the edges
        // give 0 and 14, which the clip cuts to 1 and 9.
        var x0 = Math.Max(Edge(left), clipLeft);
        var y0 = Math.Max(Edge(top), clipTop);
        var x1 = Math.Min(Edge(right), clipRight);
        var y1 = Math.Min(Edge(bottom), clipBottom);

        new BilinearScaler().Draw(new BilinearScaler.Pixels(source, width, height, sourceRowBytes),
            new BilinearScaler.Pixels(byScaler, targetWidth, targetHeight, targetRowBytes), (left, top, right, bottom), rowsUp, over,
            x0, y0, x1, y1);
        DrawWithSkia(source, width, height, sourceRowBytes, bySkia, targetWidth, targetHeight, targetRowBytes,
            new SKRect(left, top, right, bottom), new SKRectI(clipLeft, clipTop, clipRight, clipBottom), rowsUp, over);

        AssertPaddingKept(byScaler, targetWidth, targetRowBytes);
        // Guards against a case in which neither side draws anything and the comparison passes for
        // nothing.
        Assert.NotEqual(background, byScaler);
        var worst = 0;
        for (var i = 0; i < byScaler.Length; i++)
            worst = Math.Max(worst, Math.Abs(byScaler[i] - bySkia[i]));
        // Blending adds a rounding step of its own, hence one more level when drawn over.
        Assert.InRange(worst, 0, over ? 2 : 1);
    }

    private static void DrawWithSkia(byte[] source, int width, int height, int sourceRowBytes, byte[] target,
        int targetWidth, int targetHeight, int targetRowBytes, SKRect area, SKRectI clip, bool rowsUp, bool over)
    {
        // Skia gets raw addresses, so the arrays must not move until the last object using them is
        // gone. The using declarations inside the try are disposed before the finally block frees
        // the handles.
        var from = GCHandle.Alloc(source, GCHandleType.Pinned);
        var to = GCHandle.Alloc(target, GCHandleType.Pinned);
        try
        {
            var alpha = over ? SKAlphaType.Premul : SKAlphaType.Opaque;
            using var pixels = new SKPixmap(new SKImageInfo(width, height, SKColorType.Rgba8888, alpha), from.AddrOfPinnedObject(), sourceRowBytes);
            using var image = SKImage.FromPixels(pixels);
            using var surface = SKSurface.Create(new SKImageInfo(targetWidth, targetHeight, SKColorType.Rgba8888, SKAlphaType.Premul),
                to.AddrOfPinnedObject(), targetRowBytes);
            // Without antialiasing an edge pixel is either drawn or left, as with the whole-pixel
            // bounds given to the scaler.
            using var paint = new SKPaint { IsAntialias = false, BlendMode = over ? SKBlendMode.SrcOver : SKBlendMode.Src };
            var canvas = surface.Canvas;
            // The clip is set before the mirroring, so it stays in device coordinates; set
            // afterwards, it would be flipped as well.
            canvas.ClipRect(clip);
            // Mirrors about the area's middle height, which reverses the rows but covers the same
            // rectangle: from 1.5 to 6.5 the pivot is 4, and the two edges swap.
            if (rowsUp)
                canvas.Scale(1, -1, 0, (area.Top + area.Bottom) / 2);
            canvas.DrawImage(image, area, new SKSamplingOptions(SKFilterMode.Linear), paint);
            canvas.Flush();
        }
        finally
        {
            from.Free();
            to.Free();
        }
    }
}
