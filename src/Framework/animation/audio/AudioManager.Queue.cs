using System.Collections;
using System.Globalization;

public sealed partial class AudioManager
{
    private MusicQueue? _musicQueue;
    private Routine? _musicQueueCoroutine;

    // Queue tracks whose clip lookup is still under way: the routine counts them as playing, so a slow load
    // is not taken for a track that ended.
    private int _pendingQueueTracks;

    public MusicQueue musicQueue => _musicQueue ??= new MusicQueue();

    /// <summary>Seconds between queue tracks; a negative value is stored as 0.</summary>
    public float musicQueueInterval
    {
        get => musicQueue.intervalTime;
        set => musicQueue.intervalTime = value < 0 ? 0 : value;
    }

    public void PlayMusicQueue(string queueName)
    {
        if (string.IsNullOrEmpty(queueName))
        {
            QVDebug.LogWarning("PlayMusicQueue - string.IsNullOrEmpty(queueName[" + queueName + "])");
            return;
        }
        PlayMusicQueue(queueName, 1);
    }

    /// <summary>Switches to queue music and requests track <paramref name="queueIndex"/> (at least 1) of the hook.</summary>
    public void PlayMusicQueue(string queueName, int queueIndex)
    {
        _musicRequest++;
        _musicMode = MusicMode.Queue;
        var queue = musicQueue;
        queue.name = queueName ?? "";
        queue.index = Math.Max(1, queueIndex);
        if (string.IsNullOrEmpty(queueName))
        {
            QVDebug.LogWarning("PlayMusicQueue - string.IsNullOrEmpty(queueName[" + queueName + "])");
            return;
        }
        if (MusicQueueFunc is null)
        {
            QVDebug.LogWarning("PlayMusicQueue - MusicQueueFunc == null");
            return;
        }
        var musicName = MusicQueueFunc(queue.name, queue.index);
        _musicName = musicName ?? "";
        if (string.IsNullOrEmpty(musicName))
            QVDebug.LogWarning("PlayMusic - string.IsNullOrEmpty([" + musicName + "])");
        else
            PlayMusicByName(musicName, queued: true, _musicRequest).Forget();
        if (_musicMute)
        {
            queue.state = MusicQueue.Paused;
            return;
        }
        queue.state = MusicQueue.Playing;
        RestartQueueRoutine();
    }

    public void PauseMusicQueue(bool isPause)
    {
        if (_musicMode != MusicMode.Queue)
        {
            QVDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, "PauseMusicQueue - isPause[{0}] - _musicMode[{1}] != 2", isPause, _musicMode));
            return;
        }
        var queue = musicQueue;
        if (isPause)
        {
            queue.state = MusicQueue.Paused;
            musicPlayer.Pause();
            StopQueueRoutine();
            return;
        }
        if (queue.state != MusicQueue.Paused)
        {
            QVDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, "PauseMusicQueue - isPause[{0}] - state[{1}] != 2", isPause, queue.state));
            return;
        }
        queue.state = MusicQueue.Playing;
        var player = musicPlayer;
        player.UnPause();
        // A track loaded while muted, or stopped by a mute during the pause, was never paused: it starts over.
        if (!player.isPlaying && !_musicMute)
            player.Play();
        RestartQueueRoutine();
    }

    public void StopMusicQueue()
    {
        if (_musicMode != MusicMode.Queue)
        {
            QVDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, "StopMusicQueue - _musicMode[{0}] != 2", _musicMode));
            return;
        }
        var queue = musicQueue;
        if (queue.state is not (MusicQueue.Playing or MusicQueue.Paused))
        {
            QVDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, "StopMusicQueue - state[{0}] != 1 && state != 2", queue.state));
            return;
        }
        _musicRequest++;
        _musicMode = MusicMode.None;
        musicPlayer.Stop();
        queue.state = MusicQueue.Stopped;
        StopQueueRoutine();
    }

    private void RestartQueueRoutine()
    {
        StopQueueRoutine();
        _musicQueueCoroutine = StartRoutine(PlayNextWhenTrackEnds());
    }

    private void StopQueueRoutine()
    {
        StopRoutine(_musicQueueCoroutine);
        _musicQueueCoroutine = null;
    }

    private IEnumerator PlayNextWhenTrackEnds()
    {
        // The first look comes a frame later, so a hook that names no playable track cannot recurse here. Muted
        // music counts as playing: a mute holds the current track instead of skipping it.
        do
            yield return null;
        while (_pendingQueueTracks > 0 || _musicMute || musicPlayer.isPlaying);
        var queue = musicQueue;
        if (queue.intervalTime > 0)
            yield return new WaitForSeconds(queue.intervalTime);
        PlayMusicQueue(queue.name, queue.index + 1);
    }
}
