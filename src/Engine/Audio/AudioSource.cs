namespace GameEngine;

/// <summary>
/// Plays a clip. Playback time is the engine's: it advances in <c>Update</c> by the unscaled frame time times
/// <see cref="pitch"/> (so a paused game's time scale does not freeze sound, and a faster pitch ends sooner), and
/// <see cref="isPlaying"/> turns false once it passes the clip's length, whether or not a device plays it. The
/// installed <see cref="IAudioOutput"/> follows these calls; it cannot seek, so setting <see cref="time"/> moves
/// only the engine's clock.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private bool _playing;
    private bool _paused;
    private double _time;
    private float _sentVolume = -1f;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>Volume from 0 to 1.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            PushVolume();
        }
    }

    /// <summary>Playback speed from 0 to 3 (no reverse play); it scales how fast <see cref="time"/> runs.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 3f);
            _sentVolume = -1f;
            PushVolume();
        }
    }

    public bool loop { get; set; }

    /// <summary>Silences the source; its time runs on.</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            PushVolume();
        }
    }

    /// <summary>Starts the clip whenever the source becomes enabled on an active object.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>True from <see cref="Play"/> until the clip ends or <see cref="Stop"/>; false while paused.</summary>
    public bool isPlaying => _playing && !_paused;

    /// <summary>Playback position in seconds, from 0 to the clip's length.</summary>
    public float time
    {
        get => (float)_time;
        set => _time = _clip is null ? 0 : Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, _clip.length);
    }

    /// <summary>Plays the clip from the start (restarting it when already playing).</summary>
    public void Play()
    {
        if (!_clip.IsAlive())
            return;
        if (!IsActiveAndEnabled)
        {
            EngineLog.LogWarning($"The audio source on '{SceneObject.Name}' cannot play: it is disabled or its object is inactive.", this);
            return;
        }
        _playing = true;
        _paused = false;
        _time = 0;
        _sentVolume = EffectiveVolume;
        AudioOutput.Current.Play(this, _clip, _sentVolume, _pitch);
    }

    public void Pause()
    {
        if (!_playing || _paused)
            return;
        _paused = true;
        AudioOutput.Current.Pause(this);
    }

    public void UnPause()
    {
        if (!_playing || !_paused)
            return;
        _paused = false;
        AudioOutput.Current.Resume(this);
    }

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        _time = 0;
        _paused = false;
        if (!_playing)
            return;
        _playing = false;
        AudioOutput.Current.Stop(this);
    }

    private float EffectiveVolume => _mute ? 0f : _volume * AudioListener.volume;

    private void PushVolume()
    {
        if (!_playing)
            return;
        var effective = EffectiveVolume;
        if (effective == _sentVolume)
            return;
        _sentVolume = effective;
        AudioOutput.Current.SetVolumeAndPitch(this, effective, _pitch);
    }

    protected override void OnEnable()
    {
        if (playOnAwake)
            Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    protected override void Update()
    {
        if (!_playing)
            return;
        if (!_clip.IsAlive())
        {
            Stop();
            return;
        }
        PushVolume();
        if (_paused || AudioListener.pause)
            return;
        _time += Time.unscaledDeltaTime * _pitch;
        var length = _clip.length;
        if (_time < length)
            return;
        if (loop && length > 0)
        {
            _time %= length;
            AudioOutput.Current.Play(this, _clip, _sentVolume, _pitch);
        }
        else
            Stop();
    }
}
