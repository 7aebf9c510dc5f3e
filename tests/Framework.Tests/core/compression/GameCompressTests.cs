using System.Buffers.Binary;
using System.IO.Compression;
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

    private static readonly string PythonText = string.Concat(Enumerable.Repeat("Python wrote this member. ", 8));

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static byte[] Sample(int length)
    {
        var data = new byte[length];
        for (var i = 0; i < length; i++)
            data[i] = (byte)(i * 7 % 251 ^ i / 97);
        return data;
    }

    private static byte[] InflateWithRuntime(byte[] member)
    {
        using var gzip = new GZipStream(new MemoryStream(member), CompressionMode.Decompress);
        using var output = new MemoryStream();
        gzip.CopyTo(output);
        return output.ToArray();
    }

    [Fact]
    public void Crc32_matches_the_standard_check_value()
    {
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
        var data = Sample(1000);
        Assert.Equal(Crc32.Compute(data), Crc32.Append(Crc32.Compute(data.AsSpan(0, 13)), data.AsSpan(13)));
    }

    [Fact]
    public void Compress_without_clock_is_repeatable_with_the_fixed_header()
    {
        var data = Sample(5000);
        var first = GameCompress.Compress(data, false);
        var second = GameCompress.Compress(data, false);

        Assert.Equal(first, second);
        Assert.Equal(new byte[] { 0x1F, 0x8B, 0x08, 0x00, 0x00, 0x50, 0x70, 0x5D, 0x00, 0xFF }, first[..10]);
        Assert.Equal(Crc32.Compute(data), BinaryPrimitives.ReadUInt32LittleEndian(first.AsSpan(first.Length - 8)));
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

        var expected = (int)(new DateTime(2026, 3, 1, 20, 0, 0) - new DateTime(1970, 1, 1)).TotalSeconds;
        Assert.Equal(expected, BinaryPrimitives.ReadInt32LittleEndian(now.AsSpan(4)));
        Assert.Equal(expected + 1, BinaryPrimitives.ReadInt32LittleEndian(later.AsSpan(4)));
        Assert.Equal(now[8..], later[8..]);
    }

    [Fact]
    public void Empty_input_gives_a_valid_member_from_both_compressors()
    {
        foreach (var member in new[] { GameCompress.Compress([], false), CompressExtension.Compress([]) })
        {
            Assert.Equal(new byte[8], member[^8..]);
            Assert.Empty(InflateWithRuntime(member));
            Assert.Empty(GameCompress.DeCompress(member));
        }
        Assert.Equal(0x03, CompressExtension.Compress([])[9]);
    }

    [Fact]
    public void Members_of_other_writers_decompress()
    {
        var data = Sample(70_000);
        Assert.Equal(data, GameCompress.DeCompress(CompressExtension.Compress(data)));
        Assert.Equal(data, CompressExtension.DeCompress(GameCompress.Compress(data, false)));
        Assert.Equal(PythonText, Encoding.UTF8.GetString(CompressExtension.DeCompress(Convert.FromHexString(PythonMemberHex))));
    }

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
        Assert.Same(plain, GameCompress.DeCompress(plain));

        using var log = new LogCapture();
        Assert.Empty(CompressExtension.DeCompress(plain));
        Assert.Single(log.Errors);
    }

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
        var member = spoil(GameCompress.Compress(Sample(20_000), false));

        Assert.Throws<InvalidDataException>(() => GameCompress.DeCompress(member));
        using var log = new LogCapture();
        Assert.True(CompressExtension.DeCompress(member).Length == 0, damage);
        Assert.Single(log.Errors);
    }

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

    [Fact]
    public void Data_after_the_member_is_ignored()
    {
        var data = Sample(10_000);
        var member = GameCompress.Compress(data, false);
        Assert.Equal(data, GameCompress.DeCompress([.. member, .. "trailing"u8]));
    }

    [Fact]
    public void Output_cap_is_enforced_at_the_byte()
    {
        GzipDecoder.MaxOutputLength = 1000;
        Assert.Equal(1000, GameCompress.DeCompress(GameCompress.Compress(new byte[1000], false)).Length);
        Assert.Throws<InvalidDataException>(() => GameCompress.DeCompress(GameCompress.Compress(new byte[1001], false)));
        Assert.Empty(CompressExtension.DeCompress(GameCompress.Compress(new byte[5000], false)));
    }

    [Fact]
    public void Default_cap_stops_a_small_bomb()
    {
        var bomb = CompressExtension.Compress(new byte[GzipDecoder.DefaultMaxOutputLength + 1]);
        Assert.True(bomb.Length < 100_000);
        Assert.Throws<InvalidDataException>(() => GameCompress.DeCompress(bomb));
    }

    [Fact]
    public void DeCompressFromStream_closes_the_stream()
    {
        var stream = new MemoryStream(GameCompress.Compress("x"u8.ToArray(), false));
        Assert.Equal("x"u8.ToArray(), GameCompress.DeCompressFromStream(stream));
        Assert.False(stream.CanRead);
    }

    private static byte[] Record(byte[] body) => [.. BitConverter.GetBytes(body.Length), .. body];

    [Fact]
    public void MultiDeCompress_reads_flagged_records_through_gzip()
    {
        var block = Record(GameCompress.Compress(Encoding.UTF8.GetBytes("第一"), false))
            .Concat(Record("second"u8.ToArray()))
            .Concat(Record("not gzip"u8.ToArray()))
            .Concat("ignored tail"u8.ToArray()).ToArray();

        Assert.Equal(["第一", "second", "not gzip"], GameCompress.MultiDeCompress(block, [true, false, true]));
        Assert.Empty(GameCompress.MultiDeCompress(block, []));
    }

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
