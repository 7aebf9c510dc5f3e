using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Assets.Network.Interface;

namespace Assets.Network;

/// <summary>
/// Builds request frames: a 32-bit length of what follows, then message id, type, command id and the body with
/// its length, then the user id and the UTF-8 token with its length only when the user id is at least 1 and the
/// token is not empty. All integers little-endian. Holds no state, so one per connection serves any thread.
/// </summary>
public sealed class RequestProtocol : IRequestProtocol
{
    public IPacket Build(IRequest request)
    {
        var frame = new byte[FrameLength(request)];
        Write(request, frame);
        return new Packet(frame);
    }

    /// <summary>Builds the request's frame into a packet that is used again, and returns it; the connection's pooled form of <see cref="Build"/>.</summary>
    internal Packet Build(IRequest request, Packet packet)
    {
        Write(request, packet.Reuse(FrameLength(request)));
        return packet;
    }

    /// <summary>The length of the request's whole frame, its length field included; refuses a request without a body.</summary>
    internal static int FrameLength(IRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var body = request.Data ?? throw new ArgumentException("The request has no body.", nameof(request));
        return 4 + 16 + body.Length + (HasUserFields(request) ? 8 + Encoding.UTF8.GetByteCount(request.Token!) : 0);
    }

    /// <summary>Writes the request's frame at the start of <paramref name="frame"/>, which holds <see cref="FrameLength"/> bytes or more.</summary>
    internal static void Write(IRequest request, Span<byte> frame)
    {
        var body = request.Data!;
        var withUser = HasUserFields(request);
        var tokenLength = withUser ? Encoding.UTF8.GetByteCount(request.Token!) : 0;
        var length = 16 + body.Length + (withUser ? 8 + tokenLength : 0);
        BinaryPrimitives.WriteInt32LittleEndian(frame, length);
        BinaryPrimitives.WriteInt32LittleEndian(frame[4..], request.MessageId);
        BinaryPrimitives.WriteInt32LittleEndian(frame[8..], (int)request.MessageType);
        BinaryPrimitives.WriteInt32LittleEndian(frame[12..], request.CommandId);
        BinaryPrimitives.WriteInt32LittleEndian(frame[16..], body.Length);
        body.CopyTo(frame[20..]);
        if (withUser)
        {
            var user = frame[(20 + body.Length)..];
            BinaryPrimitives.WriteInt32LittleEndian(user, request.UserId);
            BinaryPrimitives.WriteInt32LittleEndian(user[4..], tokenLength);
            Encoding.UTF8.GetBytes(request.Token, user[8..]);
        }
    }

    private static bool HasUserFields(IRequest request) => request.UserId >= 1 && !string.IsNullOrEmpty(request.Token);

    /// <summary>A new array: the bytes' 32-bit length, then the bytes.</summary>
    public static byte[] GetBytesWithLength(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var result = new byte[4 + bytes.Length];
        BinaryPrimitives.WriteInt32LittleEndian(result, bytes.Length);
        bytes.CopyTo(result, 4);
        return result;
    }

    /// <summary>The text in the encoding (UTF-8 when none is given) behind its 32-bit byte length.</summary>
    public static byte[] GetStringBytes(string text, Encoding? encoding = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        return GetBytesWithLength((encoding ?? Encoding.UTF8).GetBytes(text));
    }

    /// <summary>The little-endian bytes of a value by its kind; arrays and texts carry their length in front.</summary>
    public static byte[] GetBytes(object value, Encoding? encoding = null)
    {
        ArgumentNullException.ThrowIfNull(value);
        switch (value)
        {
            case byte b:
                return [b];
            case int i:
                return Int32Bytes(i);
            case bool flag:
                return [flag ? (byte)1 : (byte)0];
            case float f:
            {
                var bytes = new byte[4];
                BinaryPrimitives.WriteSingleLittleEndian(bytes, f);
                return bytes;
            }
            case double d:
            {
                var bytes = new byte[8];
                BinaryPrimitives.WriteDoubleLittleEndian(bytes, d);
                return bytes;
            }
            case long l:
            {
                var bytes = new byte[8];
                BinaryPrimitives.WriteInt64LittleEndian(bytes, l);
                return bytes;
            }
            case byte[] array:
                return GetBytesWithLength(array);
            case string text:
                return GetStringBytes(text, encoding);
            case Enum:
                return Int32Bytes(Convert.ToInt32(value, CultureInfo.InvariantCulture));
            default:
                throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Unsupported type of value. {0} - {1}", value.GetType().Name, value), nameof(value));
        }
    }

    /// <summary>Appends <see cref="GetBytes"/> of the value; texts are always written as UTF-8.</summary>
    public static void Write(Stream stream, object value, Encoding? encoding = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Write(GetBytes(value));
    }

    private static byte[] Int32Bytes(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        return bytes;
    }
}
