/// <summary>Named weighted random events on a scene object; <see cref="FireEvent"/> fires one of the set with that name.</summary>
public sealed class UIRandomEvents : Behaviour
{
    [Serialized] private List<UIRandomEvent> _randomEvents = new();

    public List<UIRandomEvent> randomEvents => _randomEvents;

    public void FireEvent(string? eventName)
    {
        for (var i = 0; i < _randomEvents.Count; i++)
        {
            if (string.Equals(_randomEvents[i].eventName, eventName, StringComparison.Ordinal))
            {
                _randomEvents[i].FireRandomEvent();
                return;
            }
        }
    }
}
