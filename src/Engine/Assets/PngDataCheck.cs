using System.Buffers.Binary;
using System.Globalization;

namespace GameEngine;

/// <summary>
/// Tells from a PNG's chunk headers alone that its image data is cut: deflate cannot expand past
/// <see cref="DeflateBound.MaxExpansion"/>:1, so image data (IDAT) that could not inflate to the rows its header
/// declares proves the file short, before a bitmap of the declared size is allocated.
/// </summary>
internal static class PngDataCheck
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Why the PNG is cut, or null when it is not a PNG or its data could hold its rows.</summary>
    public static string? Refuse(ReadOnlySpan<byte> encoded)
    {
        if (!encoded.StartsWith(Signature))
            return null;
        double rows = -1, pixelBits = 0;
        long imageData = 0;
        var at = Signature.Length;
        while (encoded.Length - at >= 8)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(encoded[at..]);
            var type = encoded.Slice(at + 4, 4);
            var present = Math.Min(length, (uint)(encoded.Length - at - 8));
            // The codec takes the first header and fails on a later one only once it reaches it, after the
            // bitmap was allocated: a later header must not stand in for the first.
            if (type.SequenceEqual("IHDR"u8) && rows < 0 && present >= 13)
            {
                var header = encoded.Slice(at + 8, 13);
                rows = BinaryPrimitives.ReadUInt32BigEndian(header[4..]);
                pixelBits = (double)BinaryPrimitives.ReadUInt32BigEndian(header) * rows * BitsPerPixel(header[9], header[8]);
            }
            else if (type.SequenceEqual("IDAT"u8))
                imageData += present;
            else if (type.SequenceEqual("IEND"u8))
                break;
            at += 12 + (int)present;
        }
        if (rows < 0 || pixelBits <= 0)
            return null;
        // Every row starts with its filter byte, and the rows hold at least all pixel bits (an interlaced image more).
        var rawAtLeast = rows + Math.Floor(pixelBits / 8);
        return DeflateBound.MaxInflatedLength(imageData) < rawAtLeast
            ? string.Format(CultureInfo.InvariantCulture, "its {0} bytes of image data cannot hold the {1} bytes of rows its header declares (it is cut)", imageData, rawAtLeast)
            : null;
    }

    // Zero for a colour type or depth the format does not define: the codec refuses those itself.
    private static long BitsPerPixel(byte colourType, byte bitDepth)
    {
        var channels = colourType switch
        {
            0 or 3 => 1,
            2 => 3,
            4 => 2,
            6 => 4,
            _ => 0,
        };
        return bitDepth is 1 or 2 or 4 or 8 or 16 ? channels * bitDepth : 0;
    }
}
