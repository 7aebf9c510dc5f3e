/*
 * Converts between the 40-byte clip header and the value that the video code works from.
 * VideoClipWriter calls Write once, before any chunk; VideoFrameStream calls Read once the
 * header's bytes are there, and checks the chunks that follow against the result. Read does the
 * range checks, while Write stores the fields as given.
 */
using System.Buffers.Binary;

namespace GameEngine;

/// <summary>What a video clip's header declares: picture size, frame rate, frame count and audio layout.</summary>
public readonly record struct VideoClipHeader(int Width, int Height, uint FrameRateNumerator, uint FrameRateDenominator, ulong FrameCount, int AudioSampleRate, int AudioChannels)
{
    /// <summary>
    /// The cast makes this a floating-point division: 30000/1001 gives about 29.97, where integers
    /// would give 29. Read refuses a zero in either part, so a header it returns has a finite rate
    /// above zero.
    /// </summary>
    public double FrameRate => (double)FrameRateNumerator / FrameRateDenominator;

    public bool HasAudio => AudioSampleRate > 0;

    /// <summary>Seconds from the first frame to the end of the last.</summary>
    public double Length => FrameCount / FrameRate;

    /// <summary>
    /// The target needs at least 40 bytes. The offsets must stay in step with those in Read, or
    /// written clips no longer load.
    /// </summary>
    internal void Write(Span<byte> target)
    {
        VideoClipFormat.Magic.CopyTo(target);
        BinaryPrimitives.WriteUInt16LittleEndian(target[4..], VideoClipFormat.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(target[6..], 0);
        BinaryPrimitives.WriteUInt32LittleEndian(target[8..], (uint)Width);
        BinaryPrimitives.WriteUInt32LittleEndian(target[12..], (uint)Height);
        BinaryPrimitives.WriteUInt32LittleEndian(target[16..], FrameRateNumerator);
        BinaryPrimitives.WriteUInt32LittleEndian(target[20..], FrameRateDenominator);
        BinaryPrimitives.WriteUInt64LittleEndian(target[24..], FrameCount);
        BinaryPrimitives.WriteUInt32LittleEndian(target[32..], (uint)AudioSampleRate);
        BinaryPrimitives.WriteUInt16LittleEndian(target[36..], (ushort)AudioChannels);
        BinaryPrimitives.WriteUInt16LittleEndian(target[38..], 0);
    }

    /// <summary>Reads and checks a header; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    internal static VideoClipHeader Read(ReadOnlySpan<byte> source)
    {
        // Length is tested first, so the four-byte slice cannot run past a short input.
        if (source.Length < VideoClipFormat.HeaderSize || !source[..4].SequenceEqual(VideoClipFormat.Magic))
            throw new InvalidDataException("it is not a video clip (no QVID header)");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(source[4..]);
        if (version != VideoClipFormat.Version)
            throw new InvalidDataException($"its format version {version} is not supported");
        var width = BinaryPrimitives.ReadUInt32LittleEndian(source[8..]);
        var height = BinaryPrimitives.ReadUInt32LittleEndian(source[12..]);
        var numerator = BinaryPrimitives.ReadUInt32LittleEndian(source[16..]);
        var denominator = BinaryPrimitives.ReadUInt32LittleEndian(source[20..]);
        var frames = BinaryPrimitives.ReadUInt64LittleEndian(source[24..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(source[32..]);
        // A silent clip has both rate and channels at zero; if just one is zero, the pair still
        // goes through the audio check below.
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(source[36..]);
        if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue)
            throw new InvalidDataException($"it declares a picture of {width}×{height}");
        // Runs after the int range check, so the casts keep the declared values.
        if (ImageDecodeLimits.Refuse((int)width, (int)height) is { } refused)
            throw new InvalidDataException(refused);
        if (numerator == 0 || denominator == 0)
            throw new InvalidDataException($"it declares a frame rate of {numerator}/{denominator}");
        // VideoFrameStream counts frames in an int and casts this number to one, hence the cap.
        if (frames == 0 || frames > int.MaxValue)
            throw new InvalidDataException($"it declares {frames} frames");
        // Sound is declared in exactly the formats an audio clip plays, so a clip that decodes can always give it.
        if ((rate != 0 || channels != 0) && !AudioClip.IsSupported(channels, rate > int.MaxValue ? -1 : (int)rate))
            throw new InvalidDataException($"it declares audio of {rate} Hz in {channels} channels; the engine plays 1 to 8 channels at 1000 to 384000 Hz");
        return new VideoClipHeader((int)width, (int)height, numerator, denominator, frames, (int)rate, channels);
    }
}
