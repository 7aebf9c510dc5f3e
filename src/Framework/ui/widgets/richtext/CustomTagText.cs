using System.Numerics;
using GameEngine.UI;
using static QuorvaneUI.TagGenerator;

namespace QuorvaneUI;

/// <summary>
/// Owns the raw text of the UI text beside it: formats its custom tags into the UI text when the text
/// changes, hands each tag's laid-out position to the layouter registered for its name, and hides the
/// placeholder glyphs of the tags in every copy of the mesh. An idle frame does no work.
/// </summary>
public sealed class CustomTagText : Behaviour, IMeshModifier
{
    private readonly CustomTextFormatter _textFormatter = new();
    private readonly Dictionary<string, Action<TagInfo, Vector2>> _tagLayouter = new();
    private readonly TextGenerator _layoutGenerator = new();
    private readonly Action _onUITextLayoutDirty;
    private string _text = "";
    private List<TagInfo> _tags = new();
    private bool _layoutDirty;
    private bool _textDirty;
    // The raw text whose formatting failed: it is logged once and not tried again until the text changes.
    private string? _failedText;
    private Text? _uiText;
    private Text? _subscribed;

    public CustomTagText() => _onUITextLayoutDirty = MarkAllDirty;

    public event Action? onLayoutBegin;

    public Text? uiText => _uiText ??= GetComponent<Text>();

    public CustomTextFormatter textFormatter => _textFormatter;

    /// <summary>The top-level tags of the last formatting.</summary>
    public List<TagInfo> tags => _tags;

    public bool layoutDirty => _layoutDirty;

    public bool textDirty => _textDirty;

    public string text
    {
        get => _text;
        set => SetText(value);
    }

    public void SetText(string text)
    {
        text ??= "";
        if (text == _text)
            return;
        _text = text;
        MarkAllDirty();
    }

    public void AddTagFormatter(string tagName, CustomTextFormatter.TagFormatter tagFormatter) =>
        _textFormatter.AddTagFormatter(tagName, tagFormatter);

    /// <summary>Registers the one layouter of a tag name; a second one for the same name is refused.</summary>
    public void RegOnTagLayout(string tagName, Action<TagInfo, Vector2> layouter) => _tagLayouter.Add(tagName, layouter);

    public bool isCharVisible(int charIndex) => true;

    public void ModifyMesh(VertexHelper verts)
    {
        if (!IsActiveAndEnabled || uiText is not { } target || verts.currentIndexCount == 0)
            return;
        var visible = target.cachedTextGenerator.characterCountVisible;
        if (visible == 0)
            return;
        var vertCount = verts.currentVertCount;
        var perChar = 6 * vertCount / verts.currentIndexCount;
        var perCopy = visible * perChar;
        if (perCopy == 0)
            return;
        var copies = vertCount / perCopy;
        var vertex = default(UIVertex);
        for (var t = 0; t < _tags.Count; t++)
        {
            var tag = _tags[t];
            if (!tag.quad || tag.formatedPositionIndex < 0)
                continue;
            for (var c = 0; c < copies; c++)
            {
                var first = perChar * tag.formatedPositionIndex + c * perCopy;
                var last = Math.Min(first + perChar, vertCount);
                for (var i = first; i < last; i++)
                {
                    verts.PopulateUIVertex(ref vertex, i);
                    vertex.uv0 = Vector4.Zero;
                    verts.SetUIVertex(vertex, i);
                }
            }
        }
    }

    protected override void OnEnable()
    {
        if (uiText is { } target)
        {
            target.RegisterDirtyLayoutCallback(_onUITextLayoutDirty);
            _subscribed = target;
        }
    }

    protected override void OnDisable()
    {
        _subscribed?.UnregisterDirtyLayoutCallback(_onUITextLayoutDirty);
        _subscribed = null;
    }

    protected override void OnRectTransformDimensionsChange() => _layoutDirty = true;

    protected override void LateUpdate()
    {
        if (_textDirty)
            FormatText();
        if (_layoutDirty && _tags.Count > 0)
            LayOutTags();
    }

    private void MarkAllDirty()
    {
        _layoutDirty = true;
        _textDirty = true;
    }

    private void FormatText()
    {
        if (uiText is not { } target)
            return;
        if (_text == _failedText)
        {
            _textDirty = false;
            return;
        }
        var formatted = new List<TagInfo>();
        string shown;
        try
        {
            shown = _textFormatter.Format(_text, formatted);
        }
        catch (Exception e)
        {
            // Text may come from players or servers: keep the last good content and say so once.
            _failedText = _text;
            _textDirty = false;
            QVDebug.LogError("Tags of [" + _text + "] not formatted: " + e.Message, QVLogFlags.Default, this);
            return;
        }
        _failedText = null;
        _tags = formatted;
        target.text = shown;
        _textDirty = false;
    }

    private void LayOutTags()
    {
        _layoutDirty = false;
        if (uiText is not { } target)
            return;
        Guarded.InvokeEach(onLayoutBegin, this);
        _layoutGenerator.Populate(target.text, target.GetGenerationSettings(target.rectTransform.rect.Size));
        var count = _layoutGenerator.characterCount;
        var unitsPerPixel = 1f / target.pixelsPerUnit;
        for (var i = 0; i < _tags.Count; i++)
        {
            var tag = _tags[i];
            if (tag.formatedPositionIndex >= count)
                break;
            if (tag.formatedPositionIndex >= 0 && _tagLayouter.TryGetValue(tag.tagName, out var layouter))
                Guarded.Invoke(layouter, tag, LaidOutAt(tag) * unitsPerPixel, this);
        }
    }

    // A placeholder's lower-left corner, where its quad stands on the line's baseline; other tags' cursor position
    // (the top of their line). Every laid-out character has one quad of four vertices, in character order.
    private Vector2 LaidOutAt(TagInfo tag)
    {
        var index = tag.formatedPositionIndex;
        var verts = _layoutGenerator.verts;
        if (!tag.quad || 4 * index + 4 > verts.Count)
            return _layoutGenerator.characters[index].cursorPos;
        var corner = new Vector2(float.MaxValue);
        for (var v = 4 * index; v < 4 * index + 4; v++)
            corner = Vector2.Min(corner, new Vector2(verts[v].position.X, verts[v].position.Y));
        return corner;
    }
}
