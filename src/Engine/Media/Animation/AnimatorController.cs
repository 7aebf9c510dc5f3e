namespace GameEngine;

/// <summary>The states an <see cref="Animator"/> can be in (one layer), and the one it starts in.</summary>
public sealed class AnimatorController : Asset
{
    private readonly List<AnimatorState> _states = new();

    public IReadOnlyList<AnimatorState> states => _states;

    /// <summary>The state entered when the animator starts; the first added unless set.</summary>
    public AnimatorState? defaultState { get; set; }

    /// <summary>Adds a state playing <paramref name="clip"/>, replacing a state of the same name.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip)
    {
        var state = new AnimatorState(name, clip);
        for (var i = 0; i < _states.Count; i++)
        {
            if (_states[i].name == name)
            {
                if (ReferenceEquals(defaultState, _states[i]))
                    defaultState = state;
                _states[i] = state;
                return state;
            }
        }
        _states.Add(state);
        defaultState ??= state;
        return state;
    }

    public AnimatorState? FindState(string name)
    {
        for (var i = 0; i < _states.Count; i++)
        {
            if (_states[i].name == name)
                return _states[i];
        }
        return null;
    }
}
