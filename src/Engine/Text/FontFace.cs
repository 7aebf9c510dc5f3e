namespace GameEngine;

/// <summary>Where a font's glyphs come from: measuring and rasterising code points at a pixel size and style.</summary>
internal abstract class FontFace : IDisposable
{
    /// <summary>The family names this face answers to, the requested one first.</summary>
    public abstract string[] FamilyNames { get; }

    public abstract bool HasCharacter(int codePoint);

    public abstract FontMetrics GetMetrics(int size, FontStyle style);

    public abstract GlyphMetrics Measure(in GlyphKey key);

    /// <summary>Writes the glyph's coverage (0–255), top row first, into a buffer of the measured box's size.</summary>
    public abstract void Rasterize(in GlyphKey key, in GlyphMetrics metrics, Span<byte> coverage);

    public virtual void Dispose()
    {
    }
}
