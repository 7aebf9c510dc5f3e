/// <summary>One slot of a <see cref="UIEvents"/> list: an event type, a name and the engine event it invokes.</summary>
[Serializable]
public sealed class UIEventEntry
{
    [Serialized] private UIEventType _eventType;
    [Serialized] private string _eventName = string.Empty;
    [Serialized] private EngineEvent? _evt;

    /// <summary>An empty slot, for the serialiser.</summary>
    public UIEventEntry()
    {
    }

    /// <summary>A slot of the type, named after the type's member.</summary>
    public UIEventEntry(UIEventType eventType)
    {
        _eventType = eventType;
        _eventName = eventType.ToString();
    }

    /// <summary>A slot made by name, of type <see cref="UIEventType.Custom"/>.</summary>
    public UIEventEntry(string eventName)
    {
        _eventType = UIEventType.Custom;
        _eventName = eventName ?? string.Empty;
    }

    public UIEventType eventType => _eventType;

    /// <summary>The slot's name; an unnamed slot takes its type's member name (digits outside the enumeration) on first read.</summary>
    public string eventName
    {
        get
        {
            if (string.IsNullOrEmpty(_eventName))
                _eventName = _eventType.ToString();
            return _eventName;
        }
    }

    public EngineEvent evt => _evt ??= new EngineEvent();
}
