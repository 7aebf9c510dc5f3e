namespace GameEngine;

/// <summary>
/// A blit pass the engine computes on the pixels themselves instead of through a Skia filter, which on the CPU
/// costs several times more: premultiplied 8-bit RGBA rows, top row first, from one buffer into another of the same size.
/// </summary>
public abstract class PixelPass
{
    /// <summary>Writes every pixel of <paramref name="destination"/> from <paramref name="source"/>; the two never overlap.</summary>
    public abstract void Run(ReadOnlySpan<byte> source, Span<byte> destination, int width, int height, int rowBytes);
}
