using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace GameEngine;

/// <summary>
/// The component and data-asset types that documents may name. Documents name a type by its short name
/// (or its full name where two registered types share one); nothing is ever looked up from document text
/// outside this registry. The engine's own types are registered by default; the framework and the client
/// register theirs (after the host is created: a reset returns the registry to the engine's types).
/// </summary>
public static class TypeRegistry
{
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> ByShortName = new(StringComparer.Ordinal);
    private static readonly HashSet<Type> Registered = new();
    private static readonly Type[] EngineTypes = Discover(typeof(TypeRegistry).Assembly);

    static TypeRegistry()
    {
        AddEngineTypes();
        Engine.AddResetHandler(() =>
        {
            ByFullName.Clear();
            ByShortName.Clear();
            Registered.Clear();
            AddEngineTypes();
        });
    }

    /// <summary>Registers one concrete component or data-asset type.</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsDocumentType(type))
            throw new ArgumentException($"{type.FullName} is not a concrete, non-generic component or data-asset type.", nameof(type));
        Add(type);
    }

    public static void Register<T>() => Register(typeof(T));

    /// <summary>Registers every concrete component and data-asset type of the assembly.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (var type in Discover(assembly))
            Add(type);
    }

    public static bool IsRegistered(Type type) => Registered.Contains(type);

    public static bool TryResolve(string name, [NotNullWhen(true)] out Type? type) => TryResolve(name, out type, out _);

    /// <summary>Resolves a document's type name; on failure says why (unknown or ambiguous).</summary>
    internal static bool TryResolve(string name, [NotNullWhen(true)] out Type? type, out string problem)
    {
        problem = string.Empty;
        if (ByFullName.TryGetValue(name, out type))
            return true;
        if (ByShortName.TryGetValue(name, out var list))
        {
            if (list.Count == 1)
            {
                type = list[0];
                return true;
            }
            var names = new List<string>();
            foreach (var t in list)
                names.Add(t.FullName!);
            problem = $"The type name '{name}' is ambiguous ({string.Join(", ", names)}); use the full name.";
            return false;
        }
        problem = $"Unknown type '{name}': it is not registered with the type registry.";
        return false;
    }

    /// <summary>The name a document uses for the type: the short name unless another registered type shares it.</summary>
    public static string GetName(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!Registered.Contains(type))
            throw new InvalidOperationException($"{type.FullName} is not registered with the type registry, so documents cannot name it.");
        return ByShortName[type.Name].Count == 1 ? type.Name : type.FullName!;
    }

    private static void Add(Type type)
    {
        if (!Registered.Add(type))
            return;
        ByFullName[type.FullName!] = type;
        if (!ByShortName.TryGetValue(type.Name, out var list))
            ByShortName[type.Name] = list = new List<Type>(1);
        list.Add(type);
    }

    private static void AddEngineTypes()
    {
        foreach (var type in EngineTypes)
            Add(type);
    }

    private static Type[] Discover(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            EngineLog.LogWarning($"Some types of {assembly.GetName().Name} could not be loaded; registering the rest. {e.LoaderExceptions.FirstOrDefault()?.Message}");
            types = e.Types;
        }
        var found = new List<Type>();
        foreach (var type in types)
        {
            if (type is not null && IsDocumentType(type))
                found.Add(type);
        }
        return found.ToArray();
    }

    private static bool IsDocumentType(Type type) =>
        !type.IsAbstract && !type.ContainsGenericParameters && type.FullName is not null &&
        (typeof(Component).IsAssignableFrom(type) || typeof(DataAsset).IsAssignableFrom(type));
}
