/*
 * Tests alpha bits a whole vector of pixels at a time, then one by one, stopping at the first
 * failure.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace GameEngine;

/// <summary>Vectorised checks over RGBA pixels.</summary>
internal static class PixelScan
{
    /// <summary>
    /// Alpha, the fourth byte in memory, is the top byte of a little-endian uint.
    /// </summary>
    private const uint AlphaMask = 0xFF000000u;

    /// <summary>True when every pixel's alpha is 255 (false for none).</summary>
    public static bool IsOpaque(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.IsEmpty)
            return false;
        var words = MemoryMarshal.Cast<Color32, uint>(pixels);
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var mask = new Vector<uint>(AlphaMask);
            for (; i + Vector<uint>.Count <= words.Length; i += Vector<uint>.Count)
            {
                if (!Vector.EqualsAll(new Vector<uint>(words[i..]) & mask, mask))
                    return false;
            }
        }
        // Checks what no full vector covered: with 8 lanes and 19 pixels, the last 3; without
        // hardware vectors, all of them.
        for (; i < words.Length; i++)
        {
            if ((words[i] & AlphaMask) != AlphaMask)
                return false;
        }
        return true;
    }
}
