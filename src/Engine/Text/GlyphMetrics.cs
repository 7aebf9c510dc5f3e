namespace GameEngine;

/// <summary>
/// Measured glyph: integer advance and the ink box (left and bottom relative to the pen on the baseline, y up).
/// A zero-sized box has no ink (spaces, controls).
/// </summary>
internal readonly record struct GlyphMetrics(int Advance, int Left, int Bottom, int Width, int Height)
{
    public bool HasInk => Width > 0 && Height > 0;
}
