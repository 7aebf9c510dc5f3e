namespace GameEngine;

/// <summary>
/// The engine's video clip file (extension ".vclip"), one little-endian stream that plays as it arrives:
/// a 40-byte header — magic "QVID", version (u16, 1), reserved (u16, 0), width, height (u32), frame rate as
/// numerator and denominator (u32 each), frame count (u64), audio sample rate (u32, 0: no audio), audio channels
/// (u16), reserved (u16) — then chunks of kind (u8), length (u32) and that many bytes: kind 1 is one frame, a PNG or
/// JPEG image of the header's size, in frame order; kind 2 a block of interleaved signed 16-bit PCM samples, in
/// play order, placed before the frames it accompanies.
/// </summary>
public static class VideoClipFormat
{
    public const string Extension = ".vclip";
    public const ushort Version = 1;
    public const int HeaderSize = 40;
    public const int ChunkHeaderSize = 5;
    public const byte FrameChunk = 1;
    public const byte AudioChunk = 2;

    /// <summary>The largest audio block a reader accepts.</summary>
    public const int MaxAudioChunkBytes = 16 * 1024 * 1024;

    internal static ReadOnlySpan<byte> Magic => "QVID"u8;
}
