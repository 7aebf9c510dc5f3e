using BenchmarkDotNet.Attributes;

namespace Framework.Benchmarks;

/// <summary>
/// A megabyte of 10,000 tiny gzip members one after another, beside the floor of the first member alone. Only the
/// first member is decoded and the rest is data after it, so finding where that member's deflate data ends (the
/// byte-wise tail and the replays) must cost about as much as the member alone, not grow with what follows.
/// </summary>
[MemoryDiagnoser]
public class GzipMemberRunBenchmarks
{
    private const int Members = 10_000;
    private byte[] _one = [];
    private byte[] _run = [];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(52);
        var members = new List<byte>();
        for (var i = 0; i < Members; i++)
        {
            var data = new byte[80];
            random.NextBytes(data);
            var member = GameCompress.Compress(data, false);
            if (i == 0)
                _one = member;
            members.AddRange(member);
        }
        _run = [.. members];
    }

    [Benchmark(Baseline = true, Description = "floor: the first member alone")]
    public byte[] One() => GameCompress.DeCompress(_one);

    [Benchmark(Description = "10,000 members, 1 MB")]
    public byte[] Run() => GameCompress.DeCompress(_run);

    [Benchmark(Description = "10,000 members, 1 MB, from a stream")]
    public byte[] RunFromStream() => GameCompress.DeCompressFromStream(new MemoryStream(_run, writable: false));
}
