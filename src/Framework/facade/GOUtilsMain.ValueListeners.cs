using GameEngine.UI;

public static partial class GOUtilsMain
{
    /// <summary>Adds a listener to the value-changed event of the object's input field; earlier listeners stay.</summary>
    public static void SetInputFieldValueChangeListener(SceneObject? obj, Action<string>? listener)
    {
        if (obj.IsAlive() && listener is not null && obj.GetComponent<InputField>() is { } field)
            field.onValueChanged.AddListener(listener);
    }

    /// <summary>Adds a listener to the value-changed event of the object's drop-down; earlier listeners stay.</summary>
    public static void SetDropDownValueChangeListener(SceneObject? obj, Action<int>? listener)
    {
        if (obj.IsAlive() && listener is not null && obj.GetComponent<Dropdown>() is { } dropdown)
            dropdown.onValueChanged.AddListener(listener);
    }
}
