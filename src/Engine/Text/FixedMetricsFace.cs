namespace GameEngine;

/// <summary>
/// A machine-independent face for exact layout tests: every printable character is a solid box one advance
/// wide from the descent to the ascent; whitespace advances without ink; controls take no room.
/// </summary>
internal sealed class FixedMetricsFace : FontFace
{
    private readonly float _advancePerEm;
    private readonly float _ascentPerEm;
    private readonly float _descentPerEm;
    private readonly string[] _names;

    public FixedMetricsFace(string name, float advancePerEm, float ascentPerEm, float descentPerEm)
    {
        _names = [name];
        _advancePerEm = advancePerEm;
        _ascentPerEm = ascentPerEm;
        _descentPerEm = descentPerEm;
    }

    public override string[] FamilyNames => _names;

    public override bool HasCharacter(int codePoint) => codePoint >= 0x20 && codePoint != 0x7F;

    public override FontMetrics GetMetrics(int size, FontStyle style)
    {
        var ascent = (int)MathF.Round(_ascentPerEm * size);
        var descent = (int)MathF.Round(_descentPerEm * size);
        return new FontMetrics(ascent, descent, ascent + descent);
    }

    public override GlyphMetrics Measure(in GlyphKey key)
    {
        var advance = (int)MathF.Round(_advancePerEm * key.Size);
        if (key.CodePoint < 0x20 || key.CodePoint == 0x7F)
            return default;
        if (key.CodePoint == ' ' || key.CodePoint == 0xA0 || key.CodePoint == 0x3000)
            return new GlyphMetrics(advance, 0, 0, 0, 0);
        var metrics = GetMetrics(key.Size, key.Style);
        return new GlyphMetrics(advance, 0, -metrics.Descent, advance, metrics.Ascent + metrics.Descent);
    }

    public override void Rasterize(in GlyphKey key, in GlyphMetrics metrics, Span<byte> coverage) => coverage.Fill(255);
}
