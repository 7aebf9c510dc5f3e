public partial class UIAssembly
{
    /// <summary>One named life-cycle event of a page, wired by designers and extended at run time.</summary>
    [Serializable]
    public sealed class UIEventEntry
    {
        [Serialized] private UIEventType _eventType;
        [Serialized] private string _eventName = string.Empty;
        [Serialized] private EngineEvent? _evt;

        public UIEventEntry()
        {
        }

        /// <summary>An entry of the type, named after the type's member.</summary>
        public UIEventEntry(UIEventType eventType)
        {
            _eventType = eventType;
            _eventName = eventType.ToString();
        }

        /// <summary>A <see cref="UIEventType.Custom"/> entry of that name.</summary>
        public UIEventEntry(string eventName)
        {
            _eventType = UIEventType.Custom;
            _eventName = eventName ?? string.Empty;
        }

        public string eventName => string.IsNullOrEmpty(_eventName) ? _eventType.ToString() : _eventName;

        public UIEventType eventType => _eventType;

        public EngineEvent evt => _evt ??= new EngineEvent();

        public void AddListener(Action callback) => evt.AddListener(callback);

        public void RemoveListener(Action callback) => evt.RemoveListener(callback);
    }
}
