/// <summary>
/// Holds named ways of navigation actions and plays one on its own object when selected, by index,
/// by name, or as the default way (after <see cref="onStartSelect"/>).
/// </summary>
public sealed class ActionSelector : Behaviour
{
    /// <summary>Set by code; runs before the default way is played.</summary>
    public Action? onStartSelect;

    public int defaultActionIndex;

    [Serialized] private ActionWayList _wayList = new();

    public ActionWayList wayList => _wayList;

    /// <summary>The default way's name; setting an unknown name keeps the current default and warns.</summary>
    public string defaultActionName
    {
        get => _wayList.GetWay(defaultActionIndex)?.name ?? string.Empty;
        set
        {
            var index = _wayList.IndexOf(value);
            if (index < 0)
            {
                EngineLog.LogWarning("Can not find action named:" + value, this);
                return;
            }
            defaultActionIndex = index;
        }
    }

    public void SelectDefault()
    {
        onStartSelect?.Invoke();
        Select(defaultActionIndex);
    }

    /// <summary>Plays the way at the index on this object; an index out of range plays nothing.</summary>
    public void Select(int index) => _wayList.GetWay(index)?.Play(SceneObject);

    /// <summary>Plays the way of that name; an unknown name plays nothing.</summary>
    public void Select(string? actionName) => Select(_wayList.IndexOf(actionName));

    protected override void OnDestroy() => onStartSelect = null;
}
