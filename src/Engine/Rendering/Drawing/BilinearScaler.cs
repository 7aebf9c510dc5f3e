using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace GameEngine;

/// <summary>
/// Scales 8-bit RGBA pixels over a device rectangle with bilinear filtering and clamped edges, as Skia's linear
/// sampling of a non-antialiased image rect does, on the pixels themselves: Skia's raster pipeline costs several
/// times more per pixel. Each source row pair is blended down into 16-bit sums first, then each column is blended
/// across. An instance keeps its row buffers, so one thread uses one.
/// </summary>
internal sealed class BilinearScaler
{
    private const int FractionBits = 8;
    private const int One = 1 << FractionBits;

    private int[] _columns = [];
    private uint[] _columnWeights = [];
    private ushort[] _blended = [];

    /// <summary>
    /// Writes pixels [<paramref name="x0"/>, <paramref name="x1"/>) × [<paramref name="y0"/>, <paramref name="y1"/>) of
    /// <paramref name="target"/> from the image mapped onto the device rectangle <paramref name="area"/>; its first row
    /// lies at the area's bottom when <paramref name="rowsUp"/>. Premultiplied pixels are drawn over what the target
    /// holds when <paramref name="over"/> (a pixel of full alpha replaces it), else they replace it.
    /// </summary>
    public void Draw(in Pixels source, in Pixels target, (float Left, float Top, float Right, float Bottom) area, bool rowsUp, bool over,
        int x0, int y0, int x1, int y1)
    {
        if (x0 >= x1 || y0 >= y1)
            return;
        var columns = x1 - x0;
        if (_columns.Length < columns)
        {
            _columns = new int[columns];
            _columnWeights = new uint[columns];
        }
        // One spare pixel past the row's end repeats the last, so the right edge blends with itself.
        var rowLength = (source.Width + 1) * 4;
        if (_blended.Length < rowLength)
            _blended = new ushort[rowLength];
        var scaleX = source.Width / (area.Right - area.Left);
        for (var x = 0; x < columns; x++)
        {
            var u = (x0 + x + 0.5f - area.Left) * scaleX - 0.5f;
            var i = (int)MathF.Floor(u);
            _columns[x] = Math.Clamp(i, 0, source.Width - 1) * 4;
            _columnWeights[x] = i < 0 ? 0u : (uint)MathF.Round((u - i) * One);
        }
        var scaleY = source.Height / (area.Bottom - area.Top);
        for (var y = y0; y < y1; y++)
        {
            var v = (rowsUp ? area.Bottom - (y + 0.5f) : y + 0.5f - area.Top) * scaleY - 0.5f;
            var j = (int)MathF.Floor(v);
            var weight = j < 0 ? 0 : (int)MathF.Round((v - j) * One);
            BlendRows(source, Math.Clamp(j, 0, source.Height - 1), Math.Clamp(j + 1, 0, source.Height - 1), weight);
            BlendColumns(MemoryMarshal.Cast<byte, uint>(target.Span.Slice(y * target.RowBytes + x0 * 4, columns * 4)), columns, over);
        }
    }

    private void BlendRows(in Pixels source, int first, int second, int weight)
    {
        var bytes = source.Width * 4;
        var a = source.Span.Slice(first * source.RowBytes, bytes);
        var b = source.Span.Slice(second * source.RowBytes, bytes);
        var blended = _blended.AsSpan(0, bytes + 4);
        var wa = (ushort)(One - weight);
        var wb = (ushort)weight;
        var i = 0;
        for (; i + Vector128<byte>.Count <= bytes; i += Vector128<byte>.Count)
        {
            var (alo, ahi) = Vector128.Widen(Vector128.LoadUnsafe(ref MemoryMarshal.GetReference(a), (nuint)i));
            var (blo, bhi) = Vector128.Widen(Vector128.LoadUnsafe(ref MemoryMarshal.GetReference(b), (nuint)i));
            (alo * wa + blo * wb).StoreUnsafe(ref blended[0], (nuint)i);
            (ahi * wa + bhi * wb).StoreUnsafe(ref blended[0], (nuint)(i + Vector128<ushort>.Count));
        }
        for (; i < bytes; i++)
            blended[i] = (ushort)(a[i] * wa + b[i] * wb);
        blended.Slice(bytes - 4, 4).CopyTo(blended[bytes..]);
    }

    // Each load takes a pixel and the one after it; their 16-bit sums weigh in 8-bit fractions, so 32-bit lanes hold the result.
    private void BlendColumns(Span<uint> output, int columns, bool over)
    {
        ref var blended = ref _blended[0];
        var half = Vector128.Create(1u << (2 * FractionBits - 1));
        for (var x = 0; x < columns; x++)
        {
            var pair = Vector128.LoadUnsafe(ref blended, (nuint)_columns[x]);
            var wb = _columnWeights[x];
            var sum = Vector128.WidenLower(pair) * (One - wb) + Vector128.WidenUpper(pair) * wb + half;
            var channels = Vector128.ShiftRightLogical(sum, 2 * FractionBits);
            var bytes = Vector128.Narrow(Vector128.Narrow(channels, channels), Vector128<ushort>.Zero);
            var pixel = bytes.AsUInt32().ToScalar();
            output[x] = over && pixel < 0xFF000000u ? Over(pixel, output[x]) : pixel;
        }
    }

    // Source over destination, both premultiplied RGBA in little-endian order (alpha the high byte).
    private static uint Over(uint source, uint destination)
    {
        var keep = 255 - (source >> 24);
        var result = 0u;
        for (var shift = 0; shift < 32; shift += 8)
        {
            var kept = ((destination >> shift) & 0xFF) * keep + 128;
            result |= (((source >> shift) & 0xFF) + ((kept + (kept >> 8)) >> 8)) << shift;
        }
        return result;
    }

    /// <summary>8-bit RGBA pixels in memory, top row first.</summary>
    internal readonly ref struct Pixels(Span<byte> span, int width, int height, int rowBytes)
    {
        public Span<byte> Span { get; } = span;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public int RowBytes { get; } = rowBytes;
    }
}
