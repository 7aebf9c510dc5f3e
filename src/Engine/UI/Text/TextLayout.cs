/*
 * Build runs three passes over buffers the instance owns: ReadUnits fills Units, BreakLines cuts
 * them into Lines, and MeasureLines completes each line's widths and metrics. Each pass reads what
 * the one before it left, so their order is fixed. Units keeps one entry per UTF-16 unit of the
 * text, tag characters included, so an index into Units is also an index into the text. One
 * instance holds one layout: the next Build overwrites Units, Lines and MaxWidth.
 */
namespace GameEngine.UI;

/// <summary>
/// Turns a string into units (one per UTF-16 unit, rich-text tags read) and breaks them into lines at one font
/// size, in pixels. Lines wrap at spaces and around CJK characters; a word wider than the line breaks between
/// characters. Reuses its buffers, so a layout allocates nothing once they are large enough.
/// </summary>
internal sealed class TextLayout
{
    private const float Tolerance = 0.01f;

    /// <summary>
    /// Sizes of the open size tags, already scaled and rounded to pixels. The last entry is the
    /// innermost tag and applies to the text that follows.
    /// </summary>
    private readonly List<int> _sizeStack = new();
    private readonly List<Color32> _colorStack = new();

    public List<TextUnit> Units { get; } = new();

    public List<TextLine> Lines { get; } = new();

    /// <summary>The widest line's content width.</summary>
    public float MaxWidth { get; private set; }

    /// <summary>
    /// Glyphs are measured at scaled sizes, so wrapWidth must be in the same scaled pixels; it is
    /// not multiplied by scale here. A font size of 14 at scale 1.5 gives 21 pixels, and the result
    /// is held at 1 or more. The settings must carry a font.
    /// </summary>
    public void Build(string text, in TextGenerationSettings settings, int fontSize, float scale, bool wrap, float wrapWidth)
    {
        var font = settings.font!;
        ReadUnits(text, font, settings, Math.Max(1, (int)MathF.Round(fontSize * scale)), scale);
        BreakLines(wrap, wrapWidth);
        MeasureLines(font, Math.Max(1, (int)MathF.Round(fontSize * scale)));
    }

    /// <summary>Height of the first <paramref name="lineCount"/> lines, each line's height times the spacing.</summary>
    public float HeightOf(int lineCount, float lineSpacing)
    {
        var height = 0f;
        // The count must not exceed Lines.Count, or the indexer throws. A count of zero gives 0.
        for (var i = 0; i < lineCount; i++)
            height += Lines[i].Height * lineSpacing;
        return height;
    }

    private void ReadUnits(string text, Font font, in TextGenerationSettings settings, int basePixels, float scale)
    {
        Units.Clear();
        _sizeStack.Clear();
        _colorStack.Clear();
        var baseColor = settings.color.ToColor32();
        int bold = 0, italic = 0;
        for (var i = 0; i < text.Length; i++)
        {
            // Size, colour and style are taken before a tag at this position is applied, so a
            // tag's own units carry the state in force before it.
            var size = _sizeStack.Count > 0 ? _sizeStack[^1] : basePixels;
            var color = _colorStack.Count > 0 ? _colorStack[^1] : baseColor;
            var style = settings.fontStyle
                | (bold > 0 ? FontStyle.Bold : FontStyle.Normal)
                | (italic > 0 ? FontStyle.Italic : FontStyle.Normal);
            var unit = new TextUnit { Size = size, Style = style, Color = color, CodePoint = text[i] };
            // The order of the tests matters: Apply changes the open-tag state, so it may run only
            // once a tag has parsed. If either refuses, the '<' falls through and is laid out as
            // an ordinary character, as are the characters after it.
            if (settings.richText && text[i] == '<' && RichTextParser.TryParse(text, i, out var tag) && Apply(tag, scale, ref bold, ref italic))
            {
                unit.Kind = TextUnitKind.Hidden;
                if (tag.Kind == RichTextTagKind.Quad)
                {
                    unit.Kind = TextUnitKind.Quad;
                    unit.QuadWidth = tag.QuadWidth * scale;
                    unit.QuadHeight = tag.QuadHeight * scale;
                    unit.Advance = unit.QuadWidth;
                }
                // Adding copies the struct, so the edits below affect only the rest of the tag.
                // The first unit alone keeps a quad's advance; otherwise the box would be counted
                // once per tag character.
                Units.Add(unit);
                unit.Kind = TextUnitKind.Hidden;
                unit.Advance = 0;
                for (var k = 1; k < tag.Length; k++)
                    Units.Add(unit);
                // The loop's own i++ supplies the last step. A tag of 3 characters at index 5
                // fills units 5 to 7, and reading resumes at 8.
                i += tag.Length - 1;
                continue;
            }
            var codePoint = Font.CodePointAt(text, i);
            // Only '\n' breaks a line. Other control characters become Hidden, so "\r\n" gives one
            // break and a tab takes no room.
            if (text[i] == '\n')
                unit.Kind = TextUnitKind.LineBreak;
            else if (codePoint < 0 || codePoint < 0x20 || codePoint == 0x7F)
                unit.Kind = TextUnitKind.Hidden;
            else
            {
                // Must be set before Key is read, because the key is built from CodePoint, Size
                // and Style.
                unit.CodePoint = codePoint;
                unit.Glyph = font.Measure(unit.Key);
                unit.Advance = unit.Glyph.Advance;
                unit.Kind = IsSpace(codePoint) ? TextUnitKind.Space : TextUnitKind.Glyph;
            }
            Units.Add(unit);
        }
    }

