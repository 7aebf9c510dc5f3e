using System.Buffers.Binary;
using System.Globalization;
using Assets.Network.Interface;

namespace Assets.Network;

/// <summary>
/// Reads response frames: a 32-bit length L of what follows (20 to <see cref="MaxLength"/>), message id, type,
/// error code, command id and the body with its length; bytes between the body and the frame's end are skipped.
/// A length out of bounds is refused as soon as its four bytes are there. A body that does not fit inside its
/// own frame, an unknown type and a damaged gzip body are malformed frames. Holds no state.
/// </summary>
public sealed class ResponseProtocol : IResponseProtocol
{
    public const int MaxLength = 0x40000;

    /// <summary>The default of <see cref="MaxInflatedBodyLength"/>: 32 times the largest frame, far beyond any real answer.</summary>
    public const int DefaultMaxInflatedBodyLength = 8 * 1024 * 1024;

    private const int HeaderLength = 20;

    private static int _maxInflatedBodyLength = DefaultMaxInflatedBodyLength;

    static ResponseProtocol() => Engine.AddResetHandler(() => MaxInflatedBodyLength = DefaultMaxInflatedBodyLength);

    /// <summary>
    /// The largest body a gzipped response or broadcast may inflate to, in bytes; a body past it is a parse error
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

    public IResponse? Parse(ArraySegment<byte> range, out int readlength)
    {
        var span = range.AsSpan();
        readlength = 0;
        if (span.Length < 4)
            return null;
        var length = BinaryPrimitives.ReadInt32LittleEndian(span);
        if (length < HeaderLength || length > MaxLength)
            throw new InvalidDataException("Bad protocol");
        if (span.Length - 4 < length)
            return null;
        var messageId = BinaryPrimitives.ReadInt32LittleEndian(span[4..]);
        var type = BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
        var errorCode = BinaryPrimitives.ReadInt32LittleEndian(span[12..]);
        var commandId = BinaryPrimitives.ReadInt32LittleEndian(span[16..]);
        var bodyLength = BinaryPrimitives.ReadInt32LittleEndian(span[20..]);
        // A body reaching past its own frame would take the next frame's bytes as its own.
        if (bodyLength < 0 || bodyLength > length - HeaderLength)
            throw new InvalidDataException($"Body length {bodyLength} does not fit a frame of {length} bytes.");
        var message = Create((MessageType)type, messageId, errorCode, commandId, range.AsMemory(24, bodyLength));
        readlength = length + 4;
        return message;
    }

    // Gzipped bodies are inflated straight from the received bytes, never copied out first.
    private static IResponse Create(MessageType type, int messageId, int errorCode, int commandId, ReadOnlyMemory<byte> body) => type switch
    {
        MessageType.Pong => new Pong(messageId, errorCode),
        MessageType.Response => new Response(messageId, commandId, errorCode, body.ToArray()),
        MessageType.Broadcast => new Broadcast(commandId, body.ToArray()),
        MessageType.ResponseV2 => new ResponseV2(messageId, commandId, errorCode, body),
        MessageType.BroadcastV2 => new BroadcastV2(commandId, body),
        _ => throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "Bad message type: {0}", type)),
    };
}
