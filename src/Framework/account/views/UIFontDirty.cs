using GameEngine.UI;

namespace QV.AccountSystem;

/// <summary>
/// Re-marks the texts below it whose font texture was rebuilt: after the frame's updates, every active text of the
/// last rebuilt font is told its font texture changed, so it lays out again over the new glyph coordinates.
/// </summary>
public sealed class UIFontDirty : Behaviour
{
    private readonly List<Text> _texts = new();
    private Action<Font>? _fontChanged;

    public bool isDirty { get; private set; }

    public Font? dirtyFont { get; private set; }

    public void FontChanged(Font font)
    {
        isDirty = true;
        dirtyFont = font;
    }

    protected override void OnEnable() => Font.AnyTextureRebuilt += _fontChanged ??= FontChanged;

    protected override void OnDisable() => Font.AnyTextureRebuilt -= _fontChanged;

    protected override void LateUpdate()
    {
        if (!isDirty)
            return;
        isDirty = false;
        _texts.Clear();
        SceneObject.GetComponentsInChildren(_texts);
        foreach (var text in _texts)
        {
            if (ReferenceEquals(text.font, dirtyFont))
                text.FontTextureChanged();
        }
        _texts.Clear();
        dirtyFont = null;
    }
}
