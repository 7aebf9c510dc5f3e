/*
 * Compares compression and decompression in two categories, each with its own GZipStream baseline.
 * Setup generates the text once per size and compresses it once, so the decompression benchmarks
 * all read the same member. Every benchmark returns its bytes, which keeps the work from being
 * optimised away.
 */
using System.IO.Compression;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Framework.Benchmarks;

/// <summary>gzip of message-like text (a network body and 1 MB) through the framework beside the runtime's GZipStream.</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class GzipBenchmarks
{
    private byte[] _data = [];
    private byte[] _member = [];

    [Params(64 * 1024, 1024 * 1024)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives the same text in every run, so results stay comparable.
        var random = new Random(7);
        var text = new StringBuilder();
        while (text.Length < Size)
            text.Append("{\"id\":").Append(random.Next(100000)).Append(",\"name\":\"player").Append(random.Next(500)).Append("\",\"score\":").Append(random.Next()).Append("},");
        // The loop overshoots by part of a record, so the text is cut to Size. It is pure ASCII,
        // which makes Size characters exactly Size bytes.
        _data = Encoding.UTF8.GetBytes(text.ToString(0, Size));
        _member = CompressExtension.Compress(_data);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Compress")]
    public byte[] Raw_GZipStream_Compress()
    {
        using var output = new MemoryStream();
        // The inner using ends before ToArray, because disposing the gzip stream writes the last
        // block and the trailer.
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(_data);
        return output.ToArray();
    }

    [Benchmark, BenchmarkCategory("Compress")]
    public byte[] CompressExtension_Compress() => CompressExtension.Compress(_data);

    [Benchmark, BenchmarkCategory("Compress")]
    public byte[] GameCompress_Compress() => GameCompress.Compress(_data, false);

    [Benchmark(Baseline = true), BenchmarkCategory("DeCompress")]
    public byte[] Raw_GZipStream_DeCompress()
    {
        using var gzip = new GZipStream(new MemoryStream(_member), CompressionMode.Decompress);
        using var output = new MemoryStream();
        gzip.CopyTo(output);
        return output.ToArray();
    }

    [Benchmark, BenchmarkCategory("DeCompress")]
    public byte[] GameCompress_DeCompress() => GameCompress.DeCompress(_member);
}
