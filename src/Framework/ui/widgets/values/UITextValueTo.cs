using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>Animates a number shown by the text on the same object, written by a time or composite format.</summary>
public sealed class UITextValueTo : UIComponentValueTo<Text>
{
    [Serialized] private string _textFormat = "";
    [Serialized] private bool _isIntegerValue = true;

    public string textFormat => _textFormat;

    public void SetTextFormat(string format) => _textFormat = format ?? "";

    public void SetValueFormat(bool isInteger) => _isIntegerValue = isInteger;

    protected override void OnInit(Text comp)
    {
        if (_textFormat.Length == 0)
            _textFormat = ValueTextFormat.HoursMinutesSeconds;
    }

    protected override void SetProgress(float progress) =>
        _comp!.text = ValueTextFormat.Format(_textFormat, progress, withDays: true, _isIntegerValue);
}
