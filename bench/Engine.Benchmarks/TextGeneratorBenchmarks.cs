using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameEngine.Benchmarks.UI;
using GameEngine.UI;

namespace GameEngine.Benchmarks;

/// <summary>
/// Laying out 2,000 glyphs of wrapped text in a system font: a fresh layout (two texts alternate so the cache
/// never answers), a re-population with nothing changed (answered from the cache), and the floor: writing the same
/// 2,000 quads' vertices into a ready array.
/// </summary>
[MemoryDiagnoser]
public class TextGeneratorBenchmarks
{
    private const int Glyphs = 2_000;
    private readonly TextGenerator _generator = new(Glyphs);
    private readonly UIVertex[] _floor = new UIVertex[Glyphs * 4];
    private TextGenerationSettings _settings;
    private string _textA = "";
    private string _textB = "";
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _settings = WrappedText.Settings(Font.CreateDynamicFontFromOSFont("DejaVu Sans"), fontSize: 16);
        const string words = "The quick brown fox jumps over the lazy dog 0123456789 ";
        _textA = string.Concat(Enumerable.Repeat(words, Glyphs / words.Length + 1))[..Glyphs];
        _textB = "x" + _textA[1..];
        _generator.Populate(_textA, _settings);
        _generator.Populate(_textB, _settings);
    }

    [Benchmark(Description = "populate 2,000 glyphs")]
    public int Populate()
    {
        _flip = !_flip;
        _generator.Populate(_flip ? _textA : _textB, _settings);
        return _generator.vertexCount;
    }

    [Benchmark(Description = "re-populate unchanged (cached)")]
    public int Cached()
    {
        _generator.Populate(_textA, _settings);
        return _generator.vertexCount;
    }

    [Benchmark(Baseline = true, Description = "floor: write 2,000 quads")]
    public int Floor()
    {
        var verts = _floor;
        var vertex = UIVertex.simpleVert;
        for (var i = 0; i < Glyphs; i++)
        {
            float x = i % 100 * 9f, y = i / 100 * 19f;
            vertex.position = new Vector3(x, y + 12, 0);
            verts[i * 4] = vertex;
            vertex.position = new Vector3(x + 9, y + 12, 0);
            verts[i * 4 + 1] = vertex;
            vertex.position = new Vector3(x + 9, y, 0);
            verts[i * 4 + 2] = vertex;
            vertex.position = new Vector3(x, y, 0);
            verts[i * 4 + 3] = vertex;
        }
        return verts.Length;
    }
}
