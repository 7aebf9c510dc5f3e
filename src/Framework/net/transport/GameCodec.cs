using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using Assets.Transport.Interface;

namespace Assets.Transport;

/// <summary>
/// The transport frame codec. A request frame is written once, into an array of its final size or straight into
/// the buffer of a channel that gathers frames: L, message id, type, command id, the length-prefixed body, user
/// id, the length-prefixed UTF-8 token and the time stamp. A response frame is read only within its own L + 4 bytes, because channels hand over pooled buffers that may
/// hold stale bytes beyond it. Stateless and thread-safe.
/// </summary>
public class GameCodec : IClientCodec
{
    /// <summary>The largest response length field accepted.</summary>
    public const int MaxLength = 0x10000;

    /// <summary>The default of <see cref="MaxInflatedBodyLength"/>: 128 times the largest frame, far beyond any real answer.</summary>
    public const int DefaultMaxInflatedBodyLength = 8 * 1024 * 1024;

    private static int _maxInflatedBodyLength = DefaultMaxInflatedBodyLength;

    private const int MinLength = 20;
    private const int TimeStampSize = 8;

    static GameCodec() => Engine.AddResetHandler(() => MaxInflatedBodyLength = DefaultMaxInflatedBodyLength);

    /// <summary>
    /// The largest body a zipped response or broadcast may inflate to, in bytes; a body past it fails the decode
    /// before more than this much memory is spent on it. The gzip decoder's own cap applies as well.
    /// </summary>
    public static int MaxInflatedBodyLength
    {
        get => Volatile.Read(ref _maxInflatedBodyLength);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Volatile.Write(ref _maxInflatedBodyLength, value);
        }
    }

    public byte[] EncodeRequest(IRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return RequestFrameWriter.Encode(request);
    }

    /// <summary>The same frame written into the writer's buffer, for a channel that gathers frames; returns its length.</summary>
    internal int EncodeRequest(IRequest request, IBufferWriter<byte> output)
    {
        ArgumentNullException.ThrowIfNull(request);
        return RequestFrameWriter.Encode(request, output);
    }

    /// <exception cref="InvalidDataException">The frame is malformed: "Bad protocol", "Bad message type: …", a body
    /// length outside the frame, a frame ending inside its time stamp, or a compressed body that does not inflate.</exception>
    public IResponse? DecodeResponse(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (buffer.Length <= 3)
            return null;
        var length = BinaryPrimitives.ReadInt32LittleEndian(buffer);
        if (length < MinLength || length > MaxLength)
            throw new InvalidDataException("Bad protocol");
        if (buffer.Length - 4 < length)
            return null;
        var frame = buffer.AsSpan(4, length);
        var messageId = BinaryPrimitives.ReadInt32LittleEndian(frame);
        var type = BinaryPrimitives.ReadInt32LittleEndian(frame[4..]);
        var errorCode = BinaryPrimitives.ReadInt32LittleEndian(frame[8..]);
        var commandId = BinaryPrimitives.ReadInt32LittleEndian(frame[12..]);
        var bodyLength = BinaryPrimitives.ReadInt32LittleEndian(frame[16..]);
        var afterBody = length - MinLength - bodyLength;
        if (bodyLength < 0 || afterBody < 0)
            throw new InvalidDataException($"Bad body length: {bodyLength} in a frame of {length} bytes");
        if (afterBody is > 0 and < TimeStampSize)
            throw new InvalidDataException($"Bad frame length: {length} ends inside the time stamp after a body of {bodyLength} bytes");
        if (!IsResponseType(type))
            throw new InvalidDataException("Bad message type: " + TypeName(type));
        // A pong carries no body of its own; whatever the frame holds there is ignored. A gzip body is inflated
        // straight from the buffer, the others are copied out of it.
        var body = buffer.AsMemory(4 + MinLength, bodyLength);
        var timeStamp = afterBody == 0 ? 0 : BinaryPrimitives.ReadInt64LittleEndian(frame[(MinLength + bodyLength)..]);
        BaseResponse response = (MessageType)type switch
        {
            MessageType.Pong => new Pong(messageId, errorCode),
            MessageType.Response => new Response(messageId, commandId, errorCode, body.ToArray()),
            MessageType.Broadcast => new Broadcast(commandId, body.ToArray()),
            MessageType.ResponseZip => new ResponseZip(messageId, commandId, errorCode, body),
            _ => new BroadcastZip(commandId, body),
        };
        response.TimeStamp = timeStamp;
        return response;
    }

    private static bool IsResponseType(int type) => (MessageType)type is MessageType.Pong or MessageType.Response
        or MessageType.Broadcast or MessageType.ResponseZip or MessageType.BroadcastZip;

    private static string TypeName(int type) =>
        type is >= (int)MessageType.Ping and <= (int)MessageType.BroadcastZip ? ((MessageType)type).ToString() : type.ToString(CultureInfo.InvariantCulture);
}
