/// <summary>One weighted choice of a <see cref="UIRandomEvent"/>.</summary>
[Serializable]
public sealed class UIRandomEventItem
{
    public int weight;
    [Serialized] private EngineEvent _event = new();

    public EngineEvent evt => _event;

    public void FireEvent() => _event.Invoke();
}
