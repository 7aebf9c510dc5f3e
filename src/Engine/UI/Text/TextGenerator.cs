using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// Lays text out in pixels and keeps the result: <see cref="verts"/> holds one quad of four vertices (top-left,
/// top-right, bottom-right, bottom-left) for every UTF-16 unit laid out, so callers index quads by character.
/// Spaces, line breaks, rich-text tag characters and the low half of a surrogate pair get zero-sized quads; a quad
/// tag's placeholder box sits on the tag's first character ('&lt;') and samples the atlas's transparent corner.
/// <see cref="characters"/> has one entry per unit laid out plus one for the cursor after the text. Text is laid
/// out left to right as given (no bidirectional reordering or shaping). Populating again with the same text and
/// settings does no work.
/// </summary>
public sealed class TextGenerator
{
    private const float Tolerance = 0.01f;

    private readonly List<UIVertex> _verts;
    private readonly List<UICharInfo> _characters;
    private readonly List<UILineInfo> _lines = new();
    private readonly TextLayout _layout = new();
    private string? _lastText;
    private TextGenerationSettings _lastSettings;
    private int _lastAtlasVersion;
    private bool _valid;

    public TextGenerator()
        : this(50)
    {
    }

    public TextGenerator(int initialCapacity)
    {
        _verts = new List<UIVertex>(initialCapacity * 4);
        _characters = new List<UICharInfo>(initialCapacity + 1);
    }

    public IReadOnlyList<UIVertex> verts => _verts;

    public IReadOnlyList<UICharInfo> characters => _characters;

    public IReadOnlyList<UILineInfo> lines => _lines;

    public int vertexCount => _verts.Count;

    /// <summary>Entries of <see cref="characters"/>: the units laid out plus the end cursor.</summary>
    public int characterCount => _characters.Count;

    /// <summary>UTF-16 units laid out (truncated lines excluded); <see cref="verts"/> holds four vertices for each.</summary>
    public int characterCountVisible { get; private set; }

    public int lineCount => _lines.Count;

    /// <summary>The laid-out block: from the leftmost line start to the rightmost line end, top line's top to last line's bottom.</summary>
    public Rect rectExtents { get; private set; }

    /// <summary>The font size the last population used (the best fit's choice when it was on).</summary>
    public int fontSizeUsedForBestFit { get; private set; }

    /// <summary>Forgets the cached result, so the next population lays out again.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>Lays the text out; false (and empty results) without a font.</summary>
    public bool Populate(string? str, TextGenerationSettings settings)
    {
        str ??= string.Empty;
        var font = settings.font;
        if (_valid && font is not null && font.AtlasVersion == _lastAtlasVersion && settings.Equals(_lastSettings) && string.Equals(str, _lastText, StringComparison.Ordinal))
            return true;
        _verts.Clear();
        _characters.Clear();
        _lines.Clear();
        characterCountVisible = 0;
        rectExtents = default;
        _valid = false;
        if (font is null || font.IsDestroyed)
            return false;

        var scale = settings.scaleFactor > 0 ? settings.scaleFactor : 1f;
        var width = settings.generationExtents.X * scale;
        var height = settings.generationExtents.Y * scale;
        var wrap = settings.horizontalOverflow == HorizontalWrapMode.Wrap;
        var size = settings.resizeTextForBestFit ? BestFitSize(str, settings, scale, wrap, width, height) : settings.fontSize;
        if (!settings.resizeTextForBestFit)
            _layout.Build(str, settings, size, scale, wrap, width);
        fontSizeUsedForBestFit = size;

        var kept = KeptLineCount(settings, height);
        var keptUnits = kept < _layout.Lines.Count ? _layout.Lines[kept].Start : _layout.Units.Count;
        PrepareGlyphs(font, keptUnits);
        var complete = Emit(font, settings, kept, width, height);
        characterCountVisible = keptUnits;

        _lastText = str;
        _lastSettings = settings;
        _lastAtlasVersion = font.AtlasVersion;
        // Glyphs lost to an atlas restart by another text in between: do not keep the gaps.
        _valid = complete;
        return true;
    }

