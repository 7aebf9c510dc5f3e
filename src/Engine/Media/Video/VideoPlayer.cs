using System.Diagnostics.CodeAnalysis;

namespace GameEngine;

/// <summary>
/// Plays a video clip, or a clip of the engine's format at a URL (http, https, an absolute file path or a "file://"
/// address), into a texture of its own and optionally a render texture, with its sound through an audio source.
/// Playback follows the frame clock (scaled time): each frame the due picture is decoded into the one reused buffer,
/// frames that came due in between are skipped. A URL streams: frames show as their bytes arrive, and while the next
/// due frame has not arrived the picture and the clock wait for it. Notifications arrive in the player's update:
/// prepared, loop point reached (the end of every pass) and error, which stops the player.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "A component ends with its destroy: OnDestroy releases the stream's request by stopping.")]
public sealed class VideoPlayer : Behaviour
{
    private VideoFrameStream? _stream;
    private WebRequest? _request;
    private StreamingTexture? _texture;
    private bool _opaque;
    private AudioClip? _streamAudio;
    private AudioClip? _lentAudio;
    private AudioSource? _audioTarget;
    private bool _audioTrackEnabled = true;
    private bool _audioStarted;
    private bool _preparing;
    private bool _playRequested;
    private bool _playing;
    private bool _paused;
    private double _time;
    private long _frame = -1;

    /// <summary>The player was prepared: its texture and length are known.</summary>
    public event Action<VideoPlayer>? prepareCompleted;

    /// <summary>A pass of the clip reached its end (every pass of a looping clip).</summary>
    public event Action<VideoPlayer>? loopPointReached;

    /// <summary>The clip could not be read or played; the message says why.</summary>
    public event Action<VideoPlayer, string>? errorReceived;

    [Serialized]
    public VideoSource source { get; set; }

    [Serialized]
    public VideoClip? clip { get; set; }

    [Serialized]
    public string url { get; set; } = string.Empty;

    [Serialized]
    public bool isLooping { get; set; }

    /// <summary>Playing starts the clock only once the first frame shows (always so here: the first frame is decoded at the start).</summary>
    [Serialized]
    public bool waitForFirstFrame { get; set; } = true;

    [Serialized]
    public bool playOnAwake { get; set; } = true;

    [Serialized]
    public VideoRenderMode renderMode { get; set; }

    /// <summary>With <see cref="VideoRenderMode.RenderTexture"/>, each shown frame is copied into it too.</summary>
    [Serialized]
    public RenderTexture? targetTexture { get; set; }

    [Serialized]
    public VideoAudioOutputMode audioOutputMode { get; set; } = VideoAudioOutputMode.AudioSource;

    public bool isPrepared { get; private set; }

    public bool isPlaying => _playing && !_paused;

    public bool isPaused => _playing && _paused;

    /// <summary>The frame shown (-1 before the first); writing it seeks to that frame.</summary>
    public long frame
    {
        get => _frame;
        set => Seek(value);
    }

    public ulong frameCount => Header?.FrameCount ?? 0;

    public double frameRate => Header?.FrameRate ?? 0;

    /// <summary>Seconds.</summary>
    public double length => Header?.Length ?? 0;

    /// <summary>The playback clock in seconds.</summary>
    public double time => _time;

    /// <summary>The frame shown: the render texture when rendering into one, else the player's own texture (null until prepared).</summary>
    public Texture? texture => renderMode == VideoRenderMode.RenderTexture && targetTexture.IsAlive() ? targetTexture : _texture;

    private VideoClipHeader? Header => _stream?.Header;

    public void EnableAudioTrack(ushort trackIndex, bool enabled)
    {
        if (trackIndex == 0)
            _audioTrackEnabled = enabled;
    }

    public bool IsAudioTrackEnabled(ushort trackIndex) => trackIndex == 0 && _audioTrackEnabled;

    public void SetTargetAudioSource(ushort trackIndex, AudioSource? audioSource)
    {
        if (trackIndex == 0)
            _audioTarget = audioSource;
    }

