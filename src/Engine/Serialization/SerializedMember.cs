using System.Reflection;

namespace GameEngine;

/// <summary>One saved field or property of a type: its document name, its value type and its accessors.</summary>
internal sealed class SerializedMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;
    private SerializedType? _type;
    private bool? _copiesDirectly;

    public SerializedMember(FieldInfo field)
    {
        _field = field;
        Name = DocumentName(field);
        ValueType = field.FieldType;
    }

    public SerializedMember(PropertyInfo property)
    {
        _property = property;
        Name = DocumentName(property);
        ValueType = property.PropertyType;
    }

    public string Name { get; }

    public Type ValueType { get; }

    public SerializedType Type => _type ??= SerializedType.Of(ValueType);

    /// <summary>Whether the value is copied as it is, owner to owner (see <see cref="CopyPlan"/>): on a class (a struct owner is copied boxed).</summary>
    public bool CopiesDirectly => _copiesDirectly ??= Type.Kind is not (ValueKind.Array or ValueKind.List or ValueKind.Composite
        or ValueKind.SceneReference or ValueKind.AssetReference or ValueKind.AnyReference) && !Member.DeclaringType!.IsValueType;

    /// <summary>The field or property itself.</summary>
    public MemberInfo Info => Member;

    private MemberInfo Member => (MemberInfo?)_field ?? _property!;

    public object? GetValue(object owner) => _field is not null ? _field.GetValue(owner) : _property!.GetValue(owner);

    public void SetValue(object owner, object? value)
    {
        if (_field is not null)
            _field.SetValue(owner, value);
        else
            _property!.SetValue(owner, value);
    }

    private static string DocumentName(MemberInfo member) =>
        member.GetCustomAttribute<SerializedAttribute>(true)?.Name ?? member.Name;
}
