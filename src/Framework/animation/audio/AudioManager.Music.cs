using System.Globalization;

public sealed partial class AudioManager
{
    private AudioSource? _musicPlayer;
    private string _musicName = "";
    private MusicMode _musicMode = MusicMode.None;
    private float _musicVolume = 1f;
    private bool _musicMute;

    // Counts music requests (plays, queue starts, stops): a clip load that completes after a later request is
    // dropped, so a slow earlier load never overrides what was asked last.
    private int _musicRequest;

    /// <summary>The source of the child object "MusicPlayer", made on first use.</summary>
    public AudioSource musicPlayer => _musicPlayer.IsAlive() ? _musicPlayer! : _musicPlayer = CreatePlayer("MusicPlayer");

    public MusicMode musicMode => _musicMode;

    /// <summary>The name last passed to a by-name music request, not necessarily the track heard.</summary>
    public string musicName => _musicName;

    /// <summary>From 0 to 1, applied to the music player at once.</summary>
    public float musicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Math.Clamp(value, 0f, 1f);
            musicPlayer.volume = _musicVolume;
        }
    }

    /// <summary>
    /// Muting stops the music player. Unmuting plays its current clip again from the start only where music is
    /// meant to be heard: single music, or a queue that is playing; stopped music and a paused queue stay silent.
    /// </summary>
    public bool musicMute
    {
        get => _musicMute;
        set
        {
            _musicMute = value;
            var player = musicPlayer;
            player.mute = value;
            if (value)
                player.Stop();
            else if (_musicMode == MusicMode.Single || (_musicMode == MusicMode.Queue && musicQueue.state == MusicQueue.Playing))
                player.Play();
        }
    }

    /// <summary>Plays the named clip as looping single music once its lookup completes.</summary>
    public void PlayMusic(string musicName)
    {
        _musicName = musicName ?? "";
        if (string.IsNullOrEmpty(musicName))
        {
            QVDebug.LogWarning("PlayMusic - string.IsNullOrEmpty([" + musicName + "])");
            return;
        }
        PlayMusicByName(musicName, queued: false, ++_musicRequest).Forget();
    }

    /// <summary>Plays the clip looping as single music; a queue stops first, and the clip already playing as single music goes on.</summary>
    public void PlayMusic(AudioClip? audioClip)
    {
        _musicRequest++;
        if (_musicMode == MusicMode.Queue)
        {
            QVDebug.LogWarning("PlayMusic - _musicMode == 2");
            StopMusicQueue();
        }
        else if (_musicMode == MusicMode.Single && audioClip is not null && musicPlayer.isPlaying && musicPlayer.clip == audioClip)
            return;
        _musicMode = MusicMode.Single;
        StartMusicClip(audioClip, true);
    }

    /// <summary>Pauses or resumes the music player in any mode.</summary>
    public void PauseMusic(bool isPause)
    {
        if (isPause)
            musicPlayer.Pause();
        else
            musicPlayer.UnPause();
    }

    public void StopMusic()
    {
        if (_musicMode != MusicMode.Single)
        {
            QVDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, "StopMusic - _musicMode[{0}] != 1", _musicMode));
            return;
        }
        _musicRequest++;
        _musicMode = MusicMode.None;
        musicPlayer.Stop();
    }

    /// <summary>Single music loops; a queue track plays once in the current mode.</summary>
    private async Task PlayMusicByName(string musicName, bool queued, int request)
    {
        AudioClip? clip;
        if (queued)
            _pendingQueueTracks++;
        try
        {
            clip = await GetAudioClip(musicName);
        }
        finally
        {
            if (queued)
                _pendingQueueTracks--;
        }
        if (request != _musicRequest)
            return;
        if (clip is null)
            QVDebug.LogWarning("PlayMusic - audioClip == null[" + musicName + "]");
        else if (queued)
            StartMusicClip(clip, false);
        else
            PlayMusic(clip);
    }

    private bool StartMusicClip(AudioClip? audioClip, bool loop)
    {
        if (audioClip is null)
        {
            QVDebug.LogWarning("PlayMusic - audioClip == null");
            return false;
        }
        var player = musicPlayer;
        player.clip = audioClip;
        player.volume = _musicVolume;
        player.loop = loop;
        player.pitch = 1f;
        if (!_musicMute)
            player.Play();
        return true;
    }
}
