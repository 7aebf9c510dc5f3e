using System.Collections;
using System.Globalization;
using GameEngine.UI;

/// <summary>
/// Plays a video from a resource pack, the package folder or a URL into the raw image on its object, with optional
/// sound and prepared, complete and error notifications. A watchdog stops a video whose shown frame stays unchanged
/// for <c>_skipFrameCount</c> engine frames and reports it complete, so a stalled stream never hangs the game. Only
/// the latest request plays: a pack load that completes after a later play or a stop starts nothing.
/// </summary>
public sealed class MediaPlayer : Behaviour
{
    [Serialized] private VideoSourceType _videoSource;
    [Serialized] private string _videoName = string.Empty;
    [Serialized] private bool _isAudioEnable = true;
    [Serialized] private int _skipFrameCount = 60;
    [Serialized] private EngineEvent _preparedEvent = new();
    [Serialized] private EngineEvent _completeEvent = new();
    [Serialized] private EngineEvent _errorEvent = new();
    private VideoPlayer? _player;
    private AudioSource? _audioPlayer;
    private RawImage? _videoImage;
    private Action? _onPrepared;
    private Action? _onComplete;
    private int _request;
    private bool _errorSinceStart;

    public VideoPlayer player => _player.IsAlive() ? _player : _player = GetComponent<VideoPlayer>() ?? SceneObject.AddComponent<VideoPlayer>();

    public AudioSource audioPlayer => _audioPlayer.IsAlive() ? _audioPlayer : _audioPlayer = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();

    public RawImage videoImage => _videoImage.IsAlive() ? _videoImage : _videoImage = GetComponent<RawImage>() ?? SceneObject.AddComponent<RawImage>();

    public EngineEvent preparedEvent => _preparedEvent;

    public EngineEvent completeEvent => _completeEvent;

    public EngineEvent errorEvent => _errorEvent;

    /// <summary>For the package-folder source, the package folder path + "/" + the name; otherwise the name itself.</summary>
    public string videoName => _videoSource == VideoSourceType.StreamingAssets ? Application.packagePath + "/" + _videoName : _videoName;

    public void PlayVideo(string videoName) => PlayVideo(videoName, player.isLooping, _videoSource);

    public void PlayVideo(string videoName, bool isLoop, VideoSourceType videoSource)
    {
        _videoSource = videoSource;
        _videoName = videoName ?? string.Empty;
        switch (videoSource)
        {
            case VideoSourceType.AssetBundle:
                var request = ++_request;
                LoadAndPlay(_videoName, isLoop, request).Forget();
                break;
            case VideoSourceType.StreamingAssets:
            case VideoSourceType.Url:
                PlayVideoByUrl(this.videoName, isLoop);
                break;
            default:
                // A number from code that names no source: the name is no address to fetch.
                QVDebug.LogWarning("MediaPlayer Unknown Source [" + ((int)videoSource).ToString(CultureInfo.InvariantCulture) + "]", QVLogFlags.Default);
                break;
        }
    }

    public void PlayVideo(VideoClip? videoClip, bool isLoop)
    {
        if (videoClip is null)
            return;
        ReleaseTarget();
        Stop();
        StartRoutine(PlayClip(videoClip, null, isLoop));
    }

    public void PlayVideoByUrl(string url, bool isLoop)
    {
        if (string.IsNullOrEmpty(url))
            return;
        ReleaseTarget();
        Stop();
        StartRoutine(PlayClip(null, url, isLoop));
    }

    public void Stop()
    {
        // A pack load still running belongs to an earlier request from now on.
        _request++;
        StopAllRoutines();
        player.Stop();
        if (_isAudioEnable)
            audioPlayer.Stop();
    }

    public void Pause()
    {
        player.Pause();
        if (_isAudioEnable)
            audioPlayer.Pause();
    }

    public void Play()
    {
        player.Play();
        if (_isAudioEnable)
            audioPlayer.UnPause();
    }

    public ulong GetFrameCount() => player.frameCount;

    public void SetFrameIndex(long index) => player.frame = index;

    public double GetDuration() => player.length;

