namespace QV.Pool;

public sealed partial class GameObjectPoolContainer
{
    /// <summary>How object events fired while the container holds nothing are kept for its next fill.</summary>
    public enum ObjectEventCacheType
    {
        /// <summary>Dropped.</summary>
        None = 0,
        /// <summary>Only the latest is kept.</summary>
        Single = 1,
        /// <summary>All are kept, in order.</summary>
        Multi = 2,
    }

    /// <summary>Fires the event on every held instance, last first; with none held, caches it by the cache type.</summary>
    public void FireObjectEvent(string eventName)
    {
        if (poolObjectList.Count == 0)
        {
            TryCacheObjectEvent(eventName);
            return;
        }
        for (var i = poolObjectList.Count - 1; i >= 0; i--)
        {
            // A listener may release the container meanwhile.
            if (i < poolObjectList.Count && poolObjectList[i].IsAlive())
                poolObjectList[i].FireUIEvent(eventName);
        }
    }

    public void FireObjectEvent(UIEventType eventType)
    {
        if (poolObjectList.Count == 0)
        {
            // Cached by its member's name, which later fires the typed slot by name.
            TryCacheObjectEvent(eventType.ToString());
            return;
        }
        for (var i = poolObjectList.Count - 1; i >= 0; i--)
        {
            if (i < poolObjectList.Count && poolObjectList[i].IsAlive())
                poolObjectList[i].FireUIEvent(eventType);
        }
    }

    public void TryCacheObjectEvent(string eventName)
    {
        switch (objectEventCacheType)
        {
            case ObjectEventCacheType.Multi:
                (_cachedObjectEvents ??= new List<string>()).Add(eventName);
                break;
            case ObjectEventCacheType.Single:
                _cachedObjectEvents ??= new List<string>();
                _cachedObjectEvents.Clear();
                _cachedObjectEvents.Add(eventName);
                break;
        }
    }

    /// <summary>Fires every cached event, in caching order, on every held instance, then empties the cache.</summary>
    public void TryFireCachedObjectEvents()
    {
        if (objectEventCacheType == ObjectEventCacheType.None || _cachedObjectEvents is null || _cachedObjectEvents.Count == 0)
            return;
        foreach (var eventName in _cachedObjectEvents)
        {
            for (var i = poolObjectList.Count - 1; i >= 0; i--)
            {
                if (i < poolObjectList.Count && poolObjectList[i].IsAlive())
                    poolObjectList[i].FireUIEvent(eventName);
            }
        }
        _cachedObjectEvents.Clear();
    }

    public void ClearCachedObjectEvents() => _cachedObjectEvents?.Clear();
}
