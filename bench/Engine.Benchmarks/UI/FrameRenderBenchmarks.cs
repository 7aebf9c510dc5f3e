using BenchmarkDotNet.Attributes;
using GameEngine.UI;

namespace GameEngine.Benchmarks.UI;

/// <summary>
/// Whole engine frames of each screen at 1280×720: one in which a small marker changes colour (so the frame is
/// collected, one mesh rebuilt and everything drawn again in bands) and an unchanged one (collected, compared, not
/// drawn), and the changed frame through the general triangle path as the renderer drew everything before. Beside
/// them the floor: the same picture by hand-written Skia calls on their fastest paths, same bands. One band shows
/// the cost per core without the noise of a shared machine; the default band count is what a frame costs.
/// </summary>
[MemoryDiagnoser]
public class FrameRenderBenchmarks
{
    private HeadlessHost _host = null!;
    private SkiaRenderer _renderer = null!;
    private Image _marker = null!;
    private SkiaFloor _floor = null!;
    private int _tick;

    [Params(UIScenes.Agreement, UIScenes.Loader, UIScenes.Images200, UIScenes.Images200Glyphs2000)]
    public string Scene { get; set; } = UIScenes.Agreement;

    [Params(1, 8)]
    public int Bands { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.EnableRendering(UIScenes.Width, UIScenes.Height);
        _renderer = new SkiaRenderer(UIScenes.Width, UIScenes.Height, Bands);
        _renderer.Attach();
        var graphics = UIScenes.Build(Scene);
        _marker = UIScenes.Marker();
        _host.RunFrames(3);
        _floor = new SkiaFloor(graphics, UIScenes.Width, UIScenes.Height, Bands);
        _floor.Draw();
        Console.WriteLine($"// {Scene}: the floor's picture differs from the frame's in {Differing(_floor.Pixels, _renderer.FramePixels)} channels by more than 2.");
    }

    private static int Differing(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        var count = 0;
        for (var i = 0; i < a.Length; i++)
            count += Math.Abs(a[i] - b[i]) > 2 ? 1 : 0;
        return count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _floor.Dispose();
        _renderer.Dispose();
        _host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Floor() => _floor.Draw();

    [Benchmark]
    public void ChangedFrame()
    {
        _marker.color = (_tick++ & 1) == 0 ? Color.Red : Color.White;
        _host.Step();
    }

    [Benchmark]
    public void UnchangedFrame() => _host.Step();

    [Benchmark]
    public void ChangedFrameGeneralPath()
    {
        _renderer.GeneralPathOnly = true;
        ChangedFrame();
        _renderer.GeneralPathOnly = false;
    }
}
