namespace UDesign;

/// <summary>Fires the named events of its <see cref="EventGroup"/>.</summary>
public sealed class EventFirer : Behaviour
{
    [Serialized] internal EventGroup? _events;

    public EventGroup events => _events ??= new EventGroup();

    public void Fire(string name) => _events?.InvokeEvent(name);

    protected override void OnDestroy() => _events = null;
}
