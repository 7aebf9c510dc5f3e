using System.Numerics;
using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>Sets a text and fits its rectangle at once: the width for a text that overflows, else the height within a full width.</summary>
public sealed class UITextSizeFitter : Behaviour
{
    [Serialized] public float textFullWidth;
    [Serialized] public float textFullHeight;
    private Text? _uiText;
    private ContentSizeFitter? _sizeFitter;

    public Text? uiText => _uiText ??= GetComponent<Text>();

    public ContentSizeFitter? sizeFitter => _sizeFitter ??= GetComponent<ContentSizeFitter>();

    public string text
    {
        get => uiText?.text ?? "";
        set
        {
            if (uiText is not { } target)
                return;
            var wraps = target.horizontalOverflow == HorizontalWrapMode.Wrap;
            if ((textFullWidth != 0 || textFullHeight != 0) && wraps && target.rectTransform.rect.Width != textFullWidth)
                target.rectTransform.sizeDelta = new Vector2(textFullWidth, textFullHeight);
            target.text = value;
            if (sizeFitter is not { } fitter)
                return;
            if (wraps)
                fitter.SetLayoutVertical();
            else
                fitter.SetLayoutHorizontal();
        }
    }
}