    public AudioSource? GetTargetAudioSource(ushort trackIndex) => trackIndex == 0 ? _audioTarget : null;

    /// <summary>Starts reading the source; <see cref="prepareCompleted"/> follows once the first frame is there.</summary>
    public void Prepare()
    {
        if (isPrepared || _preparing)
            return;
        _preparing = true;
        if (source == VideoSource.VideoClip)
        {
            if (!clip.IsAlive())
            {
                Fail("no video clip is set");
                return;
            }
            _stream = clip.Stream;
            return;
        }
        if (!TryMakeAddress(url, out var address))
        {
            Fail($"'{url}' is not an http, https or file address");
            return;
        }
        _stream = new VideoFrameStream();
        try
        {
            _request = new WebRequest(address, "GET", new VideoStreamHandler(_stream));
        }
        catch (ArgumentException e)
        {
            Fail(e.Message);
            return;
        }
        _request.SendWebRequest();
    }

    /// <summary>Plays from the current frame, preparing first when needed; after a pause it resumes.</summary>
    public void Play()
    {
        if (_playing)
        {
            if (_paused)
            {
                _paused = false;
                if (_audioStarted && _audioTarget.IsAlive())
                    _audioTarget.UnPause();
            }
            return;
        }
        _playRequested = true;
        if (!isPrepared)
        {
            Prepare();
            return;
        }
        StartPlaying();
    }

    public void Pause()
    {
        if (!_playing || _paused)
            return;
        _paused = true;
        if (_audioStarted && _audioTarget.IsAlive())
            _audioTarget.Pause();
    }

    /// <summary>Stops, forgets the prepared stream (a transfer is aborted) and goes back to the first frame.</summary>
    public void Stop()
    {
        _playing = _paused = _playRequested = _preparing = false;
        isPrepared = false;
        _time = 0;
        _frame = -1;
        StopAudio();
        DropStream();
    }

    private void StartPlaying()
    {
        _playRequested = false;
        _playing = true;
        _paused = false;
        // A clip that played to its end starts again from the first frame.
        if (_time >= length)
        {
            _time = 0;
            _frame = -1;
        }
        // A seek made while preparing has moved the clock only.
        if (_frame < 0)
            ShowFrame(Math.Min(DueFrame(_time, frameRate), _stream!.FrameCount - 1));
        StartAudioWhenReady();
    }

    protected override void Start()
    {
        if (playOnAwake && (source == VideoSource.VideoClip ? clip.IsAlive() : !string.IsNullOrEmpty(url)))
            Play();
    }

    protected override void Update()
    {
        if (_stream is null)
            return;
        if (_stream.Error is { } broken)
        {
            Fail(broken);
            return;
        }
        if (_request is { isDone: true, result: not WebRequestResult.Success } failed)
        {
            Fail(failed.error ?? "the transfer failed");
            return;
        }
        if (_preparing)
        {
            if (!TryFinishPrepare())
                return;
            if (_playRequested)
                StartPlaying();
            return;
        }
        if (_playing && !_paused)
            Advance(Time.deltaTime);
    }

    private bool TryFinishPrepare()
    {
        var header = _stream!.Header;
        if (header is null || _stream.FrameCount == 0)
            return false;
        var opaque = VideoFrameDecoder.IsOpaque(_stream.GetFrame(0));
        if (opaque is null)
        {
            Fail("the first frame is not a PNG or JPEG image");
            return false;
        }
        var h = header.Value;
        if (!_texture.IsAlive() || _texture.Width != h.Width || _texture.Height != h.Height || _opaque != opaque.Value)
        {
            if (_texture.IsAlive())
                Objects.DestroyImmediate(_texture);
            _texture = new StreamingTexture(h.Width, h.Height, opaque.Value) { Name = "video frame" };
            _opaque = opaque.Value;
        }
        _preparing = false;
        isPrepared = true;
        Guarded.InvokeEach(prepareCompleted, this, this);
        return isPrepared;
    }

