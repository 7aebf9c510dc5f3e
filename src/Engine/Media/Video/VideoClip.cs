namespace GameEngine;

/// <summary>A video clip of the engine's format (<see cref="VideoClipFormat"/>) held whole in memory, as packs and built-in resources load it.</summary>
public sealed class VideoClip : Asset
{
    private AudioClip? _audioClip;

    private VideoClip(VideoFrameStream stream, VideoClipHeader header, string name)
    {
        Stream = stream;
        Header = header;
        Name = name;
    }

    /// <summary>Reads a whole clip; a damaged or truncated one is an <see cref="InvalidDataException"/> naming it and the fault.</summary>
    public static VideoClip Decode(byte[] bytes, string name = "")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var stream = VideoFrameStream.FromBytes(bytes);
        if (stream.Error is { } error)
            throw new InvalidDataException($"'{name}' is not a playable video clip: {error}.");
        return new VideoClip(stream, stream.Header!.Value, name);
    }

    public VideoClipHeader Header { get; }

    public int width => Header.Width;

    public int height => Header.Height;

    public double frameRate => Header.FrameRate;

    public ulong frameCount => Header.FrameCount;

    /// <summary>Seconds.</summary>
    public double length => Header.Length;

    public ushort audioTrackCount => Header.HasAudio ? (ushort)1 : (ushort)0;

    internal VideoFrameStream Stream { get; }

    /// <summary>The clip's sound track as an audio clip (made once), or null when it has none.</summary>
    public AudioClip? GetAudioClip() => _audioClip.IsAlive() ? _audioClip : _audioClip = VideoAudio.MakeClip(Stream, Name);

    protected override void OnAssetDestroyed()
    {
        if (_audioClip.IsAlive())
            Objects.DestroyImmediate(_audioClip);
    }
}
