using BenchmarkDotNet.Attributes;
using GameEngine.UI;
using GameTools;
using TestSupport;

namespace Framework.Benchmarks;

/// <summary>
/// A looping UI controller over the sample hero whose direction alternates between two ranges: each
/// <see cref="SpineHelper.UpdateDirectionByAngle"/> restarts the loop through <see cref="SpineHelper.PlayLoop"/>
/// under the direction's name ("Run", then "Run_2"), beside the floor: the same number of <c>PlayLoop</c> calls
/// with a fixed name. Time and bytes are per call.
/// </summary>
[MemoryDiagnoser]
public class SpineDirectionBenchmarks
{
    private const int Calls = 10_000;
    private HeadlessHost _host = null!;
    private string _packFolder = null!;
    private SpineUIHelper _spine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        EngineLog.WriteToConsole = false;
        _packFolder = Directory.CreateTempSubdirectory("spine-bench").FullName;
        var built = PackBuilder.Build(Path.Combine(RepositoryRoot.Path, "content", "packs", "skeleton_sample"), _packFolder);
        var asset = ResourcePack.LoadFromFile(built.FilePath).LoadAsset<SkeletonAsset>("Assets/Game/skeleton/hero/hero.asset")!;
        var obj = new SceneObject("hero", typeof(RectTransform), typeof(UISkeletonRenderer));
        obj.SetActive(false);
        obj.GetComponent<UISkeletonRenderer>()!.skeletonAsset = asset;
        _spine = obj.AddComponent<SpineUIHelper>();
        _spine.aniDiretionAngles.Add(new(0, 180, 90));
        _spine.aniDiretionAngles.Add(new(180, 360, 270));
        obj.SetActive(true);
        _host.Step();
        _spine.PlayLoop("Run");
        // Warm the pool of track entries and the interned names.
        for (var i = 0; i < 100; i++)
        {
            Turn();
            Fixed();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_packFolder, true);
    }

    [Benchmark(OperationsPerInvoke = Calls, Description = "direction change restarting the loop under the direction's name")]
    public void Turn()
    {
        var spine = _spine;
        for (var i = 0; i < Calls; i++)
            spine.UpdateDirectionByAngle((i & 1) == 0 ? 270 : 90);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls, Description = "floor: PlayLoop with a fixed name")]
    public void Fixed()
    {
        var spine = _spine;
        for (var i = 0; i < Calls; i++)
            spine.PlayLoop("Run");
    }
}
