/// <summary>Calls the gesture components' optional callbacks; a failing one is logged like a failing listener, so the gesture still runs to its end.</summary>
internal static class GestureCallbacks
{
    /// <summary>
    /// The try covers the call alone, so the caller's statements after it run even when the
    /// callback throws. A null callback is skipped and logs nothing.
    /// </summary>
    public static void Invoke(Action? callBack, EngineObject context)
    {
        try
        {
            callBack?.Invoke();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e, context);
        }
    }

    /// <summary>
    /// The value is computed by the caller before the try is entered, so an exception from
    /// computing it is not caught here.
    /// </summary>
    public static void Invoke<T>(Action<T>? callBack, T value, EngineObject context)
    {
        try
        {
            callBack?.Invoke(value);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e, context);
        }
    }

    /// <summary>
    /// Handlers combined in one delegate share the try: when one throws, those after it are
    /// skipped.
    /// </summary>
    public static void Invoke<T1, T2>(Action<T1, T2>? callBack, T1 first, T2 second, EngineObject context)
    {
        try
        {
            callBack?.Invoke(first, second);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e, context);
        }
    }

    public static void Invoke<T1, T2, T3>(Action<T1, T2, T3>? callBack, T1 first, T2 second, T3 third, EngineObject context)
    {
        try
        {
            callBack?.Invoke(first, second, third);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e, context);
        }
    }
}
