/*
 * Holds pure functions that map progress to eased progress, plus a name table built by reflection
 * on the first GetFunction call. Most curve families define an in and an out form and build the
 * in-out and out-in forms by running each at double speed over half the range. Results are not
 * confined to 0..1: the back and elastic curves overshoot, and a few curves finish at 0 instead of
 * 1, which brings a tween back to its start value.
 */
using System.Reflection;

namespace UAnimation;

/// <summary>The 45 named ease functions, in single precision and allocation-free, and the table that finds them by name.</summary>
public static class EaseFunc
{
    private const float C1 = 1.70158f;
    /// <summary>
    /// C2 is C1 times 1.525, used only by EaseInOutBack.
    /// </summary>
    private const float C2 = 2.5949095f;
    /// <summary>
    /// C3 is C1 + 1, which makes EaseInBack(1) = C3 - C1 = 1.
    /// </summary>
    private const float C3 = 2.70158f;
    /// <summary>
    /// C4 is 2π/3 and C5 is 2π/4.5; they set the oscillation periods of the elastic curves.
    /// </summary>
    private const float C4 = 2.0943951f;
    private const float C5 = 1.3962634f;
    private const float HalfPi = 1.5707963f;
    private const float TwoPi = 6.2831855f;

    /// <summary>Every ease function by its exact name; filled on the first lookup.</summary>
    public static readonly Dictionary<string, EaseFunction> AllFunctions = new(StringComparer.Ordinal);

    /// <summary>The cached <see cref="EaseLinear"/> function; null until the first lookup.</summary>
    public static EaseFunction? linear;

    /// <summary>The linear ease, cached.</summary>
    public static EaseFunction Linear => linear ?? GetFunction(null);

    /// <summary>The function of that exact name; <see cref="EaseLinear"/> for an empty or unknown name. Never null.</summary>
    public static EaseFunction GetFunction(string? name)
    {
        // Filling the table also sets the linear fallback returned below, so this check has to
        // come before the lookup.
        if (AllFunctions.Count == 0)
            FillTable();
        return !string.IsNullOrEmpty(name) && AllFunctions.TryGetValue(name, out var function) ? function : linear!;
    }

    private static void FillTable()
    {
        foreach (var method in typeof(EaseFunc).GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            // The name filter keeps out GetFunction and the Linear getter, whose signatures do not
            // fit the delegate. Any public static method added here with "Ease" in its name must
            // take and return one float, or CreateDelegate throws and the lookup fails.
            if (method.Name.Contains("Ease", StringComparison.Ordinal))
                AllFunctions[method.Name] = method.CreateDelegate<EaseFunction>();
        }
        linear = AllFunctions[nameof(EaseLinear)];
    }

    public static float EaseLinear(float t) => t;

    /// <summary>
    /// Rises to 1 at the midpoint and falls back: 0.25 gives 0.5, 0.5 gives 1 and 1 gives 0.
    /// </summary>
    public static float EaseInOutLinear(float t)
    {
        var u = 2f * t;
        return u < 1f ? u : 2f - u;
    }

    public static float EaseSpring(float t)
    {
        // Without the clamp, progress above 1 would make rest negative, and a negative base with
        // the power 2.2 yields NaN.
        t = Math.Clamp(t, 0f, 1f);
        var rest = 1f - t;
        return (1f + 1.2f * rest) * (t + MathF.Pow(rest, 2.2f) * MathF.Sin(MathF.PI * t * (0.2f + 2.5f * t * t * t)));
    }

    public static float EaseInQuad(float t) => t * t;

    public static float EaseOutQuad(float t) => -t * (t - 2f);

    /// <summary>
    /// The first half plays the in curve and the second the out curve, each scaled to half height:
    /// 0.25 gives 0.25 / 2 = 0.125, and 0.75 gives 0.75 / 2 + 0.5 = 0.875. Other in-out forms below
    /// follow the same pattern.
    /// </summary>
    public static float EaseInOutQuad(float t)
    {
        var u = 2f * t;
        return u < 1f ? EaseInQuad(u) / 2f : EaseOutQuad(u - 1f) / 2f + 0.5f;
    }

