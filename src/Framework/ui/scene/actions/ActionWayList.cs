/// <summary>The ways of an <see cref="ActionSelector"/>, found by index or name.</summary>
[Serializable]
public sealed class ActionWayList
{
    [Serialized] private List<ActionWay> _actionWays = new();

    public int Count => _actionWays.Count;

    /// <summary>Index of the first way of that name; -1 when there is none.</summary>
    public int IndexOf(string? actionName)
    {
        for (var i = 0; i < _actionWays.Count; i++)
        {
            if (string.Equals(_actionWays[i]?.name, actionName, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    public ActionWay? GetWay(int index) => index >= 0 && index < _actionWays.Count ? _actionWays[index] : null;

    public ActionWay? FindWayByName(string? name) => GetWay(IndexOf(name));

    public void AddNewActionWay() => _actionWays.Add(new ActionWay());

    /// <summary>Removes the way at the index; an index out of range removes nothing.</summary>
    public void RemoveAt(int index)
    {
        if (index >= 0 && index < _actionWays.Count)
            _actionWays.RemoveAt(index);
    }
}
