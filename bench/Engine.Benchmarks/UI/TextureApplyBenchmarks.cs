using BenchmarkDotNet.Attributes;

namespace GameEngine.Benchmarks.UI;

/// <summary>
/// Publishing texture edits: one texel through a dirty rectangle, and the whole texture. The floors: the texel
/// write alone into a plain array (the least a one-texel publish can cost), and one vectorised read of every texel
/// of that array (the least a whole publish that looks at the pixels once can cost).
/// </summary>
[MemoryDiagnoser]
public class TextureApplyBenchmarks
{
    private Texture2D _texture = null!;
    private Color32[] _plain = null!;
    private int _tick;

    [Params(1024, 2048)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _texture = new Texture2D(Size, Size);
        _texture.GetPixels32().Fill(new Color32(10, 20, 30, 255));
        _texture.Apply();
        _ = _texture.GetImage();
        _plain = new Color32[Size * Size];
    }

    [GlobalCleanup]
    public void Cleanup() => Objects.DestroyImmediate(_texture);

    [Benchmark(Baseline = true)]
    public void FloorTexelWrite() => _plain[(_tick++ & 1023) * 7] = new Color32((byte)_tick, 0, 0, 255);

    [Benchmark]
    public int FloorReadPass() => System.Runtime.InteropServices.MemoryMarshal.Cast<Color32, uint>(_plain).IndexOfAnyExcept(0u);

    [Benchmark]
    public void ApplyOneTexel()
    {
        var x = _tick++ & 1023;
        _texture.SetPixel(x, 7, new Color((x & 255) / 255f, 0, 0, 1));
        _texture.Apply(x, 7, 1, 1);
    }

    [Benchmark]
    public void ApplyWhole()
    {
        _texture.SetPixel(_tick++ & 1023, 7, Color.Red);
        _texture.Apply();
    }
}