    /// <summary>
    /// Updates the open-tag state and tells whether the tag counts as markup; false makes ReadUnits
    /// show it as text. Each kind has its own depth or stack, so bold and italic may close in
    /// either order.
    /// </summary>
    private bool Apply(in RichTextTag tag, float scale, ref int bold, ref int italic)
    {
        switch (tag.Kind)
        {
            case RichTextTagKind.Bold:
                bold++;
                return true;
            case RichTextTagKind.Italic:
                italic++;
                return true;
            case RichTextTagKind.BoldEnd:
                return Decrement(ref bold);
            case RichTextTagKind.ItalicEnd:
                return Decrement(ref italic);
            case RichTextTagKind.Size:
                // A size tag is absolute, not relative to the enclosing size: 20 at scale 1.5
                // pushes 30.
                _sizeStack.Add(Math.Max(1, (int)MathF.Round(tag.Size * scale)));
                return true;
            case RichTextTagKind.SizeEnd:
                return Pop(_sizeStack);
            case RichTextTagKind.Color:
                _colorStack.Add(tag.Color);
                return true;
            case RichTextTagKind.ColorEnd:
                return Pop(_colorStack);
            case RichTextTagKind.Material:
            case RichTextTagKind.MaterialEnd:
            case RichTextTagKind.Quad:
                return true;
            default:
                return false;
        }
    }

    // An end tag with nothing open is plain text.
    private static bool Decrement(ref int depth)
    {
        if (depth == 0)
            return false;
        depth--;
        return true;
    }

    private static bool Pop<T>(List<T> stack)
    {
        if (stack.Count == 0)
            return false;
        stack.RemoveAt(stack.Count - 1);
        return true;
    }

    /// <summary>
    /// Lines are contiguous: each End is the next line's Start. Empty text yields one empty line,
    /// and "a\n" yields [0, 2) and [2, 2).
    /// </summary>
    private void BreakLines(bool wrap, float wrapWidth)
    {
        Lines.Clear();
        var count = Units.Count;
        var start = 0;
        while (true)
        {
            var next = NextLineStart(start, wrap, wrapWidth);
            Lines.Add(new TextLine { Start = start, End = next });
            if (next >= count)
            {
                // A text ending in a line break has an empty last line.
                if (count > 0 && next == count && Units[count - 1].Kind == TextUnitKind.LineBreak)
                    Lines.Add(new TextLine { Start = count, End = count });
                return;
            }
            start = next;
        }
    }

    /// <summary>
    /// Returns the index after the line's last unit. The result is greater than start whenever
    /// units remain, which is what lets the loop in BreakLines end.
    /// </summary>
    private int NextLineStart(int start, bool wrap, float wrapWidth)
    {
        var width = 0f;
        var lastBreak = -1;
        for (var i = start; i < Units.Count; i++)
        {
            var unit = Units[i];
            switch (unit.Kind)
            {
                case TextUnitKind.LineBreak:
                    return i + 1;
                case TextUnitKind.Space:
                    // A space adds width but does not itself cause a wrap, so spaces may hang past
                    // the edge. With advances of 10 and a limit of 25, "ab cd" reaches 30 at the
                    // space, and 'c' then breaks at index 3.
                    width += unit.Advance;
                    lastBreak = i;
                    continue;
                case TextUnitKind.Hidden:
                    continue;
            }
            var cjk = unit.Kind == TextUnitKind.Glyph && IsCjk(unit.CodePoint);
            // Permits a break just before a CJK character; the assignment at the end of the loop
            // permits one just after it.
            if (cjk && i > start)
                lastBreak = Math.Max(lastBreak, i - 1);
            // Requiring width above zero keeps a first glyph wider than the limit on its line, so
            // each line makes progress. The tolerance absorbs rounding in the summed advances.
            // With no break point the cut falls at i: "abcd" with advances of 10 and a limit of 25
            // becomes "ab" and "cd".
            if (wrap && width > 0 && width + unit.Advance > wrapWidth + Tolerance)
                return lastBreak >= start ? lastBreak + 1 : i;
            width += unit.Advance;
            if (cjk)
                lastBreak = i;
        }
        return Units.Count;
    }

