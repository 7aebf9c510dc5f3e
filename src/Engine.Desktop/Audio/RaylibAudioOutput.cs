using Raylib_cs;

namespace GameEngine.Desktop;

/// <summary>
/// Plays the engine's audio sources through Raylib's device. Each clip becomes one Raylib sound (float samples
/// copied once); each playing source gets its own alias of it, so one clip can sound from many sources.
/// Main thread only; owns the audio device from construction to <see cref="Dispose"/>.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _clips = new();
    private readonly Dictionary<AudioSource, (AudioClip Clip, Sound Voice)> _voices = new();
    private readonly List<AudioSource> _scratch = new();
    private bool _paused;

    public RaylibAudioOutput()
    {
        // Without a sound card both the sound library and the window library's audio layer print their failures
        // line by line; one warning says it.
        AlsaErrorOutput.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        AlsaErrorOutput.Restore();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
            EngineLog.LogWarning("No sound device could be opened: sound is off.");
    }

    /// <summary>False when the device could not be opened; every call is then ignored.</summary>
    public bool IsReady { get; }

    public void Play(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        if (!IsReady || clip.samples == 0)
            return;
        if (_voices.TryGetValue(source, out var current) && current.Clip != clip)
        {
            Release(source);
            current = default;
        }
        var voice = current.Clip is null ? Raylib.LoadSoundAlias(SoundOf(clip)) : current.Voice;
        _voices[source] = (clip, voice);
        Raylib.SetSoundVolume(voice, volume);
        Raylib.SetSoundPitch(voice, Math.Max(pitch, 0.01f));
        Raylib.PlaySound(voice);
        if (_paused)
            Raylib.PauseSound(voice);
    }

    public void Pause(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var v))
            Raylib.PauseSound(v.Voice);
    }

    public void Resume(AudioSource source)
    {
        if (!_paused && _voices.TryGetValue(source, out var v))
            Raylib.ResumeSound(v.Voice);
    }

    public void Stop(AudioSource source) => Release(source);

    public void SetVolumeAndPitch(AudioSource source, float volume, float pitch)
    {
        if (!_voices.TryGetValue(source, out var v))
            return;
        Raylib.SetSoundVolume(v.Voice, volume);
        Raylib.SetSoundPitch(v.Voice, Math.Max(pitch, 0.01f));
    }

    public void SetPaused(bool paused)
    {
        _paused = paused;
        foreach (var (source, v) in _voices)
        {
            if (paused)
                Raylib.PauseSound(v.Voice);
            else if (source.isPlaying)
                Raylib.ResumeSound(v.Voice);
        }
    }

    public void ReleaseClip(AudioClip clip)
    {
        _scratch.Clear();
        foreach (var (source, v) in _voices)
        {
            if (v.Clip == clip)
                _scratch.Add(source);
        }
        foreach (var source in _scratch)
            Release(source);
        if (_clips.Remove(clip, out var sound))
            Raylib.UnloadSound(sound);
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound))
            return sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                // Raylib-cs names the native frameCount field SampleCount: frames per channel.
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _clips[clip] = sound;
        return sound;
    }

    private void Release(AudioSource source)
    {
        if (!_voices.Remove(source, out var v))
            return;
        Raylib.StopSound(v.Voice);
        Raylib.UnloadSoundAlias(v.Voice);
    }

    public void Dispose()
    {
        if (!IsReady)
            return;
        foreach (var (_, v) in _voices)
        {
            Raylib.StopSound(v.Voice);
            Raylib.UnloadSoundAlias(v.Voice);
        }
        _voices.Clear();
        foreach (var sound in _clips.Values)
            Raylib.UnloadSound(sound);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
