/// <summary>The editor's label of a field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FieldLabelAttribute : Attribute
{
    public FieldLabelAttribute(string label)
    {
        this.label = label;
    }

    public string label { get; }
}
