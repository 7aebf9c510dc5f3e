using Framework.Tests.support;

namespace Framework.Tests.animation.audio;

/// <summary>A fresh engine with the sound package loaded and the log captured from then on.</summary>
public abstract class AudioTestBase : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly SoundPackage Package;
    protected readonly LogCapture Log;

    protected AudioTestBase()
    {
        Package = new SoundPackage(Host);
        Log = new LogCapture();
    }

    protected static AudioManager Manager => AudioManager.INSTANCE;

    protected IEnumerable<string> Warnings => Log.Entries.Where(e => e.Type == LogType.Warning).Select(e => e.Message);

    protected static AudioClip Clip(string name, float seconds) =>
        AudioClip.Create(name, (int)(seconds * SoundPackage.Frequency), 1, SoundPackage.Frequency);

    /// <summary>The sound player "SoundPlayer_{index}", or null when there is none yet.</summary>
    protected static AudioSource? SoundPlayer(int index) =>
        Manager.Transform.Find("SoundPlayer_" + index)?.SceneObject.GetComponent<AudioSource>();

    public virtual void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        Package.Dispose();
    }
}
