using System.Reflection;

namespace UAnimation;

/// <summary>
/// A designer's choice of ease: a static function named "module/namespace.Type/function" (code mode), or a
/// curve asset. Each read of <see cref="func"/> resolves the choice again; callers read it when they build a tween.
/// </summary>
[Serializable]
public class EaseFuncSelector
{
    public bool codeImplements;
    public EaseCurve? curve;
    public string funcLongName = string.Empty;

    public bool hasFunc => codeImplements && !string.IsNullOrEmpty(funcLongName) || curve.IsAlive();

    /// <summary>
    /// The chosen function, never null: <see cref="EaseFunc.Linear"/> when nothing is chosen or the named type has
    /// no function of that name. A long name of fewer than three parts, an unknown module or type, or a function
    /// that does not take and return one float raises.
    /// </summary>
    public EaseFunction func
    {
        get
        {
            if (!codeImplements)
                return curve.IsAlive() ? curve.Ease : EaseFunc.Linear;
            if (string.IsNullOrEmpty(funcLongName))
                return EaseFunc.Linear;
            var parts = funcLongName.Split('/');
            if (parts.Length < 3)
                throw new FormatException($"The ease function name '{funcLongName}' is not of the form module/type/function.");
            var type = ModuleDirectory.GetType(parts[0], parts[1]);
            return Resolve(type, parts[2]);
        }
    }

    private static EaseFunction Resolve(Type type, string name)
    {
        var named = false;
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            if (method.Name != name)
                continue;
            named = true;
            var parameters = method.GetParameters();
            if (method.ReturnType == typeof(float) && parameters.Length == 1 && parameters[0].ParameterType == typeof(float) && !method.ContainsGenericParameters)
                return method.CreateDelegate<EaseFunction>();
        }
        if (named)
            throw new ArgumentException($"{type.FullName}.{name} does not take and return one float, so it is not an ease function.");
        return EaseFunc.Linear;
    }
}
