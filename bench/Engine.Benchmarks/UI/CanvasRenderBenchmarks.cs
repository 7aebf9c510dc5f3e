using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameEngine.UI;
using SkiaSharp;

namespace GameEngine.Benchmarks.UI;

/// <summary>
/// A 1280×720 canvas of 200 sprite images drawn by the engine's frame (an unchanged frame, and a frame
/// in which one image changes colour), beside the floor: the same 400 triangles with the same texture
/// and vertex colours drawn straight through Skia into a surface of the same size.
/// </summary>
[MemoryDiagnoser]
public class CanvasRenderBenchmarks
{
    private const int Width = 1280, Height = 720, Images = 200;

    private HeadlessHost _host = null!;
    private Image _changing = null!;
    private int _tick;
    private SKSurface _floorSurface = null!;
    private SKVertices[] _floorVertices = null!;
    private SKPaint _floorPaint = null!;
    private SKShader _floorShader = null!;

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
            var obj = new SceneObject("image" + i, typeof(RectTransform));
            var rt = (RectTransform)obj.Transform;
            rt.SetParent(canvas.Transform, false);
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.pivot = Vector2.Zero;
            rt.sizeDelta = new Vector2(80, 60);
            rt.anchoredPosition = new Vector2(i % 20 * 60, i / 20 * 70);
            var image = obj.AddComponent<Image>();
            image.sprite = sprite;
            image.color = new Color(1, 1 - i / (float)Images, 1, 1);
            _changing = image;
        }
        _host.RunFrames(2);

        _floorSurface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var local = new SKMatrix { ScaleX = 1f / 64, ScaleY = -1f / 64, TransY = 1, Persp2 = 1 };
        _floorShader = texture.GetImage().ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear), local);
        _floorPaint = new SKPaint { Shader = _floorShader };
        _floorVertices = new SKVertices[Images];
        for (var i = 0; i < Images; i++)
        {
            float x = i % 20 * 60, y = Height - i / 20 * 70;
            var c = new Color(1, 1 - i / (float)Images, 1, 1).ToColor32();
            var color = new SKColor(c.R, c.G, c.B, c.A);
            _floorVertices[i] = SKVertices.CreateCopy(SKVertexMode.Triangles,
                [new SKPoint(x, y - 60), new SKPoint(x + 80, y - 60), new SKPoint(x + 80, y), new SKPoint(x, y)],
                [new SKPoint(0, 1), new SKPoint(1, 1), new SKPoint(1, 0), new SKPoint(0, 0)],
                [color, color, color, color],
                [0, 1, 2, 2, 3, 0]);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var v in _floorVertices)
            v.Dispose();
        _floorPaint.Dispose();
        _floorShader.Dispose();
        _floorSurface.Dispose();
        _host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void SkiaFloor()
    {
        var canvas = _floorSurface.Canvas;
        canvas.Clear(SKColors.Black);
        for (var i = 0; i < _floorVertices.Length; i++)
            canvas.DrawVertices(_floorVertices[i], SKBlendMode.Modulate, _floorPaint);
        canvas.Flush();
    }

    [Benchmark]
    public void UnchangedFrame() => _host.Step();

    [Benchmark]
    public void FrameWithOneColourChange()
    {
        _changing.color = (_tick++ & 1) == 0 ? Color.Red : Color.White;
        _host.Step();
    }
}
