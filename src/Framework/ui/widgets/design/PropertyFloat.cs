using System.Globalization;

namespace UDesign;

/// <summary>An observable float shown with a number format ("00.00" by default) that reports changes through an engine event.</summary>
public sealed class PropertyFloat : PropertyValue<float>
{
    [Serialized] internal string _format = "00.00";
    [Serialized] internal EngineEvent<float> _onValueChanged = new();

    public EngineEvent<float> onValueChanged => _onValueChanged;

    public override string FormatValueString(float value) => value.ToString(_format, CultureInfo.InvariantCulture);

    protected override void OnValueChanged(float value) => _onValueChanged.Invoke(value);
}
