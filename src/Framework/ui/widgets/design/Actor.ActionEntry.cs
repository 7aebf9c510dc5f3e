/*
 * Bundles what Actor.Act runs for one action id. Invoke covers the action's own calls, while the
 * enter and leave events kept in _events are fired separately by Actor.Act, and only for a Status
 * action. GetEvent looks an event up without side effects; EnsureEvent creates it on demand, which
 * is how Actor.AddListener gets a place for its listener.
 */
namespace UDesign;

public sealed partial class Actor
{
    /// <summary>One named action: its persisted calls, run-time listeners and, for a state, its enter and leave events.</summary>
    [Serializable]
    public sealed class ActionEntry
    {
        [Serialized] internal string _actionID = string.Empty;
        [Serialized] internal ActionType _type;
        [Serialized] internal FunctionGroupPersistent? _persistentCalls;
        [Serialized] internal List<ActionEvent> _events = new();

        public ActionEntry()
        {
        }

        public ActionEntry(string actionID, ActionType type)
        {
            ArgumentNullException.ThrowIfNull(actionID);
            _actionID = actionID;
            _type = type;
        }

        public string actionID => _actionID;

        public ActionType type => _type;

        public FunctionGroupPersistent persistentCalls => _persistentCalls ??= new FunctionGroupPersistent();

        public List<Action> onCall { get; } = new();

        public ActionEvent? GetEvent(ActionEventType type)
        {
            foreach (var evt in _events)
            {
                if (evt._eventType == type)
                    return evt;
            }
            return null;
        }

        /// <summary>
        /// Appends only when GetEvent finds nothing, so repeated calls with one type return the
        /// same event and its listeners stay together.
        /// </summary>
        public ActionEvent EnsureEvent(ActionEventType type)
        {
            var evt = GetEvent(type);
            if (evt is null)
            {
                evt = new ActionEvent(type);
                _events.Add(evt);
            }
            return evt;
        }

        /// <summary>Its persisted calls, then its run-time listeners.</summary>
        public void Invoke()
        {
            // Reads the field, not the property, so invoking an action without persisted calls
            // does not create an empty group.
            _persistentCalls?.Invoke();
            RuntimeListeners.InvokeAll(onCall);
        }
    }
}
