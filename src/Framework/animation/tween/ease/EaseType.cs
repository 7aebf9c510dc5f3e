/*
 * Forwards each call to the matching function in EaseFunc, so the curves themselves are changed
 * there and this class holds no state or arithmetic. EaseFuncSelector can reach these methods by
 * reflection when a stored long name gives this type, matching the method name exactly. Renaming
 * one therefore makes such a stored choice fall back to the linear ease without an error, and
 * changing its signature makes the selector throw.
 */
namespace UAnimation;

/// <summary>The ease functions under the names designers pick from (sine spelled "Sine"); not in the name table of <see cref="EaseFunc"/>.</summary>
public static class EaseType
{
    public static float EaseLinear(float t) => EaseFunc.EaseLinear(t);

    /// <summary>
    /// Ends at 0, not 1, so the tweened value finishes where it began.
    /// </summary>
    public static float EaseInOutLinear(float t) => EaseFunc.EaseInOutLinear(t);

    /// <summary>
    /// Progress outside 0..1 is clamped by the target function.
    /// </summary>
    public static float EaseSpring(float t) => EaseFunc.EaseSpring(t);

    public static float EaseInQuad(float t) => EaseFunc.EaseInQuad(t);

    public static float EaseOutQuad(float t) => EaseFunc.EaseOutQuad(t);

    public static float EaseInOutQuad(float t) => EaseFunc.EaseInOutQuad(t);

    public static float EaseOutInQuad(float t) => EaseFunc.EaseOutInQuad(t);

    public static float EaseInCubic(float t) => EaseFunc.EaseInCubic(t);

    public static float EaseOutCubic(float t) => EaseFunc.EaseOutCubic(t);

    public static float EaseInOutCubic(float t) => EaseFunc.EaseInOutCubic(t);

    public static float EaseOutInCubic(float t) => EaseFunc.EaseOutInCubic(t);

    public static float EaseInQuart(float t) => EaseFunc.EaseInQuart(t);

    public static float EaseOutQuart(float t) => EaseFunc.EaseOutQuart(t);

    public static float EaseInOutQuart(float t) => EaseFunc.EaseInOutQuart(t);

    public static float EaseOutInQuart(float t) => EaseFunc.EaseOutInQuart(t);

    public static float EaseInQuint(float t) => EaseFunc.EaseInQuint(t);

    public static float EaseOutQuint(float t) => EaseFunc.EaseOutQuint(t);

    public static float EaseInOutQuint(float t) => EaseFunc.EaseInOutQuint(t);

    public static float EaseOutInQuint(float t) => EaseFunc.EaseOutInQuint(t);

    /// <summary>
    /// The four sine names differ from their targets, which end in "Sin". EaseFunc.GetFunction does
    /// not know the spelling used here and would return the linear ease for "EaseInSine".
    /// </summary>
    public static float EaseInSine(float t) => EaseFunc.EaseInSin(t);

    public static float EaseOutSine(float t) => EaseFunc.EaseOutSin(t);

    public static float EaseInOutSine(float t) => EaseFunc.EaseInOutSin(t);

    public static float EaseOutInSine(float t) => EaseFunc.EaseOutInSin(t);

    public static float EaseInExpo(float t) => EaseFunc.EaseInExpo(t);

    public static float EaseOutExpo(float t) => EaseFunc.EaseOutExpo(t);

    public static float EaseInOutExpo(float t) => EaseFunc.EaseInOutExpo(t);

    public static float EaseOutInExpo(float t) => EaseFunc.EaseOutInExpo(t);

    /// <summary>
    /// Expects progress within -1..1; beyond that the result is NaN.
    /// </summary>
    public static float EaseInCirc(float t) => EaseFunc.EaseInCirc(t);

    public static float EaseOutCirc(float t) => EaseFunc.EaseOutCirc(t);

    public static float EaseInOutCirc(float t) => EaseFunc.EaseInOutCirc(t);

    public static float EaseOutInCirc(float t) => EaseFunc.EaseOutInCirc(t);

    public static float EaseInBounce(float t) => EaseFunc.EaseInBounce(t);

    public static float EaseOutBounce(float t) => EaseFunc.EaseOutBounce(t);

    public static float EaseInOutBounce(float t) => EaseFunc.EaseInOutBounce(t);

    public static float EaseOutInBounce(float t) => EaseFunc.EaseOutInBounce(t);

    /// <summary>
    /// The back family leaves the 0..1 range on the way, so the tweened value must tolerate
    /// overshoot.
    /// </summary>
    public static float EaseInBack(float t) => EaseFunc.EaseInBack(t);

    public static float EaseOutBack(float t) => EaseFunc.EaseOutBack(t);

    public static float EaseInOutBack(float t) => EaseFunc.EaseInOutBack(t);

    public static float EaseOutInBack(float t) => EaseFunc.EaseOutInBack(t);

    /// <summary>
    /// Swings around 0 and ends there, which suits an offset that returns to rest.
    /// </summary>
    public static float EasePunch(float t) => EaseFunc.EasePunch(t);

    public static float EaseInElastic(float t) => EaseFunc.EaseInElastic(t);

    public static float EaseOutElastic(float t) => EaseFunc.EaseOutElastic(t);

    public static float EaseInOutElastic(float t) => EaseFunc.EaseInOutElastic(t);

    public static float EaseOutInElastic(float t) => EaseFunc.EaseOutInElastic(t);

    /// <summary>
    /// Also returns to about 0 at the end, after swinging to both sides of the start value.
    /// </summary>
    public static float EaseShake(float t) => EaseFunc.EaseShake(t);
}
