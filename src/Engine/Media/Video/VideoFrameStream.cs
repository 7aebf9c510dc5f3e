using System.Buffers.Binary;

namespace GameEngine;

/// <summary>
/// The frames and sound of one clip as its bytes arrive: <see cref="Append"/> (any thread, one writer) cuts whole
/// chunks out of the bytes so far; the main thread reads the header, the frames that arrived and, once the stream is
/// complete, the sound. A stream that breaks the format records why and takes no more bytes.
/// </summary>
internal sealed class VideoFrameStream
{
    private readonly object _gate = new();
    private readonly List<ReadOnlyMemory<byte>> _frames = new();
    private readonly List<short> _samples = new();
    private byte[] _pending = new byte[VideoClipFormat.HeaderSize];
    private int _pendingLength;
    private VideoClipHeader? _header;
    private volatile int _frameCount;
    private volatile bool _complete;
    private volatile string? _error;
    private float[]? _audio;

    public VideoClipHeader? Header
    {
        get
        {
            lock (_gate)
                return _header;
        }
    }

    /// <summary>Frames that have arrived whole.</summary>
    public int FrameCount => _frameCount;

    /// <summary>Every declared frame has arrived.</summary>
    public bool IsComplete => _complete;

    /// <summary>Why the stream is unusable, or null.</summary>
    public string? Error => _error;

    /// <summary>A whole clip in memory: frames are slices of <paramref name="bytes"/>, which must not change afterwards.</summary>
    public static VideoFrameStream FromBytes(ReadOnlyMemory<byte> bytes)
    {
        var stream = new VideoFrameStream();
        stream.ReadWhole(bytes);
        stream.End();
        return stream;
    }

    public ReadOnlyMemory<byte> GetFrame(int index)
    {
        lock (_gate)
            return _frames[index];
    }

    /// <summary>The sound as interleaved floats once the stream is complete, or null (none, or not yet).</summary>
    public float[]? Audio
    {
        get
        {
            lock (_gate)
                return _audio;
        }
    }

    public void Append(ReadOnlySpan<byte> chunk)
    {
        if (_error is not null)
            return;
        try
        {
            while (!chunk.IsEmpty)
            {
                var wanted = Wanted();
                var take = Math.Min(wanted - _pendingLength, chunk.Length);
                // Grow with the bytes that came, never to a size a chunk only declares.
                if (_pending.Length < _pendingLength + take)
                    Array.Resize(ref _pending, (int)Math.Min(wanted, Math.Max(_pendingLength + take, _pending.Length * 2L)));
                chunk[..take].CopyTo(_pending.AsSpan(_pendingLength));
                _pendingLength += take;
                chunk = chunk[take..];
                if (_pendingLength == wanted)
                    Consume();
            }
        }
        catch (InvalidDataException e)
        {
            _error = e.Message;
        }
    }

    /// <summary>The bytes have ended; a stream short of its declared frames is an error.</summary>
    public void End()
    {
        if (_error is not null)
            return;
        var header = Header;
        if (header is null)
            _error = _pendingLength == 0 ? "the clip is empty" : "the clip ends inside its header";
        else if (_frameCount < (int)header.Value.FrameCount || _pendingLength > 0)
            _error = $"the clip ends after {_frameCount} of its {header.Value.FrameCount} frames";
    }

    /// <summary>Records a failure from outside the bytes (the transfer broke).</summary>
    public void Fail(string error) => _error ??= error;

    private void ReadWhole(ReadOnlyMemory<byte> bytes)
    {
        var span = bytes.Span;
        try
        {
            if (span.Length < VideoClipFormat.HeaderSize)
            {
                _pendingLength = span.Length;
                return;
            }
            SetHeader(VideoClipHeader.Read(span));
            var at = VideoClipFormat.HeaderSize;
            while (span.Length - at >= VideoClipFormat.ChunkHeaderSize)
            {
                var (kind, length) = ReadChunkHeader(span[at..]);
                at += VideoClipFormat.ChunkHeaderSize;
                if (span.Length - at < length)
                {
                    _pendingLength = 1;
                    return;
                }
                AddChunk(kind, bytes.Slice(at, length));
                at += length;
            }
            _pendingLength = span.Length - at;
        }
        catch (InvalidDataException e)
        {
            _error = e.Message;
        }
    }

    // Bytes the current piece needs: the header, a chunk's own header, or the chunk whole with its header.
    private int Wanted()
    {
        if (_header is null)
            return VideoClipFormat.HeaderSize;
        if (_pendingLength < VideoClipFormat.ChunkHeaderSize)
            return VideoClipFormat.ChunkHeaderSize;
        return VideoClipFormat.ChunkHeaderSize + ReadChunkHeader(_pending).Length;
    }

    private void Consume()
    {
        if (_header is null)
        {
            SetHeader(VideoClipHeader.Read(_pending));
            _pendingLength = 0;
            return;
        }
        var (kind, length) = ReadChunkHeader(_pending);
        if (_pendingLength < VideoClipFormat.ChunkHeaderSize + length)
            return;
        // The pending buffer is reused, so a frame gets bytes of its own.
        AddChunk(kind, _pending.AsSpan(VideoClipFormat.ChunkHeaderSize, length).ToArray());
        _pendingLength = 0;
    }

    private void SetHeader(VideoClipHeader header)
    {
        lock (_gate)
            _header = header;
    }

    private (byte Kind, int Length) ReadChunkHeader(ReadOnlySpan<byte> source)
    {
        var kind = source[0];
        var length = BinaryPrimitives.ReadUInt32LittleEndian(source[1..]);
        var header = _header!.Value;
        switch (kind)
        {
            case VideoClipFormat.FrameChunk when length == 0 || length > ImageDecodeLimits.MaxEncodedBytes:
                throw new InvalidDataException($"frame {_frameCount} declares {length} bytes");
            case VideoClipFormat.FrameChunk when (ulong)_frameCount >= header.FrameCount:
                throw new InvalidDataException($"it holds more frames than the {header.FrameCount} it declares");
            case VideoClipFormat.FrameChunk:
                return (kind, (int)length);
            case VideoClipFormat.AudioChunk when !header.HasAudio:
                throw new InvalidDataException("it holds sound but declares none");
            case VideoClipFormat.AudioChunk when length > VideoClipFormat.MaxAudioChunkBytes || length % (2u * (uint)header.AudioChannels) != 0:
                throw new InvalidDataException($"a sound block of {length} bytes does not hold whole {header.AudioChannels}-channel samples");
            case VideoClipFormat.AudioChunk:
                return (kind, (int)length);
            default:
                throw new InvalidDataException($"it holds a chunk of unknown kind {kind}");
        }
    }

    private void AddChunk(byte kind, ReadOnlyMemory<byte> content)
    {
        if (kind == VideoClipFormat.AudioChunk)
        {
            var span = content.Span;
            for (var i = 0; i < span.Length; i += 2)
                _samples.Add(BinaryPrimitives.ReadInt16LittleEndian(span[i..]));
            return;
        }
        lock (_gate)
        {
            _frames.Add(content);
            _frameCount = _frames.Count;
            if ((ulong)_frameCount != _header!.Value.FrameCount)
                return;
            if (_header.Value.HasAudio && _samples.Count > 0)
            {
                _audio = new float[_samples.Count];
                for (var i = 0; i < _audio.Length; i++)
                    _audio[i] = _samples[i] / 32768f;
            }
            _complete = true;
        }
    }
}
