public partial class UIAssembly
{
    /// <summary>A page's event entries in insertion order; lookups take the first match.</summary>
    [Serializable]
    public sealed class UIEvents
    {
        /// <summary>
        /// Designer-wired entries come first and run-time ones are appended. Nothing enforces
        /// unique types or names, so a later duplicate is never reached by a lookup.
        /// </summary>
        [Serialized] private List<UIEventEntry> _eventList = new();

        /// <summary>
        /// For Custom this gives the first custom entry whatever its name: with "A" then "B" wired,
        /// "A" is returned. Look custom events up by name.
        /// </summary>
        public UIEventEntry? GetEntry(UIEventType type)
        {
            foreach (var entry in _eventList)
            {
                if (entry.eventType == type)
                    return entry;
            }
            return null;
        }

        public UIEventEntry? GetEntry(string? name)
        {
            if (name is null)
                return null;
            foreach (var entry in _eventList)
            {
                // Compares the resolved name, so an OnShowEnd entry with a blank stored name still
                // matches "OnShowEnd"; case matters.
                if (string.Equals(entry.eventName, name, StringComparison.Ordinal))
                    return entry;
            }
            return null;
        }

        public bool Contains(UIEventType type) => GetEntry(type) is not null;

        public bool Contains(string? name) => GetEntry(name) is not null;

        public UIEventEntry EnsureEntry(UIEventType type)
        {
            var entry = GetEntry(type);
            if (entry is null)
            {
                entry = new UIEventEntry(type);
                _eventList.Add(entry);
            }
            return entry;
        }

        /// <summary>The entry of that name, a new <see cref="UIEventType.Custom"/> one when missing; null for an empty name.</summary>
        public UIEventEntry? EnsureEntry(string? name)
        {
            // A blank-named entry would report its name as "Custom", so the lookup below would
            // miss it and each call would append another.
            if (string.IsNullOrEmpty(name))
                return null;
            var entry = GetEntry(name);
            if (entry is null)
            {
                // Always typed Custom, even for "OnShowEnd"; a lookup by that type will not find
                // it.
                entry = new UIEventEntry(name);
                _eventList.Add(entry);
            }
            return entry;
        }

        /// <summary>
        /// Without forceAdd, the callback is silently dropped when no entry exists.
        /// </summary>
        public void AddEventListener(UIEventType type, Action callback, bool forceAdd = false) =>
            (forceAdd ? EnsureEntry(type) : GetEntry(type))?.AddListener(callback);

        public void AddEventListener(string? name, Action callback, bool forceAdd = false) =>
            (forceAdd ? EnsureEntry(name) : GetEntry(name))?.AddListener(callback);

        public void RemoveEventListener(UIEventType type, Action callback) => GetEntry(type)?.RemoveListener(callback);

        public void RemoveEventListener(string? name, Action callback) => GetEntry(name)?.RemoveListener(callback);

        public void InvokeEvent(UIEventType type) => GetEntry(type)?.evt.Invoke();

        public void InvokeEvent(string? name) => GetEntry(name)?.evt.Invoke();

        /// <summary>
        /// Entries handed out earlier keep their listeners, but InvokeEvent no longer reaches them.
        /// </summary>
        public void Clear() => _eventList.Clear();
    }
}
