namespace UDesign;

/// <summary>The persisted calls of one member of an enumeration, named by the member.</summary>
[Serializable]
public sealed class EnumableEventEntry
{
    [Serialized] internal string _enumName = string.Empty;
    [Serialized] internal FunctionGroupPersistent? _evt;

    public EnumableEventEntry()
    {
    }

    public EnumableEventEntry(string enumName)
    {
        ArgumentNullException.ThrowIfNull(enumName);
        _enumName = enumName;
    }

    public string enumName => _enumName;

    public FunctionGroupPersistent evt => _evt ??= new FunctionGroupPersistent();
}
