using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Assets.Transport;

/// <summary>
/// Writes frame fields little-endian into a span sized beforehand: a byte, int32, bool (1 or 0), float, double,
/// int64, a byte array (int32 length, then the bytes), a string (int32 byte count, then its bytes, UTF-8 unless
/// told) or an enumeration (as int32). <see cref="WriteValue"/> picks the form by the value's run-time type and
/// refuses any other type; the typed overloads are what the encoder calls, so it boxes nothing.
/// </summary>
internal ref struct FrameFieldWriter(Span<byte> destination)
{
    private readonly Span<byte> _destination = destination;
    private int _position;

    public readonly int Position => _position;

    public static int SizeOf(byte[] value) => 4 + (value ?? throw Missing()).Length;

    public static int SizeOf(string value, Encoding? encoding = null) =>
        4 + (encoding ?? Encoding.UTF8).GetByteCount(value ?? throw Missing());

    /// <summary>The bytes <see cref="WriteValue"/> takes for the value.</summary>
    public static int SizeOf(object? value, Encoding? encoding = null) => value switch
    {
        byte or bool => 1,
        int or float or Enum => 4,
        double or long => 8,
        byte[] bytes => SizeOf(bytes),
        string text => SizeOf(text, encoding),
        _ => throw Unsupported(value),
    };

    public void Write(byte value) => _destination[_position++] = value;

    public void Write(bool value) => _destination[_position++] = value ? (byte)1 : (byte)0;

    public void Write(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_destination[_position..], value);
        _position += 4;
    }

    public void Write(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_destination[_position..], value);
        _position += 4;
    }

    public void Write(double value)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(_destination[_position..], value);
        _position += 8;
    }

    public void Write(long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(_destination[_position..], value);
        _position += 8;
    }

    public void Write(byte[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write((ReadOnlySpan<byte>)value);
    }

    /// <summary>The bytes behind their int32 length, as a byte array is written.</summary>
    public void Write(ReadOnlySpan<byte> value)
    {
        Write(value.Length);
        value.CopyTo(_destination[_position..]);
        _position += value.Length;
    }

    public void Write(string value, Encoding? encoding = null)
    {
        ArgumentNullException.ThrowIfNull(value);
        var count = (encoding ?? Encoding.UTF8).GetBytes(value, _destination[(_position + 4)..]);
        Write(count);
        _position += count;
    }

    public void WriteEnum<TEnum>(TEnum value) where TEnum : struct, Enum => Write(Unsafe.SizeOf<TEnum>() switch
    {
        1 => Unsafe.As<TEnum, byte>(ref value),
        2 => Unsafe.As<TEnum, short>(ref value),
        4 => Unsafe.As<TEnum, int>(ref value),
        _ => unchecked((int)Unsafe.As<TEnum, long>(ref value)),
    });

    /// <summary>Writes the value in the form of its run-time type.</summary>
    /// <exception cref="NotSupportedException">"Unsupported type of value. {type} - {value}".</exception>
    public void WriteValue(object? value, Encoding? encoding = null)
    {
        switch (value)
        {
            case byte b: Write(b); break;
            case int i: Write(i); break;
            case bool flag: Write(flag); break;
            case float f: Write(f); break;
            case double d: Write(d); break;
            case long l: Write(l); break;
            case byte[] bytes: Write(bytes); break;
            case string text: Write(text, encoding); break;
            case Enum e: Write(Convert.ToInt32(e, CultureInfo.InvariantCulture)); break;
            default: throw Unsupported(value);
        }
    }

    internal static ArgumentNullException Missing() => new("value", "A frame field has no value.");

    private static Exception Unsupported(object? value) => value is null
        ? Missing()
        : new NotSupportedException(string.Format(CultureInfo.InvariantCulture, "Unsupported type of value. {0} - {1}", value.GetType(), value));
}
