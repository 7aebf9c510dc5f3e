using System.Globalization;
using GameEngine.UI;

/// <summary>
/// Keeps a field's text in the local store: filled when enabled, saved when disabled. The key is
/// <see cref="localKey"/>, or the object's path below its page. Password and PIN fields are never stored.
/// </summary>
public sealed class UIAutoSaveInputField : Behaviour
{
    [Serialized]
    private InputField? _inputField;

    private string? _key;
    private bool _warnedSecret;

    [Serialized]
    public string localKey { get; set; } = "";

    public InputField? inputField { get => _inputField; set => _inputField = value; }

    /// <summary>The store key: <see cref="localKey"/>, else the names from below the nearest page down to this object.</summary>
    public string Key => !string.IsNullOrEmpty(localKey) ? localKey : _key ??= BuildKey();

    protected override void OnEnable()
    {
        if (!_inputField.IsAlive() || IsSecret(_inputField!))
            return;
        _inputField!.text = GameLocalStorage.INSTANCE.GetValue(Key);
    }

    protected override void OnDisable()
    {
        if (!_inputField.IsAlive() || IsSecret(_inputField!) || !GameLocalStorage.IsActive())
            return;
        GameLocalStorage.INSTANCE.SetValue(Key, _inputField!.text);
    }

    // The store keeps values in the clear: a secret typed here must not reach the disk.
    private bool IsSecret(InputField field)
    {
        if (field.contentType is not (InputField.ContentType.Password or InputField.ContentType.Pin))
            return false;
        if (!_warnedSecret)
        {
            _warnedSecret = true;
            QVDebug.LogWarning("Input field '" + field.Name + "' holds a password or PIN and is not auto-saved.");
        }
        return true;
    }

    private string BuildKey()
    {
        var key = Name;
        for (var parent = Transform.Parent; parent is not null; parent = parent.Parent)
        {
            if (parent.SceneObject.GetComponent<UIAssembly>() is not null)
                break;
            key = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", parent.SceneObject.Name, key);
        }
        return key;
    }
}