    /// <summary>Width in pixels of the text laid out on unlimited lines.</summary>
    public float GetPreferredWidth(string? str, TextGenerationSettings settings)
    {
        settings.horizontalOverflow = HorizontalWrapMode.Overflow;
        settings.verticalOverflow = VerticalWrapMode.Overflow;
        settings.resizeTextForBestFit = false;
        Populate(str, settings);
        return rectExtents.Width;
    }

    /// <summary>Height in pixels of the text laid out at the settings' width, nothing truncated.</summary>
    public float GetPreferredHeight(string? str, TextGenerationSettings settings)
    {
        settings.verticalOverflow = VerticalWrapMode.Overflow;
        settings.resizeTextForBestFit = false;
        Populate(str, settings);
        return rectExtents.Height;
    }

    // The largest size in [min, max] whose layout fits the extents; the minimum when none does.
    private int BestFitSize(string str, in TextGenerationSettings settings, float scale, bool wrap, float width, float height)
    {
        var low = Math.Max(1, Math.Min(settings.resizeTextMinSize, settings.resizeTextMaxSize));
        var high = Math.Max(low, settings.resizeTextMaxSize);
        var best = -1;
        while (low <= high)
        {
            var mid = (low + high) / 2;
            _layout.Build(str, settings, mid, scale, wrap, width);
            var fits = _layout.MaxWidth <= width + Tolerance
                && _layout.HeightOf(_layout.Lines.Count, settings.lineSpacing) <= height + Tolerance;
            if (fits)
            {
                best = mid;
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }
        var size = best > 0 ? best : Math.Max(1, Math.Min(settings.resizeTextMinSize, settings.resizeTextMaxSize));
        _layout.Build(str, settings, size, scale, wrap, width);
        return size;
    }

    private int KeptLineCount(in TextGenerationSettings settings, float height)
    {
        var lineCount = _layout.Lines.Count;
        if (settings.verticalOverflow == VerticalWrapMode.Overflow)
            return lineCount;
        var used = 0f;
        for (var i = 0; i < lineCount; i++)
        {
            var line = _layout.Lines[i];
            if (used + line.Height > height + Tolerance)
                return i;
            used += line.Height * settings.lineSpacing;
        }
        return lineCount;
    }

    // Puts the glyphs in the atlas and notes their boxes; boxes are read again when the atlas moved meanwhile
    // (this text's growth, or another text's re-population in the rebuilt notice).
    private void PrepareGlyphs(Font font, int unitCount)
    {
        var units = _layout.Units;
        var version = font.AtlasVersion;
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var complete = true;
            for (var i = 0; i < unitCount && complete; i++)
            {
                var unit = units[i];
                if (unit.Kind != TextUnitKind.Glyph || !unit.Glyph.HasInk)
                    continue;
                if (!font.TryGetRegion(unit.Key, out unit.Region))
                {
                    complete = font.AddGlyph(unit.Key, unit.Glyph);
                    font.TryGetRegion(unit.Key, out unit.Region);
                }
                units[i] = unit;
            }
            if (complete)
                break;
        }
        font.CommitAtlas();
        if (font.AtlasVersion == version)
            return;
        for (var i = 0; i < unitCount; i++)
        {
            var unit = units[i];
            if (unit.Kind != TextUnitKind.Glyph || !unit.Glyph.HasInk)
                continue;
            font.TryGetRegion(unit.Key, out unit.Region);
            units[i] = unit;
        }
    }

