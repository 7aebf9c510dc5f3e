using GameEngine.UI;

/// <summary>Rejects input whose width in the field's text would pass a pixel limit, going back to the last accepted text.</summary>
public sealed class UIInputFieldWidthLimiter : Behaviour
{
    [Serialized]
    private InputField? _inputField;

    private InputField? _subscribed;

    /// <summary>The widest accepted input in pixels; 0 accepts any.</summary>
    [Serialized]
    public float inputWidthLimit { get; set; }

    public string lastInput { get; private set; } = "";

    public InputField? inputField => _inputField.IsAlive() ? _inputField : _inputField = GetComponent<InputField>();

    protected override void Start()
    {
        _subscribed = inputField;
        _subscribed?.onValueChanged.AddListener(OnValueChanged);
    }

    protected override void OnDestroy() => _subscribed?.onValueChanged.RemoveListener(OnValueChanged);

    private void OnValueChanged(string input)
    {
        if (inputWidthLimit == 0 || _subscribed is not { } field || field.textComponent is not { } text)
            return;
        if (ComponentUtils.CalcTextLength(input, text) <= inputWidthLimit)
            lastInput = input;
        else
            field.text = lastInput;
    }
}
