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

    private readonly PackSources _sources = new();

    public SoundPackage(HeadlessHost host)
    {
        _sources.Write("audio/" + TabledPath, Wav(0.25f));
        _sources.Write("audio/" + PackWavPath, Wav(0.5f));
        _sources.Write("audio/" + AudioManager.assetNameCachePath, $$"""
            { "type": "AssetNameCache", "_typeName": "AudioClip", "_configs": [
              { "name": "click", "guid": "{{LocationCaches.GuidOf(TabledPath)}}" }, { "name": "lost", "guid": "nowhere" } ] }
            """);
        _sources.BuildAndLoad(host);
    }

    /// <summary>Writes "{name}.wav" into the built-in resources.</summary>
    public static void AddBuiltinWav(string name, float seconds)
    {
        var file = Path.Combine(ContentPaths.ResourcesFolder, name + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Wav(seconds));
    }

    public static void RemoveBuiltinWav(string name) => File.Delete(Path.Combine(ContentPaths.ResourcesFolder, name + ".wav"));

    private static byte[] Wav(float seconds) => SilentWav.Create(seconds, Frequency);

    public void Dispose() => _sources.Dispose();
}
