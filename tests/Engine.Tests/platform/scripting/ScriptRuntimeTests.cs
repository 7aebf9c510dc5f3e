/*
 * Compiles small C# sources to assembly bytes in memory and hands them to ScriptRuntime, to check
 * module loading, static calls by name, the exceptions for bad input and the result codes for
 * supplementary metadata. Compile builds the image with Roslyn, so the tests need no prebuilt
 * binary. Each test starts a HeadlessHost before it touches ScriptRuntime. Several tests load the
 * same assembly name although a second load is refused, so they depend on a module not outliving
 * the host it was loaded under.
 */
using GameEngine.Tests.support;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace GameEngine.Tests.platform.scripting;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the engine,
/// its log and the loaded modules are reached through static members.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ScriptRuntimeTests
{
    /// <summary>
    /// Start reaches back into the engine's log, Add takes arguments and returns a value, Fail
    /// throws from inside the module, and Hidden is private so that a lookup by name has something
    /// to miss.
    /// </summary>
    private const string LoaderSource = """
        namespace Assets.HotfixLoader
        {
            public static class Loader
            {
                public static void Start() => GameEngine.EngineLog.Log("loader started");
                public static int Add(int a, int b) => a + b;
                public static void Fail() => throw new System.InvalidOperationException("from the module");
                private static void Hidden() { }
            }
        }
        """;

    internal static byte[] Compile(string assemblyName, string source)
    {
        // The runtime keeps the full paths of its platform assemblies in one string, joined by the
        // path separator.
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var references = new List<MetadataReference>();
        foreach (var path in platform)
        {
            var file = Path.GetFileName(path);
            if (file is "System.Runtime.dll" or "System.Private.CoreLib.dll" or "netstandard.dll")
                references.Add(MetadataReference.CreateFromFile(path));
        }
        // Referencing the assembly that EngineLog was loaded from makes the module compile against
        // the same engine the test runs.
        references.Add(MetadataReference.CreateFromFile(typeof(EngineLog).Assembly.Location));
        var compilation = CSharpCompilation.Create(assemblyName, [CSharpSyntaxTree.ParseText(source)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        using var image = new MemoryStream();
        var result = compilation.Emit(image);
        // A source that does not compile stops the test here with its diagnostics, rather than
        // later as a puzzling load error.
        Assert.True(result.Success, string.Join("\n", result.Diagnostics));
        return image.ToArray();
    }

    [Fact]
    public void A_module_loaded_from_bytes_runs_its_static_entry_against_the_running_engine()
    {
        using var host = new HeadlessHost();
        var logged = new List<string>();
        EngineLog.MessageReceived += (message, _, _) => logged.Add(message);

        var module = ScriptRuntime.LoadModule(Compile("HotfixLoader", LoaderSource));
        ScriptRuntime.InvokeStatic(module, "Assets.HotfixLoader.Loader", "Start");

        Assert.Equal(["loader started"], logged);
        Assert.Equal(5, ScriptRuntime.InvokeStatic(module, "Assets.HotfixLoader.Loader", "Add", 2, 3));
        Assert.Contains(module, ScriptRuntime.LoadedModules);
        Assert.NotEqual(System.Runtime.Loader.AssemblyLoadContext.Default,
            System.Runtime.Loader.AssemblyLoadContext.GetLoadContext(module));
    }

    [Fact]
    public void Missing_types_and_methods_and_failing_methods_raise_clear_errors()
    {
        using var host = new HeadlessHost();
        var module = ScriptRuntime.LoadModule(Compile("HotfixLoader", LoaderSource));

        Assert.Throws<TypeLoadException>(() => ScriptRuntime.GetType(module, "Assets.HotfixLoader.Missing"));
        var type = ScriptRuntime.GetType(module, "Assets.HotfixLoader.Loader");
        Assert.Throws<MissingMethodException>(() => ScriptRuntime.InvokeStatic(type, "Hidden"));
        // Add exists but takes two ints, so one argument matches no method and counts as missing.
        Assert.Throws<MissingMethodException>(() => ScriptRuntime.InvokeStatic(type, "Add", 1));
        // Assert.Throws accepts the exact type only, so a TargetInvocationException wrapped around
        // the module's own exception would fail here.
        var thrown = Assert.Throws<InvalidOperationException>(() => ScriptRuntime.InvokeStatic(type, "Fail"));
        Assert.Equal("from the module", thrown.Message);
    }

    [Fact]
    public void Bad_bytes_and_a_second_load_of_a_module_are_refused()
    {
        using var host = new HeadlessHost();
        var image = Compile("HotfixLoader", LoaderSource);

        Assert.Throws<BadImageFormatException>(() => ScriptRuntime.LoadModule([1, 2, 3, 4]));
        ScriptRuntime.LoadModule(image);
        Assert.Throws<InvalidOperationException>(() => ScriptRuntime.LoadModule(image));
    }

    [Fact]
    public void Supplementary_metadata_answers_a_result_code_per_image()
    {
        using var host = new HeadlessHost();
        var image = Compile("Library.Aot", "public static class Marker { }");

        Assert.Equal(LoadImageErrorCode.OK, ScriptRuntime.LoadMetadataForAOTAssembly(image, HomologousImageMode.SuperSet));
        Assert.Equal(LoadImageErrorCode.HomologousImageAlreadyLoaded, ScriptRuntime.LoadMetadataForAOTAssembly(image, HomologousImageMode.SuperSet));
        Assert.Equal(LoadImageErrorCode.BadImageFormat, ScriptRuntime.LoadMetadataForAOTAssembly("MZ not really"u8.ToArray(), HomologousImageMode.SuperSet));
        Assert.Equal(LoadImageErrorCode.BadImageFormat, ScriptRuntime.LoadMetadataForAOTAssembly([], HomologousImageMode.Consistent));
        // The image is already loaded by now, yet the answer concerns the mode, so an undefined
        // mode takes precedence over a duplicate image.
        Assert.Equal(LoadImageErrorCode.InvalidHomologousMode, ScriptRuntime.LoadMetadataForAOTAssembly(image, (HomologousImageMode)7));
        // Of the five calls only the first succeeded, so one name is listed, and the repeated
        // image did not add a second.
        Assert.Equal(["Library.Aot"], ScriptRuntime.LoadedMetadata);
    }
}
