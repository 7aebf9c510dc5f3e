namespace UDesign;

/// <summary>A list of named events designers fill with persisted calls; the first entry of a name answers to it.</summary>
[Serializable]
public sealed class EventGroup
{
    [Serialized] internal List<EventEntry> _eventList = new();

    public int Count => _eventList.Count;

    public void Clear() => _eventList.Clear();

    public bool Contains(string name) => FindEntry(name) is not null;

    public EventEntry? FindEntry(string? name)
    {
        foreach (var entry in _eventList)
        {
            if (entry._eventName == name)
                return entry;
        }
        return null;
    }

    public EventEntry EnsureEntry(string name)
    {
        var entry = FindEntry(name);
        if (entry is null)
        {
            entry = new EventEntry(name);
            _eventList.Add(entry);
        }
        return entry;
    }

    /// <summary>Runs the named entry; a name no entry has does nothing.</summary>
    public void InvokeEvent(string? name) => FindEntry(name)?.Invoke();
}
