using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.Loader;

namespace GameEngine;

/// <summary>
/// The load context of the updatable code modules: modules loaded into it see each other by name; every
/// other reference (the runtime, the engine, the framework) resolves to the application's own assemblies.
/// </summary>
internal sealed class ScriptLoadContext : AssemblyLoadContext
{
    private readonly Dictionary<string, Assembly> _modules = new(StringComparer.OrdinalIgnoreCase);

    public ScriptLoadContext() : base("Scripts", isCollectible: true)
    {
    }

    public bool Contains(string name) => _modules.ContainsKey(name);

    public bool TryGetModule(string name, [NotNullWhen(true)] out Assembly? module) => _modules.TryGetValue(name, out module);

    public Assembly Add(byte[] image, byte[]? symbols)
    {
        using var imageStream = new MemoryStream(image, writable: false);
        using var symbolStream = symbols is null ? null : new MemoryStream(symbols, writable: false);
        var module = LoadFromStream(imageStream, symbolStream);
        _modules[module.GetName().Name!] = module;
        return module;
    }

    protected override Assembly? Load(AssemblyName assemblyName) =>
        assemblyName.Name is { } name && _modules.TryGetValue(name, out var module) ? module : null;
}
