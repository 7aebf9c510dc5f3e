public sealed partial class AudioManager
{
    private readonly Dictionary<int, int> _audioLastPlayFrameMap = new();
    private readonly List<AudioSource> _soundPlayerList = new();
    private float _soundVolume = 1f;
    private bool _soundMute;

    /// <summary>From 0 to 1; sounds started afterwards take it.</summary>
    public float soundVolume
    {
        get => _soundVolume;
        set => _soundVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While set, no sound starts; sounds already playing go on.</summary>
    public bool soundMute
    {
        get => _soundMute;
        set => _soundMute = value;
    }

    /// <summary>Plays the named clip once its lookup completes (at once when cached); a missing clip plays nothing, silently.</summary>
    public void PlaySound(string soundName, bool oncePerFrame, int sPlayerIndex)
    {
        if (_soundMute)
            return;
        var lookup = GetAudioClip(soundName);
        if (lookup.IsCompletedSuccessfully)
        {
            var clip = lookup.Result;
            if (clip is not null)
                PlaySound(clip, oncePerFrame, sPlayerIndex);
            return;
        }
        PlaySoundWhenLoaded(lookup, oncePerFrame, sPlayerIndex).Forget();
    }

    private async Task PlaySoundWhenLoaded(ValueTask<AudioClip?> lookup, bool oncePerFrame, int sPlayerIndex)
    {
        var clip = await lookup;
        if (clip is not null)
            PlaySound(clip, oncePerFrame, sPlayerIndex);
    }

    /// <summary>
    /// Plays the clip on a sound player and gives that player's index, or -1 when sound is muted, there is no
    /// clip, or <paramref name="oncePerFrame"/> is asked and the clip already started in this frame.
    /// </summary>
    public int PlaySound(AudioClip? audioClip, bool oncePerFrame, int sPlayerIndex)
    {
        if (_soundMute || !audioClip.IsAlive())
            return -1;
        var clipId = audioClip!.InstanceId;
        var frame = Time.frameCount;
        if (oncePerFrame && _audioLastPlayFrameMap.TryGetValue(clipId, out var lastFrame) && lastFrame == frame)
            return -1;
        var index = ChooseSoundPlayer(sPlayerIndex);
        var player = _soundPlayerList[index];
        player.clip = audioClip;
        player.volume = _soundVolume;
        player.mute = _soundMute;
        player.Play();
        _audioLastPlayFrameMap[clipId] = frame;
        return index;
    }

    /// <summary>The asked-for player when it exists (even when busy), else the first idle one, else a new one.</summary>
    private int ChooseSoundPlayer(int sPlayerIndex)
    {
        if (sPlayerIndex >= 0 && sPlayerIndex < _soundPlayerList.Count && _soundPlayerList[sPlayerIndex].IsAlive())
            return sPlayerIndex;
        for (var i = 0; i < _soundPlayerList.Count; i++)
        {
            var player = _soundPlayerList[i];
            if (player.IsAlive() && !player.isPlaying)
                return i;
        }
        var count = _soundPlayerList.Count;
        _soundPlayerList.Add(CreatePlayer(StringFormatter.Format("SoundPlayer_{0}", count)));
        return count;
    }
}
