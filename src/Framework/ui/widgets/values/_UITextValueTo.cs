using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>
/// The stand-alone text animator: the family's timing, a format given per call ("{0:f0}" at start), no
/// "DHMS", and a composite format always receives the value as a fraction number.
/// </summary>
public sealed class _UITextValueTo : UIComponentValueTo<Text>
{
    [Serialized] private string _textFormat = "{0:f0}";

    /// <summary>The driven text.</summary>
    public Text? valueText => Comp;

    public string textFormat => _textFormat;

    /// <summary>Starts an animation; an empty <paramref name="format"/> keeps the current one.</summary>
    public void ExecValueTo(float beginNum, float endNum, float duration, string format, float deltaTime = 0f,
        Action? endAction = null, bool isUpdateByDelta = false, GameLoop? loop = null)
    {
        if (!string.IsNullOrEmpty(format))
            _textFormat = format;
        ExecValueTo(beginNum, endNum, duration, deltaTime, endAction, isUpdateByDelta, loop);
    }

    protected override void OnInit(Text comp)
    {
    }

    protected override void SetProgress(float progress) =>
        _comp!.text = ValueTextFormat.Format(_textFormat, progress, withDays: false, integer: false);
}
