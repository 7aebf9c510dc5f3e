using System.Buffers.Binary;

namespace GameEngine;

/// <summary>
/// Writes a clip of the engine's format (<see cref="VideoClipFormat"/>): the header, then sound blocks and frames in
/// play order. The declared frame count is a promise the reader holds the clip to.
/// </summary>
public sealed class VideoClipWriter : IDisposable
{
    private readonly Stream _output;
    private readonly VideoClipHeader _header;
    private ulong _frames;

    public VideoClipWriter(Stream output, VideoClipHeader header)
    {
        _output = output ?? throw new ArgumentNullException(nameof(output));
        _header = header;
        Span<byte> bytes = stackalloc byte[VideoClipFormat.HeaderSize];
        header.Write(bytes);
        _output.Write(bytes);
    }

    /// <summary>One frame as PNG or JPEG bytes of the header's size.</summary>
    public void AddFrame(ReadOnlySpan<byte> encodedImage)
    {
        if (_frames == _header.FrameCount)
            throw new InvalidOperationException($"The clip declares {_header.FrameCount} frames; no more can be added.");
        WriteChunk(VideoClipFormat.FrameChunk, encodedImage);
        _frames++;
    }

    /// <summary>One frame drawn into a texture, stored as JPEG (or PNG, which keeps alpha).</summary>
    public void AddFrame(Texture2D frame, bool png = false, int jpegQuality = 85)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (frame.Width != _header.Width || frame.Height != _header.Height)
            throw new ArgumentException($"A {frame.Width}×{frame.Height} frame does not fit a {_header.Width}×{_header.Height} clip.", nameof(frame));
        AddFrame(png ? frame.EncodeToPNG() : frame.EncodeToJPG(jpegQuality));
    }

    /// <summary>A block of interleaved 16-bit samples, played after the sound written before it.</summary>
    public void AddAudio(ReadOnlySpan<short> samples)
    {
        if (!_header.HasAudio)
            throw new InvalidOperationException("The clip declares no sound.");
        if (samples.Length % _header.AudioChannels != 0)
            throw new ArgumentException($"{samples.Length} samples are not whole {_header.AudioChannels}-channel frames.", nameof(samples));
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), samples[i]);
        WriteChunk(VideoClipFormat.AudioChunk, bytes);
    }

    private void WriteChunk(byte kind, ReadOnlySpan<byte> content)
    {
        Span<byte> head = stackalloc byte[VideoClipFormat.ChunkHeaderSize];
        head[0] = kind;
        BinaryPrimitives.WriteUInt32LittleEndian(head[1..], (uint)content.Length);
        _output.Write(head);
        _output.Write(content);
    }

    public void Dispose() => _output.Flush();
}
