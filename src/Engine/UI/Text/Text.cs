using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// A graphic that draws a string in a font: one quad per UTF-16 unit from <see cref="cachedTextGenerator"/>
/// (so its triangle stream holds six vertices per character, line breaks included), textured by the font's glyph
/// atlas and tinted by the vertex colours. Reports its preferred size to layout. Without a font it draws nothing.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private readonly UIVertex[] _quad = new UIVertex[4];
    private Font? _font;
    private Font? _subscribedFont;
    private string _text = string.Empty;
    private int _fontSize = 14;
    private FontStyle _fontStyle;
    private float _lineSpacing = 1f;
    private bool _supportRichText = true;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _alignByGeometry;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private bool _resizeTextForBestFit;
    private int _resizeTextMinSize = 10;
    private int _resizeTextMaxSize = 40;
    private TextGenerator? _textCache;
    private TextGenerator? _layoutCache;
    private bool _populating;

    [Serialized]
    public Font? font
    {
        get => _font;
        set
        {
            if (ReferenceEquals(_font, value))
                return;
            _font = value;
            if (IsActiveAndEnabled)
                Subscribe();
            SetAllDirty();
        }
    }

    /// <summary>The string shown; null reads back as empty.</summary>
    [Serialized]
    public virtual string text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(_text, value, StringComparison.Ordinal))
                return;
            _text = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    [Serialized]
    public int fontSize { get => _fontSize; set => SetLayoutProperty(ref _fontSize, value); }

    [Serialized]
    public FontStyle fontStyle { get => _fontStyle; set => SetLayoutProperty(ref _fontStyle, value); }

    /// <summary>Line advance as a multiple of the line height.</summary>
    [Serialized]
    public float lineSpacing { get => _lineSpacing; set => SetLayoutProperty(ref _lineSpacing, value); }

    [Serialized]
    public bool supportRichText { get => _supportRichText; set => SetLayoutProperty(ref _supportRichText, value); }

    [Serialized]
    public TextAnchor alignment { get => _alignment; set => SetLayoutProperty(ref _alignment, value); }

    /// <summary>Aligns lines by their glyphs' ink instead of their advances.</summary>
    [Serialized]
    public bool alignByGeometry { get => _alignByGeometry; set => SetLayoutProperty(ref _alignByGeometry, value); }

    [Serialized]
    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set => SetLayoutProperty(ref _horizontalOverflow, value); }

    [Serialized]
    public VerticalWrapMode verticalOverflow { get => _verticalOverflow; set => SetLayoutProperty(ref _verticalOverflow, value); }

    /// <summary>Picks the largest size between the minimum and maximum at which the text fits its rect.</summary>
    [Serialized]
    public bool resizeTextForBestFit { get => _resizeTextForBestFit; set => SetLayoutProperty(ref _resizeTextForBestFit, value); }

    [Serialized]
    public int resizeTextMinSize { get => _resizeTextMinSize; set => SetLayoutProperty(ref _resizeTextMinSize, value); }

    [Serialized]
    public int resizeTextMaxSize { get => _resizeTextMaxSize; set => SetLayoutProperty(ref _resizeTextMaxSize, value); }

    /// <summary>The generator the mesh is built from; its characters and lines are in pixels (divide by <see cref="pixelsPerUnit"/>).</summary>
    public TextGenerator cachedTextGenerator => _textCache ??= new TextGenerator(_text.Length);

    /// <summary>A second generator for measuring, so layout queries do not disturb the drawn result.</summary>
    public TextGenerator cachedTextGeneratorForLayout => _layoutCache ??= new TextGenerator();

    /// <summary>Pixels per local unit: the canvas's scale factor (1 without a canvas).</summary>
    public float pixelsPerUnit => canvas?.scaleFactor ?? 1f;

    public override Texture mainTexture => _font?.Texture ?? base.mainTexture;

    public virtual float minWidth => 0;

    public virtual float preferredWidth =>
        cachedTextGeneratorForLayout.GetPreferredWidth(_text, GetGenerationSettings(Vector2.Zero)) / pixelsPerUnit;

    public virtual float flexibleWidth => -1;

    public virtual float minHeight => 0;

    public virtual float preferredHeight =>
        cachedTextGeneratorForLayout.GetPreferredHeight(_text, GetGenerationSettings(new Vector2(GetPixelAdjustedRect().Width, 0))) / pixelsPerUnit;

    public virtual float flexibleHeight => -1;

    public virtual int layoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    /// <summary>The generator settings for laying this text out in a box of the given size (local units).</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        font = _font,
        color = color,
        fontSize = _fontSize,
        lineSpacing = _lineSpacing,
        richText = _supportRichText,
        scaleFactor = pixelsPerUnit,
        fontStyle = _fontStyle,
        textAnchor = _alignment,
        alignByGeometry = _alignByGeometry,
        resizeTextForBestFit = _resizeTextForBestFit,
        resizeTextMinSize = _resizeTextMinSize,
        resizeTextMaxSize = _resizeTextMaxSize,
        verticalOverflow = _verticalOverflow,
        horizontalOverflow = _horizontalOverflow,
        generationExtents = extents,
        pivot = rectTransform.pivot,
    };

    /// <summary>The point of a rect an alignment refers to, as a fraction of its size.</summary>
    public static Vector2 GetTextAnchorPivot(TextAnchor anchor) => new(
        (int)anchor % 3 * 0.5f,
        1f - (int)anchor / 3 * 0.5f);

    /// <summary>The font's glyphs moved: lay out again (now when the canvas is rebuilding, else in the next rebuild).</summary>
    public void FontTextureChanged()
    {
        if (!IsActiveAndEnabled || _populating)
            return;
        cachedTextGenerator.Invalidate();
        if (CanvasUpdateRegistry.IsRebuildingGraphics() || CanvasUpdateRegistry.IsRebuildingLayout())
            UpdateGeometry();
        else
            SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper toFill)
    {
        toFill.Clear();
        if (_font is null || _font.IsDestroyed)
            return;
        // Our own population may grow the atlas; the result is read after that, so our own notice is not needed.
        _populating = true;
        try
        {
            var rect = rectTransform.rect;
            var generator = cachedTextGenerator;
            generator.Populate(_text, GetGenerationSettings(rect.Size));
            var unitsPerPixel = 1f / pixelsPerUnit;
            var verts = generator.verts;
            for (var i = 0; i + 3 < verts.Count; i += 4)
            {
                for (var k = 0; k < 4; k++)
                {
                    var v = verts[i + k];
                    v.position *= unitsPerPixel;
                    _quad[k] = v;
                }
                toFill.AddUIVertexQuad(_quad);
            }
        }
        finally
        {
            _populating = false;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        cachedTextGenerator.Invalidate();
        Subscribe();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void SetLayoutProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    private void Subscribe()
    {
        if (ReferenceEquals(_subscribedFont, _font))
            return;
        Unsubscribe();
        if (_font is null)
            return;
        _font.TextureRebuilt += OnFontTextureRebuilt;
        _subscribedFont = _font;
    }

    private void Unsubscribe()
    {
        if (_subscribedFont is null)
            return;
        _subscribedFont.TextureRebuilt -= OnFontTextureRebuilt;
        _subscribedFont = null;
    }

    private void OnFontTextureRebuilt(Font rebuilt) => FontTextureChanged();
}
