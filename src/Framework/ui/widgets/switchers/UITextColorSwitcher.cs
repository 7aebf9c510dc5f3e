using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>Switches the colour of the text on its object.</summary>
public sealed class UITextColorSwitcher : UIColorSwitcher
{
    private Text? _text;

    protected override Graphic? graphic => _text.IsAlive() ? _text : _text = GetComponent<Text>();

    protected override void ReportMissingGraphic() => QVDebug.LogError("No Component Text find!", QVLogFlags.Default, this);
}
