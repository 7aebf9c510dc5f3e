/*
 * Pairs the persisted calls and the code-added listeners for one moment of a state action, and
 * runs them in that order when Actor.Act enters or leaves the state.
 */
namespace UDesign;

public sealed partial class Actor
{
    /// <summary>Calls and listeners of one moment (entered or left) of a state action.</summary>
    [Serializable]
    public sealed class ActionEvent
    {
        [Serialized] internal ActionEventType _eventType;
        [Serialized] internal FunctionGroupPersistent? _persistentCalls;

        public ActionEvent()
        {
        }

        public ActionEvent(ActionEventType eventType) => _eventType = eventType;

        public ActionEventType eventType => _eventType;

        public FunctionGroupPersistent persistentCalls => _persistentCalls ??= new FunctionGroupPersistent();

        public List<Action> onCall { get; } = new();

        public void Invoke()
        {
            // Skipped when no group exists; only reading persistentCalls creates one.
            _persistentCalls?.Invoke();
            RuntimeListeners.InvokeAll(onCall);
        }
    }
}
