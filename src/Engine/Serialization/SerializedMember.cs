using System.Linq.Expressions;
using System.Reflection;

namespace GameEngine;

/// <summary>One saved field or property of a type: its document name, its value type and its accessors.</summary>
internal sealed class SerializedMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;
    private SerializedType? _type;
    // Compiled on the first copy: owner to owner in one step, so a value is never boxed.
    private Action<object, object>? _copy;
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

    /// <summary>Whether <see cref="CopyValue"/> applies: a value copied as it is, on a class (a struct owner is copied boxed).</summary>
    public bool CopiesDirectly => _copiesDirectly ??= Type.Kind is not (ValueKind.Array or ValueKind.List or ValueKind.Composite
        or ValueKind.SceneReference or ValueKind.AssetReference or ValueKind.AnyReference) && !Member.DeclaringType!.IsValueType;

    private MemberInfo Member => (MemberInfo?)_field ?? _property!;

    public object? GetValue(object owner) => _field is not null ? _field.GetValue(owner) : _property!.GetValue(owner);

    public void SetValue(object owner, object? value)
    {
        if (_field is not null)
            _field.SetValue(owner, value);
        else
            _property!.SetValue(owner, value);
    }

    /// <summary>Sets the target's member to the source's, through the member's own accessors.</summary>
    public void CopyValue(object source, object target) => (_copy ??= CompileCopy())(source, target);

    private Action<object, object> CompileCopy()
    {
        var source = Expression.Parameter(typeof(object), "source");
        var target = Expression.Parameter(typeof(object), "target");
        var owner = Member.DeclaringType!;
        var read = Expression.MakeMemberAccess(Expression.Convert(source, owner), Member);
        var write = Expression.MakeMemberAccess(Expression.Convert(target, owner), Member);
        return Expression.Lambda<Action<object, object>>(Expression.Assign(write, read), source, target).Compile();
    }

    private static string DocumentName(MemberInfo member) =>
        member.GetCustomAttribute<SerializedAttribute>(true)?.Name ?? member.Name;
}
