/*
 * Checks the easing functions against reference numbers. The formula test fetches each function
 * twice, by name from EaseFunc and by reflection from EaseType, and runs both over the sample
 * times of EaseReferenceValues. The other tests go through EaseFunc alone and cover hand-picked
 * points, exact end values, the name lookup and the table. They share no changing state, so their
 * order does not matter.
 */
using System.Reflection;
using UAnimation;

namespace Framework.Tests.animation.tween.ease;

public sealed class EaseFuncTests
{
    public static TheoryData<string, double[]> ReferenceCases => EaseReferenceValues.Cases;

    [Theory]
    [MemberData(nameof(ReferenceCases))]
    public void Every_function_follows_its_formula_in_both_classes(string name, double[] expected)
    {
        var viaTable = EaseFunc.GetFunction(name);
        // The two classes spell the sine names differently: "EaseInSin" in the table is
        // "EaseInSine" on EaseType. Without the added "e", GetMethod returns null for those names.
        var typeName = name.EndsWith("Sin", StringComparison.Ordinal) ? name + "e" : name;
        var viaType = typeof(EaseType).GetMethod(typeName, BindingFlags.Public | BindingFlags.Static)!.CreateDelegate<EaseFunction>();
        Assert.Equal(name, viaTable.Method.Name);
        for (var i = 0; i < expected.Length; i++)
        {
            var t = EaseReferenceValues.Times[i];
            foreach (var actual in new[] { viaTable(t), viaType(t) })
            {
                // NaN needs its own branch, because a comparison with NaN is false and the
                // tolerance check would fail even when both sides are NaN.
                if (double.IsNaN(expected[i]))
                    Assert.True(float.IsNaN(actual), $"{name}({t}) = {actual}, expected NaN");
                else
                    Assert.True(Math.Abs(expected[i] - actual) < 2e-5, $"{name}({t}) = {actual}, expected {expected[i]}");
            }
        }
    }

    [Theory]
    [InlineData("EaseInOutLinear", new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, new[] { 0f, 0.5f, 1f, 0.5f, 0f })]
    [InlineData("EaseSpring", new[] { -3f, 0f, 0.5f, 1f, 4f }, new[] { 0f, 0f, 1.051f, 1f, 1f })]
    [InlineData("EasePunch", new[] { 0f, 0.1f, 1f }, new[] { 0f, 0.433f, 0f })]
    [InlineData("EaseShake", new[] { 0f, 0.25f }, new[] { 0f, 0.75f })]
    [InlineData("EaseOutBounce", new[] { 0.25f, 0.75f }, new[] { 0.47266f, 0.97266f })]
    [InlineData("EaseOutInBack", new[] { 0.25f, 0.5f }, new[] { 0.5438f, 0.5f })]
    [InlineData("EaseOutInExpo", new[] { 0.5f }, new[] { 0.5f })]
    [InlineData("EaseOutInElastic", new[] { 0.5f }, new[] { 0.5f })]
    public void Known_values_hold(string name, float[] times, float[] expected)
    {
        var f = EaseFunc.GetFunction(name);
        for (var i = 0; i < times.Length; i++)
            Assert.Equal(expected[i], f(times[i]), 3);
    }

    [Theory]
    [InlineData("EaseInOutExpo")]
    [InlineData("EaseInElastic")]
    [InlineData("EaseOutElastic")]
    [InlineData("EaseInOutElastic")]
    public void Guarded_functions_return_their_ends_exactly(string name)
    {
        var f = EaseFunc.GetFunction(name);
        // Compared without a tolerance: a term such as 2^-10 is about 0.001, not 0, so a result
        // that is merely close to the end fails here.
        Assert.Equal(0f, f(0f));
        Assert.Equal(1f, f(1f));
    }

    [Theory]
    [InlineData(null, "EaseLinear")]
    [InlineData("", "EaseLinear")]
    [InlineData("easeOutBack", "EaseLinear")]
    [InlineData("EaseInSine", "EaseLinear")]
    [InlineData("GetFunction", "EaseLinear")]
    [InlineData("EaseInSin", "EaseInSin")]
    [InlineData("EaseOutBack", "EaseOutBack")]
    public void GetFunction_finds_exact_names_and_falls_back_to_linear(string? name, string expected)
    {
        var f = EaseFunc.GetFunction(name);
        // The method name behind the delegate tells a real hit from the fallback. The lookup is
        // case-sensitive, and "GetFunction", though a method of EaseFunc, must not be found as an
        // easing function.
        Assert.Equal(expected, f.Method.Name);
        Assert.Equal(typeof(EaseFunc), f.Method.DeclaringType);
    }

    [Fact]
    public void The_table_holds_the_45_functions_and_linear_is_cached()
    {
        Assert.Same(EaseFunc.Linear, EaseFunc.Linear);
        Assert.Same(EaseFunc.Linear, EaseFunc.GetFunction("nope"));
        Assert.Equal(45, EaseFunc.AllFunctions.Count);
        Assert.Equal(0.25f, EaseFunc.Linear(0.25f));
    }
}
