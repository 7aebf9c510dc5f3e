using GameEngine.UI;

/// <summary>
/// Letter spacing for a text: moves the quads of each line apart by <see cref="Spacing"/>, keeping a left line's
/// start, a centred line's middle and a right line's end in place. Needs the text's six-vertex-per-character stream,
/// line breaks included.
/// </summary>
public sealed partial class UITextSpacing : Behaviour, IMeshModifier
{
    private readonly List<UIVertex> _vertexList = new();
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
        vh.GetUIVertexStream(_vertexList);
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
            SpaceLine(vh, line, last ? line.VertexCount + 5 : line.VertexCount - 1, alignment);
            if (last)
                break;
            end = line.EndVertexIndex;
            lineStart = lineBreak + 1;
        }
    }

    private void SpaceLine(VertexHelper vh, Line line, int span, Alignment alignment)
    {
        var start = line.StartVertexIndex;
        var centreShift = (span / 6 % 2 == 0 ? 0.5f : 0f) - span / 12;
        var last = Math.Min(line.EndVertexIndex, _vertexList.Count - 1);
        for (var index = start; index <= last; index++)
        {
            var k = (index - start) / 6;
            var offset = alignment switch
            {
                Alignment.Left => _spacing * k,
                Alignment.Centre => _spacing * (k + centreShift),
                _ => _spacing * ((index - span - start) / 6 + 1),
            };
            var vertex = _vertexList[index];
            vertex.position.X += offset;
            _vertexList[index] = vertex;
            switch (index % 6)
            {
                case < 3:
                    vh.SetUIVertex(vertex, index - 2 * (index / 6));
                    break;
                case 4:
                    vh.SetUIVertex(vertex, 4 * (index / 6) + 3);
                    break;
            }
        }
    }
}
