/*
 * Turns an assigned whole number into the text of the Text on the same object, which is looked up
 * on first use; input that is no int is logged and leaves the old text.
 */
using System.Globalization;
using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>A text that shows amounts from a million on in millions with one decimal ("2.5M").</summary>
public sealed class UICurrencyText : Behaviour
{
    private const int Million = 1_000_000;
    private Text? _uiText;

    public Text? uiText => _uiText ??= GetComponent<Text>();

    public string text
    {
        get => uiText?.text ?? "";
        set
        {
            if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var amount))
            {
                QVDebug.LogError($"Not a whole number: [{value}]", QVLogFlags.Default, this);
                return;
            }
            if (uiText is not { } target)
                return;
            // Dividing as decimal keeps halves exact: 2450000 gives 2.45 and shows 2.5M, while
            // 999999 and negative amounts keep the string as given.
            target.text = amount < Million
                ? value
                : Math.Round(amount / (decimal)Million, 1, MidpointRounding.AwayFromZero).ToString("0.0", CultureInfo.InvariantCulture) + "M";
        }
    }
}
