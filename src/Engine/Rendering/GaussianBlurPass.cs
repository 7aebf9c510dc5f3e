using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace GameEngine;

/// <summary>
/// A Gaussian blur along one axis with edges clamped, as Skia's blur filter of that sigma draws it: its kernel as
/// integer weights summing to 256, applied to each byte of a pixel with vectors of 16-bit sums (255 × 256 cannot
/// overflow them). Keeps the matching Skia filter for where the pixels are not in memory.
/// </summary>
internal sealed class GaussianBlurPass : PixelPass, IDisposable
{
    private const int WeightBits = 8;
    private const int Pixel = 4;

    private readonly ushort[] _weights;
    private readonly int _radius;
    private readonly bool _across;
    private byte[] _row = [];

    public GaussianBlurPass(float sigma, bool across)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sigma);
        _across = across;
        _weights = Weights(sigma);
        _radius = _weights.Length / 2;
        Filter = across ? SKImageFilter.CreateBlur(sigma, 0f, SKShaderTileMode.Clamp) : SKImageFilter.CreateBlur(0f, sigma, SKShaderTileMode.Clamp);
    }

    /// <summary>The Skia filter that draws the same blur.</summary>
    public SKImageFilter Filter { get; }

    /// <summary>
    /// Skia's raster Gaussian: three box blurs of a window of sigma × 3√(2π)/4 + ½ (floored) pixels — for an even
    /// window two of that width shifted half a pixel either way and one a pixel wider — as one kernel, scaled to
    /// integer weights from −radius to +radius that sum to exactly 256 so flat areas stay as they are.
    /// </summary>
    internal static ushort[] Weights(float sigma)
    {
        var window = (int)Math.Floor(sigma * 3 * Math.Sqrt(2 * Math.PI) / 4 + 0.5);
        if (window <= 1)
            return [1 << WeightBits];
        var radius = window % 2 == 1 ? 3 * (window - 1) / 2 : 3 * window / 2 - 1;
        var counts = new long[radius * 2 + 1];
        counts[radius] = 1;
        var half = window / 2;
        if (window % 2 == 1)
        {
            for (var i = 0; i < 3; i++)
                counts = Box(counts, -half, half);
        }
        else
        {
            counts = Box(counts, -half, half - 1);
            counts = Box(counts, -half + 1, half);
            counts = Box(counts, -half, half);
        }
        var total = 0L;
        foreach (var c in counts)
            total += c;
        var weights = new ushort[counts.Length];
        var sum = 0;
        for (var k = 0; k < counts.Length; k++)
            sum += weights[k] = (ushort)Math.Round((double)counts[k] / total * (1 << WeightBits));
        weights[radius] = (ushort)(weights[radius] + (1 << WeightBits) - sum);
        return weights;
    }

    // The kernel convolved with a box over offsets [low, high]; the kernel's array is wide enough for the result.
    private static long[] Box(long[] kernel, int low, int high)
    {
        var result = new long[kernel.Length];
        for (var i = 0; i < kernel.Length; i++)
        {
            for (var j = low; j <= high; j++)
            {
                var from = i - j;
                if (from >= 0 && from < kernel.Length)
                    result[i] += kernel[from];
            }
        }
        return result;
    }

    public override void Run(ReadOnlySpan<byte> source, Span<byte> destination, int width, int height, int rowBytes)
    {
        if (_across)
            RunAcross(source, destination, width, height, rowBytes);
        else
            RunDown(source, destination, width, height, rowBytes);
    }

    // Each row is copied with its edge pixels repeated radius times on both sides, so every output reads in bounds.
    private void RunAcross(ReadOnlySpan<byte> source, Span<byte> destination, int width, int height, int rowBytes)
    {
        var bytes = width * Pixel;
        var padded = (width + 2 * _radius) * Pixel;
        if (_row.Length < padded)
            _row = new byte[padded];
        var row = _row.AsSpan(0, padded);
        for (var y = 0; y < height; y++)
        {
            var line = source.Slice(y * rowBytes, bytes);
            var first = MemoryMarshal.Read<uint>(line);
            var last = MemoryMarshal.Read<uint>(line[(bytes - Pixel)..]);
            MemoryMarshal.Cast<byte, uint>(row[..(_radius * Pixel)]).Fill(first);
            line.CopyTo(row[(_radius * Pixel)..]);
            MemoryMarshal.Cast<byte, uint>(row[(_radius * Pixel + bytes)..]).Fill(last);
            var output = destination.Slice(y * rowBytes, bytes);
            if (bytes < Vector<byte>.Count)
            {
                for (var i = 0; i < bytes; i++)
                {
                    var sum = 0;
                    for (var k = 0; k < _weights.Length; k++)
                        sum += _weights[k] * row[i + k * Pixel];
                    output[i] = Round(sum);
                }
                continue;
            }
            for (var i = 0; i < bytes; i += Vector<byte>.Count)
            {
                // The last block ends at the row's end, overlapping the one before: it writes the same values.
                var at = Math.Min(i, bytes - Vector<byte>.Count);
                Store(output, at, Sum(row, at, Pixel));
            }
        }
    }

    private void RunDown(ReadOnlySpan<byte> source, Span<byte> destination, int width, int height, int rowBytes)
    {
        var bytes = width * Pixel;
        for (var y = 0; y < height; y++)
        {
            var output = destination.Slice(y * rowBytes, bytes);
            if (bytes < Vector<byte>.Count)
            {
                for (var i = 0; i < bytes; i++)
                {
                    var sum = 0;
                    for (var k = 0; k < _weights.Length; k++)
                        sum += _weights[k] * source[SourceRow(y, k, height) * rowBytes + i];
                    output[i] = Round(sum);
                }
                continue;
            }
            for (var i = 0; i < bytes; i += Vector<byte>.Count)
            {
                var at = Math.Min(i, bytes - Vector<byte>.Count);
                var lo = Vector<ushort>.Zero;
                var hi = Vector<ushort>.Zero;
                for (var k = 0; k < _weights.Length; k++)
                {
                    var v = Load(source, SourceRow(y, k, height) * rowBytes + at);
                    Vector.Widen(v, out var vlo, out var vhi);
                    lo += vlo * _weights[k];
                    hi += vhi * _weights[k];
                }
                Store(output, at, (lo, hi));
            }
        }
    }

    private int SourceRow(int y, int k, int height) => Math.Clamp(y + k - _radius, 0, height - 1);

    private (Vector<ushort> Lo, Vector<ushort> Hi) Sum(ReadOnlySpan<byte> row, int at, int step)
    {
        var lo = Vector<ushort>.Zero;
        var hi = Vector<ushort>.Zero;
        for (var k = 0; k < _weights.Length; k++)
        {
            Vector.Widen(Load(row, at + k * step), out var vlo, out var vhi);
            lo += vlo * _weights[k];
            hi += vhi * _weights[k];
        }
        return (lo, hi);
    }

    private static Vector<byte> Load(ReadOnlySpan<byte> span, int at) =>
        Vector.LoadUnsafe(ref MemoryMarshal.GetReference(span), (nuint)at);

    private static void Store(Span<byte> span, int at, (Vector<ushort> Lo, Vector<ushort> Hi) sums)
    {
        var half = new Vector<ushort>(1 << (WeightBits - 1));
        var lo = Vector.ShiftRightLogical(sums.Lo + half, WeightBits);
        var hi = Vector.ShiftRightLogical(sums.Hi + half, WeightBits);
        Vector.Narrow(lo, hi).StoreUnsafe(ref MemoryMarshal.GetReference(span), (nuint)at);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte Round(int sum) => (byte)((sum + (1 << (WeightBits - 1))) >> WeightBits);

    public void Dispose() => Filter.Dispose();
}
