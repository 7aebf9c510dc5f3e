namespace UAnimation;

/// <summary>Type lookup by qualified name for stored tween data, limited to the registered action kinds and parameter types.</summary>
public static class TweenInternalUtil
{
    // The main default module, then its first-pass companion.
    private static readonly string[] DefaultModules = ["Main", "GameEngine"];

    /// <summary>
    /// The registered type of "Namespace.Type, Module[, …]": looked up in that module, then in the default
    /// modules. An empty name gives none silently; a name without a module raises <see cref="FormatException"/>,
    /// an unknown module <see cref="DllNotFoundException"/>; a type outside the registry is logged and gives none.
    /// </summary>
    public static Type? GetType(string? fullName)
    {
        if (string.IsNullOrEmpty(fullName))
            return null;
        var parts = fullName.Split(',');
        if (parts.Length < 2)
            throw new FormatException($"'{fullName}' is not a qualified type name (\"Namespace.Type, Module\").");
        var typeName = parts[0].Trim();
        var found = TweenActionRegistry.Find(ModuleDirectory.GetModule(parts[1].Trim()), typeName);
        for (var i = 0; found is null && i < DefaultModules.Length; i++)
        {
            if (ModuleDirectory.TryGetModule(DefaultModules[i], out var module))
                found = TweenActionRegistry.Find(module, typeName);
        }
        if (found is null)
            EngineLog.LogError("Cant find type witht name = " + fullName);
        return found;
    }

    /// <summary>A value type's default; none for reference types, so data never makes an object of a type it names.</summary>
    public static object? GetDefaultValue(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.IsValueType ? Activator.CreateInstance(type) : null;
    }

    /// <summary>"Namespace.Type, Module" as stored data names the type.</summary>
    public static string QualifiedName(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.FullName + ", " + type.Assembly.GetName().Name;
    }
}
