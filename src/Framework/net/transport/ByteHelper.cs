/*
 * Extension methods that turn bytes into text and store numbers or byte runs in an existing array.
 * The writes all take their destination from Target, and none returns a new position, so the
 * caller advances the offset itself.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Assets.Transport;

/// <summary>Hex text of bytes, bytes as text, and little-endian writes into byte arrays.</summary>
public static class ByteHelper
{
    /// <summary>
    /// Two upper-case digits, zero-padded: 10 gives "0A".
    /// </summary>
    public static string ToHex(this byte b) => b.ToString("X2", CultureInfo.InvariantCulture);

    public static string ToHex(this byte[] bytes) => Convert.ToHexString(bytes);

    /// <summary>Every byte formatted with <paramref name="format"/> (a numeric format, culture-invariant), concatenated.</summary>
    public static string ToHex(this byte[] bytes, string format)
    {
        // The capacity fits two characters per byte, and the builder grows for longer formats.
        // With "X2" the bytes 1 and 255 give "01FF"; with "X" they give "1FF", where byte
        // boundaries are lost.
        var text = new StringBuilder(bytes.Length * 2);
        foreach (var b in bytes)
            text.Append(b.ToString(format, CultureInfo.InvariantCulture));
        return text.ToString();
    }

    public static string ToHex(this byte[] bytes, int offset, int count) => Convert.ToHexString(bytes, offset, count);

    /// <summary>
    /// Uses the runtime's default encoding, while Utf8ToStr fixes its own.
    /// </summary>
    public static string ToStr(this byte[] bytes) => Encoding.Default.GetString(bytes);

    public static string ToStr(this byte[] bytes, int index, int count) => Encoding.Default.GetString(bytes, index, count);

    public static string Utf8ToStr(this byte[] bytes) => Encoding.UTF8.GetString(bytes);

    public static string Utf8ToStr(this byte[] bytes, int index, int count) => Encoding.UTF8.GetString(bytes, index, count);

    /// <summary>
    /// Writing 0x01020304 at offset 2 stores 04 03 02 01 in bytes 2 to 5.
    /// </summary>
    public static void WriteTo(this byte[] bytes, int offset, uint num) => BinaryPrimitives.WriteUInt32LittleEndian(Target(bytes, offset, 4), num);

    public static void WriteTo(this byte[] bytes, int offset, int num) => BinaryPrimitives.WriteInt32LittleEndian(Target(bytes, offset, 4), num);

    /// <summary>
    /// The argument's type sets the width: a plain literal 5 picks the int overload and fills four
    /// bytes, so one byte needs a cast.
    /// </summary>
    public static void WriteTo(this byte[] bytes, int offset, byte num) => Target(bytes, offset, 1)[0] = num;

    public static void WriteTo(this byte[] bytes, int offset, short num) => BinaryPrimitives.WriteInt16LittleEndian(Target(bytes, offset, 2), num);

    public static void WriteTo(this byte[] bytes, int offset, ushort num) => BinaryPrimitives.WriteUInt16LittleEndian(Target(bytes, offset, 2), num);

    /// <summary>
    /// Copies the bytes alone, without a length prefix.
    /// </summary>
    public static void WriteTo(this byte[] bytes, int offset, ReadOnlySpan<byte> source) => source.CopyTo(Target(bytes, offset, source.Length));

    // Slicing checks the whole range up front, so a write past the end changes nothing and raises.
    private static Span<byte> Target(byte[] bytes, int offset, int count) => bytes.AsSpan(offset, count);
}
