namespace GameEngine;

/// <summary>Feeds a response body into a video stream as it arrives, so frames play before the download ends.</summary>
internal sealed class VideoStreamHandler(VideoFrameStream stream) : DownloadHandler
{
    /// <summary>The most bytes one streamed clip may have; it is held in memory while it plays.</summary>
    public const long MaxStreamBytes = 512L * 1024 * 1024;

    protected internal override long DefaultMaxBytes => MaxStreamBytes;

    protected internal override void Begin(long? contentLength)
    {
    }

    protected internal override void Receive(ReadOnlySpan<byte> chunk) => stream.Append(chunk);

    protected internal override void Finish()
    {
        stream.End();
        if (stream.Error is { } error)
            throw new InvalidDataException(error);
    }
}
