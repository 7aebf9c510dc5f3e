using GameTools;
using TestSupport;

namespace Framework.Tests.support;

/// <summary>
/// Video clips of <see cref="TestClips"/> built into the host's package and loaded: the location pack "boot" and the
/// pack "video" with <see cref="IntroPath"/> (6 frames at 30 fps with sound) and <see cref="OtherPath"/> (3 frames).
/// </summary>
public sealed class VideoPackage : IDisposable
{
    public const string IntroPath = "Assets/Game/video/intro.vclip";
    public const string OtherPath = "Assets/Game/video/other.vclip";
    public const int SampleRate = 8000;

    private readonly TempFolder _sources = new();

    public VideoPackage(HeadlessHost host)
    {
        TypeRegistry.RegisterAssembly(typeof(GameResLoader).Assembly);
        File.WriteAllText(_sources.File("package.json"), """{ "version": "1.0.0.0", "locationPack": "boot" }""");
        Write("boot/Assets/Game/boot/readme.txt", "boot"u8.ToArray());
        Write("video/" + IntroPath, TestClips.Make(6, sampleRate: SampleRate, audioPerFrame: 266));
        Write("video/" + OtherPath, TestClips.Make(3));
        var report = PackageBuilder.Build(_sources.Path, Application.packagePath, ContentPaths.ResourcesFolder);
        foreach (var pack in report.Packs)
        {
            var manifest = pack.Manifest;
            if (!host.PumpUntilDone(GameResLoader.INSTANCE.LoadAssetBundleAsync("", manifest.Name, manifest.Hash.ToString(), [], true, GameResLoadMode.None)))
                throw new InvalidOperationException($"The pack {manifest.Name} did not load.");
        }
    }

    private void Write(string path, byte[] bytes)
    {
        var full = _sources.File(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public void Dispose() => _sources.Dispose();
}
