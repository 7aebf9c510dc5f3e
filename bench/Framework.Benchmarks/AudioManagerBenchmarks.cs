using BenchmarkDotNet.Attributes;
using TestSupport;

namespace Framework.Benchmarks;

/// <summary>
/// A button sound played by a name already in the clip cache, and by its clip, beside the floor: the engine's
/// audio source given the same clip and volume and started directly. All three should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AudioManagerBenchmarks
{
    private const string Name = "ui/click";
    private HeadlessHost _host = null!;
    private string _content = "";
    private AudioManager _manager = null!;
    private AudioClip _clip = null!;
    private AudioSource _source = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        EngineLog.WriteToConsole = false;
        _content = Path.Combine(Path.GetTempPath(), "audio-bench-" + Guid.NewGuid().ToString("N"));
        _clip = AudioClip.Create("click", 8000, 1, 8000);
        ContentPaths.Root = _content;
        Directory.CreateDirectory(Path.Combine(_content, "Resources", "ui"));
        File.WriteAllBytes(Path.Combine(_content, "Resources", "ui", "click.wav"), SilentWav.Create(1f, 8000));
        _manager = AudioManager.INSTANCE;
        _manager.PlaySound(Name, false, 0);
        _host.RunFrames(2);
        _source = new SceneObject("floor").AddComponent<AudioSource>();
        _source.playOnAwake = false;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    [Benchmark(Description = "sound by cached name")]
    public void ByName() => _manager.PlaySound(Name, false, 0);

    [Benchmark(Description = "sound by clip")]
    public int ByClip() => _manager.PlaySound(_clip, false, 0);

    [Benchmark(Baseline = true, Description = "floor: audio source plays the clip")]
    public void Floor()
    {
        _source.clip = _clip;
        _source.volume = 1f;
        _source.mute = false;
        _source.Play();
    }
}
