using System.Collections.Concurrent;
using System.Reflection;

namespace GameEngine;

/// <summary>
/// Calls of a behaviour's parameterless method by name after some seconds of scaled time
/// (<see cref="Behaviour.InvokeDelayed"/>). They run whether or not the behaviour's object is active and
/// are dropped when the behaviour is destroyed. Methods are resolved once per type and name.
/// </summary>
internal static class DelayedCalls
{
    private readonly record struct Call(Behaviour Target, MethodInfo Method, double Due);

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private static readonly List<Call> Pending = new();
    private static readonly List<Call> Due = new();

    static DelayedCalls() => Engine.AddResetHandler(static () =>
    {
        Pending.Clear();
        Due.Clear();
    });

    public static void Add(Behaviour target, string methodName, float seconds)
    {
        var method = Methods.GetOrAdd((target.GetType(), methodName), static key => key.Item1.GetMethod(key.Item2, Flags, null, Type.EmptyTypes, null));
        if (method is null)
        {
            EngineLog.LogError($"Trying to invoke method {target.GetType().Name}.{methodName}, which does not exist or takes arguments.", target);
            return;
        }
        Pending.Add(new Call(target, method, Time.TimeAsDouble + Math.Max(0f, seconds)));
    }

    /// <summary>Drops the target's pending calls of that name, or all of them for null.</summary>
    public static void Cancel(Behaviour target, string? methodName)
    {
        for (var i = Pending.Count - 1; i >= 0; i--)
        {
            var call = Pending[i];
            if (ReferenceEquals(call.Target, target) && (methodName is null || call.Method.Name == methodName))
                Pending.RemoveAt(i);
        }
    }

    public static bool IsPending(Behaviour target, string? methodName)
    {
        for (var i = 0; i < Pending.Count; i++)
        {
            var call = Pending[i];
            if (ReferenceEquals(call.Target, target) && (methodName is null || call.Method.Name == methodName))
                return true;
        }
        return false;
    }

    /// <summary>Runs every call whose time has come, in the order they were made; calls they make wait for a later frame.</summary>
    public static void RunDue()
    {
        if (Pending.Count == 0)
            return;
        var now = Time.TimeAsDouble;
        for (var i = 0; i < Pending.Count; i++)
        {
            if (Pending[i].Due <= now)
                Due.Add(Pending[i]);
        }
        if (Due.Count == 0)
            return;
        Pending.RemoveAll(static c => c.Due <= Time.TimeAsDouble);
        for (var i = 0; i < Due.Count; i++)
        {
            var call = Due[i];
            if (!call.Target.IsDestroyed)
                Guarded.Invoke(static c => c.Method.Invoke(c.Target, null), call, call.Target);
        }
        Due.Clear();
    }
}
