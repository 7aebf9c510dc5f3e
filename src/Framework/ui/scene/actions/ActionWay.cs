/// <summary>
/// A named list of actions with one text parameter each. The first action falls back to
/// <see cref="param"/> when its own entry is missing or empty.
/// </summary>
[Serializable]
public sealed class ActionWay
{
    public string name = string.Empty;

    public string param = string.Empty;

    [Serialized] private List<BaseAction?> _actions = new();

    [Serialized] private List<string> _paramList = new();

    /// <summary>Fired after the way's actions have been played.</summary>
    public EngineEvent onStartPlay = new();

    public int Count => _actions.Count;

    /// <summary>Appends an action without a parameter entry of its own.</summary>
    public void AddAction(BaseAction ac) => _actions.Add(ac);

    public void Play(SceneObject target)
    {
        for (var i = 0; i < _actions.Count; i++)
        {
            var action = _actions[i];
            if (!action.IsAlive())
                continue;
            // Actions added by code have no entry; they get the empty parameter.
            var parameter = i < _paramList.Count ? _paramList[i] ?? string.Empty : string.Empty;
            if (i == 0 && parameter.Length == 0)
                parameter = param ?? string.Empty;
            action!.Play(target, parameter);
        }
        onStartPlay.Invoke();
    }
}