    /// <summary>The clip from the loaded packs, else from the built-in resources; null for an empty name or none found.</summary>
    public VideoClip? GetVideoClip(string videoName)
    {
        if (string.IsNullOrEmpty(videoName))
            return null;
        return GameResLoader.INSTANCE.LoadRes(videoName, typeof(VideoClip)) as VideoClip ?? Resources.Load<VideoClip>(videoName);
    }

    public void SetCompleteListener(Action? onComplete) => _onComplete = onComplete;

    public void SetPreparedListener(Action? onPrepared) => _onPrepared = onPrepared;

    protected override void Awake()
    {
        var video = player;
        video.playOnAwake = false;
        if (_isAudioEnable)
        {
            audioPlayer.playOnAwake = false;
            video.audioOutputMode = VideoAudioOutputMode.AudioSource;
        }
        video.prepareCompleted += OnPrepared;
        video.loopPointReached += OnLoopPointReached;
        video.errorReceived += OnError;
        if (!string.IsNullOrEmpty(_videoName))
            PlayVideo(_videoName, video.isLooping, _videoSource);
    }

    protected override void OnDestroy()
    {
        _onPrepared = null;
        _onComplete = null;
        if (!_player.IsAlive())
            return;
        _player.prepareCompleted -= OnPrepared;
        _player.loopPointReached -= OnLoopPointReached;
        _player.errorReceived -= OnError;
    }

    private async Task LoadAndPlay(string path, bool isLoop, int request)
    {
        VideoClip? clip;
        try
        {
            clip = await GameResLoader.INSTANCE.LoadAssetAsync<VideoClip>(path, GameResLoadMode.None);
        }
        catch (InvalidOperationException e)
        {
            // No location cache is loaded yet: the loader cannot place the path.
            EngineLog.LogException(e);
            return;
        }
        if (request == _request && this.IsAlive())
            PlayVideo(clip, isLoop);
    }

    private void ReleaseTarget()
    {
        if (player.renderMode == VideoRenderMode.RenderTexture && player.targetTexture.IsAlive())
            player.targetTexture.Release();
    }

    private IEnumerator PlayClip(VideoClip? clip, string? url, bool isLoop)
    {
        ReleaseTarget();
        var video = player;
        if (clip is not null)
        {
            video.source = VideoSource.VideoClip;
            video.clip = clip;
        }
        else
        {
            video.source = VideoSource.Url;
            video.url = url!;
        }
        video.isLooping = isLoop;
        video.waitForFirstFrame = true;
        video.EnableAudioTrack(0, _isAudioEnable);
        if (_isAudioEnable)
            video.SetTargetAudioSource(0, audioPlayer);
        _errorSinceStart = false;
        video.Prepare();
        while (!video.isPrepared)
        {
            // The player reported the error and stopped; it will not prepare.
            if (_errorSinceStart)
                yield break;
            yield return null;
        }
        videoImage.texture = video.texture;
        video.Play();
        if (_isAudioEnable)
            audioPlayer.Play();
        var frame = video.frame;
        var stallMark = 0;
        while (true)
        {
            yield return null;
            if (!video.isPlaying)
                yield break;
            if (video.frame != frame)
            {
                frame = video.frame;
                stallMark = 0;
            }
            else if (stallMark == 0)
            {
                stallMark = Time.frameCount;
            }
            else if (Time.frameCount - stallMark >= _skipFrameCount)
            {
                Stop();
                Complete();
                yield break;
            }
        }
    }

    private void OnPrepared(VideoPlayer _)
    {
        _preparedEvent.Invoke();
        Guarded.Invoke(_onPrepared, this);
    }

    private void OnLoopPointReached(VideoPlayer _) => Complete();

    private void Complete()
    {
        _completeEvent.Invoke();
        Guarded.Invoke(_onComplete, this);
    }

    private void OnError(VideoPlayer _, string message)
    {
        _errorSinceStart = true;
        QVDebug.LogWarning("MediaPlayer Video Error [" + message + "]", QVLogFlags.Default);
        _errorEvent.Invoke();
    }
}
