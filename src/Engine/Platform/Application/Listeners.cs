/*
 * Walks a delegate's invocation list by hand, because a plain multicast call would stop at the
 * first exception; the two overloads differ only in passing a value.
 */
namespace GameEngine;

/// <summary>Calls every listener of an event; one that throws is logged and the rest still run.</summary>
internal static class Listeners
{
    public static void Invoke(Action? listeners)
    {
        if (listeners is null)
            return;
        // Delegates are immutable, so a listener added or removed during this loop takes effect
        // only at the next call.
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action)listener)();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    public static void Invoke<T>(Action<T>? listeners, T value)
    {
        if (listeners is null)
            return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<T>)listener)(value);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }
}
