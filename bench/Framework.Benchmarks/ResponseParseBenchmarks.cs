/*
 * Joins generated response frames into one byte array, then walks that array from start to end in
 * two ways. Each walk keeps an offset, adds four values per frame to a sum and steps on by the
 * frame's size. Setup has to fill the array first, because both loops stop at its length and would
 * return 0 on an empty one.
 */
using System.Buffers.Binary;
using Assets.Network;
using BenchmarkDotNet.Attributes;
using TestSupport;

namespace Framework.Benchmarks;

/// <summary>
/// The older TCP stack's parser reading 100,000 response frames out of one gathered range, beside the floor:
/// the same fields read with <see cref="BinaryPrimitives"/> and the same body copies.
/// </summary>
[MemoryDiagnoser]
public class ResponseParseBenchmarks
{
    private const int Frames = 100_000;
    private readonly ResponseProtocol _parser = new();
    private byte[] _range = [];

    [GlobalSetup]
    public void Setup()
    {
        using var gathered = new MemoryStream();
        var body = new byte[32];
        for (var i = 0; i < Frames; i++)
        {
            body[0] = (byte)i;
            // Values vary with i: frame 5 passes 5, 1 and 105, and the first body byte wraps, so
            // frame 256 holds 0 again.
            gathered.Write(LoopbackFramePeer.ResponseFrame(i, 3, i & 3, 100 + (i & 7), body));
        }
        _range = gathered.ToArray();
    }

    [Benchmark(Baseline = true)]
    public long Floor_BinaryPrimitives()
    {
        long sum = 0;
        var offset = 0;
        while (offset < _range.Length)
        {
            var span = _range.AsSpan(offset);
            var length = BinaryPrimitives.ReadInt32LittleEndian(span);
            var messageId = BinaryPrimitives.ReadInt32LittleEndian(span[4..]);
            var errorCode = BinaryPrimitives.ReadInt32LittleEndian(span[12..]);
            var commandId = BinaryPrimitives.ReadInt32LittleEndian(span[16..]);
            var bodyLength = BinaryPrimitives.ReadInt32LittleEndian(span[20..]);
            var body = span.Slice(24, bodyLength).ToArray();
            sum += messageId + errorCode + commandId + body[0];
            // The length prefix leaves out its own 4 bytes; without adding them the next read
            // would start inside this frame.
            offset += length + 4;
        }
        return sum;
    }

    [Benchmark]
    public long ResponseProtocol_Parse()
    {
        long sum = 0;
        var offset = 0;
        while (offset < _range.Length)
        {
            // The segment runs to the end of the range, so only readlength tells where the next
            // frame starts.
            var message = _parser.Parse(new ArraySegment<byte>(_range, offset, _range.Length - offset), out var readlength);
            sum += message!.MessageId + message.ErrorCode + message.CommandId + message.Data![0];
            offset += readlength;
        }
        return sum;
    }
}
