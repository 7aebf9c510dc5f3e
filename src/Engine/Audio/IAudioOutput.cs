namespace GameEngine;

/// <summary>
/// Where playing sources are heard: the host's sound device. The engine's audio sources own playback state and
/// time; the output only follows their calls, on the main thread. <see cref="Play"/> always starts the clip from
/// its beginning (a looping source calls it again at each wrap); volumes arrive already multiplied by the
/// listener volume, 0 when muted.
/// </summary>
public interface IAudioOutput
{
    void Play(AudioSource source, AudioClip clip, float volume, float pitch);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    void Stop(AudioSource source);

    void SetVolumeAndPitch(AudioSource source, float volume, float pitch);

    /// <summary>Every source paused or resumed together (the listener's pause).</summary>
    void SetPaused(bool paused);

    /// <summary>The clip was destroyed; drop anything made from it.</summary>
    void ReleaseClip(AudioClip clip);
}
