/*
 * Turns serialized settings and UI pointer events into calls on the shared AudioManager, keeping
 * no playback state of its own beyond one remembered music volume. Play, Pause and Stop choose
 * their target by _audioType, while the specifically named methods reach the manager whatever the
 * type is. Because the manager is shared, a pause, stop or volume change made here also affects
 * music that another component started.
 */
using GameEngine.UI;

/// <summary>
/// A designer-configured front of the audio manager for UI objects: plays its press sounds on pointer down and
/// up, and forwards the operations that designer events bind to.
/// </summary>
public sealed partial class AudioPlayer : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    [Serialized] private AudioType _audioType = AudioType.Sound;
    [Serialized] private string _audioName = "";
    [Serialized] private string _musicQueueName = "";
    /// <summary>
    /// Handed to the manager with each sound: while set, a clip that has already started in the
    /// current frame, from whichever caller, is not started again.
    /// </summary>
    [Serialized] private bool _oncePerFrame = true;
    [Serialized] private float _lastMusicVolume;

    /// <summary>Played from the press handler only; <see cref="PlaySound(string)"/> ignores it.</summary>
    public string pressDownSound = "UI_btn_click";

    public string pressUpSound = "";

    public AudioType audioType
    {
        get => _audioType;
        set => _audioType = value;
    }

    public string audioName
    {
        get => _audioName;
        set => _audioName = value ?? "";
    }

    public string musicQueueName
    {
        get => _musicQueueName;
        set => _musicQueueName = value ?? "";
    }

    public bool oncePerFrame
    {
        get => _oncePerFrame;
        set => _oncePerFrame = value;
    }

    public void Play()
    {
        // AudioType.All matches no case here or in Pause and Stop, so it does nothing; Sound can
        // be played but not paused or stopped.
        switch (_audioType)
        {
            case AudioType.Sound:
                PlaySound(_audioName);
                break;
            case AudioType.MusicSingle:
                PlayMusic(_audioName);
                break;
            case AudioType.MusicQueue:
                PlayMusicQueue(_musicQueueName);
                break;
        }
    }

    public void PlaySound(string audioName)
    {
        // The press handler plays this name itself on pointer down, so an event bound to the same
        // name would be heard twice.
        if (audioName == pressDownSound)
            return;
        AudioManager.INSTANCE.PlaySound(audioName, _oncePerFrame, -1);
    }

    public void PlaySound(AudioClip audioClip) => AudioManager.INSTANCE.PlaySound(audioClip, _oncePerFrame, -1);

    public void PlayMusic(string musicName) => AudioManager.INSTANCE.PlayMusic(musicName);

    public void PlayMusic(AudioClip audioClip) => AudioManager.INSTANCE.PlayMusic(audioClip);

    /// <summary>
    /// Acts on the player alone and leaves the queue's state and routine as they are; a running
    /// queue is held with PauseMusicQueue.
    /// </summary>
    public void PauseMusic(bool isPause) => AudioManager.INSTANCE.PauseMusic(isPause);

    /// <summary>
    /// The manager checks its own mode, so calling this while a queue runs only logs a warning and
    /// the queue goes on.
    /// </summary>
    public void StopMusic() => AudioManager.INSTANCE.StopMusic();

    public void PlayMusicQueue(string queueName) => AudioManager.INSTANCE.PlayMusicQueue(queueName);

    public void PauseMusicQueue(bool isPause) => AudioManager.INSTANCE.PauseMusicQueue(isPause);

    public void StopMusicQueue() => AudioManager.INSTANCE.StopMusicQueue();

    public void Pause(bool isPause)
    {
        if (_audioType == AudioType.MusicQueue)
            PauseMusicQueue(isPause);
        else if (_audioType == AudioType.MusicSingle)
            PauseMusic(isPause);
    }

    public void Stop()
    {
        if (_audioType == AudioType.MusicQueue)
            StopMusicQueue();
        else if (_audioType == AudioType.MusicSingle)
            StopMusic();
    }

    /// <summary>
    /// Read when a track ends, so a change made during a track already counts for the gap after it.
    /// </summary>
    public void SetMusicQueueInterval(float interval) => AudioManager.INSTANCE.musicQueueInterval = interval;

    /// <summary>Keeps the current music volume for <see cref="RestoreMusicVolume"/>, then sets the new one.</summary>
    public void SetMusicVolume(float volume)
    {
        // Only one value is kept: going from 1 to 0.5 and then to 0.2 leaves 0.5 here, so a
        // restore does not return to 1.
        _lastMusicVolume = AudioManager.INSTANCE.musicVolume;
        AudioManager.INSTANCE.musicVolume = volume;
    }

    /// <summary>Back to the volume kept by <see cref="SetMusicVolume"/>; 0 when nothing was kept.</summary>
    public void RestoreMusicVolume() => AudioManager.INSTANCE.musicVolume = _lastMusicVolume;

    public void OnPointerDown(PointerEventData eventData) => PlayPressSound(pressDownSound);

    public void OnPointerUp(PointerEventData eventData) => PlayPressSound(pressUpSound);

    private void PlayPressSound(string soundName)
    {
        // Goes to the manager directly, since PlaySound(string) would drop the press-down name.
        if (_audioType == AudioType.Sound && !string.IsNullOrEmpty(soundName))
            AudioManager.INSTANCE.PlaySound(soundName, _oncePerFrame, -1);
    }
}
