namespace GameEngine;

/// <summary>Marks a non-public field (or a property with a getter and setter) as saved in documents and copied by Instantiate.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class SerializedAttribute : Attribute
{
    public SerializedAttribute()
    {
    }

    /// <summary>Saves the member under another document name, for members whose own name a document entry reserves ("type").</summary>
    public SerializedAttribute(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public string? Name { get; }
}