    /// <summary>
    /// The halves are swapped, so motion is slowest around the midpoint: 0.25 gives 0.75 / 2 =
    /// 0.375.
    /// </summary>
    public static float EaseOutInQuad(float t) => t < 0.5f ? EaseOutQuad(2f * t) / 2f : EaseInQuad(2f * t - 1f) / 2f + 0.5f;

    public static float EaseInCubic(float t) => t * t * t;

    public static float EaseOutCubic(float t)
    {
        var u = t - 1f;
        return u * u * u + 1f;
    }

    public static float EaseInOutCubic(float t)
    {
        var u = 2f * t;
        return u < 1f ? EaseInCubic(u) / 2f : EaseOutCubic(u - 1f) / 2f + 0.5f;
    }

    public static float EaseOutInCubic(float t) => t < 0.5f ? EaseOutCubic(2f * t) / 2f : EaseInCubic(2f * t - 1f) / 2f + 0.5f;

    public static float EaseInQuart(float t) => t * t * t * t;

    public static float EaseOutQuart(float t)
    {
        var u = t - 1f;
        // The even power loses the sign of u, so it is subtracted from 1, where the cubic and
        // quintic forms add: 0.5 gives 1 - 0.0625 = 0.9375.
        return -(u * u * u * u - 1f);
    }

    public static float EaseInOutQuart(float t)
    {
        var u = 2f * t;
        return u < 1f ? EaseInQuart(u) / 2f : EaseOutQuart(u - 1f) / 2f + 0.5f;
    }

    public static float EaseOutInQuart(float t) => t < 0.5f ? EaseOutQuart(2f * t) / 2f : EaseInQuart(2f * t - 1f) / 2f + 0.5f;

    public static float EaseInQuint(float t) => t * t * t * t * t;

    public static float EaseOutQuint(float t)
    {
        var u = t - 1f;
        return u * u * u * u * u + 1f;
    }

    public static float EaseInOutQuint(float t)
    {
        var u = 2f * t;
        return u < 1f ? EaseInQuint(u) / 2f : EaseOutQuint(u - 1f) / 2f + 0.5f;
    }

    public static float EaseOutInQuint(float t) => t < 0.5f ? EaseOutQuint(2f * t) / 2f : EaseInQuint(2f * t - 1f) / 2f + 0.5f;

    public static float EaseInSin(float t) => 1f - MathF.Cos(t * HalfPi);

    public static float EaseOutSin(float t) => MathF.Sin(t * HalfPi);

    public static float EaseInOutSin(float t) => (1f - MathF.Cos(MathF.PI * t)) / 2f;

    public static float EaseOutInSin(float t) => t < 0.5f ? EaseOutSin(2f * t) / 2f : EaseInSin(2f * t - 1f) / 2f + 0.5f;

