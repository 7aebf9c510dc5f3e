using GameEngine.UI;

/// <summary>A button that also invokes an engine event for each selection state it enters (normal, disabled, pressed, highlighted).</summary>
public sealed class FButton : Button
{
    // The engine's selected state has no counterpart here.
    private static readonly Dictionary<State, SelectionState> EngineStates = new()
    {
        [State.Normal] = SelectionState.Normal,
        [State.Disabled] = SelectionState.Disabled,
        [State.Highlighted] = SelectionState.Highlighted,
        [State.Pressed] = SelectionState.Pressed,
    };

    [Serialized] private List<SelectionStateEvent> _selectionEvents = new();

    /// <summary>The selection states an event can be tied to.</summary>
    public enum State
    {
        Normal = 0,
        Disabled = 1,
        Pressed = 2,
        Highlighted = 3,
    }

    public List<SelectionStateEvent> selectionEvents => _selectionEvents;

    /// <summary>Runs the button's own transition, then, in list order, every event tied to the new state.</summary>
    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        for (var i = 0; i < _selectionEvents.Count; i++)
        {
            var entry = _selectionEvents[i];
            if (EngineStates.TryGetValue(entry.state, out var mapped) && mapped == state)
                entry.evt.Invoke();
        }
    }

    /// <summary>One state and the engine event invoked when the button enters it.</summary>
    [Serializable]
    public sealed class SelectionStateEvent
    {
        [Serialized] private State _state;
        [Serialized] private EngineEvent _event = new();

        public SelectionStateEvent()
        {
        }

        public SelectionStateEvent(State state) => _state = state;

        public State state => _state;

        public EngineEvent evt => _event;
    }
}
