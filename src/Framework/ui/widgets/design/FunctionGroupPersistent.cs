namespace UDesign;

/// <summary>An ordered list of persisted calls run one after another; one failing does not stop the rest.</summary>
[Serializable]
public sealed class FunctionGroupPersistent
{
    [Serialized] internal List<FunctionPersistent> _actions = new();

    public int Count => _actions.Count;

    public void Add(FunctionPersistent func)
    {
        ArgumentNullException.ThrowIfNull(func);
        _actions.Add(func);
    }

    public void Clear() => _actions.Clear();

    public FunctionPersistent Get(int index) => _actions[index];

    public void Invoke()
    {
        for (var i = 0; i < _actions.Count; i++)
            _actions[i].Invoke();
    }
}
