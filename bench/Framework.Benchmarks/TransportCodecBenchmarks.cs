/*
 * Compares encoding a request and decoding a response through GameCodec with hand-written versions
 * of the same work. Setup prepares one request and one response frame, which all iterations reuse.
 * The encode floors go through WriteFields, into a shared scratch array or a new one; the decode
 * benchmarks all read the same response frame. Each benchmark returns a sum built from its
 * results, so the work cannot be dropped as unused.
 */
using System.Buffers.Binary;
using System.Text;
using Assets.Transport;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Framework.Benchmarks;

/// <summary>
/// The transport codec over 100,000 frames (256-byte body, 32-byte token) beside the floor: the same fields
/// written into and read from one preallocated array with BinaryPrimitives, and that floor again with the
/// allocations the codec must make (the frame; the body and the response object).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class TransportCodecBenchmarks
{
    /// <summary>
    /// Also given as OperationsPerInvoke, so results are reported per frame; a loop that ran any
    /// other number of times would make those figures wrong.
    /// </summary>
    private const int Frames = 100_000;
    private const int BodyBytes = 256;

    private readonly GameCodec _codec = new();
    private Request _request = null!;
    private byte[] _body = [];
    private string _token = "";
    private byte[] _responseFrame = [];
    private byte[] _scratch = [];
    private byte[] _bodyScratch = [];

    [GlobalSetup]
    public void Setup()
    {
        _body = new byte[BodyBytes];
        // The fixed seed gives the same body bytes in each run.
        new Random(3).NextBytes(_body);
        _token = new string('t', 32);
        _request = new Request(17, 1001, _body) { UserId = 42, Token = _token, TimeStamp = 1767225600000 };
        // A 4-byte length prefix, 32 bytes of fixed fields (six of 4 bytes and the 8-byte time
        // stamp), the body and the token: 324 in all. The token takes 32 bytes because each 't' is
        // one byte in UTF-8.
        _scratch = new byte[4 + 32 + BodyBytes + 32];
        _bodyScratch = new byte[BodyBytes];
        // The length prefix, five 4-byte fields, the body and the time stamp: 288 bytes.
        _responseFrame = new byte[4 + 20 + BodyBytes + 8];
        var frame = _responseFrame.AsSpan();
        // The prefix counts what follows it and not itself: 288 - 4 = 284.
        BinaryPrimitives.WriteInt32LittleEndian(frame, _responseFrame.Length - 4);
        BinaryPrimitives.WriteInt32LittleEndian(frame[4..], 17);
        BinaryPrimitives.WriteInt32LittleEndian(frame[8..], 3);
        // Bytes 12 to 15, which the decode floors read as the error, keep the zero of the new
        // array.
        BinaryPrimitives.WriteInt32LittleEndian(frame[16..], 1001);
        BinaryPrimitives.WriteInt32LittleEndian(frame[20..], BodyBytes);
        _body.CopyTo(frame[24..]);
        BinaryPrimitives.WriteInt64LittleEndian(frame[(24 + BodyBytes)..], 1767225600000);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames), BenchmarkCategory("Encode")]
    public int Floor_Encode()
    {
        var sum = 0;
        for (var i = 0; i < Frames; i++)
            sum += WriteFields(_scratch);
        return sum;
    }

    /// <summary>The floor with the one allocation an encode must make: the frame array.</summary>
    [Benchmark(OperationsPerInvoke = Frames), BenchmarkCategory("Encode")]
    public int Floor_Encode_into_a_new_frame()
    {
        var sum = 0;
        for (var i = 0; i < Frames; i++)
            sum += WriteFields(new byte[_scratch.Length]);
        return sum;
    }

    /// <summary>
    /// Fills the target with one request frame and returns the low byte of the user id, 42 here, so
    /// 100,000 of them add up to 4,200,000 and stay inside an int. The prefix is taken from the
    /// target's length, so the array must be exactly as long as the frame.
    /// </summary>
    private int WriteFields(byte[] target)
    {
        var frame = target.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(frame, frame.Length - 4);
        BinaryPrimitives.WriteInt32LittleEndian(frame[4..], _request.MessageId);
        BinaryPrimitives.WriteInt32LittleEndian(frame[8..], (int)_request.MessageType);
        BinaryPrimitives.WriteInt32LittleEndian(frame[12..], _request.CommandId);
        BinaryPrimitives.WriteInt32LittleEndian(frame[16..], _body.Length);
        _body.CopyTo(frame[20..]);
        var at = 20 + _body.Length;
        BinaryPrimitives.WriteInt32LittleEndian(frame[at..], _request.UserId);
        // The token is written before its length because GetBytes returns the byte count, which
        // also places the time stamp. With a 256-byte body, at is 276, the token starts at 284 and
        // the time stamp at 316.
        var tokenBytes = Encoding.UTF8.GetBytes(_token, frame[(at + 8)..]);
        BinaryPrimitives.WriteInt32LittleEndian(frame[(at + 4)..], tokenBytes);
        BinaryPrimitives.WriteInt64LittleEndian(frame[(at + 8 + tokenBytes)..], _request.TimeStamp);
        return frame[at];
    }

    [Benchmark(OperationsPerInvoke = Frames), BenchmarkCategory("Encode")]
    public int GameCodec_EncodeRequest()
    {
        var sum = 0;
        for (var i = 0; i < Frames; i++)
            sum += _codec.EncodeRequest(_request).Length;
        return sum;
    }

    /// <summary>
    /// A second baseline is possible because results are grouped by category, and each category has
    /// its own.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Frames), BenchmarkCategory("Decode")]
    public long Floor_Decode()
    {
        long sum = 0;
        for (var i = 0; i < Frames; i++)
        {
            var frame = _responseFrame.AsSpan();
            var length = BinaryPrimitives.ReadInt32LittleEndian(frame);
            var messageId = BinaryPrimitives.ReadInt32LittleEndian(frame[4..]);
            var type = BinaryPrimitives.ReadInt32LittleEndian(frame[8..]);
            var error = BinaryPrimitives.ReadInt32LittleEndian(frame[12..]);
            var command = BinaryPrimitives.ReadInt32LittleEndian(frame[16..]);
            var bodyLength = BinaryPrimitives.ReadInt32LittleEndian(frame[20..]);
            // CopyTo throws if the body is longer than _bodyScratch, so both sizes come from
            // BodyBytes.
            frame.Slice(24, bodyLength).CopyTo(_bodyScratch);
            // Summing every field keeps all the reads in use; the five ints come to 1,305 a frame
            // before the long is added.
            sum += length + messageId + type + error + command + BinaryPrimitives.ReadInt64LittleEndian(frame[(24 + bodyLength)..]);
        }
        return sum;
    }

    /// <summary>The floor with the two allocations a decode must make: the body array and the response object.</summary>
    [Benchmark(OperationsPerInvoke = Frames), BenchmarkCategory("Decode")]
    public long Floor_Decode_into_a_new_body_and_response()
    {
        long sum = 0;
        for (var i = 0; i < Frames; i++)
        {
            var frame = _responseFrame.AsSpan();
            var messageId = BinaryPrimitives.ReadInt32LittleEndian(frame[4..]);
            var error = BinaryPrimitives.ReadInt32LittleEndian(frame[12..]);
            var command = BinaryPrimitives.ReadInt32LittleEndian(frame[16..]);
            var bodyLength = BinaryPrimitives.ReadInt32LittleEndian(frame[20..]);
            // ToArray gives the response a body array of its own. The length prefix and the type
            // are not read here, unlike in Floor_Decode.
            var response = new Response(messageId, command, error, frame.Slice(24, bodyLength).ToArray())
            {
                TimeStamp = BinaryPrimitives.ReadInt64LittleEndian(frame[(24 + bodyLength)..]),
            };
            sum += response.TimeStamp;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Frames), BenchmarkCategory("Decode")]
    public long GameCodec_DecodeResponse()
    {
        long sum = 0;
        // The frame goes in whole, length prefix included; a null result would throw here and not
        // be skipped.
        for (var i = 0; i < Frames; i++)
            sum += _codec.DecodeResponse(_responseFrame)!.TimeStamp;
        return sum;
    }
}
