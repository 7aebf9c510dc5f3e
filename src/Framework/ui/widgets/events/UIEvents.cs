/// <summary>
/// An ordered list of event slots, each found by its type or its name; with duplicates the first match
/// is used. Designers fill it in the editor, and code adds slots and listeners at run time.
/// </summary>
[Serializable]
public sealed class UIEvents
{
    [Serialized] private List<UIEventEntry> _eventList = new();

    /// <summary>The first slot of the type (a slot made by name is of type <see cref="UIEventType.Custom"/>).</summary>
    public bool GetEntry(UIEventType type, out UIEventEntry? entry)
    {
        for (var i = 0; i < _eventList.Count; i++)
        {
            if (_eventList[i].eventType == type)
            {
                entry = _eventList[i];
                return true;
            }
        }
        entry = null;
        return false;
    }

    /// <summary>The first slot of that name; a typed slot is named after its type's member ("OnClick").</summary>
    public bool GetEntry(string? name, out UIEventEntry? entry)
    {
        if (name is not null)
        {
            for (var i = 0; i < _eventList.Count; i++)
            {
                if (string.Equals(_eventList[i].eventName, name, StringComparison.Ordinal))
                {
                    entry = _eventList[i];
                    return true;
                }
            }
        }
        entry = null;
        return false;
    }

    public bool Contains(UIEventType type) => GetEntry(type, out _);

    public bool Contains(string? name) => GetEntry(name, out _);

    /// <summary>The first slot of the type, or a new one appended at the end.</summary>
    public UIEventEntry EnsureEntry(UIEventType type)
    {
        if (GetEntry(type, out var entry))
            return entry!;
        entry = new UIEventEntry(type);
        _eventList.Add(entry);
        return entry;
    }

    /// <summary>The first slot of that name, or a new <see cref="UIEventType.Custom"/> slot appended at the end.</summary>
    public UIEventEntry EnsureEntry(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (GetEntry(name, out var entry))
            return entry!;
        entry = new UIEventEntry(name);
        _eventList.Add(entry);
        return entry;
    }

    /// <summary>Adds the listener to the slot; without a slot it makes one only when <paramref name="forceAdd"/>.</summary>
    public void AddEventListener(UIEventType type, Action? listener, bool forceAdd = false)
    {
        if (listener is null)
            return;
        var entry = forceAdd ? EnsureEntry(type) : GetEntry(type, out var found) ? found : null;
        entry?.evt.AddListener(listener);
    }

    public void AddEventListener(string? name, Action? listener, bool forceAdd = false)
    {
        if (listener is null || name is null)
            return;
        var entry = forceAdd ? EnsureEntry(name) : GetEntry(name, out var found) ? found : null;
        entry?.evt.AddListener(listener);
    }

    /// <summary>Removes every registration of the listener's target and method from the slot.</summary>
    public void RemoveEventListener(UIEventType type, Action? listener)
    {
        if (listener is not null && GetEntry(type, out var entry))
            EngineEventListeners.RemoveAll(entry!.evt, listener);
    }

    public void RemoveEventListener(string? name, Action? listener)
    {
        if (listener is not null && GetEntry(name, out var entry))
            EngineEventListeners.RemoveAll(entry!.evt, listener);
    }

    public void InvokeEvent(UIEventType type)
    {
        if (GetEntry(type, out var entry))
            entry!.evt.Invoke();
    }

    public void InvokeEvent(string? name)
    {
        if (GetEntry(name, out var entry))
            entry!.evt.Invoke();
    }

    /// <summary>Drops every slot, designer-wired ones included.</summary>
    public void Clear() => _eventList.Clear();
}
