using System.Globalization;

namespace UDesign;

/// <summary>
/// One typed argument of a persisted call: the type's qualified name, the value's text (primitives, text,
/// structured values as the engine's JSON) or an engine object reference.
/// </summary>
[Serializable]
public sealed class FuncParamPersistent : ISerializationCallbacks
{
    [Serialized] internal string _typename = string.Empty;
    [Serialized] internal string? _json;
    [Serialized] internal EngineObject? _refValue;
    private object? _value;

    public FuncParamPersistent()
    {
    }

    public FuncParamPersistent(Type type, object? value)
    {
        this.type = type;
        _value = value;
    }

    /// <summary>The live value; an engine object argument is read from its reference, which a document resolves after loading.</summary>
    public object? value
    {
        get => _value ?? (_refValue.IsAlive() && type is { } t && t.IsInstanceOfType(_refValue) ? _refValue : null);
        set => _value = value;
    }

    /// <summary>Reading resolves the stored name; setting stores the type's name and resets the value to its default.</summary>
    public Type? type
    {
        get => TypeInternalUtil.GetType(_typename);
        set
        {
            _typename = value is null ? string.Empty : TypeInternalUtil.GetTypeName(value);
            _value = TypeInternalUtil.GetDefaultValue(value);
        }
    }

    public void OnBeforeSerialize()
    {
        var t = type;
        if (t is null)
        {
            EngineLog.LogWarning("type is null");
            _json = null;
            return;
        }
        if (t.IsPrimitive)
        {
            _value ??= TypeInternalUtil.GetDefaultValue(t);
            _json = Convert.ToString(_value, CultureInfo.InvariantCulture);
        }
        else if (typeof(EngineObject).IsAssignableFrom(t))
        {
            _refValue = _value as EngineObject;
        }
        else if (t == typeof(string))
        {
            _json = (string?)_value;
        }
        else
        {
            _json = ValueJson.ToJson(_value, t);
        }
    }

    public void OnAfterDeserialize()
    {
        var t = type;
        if (t is null)
            return;
        if (t.IsPrimitive)
            _value = PrimitiveText.Parse(_json, t);
        else if (t == typeof(string))
            _value = _json;
        else if (typeof(EngineObject).IsAssignableFrom(t))
            _value = null;
        else
            _value = ReadJson(t);
    }

    private object? ReadJson(Type t)
    {
        if (string.IsNullOrEmpty(_json))
            return TypeInternalUtil.GetDefaultValue(t);
        try
        {
            return ValueJson.FromJson(_json, t);
        }
        catch (Exception e) when (e is DocumentException or ArgumentException)
        {
            EngineLog.LogException(e);
            return TypeInternalUtil.GetDefaultValue(t);
        }
    }
}
