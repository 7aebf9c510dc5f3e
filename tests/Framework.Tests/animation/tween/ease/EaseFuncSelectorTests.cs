/*
 * Checks how EaseFuncSelector picks an ease function, either from a curve or from a long name in
 * the form module/type/method. A table covers the combinations of mode, name and curve, and
 * further tests cover malformed names and a module that is loaded at run time. For the last case
 * Compile builds a small assembly in memory and ScriptRuntime loads it.
 */
using Framework.Tests.support;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using UAnimation;

namespace Framework.Tests.animation.tween.ease;

[Collection(EngineCollection.Name)]
public sealed class EaseFuncSelectorTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Both keys hold the same value, so the curve is flat. With 7, a result from the curve cannot
    /// be confused with one from an ease.
    /// </summary>
    private static EaseCurve Curve(float value)
    {
        return new EaseCurve { curve = new KeyframeCurve(new CurveKey(0, value), new CurveKey(1, value)) };
    }

    /// <summary>
    /// With codeImplements off the curve alone decides and the name is ignored; with it on the
    /// curve is ignored. hasFunc does not promise a resolved name: an unknown method, or an empty
    /// name beside a curve, gives true while func falls back to linear, 0.5.
    /// </summary>
    public static TheoryData<bool, string, bool, bool, float> Matrix => new()
    {
        // codeImplements, funcLongName, curve set → hasFunc, value at 0.5
        { false, "", false, false, 0.5f },
        { false, "", true, true, 7f },
        { false, "Main/UAnimation.EaseFunc/EaseInQuad", false, false, 0.5f },
        { false, "Main/UAnimation.EaseFunc/EaseInQuad", true, true, 7f },
        { true, "", false, false, 0.5f },
        { true, "", true, true, 0.5f },
        { true, "Main/UAnimation.EaseFunc/EaseInQuad", false, true, 0.25f },
        { true, "Main/UAnimation.EaseFunc/EaseInQuad", true, true, 0.25f },
        { true, "Framework/UAnimation.EaseType/EaseInSine", false, true, EaseFunc.EaseInSin(0.5f) },
        { true, "Main/UAnimation.EaseFunc/NoSuchEase", false, true, 0.5f },
        { true, "System.Private.CoreLib/System.MathF/Sqrt", false, true, MathF.Sqrt(0.5f) },
    };

    [Theory]
    [MemberData(nameof(Matrix))]
    public void HasFunc_and_func_follow_the_mode_the_name_and_the_curve(bool code, string longName, bool withCurve, bool hasFunc, float atHalf)
    {
        var selector = new EaseFuncSelector { codeImplements = code, funcLongName = longName, curve = withCurve ? Curve(7f) : null };

        Assert.Equal(hasFunc, selector.hasFunc);
        Assert.Equal(atHalf, selector.func(0.5f));
    }

    /// <summary>
    /// func returns a usable function even when hasFunc is false, so it can be called without a
    /// null check.
    /// </summary>
    [Fact]
    public void A_new_selector_chooses_linear()
    {
        var selector = new EaseFuncSelector();
        Assert.False(selector.hasFunc);
        Assert.Same(EaseFunc.Linear, selector.func);
    }

    /// <summary>
    /// The exception tells which part failed: too few parts, an unknown module, an unknown type or
    /// one without its namespace, or a method that does not fit. Math.Sqrt is refused because it
    /// works on double, whereas MathF.Sqrt takes and returns float.
    /// </summary>
    [Theory]
    [InlineData("Main/UAnimation.EaseFunc", typeof(FormatException))]
    [InlineData("EaseOutBack", typeof(FormatException))]
    [InlineData("Nowhere/UAnimation.EaseFunc/EaseOutBack", typeof(DllNotFoundException))]
    [InlineData("Main/UAnimation.NoSuchType/EaseOutBack", typeof(TypeLoadException))]
    [InlineData("Main/EaseFunc/EaseOutBack", typeof(TypeLoadException))]
    [InlineData("Main/UAnimation.EaseFunc/GetFunction", typeof(ArgumentException))]
    [InlineData("System.Private.CoreLib/System.Math/Sqrt", typeof(ArgumentException))]
    public void Bad_long_names_raise(string longName, Type error)
    {
        var selector = new EaseFuncSelector { codeImplements = true, funcLongName = longName };
        // hasFunc does not resolve the name, so it stays true here; the error appears when func is
        // read.
        Assert.True(selector.hasFunc);
        Assert.Throws(error, () => selector.func);
    }

    [Fact]
    public void A_module_loaded_through_the_script_runtime_answers_to_its_name()
    {
        var selector = new EaseFuncSelector { codeImplements = true, funcLongName = "GameEases/Game.Eases.Steps/Half" };
        // The same selector is read again after the module is loaded and then succeeds, so this
        // failure must not be remembered.
        Assert.Throws<DllNotFoundException>(() => selector.func);

        ScriptRuntime.LoadModule(Compile("GameEases", """
            namespace Game.Eases { public static class Steps { public static float Half(float t) => t < 0.5f ? 0f : 1f; } }
            """));

        // Half is a step at 0.5, so 0.4 gives 0 and 0.6 gives 1.
        Assert.Equal([0f, 1f], new[] { selector.func(0.4f), selector.func(0.6f) });
    }

    private static byte[] Compile(string assemblyName, string source)
    {
        var references = new List<MetadataReference>();
        // The runtime supplies the paths of its assemblies as one string joined by the platform's
        // path separator. The source uses just built-in types, so the two core libraries are
        // enough.
        foreach (var path in ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator))
        {
            if (Path.GetFileName(path) is "System.Runtime.dll" or "System.Private.CoreLib.dll")
                references.Add(MetadataReference.CreateFromFile(path));
        }
        var compilation = CSharpCompilation.Create(assemblyName, [CSharpSyntaxTree.ParseText(source)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        using var image = new MemoryStream();
        var result = compilation.Emit(image);
        // Emit reports compile errors in its result instead of throwing, so without this check a
        // broken source would surface later as a load failure.
        Assert.True(result.Success, string.Join("\n", result.Diagnostics));
        return image.ToArray();
    }
}
