using System.Reflection;

namespace GameEngine;

/// <summary>A public method found through <see cref="InvokableTypes"/>, with its call delegate.</summary>
public sealed class InvokableMethod
{
    private readonly MethodInvoker _invoker;

    internal InvokableMethod(MethodInfo method)
    {
        Method = method;
        _invoker = MethodInvoker.Create(method);
    }

    public MethodInfo Method { get; }

    public bool IsStatic => Method.IsStatic;

    /// <summary>Calls the method; the target is ignored for a static one. The method's own exception propagates unwrapped.</summary>
    public object? Invoke(object? target, Span<object?> arguments)
    {
        if (!Method.IsStatic)
            ArgumentNullException.ThrowIfNull(target);
        return _invoker.Invoke(Method.IsStatic ? null : target, arguments);
    }
}
