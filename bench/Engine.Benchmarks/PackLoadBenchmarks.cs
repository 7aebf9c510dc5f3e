/*
 * Times reading a set of assets out of one pack against reading the same bytes as separate files.
 * Setup writes each random block both ways into a fresh temporary folder and keeps the hash that
 * the pack writer returns. Both pack benchmarks go through LoadAndRead and differ only in whether
 * they pass that hash. Each benchmark returns its byte total, which keeps the reads from being
 * dropped as unused work.
 */
using BenchmarkDotNet.Attributes;

namespace GameEngine.Benchmarks;

/// <summary>
/// Loading a 20 MB pack of 500 assets from file and reading every asset, beside the floor: reading the same
/// bytes straight from 500 loose files. The verified case also re-hashes all content against the expected hash.
/// </summary>
[MemoryDiagnoser]
public class PackLoadBenchmarks
{
    private const int AssetCount = 500;
    /// <summary>
    /// Integer division gives 41,943 bytes, so the whole content is 20,971,500 bytes, 20 short of
    /// 20 × 1024 × 1024.
    /// </summary>
    private const int AssetSize = 20 * 1024 * 1024 / AssetCount;

    private string _folder = "";
    private string _packPath = "";
    private string[] _files = [];
    private string[] _paths = [];
    private PackHash _hash;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "pack-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        // The fixed seed makes the content the same on each run.
        var random = new Random(42);
        var writer = new PackWriter("bench");
        _files = new string[AssetCount];
        _paths = new string[AssetCount];
        for (var i = 0; i < AssetCount; i++)
        {
            var content = new byte[AssetSize];
            random.NextBytes(content);
            _paths[i] = $"Assets/Game/bench/asset{i:D3}.bytes";
            _files[i] = Path.Combine(_folder, $"asset{i:D3}.bytes");
            File.WriteAllBytes(_files[i], content);
            // Stored uncompressed, so the pack cases do not include decompression, which the loose
            // files do not need either.
            writer.Add(_paths[i], "TextAsset", content, compress: false);
        }
        _packPath = Path.Combine(_folder, "bench");
        _hash = writer.WriteToFile(_packPath).Hash;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true)]
    public long Floor_read_loose_files()
    {
        long total = 0;
        foreach (var file in _files)
            total += File.ReadAllBytes(file).Length;
        return total;
    }

    [Benchmark]
    public long Pack_load_and_read_every_asset() => LoadAndRead(null);

    [Benchmark]
    public long Pack_load_verified_and_read_every_asset() => LoadAndRead(_hash);

    private long LoadAndRead(PackHash? expected)
    {
        var pack = ResourcePack.LoadFromFile(_packPath, expected);
        long total = 0;
        foreach (var path in _paths)
            total += pack.LoadAsset<TextAsset>(path)!.bytes.Length;
        // Unloads within the measured call, so each invocation starts by loading the pack again
        // and its cost includes the release.
        pack.Unload(true);
        return total;
    }
}
