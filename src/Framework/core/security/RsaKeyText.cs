/*
 * Turns decoded RSA key bytes into RSAParameters in one pass from front to back. ReadPublic and
 * ReadPrivate each wrap the array in a KeyReader, whose single position advances with the reads,
 * so the order of the calls is the key layout itself and cannot be changed. ReadPublic takes
 * modulus and exponent from behind a fixed header; ReadPrivate takes eight integers in a row, then
 * checks and pads their lengths for the import.
 */
using System.Security.Cryptography;

/// <summary>
/// Reads the two RSA key layouts the peers send, byte for byte: anything but the expected header and
/// marker bytes gives null; a text that ends early raises, and integers that do not fit together raise a
/// <see cref="CryptographicException"/>.
/// </summary>
internal static class RsaKeyText
{
    private static ReadOnlySpan<byte> RsaEncryptionIdentifier =>
        [0x30, 0x0D, 0x06, 0x09, 0x2A, 0x86, 0x48, 0x86, 0xF7, 0x0D, 0x01, 0x01, 0x01, 0x05, 0x00];

    public static RSAParameters? ReadPublic(byte[] der)
    {
        var reader = new KeyReader(der);
        if (!reader.SkipLengthAfter(0x30))
            return null;
        if (!reader.ReadBytes(RsaEncryptionIdentifier.Length).AsSpan().SequenceEqual(RsaEncryptionIdentifier))
            return null;
        if (!reader.SkipLengthAfter(0x03) || reader.ReadByte() != 0x00)
            return null;
        if (!reader.SkipLengthAfter(0x30))
            return null;
        // Tag and length form arrive in one little-endian read: 02 81 gives 0x8102 with one size
        // byte to follow, 02 82 gives 0x8202 with two, high byte first.
        var marker = reader.ReadUInt16();
        int modulusSize;
        if (marker == 0x8102)
            modulusSize = reader.ReadByte();
        else if (marker == 0x8202)
            modulusSize = reader.ReadByte() << 8 | reader.ReadByte();
        else
            return null;
        // A positive INTEGER whose top bit is set carries a leading zero that is no part of the
        // modulus: a size of 0x0101 = 257 becomes 256.
        if (reader.PeekByte() == 0x00)
        {
            reader.ReadByte();
            modulusSize--;
        }
        var modulus = reader.ReadBytes(modulusSize);
        if (reader.ReadByte() != 0x02)
            return null;
        // The inner read runs first and supplies the count, so 03 01 00 01 yields the exponent
        // bytes 01 00 01.
        var exponent = reader.ReadBytes(reader.ReadByte());
        return new RSAParameters { Modulus = modulus, Exponent = exponent };
    }

    public static RSAParameters? ReadPrivate(byte[] der)
    {
        var reader = new KeyReader(der);
        if (!reader.SkipLengthAfter(0x30))
            return null;
        if (reader.ReadUInt16() != 0x0102 || reader.ReadByte() != 0x00)
            return null;
        // GetIntegerSize runs first and leaves the position on the first non-zero byte, where
        // ReadBytes starts. A wrong tag gives an empty array here, which the length check after
        // the last integer rejects.
        var modulus = reader.ReadBytes(reader.GetIntegerSize());
        var exponent = reader.ReadBytes(reader.GetIntegerSize());
        var d = reader.ReadBytes(reader.GetIntegerSize());
        var p = reader.ReadBytes(reader.GetIntegerSize());
        var q = reader.ReadBytes(reader.GetIntegerSize());
        var dp = reader.ReadBytes(reader.GetIntegerSize());
        var dq = reader.ReadBytes(reader.GetIntegerSize());
        var inverseQ = reader.ReadBytes(reader.GetIntegerSize());
        // Leading zeros were stripped; the platform wants D as long as the modulus and the rest half as long.
        var half = (modulus.Length + 1) / 2;
        // LeftPad can only lengthen, so values that are too long must be stopped here: a 256-byte
        // modulus gives half = 128, and a 129-byte p raises.
        if (modulus.Length == 0 || exponent.Length == 0 || d.Length == 0 || d.Length > modulus.Length
            || !FitsHalf(p, half) || !FitsHalf(q, half) || !FitsHalf(dp, half) || !FitsHalf(dq, half) || !FitsHalf(inverseQ, half))
            throw new CryptographicException("The RSA private key text is malformed: its integers are missing or do not fit the modulus.");
        return new RSAParameters
        {
            Modulus = modulus,
            Exponent = exponent,
            D = LeftPad(d, modulus.Length),
            P = LeftPad(p, half),
            Q = LeftPad(q, half),
            DP = LeftPad(dp, half),
            DQ = LeftPad(dq, half),
            InverseQ = LeftPad(inverseQ, half),
        };
    }

    private static bool FitsHalf(byte[] value, int half) => value.Length > 0 && value.Length <= half;

    /// <summary>
    /// The integers are big-endian, so zeros in front keep the value: 127 bytes padded to 128 gain
    /// one leading 0x00.
    /// </summary>
    private static byte[] LeftPad(byte[] value, int length)
    {
        if (value.Length >= length)
            return value;
        var padded = new byte[length];
        value.CopyTo(padded, length - value.Length);
        return padded;
    }

    private sealed class KeyReader(byte[] data)
    {
        private int _position;

        public byte ReadByte()
        {
            if (_position >= data.Length)
                throw new EndOfStreamException("The key text ends early.");
            return data[_position++];
        }

        public byte PeekByte()
        {
            var value = ReadByte();
            _position--;
            return value;
        }

        /// <summary>Two bytes read as a little-endian number, so 30 81 reads as 0x8130.</summary>
        public int ReadUInt16() => ReadByte() | ReadByte() << 8;

        public byte[] ReadBytes(int count)
        {
            // Comparing with the bytes left, not adding to the position, keeps a large count from
            // overflowing.
            if (count < 0 || count > data.Length - _position)
                throw new EndOfStreamException("The key text ends early.");
            var bytes = data.AsSpan(_position, count).ToArray();
            _position += count;
            return bytes;
        }

        /// <summary>Reads a tag with a long-form length (81 n or 82 n n); false for any other form.</summary>
        public bool SkipLengthAfter(byte tag)
        {
            // For tag 0x30, the bytes 30 82 read as 0x8230 and two length bytes are skipped. Their
            // value is not used; later reads bring their own sizes.
            var marker = ReadUInt16();
            if (marker == (0x8100 | tag))
                ReadByte();
            else if (marker == (0x8200 | tag))
                ReadUInt16();
            else
                return false;
            return true;
        }

        /// <summary>The size of an INTEGER's value with its leading zero bytes consumed; 0 when no INTEGER comes.</summary>
        public int GetIntegerSize()
        {
            if (ReadByte() != 0x02)
                return 0;
            var length = ReadByte();
            int count = length switch
            {
                0x81 => ReadByte(),
                0x82 => ReadByte() << 8 | ReadByte(),
                _ => length,
            };
            // The loop must read one byte too many to see where the zeros end, and the step back
            // returns it. For 02 02 00 9F, count drops from 2 to 1 and the position rests on 9F.
            while (ReadByte() == 0x00)
                count--;
            _position--;
            if (count < 0)
                throw new CryptographicException("The RSA key text is malformed: an INTEGER is shorter than its leading zeros.");
            return count;
        }
    }
}
