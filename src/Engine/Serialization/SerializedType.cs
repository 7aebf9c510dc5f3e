/*
 * Sorts CLR types into the value kinds that reading, writing and copying switch on. Of looks a
 * type up in the cache, where Classify and KindOf work out its kind; arrays and lists also look up
 * their element type there. Members are searched for separately, when Members is first read, and
 * that search calls Of for each candidate field or marked property. Classification therefore never
 * depends on members, which lets a class hold a list of itself. Unsupported is an ordinary result
 * here, and only a member marked [Serialized] turns it into an exception.
 */
using System.Numerics;
using System.Reflection;

namespace GameEngine;

/// <summary>
/// What the serialiser knows about one type, found by reflection once and cached: its value kind, its
/// element type (arrays, lists) and its saved members (components, data assets, plain types). Saved
/// members are public instance fields (not read-only, not [NonSerialized]) and fields or properties
/// marked [Serialized], base class first; public fields of types that cannot be saved are left out.
/// </summary>
internal sealed class SerializedType
{
    private static readonly TypeKeyedCache<SerializedType> Cache = new(Classify);
    private SerializedMember[]? _members;
    private CopyStep[]? _copySteps;

    private SerializedType(Type type, ValueKind kind, Type? elementType)
    {
        ClrType = type;
        Kind = kind;
        ElementClrType = elementType;
    }

    public Type ClrType { get; }

    public ValueKind Kind { get; }

    /// <summary>
    /// Set for any array or List&lt;&gt;, even one classified as Unsupported, and null for other
    /// types.
    /// </summary>
    private Type? ElementClrType { get; }

    /// <summary>
    /// Valid only for arrays and lists, as other types have no element type to look up.
    /// </summary>
    public SerializedType Element => Of(ElementClrType!);

    /// <summary>Saved members; built on first use (types may refer to themselves).</summary>
    public SerializedMember[] Members => _members ??= FindMembers(ClrType);

    /// <summary>The saved members as copy steps (see <see cref="CopyPlan"/>); planned on the first copy.</summary>
    public CopyStep[] CopySteps => _copySteps ??= CopyPlan.For(ClrType, Members);

    /// <summary>
    /// Does not throw for a type that cannot be saved: the result has kind Unsupported, and the
    /// caller has to check for it.
    /// </summary>
    public static SerializedType Of(Type type) => Cache.Get(type);

    /// <summary>
    /// Compares document names, case included, so a member renamed by its attribute is not found
    /// under its C# name. Add keeps names unique, so the first match is the only one. Null means no
    /// such member, which ValueReader reports as an error.
    /// </summary>
    public SerializedMember? FindMember(string name)
    {
        foreach (var m in Members)
        {
            if (m.Name == name)
                return m;
        }
        return null;
    }

    /// <summary>A new instance of a plain class or struct with its initialisers run.</summary>
    public object CreateInstance() => Activator.CreateInstance(ClrType, nonPublic: true)!;

    private static SerializedType Classify(Type type)
    {
        var kind = KindOf(type, out var element);
        return new SerializedType(type, kind, element);
    }

