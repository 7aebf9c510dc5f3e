/*
 * Checks lookup by name of types and methods that may be invoked, and the calls made through the
 * result. A type is found only under a registered module name and only if it qualifies, and a
 * method only by its exact parameter types. The small classes at the top serve as targets: one
 * records which overload ran, the other is public yet must stay out of reach. Each test gets its
 * own headless host, with this assembly registered as a module before the test body runs.
 */
using System.Globalization;
using System.Reflection;
using GameEngine.Tests.platform.scripting;

namespace GameEngine.Tests.serialization;

/// <summary>A component whose public methods differ only by parameter types.</summary>
public sealed class Counter : Behaviour
{
    public string Last { get; private set; } = string.Empty;

    /// <summary>
    /// The three overloads leave different prefixes in Last, so a test can tell from the text which
    /// one really ran.
    /// </summary>
    public void Add(int amount) => Last = "int " + amount;

    public void Add(float amount) => Last = "float " + amount;

    public void Add(object amount) => Last = "object " + amount;

    public static int Twice(int value) => value * 2;

    public void Fail() => throw new InvalidOperationException("counter broke");

    /// <summary>
    /// Internal on purpose: a lookup by this name has to fail although the declaring type itself is
    /// invokable.
    /// </summary>
    internal void Hidden() => Last = "hidden";
}

/// <summary>Public but neither serialisable nor an engine object: not invokable by name.</summary>
public sealed class PlainHelper
{
    public static void Run()
    {
    }
}

[Collection(EngineCollection.Name)]
public sealed class InvokableTypesTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// module is registered.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Gives this assembly the module name that the lookup cases pass in; without it the cases
    /// expecting true for EngineTests would find nothing.
    /// </summary>
    public InvokableTypesTests() => ModuleDirectory.Register("EngineTests", typeof(InvokableTypesTests).Assembly);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Covers both halves of the key. System.Int32 is found under mscorlib but not under an unknown
    /// module, and a single trailing space after Counter is enough to miss, so names are matched
    /// without trimming.
    /// </summary>
    [Theory]
    [InlineData("mscorlib", "System.Int32", true)]
    [InlineData("netstandard", "System.String", true)]
    [InlineData("System.Private.CoreLib", "System.Numerics.Vector3", true)]
    [InlineData("mscorlib", "System.IO.File", false)]
    [InlineData("mscorlib", "System.Environment", false)]
    [InlineData("mscorlib", "System.Text.StringBuilder", false)]
    [InlineData("GameEngine", "GameEngine.SceneObject", true)]
    [InlineData("GameEngine", "GameEngine.ModuleDirectory", false)]
    [InlineData("EngineTests", "GameEngine.Tests.serialization.Counter", true)]
    [InlineData("EngineTests", "GameEngine.Tests.serialization.Slot", true)]
    [InlineData("EngineTests", "GameEngine.Tests.serialization.Mood", true)]
    [InlineData("EngineTests", "GameEngine.Tests.serialization.PlainHelper", false)]
    [InlineData("EngineTests", "GameEngine.Tests.serialization.Counter ", false)]
    [InlineData("Nowhere", "System.Int32", false)]
    public void Only_invokable_types_of_a_named_module_are_found(string module, string fullName, bool found)
    {
        Assert.Equal(found, InvokableTypes.TryGetType(module, fullName, out var type));
        // A failed lookup must also leave the out value null, not a type that was found and then
        // rejected.
        Assert.Equal(found ? fullName : null, type?.FullName);
    }

    [Fact]
    public void Every_public_type_of_a_script_module_is_invokable()
    {
        // Ops is a plain static class, much like PlainHelper, which is refused. It is found here
        // because its assembly was loaded as a script module.
        ScriptRuntime.LoadModule(ScriptRuntimeTests.Compile("ExtraMath", "namespace Extra { public static class Ops { public static int Triple(int v) => v * 3; } }"));

        Assert.True(InvokableTypes.TryGetType("ExtraMath", "Extra.Ops", out var type));
        Assert.True(InvokableTypes.TryGetMethod(type, "Triple", [typeof(int)], out var method));
        object?[] args = [4];
        Assert.Equal(12, method.Invoke(null, args));
    }

    [Theory]
    [InlineData(typeof(int), "int 3")]
    [InlineData(typeof(float), "float 3")]
    [InlineData(typeof(object), "object 3")]
    public void Methods_are_chosen_by_their_exact_parameter_types(Type parameter, string expected)
    {
        var counter = new SceneObject("c").AddComponent<Counter>();
        Assert.True(InvokableTypes.TryGetMethod(typeof(Counter), "Add", [parameter], out var method));

        // The object case still passes a boxed int. Choosing by the argument's runtime type would
        // give "int 3", so "object 3" proves that the requested signature decides.
        object?[] args = [Convert.ChangeType(3, parameter == typeof(object) ? typeof(int) : parameter, CultureInfo.InvariantCulture)];
        method.Invoke(counter, args);

        Assert.Equal(expected, counter.Last);
        Assert.True(InvokableTypes.TryGetMethod(typeof(Counter), "Add", [parameter], out var again));
        // Asking again for the same signature must return the same instance, not an equal new one.
        Assert.Same(method, again);
    }

    /// <summary>
    /// A long could convert implicitly to float or object, yet no Add overload takes exactly long,
    /// so nothing is found. GetType and GetHashCode are public but inherited from object, and are
    /// refused too.
    /// </summary>
    [Theory]
    [InlineData(typeof(Counter), "Add", typeof(long))]
    [InlineData(typeof(Counter), "Hidden", null)]
    [InlineData(typeof(Counter), "GetType", null)]
    [InlineData(typeof(Counter), "GetHashCode", null)]
    [InlineData(typeof(PlainHelper), "Run", null)]
    public void Other_signatures_non_public_methods_and_methods_of_non_invokable_types_are_not_found(Type owner, string name, Type? parameter)
    {
        Type[] parameters = parameter is null ? [] : [parameter];
        Assert.False(InvokableTypes.TryGetMethod(owner, name, parameters, out _));
    }

    [Fact]
    public void Static_methods_are_found_and_a_method_s_own_exception_reaches_the_caller_unwrapped()
    {
        var counter = new SceneObject("c").AddComponent<Counter>();
        Assert.True(InvokableTypes.TryGetMethod(typeof(Counter), "Twice", [typeof(int)], out var twice));
        object?[] args = [21];
        // The static method gets an instance as its target, which must not disturb the call: 21
        // doubled is 42.
        Assert.Equal(42, twice.Invoke(counter, args));

        Assert.True(InvokableTypes.TryGetMethod(typeof(Counter), "Fail", [], out var fail));
        // Assert.Throws accepts only the exact type, so an exception wrapped by reflection in
        // TargetInvocationException would fail here.
        var e = Assert.Throws<InvalidOperationException>(() => fail.Invoke(counter, Span<object?>.Empty));
        Assert.Equal("counter broke", e.Message);
    }
}
