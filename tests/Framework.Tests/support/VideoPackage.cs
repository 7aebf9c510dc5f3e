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

    private readonly PackSources _sources = new();

    public VideoPackage(HeadlessHost host)
    {
        _sources.Write("video/" + IntroPath, TestClips.Make(6, sampleRate: SampleRate, audioPerFrame: 266));
        _sources.Write("video/" + OtherPath, TestClips.Make(3));
        _sources.BuildAndLoad(host);
    }

    public void Dispose() => _sources.Dispose();
}