    private void Advance(double delta)
    {
        var stream = _stream!;
        var h = stream.Header!.Value;
        var total = (long)h.FrameCount;
        _time += delta;
        var due = DueFrame(_time, h.FrameRate);
        var arrived = stream.FrameCount;
        if (arrived < total && due >= arrived)
        {
            // A stream waits for its next frame: the clock holds at the last frame that arrived.
            due = arrived - 1;
            _time = Math.Min(_time, arrived / h.FrameRate);
        }
        else if (due >= total)
        {
            Guarded.InvokeEach(loopPointReached, this, this);
            if (!_playing || _stream != stream)
                return;
            if (!isLooping)
            {
                _playing = false;
                StopAudio();
                return;
            }
            _time %= h.Length;
            due = DueFrame(_time, h.FrameRate);
            RestartAudio();
        }
        if (due != _frame)
            ShowFrame(due);
        StartAudioWhenReady();
    }

    private static long DueFrame(double time, double rate) => (long)Math.Floor(time * rate + 1e-6);

    private void Seek(long index)
    {
        if (_stream?.Header is not { } h)
            return;
        index = Math.Clamp(index, 0, (long)h.FrameCount - 1);
        _time = index / h.FrameRate;
        if (isPrepared && index < _stream.FrameCount)
            ShowFrame(index);
        if (_audioStarted && _audioTarget.IsAlive())
            _audioTarget.time = (float)_time;
    }

    private void ShowFrame(long index)
    {
        var failure = VideoFrameDecoder.Decode(_stream!.GetFrame((int)index), _texture!, _opaque);
        if (failure is not null)
        {
            Fail(failure);
            return;
        }
        _frame = index;
        if (renderMode == VideoRenderMode.RenderTexture && targetTexture.IsAlive())
            Graphics.Blit(_texture!, targetTexture);
    }

    private void StartAudioWhenReady()
    {
        if (_audioStarted || !_playing || _paused || audioOutputMode != VideoAudioOutputMode.AudioSource || !_audioTrackEnabled || !_audioTarget.IsAlive())
            return;
        var audio = AudioFor(_stream!);
        if (audio is null)
            return;
        _audioTarget.clip = audio;
        _lentAudio = audio;
        _audioTarget.loop = false;
        _audioTarget.Play();
        _audioTarget.time = (float)_time;
        _audioStarted = true;
    }

    private AudioClip? AudioFor(VideoFrameStream stream)
    {
        if (source == VideoSource.VideoClip && clip.IsAlive() && clip.Stream == stream)
            return clip.GetAudioClip();
        if (!stream.IsComplete)
            return null;
        return _streamAudio.IsAlive() ? _streamAudio : _streamAudio = VideoAudio.MakeClip(stream, "video sound");
    }

    private void RestartAudio()
    {
        if (!_audioStarted || !_audioTarget.IsAlive())
            return;
        _audioTarget.Play();
        _audioTarget.time = (float)_time;
    }

    private void StopAudio()
    {
        if (_audioStarted && _audioTarget.IsAlive())
            _audioTarget.Stop();
        _audioStarted = false;
    }

    private void Fail(string message)
    {
        _playing = _paused = _playRequested = _preparing = false;
        isPrepared = false;
        StopAudio();
        DropStream();
        Guarded.InvokeEach(errorReceived, this, message, this);
    }

    private void DropStream()
    {
        // The sound was lent to the source for this stream: a later Play of the source must not bring it back.
        if (_audioTarget.IsAlive() && ReferenceEquals(_audioTarget.clip, _lentAudio))
            _audioTarget.clip = null;
        _lentAudio = null;
        _request?.Dispose();
        _request = null;
        _stream = null;
        if (_streamAudio.IsAlive())
            Objects.DestroyImmediate(_streamAudio);
        _streamAudio = null;
    }

    private static bool TryMakeAddress(string url, out string address)
    {
        address = url;
        if (string.IsNullOrEmpty(url))
            return false;
        if (Path.IsPathFullyQualified(url))
        {
            address = new Uri(url).AbsoluteUri;
            return true;
        }
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.IsFile);
    }

    protected override void OnDestroy()
    {
        Stop();
        if (_texture.IsAlive())
            Objects.DestroyImmediate(_texture);
    }
}
