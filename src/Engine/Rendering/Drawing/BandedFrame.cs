using System.Runtime.InteropServices;
using SkiaSharp;

namespace GameEngine;

/// <summary>
/// The frame's one RGBA pixel buffer with one surface per horizontal band of its rows.
/// A draw list is played into the bands on several threads at once (each band its own executor, the list
/// translated to the band's rows), so the frame costs about one band's time.
/// </summary>
internal sealed unsafe class BandedFrame : IBandJob, IDisposable
{
    private readonly SKSurface[] _bandSurfaces;
    private readonly SKPixmap[] _bandPixels;
    private readonly DrawExecutor[] _executors;
    private readonly int[] _bandTops;
    private DrawList? _list;
    private float _dirtyTop, _dirtyBottom;

    public BandedFrame(int width, int height, int bands)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Frame size must be positive, got {width}x{height}.");
        Width = width;
        Height = height;
        RowBytes = width * 4;
        Pixels = (byte*)NativeMemory.AllocZeroed((nuint)(RowBytes * height));
        bands = Math.Clamp(bands, 1, Math.Max(1, height / 16));
        _bandSurfaces = new SKSurface[bands];
        _bandPixels = new SKPixmap[bands];
        _executors = new DrawExecutor[bands];
        _bandTops = new int[bands + 1];
        for (var b = 0; b <= bands; b++)
            _bandTops[b] = (int)((long)height * b / bands);
        for (var b = 0; b < bands; b++)
        {
            var rows = _bandTops[b + 1] - _bandTops[b];
            var start = Pixels + (long)_bandTops[b] * RowBytes;
            _bandSurfaces[b] = CreateSurface(width, rows, start);
            _bandPixels[b] = new SKPixmap(new SKImageInfo(width, rows, SKColorType.Rgba8888, SKAlphaType.Premul), (IntPtr)start, RowBytes);
            _executors[b] = new DrawExecutor();
        }
    }

    public int Width { get; }

    public int Height { get; }

    public int RowBytes { get; }

    public int BandCount => _bandSurfaces.Length;

    /// <summary>The frame's pixels: premultiplied RGBA, top row first.</summary>
    public byte* Pixels { get; }

    public ReadOnlySpan<byte> Bytes => new(Pixels, RowBytes * Height);

    /// <summary>Bands drawn by the last <see cref="Draw"/>.</summary>
    public int BandsDrawn { get; private set; }

    /// <summary>Plays the list into every band that holds rows in [<paramref name="top"/>, <paramref name="bottom"/>); bands run in parallel when there are several.</summary>
    public void Draw(DrawList list, float top = float.MinValue, float bottom = float.MaxValue)
    {
        _list = list;
        _dirtyTop = top;
        _dirtyBottom = bottom;
        var drawn = 0;
        for (var b = 0; b < _bandSurfaces.Length; b++)
            drawn += Touches(b) ? 1 : 0;
        BandsDrawn = drawn;
        try
        {
            if (_bandSurfaces.Length == 1)
                RunBand(0);
            else
                BandWorkers.Shared.Run(this, _bandSurfaces.Length);
        }
        finally
        {
            _list = null;
        }
    }

    private bool Touches(int band) => _bandTops[band] < _dirtyBottom && _bandTops[band + 1] > _dirtyTop;

    public void RunBand(int band)
    {
        if (!Touches(band))
            return;
        var canvas = _bandSurfaces[band].Canvas;
        _executors[band].Execute(_list!, canvas, _bandTops[band], _bandTops[band + 1] - _bandTops[band], _bandPixels[band]);
        canvas.Flush();
    }

    private static SKSurface CreateSurface(int width, int height, byte* pixels) =>
        SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul), (IntPtr)pixels, width * 4)
        ?? throw new InvalidOperationException($"Skia could not create a {width}x{height} surface.");

    public void Dispose()
    {
        foreach (var s in _bandSurfaces)
            s.Dispose();
        foreach (var e in _executors)
            e.Dispose();
        foreach (var p in _bandPixels)
            p.Dispose();
        NativeMemory.Free(Pixels);
    }
}
