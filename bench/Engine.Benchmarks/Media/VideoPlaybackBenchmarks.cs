using BenchmarkDotNet.Attributes;
using SkiaSharp;

namespace GameEngine.Benchmarks;

/// <summary>
/// Playing a 1280×720, 30 fps clip of JPEG frames: one engine frame of 1/30 s, in which the player decodes the due
/// frame into its texture and publishes it, beside the floor of Skia decoding the same JPEG bytes into one reused
/// buffer in a plain loop. Bytes are the managed bytes per shown frame.
/// </summary>
[MemoryDiagnoser]
public class VideoPlaybackBenchmarks
{
    private const int Width = 1280, Height = 720, Frames = 30;
    private HeadlessHost _host = null!;
    private VideoPlayer _player = null!;
    private byte[][] _jpegs = null!;
    private byte[] _pixels = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        EngineLog.WriteToConsole = false;
        _jpegs = new byte[Frames][];
        using var clip = new MemoryStream();
        using (var writer = new VideoClipWriter(clip, new VideoClipHeader(Width, Height, 30, 1, Frames, 0, 0)))
        {
            for (var i = 0; i < Frames; i++)
            {
                _jpegs[i] = DrawFrame(i);
                writer.AddFrame(_jpegs[i]);
            }
        }
        _player = new SceneObject("video").AddComponent<VideoPlayer>();
        _player.playOnAwake = false;
        _player.isLooping = true;
        _player.clip = VideoClip.Decode(clip.ToArray(), "bench");
        _player.Play();
        _host.RunFrames(Frames * 2, 1.0 / 30);
        _pixels = GC.AllocateArray<byte>(Width * Height * 4, pinned: true);
    }

    // A gradient with a moving bar, so every frame is a different, realistic JPEG.
    private static byte[] DrawFrame(int index)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height));
        var canvas = surface.Canvas;
        using var paint = new SKPaint();
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Width, Height),
            [new SKColor((byte)(index * 8), 40, 160), new SKColor(250, (byte)(255 - index * 8), 30)], SKShaderTileMode.Clamp);
        canvas.DrawRect(0, 0, Width, Height, paint);
        paint.Shader = null;
        paint.Color = SKColors.White;
        canvas.DrawRect(index * 40, 100, 120, 520, paint);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 85);
        return data.ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "player: one shown frame (decode + publish)")]
    public void ShownFrame() => _host.Step(1.0 / 30);

    [Benchmark(Baseline = true, Description = "floor: Skia decodes the same JPEG into a reused buffer")]
    public unsafe void FloorDecode()
    {
        var jpeg = _jpegs[_next];
        _next = (_next + 1) % Frames;
        fixed (byte* source = jpeg)
        fixed (byte* target = _pixels)
        {
            using var data = SKData.Create((IntPtr)source, jpeg.Length);
            using var codec = SKCodec.Create(data);
            codec.GetPixels(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Opaque), (IntPtr)target);
        }
    }
}
