namespace UAnimation;

/// <summary>An action set-up stored as data: an action kind named by its qualified name and calls of its operations.</summary>
[Serializable]
public sealed class TweenActionSerialized
{
    [Serialized] private string _typename = "";
    [Serialized] private List<TweenFunc> _funcs = new();

    public string typeName => _typename;

    /// <summary>The kind named by the stored name; setting it stores the kind's name and drops the calls.</summary>
    public Type? type
    {
        get => TweenInternalUtil.GetType(_typename);
        set
        {
            _typename = value is null ? "" : TweenInternalUtil.QualifiedName(value);
            _funcs.Clear();
        }
    }

    public int funcCount => _funcs.Count;

    public TweenFunc GetFunc(int index) => _funcs[index];

    public TweenFunc? GetFunc(string funcName)
    {
        foreach (var func in _funcs)
        {
            if (func.funcName == funcName)
                return func;
        }
        return null;
    }

    public void AddFunc(TweenFunc func) => _funcs.Add(func);

    public void RemoveFunc(TweenFunc func) => _funcs.Remove(func);

    /// <summary>Gets or creates the tween's action of the kind and makes the stored calls on it, in order.</summary>
    internal void ApplyTo(Tween tween)
    {
        var kind = type ?? throw new InvalidOperationException($"The action kind '{_typename}' is not known.");
        if (!TweenActionRegistry.IsActionKind(kind))
            throw new InvalidOperationException($"{kind.FullName} is not a registered action kind.");
        var action = tween.GetAction(kind);
        foreach (var func in _funcs)
            func.InvokeAt(action);
    }
}
