using System.Runtime.CompilerServices;

namespace GameEngine;

/// <summary>
/// Calls outside code under a guard: an exception the callback throws is logged with its stack (against the
/// optional context object) and the caller goes on. Arguments travel as parameters, so a method group or a
/// static lambda is all a call needs: nothing allocates unless the callback throws. A null callback is no call.
/// A failure raised while a failure is being logged (a log listener that throws) goes to standard error, so a
/// listener that always throws cannot log without end.
/// </summary>
public static class Guarded
{
    [ThreadStatic]
    private static int _reporting;

    /// <summary>Calls the callback; false when it threw.</summary>
    public static bool Invoke(Action? callback, EngineObject? context = null)
    {
        if (callback is null)
            return true;
        try
        {
            callback();
            return true;
        }
        catch (Exception e)
        {
            Report(e, context);
            return false;
        }
    }

    /// <summary>Calls the callback with one argument; false when it threw.</summary>
    public static bool Invoke<T>(Action<T>? callback, T argument, EngineObject? context = null)
    {
        if (callback is null)
            return true;
        try
        {
            callback(argument);
            return true;
        }
        catch (Exception e)
        {
            Report(e, context);
            return false;
        }
    }

    /// <summary>Calls the callback with two arguments; false when it threw.</summary>
    public static bool Invoke<T1, T2>(Action<T1, T2>? callback, T1 first, T2 second, EngineObject? context = null)
    {
        if (callback is null)
            return true;
        try
        {
            callback(first, second);
            return true;
        }
        catch (Exception e)
        {
            Report(e, context);
            return false;
        }
    }

    /// <summary>Calls the callback with three arguments; false when it threw.</summary>
    public static bool Invoke<T1, T2, T3>(Action<T1, T2, T3>? callback, T1 first, T2 second, T3 third, EngineObject? context = null)
    {
        if (callback is null)
            return true;
        try
        {
            callback(first, second, third);
            return true;
        }
        catch (Exception e)
        {
            Report(e, context);
            return false;
        }
    }

    /// <summary>Calls the callback with four arguments; false when it threw.</summary>
    public static bool Invoke<T1, T2, T3, T4>(Action<T1, T2, T3, T4>? callback, T1 first, T2 second, T3 third, T4 fourth, EngineObject? context = null)
    {
        if (callback is null)
            return true;
        try
        {
            callback(first, second, third, fourth);
            return true;
        }
        catch (Exception e)
        {
            Report(e, context);
            return false;
        }
    }

    /// <summary>Calls the function; false (and <paramref name="result"/> default) when it threw.</summary>
    public static bool TryInvoke<TResult>(Func<TResult> callback, out TResult result, EngineObject? context = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        try
        {
            result = callback();
            return true;
        }
        catch (Exception e)
        {
            Report(e, context);
            result = default!;
            return false;
        }
    }

    /// <summary>Calls the function with one argument; false (and <paramref name="result"/> default) when it threw.</summary>
    public static bool TryInvoke<T, TResult>(Func<T, TResult> callback, T argument, out TResult result, EngineObject? context = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        try
        {
            result = callback(argument);
            return true;
        }
        catch (Exception e)
        {
            Report(e, context);
            result = default!;
            return false;
        }
    }

    /// <summary>Calls each listener of a multicast delegate on its own, so one that throws does not stop the rest.</summary>
    public static void InvokeEach(Action? listeners, EngineObject? context = null)
    {
        foreach (var listener in Delegate.EnumerateInvocationList(listeners))
            Invoke(listener, context);
    }

    /// <summary>Calls each listener with the argument on its own, so one that throws does not stop the rest.</summary>
    public static void InvokeEach<T>(Action<T>? listeners, T argument, EngineObject? context = null)
    {
        foreach (var listener in Delegate.EnumerateInvocationList(listeners))
            Invoke(listener, argument, context);
    }

    /// <summary>Calls each listener with the two arguments on its own, so one that throws does not stop the rest.</summary>
    public static void InvokeEach<T1, T2>(Action<T1, T2>? listeners, T1 first, T2 second, EngineObject? context = null)
    {
        foreach (var listener in Delegate.EnumerateInvocationList(listeners))
            Invoke(listener, first, second, context);
    }

    /// <summary>Calls each listener with the three arguments on its own, so one that throws does not stop the rest.</summary>
    public static void InvokeEach<T1, T2, T3>(Action<T1, T2, T3>? listeners, T1 first, T2 second, T3 third, EngineObject? context = null)
    {
        foreach (var listener in Delegate.EnumerateInvocationList(listeners))
            Invoke(listener, first, second, third, context);
    }

    /// <summary>Logs a callback's failure as the guard does, for callers that catch around more than one call.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Report(Exception exception, EngineObject? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (_reporting > 0)
        {
            Console.Error.WriteLine("[exception] failed while logging a failure: " + exception);
            return;
        }
        _reporting++;
        try
        {
            EngineLog.LogException(exception, context);
        }
        finally
        {
            _reporting--;
        }
    }
}
