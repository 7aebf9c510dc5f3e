using System.Text;
using BenchmarkDotNet.Attributes;

namespace Framework.Benchmarks;

/// <summary>
/// Shaping a 400-unit paragraph (Arabic words, Latin words, digits, one colour tag) beside the floor: one pass over
/// the same string through a 65,536-entry lookup table into a reused buffer, reversed into a new string.
/// </summary>
[MemoryDiagnoser]
public class ArabicShapingBenchmarks
{
    private readonly char[] _table = new char[65536];
    private readonly char[] _buffer = new char[400];
    private string _paragraph = "";

    [GlobalSetup]
    public void Setup()
    {
        var words = new[] { "\u0633\u0644\u0627\u0645", "\u0645\u0631\u062D\u0628\u0627", "game", "\u0628\u0643", "2026", "\u0627\u0644\u0639\u0628" };
        var text = new StringBuilder("<color=#ff0000>\u0645\u0631\u062D\u0628\u0627</color> ");
        for (var i = 0; text.Length < 400; i++)
            text.Append(words[i % words.Length]).Append(' ');
        _paragraph = text.ToString(0, 400);
        for (var c = 0; c < _table.Length; c++)
            _table[c] = (char)ArabicTable.ArabicMapper.Convert(c);
    }

    [Benchmark(Description = "shape a 400-unit paragraph")]
    public string Shape() => ArabicFixAdvance._FixLineAdvance(_paragraph, false, false);

    [Benchmark(Baseline = true, Description = "floor: table pass and reverse")]
    public string Floor()
    {
        var source = _paragraph;
        for (var i = 0; i < source.Length; i++)
            _buffer[i] = _table[source[i]];
        Array.Reverse(_buffer, 0, source.Length);
        return new string(_buffer, 0, source.Length);
    }
}
