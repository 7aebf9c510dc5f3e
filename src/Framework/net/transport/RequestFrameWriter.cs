using System.Buffers;
using Assets.Transport.Interface;

namespace Assets.Transport;

/// <summary>
/// Lays out a request frame: L, message id, type, command id, the length-prefixed body, user id, the
/// length-prefixed UTF-8 token and the time stamp. The size is taken first, so a request the codec cannot frame
/// (no body, no token) fails before any byte is written. A zipped request whose body is still plain (the
/// session's command forms) is gzipped here, into a buffer the thread keeps, so its compressed body is never
/// an array of its own.
/// </summary>
internal static class RequestFrameWriter
{
    // Message id, type, command id, body length, user id and time stamp.
    private const int FixedFields = 4 + 4 + 4 + 4 + 4 + 8;

    // Kept per thread for the next body; one that grew past this is let go rather than held for good.
    private const int KeptCompressionCapacity = 256 * 1024;

    [ThreadStatic]
    private static MemoryStream? compressedBody;

    /// <summary>A frame in a new array of its exact size.</summary>
    public static byte[] Encode(IRequest request)
    {
        var body = Body(request);
        var frame = new byte[FrameLength(request, body)];
        Write(request, body, frame);
        return frame;
    }

    /// <summary>A frame written into the writer's next span; returns the frame's length.</summary>
    public static int Encode(IRequest request, IBufferWriter<byte> output)
    {
        var body = Body(request);
        var length = FrameLength(request, body);
        Write(request, body, output.GetSpan(length));
        output.Advance(length);
        return length;
    }

    private static int FrameLength(IRequest request, ReadOnlySpan<byte> body) =>
        4 + FixedFields + body.Length + FrameFieldWriter.SizeOf(request.Token);

    private static void Write(IRequest request, ReadOnlySpan<byte> body, Span<byte> frame)
    {
        var writer = new FrameFieldWriter(frame);
        writer.Write(FrameLength(request, body) - 4);
        writer.Write(request.MessageId);
        writer.WriteEnum(request.MessageType);
        writer.Write(request.CommandId);
        writer.Write(body);
        writer.Write(request.UserId);
        writer.Write(request.Token);
        writer.Write(request.TimeStamp);
    }

    private static ReadOnlySpan<byte> Body(IRequest request)
    {
        var data = request.Data ?? throw FrameFieldWriter.Missing();
        if (request is not RequestZip { CompressOnEncode: true })
            return data;
        var output = compressedBody ??= new MemoryStream();
        if (output.Capacity > KeptCompressionCapacity)
            compressedBody = output = new MemoryStream();
        output.SetLength(0);
        CompressExtension.CompressTo(output, data);
        return output.GetBuffer().AsSpan(0, (int)output.Length);
    }
}
