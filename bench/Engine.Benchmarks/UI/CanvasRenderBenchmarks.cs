/*
 * Draws one scene twice over: through the engine's canvas, and as prepared Skia vertex lists that
 * serve as the floor. Setup builds the engine scene first and runs it for two frames, because the
 * floor copies the glyph vertices and font texture from the live texts. The engine puts the origin
 * at the bottom left and Skia at the top left, so the floor's geometry is flipped in y while it is
 * built. The frame benchmarks share one host and one tick counter, and each ends in a single host
 * step.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameEngine.UI;
using SkiaSharp;

namespace GameEngine.Benchmarks.UI;

/// <summary>
/// A 1280×720 canvas of 200 sprite images and 20 texts of 100 glyphs each (2,000 glyphs, one atlas) drawn by the
/// engine's frame: an unchanged frame, a frame in which one image changes colour and one in which one text does.
/// Beside it the floor: the same triangles (400 for the images, 4,000 for the glyphs) with the same textures and
/// vertex colours drawn straight through Skia into a surface of the same size.
/// </summary>
[MemoryDiagnoser]
public class CanvasRenderBenchmarks
{
    private const int Width = 1280, Height = 720, Images = 200, Texts = 20, GlyphsPerText = 100;

    private HeadlessHost _host = null!;
    private Image _changingImage = null!;
    private Text _changingText = null!;
    private int _tick;
    private SKSurface _floorSurface = null!;
    private SKVertices[] _floorImages = null!;
    private SKVertices[] _floorTexts = null!;
    private SKPaint _floorImagePaint = null!;
    private SKPaint _floorTextPaint = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.EnableRendering(Width, Height);
        var texture = new Texture2D(64, 64);
        var pixels = texture.GetPixels32();
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = new Color32((byte)(i * 7), (byte)(i * 3), 200, 255);
        texture.Apply();
        var sprite = Sprite.Create(texture);
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas));
        for (var i = 0; i < Images; i++)
        {
            // Twenty images to a row, 60 pixels apart and 80 wide, so neighbours overlap by 20.
            // Image 45 is in column 5 of row 2, at (300, 140). The floor repeats this arithmetic
            // below, so the two must change together.
            var image = Place<Image>(canvas, "image" + i, i % 20 * 60, i / 20 * 70, 80, 60);
            image.sprite = sprite;
            image.color = new Color(1, 1 - i / (float)Images, 1, 1);
            // Overwritten on each pass, so the last image is the one that changes colour later.
            _changingImage = image;
        }
        var font = Font.CreateDynamicFontFromOSFont("DejaVu Sans");
        const string characters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        var texts = new Text[Texts];
        for (var i = 0; i < Texts; i++)
        {
            var text = Place<Text>(canvas, "text" + i, 20, 10 + i * 35, 1240, 30);
            text.font = font;
            text.fontSize = 16;
            text.horizontalOverflow = HorizontalWrapMode.Overflow;
            // Starts one character later for each text, so all the strings differ. The 62
            // characters doubled give 124, enough for the last slice, 19 to 119; more texts or
            // glyphs may need more repeats.
            text.text = string.Concat(Enumerable.Repeat(characters, 2))[i..(i + GlyphsPerText)];
            texts[i] = text;
            _changingText = text;
        }
        // Must run before the floor is built, which reads the texts' generated vertices and the
        // font's texture.
        _host.RunFrames(2);

        _floorSurface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        _floorImagePaint = new SKPaint { Shader = UvShader(texture) };
        _floorImages = new SKVertices[Images];
        for (var i = 0; i < Images; i++)
        {
            // Here y is the image's bottom edge in Skia's downward axis: for image 45 it is 720 -
            // 140 = 580, and the quad spans 520 to 580.
            float x = i % 20 * 60, y = Height - i / 20 * 70;
            var c = new Color(1, 1 - i / (float)Images, 1, 1).ToColor32();
            var color = new SKColor(c.R, c.G, c.B, c.A);
            // Corners run top left, top right, bottom right, bottom left. The top ones take v = 1
            // because v points up, and the six indices split the quad along the diagonal from
            // corner 0 to corner 2.
            _floorImages[i] = SKVertices.CreateCopy(SKVertexMode.Triangles,
                [new SKPoint(x, y - 60), new SKPoint(x + 80, y - 60), new SKPoint(x + 80, y), new SKPoint(x, y)],
                [new SKPoint(0, 1), new SKPoint(1, 1), new SKPoint(1, 0), new SKPoint(0, 0)],
                [color, color, color, color],
                [0, 1, 2, 2, 3, 0]);
        }
        _floorTextPaint = new SKPaint { Shader = UvShader(font.Texture) };
        _floorTexts = new SKVertices[Texts];
        for (var i = 0; i < Texts; i++)
            _floorTexts[i] = GlyphQuads(texts[i], 20, 10 + i * 35);
    }

    /// <summary>A child of the canvas placed by its bottom-left corner in canvas pixels.</summary>
    private static T Place<T>(SceneObject canvas, string name, float x, float y, float w, float h) where T : Component
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)obj.Transform;
        rt.SetParent(canvas.Transform, false);
        // With both anchors and the pivot at zero, the position below is measured from the
        // parent's bottom-left corner to the child's, and sizeDelta is the full size.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return obj.AddComponent<T>();
    }

    /// <summary>Texture coordinates are 0..1 with v up, as the engine's meshes have them.</summary>
    private static SKShader UvShader(Texture2D texture)
    {
        // Maps image pixels to texture coordinates: in a 64×64 texture, pixel (0, 0) goes to (0,
        // 1) and (64, 64) to (1, 0). Persp2 must be set because the initializer starts from an
        // all-zero matrix, which cannot be inverted.
        var local = new SKMatrix { ScaleX = 1f / texture.Width, ScaleY = -1f / texture.Height, TransY = 1, Persp2 = 1 };
        return texture.GetImage().ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear), local);
    }

    /// <summary>The text's laid-out glyph quads (its pivot at canvas pixel x, y) as two triangles each in frame pixels.</summary>
    private static SKVertices GlyphQuads(Text text, float x, float y)
    {
        var verts = text.cachedTextGenerator.verts;
        var positions = new SKPoint[verts.Count];
        var uvs = new SKPoint[verts.Count];
        var colors = new SKColor[verts.Count];
        // Six indices for every four vertices, so 100 glyphs need 400 vertices and 600 indices.
        // The vertex count must be a multiple of four, or the loop below would write past the end,
        // and ushort limits a text to 65,536 vertices.
        var indices = new ushort[verts.Count / 4 * 6];
        for (var i = 0; i < verts.Count; i++)
        {
            var v = verts[i];
            // Adds the text's offset first and then flips: a vertex at height 12 in a text at y =
            // 10 lands at 720 - 22 = 698.
            positions[i] = new SKPoint(x + v.position.X, Height - (y + v.position.Y));
            uvs[i] = new SKPoint(v.uv0.X, v.uv0.Y);
            colors[i] = new SKColor(v.color.R, v.color.G, v.color.B, v.color.A);
        }
        for (int q = 0, k = 0; q < verts.Count; q += 4)
        {
            indices[k++] = (ushort)q;
            indices[k++] = (ushort)(q + 1);
            indices[k++] = (ushort)(q + 2);
            indices[k++] = (ushort)(q + 2);
            indices[k++] = (ushort)(q + 3);
            indices[k++] = (ushort)q;
        }
        return SKVertices.CreateCopy(SKVertexMode.Triangles, positions, uvs, colors, indices);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var v in _floorImages)
            v.Dispose();
        foreach (var v in _floorTexts)
            v.Dispose();
        // The shaders are reached through their paints, so they are disposed first.
        _floorImagePaint.Shader?.Dispose();
        _floorImagePaint.Dispose();
        _floorTextPaint.Shader?.Dispose();
        _floorTextPaint.Dispose();
        _floorSurface.Dispose();
        _host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void SkiaFloor()
    {
        var canvas = _floorSurface.Canvas;
        canvas.Clear(SKColors.Black);
        // Modulate multiplies each texel by the vertex colour, which tints the images and colours
        // the glyphs. Images come first so that the texts lie on top.
        for (var i = 0; i < _floorImages.Length; i++)
            canvas.DrawVertices(_floorImages[i], SKBlendMode.Modulate, _floorImagePaint);
        for (var i = 0; i < _floorTexts.Length; i++)
            canvas.DrawVertices(_floorTexts[i], SKBlendMode.Modulate, _floorTextPaint);
        canvas.Flush();
    }

    [Benchmark]
    public void UnchangedFrame() => _host.Step();

    [Benchmark]
    public void FrameWithOneImageColourChange()
    {
        // Even ticks give red and odd ones white, so each call sets a colour other than the one
        // before; setting one fixed colour would leave nothing to change after the first call.
        _changingImage.color = (_tick++ & 1) == 0 ? Color.Red : Color.White;
        _host.Step();
    }

    [Benchmark]
    public void FrameWithOneTextColourChange()
    {
        _changingText.color = (_tick++ & 1) == 0 ? Color.Yellow : Color.White;
        _host.Step();
    }
}
