namespace UDesign;

/// <summary>
/// Resolves the qualified type names that persisted calls store ("Full.Type.Name, Module[, further qualifiers]"),
/// only among the engine's invokable types: in the named module, then in "Main" (the framework), then in "GameEngine".
/// </summary>
public static class TypeInternalUtil
{
    private static readonly string[] FallbackModules = ["Main", "GameEngine"];

    public static Type? GetType(string? typename)
    {
        if (string.IsNullOrEmpty(typename))
            return null;
        var parts = typename.Split(',');
        if (parts.Length < 2)
        {
            EngineLog.LogError("unknow typename:" + typename);
            return null;
        }
        var fullName = parts[0].Trim();
        if (InvokableTypes.TryGetType(parts[1].Trim(), fullName, out var type))
            return type;
        foreach (var module in FallbackModules)
        {
            if (InvokableTypes.TryGetType(module, fullName, out type))
                return type;
        }
        return null;
    }

    /// <summary>The name <see cref="GetType(string)"/> resolves back to the type.</summary>
    public static string GetTypeName(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.FullName + ", " + type.Assembly.GetName().Name;
    }

    /// <summary>Zero for a value type, a new instance for a class with a public parameterless constructor, else none.</summary>
    public static object? GetDefaultValue(Type? type)
    {
        if (type is null)
            return null;
        if (type.IsValueType)
            return Activator.CreateInstance(type);
        return !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null ? Activator.CreateInstance(type) : null;
    }
}
