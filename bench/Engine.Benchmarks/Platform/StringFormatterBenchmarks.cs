using System.Globalization;
using BenchmarkDotNet.Attributes;

namespace GameEngine.Benchmarks.Platform;

/// <summary>
/// A recurring text ("Ping_{0}_{1}_{2}") made each frame: <see cref="string.Format(string, object?, object?, object?)"/>
/// is the floor to beat for garbage; the interned form should allocate nothing once the text exists.
/// </summary>
[MemoryDiagnoser]
public class StringFormatterBenchmarks
{
    private int _port = 8080;
    private int _ping = 3;

    [Benchmark(Baseline = true)]
    public string StringFormat() => string.Format(CultureInfo.InvariantCulture, "Ping_{0}_{1}_{2}", "host", _port, _ping);

    [Benchmark]
    public string ZStringFormat() => StringFormatter.Format("Ping_{0}_{1}_{2}", "host", _port, _ping);

    [Benchmark]
    public string FormatInterned() => StringFormatter.FormatInterned("Ping_{0}_{1}_{2}", "host", _port, _ping);

    [Benchmark]
    public string InternSpan()
    {
        Span<char> key = stackalloc char[] { 'B', 'u', 'n', 'd', 'l', 'e', 'V', 'e', 'r', 's', 'i', 'o', 'n' };
        return StringPool.Intern(key);
    }
}
