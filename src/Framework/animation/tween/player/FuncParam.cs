using System.Globalization;

namespace UAnimation;

/// <summary>
/// One stored argument: the qualified name of its type, its text (primitives in the invariant culture, other
/// values in the engine's document form) or an engine-object reference. The live <see cref="value"/> is
/// rebuilt after loading and written back before saving; only registered parameter types are read.
/// </summary>
[Serializable]
public sealed class FuncParam : ISerializationCallbacks
{
    [Serialized] private string _typename = "";
    [Serialized] private string _json = "";
    [Serialized] private EngineObject? _refValue;
    private object? _value;

    /// <summary>The type named by the stored name; setting it stores its name and resets the value to the type's default.</summary>
    public Type? type
    {
        get => TweenInternalUtil.GetType(_typename);
        set
        {
            _typename = value is null ? "" : TweenInternalUtil.QualifiedName(value);
            _value = value is null ? null : TweenInternalUtil.GetDefaultValue(value);
        }
    }

    public object? value
    {
        get => _value;
        set => _value = value;
    }

    public void OnAfterDeserialize()
    {
        _value = null;
        if (string.IsNullOrEmpty(_typename))
            return;
        var kind = type ?? throw new InvalidOperationException($"The parameter type '{_typename}' is not known.");
        if (!TweenActionRegistry.IsParameterType(kind))
            throw new InvalidOperationException($"{kind.FullName} is not a registered parameter type.");
        if (kind.IsPrimitive)
            _value = ParsePrimitive(kind, _json);
        else if (typeof(EngineObject).IsAssignableFrom(kind))
            _value = ReferenceOf(kind);
        else
            _value = ValueJson.FromJson(_json, kind, _typename);
    }

    public void OnBeforeSerialize()
    {
        if (_value is null)
            return;
        var kind = _value.GetType();
        if (_value is EngineObject engineObject)
            _refValue = engineObject;
        else if (kind.IsPrimitive)
            _json = FormatPrimitive(_value);
        else
            _json = ValueJson.ToJson(_value, kind);
    }

    // A document reference to an object without a component name gives the object; a component parameter takes its component.
    private EngineObject? ReferenceOf(Type kind)
    {
        if (kind.IsInstanceOfType(_refValue))
            return _refValue;
        if (_refValue is SceneObject owner && owner.IsAlive() && typeof(Component).IsAssignableFrom(kind))
            return owner.GetComponent(kind);
        return null;
    }

    private static object ParsePrimitive(Type kind, string text)
    {
        var invariant = CultureInfo.InvariantCulture;
        return Type.GetTypeCode(kind) switch
        {
            TypeCode.Boolean => bool.Parse(text),
            TypeCode.Char => char.Parse(text),
            TypeCode.Int32 => int.Parse(text, NumberStyles.Integer, invariant),
            TypeCode.Int64 => long.Parse(text, NumberStyles.Integer, invariant),
            TypeCode.Single => float.Parse(text, NumberStyles.Float, invariant),
            TypeCode.Double => double.Parse(text, NumberStyles.Float, invariant),
            _ => throw new InvalidOperationException($"{kind.FullName} has no text form here."),
        };
    }

    // Floats in their shortest round-trip form, whatever the culture.
    private static string FormatPrimitive(object value) => value switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