    /// <summary>
    /// The power alone would give 2^-10, about 0.001, at 0, so the start is pinned to exactly 0.
    /// </summary>
    public static float EaseInExpo(float t) => t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);

    public static float EaseOutExpo(float t) => t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);

    public static float EaseInOutExpo(float t)
    {
        if (t == 0f || t == 1f)
            return t;
        var u = 2f * t;
        return u < 1f ? EaseInExpo(u) / 2f : EaseOutExpo(u - 1f) / 2f + 0.5f;
    }

    public static float EaseOutInExpo(float t) => t < 0.5f ? EaseOutExpo(2f * t) / 2f : EaseInExpo(2f * t - 1f) / 2f + 0.5f;

    /// <summary>
    /// Progress beyond 1 makes the root's argument negative and the result NaN; 0.6 gives 1 - 0.8 =
    /// 0.2.
    /// </summary>
    public static float EaseInCirc(float t) => 1f - MathF.Sqrt(1f - t * t);

    public static float EaseOutCirc(float t)
    {
        var u = t - 1f;
        return MathF.Sqrt(1f - u * u);
    }

    public static float EaseInOutCirc(float t)
    {
        var u = 2f * t;
        return u < 1f ? EaseInCirc(u) / 2f : EaseOutCirc(u - 1f) / 2f + 0.5f;
    }

    public static float EaseOutInCirc(float t) => t < 0.5f ? EaseOutCirc(2f * t) / 2f : EaseInCirc(2f * t - 1f) / 2f + 0.5f;

    /// <summary>
    /// The out curve turned about its centre, so the small bounces come first.
    /// </summary>
    public static float EaseInBounce(float t) => 1f - EaseOutBounce(1f - t);

    /// <summary>
    /// Four parabolas of equal steepness, split at 4/11, 8/11 and 10/11. Each later piece shifts t
    /// to its own low point and adds that point's height, so neighbouring pieces meet at 1: at 4/11
    /// the first gives 7.5625 * 16/121 = 1 and the second 0.25 + 0.75 = 1.
    /// </summary>
    public static float EaseOutBounce(float t)
    {
        const float n = 7.5625f;
        if (t < 0.36363637f)
            return n * t * t;
        if (t < 0.72727275f)
        {
            t -= 0.54545456f;
            return n * t * t + 0.75f;
        }
        if (t < 0.90909094f)
        {
            t -= 0.8181818f;
            return n * t * t + 0.9375f;
        }
        t -= 0.95454544f;
        return n * t * t + 0.984375f;
    }

    public static float EaseInOutBounce(float t)
    {
        var u = 2f * t;
        return u < 1f ? EaseInBounce(u) / 2f : EaseOutBounce(u - 1f) / 2f + 0.5f;
    }

    public static float EaseOutInBounce(float t) => t < 0.5f ? EaseOutBounce(2f * t) / 2f : EaseInBounce(2f * t - 1f) / 2f + 0.5f;

    /// <summary>
    /// Dips below 0 before rising: 0.5 gives about -0.088.
    /// </summary>
    public static float EaseInBack(float t) => t * t * (C3 * t - C1);

    public static float EaseOutBack(float t)
    {
        var u = t - 1f;
        return u * u * (C3 * u + C1) + 1f;
    }

    /// <summary>
    /// Written out with its own constant instead of reusing the in and out forms; both branches
    /// reach 0.5 at the midpoint.
    /// </summary>
    public static float EaseInOutBack(float t)
    {
        var u = 2f * t;
        if (u < 1f)
            return u * u * ((C2 + 1f) * u - C2) / 2f;
        var v = u - 2f;
        return (v * v * ((C2 + 1f) * v + C2) + 2f) / 2f;
    }

    public static float EaseOutInBack(float t) => t < 0.5f ? EaseOutBack(2f * t) / 2f : EaseInBack(2f * t - 1f) / 2f + 0.5f;

    /// <summary>
    /// A decaying sine with a period of 0.3 that swings around 0 and is pinned to 0 at both ends.
    /// </summary>
    public static float EasePunch(float t) => t == 0f || t == 1f ? 0f : MathF.Pow(2f, -10f * t) * MathF.Sin(t * TwoPi / 0.3f);

    /// <summary>
    /// At 0 the formula leaves a residue of about -0.0005, so the ends are returned exactly.
    /// </summary>
    public static float EaseInElastic(float t) => t == 0f || t == 1f ? t : MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * -C4);

    public static float EaseOutElastic(float t) => t == 0f || t == 1f ? t : MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * C4) + 1f;

    public static float EaseInOutElastic(float t)
    {
        if (t == 0f || t == 1f)
            return t;
        // At 0.5 this angle is -1.125 * C5 = -π/2, so the sine is -1 and both branches give 0.5.
        var a = (20f * t - 11.125f) * C5;
        return t < 0.5f
            ? -MathF.Pow(2f, 20f * t - 10f) * MathF.Sin(a) / 2f
            : MathF.Pow(2f, 10f - 20f * t) * MathF.Sin(a) / 2f + 1f;
    }

    public static float EaseOutInElastic(float t) => t < 0.5f ? EaseOutElastic(2f * t) / 2f : EaseInElastic(2f * t - 1f) / 2f + 0.5f;

    /// <summary>
    /// Five full sine swings whose height shrinks linearly to 0: 0.05 gives 0.95 * 1 = 0.95.
    /// </summary>
    public static float EaseShake(float t) => t == 0f ? 0f : (1f - t) * MathF.Sin(2f * t * MathF.PI * 5f);
}