    /// <summary>Writes vertices, characters and lines; false when a glyph was missing from the atlas.</summary>
    private bool Emit(Font font, in TextGenerationSettings settings, int kept, float width, float height)
    {
        var complete = true;
        var pivot = settings.pivot;
        var rectLeft = -pivot.X * width;
        var rectBottom = -pivot.Y * height;
        var row = (int)settings.textAnchor / 3;
        var column = (int)settings.textAnchor % 3;
        var blockHeight = _layout.HeightOf(kept, settings.lineSpacing);
        var top = row switch
        {
            0 => rectBottom + height,
            1 => rectBottom + height - (height - blockHeight) * 0.5f,
            _ => rectBottom + blockHeight,
        };
        top = MathF.Round(top);
        var empty = font.EmptyUv;
        float left = float.MaxValue, right = float.MinValue, pen = rectLeft, lineTop = top, used = 0;
        var units = _layout.Units;
        for (var l = 0; l < kept; l++)
        {
            var line = _layout.Lines[l];
            lineTop = MathF.Round(top - used);
            used += line.Height * settings.lineSpacing;
            var lineWidth = settings.alignByGeometry ? line.InkRight - line.InkLeft : line.Width;
            var x = column switch
            {
                0 => rectLeft,
                1 => rectLeft + (width - lineWidth) * 0.5f,
                _ => rectLeft + width - lineWidth,
            };
            x = MathF.Round(x);
            left = Math.Min(left, x);
            right = Math.Max(right, x + lineWidth);
            pen = settings.alignByGeometry ? x - line.InkLeft : x;
            var baseline = lineTop - line.Ascent;
            _lines.Add(new UILineInfo
            {
                startCharIdx = line.Start,
                height = line.Height,
                topY = lineTop,
                leading = line.Height * (settings.lineSpacing - 1f),
            });
            for (var i = line.Start; i < line.End; i++)
            {
                var unit = units[i];
                _characters.Add(new UICharInfo { cursorPos = new Vector2(pen, lineTop), charWidth = unit.Advance });
                if (unit.Kind == TextUnitKind.Glyph && unit.Glyph.HasInk && unit.Region.Width > 0)
                {
                    var g = unit.Glyph;
                    AddQuad(pen + g.Left, baseline + g.Bottom, pen + g.Left + g.Width, baseline + g.Bottom + g.Height, unit.Region.UvMin, unit.Region.UvMax, unit.Color);
                }
                else if (unit.Kind == TextUnitKind.Glyph && unit.Glyph.HasInk)
                {
                    complete = false;
                    AddQuad(pen, baseline, pen, baseline, empty, empty, unit.Color);
                }
                else if (unit.Kind == TextUnitKind.Quad)
                {
                    AddQuad(pen, baseline, pen + unit.QuadWidth, baseline + unit.QuadHeight, empty, empty, unit.Color);
                }
                else
                {
                    AddQuad(pen, baseline, pen, baseline, empty, empty, unit.Color);
                }
                pen += unit.Advance;
            }
            if (settings.alignByGeometry)
                pen += line.InkLeft;
        }
        _characters.Add(new UICharInfo { cursorPos = new Vector2(pen, lineTop), charWidth = 0 });
        rectExtents = kept == 0
            ? new Rect(rectLeft, top, 0, 0)
            : Rect.MinMaxRect(left, top - blockHeight, right, top);
        return complete;
    }

    private void AddQuad(float x0, float y0, float x1, float y1, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        var vertex = UIVertex.simpleVert;
        vertex.color = color;
        vertex.position = new Vector3(x0, y1, 0);
        vertex.uv0 = new Vector4(uvMin.X, uvMax.Y, 0, 0);
        _verts.Add(vertex);
        vertex.position = new Vector3(x1, y1, 0);
        vertex.uv0 = new Vector4(uvMax.X, uvMax.Y, 0, 0);
        _verts.Add(vertex);
        vertex.position = new Vector3(x1, y0, 0);
        vertex.uv0 = new Vector4(uvMax.X, uvMin.Y, 0, 0);
        _verts.Add(vertex);
        vertex.position = new Vector3(x0, y0, 0);
        vertex.uv0 = new Vector4(uvMin.X, uvMin.Y, 0, 0);
        _verts.Add(vertex);
    }
}
