using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace GameEngine;

/// <summary>
/// Code modules by name: the modules loaded through <see cref="ScriptRuntime"/> under their assembly names,
/// and registered names of code that is part of the application ("GameEngine", the runtime's core library as
/// "System.Private.CoreLib", "mscorlib" and "netstandard", and whatever else registers itself). A lookup never
/// loads a module. Registrations describe code, not run state, so they survive <see cref="Engine.Reset"/>.
/// Main thread only.
/// </summary>
public static class ModuleDirectory
{
    private static readonly Dictionary<string, Assembly> Registered = new(StringComparer.Ordinal)
    {
        ["GameEngine"] = typeof(ModuleDirectory).Assembly,
        ["System.Private.CoreLib"] = typeof(object).Assembly,
        ["mscorlib"] = typeof(object).Assembly,
        ["netstandard"] = typeof(object).Assembly,
    };

    /// <summary>Makes the module answer to the name; a later registration of the same name replaces it.</summary>
    public static void Register(string name, Assembly module)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(module);
        Registered[name] = module;
    }

    /// <summary>The registered module of that name, else the script runtime's loaded module of that name.</summary>
    public static bool TryGetModule(string name, [NotNullWhen(true)] out Assembly? module)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Registered.TryGetValue(name, out module) || ScriptRuntime.TryGetLoadedModule(name, out module);
    }

    /// <summary>The module of that name; throws <see cref="DllNotFoundException"/> when none answers to it.</summary>
    public static Assembly GetModule(string name) =>
        TryGetModule(name, out var module) ? module : throw new DllNotFoundException($"No code module is named '{name}'.");

    /// <summary>The type of that namespace-qualified name in the named module; throws when the module or the type is missing.</summary>
    public static Type GetType(string moduleName, string typeFullName) => ScriptRuntime.GetType(GetModule(moduleName), typeFullName);
}
