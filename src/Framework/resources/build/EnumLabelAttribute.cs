/// <summary>The editor's label of an enumeration field and the order its members are listed in.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumLabelAttribute : Attribute
{
    public EnumLabelAttribute(string label)
        : this(label, [])
    {
    }

    public EnumLabelAttribute(string label, params int[] order)
    {
        this.label = label;
        this.order = order;
    }

    public string label { get; }

    public int[] order { get; }
}
