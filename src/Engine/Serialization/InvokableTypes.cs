using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace GameEngine;

/// <summary>
/// The types and public methods that data (scene documents, packs) may name for a call: by module name (as
/// <see cref="ModuleDirectory"/> knows it) and full type name. Invokable are public component, data-asset and
/// other engine object types, public [Serializable] plain types and enums, the primitive types, string and the
/// engine's vector types of the runtime's core library, and every public type of a module loaded through
/// <see cref="ScriptRuntime"/>. Nothing else is found by name, so stored data cannot reach arbitrary code.
/// </summary>
public static class InvokableTypes
{
    private const BindingFlags PublicMethods = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;
    private static readonly ConcurrentDictionary<MethodInfo, InvokableMethod> Methods = new();
    private static readonly Assembly CoreModule = typeof(object).Assembly;

    // Script modules are collectible and a reset lets them go; cached methods of theirs would hold them.
    static InvokableTypes() => Engine.AddResetHandler(Methods.Clear);

    /// <summary>The invokable type of that full name (nested types joined with '+') in the named module.</summary>
    public static bool TryGetType(string moduleName, string fullName, [NotNullWhen(true)] out Type? type)
    {
        ArgumentNullException.ThrowIfNull(moduleName);
        ArgumentNullException.ThrowIfNull(fullName);
        type = null;
        if (fullName.Length == 0 || !ModuleDirectory.TryGetModule(moduleName, out var module))
            return false;
        var found = module.GetType(fullName, throwOnError: false, ignoreCase: false);
        if (found is null || !IsInvokable(found))
            return false;
        type = found;
        return true;
    }

    public static bool IsInvokable(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsVisible || type.ContainsGenericParameters || type.IsPointer || type.IsByRef)
            return false;
        if (type.IsPrimitive || type == typeof(string))
            return type != typeof(IntPtr) && type != typeof(UIntPtr);
        if (type.Assembly == CoreModule)
            return type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion);
        if (IsScriptModule(type.Assembly))
            return true;
        if (typeof(EngineObject).IsAssignableFrom(type) || type.IsEnum)
            return true;
        return !type.IsGenericType && type.IsDefined(typeof(SerializableAttribute), false);
    }

    /// <summary>
    /// The public method (instance or static) of that name declared on an invokable type in the type's
    /// hierarchy whose parameter types are exactly <paramref name="parameterTypes"/>; its call delegate is built once.
    /// </summary>
    public static bool TryGetMethod(Type type, string name, Type[] parameterTypes, [NotNullWhen(true)] out InvokableMethod? method)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameterTypes);
        method = null;
        if (!IsInvokable(type))
            return false;
        foreach (var candidate in type.GetMethods(PublicMethods))
        {
            if (candidate.Name != name || candidate.ContainsGenericParameters || candidate.DeclaringType is not { } declaring || !IsInvokable(declaring))
                continue;
            if (!HasParameters(candidate, parameterTypes))
                continue;
            method = Methods.GetOrAdd(candidate, static m => new InvokableMethod(m));
            return true;
        }
        return false;
    }

    private static bool HasParameters(MethodInfo method, Type[] types)
    {
        var parameters = method.GetParameters();
        if (parameters.Length != types.Length)
            return false;
        for (var i = 0; i < parameters.Length; i++)
        {
            if (parameters[i].ParameterType != types[i])
                return false;
        }
        return true;
    }

    private static bool IsScriptModule(Assembly assembly)
    {
        var name = assembly.GetName().Name;
        return name is not null && ScriptRuntime.TryGetLoadedModule(name, out var loaded) && loaded == assembly;
    }
}
