using System.Globalization;
using System.Numerics;
using GameEngine.UI;

namespace UDesign;

/// <summary>An observable number, optionally bounded when added to, that mirrors itself into a text.</summary>
public class PropertyValue<T> : Behaviour where T : struct, INumber<T>
{
    [Serialized] internal Text? _targetText;
    [Serialized] internal T _value;
    [Serialized] internal bool _enableMin;
    [Serialized] internal T _min;
    [Serialized] internal bool _enableMax;
    [Serialized] internal T _max;

    /// <summary>Setting a different value shows it and reports it; the bounds are not applied here.</summary>
    public T value
    {
        get => _value;
        set
        {
            if (_value == value)
                return;
            _value = value;
            if (_targetText.IsAlive())
                _targetText.text = FormatValueString(value);
            OnValueChanged(value);
        }
    }

    public bool enableMin { get => _enableMin; set => _enableMin = value; }

    public T min { get => _min; set => _min = value; }

    public bool enableMax { get => _enableMax; set => _enableMax = value; }

    public T max { get => _max; set => _max = value; }

    public Text? targetText { get => _targetText; set => _targetText = value; }

    /// <summary>Adds the delta, stopping at an enabled maximum or minimum.</summary>
    public void AddValue(T delta)
    {
        var next = _value + delta;
        if (_enableMax && next > _max)
            value = _max;
        else if (_enableMin && next < _min)
            value = _min;
        else
            value = next;
    }

    public virtual string FormatValueString(T value) => value.ToString(null, CultureInfo.InvariantCulture);

    protected virtual void OnValueChanged(T value)
    {
    }

    protected override void Start()
    {
        if (_targetText.IsAlive())
            _targetText.text = FormatValueString(_value);
    }
}
