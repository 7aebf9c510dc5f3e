using BenchmarkDotNet.Attributes;
using GameEngine.UI;

namespace GameEngine.Benchmarks.UI;

/// <summary>
/// Rich text that is all beginnings of tags, laid out beside the floor of the same number of plain letters: a
/// hundred thousand '&lt;' without a '&gt;', and unfinished quad tags whose attributes fail only at a '&gt;' at the very
/// end. Each '&lt;' looks for its tag's end only as far as the longest tag, so both stay within a small factor of the
/// floor instead of growing with the square of the length.
/// </summary>
[MemoryDiagnoser]
public class RichTextScanBenchmarks
{
    private const int Length = 100_000;
    private readonly TextGenerator _generator = new(Length);
    private TextGenerationSettings _settings;
    private string _letters = "";
    private string _openings = "";
    private string _quads = "";

    [GlobalSetup]
    public void Setup()
    {
        _settings = WrappedText.Settings(Font.CreateFixedMetrics(), fontSize: 10);
        _letters = new string('a', Length);
        _openings = new string('<', Length);
        const string quad = "<quad x=1 ";
        const string end = " size=?>";
        _quads = string.Concat(Enumerable.Repeat(quad, (Length - end.Length) / quad.Length)) + end;
    }

    [Benchmark(Baseline = true, Description = "floor: 100,000 letters")]
    public int Letters() => Populate(_letters);

    [Benchmark(Description = "100,000 '<'")]
    public int Openings() => Populate(_openings);

    [Benchmark(Description = "9,999 unfinished quad tags")]
    public int Quads() => Populate(_quads);

    // The generator's cache never answers: every call lays out.
    private int Populate(string text)
    {
        _generator.Invalidate();
        _generator.Populate(text, _settings);
        return _generator.vertexCount;
    }
}
