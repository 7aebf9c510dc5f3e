using System.Buffers.Binary;
using Assets.Network;

namespace Framework.Tests.net.client.connection;

public sealed class ReceiveAssemblyTests
{
    // Frames gathered the way the connection gathers them: each piece appended, every whole frame at the start of the
    // range taken, the incomplete rest kept for the next piece.
    private static List<byte[]> Gather(ReceiveAssembly assembly, byte[] stream, int pieceLength)
    {
        var frames = new List<byte[]>();
        for (var at = 0; at < stream.Length; at += pieceLength)
        {
            var range = assembly.Append(stream, at, Math.Min(pieceLength, stream.Length - at));
            while (range.Count >= 4 && range.Count >= 4 + BinaryPrimitives.ReadInt32LittleEndian(range))
            {
                var length = 4 + BinaryPrimitives.ReadInt32LittleEndian(range);
                frames.Add(range[..length].ToArray());
                range = range[length..];
            }
            if (range.Count == 0)
                assembly.Clear();
            else
                assembly.Keep(range);
        }
        return frames;
    }

    private static byte[] Frame(int bodyLength, byte fill)
    {
        var frame = new byte[4 + bodyLength];
        BinaryPrimitives.WriteInt32LittleEndian(frame, bodyLength);
        frame.AsSpan(4).Fill(fill);
        return frame;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8192)]
    public void Frames_split_anywhere_come_out_whole_and_in_order(int pieceLength)
    {
        byte[][] frames = [Frame(3, 1), Frame(20_000, 2), Frame(0, 3), Frame(9000, 4), Frame(1, 5)];

        var gathered = Gather(new ReceiveAssembly(8192, 300_000), [.. frames.SelectMany(f => f)], pieceLength);

        Assert.Equal(frames, gathered);
    }

    // Before, the start of an incomplete frame was copied out and back on every receive, and the buffer regrown to
    // each new length: a frame arriving in small pieces cost time and memory in the square of its length.
    [Fact]
    public void A_frame_arriving_in_small_pieces_costs_copies_and_memory_in_proportion_to_its_length()
    {
        var frame = Frame(256 * 1024 - 4, 9);
        var stream = (byte[])[.. Frame(10, 1), .. frame];
        var assembly = new ReceiveAssembly(8192, 300_000);
        Gather(new ReceiveAssembly(8192, 300_000), stream, 64);

        List<byte[]> gathered = [];
        var allocated = TestSupport.AllocatedBytes.Of(() => gathered = Gather(assembly, stream, 64), out _);

        Assert.Equal(frame, gathered[1]);
        // Each byte copied in once and moved to the front once, and the doublings copying the kept start of the
        // frame: together under twice its length.
        Assert.InRange(assembly.CopiedBytes, stream.Length, 5L * stream.Length);
        // The frames handed out, and a buffer that doubled up to the frame's length.
        Assert.InRange(allocated, stream.Length, 6L * stream.Length);
    }
}
