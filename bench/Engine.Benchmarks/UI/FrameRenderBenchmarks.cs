using BenchmarkDotNet.Attributes;
using GameEngine.UI;

namespace GameEngine.Benchmarks.UI;

/// <summary>
/// Whole engine frames of each screen at 1280×720: one in which a small marker changes colour (so the frame is
/// collected, one mesh rebuilt and everything drawn again in bands) and an unchanged one (collected, compared, not
/// drawn). Beside them the floor: the same picture by hand-written Skia calls on their fastest paths, same bands.
/// </summary>
[MemoryDiagnoser]
public class FrameRenderBenchmarks
{
    private HeadlessHost _host = null!;
    private Image _marker = null!;
    private SkiaFloor _floor = null!;
    private int _tick;

    [Params(UIScenes.Agreement, UIScenes.Loader, UIScenes.Images200, UIScenes.Images200Glyphs2000)]
    public string Scene { get; set; } = UIScenes.Agreement;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var renderer = _host.EnableRendering(UIScenes.Width, UIScenes.Height);
        var graphics = UIScenes.Build(Scene);
        _marker = UIScenes.Marker();
        _host.RunFrames(3);
        _floor = new SkiaFloor(graphics, UIScenes.Width, UIScenes.Height, renderer.Bands);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _floor.Dispose();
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
}
