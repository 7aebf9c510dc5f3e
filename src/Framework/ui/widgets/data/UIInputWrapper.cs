using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>Gives code the input field on its object, with a text that is set as typing would set it; drops the field's listeners when destroyed.</summary>
public sealed class UIInputWrapper : Behaviour
{
    private InputField? _inputField;

    public InputField? field => _inputField.IsAlive() ? _inputField : _inputField = GetComponent<InputField>();

    /// <summary>The field's text; setting it goes through the field's validation and change notification.</summary>
    public string text
    {
        get => this.field?.text ?? string.Empty;
        set
        {
            if (this.field is { } f)
                f.text = value;
        }
    }

    protected override void OnDestroy()
    {
        if (!field.IsAlive())
            return;
        _inputField!.onValueChanged.RemoveAllListeners();
        _inputField.onEndEdit.RemoveAllListeners();
    }
}
