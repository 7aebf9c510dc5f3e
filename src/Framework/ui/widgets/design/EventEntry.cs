/*
 * Ties designer-wired calls and a code-set callback to one name, and Invoke runs the calls before
 * the callback.
 */
namespace UDesign;

/// <summary>One named event of an <see cref="EventGroup"/>: persisted calls and one run-time callback.</summary>
[Serializable]
public sealed class EventEntry
{
    [Serialized] internal string _eventName = string.Empty;
    [Serialized] internal FunctionGroupPersistent? _persistentCalls;
    private Action? _runtimeCall;

    public EventEntry()
    {
    }

    public EventEntry(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        _eventName = eventName;
    }

    public string eventName => _eventName;

    public FunctionGroupPersistent persistentCalls => _persistentCalls ??= new FunctionGroupPersistent();

    public Action? onCall
    {
        get => _runtimeCall;
        // Assigning replaces the previous callback; use += on onCall to keep it as well.
        set => _runtimeCall = value;
    }

    public void Invoke()
    {
        // An entry whose group was never created goes straight to the callback.
        _persistentCalls?.Invoke();
        Guarded.Invoke(_runtimeCall);
    }
}
