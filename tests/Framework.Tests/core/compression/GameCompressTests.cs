/*
 * Checks the two gzip front ends, GameCompress and CompressExtension, and the GzipDecoder behind
 * them against known headers, foreign members, damage and output bombs. The front ends differ on
 * bad input: GameCompress throws InvalidDataException, while CompressExtension logs one error and
 * returns an empty array. Most inputs are built from Sample and then spoiled, extended or given
 * header fields by the helpers here; the rest are fixtures or hex. Tests that lower the static
 * GzipDecoder.MaxOutputLength do so before they decode.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Framework.Tests.support;
using TestSupport;

namespace Framework.Tests.core.compression;

[Collection(EngineCollection.Name)]
public sealed class GameCompressTests : IDisposable
{
    // Written by Python's gzip module: FLG 08 (file name "note.txt"), MTIME 1234567890, OS 255.
    private const string PythonMemberHex =
        "1f8b0808d202964902ff6e6f74652e747874000ba82cc9c8cf53282fca2f495528c9c82c56c84dcd4d4a2dd25308189232007c57a382d0000000";

    /// <summary>
    /// 26 characters eight times make 208 bytes, the 0xD0 in the length field that ends the hex
    /// member.
    /// </summary>
    private static readonly string PythonText = string.Concat(Enumerable.Repeat("Python wrote this member. ", 8));

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Fills the array by a formula, so equal lengths give equal data in every run. At i = 100 it
    /// is 700 % 251 = 198, XOR 100 / 97 = 1, which gives 199; the second term keeps the 251-byte
    /// pattern from simply repeating.
    /// </summary>
    private static byte[] Sample(int length)
    {
        var data = new byte[length];
        for (var i = 0; i < length; i++)
            data[i] = (byte)(i * 7 % 251 ^ i / 97);
        return data;
    }

    /// <summary>
    /// Decodes with the runtime's own gzip reader, so a member is not judged by the project's
    /// decoder alone.
    /// </summary>
    private static byte[] InflateWithRuntime(byte[] member)
    {
        using var gzip = new GZipStream(new MemoryStream(member), CompressionMode.Decompress);
        using var output = new MemoryStream();
        gzip.CopyTo(output);
        return output.ToArray();
    }

    [Fact]
    public void Trailer_carries_the_standard_CRC32()
    {
        var member = GameCompress.Compress("123456789"u8.ToArray(), false);
        // The trailer is the last eight bytes, CRC-32 and then length, both little-endian.
        // 0xCBF43926 is the well-known check value of CRC-32 for these nine digits.
        Assert.Equal(0xCBF43926u, BinaryPrimitives.ReadUInt32LittleEndian(member.AsSpan(member.Length - 8)));
    }

    [Fact]
    public void Compress_without_clock_is_repeatable_with_the_fixed_header()
    {
        var data = Sample(5000);
        var first = GameCompress.Compress(data, false);
        var second = GameCompress.Compress(data, false);

        Assert.Equal(first, second);
        // Signature, method 8, no flags, a constant time stamp in bytes 4 to 7, then the extra
        // flags and 0xFF for the system. A changing stamp would make equal data compress to
        // different bytes.
        Assert.Equal(new byte[] { 0x1F, 0x8B, 0x08, 0x00, 0x00, 0x50, 0x70, 0x5D, 0x00, 0xFF }, first[..10]);
        Assert.Equal(Crc32.HashToUInt32(data), BinaryPrimitives.ReadUInt32LittleEndian(first.AsSpan(first.Length - 8)));
        Assert.Equal(5000u, BinaryPrimitives.ReadUInt32LittleEndian(first.AsSpan(first.Length - 4)));
        Assert.Equal(data, InflateWithRuntime(first));
    }

    [Fact]
    public void Compress_stamps_local_wall_clock_seconds()
    {
        _host.SystemClock.UtcNow = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        _host.SystemClock.LocalOffset = TimeSpan.FromHours(8);
        var data = Sample(300);

        var now = GameCompress.Compress(data, true);
        _host.SystemClock.Advance(TimeSpan.FromSeconds(1));
        var later = GameCompress.Compress(data, true);

        // Noon UTC with an offset of eight hours is 20:00 on the local clock, and the stamp counts
        // from 1970 in that local time, 28,800 seconds more than a UTC stamp.
        var expected = (int)(new DateTime(2026, 3, 1, 20, 0, 0) - new DateTime(1970, 1, 1)).TotalSeconds;
        Assert.Equal(expected, BinaryPrimitives.ReadInt32LittleEndian(now.AsSpan(4)));
        Assert.Equal(expected + 1, BinaryPrimitives.ReadInt32LittleEndian(later.AsSpan(4)));
        // The stamp ends at byte 7, so everything from byte 8 on must be the same.
        Assert.Equal(now[8..], later[8..]);
    }

    [Fact]
    public void Empty_input_gives_a_valid_member_from_both_compressors()
    {
        foreach (var member in new[] { GameCompress.Compress([], false), CompressExtension.Compress([]) })
        {
            // With no data both the CRC-32 and the length are zero, so the whole trailer is zeros.
            Assert.Equal(new byte[8], member[^8..]);
            Assert.Empty(InflateWithRuntime(member));
            Assert.Empty(GameCompress.DeCompress(member));
        }
        // The system byte tells the two writers apart: 0x03 here, 0xFF from GameCompress.
        Assert.Equal(0x03, CompressExtension.Compress([])[9]);
    }

    [Fact]
    public void Members_of_other_writers_decompress()
    {
        var data = Sample(70_000);
        Assert.Equal(data, GameCompress.DeCompress(CompressExtension.Compress(data)));
        Assert.Equal(data, CompressExtension.DeCompress(GameCompress.Compress(data, false)));
        // This member carries a file name, so the decoder has to skip that field to find the
        // deflate data.
        Assert.Equal(PythonText, Encoding.UTF8.GetString(CompressExtension.DeCompress(Convert.FromHexString(PythonMemberHex))));
    }

    /// <summary>
    /// The flags byte must be zero as well. A member with a file name (flags 08) is therefore not
    /// recognised, even though GzipDecoder can decode it.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("1f8b08", false)]
    [InlineData("1f8b0800", true)]
    [InlineData("1f8b0808d2029649", false)]
    [InlineData("1f8b0900", false)]
    public void IsCompressed_requires_the_exact_four_header_bytes(string hex, bool expected)
    {
        Assert.Equal(expected, GameCompress.IsCompressed(Convert.FromHexString(hex)));
    }

    [Fact]
    public void Uncompressed_data_passes_through_unchanged_but_CompressExtension_logs_it()
    {
        var plain = "plain body"u8.ToArray();
        // The very same array comes back and not a copy, so a caller that changes the result
        // changes its input too.
        Assert.Same(plain, GameCompress.DeCompress(plain));

        using var log = new LogCapture();
        Assert.Empty(CompressExtension.DeCompress(plain));
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// Each function spoils one part, counted from the end: ^8 is the first byte of the CRC and ^4
    /// the first byte of the length.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "trailer cut off", m => m[..^8] },
        { "trailer half there", m => m[..^3] },
        { "crc flipped", m => { var c = (byte[])m.Clone(); c[^8] ^= 1; return c; } },
        { "length wrong", m => { var c = (byte[])m.Clone(); c[^4] ^= 1; return c; } },
        { "deflate cut", m => m[..(m.Length / 2)] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_members_raise_in_GameCompress_and_give_nothing_in_CompressExtension(string damage, Func<byte[], byte[]> spoil)
    {
        // None of the damage touches the first four bytes. Without them GameCompress.DeCompress
        // would take the data for plain and return it instead of throwing.
        var member = spoil(GameCompress.Compress(Sample(20_000), false));

        Assert.Throws<InvalidDataException>(() => GameCompress.DeCompress(member));
        using var log = new LogCapture();
        Assert.True(CompressExtension.DeCompress(member).Length == 0, damage);
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// Neither the last eight bytes of the input nor a search for a matching trailer may decide;
    /// the position where the deflate data ends does.
    /// </summary>
    [Theory]
    [InlineData("gzip-cut-empty-member.bin")]
    [InlineData("gzip-junk-before-trailer.bin")]
    [InlineData("gzip-wrong-trailer-then-right.bin")]
    [InlineData("gzip-cut-stored-block.bin")]
    public void The_trailer_is_read_exactly_where_the_deflate_data_ends_and_a_cut_stream_is_an_error(string fixture)
    {
        var member = DamagedInput.Read(fixture);

        Assert.Throws<InvalidDataException>(() => GameCompress.DeCompress(member));
        using var log = new LogCapture();
        Assert.Empty(CompressExtension.DeCompress(member));
        Assert.Single(log.Errors);
    }

    [Theory]
    [InlineData("a short text")]
    [InlineData("10 KB of other data")]
    [InlineData("a second member")]
    public void Data_after_the_member_is_ignored(string after)
    {
        var data = Sample(10_000);
        var member = GameCompress.Compress(data, false);
        byte[] rest = after switch
        {
            "a short text" => "trailing"u8.ToArray(),
            "10 KB of other data" => Sample(10_240),
            _ => GameCompress.Compress(Sample(500), false),
        };
        // Just the first member is decoded, even when another valid one follows. The last four
        // bytes of this input are not the member's length, so a size read from there can only be a
        // hint.
        Assert.Equal(data, GameCompress.DeCompress([.. member, .. rest]));
    }

    private static readonly byte[] HeaderText = "header fields before the deflate data"u8.ToArray();

    // A member of HeaderText whose header carries the fields its flags announce: an extra field (4), a name (8),
    // a comment (16) and, last, the low 16 bits of the header's CRC-32 (2), right or off by one bit.
    private static byte[] MemberWithHeaderFields(byte flags, bool rightHeaderCrc)
    {
        // Compress without the clock writes no optional fields, so the header is exactly ten bytes
        // and the deflate data starts at index 10.
        var plain = GameCompress.Compress(HeaderText, false);
        var header = new List<byte>(plain[..10]) { [3] = flags };
        // The field states 6 bytes, little-endian: a two-byte id, a two-byte length of 2 and two
        // bytes of data.
        if ((flags & 0x04) != 0)
            header.AddRange([6, 0, (byte)'Q', (byte)'V', 2, 0, 0xAB, 0xCD]);
        if ((flags & 0x08) != 0)
            header.AddRange("body.json\0"u8.ToArray());
        if ((flags & 0x10) != 0)
            header.AddRange("written by a test\0"u8.ToArray());
        if ((flags & 0x02) != 0)
        {
            // Computed last, because it covers the flags and all fields added before it. XOR 1
            // flips the lowest bit for the wrong variant.
            var crc = (ushort)(Crc32.HashToUInt32([.. header]) ^ (rightHeaderCrc ? 0 : 1));
            header.AddRange([(byte)crc, (byte)(crc >> 8)]);
        }
        return [.. header, .. plain[10..]];
    }

    /// <summary>
    /// 0x1E is 2 + 4 + 8 + 16, all four optional fields at once.
    /// </summary>
    [Theory]
    [InlineData("header CRC that matches", 0x02, true, true)]
    [InlineData("header CRC that does not match", 0x02, false, false)]
    [InlineData("extra field", 0x04, true, true)]
    [InlineData("name", 0x08, true, true)]
    [InlineData("comment", 0x10, true, true)]
    [InlineData("every field, header CRC that matches", 0x1E, true, true)]
    [InlineData("every field, header CRC that does not match", 0x1E, false, false)]
    public void Header_fields_are_skipped_and_a_header_CRC_is_checked(string fields, byte flags, bool rightHeaderCrc, bool decodes)
    {
        var member = MemberWithHeaderFields(flags, rightHeaderCrc);

        using var log = new LogCapture();
        if (decodes)
        {
            // Calls GzipDecoder directly, since GameCompress does not recognise a member whose
            // flags are not zero.
            Assert.Equal(HeaderText, GzipDecoder.Decode(member));
            Assert.Equal(HeaderText, CompressExtension.DeCompress(member));
            Assert.Empty(log.Errors);
        }
        else
        {
            Assert.Throws<InvalidDataException>(() => GzipDecoder.Decode(member));
            Assert.True(CompressExtension.DeCompress(member).Length == 0, fields);
            Assert.Single(log.Errors);
        }
    }

    // Deterministic damage of two real members (dynamic and fixed codes), past the header fields that do not matter.
    public static TheoryData<string, byte[]> HostileMembers()
    {
        // The hex cases break one rule each. The extra field states 0xFFFF bytes with two present,
        // flag 0x20 is reserved, and method 07 is not deflate. Block byte 07 is a final block of
        // the reserved type 3, and the stored block has length 5, whose complement is 0xFFFA, but
        // carries 0.
        var cases = new TheoryData<string, byte[]>
        {
            { "code tables that break the inflater's table build", DamagedInput.Read("gzip-inflater-indexoutofrange.gz") },
            { "header only", Convert.FromHexString("1F8B08000000000000FF") },
            { "extra field longer than the data", Convert.FromHexString("1F8B08040000000000FFFFFF0102") },
            { "name never ended", Convert.FromHexString("1F8B08080000000000FF6E616D65") },
            { "reserved flag", Convert.FromHexString("1F8B08200000000000FF0300000000000000000000") },
            { "not deflate", Convert.FromHexString("1F8B07000000000000FF0300000000000000000000") },
            { "reserved block type", Convert.FromHexString("1F8B08000000000000FF070000000000000000") },
            { "stored block whose length complement is wrong", Convert.FromHexString("1F8B08000000000000FF0105000000616263646500000000") },
        };
        var dynamic = GameCompress.Compress(Sample(3000), false);
        var fixedCodes = CompressExtension.Compress("short text, fixed codes"u8.ToArray());
        cases.Add("100 bytes of junk before the trailer", [.. dynamic[..^8], .. new byte[100], .. dynamic[^8..]]);
        cases.Add("cut one byte short", dynamic[..^1]);
        // The fixed seed keeps the cases and their names the same from run to run.
        var random = new Random(52);
        foreach (var (name, member) in new[] { ("dynamic", dynamic), ("fixed", fixedCodes) })
        {
            for (var i = 0; i < 6; i++)
            {
                // Starts after the ten header bytes and reaches into the trailer, so an inverted
                // byte may hit the deflate data, the CRC or the length.
                var at = random.Next(10, member.Length);
                var flipped = (byte[])member.Clone();
                flipped[at] ^= 0xFF;
                cases.Add($"{name}: byte {at} inverted", flipped);
                // The upper bound is exclusive and leaves out the trailer, so the extra byte
                // always lands inside the deflate data.
                var inserted = random.Next(10, member.Length - 8);
                cases.Add($"{name}: a byte inserted at {inserted}", [.. member[..inserted], (byte)random.Next(256), .. member[inserted..]]);
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(HostileMembers))]
    public void Every_hostile_member_is_refused_with_the_documented_error(string damage, byte[] member)
    {
        var failure = DamagedInput.EndsWithin(() => Record.Exception(() => GzipDecoder.Decode(member)));
        // The type has to match: an index or end-of-stream exception from inside the inflater
        // would fail here, as would a decode that succeeds.
        Assert.True(failure is InvalidDataException, $"{damage}: {failure?.GetType().Name ?? "decoded"}");
        // Members with other header bytes would be passed through as plain text by GameCompress,
        // so just the recognised ones have to throw on this path.
        if (GameCompress.IsCompressed(member))
            Assert.Throws<InvalidDataException>(() => GameCompress.MultiDeCompress(RecordOf(member), [true]));
    }

    [Theory]
    [InlineData("a length field that tells the truth")]
    [InlineData("a length field that says one byte")]
    public void A_bomb_is_refused_having_spent_no_more_than_its_cap(string lengthField)
    {
        const int cap = 4 * 1024 * 1024;
        GzipDecoder.MaxOutputLength = cap;
        // Sixteen megabytes of zeros, four times the cap.
        var bomb = GameCompress.Compress(new byte[4 * cap], false);
        // With a length of one the stated size gives no warning, so the cap has to stop the output
        // while it grows.
        if (lengthField.EndsWith("one byte", StringComparison.Ordinal))
            BinaryPrimitives.WriteUInt32LittleEndian(bomb.AsSpan(bomb.Length - 4), 1);
        // A first decode on this thread pays for the wrappers the decoder keeps, so that they do
        // not count in the measurement below.
        GameCompress.DeCompress(GameCompress.Compress(Sample(100), false));

        var allocated = AllocatedBytes.Of(() => GameCompress.DeCompress(bomb), out var failure);

        Assert.IsType<InvalidDataException>(failure);
        // The 128 KB above the cap is room for small allocations; a second buffer of the cap's
        // size would not fit.
        Assert.InRange(allocated, 0, cap + 128 * 1024);
    }

    [Fact]
    public void A_member_that_states_its_length_is_inflated_into_one_array()
    {
        var data = Sample(1 << 20);
        var member = GameCompress.Compress(data, false);
        GameCompress.DeCompress(GameCompress.Compress(Sample(100), false));

        var inflated = Array.Empty<byte>();
        var allocated = AllocatedBytes.Of(() => inflated = GameCompress.DeCompress(member), out _);

        Assert.Equal(data, inflated);
        // The result alone takes 1 MB. Collecting the output in segments and copying it at the end
        // would take about twice that and miss the upper bound.
        Assert.InRange(allocated, data.Length, data.Length + 64 * 1024);
    }

    // The decoder keeps its input and output wrappers per thread: whatever a member left them in, failing halfway
    // through a segment or past the cap, the next member starts clean.
    [Theory]
    [InlineData("cut short")]
    [InlineData("past the cap")]
    [InlineData("grown over several segments")]
    public void A_member_decoded_after_another_on_the_same_thread_comes_out_whole(string before)
    {
        GzipDecoder.MaxOutputLength = 1 << 20;
        // Three ways to leave the wrappers in an unfinished state: the input ends early, the
        // output is one byte too long, or 200,000 bytes grow out of a buffer sized for one.
        var first = before switch
        {
            "cut short" => GameCompress.Compress(Sample(70_000), false)[..^20],
            "past the cap" => GameCompress.Compress(new byte[(1 << 20) + 1], false),
            _ => StatedLength(GameCompress.Compress(Sample(200_000), false), 1),
        };
        var data = Sample(3000);
        var member = GameCompress.Compress(data, false);

        // Whether this decode fails does not matter, as it is there just to use the wrappers, so
        // its exception is dropped.
        Record.Exception(() => GzipDecoder.Decode(first));

        Assert.Equal(data, GzipDecoder.Decode(member));
        // The member sits at offset 1 between two foreign bytes, so the decoder must keep to the
        // bounds of the memory it is given and not read the array from its start.
        Assert.Equal(data, GzipDecoder.Decode(new ReadOnlyMemory<byte>([0xEE, .. member, 0xEE], 1, member.Length), int.MaxValue));
    }

    // A member whose length field says otherwise, so its output starts in a segment of the wrong size (its trailer then fails).
    private static byte[] StatedLength(byte[] member, uint length)
    {
        // Writes into the array it was given and returns that same array.
        BinaryPrimitives.WriteUInt32LittleEndian(member.AsSpan(member.Length - 4), length);
        return member;
    }

    [Fact]
    public void Output_cap_is_enforced_at_the_byte()
    {
        GzipDecoder.MaxOutputLength = 1000;
        Assert.Equal(1000, GameCompress.DeCompress(GameCompress.Compress(new byte[1000], false)).Length);
        // The cap is inclusive: 1000 bytes pass and 1001 throw.
        Assert.Throws<InvalidDataException>(() => GameCompress.DeCompress(GameCompress.Compress(new byte[1001], false)));
        Assert.Empty(CompressExtension.DeCompress(GameCompress.Compress(new byte[5000], false)));
    }

    [Fact]
    public void Default_cap_stops_a_small_bomb()
    {
        // One byte past the default cap. Zeros compress so well that the member stays below
        // 100,000 bytes, so input size is no guide to output size. The test sets no cap itself and
        // needs the default to be in force.
        var bomb = CompressExtension.Compress(new byte[GzipDecoder.DefaultMaxOutputLength + 1]);
        Assert.True(bomb.Length < 100_000);
        Assert.Throws<InvalidDataException>(() => GameCompress.DeCompress(bomb));
    }

    [Fact]
    public void DeCompressFromStream_closes_the_stream()
    {
        var stream = new MemoryStream(GameCompress.Compress("x"u8.ToArray(), false));
        Assert.Equal("x"u8.ToArray(), GameCompress.DeCompressFromStream(stream));
        // DeCompressFromStream takes over the stream, so a caller cannot read from it afterwards.
        Assert.False(stream.CanRead);
    }

    [Fact]
    public void A_stream_is_read_only_as_far_as_a_member_within_the_cap_can_reach()
    {
        GzipDecoder.MaxOutputLength = 1000;
        var stream = new EndlessEmptyBlocks();

        var failure = DamagedInput.EndsWithin(() => Record.Exception(() => GameCompress.DeCompressFromStream(stream)));

        Assert.IsType<InvalidDataException>(failure);
        // The stream never ends, so reading it to the end before decoding would not return. The
        // count shows that reading stopped within 2 MB for a cap of 1000 bytes.
        Assert.InRange(stream.Handed, 1, 2 * 1024 * 1024);
    }

    // A gzip header and then empty stored blocks that are never the last: deflate data that goes on for ever.
    private sealed class EndlessEmptyBlocks : Stream
    {
        private static readonly byte[] Header = [0x1F, 0x8B, 0x08, 0x00, 0, 0, 0, 0, 0, 0xFF];
        /// <summary>
        /// The first byte marks a stored block that is not the last, followed by length 0 and its
        /// complement 0xFFFF. It is valid deflate data that yields no output, so an output cap
        /// alone would never trip.
        /// </summary>
        private static readonly byte[] EmptyBlock = [0x00, 0x00, 0x00, 0xFF, 0xFF];

        /// <summary>
        /// Counts the bytes given out and also serves as the read position.
        /// </summary>
        public long Handed { get; private set; }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // Always fills the whole request, so the reader never sees the 0 that marks an end.
            // Position 10 is the first block byte, and the pattern starts again at 15, 20 and so
            // on.
            for (var i = 0; i < count; i++, Handed++)
                buffer[offset + i] = Handed < Header.Length ? Header[Handed] : EmptyBlock[(Handed - Header.Length) % EmptyBlock.Length];
            return count;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => Handed; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// A record is a four-byte length followed by that many bytes of body.
    /// </summary>
    private static byte[] RecordOf(byte[] body) => [.. BitConverter.GetBytes(body.Length), .. body];

    [Fact]
    public void MultiDeCompress_reads_flagged_records_through_gzip()
    {
        var block = RecordOf(GameCompress.Compress(Encoding.UTF8.GetBytes("第一"), false))
            .Concat(RecordOf("second"u8.ToArray()))
            .Concat(RecordOf("not gzip"u8.ToArray()))
            .Concat("ignored tail"u8.ToArray()).ToArray();

        // The flags set both how many records are read and how: true goes through gzip, where
        // plain data passes unchanged, and false is read as text. Bytes after the last flagged
        // record are ignored, so no flags give no texts.
        Assert.Equal(["第一", "second", "not gzip"], GameCompress.MultiDeCompress(block, [true, false, true]));
        Assert.Empty(GameCompress.MultiDeCompress(block, []));
    }

    /// <summary>
    /// Two records are asked for. The lengths are -1; then 10 with one byte left; then a good first
    /// record with nothing after it; then a second length cut to two of its four bytes.
    /// </summary>
    [Theory]
    [InlineData("ffffffff")]
    [InlineData("0a00000061")]
    [InlineData("0100000061")]
    [InlineData("01000000610200")]
    public void MultiDeCompress_raises_on_bad_record_lengths(string hex)
    {
        Assert.Throws<InvalidDataException>(() => GameCompress.MultiDeCompress(Convert.FromHexString(hex), [false, false]));
    }
}
