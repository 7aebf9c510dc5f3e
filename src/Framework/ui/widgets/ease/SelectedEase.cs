using UAnimation;

/// <summary>
/// Reads a designer's ease choice for the moving widgets once, when they need it: a choice that fails to resolve
/// is logged and runs linear, as the selector promises its callers.
/// </summary>
internal static class SelectedEase
{
    /// <summary>The selector's function when it has one, else <paramref name="whenNone"/>; linear when resolving it raises.</summary>
    public static EaseFunction Read(EaseFuncSelector? selector, EaseFunction whenNone, EngineObject context)
    {
        if (selector is null || !selector.hasFunc)
            return whenNone;
        try
        {
            return selector.func;
        }
        catch (Exception e)
        {
            QVDebug.LogError("Ease function '" + selector.funcLongName + "' could not be resolved, running linear: " + e.Message, QVLogFlags.UI, context);
            return EaseFunc.Linear;
        }
    }
}
