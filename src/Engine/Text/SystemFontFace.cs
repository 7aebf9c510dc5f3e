/*
 * Turns a family name into measured and rasterised glyphs through Skia. A glyph request first
 * picks a typeface by code point and style, then a sized font for that typeface, and both choices
 * are cached so that Measure and Rasterize work with the same font. The caches share native Skia
 * objects, which stay alive until Dispose releases them. Skia's y axis points down while the
 * metrics handed out point up, so signs flip on the way out and again when drawing.
 */
using SkiaSharp;

namespace GameEngine;

/// <summary>
/// A system font family through Skia's font manager (fontconfig on Linux). Characters the family lacks are drawn
/// from whichever installed font the manager matches for them, so CJK and Arabic presentation forms get real glyphs.
/// Styles the family has no face for are synthesised (emboldened, slanted).
/// </summary>
internal sealed class SystemFontFace : FontFace
{
    /// <summary>
    /// Skia adds skew times y to x, and y is negative above the baseline: a point 10 pixels up
    /// moves 2 pixels right.
    /// </summary>
    private const float SyntheticSlant = -0.2f;

    private readonly string _family;
    private readonly string[] _names;
    /// <summary>
    /// Indexed by the numeric value of FontStyle, 0 to 3.
    /// </summary>
    private readonly SKTypeface?[] _primary = new SKTypeface?[4];
    private readonly Dictionary<(int CodePoint, FontStyle Style), SKTypeface> _typefaces = new();
    private readonly Dictionary<(SKTypeface Typeface, int Size, FontStyle Style), SKFont> _fonts = new();
    private readonly Dictionary<(int Size, FontStyle Style), FontMetrics> _metrics = new();
    /// <summary>
    /// Typefaces to dispose with this face. The shared SKTypeface.Default is kept out of it.
    /// </summary>
    private readonly List<SKTypeface> _owned = new();
    /// <summary>
    /// One-element scratch buffers that Measure overwrites on each call, so calls must not overlap.
    /// </summary>
    private readonly ushort[] _glyph = new ushort[1];
    private readonly float[] _width = new float[1];
    private readonly SKRect[] _bounds = new SKRect[1];

    public SystemFontFace(string family)
    {
        // Must be set before Primary runs, which looks the family up by this field.
        _family = family;
        var resolved = Primary(FontStyle.Normal).FamilyName;
        _names = string.Equals(resolved, family, StringComparison.OrdinalIgnoreCase) ? [family] : [family, resolved];
    }

    public override string[] FamilyNames => _names;

    public override bool HasCharacter(int codePoint) => Primary(FontStyle.Normal).ContainsGlyph(codePoint) || Fallback(codePoint, FontStyle.Normal) is not null;

    public override FontMetrics GetMetrics(int size, FontStyle style)
    {
        if (_metrics.TryGetValue((size, style), out var cached))
            return cached;
        var m = FontFor(Primary(style), size, style).Metrics;
        // Skia reports ascent as negative. Ascent -14.2, descent 3.6 and leading 0.4 give 15, 4
        // and a line height of 19.
        var ascent = (int)MathF.Ceiling(-m.Ascent);
        var descent = (int)MathF.Ceiling(m.Descent);
        var metrics = new FontMetrics(ascent, descent, ascent + descent + (int)MathF.Round(Math.Max(0f, m.Leading)));
        _metrics[(size, style)] = metrics;
        return metrics;
    }

    public override GlyphMetrics Measure(in GlyphKey key)
    {
        var font = FontFor(TypefaceFor(key.CodePoint, key.Style), key.Size, key.Style);
        _glyph[0] = font.Typeface.GetGlyph(key.CodePoint);
        font.GetGlyphWidths(_glyph, _width, _bounds);
        var advance = (int)MathF.Round(_width[0]);
        var b = _bounds[0];
        // Without ink only the advance matters; the zero box makes HasInk false.
        if (b.Width <= 0 || b.Height <= 0)
            return new GlyphMetrics(advance, 0, 0, 0, 0);
        // One pixel of margin keeps anti-aliased edges inside the box.
        var left = (int)MathF.Floor(b.Left) - 1;
        var right = (int)MathF.Ceiling(b.Right) + 1;
        var top = (int)MathF.Floor(b.Top) - 1;
        var bottom = (int)MathF.Ceiling(b.Bottom) + 1;
        // With b.Top -9.3 and b.Bottom 2.1, top is -11 and bottom is 4, so the glyph gets Bottom
        // -4 and Height 15.
        return new GlyphMetrics(advance, left, -bottom, right - left, bottom - top);
    }

