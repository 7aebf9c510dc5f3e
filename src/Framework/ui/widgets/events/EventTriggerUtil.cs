using GameEngine.UI;

/// <summary>Listeners on the engine's event-trigger component, by event id, for the updatable code.</summary>
public static class EventTriggerUtil
{
    /// <summary>The object's first entry with the id, adding the trigger component and the entry when missing.</summary>
    public static EventTrigger.Entry EnsureEntry(SceneObject obj, EventTriggerType id)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var trigger = obj.GetComponent<EventTrigger>() ?? obj.AddComponent<EventTrigger>();
        var entry = Find(trigger, id);
        if (entry is null)
        {
            entry = new EventTrigger.Entry { eventID = id };
            trigger.triggers.Add(entry);
        }
        return entry;
    }

    /// <summary>The object's first entry with the id; null without a trigger component or such an entry.</summary>
    public static EventTrigger.Entry? GetEntry(SceneObject? obj, EventTriggerType id) =>
        obj.IsAlive() && obj.GetComponent<EventTrigger>() is { } trigger ? Find(trigger, id) : null;

    public static void Add(SceneObject obj, EventTriggerType id, Action<BaseEventData> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var entry = EnsureEntry(obj, id);
        (entry.callback ??= new EngineEvent<BaseEventData>()).AddListener(listener);
    }

    /// <summary>Removes every registration of the listener from the entry; without the entry it warns and changes nothing.</summary>
    public static void Remove(SceneObject? obj, EventTriggerType id, Action<BaseEventData> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var entry = GetEntry(obj, id);
        if (entry is null)
        {
            EngineLog.LogWarning("No trigger entry found at gameObject ", obj);
            return;
        }
        if (entry.callback is not null)
            EngineEventListeners.RemoveAll(entry.callback, listener);
    }

    private static EventTrigger.Entry? Find(EventTrigger trigger, EventTriggerType id)
    {
        var list = trigger.triggers;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].eventID == id)
                return list[i];
        }
        return null;
    }
}
