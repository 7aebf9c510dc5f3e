using SkiaSharp;

namespace GameEngine;

/// <summary>A base colour filter and an RGB tint composed in a fixed order, rebuilt only when either changes.</summary>
internal sealed class ColorFilterCache(bool tintFirst) : IDisposable
{
    private SKColorFilter? _filter;
    private SKColorFilter? _base;
    private SKColor _tint;

    /// <summary>The filter made by the last tinted <see cref="Get"/>, until disposed.</summary>
    public SKColorFilter? Current => _filter;

    /// <summary>The base filter with <paramref name="tint"/>'s RGB before or after it; the base itself when the tint is white.</summary>
    public SKColorFilter? Get(SKColorFilter? baseFilter, SKColor tint)
    {
        tint = tint.WithAlpha(255);
        if (tint == SKColors.White)
            return baseFilter;
        if (_filter is not null && tint == _tint && ReferenceEquals(baseFilter, _base))
            return _filter;
        _filter?.Dispose();
        var modulate = SKColorFilter.CreateBlendMode(tint, SKBlendMode.Modulate);
        if (baseFilter is null)
        {
            _filter = modulate;
        }
        else
        {
            _filter = tintFirst ? SKColorFilter.CreateCompose(baseFilter, modulate) : SKColorFilter.CreateCompose(modulate, baseFilter);
            modulate.Dispose();
        }
        _tint = tint;
        _base = baseFilter;
        return _filter;
    }

    public void Dispose()
    {
        _filter?.Dispose();
        _filter = null;
        _base = null;
    }
}
