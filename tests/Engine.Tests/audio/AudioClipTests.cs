/*
 * Checks AudioClip decoding of WAV and Ogg Vorbis bytes, the refusal of damaged input, and clips
 * filled with generated samples. Wav builds its files in memory from Samples, so the decoded
 * floats can be compared with known values. The Ogg tests start from one recorded tone, either
 * intact or with chosen bytes changed, and from a damaged file that makes the decoder library
 * loop. Refused input has to surface as InvalidDataException, whose message is checked for the
 * clip name or the cause.
 */
using System.Buffers.Binary;
using NVorbis;
using TestSupport;

namespace GameEngine.Tests.audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// Six interleaved values make three stereo frames, hence the expected 3 samples per channel
    /// and a length of 3/8000 s. The set reaches -1 but not +1, which the 32-bit integer case of
    /// Wav relies on.
    /// </summary>
    private static readonly float[] Samples = [0f, 0.5f, -0.5f, 0.25f, -1f, 0.75f];

    /// <summary>A WAV file of <see cref="Samples"/> as stereo at 8000 Hz in the given sample format.</summary>
    internal static byte[] Wav(ushort format, int bits, bool extensible = false)
    {
        var bytesPerSample = bits / 8;
        var data = new byte[Samples.Length * bytesPerSample];
        for (var i = 0; i < Samples.Length; i++)
        {
            var s = data.AsSpan(i * bytesPerSample);
            var v = Samples[i];
            switch (format, bits)
            {
                // 8-bit WAV is unsigned with silence at 128, so 0.5 gives 191.5, cut to 191, and
                // -1 gives 1. Such coarse steps are why this format gets the widest tolerance.
                case (1, 8): s[0] = (byte)(v * 127 + 128); break;
                case (1, 16): BinaryPrimitives.WriteInt16LittleEndian(s, (short)(v * 32767)); break;
                case (1, 24): var x = (int)(v * 8388607); s[0] = (byte)x; s[1] = (byte)(x >> 8); s[2] = (byte)(x >> 16); break;
                // In the float product int.MaxValue rounds up to 2147483648, so -1 becomes exactly
                // int.MinValue; +1 would fall outside the int range.
                case (1, 32): BinaryPrimitives.WriteInt32LittleEndian(s, (int)(v * int.MaxValue)); break;
                case (3, 32): BinaryPrimitives.WriteSingleLittleEndian(s, v); break;
            }
        }
        var fmtSize = extensible ? 40 : 16;
        // RIFF header 12, three chunk headers of 8, the format body, the samples, and 2 for the
        // LIST byte with its pad. Plain 16-bit gives 38 + 16 + 12 = 66 bytes, and the RIFF size
        // field then holds 58.
        var wav = new byte[12 + 8 + fmtSize + 8 + data.Length + 8 + 2];
        var w = wav.AsSpan();
        "RIFF"u8.CopyTo(w);
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], wav.Length - 8);
        "WAVE"u8.CopyTo(w[8..]);
        // An odd-sized chunk before the format, which readers must skip with its pad byte.
        "LIST"u8.CopyTo(w[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], 1);
        // LIST begins at 12 and takes 8 header bytes, 1 payload byte and 1 pad byte, so the format
        // chunk begins at 22. A reader that forgets the pad would look for it at 21.
        var f = w[22..];
        "fmt "u8.CopyTo(f);
        BinaryPrimitives.WriteInt32LittleEndian(f[4..], fmtSize);
        // 0xFFFE marks the extensible layout, where the real format code sits in the first two
        // bytes of the sub-format GUID, 24 bytes into the chunk body and so at f[32].
        BinaryPrimitives.WriteUInt16LittleEndian(f[8..], extensible ? (ushort)0xFFFE : format);
        BinaryPrimitives.WriteUInt16LittleEndian(f[10..], 2);
        BinaryPrimitives.WriteInt32LittleEndian(f[12..], 8000);
        BinaryPrimitives.WriteInt32LittleEndian(f[16..], 8000 * 2 * bytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(f[20..], (ushort)(2 * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(f[22..], (ushort)bits);
        if (extensible)
            BinaryPrimitives.WriteUInt16LittleEndian(f[32..], format);
        var d = f[(8 + fmtSize)..];
        "data"u8.CopyTo(d);
        BinaryPrimitives.WriteInt32LittleEndian(d[4..], data.Length);
        data.CopyTo(d[8..]);
        return wav[..(22 + 8 + fmtSize + 8 + data.Length)];
    }

    [Theory]
    [InlineData(1, 8, false, 0.01)]
    [InlineData(1, 16, false, 0.0001)]
    [InlineData(1, 24, false, 0.0001)]
    [InlineData(1, 32, false, 0.0001)]
    [InlineData(3, 32, false, 0)]
    [InlineData(1, 16, true, 0.0001)]
    public void Wav_formats_decode_to_the_same_float_samples(ushort format, int bits, bool extensible, double tolerance)
    {
        var clip = AudioClip.Decode(Wav(format, bits, extensible), "tone");

        Assert.Equal(2, clip.channels);
        Assert.Equal(8000, clip.frequency);
        Assert.Equal(3, clip.samples);
        Assert.Equal(3f / 8000, clip.length, 6);
        var data = new float[6];
        Assert.True(clip.GetData(data, 0));
        // The extra 1e-6 absorbs float-to-double rounding, so the float format with tolerance 0 is
        // still held to practically exact values.
        for (var i = 0; i < data.Length; i++)
            Assert.InRange(data[i], Samples[i] - tolerance - 1e-6, Samples[i] + tolerance + 1e-6);
    }

    [Fact]
    public void Ogg_vorbis_decodes_through_nvorbis()
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "audio", "fixtures", "tone-440hz-mono-22050-half-second.ogg"));
        var clip = AudioClip.Decode(bytes, "tone");

        Assert.Equal(1, clip.channels);
        Assert.Equal(22050, clip.frequency);
        Assert.Equal(0.5f, clip.length, 2);
        var peak = 0f;
        foreach (var s in clip.Samples)
            peak = Math.Max(peak, Math.Abs(s));
        // Vorbis is lossy, so the peak is only held to a range: a silent decode falls below it and
        // a wrongly scaled one above.
        Assert.InRange(peak, 0.25f, 0.5f);
    }

    [Fact]
    public void Ogg_vorbis_samples_are_exactly_what_the_library_decodes()
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "audio", "fixtures", "tone-440hz-mono-22050-half-second.ogg"));
        using var reader = new VorbisReader(new MemoryStream(bytes), closeOnDispose: true);
        var expected = new List<float>();
        var buffer = new float[4096];
        int read;
        // ReadSamples may fill just part of the buffer, so only the first read values are kept; 0
        // marks the end of the stream.
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            expected.AddRange(buffer.AsSpan(0, read));

        Assert.Equal(expected.ToArray(), AudioClip.Decode(bytes, "tone").Samples.ToArray());
    }

    [Fact]
    public void Damaged_ogg_that_hangs_the_library_ends_as_an_error_naming_the_clip()
    {
        var bytes = DamagedInput.Read("ogg-decoder-hang.ogg");

        // Record.Exception turns the throw into a return value, which lets EndsWithin hand the
        // error back to the assertions.
        var error = DamagedInput.EndsWithin(() => Record.Exception(() => AudioClip.Decode(bytes, "Sounds/hang")));

        var invalid = Assert.IsType<InvalidDataException>(error);
        Assert.Contains("'Sounds/hang'", invalid.Message);
    }

    [Fact]
    public void The_read_budget_alone_stops_the_library_looping_on_the_damaged_ogg()
    {
        var bytes = DamagedInput.Read("ogg-decoder-hang.ogg");

        var error = DamagedInput.EndsWithin(() => Record.Exception(() =>
        {
            // The library is driven directly here, without AudioClip, so the stream's budget of
            // eight times the file size is what has to end the loop. The reader is created inside
            // the recorded action because its constructor already reads from the stream.
            using var reader = new VorbisReader(new ReadBudgetStream(bytes, bytes.Length * 8L), closeOnDispose: true);
            var buffer = new float[4096];
            while (reader.ReadSamples(buffer, 0, buffer.Length) > 0)
            {
            }
        }));

        Assert.Contains("reading went past", Assert.IsType<InvalidDataException>(error).Message);
    }

    [Fact]
    public void An_ogg_with_more_channels_than_the_engine_plays_is_refused_before_decoding()
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "audio", "fixtures", "tone-440hz-mono-22050-half-second.ogg"));
        // The identification header follows the first page's 27-byte header and one lacing value.
        const int channelsAt = 27 + 1 + 7 + 4;
        // The offset skips the 28 bytes before the packet, the packet type with "vorbis" (7) and
        // the version (4), which gives byte 39, the channel count.
        bytes[channelsAt] = 200;
        var firstPage = 27 + 1 + bytes[27];
        // The checksum at byte 22 is rewritten to suit the changed page. Otherwise the page check
        // would refuse the file first and the channel limit would not be reached.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(22), OggPageCheck.Crc(bytes.AsSpan(0, firstPage)));

        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Decode(bytes, "wide"));
        Assert.Contains("declares 200 channels", e.Message);
    }

    [Theory]
    [InlineData(40)]   // the CRC of the first page no longer matches
    [InlineData(-1)]   // the last page cut short
    public void Ogg_pages_are_checked_before_decoding(int damageAt)
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "audio", "fixtures", "tone-440hz-mono-22050-half-second.ogg"));
        // A negative value stands for truncation, not for an offset. In the other case the flipped
        // byte keeps its old checksum, so the first page no longer agrees with it.
        if (damageAt < 0)
            bytes = bytes[..^10];
        else
            bytes[damageAt] ^= 0x55;

        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Decode(bytes, "tone"));
        Assert.Contains("damaged Ogg", e.Message);
    }

    /// <summary>
    /// The contents cover an Ogg signature without a valid page, a RIFF/WAVE header without usable
    /// chunks, and a file type with neither signature.
    /// </summary>
    [Theory]
    [InlineData("OggS garbage that is not vorbis")]
    [InlineData("RIFF\0\0\0\0WAVEjunk")]
    [InlineData("ID3 mp3 data")]
    public void Unreadable_sound_files_are_clear_errors(string content)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Decode(System.Text.Encoding.ASCII.GetBytes(content), "bad"));
        Assert.Contains("'bad'", e.Message);
    }

    [Fact]
    public void Created_clips_hold_generated_samples()
    {
        var clip = AudioClip.Create("beep", 4, 1, 44100);
        Assert.True(clip.SetData([0.1f, 0.2f], 2));
        // Two values at offset 3 would need five places in a clip of four. The refused call must
        // write nothing: a partial write would leave 0.1 in the last place instead of 0.2.
        Assert.False(clip.SetData([0.1f, 0.2f], 3));
        var data = new float[4];
        clip.GetData(data, 0);
        Assert.Equal([0f, 0f, 0.1f, 0.2f], data);
    }
}
