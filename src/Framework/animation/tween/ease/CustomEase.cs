using System.Globalization;

namespace UAnimation;

/// <summary>Ease functions drawn from curve assets by name, each asset loaded once and cached.</summary>
public static class CustomEase
{
    /// <summary>Supplies the curve asset of a name; by default from the built-in resources.</summary>
    public static Func<string, EaseCurve?> loader = LoadBuiltIn;

    private static readonly Dictionary<string, EaseCurve> _curveMap = new(StringComparer.Ordinal);

    // The cache holds assets of one engine session; a reset starts a new one.
    static CustomEase() => Engine.AddResetHandler(() =>
    {
        _curveMap.Clear();
        loader = LoadBuiltIn;
    });

    /// <summary>
    /// A new function evaluating the named curve. A curve the loader cannot supply is logged and the call then
    /// throws <see cref="KeyNotFoundException"/>; nothing is cached, so a later call asks the loader again.
    /// </summary>
    public static EaseFunction GetEaseFunc(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_curveMap.ContainsKey(name))
        {
            var curve = loader(name);
            if (curve.IsAlive())
                _curveMap[name] = curve;
            else
                EngineLog.LogError(string.Format(CultureInfo.InvariantCulture, "Can not find a curve named: {0} at path:{1} ", name, name + ".asset"));
        }
        return _curveMap[name].Ease;
    }

    private static EaseCurve? LoadBuiltIn(string name) => Resources.Load<EaseCurve>(name);
}
