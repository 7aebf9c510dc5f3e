using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.ExceptionServices;

namespace GameEngine;

/// <summary>
/// Runs the updatable code: loads code modules from bytes into their own load context, takes supplementary
/// metadata of ahead-of-time compiled modules (on this just-in-time runtime it is checked and recorded, not
/// needed), and invokes public static methods by type and method name. A module name loads once per run.
/// Main thread only.
/// </summary>
public static class ScriptRuntime
{
    private static ScriptLoadContext _context = new();
    private static readonly HashSet<string> MetadataNames = new(StringComparer.OrdinalIgnoreCase);

    static ScriptRuntime() => Engine.AddResetHandler(ResetState);

    /// <summary>Names of the modules whose supplementary metadata was accepted.</summary>
    public static IReadOnlyCollection<string> LoadedMetadata => MetadataNames;

    /// <summary>The code modules loaded so far.</summary>
    public static IEnumerable<Assembly> LoadedModules => _context.Assemblies;

    /// <summary>The loaded code module of that assembly name, if any; never loads one.</summary>
    public static bool TryGetLoadedModule(string name, [NotNullWhen(true)] out Assembly? module) => _context.TryGetModule(name, out module);

    /// <summary>
    /// Loads a code module (a .NET assembly image, with its portable symbols when given).
    /// Throws <see cref="BadImageFormatException"/> for bytes that are not an assembly and
    /// <see cref="InvalidOperationException"/> when a module of that name is already loaded.
    /// </summary>
    public static Assembly LoadModule(byte[] image, byte[]? symbols = null)
    {
        ArgumentNullException.ThrowIfNull(image);
        var name = ReadAssemblyName(image);
        if (_context.Contains(name))
            throw new InvalidOperationException($"A code module named '{name}' is already loaded.");
        return _context.Add(image, symbols);
    }

    /// <summary>Accepts the metadata image of an ahead-of-time compiled module; the same module is accepted once.</summary>
    public static LoadImageErrorCode LoadMetadataForAOTAssembly(byte[] image, HomologousImageMode mode)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (!Enum.IsDefined(mode))
            return LoadImageErrorCode.InvalidHomologousMode;
        string name;
        try
        {
            name = ReadAssemblyName(image);
        }
        catch (BadImageFormatException)
        {
            return LoadImageErrorCode.BadImageFormat;
        }
        return MetadataNames.Add(name) ? LoadImageErrorCode.OK : LoadImageErrorCode.HomologousImageAlreadyLoaded;
    }

    /// <summary>The type of that full name in the module; throws <see cref="TypeLoadException"/> when it has none.</summary>
    public static Type GetType(Assembly module, string fullName)
    {
        ArgumentNullException.ThrowIfNull(module);
        ArgumentException.ThrowIfNullOrEmpty(fullName);
        return module.GetType(fullName, throwOnError: false, ignoreCase: false)
            ?? throw new TypeLoadException($"Code module '{module.GetName().Name}' has no type '{fullName}'.");
    }

    /// <summary>
    /// Invokes the public static method of that name whose parameter count matches the arguments and
    /// answers its result. Throws <see cref="MissingMethodException"/> when there is none; an exception the
    /// method throws reaches the caller as it was thrown.
    /// </summary>
    public static object? InvokeStatic(Type type, string methodName, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        ArgumentNullException.ThrowIfNull(args);
        MethodInfo? match = null;
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            if (method.Name != methodName || method.GetParameters().Length != args.Length || method.ContainsGenericParameters)
                continue;
            if (match is not null)
                throw new AmbiguousMatchException($"Type '{type.FullName}' has more than one public static '{methodName}' taking {args.Length} arguments.");
            match = method;
        }
        if (match is null)
            throw new MissingMethodException($"Type '{type.FullName}' has no public static method '{methodName}' taking {args.Length} arguments.");
        try
        {
            return match.Invoke(null, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    /// <summary>Finds the type in the module and invokes its public static method (see <see cref="InvokeStatic(Type, string, object?[])"/>).</summary>
    public static object? InvokeStatic(Assembly module, string typeFullName, string methodName, params object?[] args) =>
        InvokeStatic(GetType(module, typeFullName), methodName, args);

    /// <summary>The assembly name in the image; throws <see cref="BadImageFormatException"/> when it is not an assembly.</summary>
    private static string ReadAssemblyName(byte[] image)
    {
        const string NotAModule = "The bytes are not a .NET code module";
        try
        {
            using var pe = new PEReader(new MemoryStream(image, writable: false));
            if (!pe.HasMetadata)
                throw new BadImageFormatException(NotAModule + ": the image has no metadata.");
            var metadata = pe.GetMetadataReader();
            if (!metadata.IsAssembly)
                throw new BadImageFormatException(NotAModule + ": the image is a module without an assembly manifest.");
            var name = metadata.GetString(metadata.GetAssemblyDefinition().Name);
            return name.Length > 0 ? name : throw new BadImageFormatException(NotAModule + ": the assembly has no name.");
        }
        catch (InvalidOperationException e)
        {
            throw new BadImageFormatException(NotAModule + ": " + e.Message, e);
        }
    }

    private static void ResetState()
    {
        MetadataNames.Clear();
        var old = _context;
        _context = new ScriptLoadContext();
        old.Unload();
    }
}
