/// <summary>
/// The event hub of a scene object: a <see cref="UIEvents"/> list that senders fire and listeners join,
/// plus custom events whose "done" answer comes from a predicate and is remembered once true.
/// </summary>
public sealed class UIEvent : Behaviour
{
    [Serialized] internal UIEvents _uiEvents = new();
    internal Func<string, bool>? _customEvent;
    private readonly Dictionary<string, bool> _customEventRecord = new(StringComparer.Ordinal);

    public void FireUIEvent(UIEventType type) => _uiEvents.InvokeEvent(type);

    public void FireUIEvent(string? name) => _uiEvents.InvokeEvent(name);

    public void AddEventListener(UIEventType type, Action? listener, bool forceAdd = false) => _uiEvents.AddEventListener(type, listener, forceAdd);

    public void AddEventListener(string? name, Action? listener, bool forceAdd = false) => _uiEvents.AddEventListener(name, listener, forceAdd);

    public void RemoveEventListener(UIEventType type, Action? listener) => _uiEvents.RemoveEventListener(type, listener);

    public void RemoveEventListener(string? name, Action? listener) => _uiEvents.RemoveEventListener(name, listener);

    /// <summary>Sets the predicate that says whether a custom event counts as done.</summary>
    public void SetCustomEvent(Func<string, bool>? customEvent) => _customEvent = customEvent;

    /// <summary>Asks the predicate about the event unless it already answered true, and remembers the answer.</summary>
    public void FireCustomEvent(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (_customEventRecord.TryGetValue(eventName, out var done) && done)
            return;
        if (_customEvent is not null)
            _customEventRecord[eventName] = _customEvent(eventName);
    }

    /// <summary>Forgets every answer for an empty name; otherwise records false for the name.</summary>
    public void ResetCustomEvent(string? eventName = null)
    {
        if (string.IsNullOrEmpty(eventName))
            _customEventRecord.Clear();
        else
            _customEventRecord[eventName] = false;
    }

    protected override void OnDestroy() => _customEvent = null;
}
