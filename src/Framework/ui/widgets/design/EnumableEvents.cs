namespace UDesign;

/// <summary>Persisted call groups keyed by the members of an enumeration; an entry matches a value by the member's name.</summary>
[Serializable]
public class EnumableEvents<T> : EnumableEventsBase where T : struct, Enum
{
    public override Type enumType => typeof(T);

    public bool Contains(T value) => GetEntry(value) is not null;

    public EnumableEventEntry? GetEntry(T value) => FindByName(value.ToString());

    public EnumableEventEntry EnsureEntry(T value)
    {
        var name = value.ToString();
        var entry = FindByName(name);
        if (entry is null)
        {
            entry = new EnumableEventEntry(name);
            _entrys.Add(entry);
        }
        return entry;
    }

    public void InvokeEvent(T value)
    {
        var name = value.ToString();
        var entry = FindByName(name);
        if (entry is null)
            EngineLog.LogWarning("Can not find event by type = " + name);
        else
            entry.evt.Invoke();
    }
}
