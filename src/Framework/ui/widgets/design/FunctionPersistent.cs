namespace UDesign;

/// <summary>
/// A method call stored in scene data: a target, a public method name and typed arguments. The method is
/// looked up by name among the engine's invokable types when it runs; a failed call is logged, never thrown.
/// </summary>
[Serializable]
public sealed class FunctionPersistent
{
    [Serialized] internal EngineObject? _target;
    [Serialized] internal string _funcName = string.Empty;
    [Serialized] internal List<FuncParamPersistent> _paramsPersistent = new();
    private object?[]? _paramsRaw;
    private Type[]? _paramsType;
    private InvokableMethod? _method;
    private Type? _methodOwner;

    public FunctionPersistent()
    {
    }

    public FunctionPersistent(EngineObject? target, string funcName, params FuncParamPersistent[] parameters)
    {
        ArgumentNullException.ThrowIfNull(funcName);
        _target = target;
        _funcName = funcName;
        _paramsPersistent.AddRange(parameters);
    }

    public void Invoke()
    {
        try
        {
            if (_paramsRaw is null)
                CacheArguments();
            if (!_target.IsAlive())
                throw new InvalidOperationException("The call has no target.");
            var owner = _target.GetType();
            if (_method is null || owner != _methodOwner)
            {
                if (!InvokableTypes.TryGetMethod(owner, _funcName, _paramsType!, out _method))
                    throw new MissingMethodException(owner.FullName, _funcName);
                _methodOwner = owner;
            }
            _method.Invoke(_target, _paramsRaw);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e, _target.IsAlive() ? _target : null);
            EngineLog.LogError("Invoke method failed:" + _funcName);
        }
    }

    // Taken once: later edits of the parameter records are not seen by this call.
    private void CacheArguments()
    {
        var count = _paramsPersistent.Count;
        var values = new object?[count];
        var types = new Type[count];
        for (var i = 0; i < count; i++)
        {
            var parameter = _paramsPersistent[i];
            types[i] = parameter.type ?? throw new TypeLoadException($"The argument type '{parameter._typename}' is not an invokable type.");
            values[i] = parameter.value;
        }
        _paramsType = types;
        _paramsRaw = values;
    }
}
