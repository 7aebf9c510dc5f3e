/*
 * Builds a whole WAV file in memory: a 44-byte header written field by field, then samples left at
 * the new array's zeros, which are silence.
 */
using System.Buffers.Binary;

namespace TestSupport;

/// <summary>WAV files of silence (mono, 16-bit PCM), for tests and benchmarks that need sound files on disk.</summary>
public static class SilentWav
{
    public static byte[] Create(float seconds, int frequency)
    {
        // The cast drops a partial frame; 0.25 s at 8000 Hz gives 2000 frames, so 4044 bytes in
        // all.
        var frames = (int)(seconds * frequency);
        var wav = new byte[44 + frames * 2];
        var w = wav.AsSpan();
        "RIFF"u8.CopyTo(w);
        // The RIFF size leaves out its own tag and size field: 4036 for 4044 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], wav.Length - 8);
        "WAVEfmt "u8.CopyTo(w[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(w[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(w[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], frequency);
        // Byte rate, at two bytes per frame; it must change together with the channel count, block
        // size and sample bits.
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], frequency * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(w[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(w[34..], 16);
        "data"u8.CopyTo(w[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[40..], frames * 2);
        return wav;
    }
}
