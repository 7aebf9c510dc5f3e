namespace GameEngine;

/// <summary>
/// Calls into platform code by class name and static method name, with string, int and bool arguments.
/// A platform registers its methods as handlers; a call nobody handles (every call on desktop, unless a
/// handler is registered) answers the result type's default and is logged once per method. Thread-safe.
/// </summary>
public static class NativeBridge
{
    private static readonly Dictionary<(string Class, string Method), NativeMethod> Handlers = new();
    private static readonly HashSet<(string Class, string Method)> ReportedMissing = new();

    private static readonly SendOrPostCallback DeliverMessage = static state =>
    {
        var message = (NativeMessage)state!;
        var target = Objects.Find(message.ObjectName);
        if (target is null)
        {
            EngineLog.LogWarning($"Native message {message.MethodName} found no active object '{message.ObjectName}'.");
            return;
        }
        target.SendMessage(message.MethodName, message.Text);
    };

    static NativeBridge() => Engine.AddResetHandler(ResetState);

    /// <summary>Handles calls of <paramref name="methodName"/> on <paramref name="className"/>, replacing an earlier handler.</summary>
    public static void Register(string className, string methodName, NativeMethod handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        ArgumentNullException.ThrowIfNull(handler);
        lock (Handlers)
            Handlers[(className, methodName)] = handler;
    }

    /// <summary>Whether a handler answers calls of <paramref name="methodName"/> on <paramref name="className"/>.</summary>
    public static bool IsRegistered(string className, string methodName)
    {
        lock (Handlers)
            return Handlers.ContainsKey((className, methodName));
    }

    public static bool Unregister(string className, string methodName)
    {
        lock (Handlers)
            return Handlers.Remove((className, methodName));
    }

    public static void CallStatic(string className, string methodName, params object?[] args) =>
        Call(className, methodName, args);

    /// <summary>Calls and converts the answer; no handler or a null answer gives <c>default</c>.</summary>
    public static T? CallStatic<T>(string className, string methodName, params object?[] args)
    {
        var result = Call(className, methodName, args);
        return result switch
        {
            null => default,
            T value => value,
            _ => throw new InvalidCastException(
                $"Native method {className}.{methodName} answered a {result.GetType().Name}, not a {typeof(T).Name}."),
        };
    }

    /// <summary>
    /// How platform code answers the game: from any thread, delivers <paramref name="message"/> to the method
    /// <paramref name="methodName"/> of the first active object named <paramref name="objectName"/> on the main
    /// thread at the next drain of the engine's queue. No such object: a logged warning.
    /// </summary>
    public static void SendMessage(string objectName, string methodName, string message)
    {
        ArgumentException.ThrowIfNullOrEmpty(objectName);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        ArgumentNullException.ThrowIfNull(message);
        EngineSynchronizationContext.Instance.Post(DeliverMessage, new NativeMessage(objectName, methodName, message));
    }

    private sealed record NativeMessage(string ObjectName, string MethodName, string Text);

    private static object? Call(string className, string methodName, object?[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        ArgumentNullException.ThrowIfNull(args);
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is not (null or string or int or bool))
                throw new ArgumentException(
                    $"Argument {i} of {className}.{methodName} is a {args[i]!.GetType().Name}; native calls take strings, ints and bools.", nameof(args));
        }
        NativeMethod? handler;
        bool firstMiss;
        lock (Handlers)
        {
            firstMiss = !Handlers.TryGetValue((className, methodName), out handler) && ReportedMissing.Add((className, methodName));
        }
        if (handler is not null)
            return handler(args);
        if (firstMiss)
            EngineLog.LogWarning($"Native method {className}.{methodName} is not available on this platform; calls answer the default.");
        return null;
    }

    private static void ResetState()
    {
        lock (Handlers)
        {
            Handlers.Clear();
            ReportedMissing.Clear();
        }
    }
}
