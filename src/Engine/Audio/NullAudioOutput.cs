namespace GameEngine;

/// <summary>An output without a device: sources play (and their time advances) but nothing is heard.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public static readonly NullAudioOutput Instance = new();

    private NullAudioOutput()
    {
    }

    public void Play(AudioSource source, AudioClip clip, float volume, float pitch) { }
    public void Pause(AudioSource source) { }
    public void Resume(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void SetVolumeAndPitch(AudioSource source, float volume, float pitch) { }
    public void SetPaused(bool paused) { }
    public void ReleaseClip(AudioClip clip) { }
}
