/*
 * Turns a RIFF/WAVE byte image into interleaved float samples. Decode checks the signature, walks
 * the chunks in file order while keeping the latest format fields, and hands the first data chunk
 * to Convert, whose result it returns at once. Chunks after the data are therefore not read, and
 * unknown ones before it are skipped. Unusable input ends in an InvalidDataException naming the
 * clip.
 */
using System.Buffers.Binary;

namespace GameEngine;

/// <summary>Reads RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits, plain or extensible format.</summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static bool IsWav(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8);

    public static DecodedPcm Decode(ReadOnlySpan<byte> data, string name)
    {
        if (!IsWav(data))
            throw new InvalidDataException($"'{name}' is not a WAV file.");
        // A format of -1 means no format chunk has been seen yet; a 16-bit field read from the
        // file can't produce it.
        int format = -1, channels = 0, rate = 0, bits = 0;
        var position = 12;
        while (position + 8 <= data.Length)
        {
            var id = data.Slice(position, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(position + 4, 4));
            var body = position + 8;
            // A chunk claiming more bytes than remain is cut to what is there, so a data chunk
            // with an overlong size still yields its present samples.
            var available = Math.Min((long)size, data.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16)
                    throw new InvalidDataException($"'{name}' has a truncated WAV format chunk.");
                var fmt = data.Slice(body, (int)available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // The extensible layout keeps the real format code in the first two bytes of its
                // sub-format field, at offset 24. A shorter chunk keeps 0xFFFE, which Convert
                // refuses.
                if (format == FormatExtensible && fmt.Length >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format < 0)
                    throw new InvalidDataException($"'{name}' has WAV data before its format chunk.");
                return new DecodedPcm(Convert(data.Slice(body, (int)available), format, channels, bits, name), channels, rate);
            }
            // Chunks are padded to even length: a size of 5 advances 6 bytes. The cap keeps the
            // sum within int.
            position = body + (int)Math.Min(available + (size & 1), int.MaxValue - body);
        }
        throw new InvalidDataException($"'{name}' has no WAV data chunk.");
    }

    private static float[] Convert(ReadOnlySpan<byte> data, int format, int channels, int bits, string name)
    {
        if (channels <= 0)
            throw new InvalidDataException($"'{name}' declares {channels} channels.");
        var bytesPerSample = bits / 8;
        var supported = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits is 32 or 64);
        if (!supported)
            throw new InvalidDataException($"'{name}' uses WAV format {format} with {bits} bits per sample, which the engine does not read.");
        // Rounds down to whole frames: 10 bytes of 16-bit stereo give 10 / 4 = 2 frames, so 4
        // samples, and the last 2 bytes are dropped.
        var frames = data.Length / (bytesPerSample * channels);
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // Integers are divided by half their range, so the lowest value gives -1 and the
            // highest stays just under 1 before float rounding. 8-bit samples are unsigned, with
            // 128 as silence. For 24 bits, the shift up and back copies the sign bit: FF FF FF
            // becomes -1, not 16777215.
            samples[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (FormatPcm, _) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (_, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
        }
        return samples;
    }
}