    private static ValueKind KindOf(Type type, out Type? element)
    {
        element = null;
        if (type == typeof(bool))
            return ValueKind.Bool;
        if (type == typeof(string))
            return ValueKind.String;
        if (type == typeof(char))
            return ValueKind.Char;
        if (type.IsEnum)
            return ValueKind.Enum;
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            return ValueKind.Real;
        // Bool, char, float and double are primitives too, so their tests must come before this
        // one; what reaches it is the fixed-size integers from sbyte to ulong.
        if (type.IsPrimitive && type != typeof(IntPtr) && type != typeof(UIntPtr))
            return ValueKind.Integer;
        if (type == typeof(Vector2))
            return ValueKind.Vector2;
        if (type == typeof(Vector3))
            return ValueKind.Vector3;
        if (type == typeof(Vector4))
            return ValueKind.Vector4;
        if (type == typeof(Quaternion))
            return ValueKind.Quaternion;
        if (type == typeof(Color))
            return ValueKind.Color;
        if (type == typeof(Color32))
            return ValueKind.Color32;
        if (type == typeof(Rect))
            return ValueKind.Rect;
        if (type.IsArray)
        {
            element = type.GetElementType()!;
            // Only one-dimensional arrays pass: int[] is an Array, while int[,] fails on rank and
            // int[][] on its element type.
            return type.GetArrayRank() == 1 && IsElementType(element) ? ValueKind.Array : ValueKind.Unsupported;
        }
        // Must precede the composite test: List<> is itself [Serializable] with a parameterless
        // constructor, and would otherwise be saved by its fields instead of its items. A class
        // derived from List<> does not match here.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            element = type.GetGenericArguments()[0];
            return IsElementType(element) ? ValueKind.List : ValueKind.Unsupported;
        }
        if (typeof(Asset).IsAssignableFrom(type))
            return ValueKind.AssetReference;
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
            return ValueKind.SceneReference;
        // Exact match only. Another class derived from EngineObject that no test above has taken
        // is refused by IsComposite and ends as Unsupported.
        if (type == typeof(EngineObject))
            return ValueKind.AnyReference;
        if (IsComposite(type))
            return ValueKind.Composite;
        return ValueKind.Unsupported;
    }

    // Nested arrays and lists of lists have no document form, as in the engines this one follows.
    private static bool IsElementType(Type element)
    {
        if (element.IsArray || element.IsGenericType && element.GetGenericTypeDefinition() == typeof(List<>))
            return false;
        // Runs while the container itself is still being classified, so the cache has to accept a
        // nested lookup. It goes one level deep, since containers were refused above and a
        // composite is classified without looking at its members.
        return Of(element).Kind != ValueKind.Unsupported;
    }

    private static bool IsComposite(Type type)
    {
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters || typeof(EngineObject).IsAssignableFrom(type))
            return false;
        // The attribute is not inherited: a class derived from a [Serializable] one needs its own
        // mark. Event classes are let in without it.
        if (!type.IsDefined(typeof(SerializableAttribute), false) && !IsEngineEvent(type))
            return false;
        // Classes need a parameterless constructor of any visibility because CreateInstance calls
        // it; a struct can be created without declaring one.
        return type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }

    /// <summary>
    /// Starts at the base type, so only classes derived from a constructed EngineEventBase&lt;&gt;
    /// count, at any distance.
    /// </summary>
    private static bool IsEngineEvent(Type type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(EngineEventBase<>))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Throws on a wrongly marked or duplicate member; the result is then not stored, so the next
    /// use of Members searches and throws again.
    /// </summary>
    private static SerializedMember[] FindMembers(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            chain.Add(t);
        // Collected from derived to base: for C : B : A the list is C, B, A and becomes A, B, C.
        // Walking class by class with DeclaredOnly is what reaches private marked fields of base
        // classes, which reflection on the derived type leaves out.
        chain.Reverse();
        var members = new List<SerializedMember>();
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var field in t.GetFields(declared))
            {
                var marked = field.IsDefined(typeof(SerializedAttribute), true);
                if (!(field.IsPublic || marked) || field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute), false))
                    continue;
                if (Of(field.FieldType).Kind == ValueKind.Unsupported)
                {
                    if (marked)
                        throw new InvalidOperationException($"{t.FullName}.{field.Name} is marked [Serialized] but a {field.FieldType.Name} cannot be saved.");
                    continue;
                }
                Add(members, new SerializedMember(field), t);
            }
            foreach (var property in t.GetProperties(declared))
            {
                // An override is saved once, as the base class member it overrides.
                if (!property.IsDefined(typeof(SerializedAttribute), true) || property.GetMethod?.GetBaseDefinition().DeclaringType != t)
                    continue;
                // Private accessors are enough, as GetMethod and SetMethod return non-public ones
                // too.
                if (property.GetMethod is null || property.SetMethod is null || property.GetIndexParameters().Length > 0)
                    throw new InvalidOperationException($"{t.FullName}.{property.Name} is marked [Serialized] but has no getter and setter.");
                if (Of(property.PropertyType).Kind == ValueKind.Unsupported)
                    throw new InvalidOperationException($"{t.FullName}.{property.Name} is marked [Serialized] but a {property.PropertyType.Name} cannot be saved.");
                Add(members, new SerializedMember(property), t);
            }
        }
        return members.ToArray();
    }

    /// <summary>
    /// Names must be unique over the whole inheritance chain, so a derived class that hides a saved
    /// base field with one of the same name fails here unless one is renamed through its attribute.
    /// </summary>
    private static void Add(List<SerializedMember> members, SerializedMember member, Type owner)
    {
        foreach (var m in members)
        {
            if (m.Name == member.Name)
                throw new InvalidOperationException($"{owner.FullName} saves two members named '{member.Name}'.");
        }
        members.Add(member);
    }
}