    private void MeasureLines(Font font, int basePixels)
    {
        MaxWidth = 0;
        // Runs of one size and style are the rule: look their metrics up once.
        int lastSize = -1;
        var lastStyle = FontStyle.Normal;
        FontMetrics last = default;
        for (var l = 0; l < Lines.Count; l++)
        {
            var line = Lines[l];
            float pen = 0, width = 0, inkLeft = float.MaxValue, inkRight = float.MinValue;
            int ascent = 0, descent = 0, lineHeight = 0;
            var measured = false;
            for (var i = line.Start; i < line.End; i++)
            {
                var unit = Units[i];
                // Spaces and line breaks count towards the metrics too, so a line holding only
                // '\n' gets its height from that unit's size and style.
                if (unit.Kind != TextUnitKind.Hidden)
                {
                    if (unit.Size != lastSize || unit.Style != lastStyle)
                        (last, lastSize, lastStyle) = (font.GetMetrics(unit.Size, unit.Style), unit.Size, unit.Style);
                    var m = last;
                    ascent = Math.Max(ascent, m.Ascent);
                    descent = Math.Max(descent, m.Descent);
                    lineHeight = Math.Max(lineHeight, m.LineHeight);
                    measured = true;
                }
                if (unit.Kind == TextUnitKind.Quad)
                {
                    // A quad stands on the baseline and raises only the ascent. With ascent 16,
                    // descent 4 and line height 22, a quad 30 high makes the line max(22, 30 + 4)
                    // = 34.
                    ascent = Math.Max(ascent, (int)MathF.Ceiling(unit.QuadHeight));
                    inkLeft = Math.Min(inkLeft, pen);
                    inkRight = Math.Max(inkRight, pen + unit.QuadWidth);
                }
                else if (unit.Kind == TextUnitKind.Glyph && unit.Glyph.HasInk)
                {
                    inkLeft = Math.Min(inkLeft, pen + unit.Glyph.Left);
                    inkRight = Math.Max(inkRight, pen + unit.Glyph.Left + unit.Glyph.Width);
                }
                pen += unit.Advance;
                // The pen moves over spaces, but width is taken only after glyphs and quads, which
                // leaves trailing spaces out.
                if (unit.Kind is TextUnitKind.Glyph or TextUnitKind.Quad)
                    width = pen;
            }
            if (!measured)
            {
                // Nothing visible was measured: the size comes from the line's first unit, from
                // the text's last unit for the empty line after a final '\n', or from the base
                // size for empty text.
                var size = line.Start < Units.Count ? Units[line.Start].Size : Units.Count > 0 ? Units[^1].Size : basePixels;
                var m = font.GetMetrics(size);
                (ascent, descent, lineHeight) = (m.Ascent, m.Descent, m.LineHeight);
            }
            line.Width = width;
            line.InkLeft = inkLeft == float.MaxValue ? 0 : inkLeft;
            line.InkRight = inkRight == float.MinValue ? 0 : inkRight;
            line.Ascent = ascent;
            line.Height = Math.Max(lineHeight, ascent + descent);
            // TextLine is a struct, so the edited copy has to be stored back.
            Lines[l] = line;
            MaxWidth = Math.Max(MaxWidth, width);
        }
    }

    /// <summary>
    /// The ideographic space 0x3000 belongs here and is left out of IsCjk, whose range starts at
    /// 0x3001. The no-break space 0xA0 is not listed, so it is laid out as a glyph and offers no
    /// wrap point.
    /// </summary>
    private static bool IsSpace(int codePoint) => codePoint == ' ' || codePoint == 0x3000 || codePoint == 0x2002 || codePoint == 0x2003;

    private static bool IsCjk(int c) =>
        (c >= 0x2E80 && c <= 0x2FDF) || (c >= 0x3001 && c <= 0x30FF) || (c >= 0x3100 && c <= 0x31FF) ||
        (c >= 0x3400 && c <= 0x4DBF) || (c >= 0x4E00 && c <= 0x9FFF) || (c >= 0xF900 && c <= 0xFAFF) ||
        (c >= 0xFF01 && c <= 0xFF60) || (c >= 0x20000 && c <= 0x3FFFF);
}
