using System.Text.RegularExpressions;
using GameEngine.UI;

/// <summary>Removes characters outside the Basic Multilingual Plane (emoji and the like) from its field as they are typed.</summary>
public sealed partial class UIInputFieldEmojiFilter : Behaviour
{
    [Serialized]
    private InputField? _inputField;

    private InputField? _subscribed;

    public InputField? inputField => _inputField.IsAlive() ? _inputField : _inputField = GetComponent<InputField>();

    [GeneratedRegex(@"\p{Cs}")]
    private static partial Regex SurrogatePattern();

    protected override void Start()
    {
        _subscribed = inputField;
        _subscribed?.onValueChanged.AddListener(OnValueChanged);
    }

    protected override void OnDestroy() => _subscribed?.onValueChanged.RemoveListener(OnValueChanged);

    private void OnValueChanged(string input)
    {
        if (_subscribed is { } field)
            field.text = SurrogatePattern().Replace(input, "");
    }
}
