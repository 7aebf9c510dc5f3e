/*
 * Times whole frames of a small headless scene, a camera looking at an orange sprite, stepped
 * through the host by one sixtieth of a second. Build makes that scene for both setups: the blur
 * benchmarks get it with a blur component on the camera, the floor without one. The floor also
 * prepares two offscreen Skia surfaces and a blur paint, and draws one surface into the other
 * after its frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameEngine.UI;
using SkiaSharp;

namespace Framework.Benchmarks;

/// <summary>
/// A <see cref="BlurMode.Runtime"/> blur of a 1280×720 camera image (downsample 2, three iterations) per rendered
/// frame, beside the floor: the same camera frame without the blur plus one full-resolution Skia Gaussian blur
/// of a 1280×720 image with the comparable radius (sigma 13 ≈ 4 × the blur's combined quarter-size sigma).
/// The still scene is the steady state (the camera's picture and the frame are not drawn again); the moving one
/// redraws both every frame.
/// </summary>
[MemoryDiagnoser]
public class BlurEffectBenchmarks
{
    private HeadlessHost _host = null!;
    private UIBlurEffect? _blur;
    private SKSurface _source = null!;
    private SKSurface _target = null!;
    private SKImageFilter _gaussian = null!;
    private SKPaint _paint = null!;
    private Transform _sprite = null!;
    private int _frame;

    private void Build(bool withBlur)
    {
        _host = new HeadlessHost();
        EngineLog.WriteToConsole = false;
        _host.EnableRendering(1280, 720);
        Shader.Create("Custom/UIBlurEffect", "_DownSampleValue");
        MaterialEffects.Register("Custom/UIBlurEffect", new SeparableBlurEffect("_DownSampleValue"));
        var camObj = new SceneObject("camera", typeof(Camera));
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var camera = camObj.GetComponent<Camera>()!;
        camera.backgroundColor = new Color(0.2f, 0.3f, 0.8f, 1);
        var texture = new Texture2D(64, 64);
        texture.GetPixels32().Fill(new Color32(255, 80, 0, 255));
        texture.Apply();
        var sprite = new SceneObject("sprite", typeof(SpriteRenderer));
        _sprite = sprite.Transform;
        sprite.GetComponent<SpriteRenderer>()!.sprite = new Sprite(texture, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 64f);
        if (withBlur)
        {
            var raw = new SceneObject("backdrop", typeof(RectTransform), typeof(RawImage)).GetComponent<RawImage>()!;
            // The camera object stays inactive while the component is added and configured, so
            // that enabling it happens only once the mode, camera and target image are set.
            camObj.SetActive(false);
            _blur = camObj.AddComponent<UIBlurEffect>();
            _blur.blurMode = BlurMode.Runtime;
            _blur.blurCamera = camera;
            _blur.blurImage = raw;
            camObj.SetActive(true);
        }
        // Four frames run before measuring, so that first-frame work stays out of the results.
        for (var i = 0; i < 4; i++)
            _host.Step(1 / 60f);
    }

    [GlobalSetup(Targets = [nameof(RuntimeBlurFrame), nameof(RuntimeBlurFrame_MovingScene)])]
    public void SetUpBlur() => Build(withBlur: true);

    [GlobalSetup(Target = nameof(Floor_FrameAndFullResolutionGaussian))]
    public void SetUpFloor()
    {
        Build(withBlur: false);
        var info = new SKImageInfo(1280, 720, SKColorType.Rgba8888, SKAlphaType.Premul);
        _source = SKSurface.Create(info);
        // Imitates the scene's picture: a blue ground and an 80-pixel orange square centred on
        // (640, 360), as 600 + 40 = 640 and 320 + 40 = 360.
        _source.Canvas.Clear(new SKColor(50, 80, 200));
        _source.Canvas.DrawRect(600, 320, 80, 80, new SKPaint { Color = new SKColor(255, 80, 0) });
        _target = SKSurface.Create(info);
        _gaussian = SKImageFilter.CreateBlur(13f, 13f, SKShaderTileMode.Clamp);
        // Src replaces the target's pixels instead of blending with what the previous call left
        // there.
        _paint = new SKPaint { ImageFilter = _gaussian, BlendMode = SKBlendMode.Src };
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        // The Skia objects are null after SetUpBlur, hence the conditional calls.
        _paint?.Dispose();
        _gaussian?.Dispose();
        _source?.Dispose();
        _target?.Dispose();
        _host.Dispose();
    }

    [Benchmark]
    public void RuntimeBlurFrame() => _host.Step(1 / 60f);

    [Benchmark]
    public void RuntimeBlurFrame_MovingScene()
    {
        // The mask cycles the counter through 0 to 63, so x goes from -1 (0) through 0 (32) to
        // 0.96875 (63), then jumps back to -1.
        _sprite.Position = new Vector3((_frame++ & 63) / 32f - 1f, 0, 0);
        _host.Step(1 / 60f);
    }

    [Benchmark(Baseline = true)]
    public void Floor_FrameAndFullResolutionGaussian()
    {
        _host.Step(1 / 60f);
        using var image = _source.Snapshot();
        _target.Canvas.DrawImage(image, 0, 0, _paint);
        _target.Canvas.Flush();
    }
}
