using GameTools;
using TestSupport;

namespace Framework.Tests.support;

/// <summary>
/// Sounds for audio tests, built and loaded into the host's package: the location pack "boot" and the pack
/// "audio" with <see cref="TabledPath"/> (named "click" in the name table at <see cref="AudioManager.assetNameCachePath"/>,
/// which also names "lost", an identifier without a location) and "Assets/Game/sfx/pop.wav". WAV files added
/// later go to the built-in resources. Every sound is mono 16-bit silence at <see cref="Frequency"/>.
/// </summary>
public sealed class SoundPackage : IDisposable
{
    public const int Frequency = 8000;
    public const string TabledPath = "Assets/Game/audio/ui_click.wav";
    public const string PackWavPath = "Assets/Game/sfx/pop.wav";

    private readonly TempFolder _sources = new();

    public SoundPackage(HeadlessHost host)
    {
        TypeRegistry.RegisterAssembly(typeof(GameResLoader).Assembly);
        File.WriteAllText(_sources.File("package.json"), """{ "version": "1.0.0.0", "locationPack": "boot" }""");
        Write("boot/Assets/Game/boot/readme.txt", "boot"u8.ToArray());
        Write("audio/" + TabledPath, Wav(0.25f));
        Write("audio/" + PackWavPath, Wav(0.5f));
        Write("audio/" + AudioManager.assetNameCachePath, System.Text.Encoding.UTF8.GetBytes($$"""
            { "type": "AssetNameCache", "_typeName": "AudioClip", "_configs": [
              { "name": "click", "guid": "{{LocationCaches.GuidOf(TabledPath)}}" }, { "name": "lost", "guid": "nowhere" } ] }
            """));
        var report = PackageBuilder.Build(_sources.Path, Application.packagePath, ContentPaths.ResourcesFolder);
        foreach (var pack in report.Packs)
        {
            var manifest = pack.Manifest;
            if (!host.PumpUntilDone(GameResLoader.INSTANCE.LoadAssetBundleAsync("", manifest.Name, manifest.Hash.ToString(), [], true, GameResLoadMode.None)))
                throw new InvalidOperationException($"The pack {manifest.Name} did not load.");
        }
    }

    /// <summary>Writes "{name}.wav" into the built-in resources.</summary>
    public static void AddBuiltinWav(string name, float seconds)
    {
        var file = Path.Combine(ContentPaths.ResourcesFolder, name + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Wav(seconds));
    }

    public static void RemoveBuiltinWav(string name) => File.Delete(Path.Combine(ContentPaths.ResourcesFolder, name + ".wav"));

    private void Write(string path, byte[] bytes)
    {
        var full = _sources.File(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    private static byte[] Wav(float seconds) => SilentWav.Create(seconds, Frequency);

    public void Dispose() => _sources.Dispose();
}
