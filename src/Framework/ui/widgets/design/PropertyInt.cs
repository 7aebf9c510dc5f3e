namespace UDesign;

/// <summary>An observable int shown in its plain text form that reports changes through an engine event.</summary>
public sealed class PropertyInt : PropertyValue<int>
{
    [Serialized] internal EngineEvent<int> _onValueChanged = new();

    public EngineEvent<int> onValueChanged => _onValueChanged;

    protected override void OnValueChanged(int value) => _onValueChanged.Invoke(value);
}