    public override void Rasterize(in GlyphKey key, in GlyphMetrics metrics, Span<byte> coverage)
    {
        // The metrics must come from Measure for the same key, or the drawing misses the box.
        // Bottom -4 plus Height 15 puts the baseline 11 rows below the top edge.
        var font = FontFor(TypefaceFor(key.CodePoint, key.Style), key.Size, key.Style);
        var info = new SKImageInfo(metrics.Width, metrics.Height, SKColorType.Alpha8, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            // Pen at the box's left edge offset, baseline at the box's top edge offset (top-down rows).
            canvas.DrawText(char.ConvertFromUtf32(key.CodePoint), -metrics.Left, metrics.Bottom + metrics.Height, SKTextAlign.Left, font, paint);
        }
        // Bitmap rows may be padded to a stride wider than the glyph, while the coverage buffer is
        // tightly packed, so rows are copied singly.
        var pixels = bitmap.GetPixelSpan();
        var stride = bitmap.RowBytes;
        for (var row = 0; row < metrics.Height; row++)
            pixels.Slice(row * stride, metrics.Width).CopyTo(coverage.Slice(row * metrics.Width, metrics.Width));
    }

    private SKTypeface TypefaceFor(int codePoint, FontStyle style)
    {
        if (_typefaces.TryGetValue((codePoint, style), out var typeface))
            return typeface;
        var primary = Primary(style);
        // When no font has the character the primary is used anyway, so the result is never null
        // and the font's missing-glyph shape is drawn.
        typeface = primary.ContainsGlyph(codePoint) ? primary : Fallback(codePoint, style) ?? primary;
        _typefaces[(codePoint, style)] = typeface;
        return typeface;
    }

    private SKTypeface? Fallback(int codePoint, FontStyle style)
    {
        var match = SKFontManager.Default.MatchCharacter(_family, ToSkia(style), null, codePoint);
        if (match is null)
            return null;
        // The manager's suggestion counts only if it really holds the glyph. A rejected match is
        // disposed here because it never enters the owned list.
        if (!match.ContainsGlyph(codePoint))
        {
            match.Dispose();
            return null;
        }
        _owned.Add(match);
        return match;
    }

    private SKTypeface Primary(FontStyle style)
    {
        var index = (int)style;
        if (_primary[index] is { } known)
            return known;
        // Falls back to the family without a style; FontFor then synthesises what the typeface
        // lacks.
        var typeface = SKFontManager.Default.MatchFamily(_family, ToSkia(style)) ?? SKFontManager.Default.MatchFamily(_family);
        if (typeface is null)
        {
            typeface = SKTypeface.Default;
            // The constructor resolves Normal first, so warning for that style alone reports a
            // missing family once.
            if (style == FontStyle.Normal)
                EngineLog.LogWarning($"Font family '{_family}' is not installed; using '{typeface.FamilyName}'.");
        }
        else
        {
            _owned.Add(typeface);
        }
        _primary[index] = typeface;
        return typeface;
    }

    private SKFont FontFor(SKTypeface typeface, int size, FontStyle style)
    {
        if (_fonts.TryGetValue((typeface, size, style), out var font))
            return font;
        // BoldAndItalic is 3, both bits set, so each effect is decided separately: a bold, upright
        // typeface is only slanted. Style is in the cache key because one typeface can serve
        // several styles.
        font = new SKFont(typeface, size)
        {
            Edging = SKFontEdging.Antialias,
            Subpixel = false,
            Hinting = SKFontHinting.Slight,
            Embolden = (style & FontStyle.Bold) != 0 && !typeface.IsBold,
            SkewX = (style & FontStyle.Italic) != 0 && !typeface.IsItalic ? SyntheticSlant : 0f,
        };
        _fonts[(typeface, size, style)] = font;
        return font;
    }

    private static SKFontStyle ToSkia(FontStyle style) => style switch
    {
        FontStyle.Bold => SKFontStyle.Bold,
        FontStyle.Italic => SKFontStyle.Italic,
        FontStyle.BoldAndItalic => SKFontStyle.BoldItalic,
        _ => SKFontStyle.Normal,
    };

    public override void Dispose()
    {
        // Fonts go before the typefaces they draw with, and the lookups are emptied so no disposed
        // object is handed out again.
        foreach (var font in _fonts.Values)
            font.Dispose();
        _fonts.Clear();
        foreach (var typeface in _owned)
            typeface.Dispose();
        _owned.Clear();
        _typefaces.Clear();
        Array.Clear(_primary);
        base.Dispose();
    }
}
