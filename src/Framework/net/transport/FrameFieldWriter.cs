using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;

namespace Assets.Transport;

/// <summary>
/// Writes frame fields little-endian into a span sized beforehand with <see cref="SizeOf{T}"/>. A field is
/// serialised by its type — byte, int32, bool, float, double, int64, byte array (length-prefixed), string
/// (byte-count-prefixed, UTF-8 unless told) or an enumeration (as int32); anything else is refused. The dispatch
/// is on the static type, so value fields are written without boxing.
/// </summary>
internal ref struct FrameFieldWriter(Span<byte> destination)
{
    private readonly Span<byte> _destination = destination;

    public int Position { get; private set; }

    /// <summary>The bytes <see cref="Write{T}"/> will take for the value.</summary>
    public static int SizeOf<T>(T value, Encoding? encoding = null)
    {
        if (typeof(T) == typeof(byte) || typeof(T) == typeof(bool))
            return 1;
        if (typeof(T) == typeof(int) || typeof(T) == typeof(float) || typeof(T).IsEnum)
            return 4;
        if (typeof(T) == typeof(double) || typeof(T) == typeof(long))
            return 8;
        return value switch
        {
            byte[] bytes => 4 + bytes.Length,
            string text => 4 + (encoding ?? Encoding.UTF8).GetByteCount(text),
            _ => throw Unsupported(value),
        };
    }

    public void Write<T>(T value, Encoding? encoding = null)
    {
        var rest = _destination[Position..];
        if (typeof(T) == typeof(byte))
        {
            rest[0] = Unsafe.As<T, byte>(ref value);
            Position += 1;
        }
        else if (typeof(T) == typeof(int))
            WriteInt32(rest, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(bool))
        {
            rest[0] = Unsafe.As<T, bool>(ref value) ? (byte)1 : (byte)0;
            Position += 1;
        }
        else if (typeof(T) == typeof(float))
        {
            BinaryPrimitives.WriteSingleLittleEndian(rest, Unsafe.As<T, float>(ref value));
            Position += 4;
        }
        else if (typeof(T) == typeof(double))
        {
            BinaryPrimitives.WriteDoubleLittleEndian(rest, Unsafe.As<T, double>(ref value));
            Position += 8;
        }
        else if (typeof(T) == typeof(long))
        {
            BinaryPrimitives.WriteInt64LittleEndian(rest, Unsafe.As<T, long>(ref value));
            Position += 8;
        }
        else if (typeof(T).IsEnum)
            WriteInt32(rest, EnumToInt32(value));
        else if (value is byte[] bytes)
        {
            WriteInt32(rest, bytes.Length);
            bytes.CopyTo(rest[4..]);
            Position += bytes.Length;
        }
        else if (value is string text)
        {
            var count = (encoding ?? Encoding.UTF8).GetBytes(text, rest[4..]);
            WriteInt32(rest, count);
            Position += count;
        }
        else
            throw Unsupported(value);
    }

    private void WriteInt32(Span<byte> rest, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(rest, value);
        Position += 4;
    }

    private static int EnumToInt32<T>(T value) => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, byte>(ref value),
        2 => Unsafe.As<T, short>(ref value),
        4 => Unsafe.As<T, int>(ref value),
        _ => unchecked((int)Unsafe.As<T, long>(ref value)),
    };

    private static Exception Unsupported<T>(T value) => value is null
        ? new ArgumentNullException(nameof(value), $"A frame field of type {typeof(T)} has no value.")
        : new NotSupportedException(string.Format("Unsupported type of value. {0} - {1}", value.GetType(), value));
}
