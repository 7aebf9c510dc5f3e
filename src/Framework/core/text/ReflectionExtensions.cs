using System.Reflection;

/// <summary>Reflection helpers: awaiting a method that returns a task, and open-generic ancestry.</summary>
public static class ReflectionExtensions
{
    /// <summary>
    /// Invokes the method, awaits the task it returns (not returning to the caller's context) and gives
    /// the task's "Result". Every failure, a result that is no task included, faults the returned task.
    /// </summary>
    public static async Task<object?> InvokeAsync(this MethodInfo method, object? obj, object?[]? parameters)
    {
        ArgumentNullException.ThrowIfNull(method);
        var result = method.Invoke(obj, BindingFlags.DoNotWrapExceptions, null, parameters, null);
        if (result is not Task task)
            throw new InvalidOperationException($"Method {method.Name} did not return a task.");
        await task.ConfigureAwait(false);
        return task.GetType().GetProperty("Result")?.GetValue(task);
    }

    /// <summary>Whether <paramref name="toCheck"/> or a base type below object is <paramref name="generic"/> or constructed from it.</summary>
    public static bool IsSubclassOfRawGeneric(this Type? toCheck, Type generic)
    {
        ArgumentNullException.ThrowIfNull(generic);
        while (toCheck is not null && toCheck != typeof(object))
        {
            var current = toCheck.IsGenericType ? toCheck.GetGenericTypeDefinition() : toCheck;
            if (current == generic)
                return true;
            toCheck = toCheck.BaseType;
        }
        return false;
    }
}
