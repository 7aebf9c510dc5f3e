using System.Linq.Expressions;
using System.Reflection;

namespace GameEngine;

/// <summary>
/// What making and copying one component type needs, found once per type: its compiled parameterless
/// constructor, its saved members and whether it takes serialisation callbacks. A type is checked when its
/// entry is made; a failed check caches nothing.
/// </summary>
internal sealed class ComponentType
{
    private static readonly TypeKeyedCache<ComponentType> Cache = new(static type => new ComponentType(type));

    private ComponentType(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new ArgumentException($"{type.FullName} has no parameterless constructor.", nameof(type));
        ClrType = type;
        Create = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();
        Saved = SerializedType.Of(type);
        HasSerializationCallbacks = typeof(ISerializationCallbacks).IsAssignableFrom(type);
    }

    public Type ClrType { get; }

    public Func<Component> Create { get; }

    public SerializedType Saved { get; }

    public bool HasSerializationCallbacks { get; }

    public static ComponentType Of(Type type) => Cache.Get(type);
}
