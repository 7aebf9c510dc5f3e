/*
 * Stores the entries by member name as text, so this part needs no knowledge of the enumeration;
 * the generic subclass turns a value into its name and searches through FindByName.
 */
namespace UDesign;

/// <summary>The enumeration-independent part of <see cref="EnumableEvents{T}"/>: its entries and the enumeration's type.</summary>
[Serializable]
public abstract class EnumableEventsBase : ISerializationCallbacks
{
    [Serialized] internal List<EnumableEventEntry> _entrys = new();

    public abstract Type enumType { get; }

    public int eventCount => _entrys.Count;

    public void Clear() => _entrys.Clear();

    /// <summary>
    /// The first entry with the exact name wins; null means none has it.
    /// </summary>
    private protected EnumableEventEntry? FindByName(string name)
    {
        foreach (var entry in _entrys)
        {
            if (entry._enumName == name)
                return entry;
        }
        return null;
    }

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
    }
}
