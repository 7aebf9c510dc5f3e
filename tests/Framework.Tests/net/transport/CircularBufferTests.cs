/*
 * Checks that CircularBuffer returns bytes in the order written and keeps Length right while data
 * crosses its 8192-byte chunks. Array, stream and async forms are covered, along with their
 * different answers to asking for too much.
 */
using Assets.Transport.Utility;

namespace Framework.Tests.net.transport;

public sealed class CircularBufferTests
{
    /// <summary>
    /// Neighbouring bytes differ by 31 modulo 256, so a byte lost or doubled at a chunk edge shows
    /// up in the comparison. The seed shifts the sequence.
    /// </summary>
    private static byte[] Pattern(int count, int seed = 0)
    {
        var bytes = new byte[count];
        for (var i = 0; i < count; i++)
            bytes[i] = (byte)((i + seed) * 31);
        return bytes;
    }

    /// <summary>
    /// The sizes land on and beside chunk edges. With 20000, 8191 and 5000 the read stops one byte
    /// short of the first edge, leaving 11809 bytes and then 16809 after the second write.
    /// </summary>
    [Theory]
    // write, read, then write again: Length and the bytes read back stay right across chunk edges
    [InlineData(100, 40, 0)]
    [InlineData(8192, 8192, 10)]
    [InlineData(8192, 100, 8192)]
    [InlineData(20000, 8191, 5000)]
    [InlineData(3 * 8192, 2 * 8192 + 1, 1)]
    public void Length_and_content_hold_across_chunks(int first, int read, int second)
    {
        var buffer = new CircularBuffer();
        var all = Pattern(first + second);
        buffer.Write(all, 0, first);
        var head = new byte[read];
        Assert.Equal(read, buffer.Read(head, 0, read));
        Assert.Equal(first - read, buffer.Length);

        buffer.Write(all, first, second);
        Assert.Equal(first - read + second, buffer.Length);
        var rest = new byte[buffer.Length];
        Assert.Equal(rest.Length, buffer.Read(rest, 0, rest.Length));

        Assert.Equal(all[..read], head);
        Assert.Equal(all[read..], rest);
        Assert.Equal(0, buffer.Length);
    }

    [Fact]
    public void Read_wants_room_for_offset_plus_count_and_reads_at_most_length()
    {
        var buffer = new CircularBuffer();
        buffer.Write(Pattern(10), 0, 10);

        // Offset 2 plus count 7 needs 9 bytes of room in an array of 8. The refusal consumes
        // nothing, as the next read still gets all ten bytes.
        var error = Assert.Throws<InvalidOperationException>(() => buffer.Read(new byte[8], 2, 7));
        Assert.Equal("bufferList length < coutn, buffer length: 8 2 7", error.Message);

        var target = new byte[50];
        Assert.Equal(10, buffer.Read(target, 5, 40));
        Assert.Equal(Pattern(10), target[5..15]);
        Assert.Equal(0, buffer.Read(target, 0, 1));
    }

    [Fact]
    public async Task Stream_forms_move_the_same_bytes()
    {
        var buffer = new CircularBuffer();
        var data = Pattern(10000, 7);
        buffer.Write(new MemoryStream(data));
        Assert.Equal(10000, buffer.Length);

        // Unlike the array form, which returns fewer bytes, the stream form refuses a count above
        // Length.
        var error = Assert.Throws<InvalidOperationException>(() => buffer.Read(new MemoryStream(), 10001));
        Assert.Equal("bufferList length < count, 10000 10001", error.Message);

        var output = new MemoryStream();
        buffer.Read(output, 100);
        // One call reads no further than the end of the current chunk: 8092 bytes after the 100
        // already taken, 8192 in total.
        await buffer.ReadAsync(output);
        Assert.Equal(8192, output.Length);
        Assert.Equal(data[..8192], output.ToArray());

        var source = new MemoryStream(Pattern(9000, 3));
        var total = 0;
        int count;
        // WriteAsync returns the number of bytes it took and 0 at the end of the source, so it is
        // repeated until then.
        while ((count = await buffer.WriteAsync(source)) > 0)
            total += count;
        Assert.Equal(9000, total);
        Assert.Equal(10000 - 8192 + 9000, buffer.Length);

        Assert.Throws<NotImplementedException>(buffer.Flush);
        Assert.Throws<NotImplementedException>(() => buffer.Seek(0, SeekOrigin.Begin));
        Assert.Throws<NotImplementedException>(() => buffer.SetLength(0));
        Assert.Equal((true, false, true), (buffer.CanRead, buffer.CanSeek, buffer.CanWrite));
    }
}
