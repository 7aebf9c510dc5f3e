using System.Reflection;

namespace UAnimation;

/// <summary>A stored call of an action kind's public operation: its name and one stored argument per parameter.</summary>
[Serializable]
public sealed class TweenFunc
{
    [Serialized] private string _funcName = "";
    [Serialized] private List<FuncParam> _params = new();

    public string funcName => _funcName;

    public bool isValid => !string.IsNullOrEmpty(_funcName);

    public int paramsCount => _params.Count;

    public FuncParam GetParam(int index) => _params[index];

    /// <summary>Calls the operation and one argument per parameter, each at its type's default.</summary>
    public void Set(MethodInfo method)
    {
        ArgumentNullException.ThrowIfNull(method);
        _funcName = method.Name;
        _params.Clear();
        foreach (var parameter in method.GetParameters())
            _params.Add(new FuncParam { type = parameter.ParameterType });
    }

    /// <summary>
    /// Calls the registered operation of <paramref name="obj"/>'s kind with this name and exactly the stored
    /// parameter types; none such raises <see cref="MissingMethodException"/>. The result is ignored.
    /// </summary>
    public void InvokeAt(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var types = new Type[_params.Count];
        var args = new object?[_params.Count];
        for (var i = 0; i < _params.Count; i++)
        {
            types[i] = _params[i].type ?? throw new InvalidOperationException($"Parameter {i} of {_funcName} has no known type.");
            args[i] = _params[i].value;
        }
        var method = TweenActionRegistry.FindOperation(obj.GetType(), _funcName, types)
            ?? throw new MissingMethodException($"{obj.GetType().FullName} has no registered operation {_funcName}({string.Join(", ", (object[])types)}).");
        method.Invoke(obj, BindingFlags.DoNotWrapExceptions, null, args, null);
    }
}
