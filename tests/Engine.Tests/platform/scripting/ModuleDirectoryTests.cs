/*
 * Checks how ModuleDirectory maps names to assemblies: built-in names, names added with Register,
 * and script modules loaded through ScriptRuntime. Script modules vanish when the next host
 * starts, while registrations and built-in names stay.
 */
using System.Reflection;
using GameEngine.Tests.support;

namespace GameEngine.Tests.platform.scripting;

[Collection(EngineCollection.Name)]
public sealed class ModuleDirectoryTests
{
    /// <summary>
    /// Compiled while the test runs, so its type exists only in the loaded script module.
    /// </summary>
    private const string Source = """
        namespace Game.Extra { public static class Curves { public static float Half(float t) => t / 2; } }
        """;

    /// <summary>
    /// The mscorlib and netstandard rows show that a type is found through those names as well as
    /// through System.Private.CoreLib.
    /// </summary>
    [Theory]
    [InlineData("GameEngine", "GameEngine.KeyframeCurve")]
    [InlineData("System.Private.CoreLib", "System.MathF")]
    [InlineData("mscorlib", "System.MathF")]
    [InlineData("netstandard", "System.MathF")]
    public void Built_in_names_resolve_to_their_code(string module, string type)
    {
        using var host = new HeadlessHost();
        Assert.Equal(type, ModuleDirectory.GetType(module, type).FullName);
    }

    [Fact]
    public void Unknown_names_and_types_raise_and_lookups_never_load()
    {
        using var host = new HeadlessHost();
        Assert.False(ModuleDirectory.TryGetModule("Nowhere", out _));
        Assert.Throws<DllNotFoundException>(() => ModuleDirectory.GetModule("Nowhere"));
        // Names are case-sensitive: GameEngine is known, gameengine is not.
        Assert.Throws<DllNotFoundException>(() => ModuleDirectory.GetModule("gameengine"));
        Assert.Throws<TypeLoadException>(() => ModuleDirectory.GetType("GameEngine", "GameEngine.NoSuchType"));
        // An assembly of the process that nobody registered is not a module by name.
        Assert.False(ModuleDirectory.TryGetModule("xunit.core", out _));
    }

    [Fact]
    public void Script_modules_answer_until_a_reset_while_registrations_survive_it()
    {
        var own = Assembly.GetExecutingAssembly();
        using (var host = new HeadlessHost())
        {
            ScriptRuntime.LoadModule(ScriptRuntimeTests.Compile("ExtraCurves", Source));
            ModuleDirectory.Register("Tests", own);

            var type = ModuleDirectory.GetType("ExtraCurves", "Game.Extra.Curves");
            // Half(3) is 3 / 2 = 1.5, which proves that the type found is runnable code.
            Assert.Equal(1.5f, ScriptRuntime.InvokeStatic(type, "Half", 3f));
        }

        using var next = new HeadlessHost();
        // The name resolved under the previous host, so failing here shows that the reset dropped
        // it.
        Assert.False(ModuleDirectory.TryGetModule("ExtraCurves", out _));
        // Register was called under the disposed host, yet the very same assembly object must come
        // back.
        Assert.Same(own, ModuleDirectory.GetModule("Tests"));
        Assert.Same(typeof(KeyframeCurve).Assembly, ModuleDirectory.GetModule("GameEngine"));
    }
}
