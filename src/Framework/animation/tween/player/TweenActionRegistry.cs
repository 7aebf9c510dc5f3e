using System.Numerics;
using System.Reflection;

namespace UAnimation;

/// <summary>
/// What stored tween data may name: the action kinds with the operations it may call on them, and the
/// parameter types of those calls. Data from downloaded packs reaches no other type or method. Main thread only.
/// </summary>
public static class TweenActionRegistry
{
    private static readonly Dictionary<Type, HashSet<string>> Kinds = new();
    private static readonly HashSet<Type> ParameterTypes =
    [
        typeof(bool), typeof(int), typeof(long), typeof(float), typeof(double), typeof(char), typeof(string),
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Color), typeof(Rect), typeof(RectTransformSize.Restriction),
        typeof(SceneObject), typeof(Transform),
    ];
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);

    static TweenActionRegistry()
    {
        foreach (var type in ParameterTypes)
            Index(type);
        RegisterActionKind(typeof(MoveTo), "From", "To", "EaseOnly", "ToX", "ToY", "FromX", "FromY", "ToObject", "FromObject");
        RegisterActionKind(typeof(ScaleTo), "From", "To");
        RegisterActionKind(typeof(CameraSizeScaleTo), "From", "To");
        RegisterActionKind(typeof(Fade), "From", "To");
        RegisterActionKind(typeof(RotateTo), "From", "To");
        RegisterActionKind(typeof(Move), "To");
        RegisterActionKind(typeof(ValueTo), "Setup");
        RegisterActionKind(typeof(GraphicColorTo), "To");
        RegisterActionKind(typeof(GroupFadeTo), "From", "To");
        RegisterActionKind(typeof(PathTo), "SetPathFunc", "SetAnchor");
        RegisterActionKind(typeof(ImageFill), "From", "To");
        RegisterActionKind(typeof(Circle), "SetCenter", "SetRadius", "From", "To");
        RegisterActionKind(typeof(RectTransformSize), "To", "SetResctriction");
        RegisterActionKind(typeof(AnchorTo), "From", "To");
        RegisterActionKind(typeof(SpriteFade), "From", "To");
        RegisterActionKind(typeof(SpineFadeTo), "From", "To");
    }

    /// <summary>Lets stored data name the action kind and call the named public operations on it.</summary>
    public static void RegisterActionKind(Type kind, params string[] operations)
    {
        ArgumentNullException.ThrowIfNull(kind);
        if (!typeof(IAction).IsAssignableFrom(kind) || kind.IsAbstract || kind.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{kind.FullName} is not an action kind (an action class with a constructor without arguments).", nameof(kind));
        if (!Kinds.TryGetValue(kind, out var names))
        {
            Kinds[kind] = names = new HashSet<string>(StringComparer.Ordinal);
            Index(kind);
        }
        names.UnionWith(operations);
    }

    public static bool IsActionKind(Type type) => Kinds.ContainsKey(type);

    public static bool IsParameterType(Type type) => ParameterTypes.Contains(type);

    /// <summary>The registered kind or parameter type of that full name in that module, or none.</summary>
    internal static Type? Find(Assembly module, string fullName)
    {
        if (!ByName.TryGetValue(fullName, out var types))
            return null;
        foreach (var type in types)
        {
            if (type.Assembly == module)
                return type;
        }
        return null;
    }

    /// <summary>The registered public operation of the kind with exactly these parameter types, or none.</summary>
    internal static MethodInfo? FindOperation(Type kind, string name, Type[] parameterTypes)
    {
        if (!Kinds.TryGetValue(kind, out var names) || !names.Contains(name))
            return null;
        foreach (var parameter in parameterTypes)
        {
            if (!ParameterTypes.Contains(parameter))
                return null;
        }
        return kind.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, null, parameterTypes, null);
    }

    private static void Index(Type type)
    {
        var name = type.FullName!;
        if (!ByName.TryGetValue(name, out var types))
            ByName[name] = types = new List<Type>(1);
        types.Add(type);
    }
}
