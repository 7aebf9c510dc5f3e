/*
 * Holds a 128-bit pack hash as two 64-bit halves, so comparing hashes needs no array. The byte
 * constructor and TryParse both put the first byte at the top of the high half, and ToString
 * writes the halves in that order, so bytes and text convert without reordering. Parse wraps
 * TryParse and adds only the exception.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace GameEngine;

/// <summary>A pack's 128-bit content hash; its text form is 32 lower-case hex digits in byte order.</summary>
public readonly struct PackHash : IEquatable<PackHash>
{
    private readonly ulong _high;
    private readonly ulong _low;

    public PackHash(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length != 16)
            throw new ArgumentException($"A pack hash is 16 bytes, got {bytes.Length}.", nameof(bytes));
        // Big-endian reads keep the first byte most significant: the bytes 01 to 08 (hex) give the
        // high half 0102030405060708, which prints in the same order.
        _high = BinaryPrimitives.ReadUInt64BigEndian(bytes);
        _low = BinaryPrimitives.ReadUInt64BigEndian(bytes[8..]);
    }

    /// <summary>True for the all-zero value, which no content hashes to in practice and callers use as "none".</summary>
    public bool IsZero => _high == 0 && _low == 0;

    /// <summary>Parses 32 hex digits (either case); throws <see cref="FormatException"/> on anything else.</summary>
    public static PackHash Parse(string text) =>
        TryParse(text, out var hash) ? hash : throw new FormatException($"'{text}' is not a pack hash (32 hex digits).");

    public static bool TryParse([NotNullWhen(true)] string? text, out PackHash hash)
    {
        hash = default;
        if (text is null || text.Length != 32)
            return false;
        // Sixteen digits are exactly 64 bits, so neither half can overflow; AllowHexSpecifier
        // alone refuses signs, spaces and a 0x prefix.
        if (!ulong.TryParse(text.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var high) ||
            !ulong.TryParse(text.AsSpan(16, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var low))
            return false;
        hash = new PackHash(high, low);
        return true;
    }

    private PackHash(ulong high, ulong low)
    {
        _high = high;
        _low = low;
    }

    public bool Equals(PackHash other) => _high == other._high && _low == other._low;

    public override bool Equals(object? obj) => obj is PackHash other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_high, _low);

    public static bool operator ==(PackHash left, PackHash right) => left.Equals(right);

    public static bool operator !=(PackHash left, PackHash right) => !left.Equals(right);

    public override string ToString() => string.Create(32, this, static (span, h) =>
    {
        // The x16 format pads with zeros, so a half of value 10 still fills its 16 characters, as
        // 000000000000000a.
        h._high.TryFormat(span, out _, "x16", CultureInfo.InvariantCulture);
        h._low.TryFormat(span[16..], out _, "x16", CultureInfo.InvariantCulture);
    });
}
