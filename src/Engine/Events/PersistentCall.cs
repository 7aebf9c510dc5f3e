/*
 * Turns a stored target, method name and argument choice into a reflection call. An event's Invoke
 * reaches it through InvokePersistent; a dead target or empty name makes it do nothing. Resolve
 * finds the method from the argument's type, and ArgumentValue then picks the value to pass. A
 * missing method or an exception thrown inside the called one is logged, so the event's later
 * calls still run.
 */
using System.Reflection;

namespace GameEngine;

/// <summary>A call wired by a designer and stored in scene data: a target, a public method name and an optional constant argument.</summary>
[Serializable]
public sealed class PersistentCall
{
    private MethodInfo? _method;
    private Type? _resolvedFor;

    public EngineObject? Target;
    public string MethodName = string.Empty;
    public PersistentCallArgument Argument = PersistentCallArgument.EventDefined;
    public EngineObject? ObjectArgument;
    public int IntArgument;
    public float FloatArgument;
    public string StringArgument = string.Empty;
    public bool BoolArgument;

    internal void Invoke(object? eventArgument, Type? eventArgumentType)
    {
        if (!Target.IsAlive() || string.IsNullOrEmpty(MethodName))
            return;
        var method = Resolve(eventArgumentType);
        if (method is null)
        {
            EngineLog.LogWarning($"Wired call target {Target.GetType().Name} has no public method '{MethodName}' taking {ArgumentDescription(eventArgumentType)}.", Target);
            return;
        }
        // An EventDefined call can resolve to a parameterless method, and reflection throws on a
        // count mismatch, so the method's own parameter count decides.
        object?[]? args = method.GetParameters().Length == 0 ? null : [ArgumentValue(eventArgument)];
        try
        {
            method.Invoke(Target, args);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the method threw; the inner exception is the real failure.
            EngineLog.LogException(e.InnerException ?? e, Target);
        }
    }

    private object? ArgumentValue(object? eventArgument) => Argument switch
    {
        PersistentCallArgument.Object => ObjectArgument,
        PersistentCallArgument.Int => IntArgument,
        PersistentCallArgument.Float => FloatArgument,
        PersistentCallArgument.String => StringArgument,
        PersistentCallArgument.Bool => BoolArgument,
        _ => eventArgument,
    };

    private MethodInfo? Resolve(Type? eventArgumentType)
    {
        var targetType = Target!.GetType();
        // Reused while the target's exact type stays the same; a failed search leaves null here,
        // so it runs again on the next invoke.
        if (_method is not null && _resolvedFor == targetType)
            return _method;
        // Null means the method must take no parameters: Void, or EventDefined on an event without
        // an argument.
        Type? parameter = Argument switch
        {
            PersistentCallArgument.Void => null,
            PersistentCallArgument.Object => ObjectArgument?.GetType() ?? typeof(EngineObject),
            PersistentCallArgument.Int => typeof(int),
            PersistentCallArgument.Float => typeof(float),
            PersistentCallArgument.String => typeof(string),
            PersistentCallArgument.Bool => typeof(bool),
            _ => eventArgumentType,
        };
        MethodInfo? found = null;
        foreach (var m in targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != MethodName || m.IsGenericMethodDefinition)
                continue;
            var ps = m.GetParameters();
            // A string argument fits a parameter of type object, but an int does not fit a float,
            // since numeric conversions don't count as assignable.
            if (parameter is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(parameter))
            {
                found = m;
                break;
            }
        }
        // Tried only after the search for a one-parameter method fails, so an overload that
        // accepts the event's argument wins over one without parameters.
        if (found is null && Argument == PersistentCallArgument.EventDefined && parameter is not null)
            found = targetType.GetMethod(MethodName, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        _method = found;
        _resolvedFor = targetType;
        return found;
    }

    private string ArgumentDescription(Type? eventArgumentType) => Argument switch
    {
        PersistentCallArgument.Void => "no argument",
        PersistentCallArgument.EventDefined => eventArgumentType?.Name ?? "no argument",
        _ => Argument.ToString(),
    };
}
