using GameEngine.UI;

/// <summary>
/// Letter spacing for a text: moves the quads of each line apart by <see cref="Spacing"/>, keeping a left line's
/// start, a centred line's middle and a right line's end in place. Needs the text's six-vertex-per-character stream,
/// line breaks included; only positions change.
/// </summary>
public sealed partial class UITextSpacing : Behaviour, IMeshModifier
{
    private Text? _text;
    private float _spacing = 1;

    private enum Alignment
    {
        Left,
        Centre,
        Right,
    }

    [Serialized]
    public float Spacing
    {
        get => _spacing;
        set
        {
            if (_spacing == value)
                return;
            _spacing = value;
            TextComponent?.SetVerticesDirty();
        }
    }

    private Text? TextComponent => _text.IsAlive() ? _text : _text = GetComponent<Text>();

    protected override void OnEnable() => TextComponent?.SetVerticesDirty();

    protected override void OnDisable() => TextComponent?.SetVerticesDirty();

    public void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.currentVertCount == 0 || TextComponent is not { } text)
            return;
        var alignment = ((int)text.alignment % 3) switch
        {
            0 => Alignment.Left,
            1 => Alignment.Centre,
            _ => Alignment.Right,
        };
        var quads = Math.Min(vh.currentVertCount / 4, vh.currentIndexCount / 6);
        var content = text.text;
        var lineStart = 0;
        var end = -1;
        while (true)
        {
            var lineBreak = content.IndexOf('\n', lineStart);
            var last = lineBreak < 0;
            var length = (last ? content.Length : lineBreak) - lineStart;
            // A line owns its break's quad; the last line has none.
            var line = new Line(end + 1, last ? length : length + 1);
            SpaceLine(vh, line, last ? line.VertexCount + 5 : line.VertexCount - 1, alignment, quads);
            if (last)
                break;
            end = line.EndVertexIndex;
            lineStart = lineBreak + 1;
        }
    }

    // The six stream vertices of a character share one offset, so each quad's four mesh vertices move alike.
    private void SpaceLine(VertexHelper vh, Line line, int span, Alignment alignment, int quads)
    {
        var start = line.StartVertexIndex;
        var centreShift = (span / 6 % 2 == 0 ? 0.5f : 0f) - span / 12;
        var lastQuad = Math.Min(line.EndVertexIndex / 6, quads - 1);
        for (var quad = start / 6; quad <= lastQuad; quad++)
        {
            var index = quad * 6;
            var k = (index - start) / 6;
            var offset = alignment switch
            {
                Alignment.Left => _spacing * k,
                Alignment.Centre => _spacing * (k + centreShift),
                _ => _spacing * ((index - span - start) / 6 + 1),
            };
            for (var v = quad * 4; v < quad * 4 + 4; v++)
            {
                var position = vh.GetPosition(v);
                position.X += offset;
                vh.SetPosition(v, position);
            }
        }
    }
}
